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

    /// <summary>
    /// The zone is about to be swapped out while this hub, the HUD and the player stay: nothing of
    /// it may be left running on them. Reward count-ups land in the zone that earned them, the
    /// hint queue and the windows let go of its objects, and the player drops what it carried.
    /// </summary>
    internal void LeaveZone()
    {
        levelUIController?.FinishCountUps();
        guiadanceController?.DropQueue();
        foreach (var w in FindObjectsOfType<UnlockUIController>()) w.Close();
        foreach (var w in FindObjectsOfType<StaffUIController>()) w.Close();
        foreach (var w in FindObjectsOfType<VacoomUIController>()) w.Close();
        foreach (var w in FindObjectsOfType<MoneyBoxUiController>()) w.Close();
        foreach (var w in FindObjectsOfType<DecorationUiV2Contoller>()) w.Close(true);
        foreach (var w in FindObjectsOfType<DecorationUIController>()) w.CloseUI();
        levelUIController?.ZoneProgressPanel?.SetActive(false);
        var player = playerController;
        if (player is null) return;
        // Its income building goes with the zone: the player is in none in the next one.
        player.playerInCourt = false;
        player.DectivateBooster(BoostType.Hoverboard);
        player.DectivateBooster(BoostType.Pushcart);
        player.ClearStackedList();
        player.ClearMissions();
    }

    /// <summary>Per-zone initialisation, run on the zone's first frame.</summary>
    public void ZoneLoad()
    {
        // The back pile shows this zone's money. The player's targets were cleared when the last
        // zone was left: the pads of this one have queued theirs by now.
        playerController?.SetMoneyStackArea();
        // A booster never outlives its zone.
        playerController?.DectivateBooster(BoostType.Hoverboard);
        playerController?.DectivateBooster(BoostType.Pushcart);
        var boosts = FindObjectsOfType<BoostController>(true);
        foreach (var b in boosts) b.DisableButton();
        missions = [];
        activeMission = null;
        missionAssets = ParentUnlocklable.Instance?.missionObject;
        SetSeatCount();
        SetBuildingCount();
        SetMachineCount();
        SetStaffCount();
        SetMissions();
        foreach (var b in boosts) b.LoadBooster();
        ZoneLoaded?.Invoke();
    }

    /// <summary>Seats: unlocked ones among the active, and of those the ones that were paid for.</summary>
    public void SetSeatCount()
    {
        var data = Context.Data;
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
        ShowCount(seatInfoText, unlocked);
    }

    public void SetBuildingCount()
    {
        var data = Context.Data;
        if (data is null) return;
        var all = FindObjectsOfType<BuildingController>(true);
        int unlocked = all.Count(b => b.IsUnlocked);
        data.ZoneData.BuildingCount = unlocked;
        buildingTotal = all.Count;
        ShowCount(buildingInfoText, unlocked, buildingTotal);
    }

    private int buildingTotal = -1;
    private int machineTotal = -1;
    private (int Seats, int Buildings, int Machines, int Staff) shownCounters = (-1, -1, -1, -1);

    // Unlocks and hires raise the zone's counters as they happen; the labels follow them, and
    // are rewritten only when a number changes.
    private void RefreshCounters()
    {
        var zone = Context.Data?.ZoneData;
        if (zone is null) return;
        var now = (zone.SeatCount, zone.BuildingCount, zone.MachineCount, zone.StaffCount);
        if (now == shownCounters) return;
        if (now.SeatCount != shownCounters.Seats) ShowCount(seatInfoText, now.SeatCount);
        if (now.BuildingCount != shownCounters.Buildings) ShowCount(buildingInfoText, now.BuildingCount, buildingTotal);
        if (now.MachineCount != shownCounters.Machines) ShowCount(machineInfoText, now.MachineCount, machineTotal);
        if (now.StaffCount != shownCounters.Staff) ShowCount(staffInfoText, now.StaffCount);
        shownCounters = now;
    }

    public void SetMachineCount()
    {
        var data = Context.Data;
        if (data is null) return;
        var all = FindObjectsOfType<AccessoryMachineController>(true);
        int unlocked = all.Count(b => b.IsUnlocked);
        data.ZoneData.MachineCount = unlocked;
        machineTotal = all.Count;
        ShowCount(machineInfoText, unlocked, machineTotal);
    }

    public void SetStaffCount()
    {
        var data = Context.Data;
        if (data is null) return;
        int n = FindObjectsOfType<StaffController>().Count;
        data.ZoneData.StaffCount = n;
        ShowCount(staffInfoText, n);
    }

    /// <summary>A counter as a plain number, or "unlocked/total" once the total is known.</summary>
    private static void ShowCount(Text? label, int count, int total = -1)
    {
        if (label is null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        label.text = total >= 0 ? count.ToString(inv) + "/" + total.ToString(inv) : count.ToString(inv);
    }

    /// <summary>Frames-per-second label (hidden until F3 shows the debug overlay).</summary>
    public Text? fpsText;

    private int shownFps = -1;

    /// <summary>Zone counters on the HUD: unlocked seats, shops (of all), machines (of all), staff.</summary>
    public Text? seatInfoText;
    public Text? buildingInfoText;
    public Text? machineInfoText;
    public Text? staffInfoText;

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
            ads.Show(AdKind.Banner, "Bottom", Context.Data?.ZoneData.SeatCount);
        }
    }
}
