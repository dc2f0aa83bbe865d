/*
 * Boots the game along two independent strands. The visual one goes from Start to LoadSplash,
 * which punches the logo and loads the splash scene on a timer, without waiting for any SDK. The
 * other begins in Awake and reaches OnSdkInitialized once the ad SDK is ready, because
 * RemoteConfig gives only default(T) before that. There the remote values are read, limited and
 * handed to LevelController, and then analytics, attribution and the social SDK are started in
 * turn. The static instance and the sdkHandled flag keep that second strand from running twice.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game;

/// <summary>
/// The start-up component of scene "Start": plays the logo, loads the splash, and once the ad
/// SDK reports ready reads the remote configuration and starts analytics, attribution and the
/// social SDK. One per process.
/// </summary>
public sealed partial class GameStart : Behaviour
{
    /// <summary>Attribution app token (authored).</summary>
    public string appTokenAndroid = "sole-street-local";
    public string appTokenIOS = "";

    /// <summary>The logo that is punched before the splash loads.</summary>
    public Transform? LogoParent;

    private static readonly PerEngine<GameStart> instanceSlot = new();

    public static GameStart? instance
    {
        get => instanceSlot.Value;
        private set => instanceSlot.Value = value;
    }

    /// <summary>
    /// Set before the SDK work begins, so a repeated or nested ready event returns at once instead
    /// of starting the services again.
    /// </summary>
    private bool sdkHandled;

    protected override void Awake()
    {
        // A second GameStart, for instance after the scene is loaded again, removes itself before
        // it subscribes or touches a service.
        if (instance is not null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        var services = ServiceHub.Current;
        services.TargetFrameRate = 60;
        Screen.sleepTimeout = -1; // never sleep
        // The SDK may have become ready before this object existed, and a late subscriber could
        // miss the event, so readiness is checked first and the handler called directly.
        if (services.Ads.IsInitialized) OnSdkInitialized();
        else services.Ads.SdkInitialized += OnSdkInitialized;
    }

    protected override void OnDestroy()
    {
        // A duplicate never subscribed and skips this. Without the removal the event would keep a
        // destroyed component reachable and call it. If the SDK was already ready in Awake there
        // is no handler to remove, and the line does nothing.
        if (instance == this) ServiceHub.Current.Ads.SdkInitialized -= OnSdkInitialized;
    }

    protected override void Start()
    {
        // When the object is started in another scene the SDKs are still set up, but that scene
        // stays in place.
        if (SceneManager.GetActiveScene().name == "Start") StartCoroutine(LoadSplash());
    }

    /// <summary>
    /// The punch starts at 0.2 s and lasts 0.5 s, so it is over at about 0.7 s; the 1 s wait leaves
    /// the logo still for a moment before the scene changes at about 1.2 s.
    /// </summary>
    public IEnumerator<Wait> LoadSplash()
    {
        yield return Wait.Seconds(0.2f);
        PunchLogo();
        yield return Wait.Seconds(1f);
        SceneManager.LoadScene("Scenes/Splash");
    }

    private void PunchLogo()
    {
        // With no logo assigned, the null-conditional call skips the whole chain and LoadSplash
        // carries on to the splash all the same.
        LogoParent?.TweenPunchScale(new System.Numerics.Vector3(0.3f), 0.5f, 1, 0f).SetEase(Ease.InExpo).SetUpdate(UpdateType.Fixed);
    }

    private void OnSdkInitialized()
    {
        if (sdkHandled) return;
        sdkHandled = true;
        var services = ServiceHub.Current;
        InitRemoteConfigs();

        var version = RemoteConfig.LoadremoteData<string>("version");
        // The remote version is null or empty when neither the server nor the defaults table
        // supplies it, and the label then ends in ".0". It is handed over before Initialize, so
        // analytics starts with its build already set.
        var build = BuildLabel(services.AppVersion, version);
        services.Analytics.ConfigureBuild(build);
        services.Analytics.Initialize();

        services.Attribution.Start(new AttributionConfig(appTokenAndroid, "production", true, "info", true));
        new GameObject("Attribution").AddComponent<AttributionHost>();

        var social = services.Social;
        // An SDK that is already up only needs activating. Otherwise activation waits for the Init
        // callback, which checks IsInitialized again because it can also arrive after a failure.
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        // The second callback stops game time while the game is not shown and sets the scale to
        // exactly 1 when it is shown again.
        social.Init(() =>
        {
            if (social.IsInitialized) social.ActivateApp();
            else Log.Warning("Social SDK failed to initialise");
        }, shown => Time.timeScale = shown ? 1f : 0f);
    }

    /// <summary>"1.4" with remote "7" gives "1.4.7"; an empty remote string gives "1.4.0".</summary>
    public static string BuildLabel(string appVersion, string? remoteVersion) =>
        string.IsNullOrEmpty(remoteVersion) ? appVersion + ".0" : appVersion + "." + remoteVersion;

    /// <summary>Reads, clamps and installs the remote tuning values.</summary>
    public static void InitRemoteConfigs()
    {
        // Each read gives 0 when neither the server nor the defaults table has a usable value, so
        // the limits below also decide what an unset variable becomes.
        var s = new RemoteConfigSetting
        {
            defaultHoverboardUsageDuration = RemoteConfig.LoadremoteData<int>("defaultHoverboardUsageDuration"),
            upgradedHoverboardUsageDuration = RemoteConfig.LoadremoteData<int>("upgradedHoverboardUsageDuration"),
            defaultPushcartUsageDuration = RemoteConfig.LoadremoteData<int>("defaultPushcartUsageDuration"),
            upgradedPushcartUsageDuration = RemoteConfig.LoadremoteData<int>("upgradedPushcartUsageDuration"),
            interstitialTimerIdle = RemoteConfig.LoadremoteData<int>("interstitialTimerIdle"),
            interstitialStartLevel = RemoteConfig.LoadremoteData<int>("interstitialStartLevel"),
            interstitialStartTime = RemoteConfig.LoadremoteData<int>("interstitialStartTime"),
            rvInterstitialTimer = RemoteConfig.LoadremoteData<int>("rvInterstitialTimer"),
            interstitialTimer = RemoteConfig.LoadremoteData<int>("interstitialTimer"),
            moneyBagUnlockLevel = RemoteConfig.LoadremoteData<int>("moneyBagUnlockLevel"),
        };
        // For the four timers an unset value (0) becomes 15 s, and 100000 is cut to 86400 s.
        s.interstitialTimerIdle = RemoteConfigSetting.Limit("interstitialTimerIdle", s.interstitialTimerIdle, 15, RemoteConfigSetting.MaxInterval);
        s.interstitialStartTime = RemoteConfigSetting.Limit("interstitialStartTime", s.interstitialStartTime, 15, RemoteConfigSetting.MaxInterval);
        s.rvInterstitialTimer = RemoteConfigSetting.Limit("rvInterstitialTimer", s.rvInterstitialTimer, 15, RemoteConfigSetting.MaxInterval);
        s.interstitialTimer = RemoteConfigSetting.Limit("interstitialTimer", s.interstitialTimer, 15, RemoteConfigSetting.MaxInterval);
        // An unset level (0) becomes 3, and anything above 10000 is cut to 10000.
        s.interstitialStartLevel = RemoteConfigSetting.Limit("interstitialStartLevel", s.interstitialStartLevel, 3, RemoteConfigSetting.MaxLevel);
        s.moneyBagUnlockLevel = RemoteConfigSetting.Limit("moneyBagUnlockLevel", s.moneyBagUnlockLevel, 3, RemoteConfigSetting.MaxLevel);
        // Booster durations have no lower limit; only a runaway value is cut.
        s.defaultHoverboardUsageDuration = RemoteConfigSetting.Limit("defaultHoverboardUsageDuration", s.defaultHoverboardUsageDuration, int.MinValue, RemoteConfigSetting.MaxInterval);
        // An unset duration therefore stays 0 here, where an unset timer above becomes 15.
        s.upgradedHoverboardUsageDuration = RemoteConfigSetting.Limit("upgradedHoverboardUsageDuration", s.upgradedHoverboardUsageDuration, int.MinValue, RemoteConfigSetting.MaxInterval);
        s.defaultPushcartUsageDuration = RemoteConfigSetting.Limit("defaultPushcartUsageDuration", s.defaultPushcartUsageDuration, int.MinValue, RemoteConfigSetting.MaxInterval);
        s.upgradedPushcartUsageDuration = RemoteConfigSetting.Limit("upgradedPushcartUsageDuration", s.upgradedPushcartUsageDuration, int.MinValue, RemoteConfigSetting.MaxInterval);

        // Only the exact lower-case text "shop" selects variant B. Null, empty or any other text
        // gives variant A, and both the stored type and the reported cohort come from the same
        // flag, so they agree.
        var block = RemoteConfig.LoadremoteData<string>("startingBlock");
        bool shop = block == "shop";
        s.ABTestingType = shop ? ABTestingType.B : ABTestingType.A;
        ServiceHub.Current.Analytics.AbCohort("startingBlock", shop ? "shop" : "basketballCourt");

        // A rhythm that cannot be parsed is stored as null, and CanUnlock answers false to every
        // index for it, so that kind of purchase is not offered for a rewarded ad.
        s.rewardedUnlockRhythmSeat = Rhythm("rewardedUnlockRhythmSeat");
        s.rewardedUnlockRhythmRoom = Rhythm("rewardedUnlockRhythmRoom");
        s.rewardedUnlockRhythmArea = Rhythm("rewardedUnlockRhythmArea");
        s.rewardedUnlockRhythShelf = Rhythm("rewardedUnlockRhythShelf");
        s.rewardedUnlockHireStaff = Rhythm("rewardedUnlockHireStaff");
        s.rewardedUnlockRhythmVacoom = Rhythm("rewardedUnlockRhythmVacoom");
        s.rewardedUnlockStaffUpgradeSpeed = Rhythm("rewardedUnlockStaffUpgradeSpeed");
        s.rewardedUnlockStaffUpgradeStack = Rhythm("rewardedUnlockStaffUpgradeStack");
        s.rewardedUnlockVacoomUpgradeSpeed = Rhythm("rewardedUnlockVacoomUpgradeSpeed");
        s.rewardedUnlockVacoomUpgradeBattery = Rhythm("rewardedUnlockVacoomUpgradeBattery");
        s.rewardedUnlockVacoomUpgradeCharging = Rhythm("rewardedUnlockVacoomUpgradeCharging");
        s.rewardedUnlockRhythmPushCart = Rhythm("rewardedUnlockRhythmPushCart");
        s.rewardedUnlockRhythmHoverboard = Rhythm("rewardedUnlockRhythmHoverboard");

        // Assigned last and as one object, so LevelController keeps its former settings until
        // every value has been limited and parsed.
        LevelController.RemoteConfigSetting = s;
    }

    /// <summary>
    /// One bad piece, as in "3,x", rejects the whole list. A missing value arrives as null and an
    /// empty text is no number, so both are logged as errors too. A list of 1200 good entries keeps
    /// 1000 and logs a warning.
    /// </summary>
    private static int[]? Rhythm(string key)
    {
        var parsed = RemoteConfigSetting.ParseRhythm(RemoteConfig.LoadremoteData<string>(key), out int pieces);
        if (parsed is null) Log.Error("remote config " + key + " parse error.");
        else if (pieces > parsed.Length) Log.Warning($"remote config {key}: {pieces} entries, only the first {parsed.Length} are kept");
        return parsed;
    }
}

/// <summary>The object that carries the attribution service once it is started.</summary>
public sealed class AttributionHost : Behaviour
{
    /// <summary>
    /// Keeps the object GameStart creates alive when the splash scene replaces the current one.
    /// </summary>
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
