using SoleStreet.Game.Models;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game;

/// <summary>
/// Owns the global record and the current zone record, their files and the zone switch. Lives
/// for the whole run (it is kept across scene loads).
/// </summary>
public sealed partial class GameDataController : Behaviour, IUsesGameContext
{
    public const string GameDataFile = "GameData.save";
    public const string ZonePathPrefix = "Scenes/Zones/";

    /// <summary>Starting balances of a new zone record.</summary>
    public int defaultMoneyForDebug = GameScenes.StartingMoney;
    public int defaultDiamondForDebug = GameScenes.StartingDiamonds;

    /// <summary>The world's context (set by the factory; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;
    private ZoneState Zone => Context.Zone;

    public GameData GameData { get => Zone.GameData; set => Zone.GameData = value; }
    public ZoneData ZoneData { get => Zone.ZoneData; set => Zone.ZoneData = value; }

    /// <summary>Read by the HUD's mission panel.</summary>
    public bool unlockAllGame;

    private int zoneIndex { get => Zone.ZoneIndex; set => Zone.ZoneIndex = value; }

    public int _zoneIndex => zoneIndex;

    public static GameDataController? Instance => GameContext.CurrentOrNull?.Data;

    private SaveStore Saves => Zone.Saves;

    // Built once per zone: the zone record is written on every money credit.
    private static readonly string[] zoneFiles = new string[16];

