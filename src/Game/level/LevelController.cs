using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The per-game hub: currencies, play switch, zone counters, shared feedback and helpers.</summary>
public sealed partial class LevelController : Behaviour
{
    public static LevelController? instance
    {
        get => PerEngine<LevelController>.Value;
        private set => PerEngine<LevelController>.Value = value;
    }

    /// <summary>The shared remote settings; the defaults until the remote values are read.</summary>
    public static RemoteConfigSetting RemoteConfigSetting
    {
        get => PerEngine<RemoteConfigSetting>.Value ??= new RemoteConfigSetting();
        set => PerEngine<RemoteConfigSetting>.Value = value;
    }

    // Feedback players, one per occasion.
    public FeedbackPlayer accessoryPickFeedbacks = new("accessoryPick");
    public FeedbackPlayer accessoryDressUpFeedbacks = new("accessoryDressUp");
    public FeedbackPlayer countDownFeedback = new("countDown");
    public FeedbackPlayer moneyPickFeedbacks = new("moneyPick");
    public FeedbackPlayer massiveMoneyFeedbacks = new("massiveMoney");
    public FeedbackPlayer stationUnlockFeedbacks = new("stationUnlock");
    public FeedbackPlayer roomOpenFeedbacks = new("roomOpen");
    public FeedbackPlayer accessoryDropToMachineFeedbacks = new("accessoryDropToMachine");
    public FeedbackPlayer UnlockFeedbacks = new("zoneUnlock");
    public FeedbackPlayer buttonClickFeedbacks = new("buttonClick");
    public FeedbackPlayer wrongButtonClickFeedbacks = new("wrongButtonClick");
    public FeedbackPlayer hireFeedbacks = new("hire");
    public FeedbackPlayer spendMoneyFeedbacks = new("spendMoney");
    public FeedbackPlayer uiOpenFeedbacks = new("uiOpen");
    public FeedbackPlayer missionCompleteFeedbacks = new("missionComplete");
    public FeedbackPlayer interactionAreaFeedbacks = new("interactionArea");
    public FeedbackPlayer decorationUiButtonFeedbacks = new("decorationUiButton");
    public FeedbackPlayer mapSwipeFeedbacks = new("mapSwipe");
    public FeedbackPlayer uiSwitchFeedbacks = new("uiSwitch");

    private Coroutine? feedbackSequence;

    /// <summary>Plays at most one rate-limited feedback per 0.13 s, whichever set it is.</summary>
    public void PlayFeedbacks(FeedbackPlayer feedbacks)
    {
        if (feedbackSequence is { IsRunning: true } || !isActiveAndEnabled) return;
        feedbackSequence = StartCoroutine(RateLimited(feedbacks));
    }

    private IEnumerator<Wait> RateLimited(FeedbackPlayer feedbacks)
    {
        feedbacks.Play();
        yield return Wait.Seconds(0.13f);
        feedbackSequence = null;
    }

    /// <summary>The player (authored).</summary>
    public PlayerController? playerController;

    /// <summary>Play runs: the player may move and act.</summary>
    public bool playing;

    /// <summary>The world map is open.</summary>
    public bool worldMapStatus;

    public BoolEvent OnToggleGame = new();

    public WorldMapController? worldMapController;

    public GuiadanceController? guiadanceController;
    public GuiadanceController? GuiadanceController => guiadanceController;

    /// <summary>Rebuilds the zone's missions and their progress (missions come with their own window).</summary>
    public void SetMissions() => MissionsRefreshed?.Invoke();

    public event Action? MissionsRefreshed;

    /// <summary>The short break screen shown before interstitials.</summary>
    public GameObject? timeBreakUI;
    public GameObject? _timeBreakUI => timeBreakUI;

    /// <summary>The main virtual camera.</summary>
    public VirtualCamera? mainCam;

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
        instance = this;
        DontDestroyOnLoad(gameObject);
        gameStartTime = Time.time;
    }

    /// <summary>Where the player stands when a zone loads.</summary>
    public static readonly System.Numerics.Vector3 PlayerSpawn = new(-6f, 1f, 52.75f);

    /// <summary>A zone scene finished loading: the player goes to the spawn point with an empty stack.</summary>
    internal void OnZoneSceneLoaded()
    {
        var player = playerController;
        if (player is null) return;
        player.transform.position = PlayerSpawn;
        player.ClearStackedList();
    }
}
