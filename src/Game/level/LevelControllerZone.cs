using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

public sealed partial class LevelController
{
    /// <summary>Set once the banner has been asked for.</summary>
    public bool bannerAdStatus;

    /// <summary>Smoothed frame time of the FPS label.</summary>
    public float deltaTime;

    /// <summary>Show the FPS label.</summary>
    public bool fpsIsActive = true;

    /// <summary>Current FPS label text ("FPS : 60").</summary>
    public string FpsText { get; private set; } = "";

    /// <summary>Game clock when the controller was created.</summary>
    public float gameStartTime;

    /// <summary>Raised at the end of <see cref="ZoneLoad"/> so the zone's own systems can set themselves up.</summary>
    public event Action? ZoneLoaded;

    /// <summary>Per-zone initialisation, run on the zone's first frame.</summary>
    public void ZoneLoad()
    {
        missions = [];
        activeMission = null;
        missionAssets = ParentUnlocklable.Instance?.missionObject;
        SetSeatCount();
        SetBuildingCount();
        SetMachineCount();
        SetStaffCount();
        ShowCounters();
        SetMissions();
        ZoneLoaded?.Invoke();
    }

    /// <summary>Seats: unlocked ones among the active, and of those the ones that were paid for.</summary>
    public void SetSeatCount()
    {
        var data = GameDataController.Instance;
        if (data is null) return;
        int unlocked = 0, paid = 0;
        foreach (var seat in FindObjectsOfType<SeatController>())
        {
            if (!seat.IsUnlocked) continue;
            unlocked++;
            if (!seat.autoUnlock) paid++;
        }
        data.ZoneData.SeatCount = unlocked;
        data.ZoneData.PlayerUnlockSeatCount = paid;
        SeatInfo = unlocked.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetBuildingCount()
    {
        var data = GameDataController.Instance;
        if (data is null) return;
        var all = FindObjectsOfType<BuildingController>(true);
        int unlocked = all.Count(b => b.IsUnlocked);
        data.ZoneData.BuildingCount = unlocked;
        buildingTotal = all.Count;
        BuildingInfo = $"{unlocked}/{all.Count}";
    }

    private int buildingTotal;
    private (int Seats, int Buildings, int Staff) shownCounters = (-1, -1, -1);

    // Unlocks raise the zone's counters as they happen; the label follows them.
    private void RefreshCounters()
    {
        var zone = GameDataController.Instance?.ZoneData;
        if (zone is null || zoneCounterText is null) return;
        var now = (zone.SeatCount, zone.BuildingCount, zone.StaffCount);
        if (now == shownCounters) return;
        shownCounters = now;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        SeatInfo = now.SeatCount.ToString(inv);
        BuildingInfo = buildingTotal > 0 ? $"{now.BuildingCount}/{buildingTotal}" : now.BuildingCount.ToString(inv);
        StaffInfo = now.StaffCount.ToString(inv);
        ShowCounters();
    }

    public void SetMachineCount()
    {
        var data = GameDataController.Instance;
        if (data is null) return;
        var all = FindObjectsOfType<AccessoryMachineController>(true);
        int unlocked = all.Count(b => b.IsUnlocked);
        data.ZoneData.MachineCount = unlocked;
        MachineInfo = $"{unlocked}/{all.Count}";
    }

    public void SetStaffCount()
    {
        var data = GameDataController.Instance;
        if (data is null) return;
        int n = FindObjectsOfType<StaffController>().Count;
        data.ZoneData.StaffCount = n;
        StaffInfo = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Frames-per-second label (hidden until F3 shows the debug overlay).</summary>
    public Text? fpsText;

    private int shownFps = -1;

    /// <summary>One label with the zone counters (seats, shops, machines, staff).</summary>
    public Text? zoneCounterText;

    private void ShowCounters()
    {
        if (zoneCounterText is not null)
            zoneCounterText.text = $"Seats {SeatInfo} · Shops {BuildingInfo} · Staff {StaffInfo}";
    }

    /// <summary>Zone counter texts for the HUD.</summary>
    public string SeatInfo { get; private set; } = "0";
    public string BuildingInfo { get; private set; } = "0";
    public string MachineInfo { get; private set; } = "0";
    public string StaffInfo { get; private set; } = "0";

    protected override void Update()
    {
        UpdateHints();
        RefreshCounters();
        // The FPS label follows the debug overlay (F3).
        if (fpsText is not null && fpsText.gameObject.activeSelf != DebugOverlay.IsVisible) fpsText.gameObject.SetActive(DebugOverlay.IsVisible);
        if (fpsIsActive)
        {
            deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
            // Rebuilt only when the shown number changes, so a steady frame rate makes no garbage.
            int fps = deltaTime > 0 ? (int)MathF.Ceiling(1f / deltaTime) : 0;
            if (deltaTime > 0 && fps != shownFps)
            {
                shownFps = fps;
                FpsText = "FPS : " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            if (fpsText is not null && fpsText.gameObject.activeInHierarchy) fpsText.text = FpsText;
        }
        var ads = ServiceHub.Current.Ads;
        if (!bannerAdStatus && ads.IsInitialized)
        {
            bannerAdStatus = true;
            ads.Show(AdKind.Banner, "Bottom", GameDataController.Instance?.ZoneData.SeatCount);
        }
    }
}
