using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The per-game hub: currencies, play switch, zone counters, shared feedback and helpers.</summary>
public sealed partial class LevelController : Behaviour, IUsesGameContext
{
    private static readonly PerEngine<RemoteConfigSetting> remoteConfigSlot = new();

    public static LevelController? instance => GameContext.CurrentOrNull?.Level;

    /// <summary>The world's context (set by the factory; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    internal GameContext Context => context ??= GameContext.Current;

    /// <summary>The shared remote settings; the defaults until the remote values are read.</summary>
    public static RemoteConfigSetting RemoteConfigSetting
    {
        get => remoteConfigSlot.Value ??= new RemoteConfigSetting();
        set => remoteConfigSlot.Value = value;
    }

    // Feedback players, one per occasion.
    public FeedbackPlayer accessoryPickFeedbacks = new("accessoryPickFeedbacks");
    public FeedbackPlayer accessoryDressUpFeedbacks = new("accessoryDressUpFeedbacks");
    public FeedbackPlayer countDownFeedback = new("countDownFeedback");
    public FeedbackPlayer moneyPickFeedbacks = new("moneyPickFeedbacks");
    public FeedbackPlayer massiveMoneyFeedbacks = new("massiveMoneyFeedbacks");
    public FeedbackPlayer stationUnlockFeedbacks = new("stationUnlockFeedbacks");
    public FeedbackPlayer roomOpenFeedbacks = new("roomOpenFeedbacks");
    public FeedbackPlayer accessoryDropToMachineFeedbacks = new("accessoryDropToMachineFeedbacks");
    public FeedbackPlayer UnlockFeedbacks = new("UnlockFeedbacks");
    public FeedbackPlayer buttonClickFeedbacks = new("buttonClickFeedbacks");
    public FeedbackPlayer wrongButtonClickFeedbacks = new("wrongButtonClickFeedbacks");
    public FeedbackPlayer hireFeedbacks = new("hireFeedbacks");
    public FeedbackPlayer spendMoneyFeedbacks = new("spendMoneyFeedbacks");
    public FeedbackPlayer uiOpenFeedbacks = new("uiOpenFeedbacks");
    public FeedbackPlayer missionCompleteFeedbacks = new("missionCompleteFeedbacks");
    public FeedbackPlayer interactionAreaFeedbacks = new("interactionAreaFeedbacks");
    public FeedbackPlayer decorationUiButtonFeedbacks = new("decorationUiButtonFeedbacks");
    public FeedbackPlayer mapSwipeFeedbacks = new("mapSwipeFeedbacks");
    public FeedbackPlayer uiSwitchFeedbacks = new("uiSwitchFeedbacks");

    private Coroutine? feedbackSequence;

    /// <summary>Plays at most one rate-limited feedback per 0.13 s, whichever set it is.</summary>
    public void PlayFeedbacks(FeedbackPlayer feedbacks)
    {
        if (feedbackSequence is { IsRunning: true } || !isActiveAndEnabled) return;
        // Every pick-up asks: one kept routine and sequence object serve them all.
        rateLimited.Begin(feedbacks);
        StartCoroutine(rateLimited, ref feedbackSequence);
    }

    private readonly RateLimited rateLimited = new();

    /// <summary>Plays the feedbacks, then holds the next back for 0.13 s.</summary>
    private sealed class RateLimited : IEnumerator<Wait>
    {
        private FeedbackPlayer? feedbacks;
        private int step;

        public Wait Current { get; private set; } = Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;

        public void Begin(FeedbackPlayer player)
        {
            feedbacks = player;
            step = 0;
        }

        public bool MoveNext()
        {
            if (step++ != 0)
            {
                feedbacks = null;
                return false;
            }
            feedbacks!.Play();
            Current = Wait.Seconds(0.13f);
            return true;
        }

        public void Reset() => step = 0;

        public void Dispose()
        {
            step = 1;
            feedbacks = null;
        }
    }

    /// <summary>Seconds between an unlock and the interstitial it may bring.</summary>
    public float intersititialLatencyTimer = 4f;

    /// <summary>The player (authored).</summary>
    [Wired] public PlayerController? playerController;

    /// <summary>Play runs: the player may move and act.</summary>
    public bool playing;

    /// <summary>The world map is open.</summary>
    public bool worldMapStatus;

    public BoolEvent OnToggleGame = new();

    [Wired] public WorldMapController? worldMapController;

    /// <summary>The screen wipe around the world map.</summary>
    [Wired] public TranstitionController? transtitionController;
    public TranstitionController? TranstitionController => transtitionController;

    [Wired] public GuiadanceController? guiadanceController;
    public GuiadanceController? GuiadanceController => guiadanceController;

    /// <summary>The short break screen shown before interstitials.</summary>
    [Wired] public GameObject? timeBreakUI;
    public GameObject? _timeBreakUI => timeBreakUI;

    /// <summary>The main virtual camera.</summary>
    [Wired] public VirtualCamera? mainCam;

