/*
 * Carries one booster kind from its unlock to the end of each run. LoadBooster sets the zone's
 * price and attaches the button handlers, so it has to come before any purchase. LateUpdate tests
 * the unlock rule until it holds, then Spawn3DBooster gathers the pick-ups from the buildings.
 * OpenUI halts the player and shows the offer; the money button and the ad reward both end in
 * StartBooster, which sets the running flag and the time left. Update counts that time down and
 * brings the pick-ups back when it runs out.
 */
using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// One booster kind on the screen layer: its offer window, its price, its countdown button and
/// its pick-ups in the zone's buildings.
/// </summary>
public sealed partial class BoostController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    /// <summary>
    /// Falls back to GameContext.Current on first use and keeps it, so a context assigned before
    /// that use wins.
    /// </summary>
    private GameContext Context => context ??= GameContext.Current;

    /// <summary>Base price when the scene has no zone data.</summary>
    public const int FallbackPrice = 200;

    public Image? iconForCanvas;
    public BuildingController? buildingForUnlock;
    /// <summary>
    /// Compared with the seats of buildingForUnlock when one is set, otherwise with the zone's
    /// seats beyond two a building.
    /// </summary>
    public int unlockAfterXSeats = 10;
    public int unlockAfterXRooms = 2;
    public BoostType boostType;
    public int price;
    public Text? remaininTimeText;
    public float duration;
    public Image? buttonImage;
    public Sprite? buttonIdleSprite;
    public Sprite? buttonInUseSprite;
    public Button? button;
    public Button? closeButton;
    public Button? closeButton2;
    public Button? buyWithMoneyButton;
    public Button? buyWithAdButton;
    public GameObject? popUp;
    public GuidanceItemController? guidanceItemController;
    public FeedbackPlayer? boostStartFeedbacks;
    public FeedbackPlayer? boostStopFeedbacks;
    public bool running;
    /// <summary>
    /// Seconds left in the current run. It falls only while both level and player are playing, so a
    /// pause freezes it.
    /// </summary>
    public float ramainingTime;
    public string buttonName = "";
    /// <summary>
    /// True by default, so LateUpdate leaves the unlock rule alone until LoadBooster finds no saved
    /// entry for this kind.
    /// </summary>
    public bool onBoardingCompleted = true;
    public int initialPrice;
    /// <summary>
    /// The pick-up whose offer was opened last; null means a purchase has no pick-up to hide.
    /// </summary>
    public Boost3DController? boost3DController;
    public List<Vector3> spawnPoints = [];
    public BuildingController[] buildings = [];
    public List<Boost3DController> boosters = [];

    private bool handlersAttached;
    private bool rewardSubscribed;
    /// <summary>
    /// The second last written to the label. int.MinValue matches no countdown value, so the next
    /// ShowRemaining is sure to write.
    /// </summary>
    private int shownSeconds = int.MinValue;

    private LevelController? Level => Context.Level;
    private PlayerController? Player => Level?.playerController;
    private GameDataController? Data => Context.Data;

    /// <summary>"hoverboard" or "pushcart", as the analytics names use it.</summary>
    public string KindName => boostType == BoostType.Hoverboard ? "hoverboard" : "pushcart";

    /// <summary>
    /// The listened objects are remembered so that OnDestroy detaches from the same ones, even if
    /// the context points to another level by then.
    /// </summary>
    private PlayerController? listenedPlayer;
    private LevelController? listenedLevel;

    // The boosters are built with the zone, after the player and the level exist.
    protected override void Awake() => Listen();

    /// <summary>
    /// A second try for whatever Awake could not find; the null checks in Listen keep a successful
    /// attachment from being repeated.
    /// </summary>
    protected override void Start() => Listen();

    private void Listen()
    {
        if (listenedPlayer is null && Player is { } p)
        {
            listenedPlayer = p;
            p.OnTogglePlayer.AddListener(ToggleGame);
        }
        if (listenedLevel is null && Level is { } l)
        {
            listenedLevel = l;
            l.OnToggleGame.AddListener(ToggleGame);
        }
    }

    protected override void OnDestroy()
    {
        listenedPlayer?.OnTogglePlayer.RemoveListener(ToggleGame);
        listenedLevel?.OnToggleGame.RemoveListener(ToggleGame);
        // GetPrize is attached only when an ad was asked for, so the flag decides whether there is
        // anything to detach.
        if (rewardSubscribed && Level?._adController is { } ads) ads.GetPrize -= GetPrize;
    }

    // ---- zone load ----

    public void LoadBooster()
    {
        var zoneObject = ParentUnlocklable.Instance?.zoneObject;
        initialPrice = zoneObject is null ? FallbackPrice
            : boostType == BoostType.Hoverboard ? zoneObject.hoverboardPrice : zoneObject.pushcartPrice;
        SetPrice();
        if (remaininTimeText is not null) buttonName = remaininTimeText.text;
        AttachHandlers();
        var unlocks = Data?.ZoneData.BoosterUnlocks;
        if (unlocks is null) return;
        // No entry means the kind has yet to be unlocked here, so LateUpdate starts testing the
        // rule. A true entry brings the pick-ups back without the guide and its camera.
        if (!unlocks.TryGetValue(boostType, out var unlocked)) onBoardingCompleted = false;
        else if (unlocked)
        {
            onBoardingCompleted = true;
            StartCoroutine(Spawn3DBooster(false));
        }
    }

    public void DisableButton()
    {
        HideButton();
        running = false;
    }

    // Attached once for the whole game, so a press in a later zone runs each handler once.
    private void AttachHandlers()
    {
        if (handlersAttached) return;
        handlersAttached = true;
        button?.onClick.AddListener(() => Level?.PlayFeedbacks(Level.buttonClickFeedbacks));
        closeButton?.onClick.AddListener(Close);
        closeButton2?.onClick.AddListener(Close);
        buyWithMoneyButton?.onClick.AddListener(BuyWithMoney);
    }

    private void Close()
    {
        if (Level is { } level) level.PlayFeedbacks(level.buttonClickFeedbacks);
        popUp?.SetActive(false);
        // Undoes the ToggleStatus(false) of OpenUI; without it the player would stay halted after
        // the window closes.
        Player?.ToggleStatus(true);
    }

    /// <summary>The money price after every earlier purchase of the kind in this zone.</summary>
    public void SetPrice()
    {
        var zone = Data?.ZoneData;
        int bought = zone is null ? 0 : boostType == BoostType.Hoverboard ? zone.RewardHoverboardIndexer : zone.RewardTransporterIndexer;
        // Worked out from the base price each time, not from the current price, so calling
        // SetPrice twice does not raise it twice.
        price = PriceAfter(initialPrice, bought);
    }

    /// <summary>Each purchase raises the price by half, truncated; a runaway count stops at the largest price.</summary>
    public static int PriceAfter(int basePrice, int purchases)
    {
        // A long holds one step beyond the int range, so the limit check sees the excess before
        // the cast back to int.
        long p = basePrice;
        for (int i = 0; i < purchases; i++)
        {
            // From 200, three purchases give 300, 450 and 675; the fourth gives 1012, as the half
            // of 1012.5 is cut off at its own step.
            p = (long)(p * 1.5);
            if (p >= int.MaxValue) return int.MaxValue;
        }
        return (int)p;
    }

    // ---- pause ----

    public void ToggleGame(bool toggle)
    {
        // Resuming shows the button only for a running booster; a pause, or a resume with nothing
        // running, hides it.
        if (running && toggle) ShowButton();
        else HideButton();
    }

    private void ShowButton()
    {
        if (buttonImage is not null) buttonImage.enabled = true;
        button?.gameObject.SetActive(true);
    }

    private void HideButton()
    {
        if (buttonImage is not null) buttonImage.enabled = false;
        button?.gameObject.SetActive(false);
    }

    public void ButtonClick() { }

    // ---- offer ----

    public void OpenUI(Boost3DController? pickUp)
    {
        // Touching a pick-up during a run must not open a second offer, as buying it would reset
        // the time left.
        if (running) return;
        var level = Level;
        if (level is not null) level.PlayFeedbacks(level.uiOpenFeedbacks);
        boost3DController = pickUp;
        // The window is still inactive at this point, so the search has to include inactive
        // children.
        if (buyWithMoneyButton?.GetComponentInChildren<Text>(true) is { } label)
            label.text = price.ToString(CultureInfo.InvariantCulture);
        if (popUp is not null)
        {
            popUp.SetActive(true);
            popUp.transform.TweenPunchScale(new Vector3(1f / 3f), 0.4f, 1, 1f);
        }
        Player?.ToggleStatus(false);
        if (buyWithAdButton is not null)
        {
            // Cleared on each opening, otherwise BuyWithAd would be added again and one press
            // would run it several times.
            buyWithAdButton.onClick.RemoveAllListeners();
            buyWithAdButton.onClick.AddListener(BuyWithAd);
            buyWithAdButton.gameObject.SetActive(true);
        }
        if (buyWithMoneyButton is not null)
        {
            buyWithMoneyButton.gameObject.SetActive(true);
            // Missing zone data counts as zero coins. Coins equal to the price are enough.
            bool affordable = (Data?.ZoneData.Coins ?? 0) >= price;
            if (affordable) LevelController.SetButtonInteractable(buyWithMoneyButton, true);
            else LevelController.SetButtonUninteractable(buyWithMoneyButton, false);
        }
    }

    private void BuyWithAd()
    {
        var ads = Level?._adController;
        if (ads is null || !ads.isActiveAndEnabled)
        {
            Log.Warning("Booster: there is no ad controller to ask for the rewarded ad");
            return;
        }
        // A second press while the ad loads must not start the booster twice.
        ads.GetPrize -= GetPrize;
        ads.GetPrize += GetPrize;
        rewardSubscribed = true;
        // Started on the ad controller, so the ad's coroutine belongs to that object and not to
        // this booster.
        ads.StartCoroutine(ads.ShowAd(AdKind.Rewarded, 0f, false));
    }

    public void GetPrize(object? sender, AdController.ReceivedDataEventArgs e)
    {
        rewardSubscribed = false;
        StartBooster(rewarded: true);
    }

    /// <summary>The money button.</summary>
    public void BuyWithMoney() => StartBooster(rewarded: false);

    private void StartBooster(bool rewarded)
    {
        var level = Level;
        var data = Data;
        if (data is null) return;
        var zone = data.ZoneData;
        if (!rewarded)
        {
            if (level is not null) level.PlayFeedbacks(level.buttonClickFeedbacks);
            // The button's state dates from the opening of the window, so the coins are compared
            // again at the press. Ad rewards skip both this check and the payment.
            if (zone.Coins < price) return;
        }
        if (boost3DController is not null)
        {
            foreach (var b in boosters) b.gameObject.SetActive(false);
            zone.BoosterUnlocks ??= [];
            zone.BoosterUnlocks[boostType] = true;
            data.SaveZone();
            StartCoroutine(Hide3DBoosterAndShowButton());
        }
        boostStartFeedbacks?.Play();
        if (!rewarded) level?.SpendMoney(price);
        if (buttonImage is not null && buttonInUseSprite is not null) buttonImage.sprite = buttonInUseSprite;
        Player?.ActivateBooster(boostType);
        running = true;
        ramainingTime = duration;
        // Forgets the last run's second, so the label is rewritten even if the new run starts on
        // the same number.
        shownSeconds = int.MinValue;
        popUp?.SetActive(false);
        Player?.ToggleStatus(true);
        // Bought without a pick-up (no flight to wait for): the countdown shows at once.
        if (boost3DController is null && LevelPlaying) ShowButton();

        var analytics = ServiceHub.Current.Analytics;
        analytics.Progression((rewarded ? "rv_boost_" : "boost_") + KindName);
        if (rewarded) analytics.RewardedVideoCollected("Top", "boost_" + KindName, zone.SeatCount);

        if (boostType == BoostType.Hoverboard) ParentUnlocklable.hoverboardIndexer += 1;
        else ParentUnlocklable.transporterIndexer += 1;
        zone.RewardHoverboardIndexer = ParentUnlocklable.hoverboardIndexer;
        zone.RewardTransporterIndexer = ParentUnlocklable.transporterIndexer;
        // SetPrice reads the counts from the zone record, so it must follow the two copies above;
        // before them, the next offer would keep the old price.
        SetPrice();
        data.SaveZone();
    }

    /// <summary>
    /// A missing level or player counts as not playing, which also holds the countdown still.
    /// </summary>
    private bool LevelPlaying => (Level?.playing ?? false) && (Player?.playing ?? false);

    // ---- unlock rule ----

    protected override void LateUpdate()
    {
        if (onBoardingCompleted) return;
        var level = Level;
        var data = Data;
        if (level is null || data is null || level.worldMapStatus || !level.playing) return;
        var zone = data.ZoneData;
        // Without a buildingForUnlock the last argument is null, which selects the zone-wide rule.
        if (!UnlockRuleHolds(zone.SeatCount, zone.BuildingCount, buildingForUnlock?.GetUnlockedSeatCount())) return;
        zone.BoosterUnlocks ??= [];
        zone.BoosterUnlocks[boostType] = true;
        data.SaveZone();
        // Set before the coroutine starts, so the next frame does not unlock and spawn again.
        onBoardingCompleted = true;
        StartCoroutine(Spawn3DBooster(true));
    }

    /// <summary>Enough shops are open, and enough seats: in the given building, or in the zone beyond two a shop.</summary>
    public bool UnlockRuleHolds(int zoneSeats, int zoneBuildings, int? buildingSeats)
    {
        if (zoneBuildings < unlockAfterXRooms) return false;
        // With thresholds of 8 seats and 2 buildings, 12 seats in 2 buildings leave 12 - 4 = 8 and
        // pass; 11 seats leave 7 and fail.
        return buildingSeats is { } seats
            ? seats >= unlockAfterXSeats
            : zoneSeats - 2 * zoneBuildings >= unlockAfterXSeats;
    }

    // ---- pick-ups ----

    public IEnumerator<Wait> Spawn3DBooster(bool activateCam)
    {
        // A zone can load before play begins, so the pick-ups wait for the level to be playing.
        if (!(Level?.playing ?? false)) yield return Wait.Until(() => Level?.playing ?? false);
        buildings = [.. FindObjectsOfType<BuildingController>(true)];
        // A fresh list on each spawn, so pick-ups from an earlier search are not kept.
        boosters = [];
        foreach (var b in buildings)
        {
            var go = boostType == BoostType.Pushcart ? b.pushcartBooster : b.hoverboardBooster;
            if (go is not null && go.TryGetComponent<Boost3DController>(out var pickUp)) boosters.Add(pickUp);
        }
        // A running kind keeps its pick-ups hidden until its time is up.
        foreach (var p in boosters)
        {
            // Linked even while hidden, because Update shows these same pick-ups later and their
            // touch needs a controller to open the offer.
            p.boostController = this;
            if (!running) p.gameObject.SetActive(true);
        }
        if (!activateCam || guidanceItemController is null) yield break;
        var nearest = NearestPickUp();
        if (nearest is null) yield break;
        var cam = nearest.GetComponentInChildren<VirtualCamera>(true);
        if (guidanceItemController.guides.Count > 0) guidanceItemController.guides[0].FocusCamera = cam;
        guidanceItemController.ShowGuide();
    }

    /// <summary>The pick-up closest to the player (among the kind's), if any.</summary>
    public Boost3DController? NearestPickUp()
    {
        // Without a player, distances are measured from the world origin. Squared distances order
        // the pick-ups just as true ones would; a tie keeps the earlier one, and an empty list
        // gives null.
        var at = Player?.transform.position ?? Vector3.Zero;
        Boost3DController? best = null;
        float bestDist = float.MaxValue;
        foreach (var p in boosters)
        {
            float d = Vector3.DistanceSquared(p.transform.position, at);
            if (d < bestDist)
            {
                bestDist = d;
                best = p;
            }
        }
        return best;
    }

    private IEnumerator<Wait> Hide3DBoosterAndShowButton()
    {
        var icon = iconForCanvas?.transform;
        // Read before the icon is moved, since it is both the flight's target and the place
        // restored afterwards.
        var home = icon?.position ?? Vector3.Zero;
        boost3DController?.MoveUI();
        boost3DController = null;
        if (icon is not null && iconForCanvas is not null)
        {
            iconForCanvas.gameObject.SetActive(true);
            if (Camera.main is { } cam && Player is { } p)
            {
                var s = cam.WorldToScreenPoint(p.transform.position);
                // The player's screen position supplies X and Y; the icon keeps its own depth.
                icon.position = new Vector3(s.X, s.Y, home.Z);
            }
            icon.TweenMove(home, 0.5f);
        }
        // Same length as the move above, so the icon is hidden just as it arrives.
        yield return Wait.Seconds(0.5f);
        iconForCanvas?.gameObject.SetActive(false);
        if (icon is not null) icon.position = home;
        // A run may have ended during the flight; showing the button then would leave it up with
        // no countdown to hide it.
        if (!running) yield break;
        ShowButton();
        transform.TweenPunchScale(new Vector3(1f / 3f), 0.3f, 1, 1f);
        yield return Wait.Seconds(0.3f);
        if (button is null) yield break;
        // The first two children at most, fewer if the button has fewer.
        for (int i = 0; i < Math.Min(2, button.transform.childCount); i++)
        {
            var child = button.transform.GetChild(i);
            child.gameObject.SetActive(true);
            child.TweenPunchScale(new Vector3(1f / 3f), 0.3f, 1, 1f);
        }
    }

    // ---- countdown ----

    protected override void Update()
    {
        // Esc works as the close button.
        if (popUp is not null && popUp.activeSelf && Input.GetKeyDown(KeyCode.Escape)) Close();
        // Leaving here while paused keeps the remaining time unchanged, so paid seconds are not
        // lost.
        if (!running || !LevelPlaying) return;
        ramainingTime -= Time.deltaTime;
        ShowRemaining();
        if (ramainingTime > 0f) return;
        HideButton();
        running = false;
        Player?.DectivateBooster(boostType);
        boostStopFeedbacks?.Play();
        // The pick-ups return for another purchase, now at the raised price.
        foreach (var p in boosters) p.gameObject.SetActive(true);
    }

    // Rewritten only when the shown second changes, so a running countdown makes no garbage.
    private void ShowRemaining()
    {
        // Halves round up here: 12.5 gives 13, where the default rounding to even would give 12.
        int seconds = (int)MathF.Round(ramainingTime, MidpointRounding.AwayFromZero);
        if (seconds == shownSeconds || remaininTimeText is null) return;
        shownSeconds = seconds;
        remaininTimeText.text = CountdownText(ramainingTime);
    }

    /// <summary>Whole seconds, rounded, followed by "s" (12.6 reads "13s"); nothing but the letter at zero.</summary>
    public static string CountdownText(float seconds) => seconds.ToString("#s", CultureInfo.InvariantCulture);
}
