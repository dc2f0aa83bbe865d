using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game;

/// <summary>
/// The one gate between the game and the ad service: timed and idle interstitials behind a
/// short time-break screen, rewarded ads that pay their subscribers, the banner after every
/// full-screen ad.
/// </summary>
public sealed class AdController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public sealed class ReceivedDataEventArgs : EventArgs
    {
        public string? eventInfo;
    }

    private event EventHandler<ReceivedDataEventArgs>? getPrize;
    private event EventHandler<ReceivedDataEventArgs>? onInterstitialEnd;

    public readonly List<EventHandler<ReceivedDataEventArgs>> rewardedDelegates = [];
    public readonly List<EventHandler<ReceivedDataEventArgs>> interstitialDelegates = [];

    /// <summary>Raised when a rewarded ad grants its reward; every handler runs once, then all are dropped.</summary>
    public event EventHandler<ReceivedDataEventArgs> GetPrize
    {
        add
        {
            getPrize += value;
            rewardedDelegates.Add(value);
        }
        remove
        {
            getPrize -= value;
            rewardedDelegates.Remove(value);
        }
    }

    public event EventHandler<ReceivedDataEventArgs> OnInterstitialEnd
    {
        add
        {
            onInterstitialEnd += value;
            interstitialDelegates.Add(value);
        }
        remove
        {
            onInterstitialEnd -= value;
            interstitialDelegates.Remove(value);
        }
    }

    public bool hasActiveAd;
    public float idleTimer;
    public bool idleTimerIsActive = true;
    public float lastRvShowTime;
    public float interstitialShowTimer;
    public float rvInterstitialShowTimer;

    private bool subscribed;
    private Coroutine? followUp;

    private LevelController? Level => Context.Level;
    private static RemoteConfigSetting Config => LevelController.RemoteConfigSetting;
    private static IAdService Ads => ServiceHub.Current.Ads;

    /// <summary>The ad-service handle: present once the SDK has reported that it initialised.</summary>
    private static bool HasAdService => Ads.IsInitialized;

    private int SeatCount => Context.Data?.ZoneData.SeatCount ?? 0;

    private bool PlayRuns => Level is { playing: true } l && (l.playerController?.playing ?? true);

    protected override void Start()
    {
        var ads = Ads;
        ads.Rewarded.DisplayFailed += Rewarded_OnAdDisplayFailedEvent;
        ads.Rewarded.LoadFailed += Rewarded_OnAdLoadFailedEvent;
        ads.Rewarded.Displayed += Rewarded_OnAdDisplayedEvent;
        ads.Rewarded.Loaded += Rewarded_OnAdLoadedEvent;
        ads.Interstitial.Displayed += Interstitial_OnAdDisplayedEvent;
        ads.Interstitial.DisplayFailed += OnDisplayFailed_Intersitial;
        ads.Interstitial.LoadFailed += Interstitial_OnAdLoadFailedEvent;
        ads.Interstitial.Hidden += OnHiddenInterstitial;
        subscribed = true;
        interstitialShowTimer = 15f;
        rvInterstitialShowTimer = 15f;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        var ads = Ads;
        ads.Rewarded.DisplayFailed -= Rewarded_OnAdDisplayFailedEvent;
        ads.Rewarded.LoadFailed -= Rewarded_OnAdLoadFailedEvent;
        ads.Rewarded.Displayed -= Rewarded_OnAdDisplayedEvent;
        ads.Rewarded.Loaded -= Rewarded_OnAdLoadedEvent;
        ads.Interstitial.Displayed -= Interstitial_OnAdDisplayedEvent;
        ads.Interstitial.DisplayFailed -= OnDisplayFailed_Intersitial;
        ads.Interstitial.LoadFailed -= Interstitial_OnAdLoadFailedEvent;
        ads.Interstitial.Hidden -= OnHiddenInterstitial;
        ads.Rewarded.RewardReceived -= GetReward;
        ads.Rewarded.Hidden -= OnHiddenRewarded;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) idleTimer = 0f;
        var cfg = Config;
        int seats = SeatCount;
        if (PlayRuns && seats >= cfg.interstitialStartLevel)
        {
            float dt = Time.deltaTime;
            if (!Input.GetMouseButton(0)) idleTimer += dt;
            interstitialShowTimer -= dt;
            rvInterstitialShowTimer -= dt;
        }
        if (hasActiveAd || !HasAdService || !PlayRuns || seats < cfg.interstitialStartLevel) return;
        if (idleTimer >= cfg.interstitialTimerIdle) AskInterstitial(true);
        else if (interstitialShowTimer < 0f && rvInterstitialShowTimer < 0f) AskInterstitial(false);
    }

    private void AskInterstitial(bool idle)
    {
        // While the second attempt waits and no ad may show, the sequence would run to its end at
        // once and change nothing: skip starting it, as an idle player with no ad asks every frame.
        if (followUp is { IsRunning: true } && !InterstitialAllowed(idle)) return;
        StartCoroutine(ShowAd(AdKind.Interstitial, 0f, idle));
    }

    private bool InterstitialAllowed(bool idle)
    {
        var cfg = Config;
        return HasAdService
            && Time.time > cfg.interstitialStartTime
            && Ads.IsReady(AdKind.Interstitial)
            && SeatCount >= cfg.interstitialStartLevel
            && (idle
                ? idleTimer >= cfg.interstitialTimerIdle
                : interstitialShowTimer <= 0f && rvInterstitialShowTimer <= 0f);
    }

    /// <summary>Shows <see cref="NoAdText"/> when a rewarded ad is asked for and none is ready.</summary>
    public HudToast? noAdToast;

    public const string NoAdText = "No ad available right now";

    /// <summary>A request for an ad: the caller starts the returned sequence.</summary>
    public IEnumerator<Wait> ShowAd(AdKind flag, float waitTime, bool idle)
    {
        if (flag != AdKind.Banner) hasActiveAd = true;
        if (waitTime > 0) yield return Wait.Seconds(waitTime);

        if (flag == AdKind.Interstitial)
        {
            if (!PlayRuns) yield return Wait.Until(() => PlayRuns);
            // One second attempt waits at a time, and it makes no attempt of its own: an idle
            // player with no ad in stock asks every frame, and chained attempts would pile up.
            if (followUp is not { IsRunning: true }) followUp = StartCoroutine(ShowAd(flag, 2f, idle));
        }

        switch (flag)
        {
            case AdKind.Rewarded:
                lastRvShowTime = Time.time;
                // Asked for and nothing to show: say so, or the button seems to do nothing.
                if (!Ads.IsReady(AdKind.Rewarded)) noAdToast?.Show(NoAdText);
                Ads.Show(AdKind.Rewarded, "Top", SeatCount);
                yield break;
            case AdKind.Interstitial:
            {
                if (!InterstitialAllowed(idle))
                {
                    hasActiveAd = false;
                    yield break;
                }
                Level?.ToggleGameStatus(false);
                ShowTimeBreak(true);
                yield return Wait.Seconds(1.5f);
                Ads.Show(AdKind.Interstitial, "Top", SeatCount);
                yield break;
            }
            default:
                Ads.Show(AdKind.Banner, "Bottom", SeatCount);
                yield break;
        }
    }

    /// <summary>The time-break screen before an interstitial: shown with true, hidden with false.</summary>
    public event Action<bool>? TimeBreakShown;

    private void ShowTimeBreak(bool show)
    {
        Level?.timeBreakUI?.SetActive(show);
        TimeBreakShown?.Invoke(show);
    }

    public void RemoveRewardedAllEvents()
    {
        foreach (var d in rewardedDelegates) getPrize -= d;
        rewardedDelegates.Clear();
    }

    public void RemoveInterstitialAllEvents()
    {
        foreach (var d in interstitialDelegates) onInterstitialEnd -= d;
        interstitialDelegates.Clear();
    }

    /// <summary>Ends the interstitial state (also after load and display failures).</summary>
    public void HideInterstitial()
    {
        ShowTimeBreak(false);
        idleTimer = 0f;
        hasActiveAd = false;
        interstitialShowTimer = Config.interstitialTimer;
        Level?.ToggleGameStatus(true);
        Raise(onInterstitialEnd, new ReceivedDataEventArgs());
        RemoveInterstitialAllEvents();
        Ads.Load(AdKind.Interstitial);
        Ads.Show(AdKind.Banner, "Bottom", null);
    }

    private void Rewarded_OnAdDisplayFailedEvent() => Ads.Load(AdKind.Rewarded);
    private void Rewarded_OnAdLoadFailedEvent() => Ads.Load(AdKind.Rewarded);

    private void Rewarded_OnAdDisplayedEvent()
    {
        var ads = Ads;
        ads.Rewarded.RewardReceived -= GetReward;
        ads.Rewarded.Hidden -= OnHiddenRewarded;
        ads.Rewarded.RewardReceived += GetReward;
        ads.Rewarded.Hidden += OnHiddenRewarded;
        Level?.ToggleGameStatus(false);
    }

    private void Rewarded_OnAdLoadedEvent()
    {
        if (rewardedDelegates.Count == 0) return;
        if (Time.time - lastRvShowTime <= 5f)
        {
            if (isActiveAndEnabled) StartCoroutine(ShowAd(AdKind.Rewarded, 0f, false));
            return;
        }
        hasActiveAd = false;
        lastRvShowTime = 0f;
        RemoveRewardedAllEvents();
    }

    private void Interstitial_OnAdDisplayedEvent() => Level?.ToggleGameStatus(false);
    private void OnDisplayFailed_Intersitial() => HideInterstitial();
    private void Interstitial_OnAdLoadFailedEvent() => HideInterstitial();
    private void OnHiddenInterstitial() => HideInterstitial();

    private void GetReward()
    {
        hasActiveAd = false;
        Raise(getPrize, new ReceivedDataEventArgs { eventInfo = "rv_recieved" });
        RemoveRewardedAllEvents();
    }

    private void OnHiddenRewarded()
    {
        idleTimer = 0f;
        rvInterstitialShowTimer = Config.rvInterstitialTimer;
        hasActiveAd = false;
        var ads = Ads;
        ads.Rewarded.RewardReceived -= GetReward;
        ads.Rewarded.Hidden -= OnHiddenRewarded;
        Level?.ToggleGameStatus(true);
        RemoveRewardedAllEvents();
        ads.Load(AdKind.Rewarded);
        ads.Show(AdKind.Banner, "Bottom", null);
    }

    private void Raise(EventHandler<ReceivedDataEventArgs>? handlers, ReceivedDataEventArgs args)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<ReceivedDataEventArgs>)h)(this, args);
            }
            catch (Exception ex) when (!Engine.Current.ThrowOnCallbackError)
            {
                Engine.Current.ReportError(ex, "ad reward handler");
            }
        }
    }

    /// <summary>The idle timer as the debug overlay shows it.</summary>
    public string IdleTimerLabel => idleTimer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Where the idle timer sits on the debug overlay (pixels from the top-left).</summary>
    public static readonly System.Drawing.RectangleF IdleTimerRect = new(100, 500, 400, 200);

    protected override void OnGUI()
    {
        // Only formatted while someone can see it: the label is debug text.
        if (idleTimerIsActive && DebugOverlay.IsVisible) DebugOverlay.Label(IdleTimerRect, IdleTimerLabel, 22);
    }
}