    public bool _playing => playing;
    public bool WorldMapStatus => worldMapStatus;
    public WorldMapController? WorldMapController => worldMapController;

    public void StartGame() => playing = true;

    /// <summary>Pauses or resumes the whole game (windows, ads, guidance and close-up cameras use it).</summary>
    public void ToggleGameStatus(bool toggle)
    {
        playing = toggle;
        if (!toggle) playerController?.ResetPlayer();
        OnToggleGame.Invoke(toggle);
    }

    // Open windows: the staff window pauses the game, the vacuum window only stops the player.
    // Play comes back when the last of them closes, whatever the order.
    private readonly HashSet<object> pausingWindows = [];
    private readonly HashSet<object> stoppingWindows = [];

    public bool AnyWindowOpen => pausingWindows.Count + stoppingWindows.Count > 0;

    public void WindowOpened(object window, bool pausesGame)
    {
        if (pausesGame)
        {
            pausingWindows.Add(window);
            ToggleGameStatus(false);
        }
        stoppingWindows.Add(window);
        playerController?.ToggleStatus(false);
    }

    /// <param name="resumesGame">A window that paused the game on its own way resumes it too, unless another still holds it.</param>
    public void WindowClosed(object window, bool resumesGame = false)
    {
        bool paused = pausingWindows.Remove(window);
        stoppingWindows.Remove(window);
        if ((paused || resumesGame) && pausingWindows.Count == 0) ToggleGameStatus(true);
        if (stoppingWindows.Count == 0) playerController?.ToggleStatus(true);
    }

    public void ToggleMapStatus(bool toggle)
    {
        worldMapStatus = toggle;
        if (!toggle) playerController?.ResetPlayer();
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Context.Level = this;
        DontDestroyOnLoad(gameObject);
        gameStartTime = Time.time;
        _adController ??= GetComponent<AdController>();
        levelUIController ??= GetComponent<LevelUIV2Controller>();
        guiadanceController ??= GetComponent<GuiadanceController>();
        worldMapController ??= FindObjectOfType<WorldMapController>(true);
        transtitionController ??= FindObjectOfType<TranstitionController>(true);
        var data = Context.Data;
        if (data is not null)
        {
            ShowSavedCounts(data.ZoneData);
            levelUIController?.Init();
        }
        if (guiadanceController is not null)
        {
            guiadanceController.OnShow.AddListener(OnGuidanceShown);
            guiadanceController.OnHide.AddListener(OnGuidanceHidden);
        }
    }

    /// <summary>Balances and counters as plain numbers until the HUD and the zone refresh them.</summary>
    private void ShowSavedCounts(SoleStreet.Game.Models.ZoneData zone)
    {
        ShowCount(inGameCoinText, zone.Coins);
        ShowCount(seatInfoText, zone.SeatCount);
        ShowCount(buildingInfoText, zone.BuildingCount);
        ShowCount(machineInfoText, zone.MachineCount);
        ShowCount(staffInfoText, zone.StaffCount);
        ShowCount(inGameDiamondText, zone.Diamonds);
        ShowCount(inGameKeyText, zone.Keys);
    }

    /// <summary>The ad controller on the same object.</summary>
    public AdController? _adController;

    /// <summary>HUD buttons hidden while the guidance panel is up.</summary>
    public GameObject? worldMapButton;
    public GameObject? missionListButton;

    /// <summary>Overrides whether the zone has missions left to claim (the mission list by default).</summary>
    public Func<bool>? HasOpenMissions;

    private void OnGuidanceShown()
    {
        worldMapButton?.SetActive(false);
        missionListButton?.SetActive(false);
        levelUIController?._missionProgressUI?.SetActive(false);
        walkTutorial?.SetActive(false);
    }

    private void OnGuidanceHidden()
    {
        worldMapButton?.SetActive(true);
        bool open = HasOpenMissions?.Invoke() ?? HasMissionsOpen;
        if (open)
        {
            missionListButton?.SetActive(true);
            levelUIController?._missionProgressUI?.SetActive(true);
        }
        if (Context.Data?.GameData.walkTutorial == true) walkTutorial?.SetActive(true);
    }

    /// <summary>Where the player stands when a zone loads.</summary>
    public static readonly System.Numerics.Vector3 PlayerSpawn = new(-6f, 1f, 52.75f);

    /// <summary>A zone scene finished loading: the player goes to the spawn point with an empty stack.</summary>
    internal void OnZoneSceneLoaded(Scene zoneScene)
    {
        var player = playerController;
        if (player is null) return;
        var at = PlayerSpawn;
        foreach (var m in FindObjectsOfType<ZoneMarkers>(true))
            if (m.playerSpawn is { } spawn && !m.IsDestroyed && m.gameObject.scene == zoneScene) at = spawn.position;
        if (player.GetComponent<Rigidbody>() is { } body)
        {
            body.position = at;
            body.velocity = System.Numerics.Vector3.Zero;
        }
        player.transform.position = at;
        player.ClearStackedList();
    }
}