    public static string ZoneFile(int index)
    {
        if ((uint)index >= (uint)zoneFiles.Length) return $"ZoneData_{index}.save";
        return zoneFiles[index] ??= $"ZoneData_{index}.save";
    }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Context.Data = this;
        Zone.IsOpen = true;
        DontDestroyOnLoad(gameObject);
        LoadGame();
        OpenStartZone();
        ToggleVibrateStatus(GameData.VibrateStatus);
        ToggleSoundVolume(GameData.SoundStatus);
        LoadZone(GameData.unlockedZoneIndex);
        SceneManager.sceneLoaded += OnSceneLoaded;
        if (SceneManager.GetActiveScene().name == "Splash") StartCoroutine(StartMain());
    }

    protected override void OnDestroy()
    {
        if (Context.Data != this && Context.Data is not null) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        Zone.IsOpen = false;
    }

    /// <summary>A zone to start in (a host flag for trying zones out); none for the saved highest zone.</summary>
    // Per world: the host sets it on its world, and no other world sees it.
    public static int? StartZone { get => startZone.Value; set => startZone.Value = value; }
    private static readonly PerEngineValue<int?> startZone = new();

    // A player who got that far has opened the zones before it and is past the first shops' onboarding.
    private void OpenStartZone()
    {
        if (StartZone is not int zone || zone <= GameData.unlockedZoneIndex) return;
        GameData.unlockedZoneIndex = zone;
        GameData.MainOnboardingCompleted = GameData.FirstBuildingOnboardingCompleted = GameData.Main2OnboardingCompleted = true;
        GameData.MachineOnboardingCompleted = GameData.ShelfOnBoardingCompleted = GameData.HoopOnboardingCompleted = true;
        Saves.Save(GameDataFile, GameData);
    }

    public GameData LoadGame()
    {
        var loaded = Saves.Load<GameData>(GameDataFile);
        if (loaded is not null) GameData = loaded;
        // A new record is born now by the game's clock, so a first launch offers nothing.
        else GameData.LastPlayDate = Time.Now;
        return GameData;
    }

    public void SaveGame() => Zone.Save();

    public void SaveZone() => Zone.SaveZone();

    /// <summary>A pad took a pay-in step; its record goes out with the next zone write.</summary>
    internal void PayInPending(UnlockableController pad) => Zone.PayInPending(pad);

    // No record is current before the first LoadZone; leaving "zone 0" then must write nothing.
    private bool zoneLoaded;

    /// <summary>Makes <paramref name="index"/> the current zone. The zone being left is stopped and written first.</summary>
    public ZoneData LoadZone(int index)
    {
        if (zoneLoaded) LeaveZone();
        zoneLoaded = true;
        var record = Saves.Load<ZoneData>(ZoneFile(index)) ?? new ZoneData
        {
            Coins = defaultMoneyForDebug,
            Diamonds = defaultDiamondForDebug,
        };
        Normalise(record);
        Zone.Open(index, record);
        return record;
    }

    // The old zone scene stays loaded until the end of the frame: stopped now, nothing in it can
    // pay, earn or save into the record of the zone that comes next. What it did until now is
    // written with its own record, so a half-paid pad or a count-up in flight is neither lost nor
    // credited to the other zone.
    private void LeaveZone()
    {
        Context.Level?.LeaveZone();
        foreach (var s in Engine.Current.Scenes.LoadedScenes.ToArray())
        {
            if (!s.path.Contains("/Zones/", StringComparison.Ordinal)) continue;
            foreach (var root in s.GetRootGameObjects()) root.SetActive(false);
        }
        SaveZone();
    }

    /// <summary>A zone's record for display (map cards); changes nothing.</summary>
    public ZoneData GetZone(int index)
    {
        var z = Saves.Load<ZoneData>(ZoneFile(index)) ?? new ZoneData();
        Normalise(z);
        return z;
    }

    // Files written by other tools may leave the maps out; the game relies on them being there.
    private static void Normalise(ZoneData z)
    {
        z.BoosterUnlocks ??= [];
        z.MissionCompleteList ??= [];
    }

    public bool IsZoneUnlocked(int index) => GameData.unlockedZoneIndex >= index;

    /// <summary>Test-and-set: false the first time an id is asked about (and records it), true after.</summary>
    public bool IsGuidanceCompleted(string id)
    {
        var list = ZoneData.completedGuidances ??= [];
        if (list.Contains(id)) return true;
        list.Add(id);
        SaveZone();
        return false;
    }

    /// <summary>Marks zone <paramref name="index"/>'s helicopter bought and pays with every diamond.</summary>
    public void UnlockZoneFromUI(int index)
    {
        var key = $"zone_{index}_passivebuilding_0_helicopter_0";
        var file = key + ".save";
        var save = Saves.Load<UnlockableController.UnlockedSave>(file) ?? new UnlockableController.UnlockedSave();
        save.Unlocked = true;
        Saves.Save(file, save);
        Context.Level?.SpendDiamond(ZoneData.Diamonds);
    }

    /// <summary>Swaps the zone scene for the current zone's; "Game" and its objects stay.</summary>
    public void RefreshZoneScene()
    {
        var scenes = Engine.Current.Scenes;
        foreach (var s in scenes.LoadedScenes.ToArray())
            if (s.path.Contains("/Zones/", StringComparison.Ordinal)) scenes.UnloadScene(s);
        scenes.LoadScene(ZonePathPrefix + zoneIndex, LoadSceneMode.Additive);
    }

    /// <summary>Deletes every file in the data folder (a reset control; no game flow calls it).</summary>
    public void RemoveAllGame()
    {
        foreach (var name in Saves.Folder.List()) Saves.Folder.Delete(name);
    }

    public void ToggleVibrateStatus(bool status)
    {
        ServiceHub.Current.HapticsEnabled = status;
        GameData.VibrateStatus = status;
    }

    public void ToggleSoundVolume(bool status)
    {
        ServiceHub.Current.MasterVolume = status ? 1f : 0f;
        GameData.SoundStatus = status;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!scene.path.Contains("Zones", StringComparison.Ordinal)) return;
        var level = Context.Level;
        if (level is null) return;
        level.OnZoneSceneLoaded(scene);
    }
}

public sealed partial class GameDataController
{
    /// <summary>Seconds the splash bar takes to fill.</summary>
    public const float SplashSeconds = 2f;

    /// <summary>Version label on the splash (authored).</summary>
    public SoleStreet.Platform.UI.Text? versionText;

    /// <summary>The loading bar: an image whose fill amount runs 0..1 (authored).</summary>
    public SoleStreet.Platform.UI.Image? LoadingProgress;

    private IEnumerator<Wait> StartMain()
    {
        if (versionText is not null) versionText.text = ServiceHub.Current.AppVersion;
        if (LoadingProgress is not null)
        {
            LoadingProgress.fillAmount = 0f;
            SoleStreet.Platform.UI.UiTweens.TweenFillAmount(LoadingProgress, 1f, SplashSeconds);
        }
        yield return Wait.Seconds(SplashSeconds);
        SceneManager.LoadScene("Scenes/Game");
        RefreshZoneScene();
    }
}
