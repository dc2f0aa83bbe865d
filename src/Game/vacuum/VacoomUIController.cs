/*
 * Shows the upgrade window of one station at a time and turns button presses into upgrades. Build
 * creates it hidden, and the station opens it through SetUpgradeUI, which fills the rows and binds
 * their buttons. A price press goes through Upgrade; an ad press goes through WatchAd and reaches
 * GetPrize when the reward arrives. Both end in the station's UpgradeStation, which calls
 * SetUpgradeUI again, so rows are redrawn and rebound after every attempt. The field selected
 * carries the pressed line between these steps.
 */
using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;
using UpgradeType = SoleStreet.Game.VacoomStationController.UpgradeType;

namespace SoleStreet.Game;

/// <summary>
/// The vacuum window: one row per upgrade line of the station (speed, battery, charging time),
/// each bought for money or, when the rewarded rhythm allows it, for a rewarded ad.
/// </summary>
public sealed class VacoomUIController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    /// <summary>
    /// Falls back to the current context on first use and keeps it, so a context meant to replace
    /// it has to be set before anything reads Level or Zone.
    /// </summary>
    private GameContext Context => context ??= GameContext.Current;

    /// <summary>One upgrade line of the window.</summary>
    public sealed class UpgradeUI
    {
        public Text? detailText;
        public Text? levelText;
        public Text? unlockMoneyText;
        /// <summary>Its first child is the banknote mark, hidden at the last level.</summary>
        public Button? unlockButton;
        public UpgradeType type;
        public Button? watchAdButton;
        /// <summary>One dot per level; the levels reached are lit.</summary>
        public List<Image> levelDots = [];
    }

    public static readonly Color DotOn = UpgradeRowView.DotOn;
    public static readonly Color DotOff = UpgradeRowView.DotOff;

    public Button? closeButton;
    public Button? closeButton2;
    public Color activeColor = Color.FromHex("#3BB273");
    public Color passiveColor = Color.FromHex("#9AA0A6");
    public GameObject? upgradeTab;
    public GameObject? upgradeInfoGroup;
    /// <summary>
    /// Written by the click handlers just before Upgrade or WatchAd. GetPrize reads the value held
    /// when the reward arrives, not a copy taken at the press.
    /// </summary>
    public UpgradeType selected;
    public List<UpgradeUI> upgrades = [];
    /// <summary>
    /// The station shown last. It stays set after Close, and purchases and money refreshes go to
    /// it.
    /// </summary>
    public VacoomStationController? stationController;

    private BackListener? back;
    /// <summary>
    /// Created on first use because a field initializer can't refer to the instance method Close.
    /// </summary>
    private BackListener Back => back ??= new BackListener(Close);
    /// <summary>
    /// Records whether the handler is attached, so Start adds it once and OnDestroy removes it only
    /// if it was added.
    /// </summary>
    private bool listeningForMoney;
    private bool listeningForPrize;

    private LevelController? Level => Context.Level;
    private Models.ZoneData? Zone => Context.Data?.ZoneData;

    protected override void Awake()
    {
        upgradeInfoGroup?.SetActive(true);
        // Build assigns the close buttons after adding this component. If Awake ran before that,
        // the null checks would skip them and they would have no close action.
        foreach (var b in new[] { closeButton, closeButton2 })
        {
            // Removing first keeps a single Close listener on the button however often this runs.
            b?.onClick.RemoveListener(Close);
            b?.onClick.AddListener(Close);
        }
    }

    protected override void Start()
    {
        if (Level is { } level && !listeningForMoney)
        {
            listeningForMoney = true;
            level.OnMoneyEarned += UpdateButtonsOnMoneyEarned;
        }
    }

    protected override void OnDestroy()
    {
        if (listeningForMoney && Level is { } level) level.OnMoneyEarned -= UpdateButtonsOnMoneyEarned;
        Back.Stop();
        // An ad may still be pending, and its event would otherwise keep calling into a destroyed
        // window.
        StopListeningForPrize();
    }

    /// <summary>Fills every row for <paramref name="vacoomStation"/> and shows the window.</summary>
    public void SetUpgradeUI(VacoomStationController vacoomStation)
    {
        if (vacoomStation is null) return;
        stationController = vacoomStation;
        // Must come before the rows are filled: GetDetailText finds each price button through this
        // reference in order to enable or disable it.
        vacoomStation.vacoomUiController = this;
        foreach (var row in upgrades)
        {
            // A local of this iteration, so each row's click handlers capture their own line.
            var type = row.type;
            if (row.unlockButton is { } unlock)
            {
                // Resets the button and shows its banknote before the price is asked for. The
                // price call then sets the button by what the player can afford, so doing this
                // afterwards would undo that.
                LevelController.SetButtonInteractable(unlock, true);
                if (unlock.transform.childCount > 0) unlock.transform.GetChild(0).gameObject.SetActive(true);
            }
            if (row.detailText is not null) row.detailText.text = vacoomStation.GetDetailText(type, false);
            // This call also switches the price button on or off. The text is empty at the last
            // level, which is what the row view gets as its "no more levels" flag.
            string price = vacoomStation.GetDetailText(type, true);
            if (row.unlockMoneyText is not null) row.unlockMoneyText.text = price;

            if (row.unlockButton is { } b)
            {
                // Rows are refilled after each purchase and whenever money comes in. Without
                // clearing, listeners would pile up and one press would buy several levels.
                b.onClick.RemoveAllListeners();
                b.onClick.AddListener(() =>
                {
                    selected = type;
                    Upgrade();
                    // The interstitial is requested after the upgrade call, whether or not the
                    // station accepted the purchase.
                    if (Level?._adController is { } ads && ads.isActiveAndEnabled)
                        ads.StartCoroutine(ads.ShowAd(AdKind.Interstitial, Level.intersititialLatencyTimer, false));
                });
            }
            if (row.watchAdButton is { } w)
            {
                w.onClick.RemoveAllListeners();
                w.onClick.AddListener(() =>
                {
                    selected = type;
                    WatchAd();
                });
            }

            UpgradeRowView.Show(row.unlockButton, row.watchAdButton, row.unlockMoneyText, row.levelText, row.levelDots,
                vacoomStation.SwapAdButton(type), price.Length == 0, vacoomStation.GetUpgradeLevel(type));
        }
        // Activating here means any call to this method opens the window, so callers that just
        // want a refresh must check that it is already visible.
        gameObject.SetActive(true);
        Back.Start();
        LevelController.RefreshLayoutGroupsImmediateAndRecursive(gameObject);
    }

    /// <summary>The price button of a row: analytics, then the paid upgrade.</summary>
    public void Upgrade()
    {
        var name = selected.ToString().ToLowerInvariant();
        // Sent before the purchase, so it carries the coins held before paying and also counts
        // presses the station turns down. For the battery line the event is
        // "vacuum_batterypower_upgrade".
        ServiceHub.Current.Analytics.Progression("vacuum_" + name + "_upgrade", Zone?.Coins);
        Apply(selected, false);
    }

    /// <summary>Reward of an upgrade ad: analytics, then the free upgrade.</summary>
    public void GetPrize()
    {
        var name = selected.ToString().ToLowerInvariant();
        var analytics = ServiceHub.Current.Analytics;
        analytics.Progression("rv_vacuum_" + name + "_upgrade", Zone?.Coins);
        analytics.RewardedVideoCollected("Top", "vacuum_" + name + "_upgrade", Zone?.SeatCount ?? 0);
        Apply(selected, true);
    }

    private void Apply(UpgradeType type, bool rewarded)
    {
        switch (type)
        {
            case UpgradeType.BatteryPower: UpgradeBattery(rewarded); break;
            case UpgradeType.ChargingTime: UpgradeCharging(rewarded); break;
            // Speed has no case of its own and is handled here, as is any value outside the enum.
            default: UpgradeSpeed(rewarded); break;
        }
    }

    private void WatchAd()
    {
        var ads = Level?._adController;
        // Leaves before subscribing, so no prize handler is left waiting for an ad that was never
        // requested.
        if (ads is null || !ads.isActiveAndEnabled)
        {
            Log.Warning("Vacuum window: there is no ad controller to ask for the rewarded ad");
            return;
        }
        // One reward per ad: a second press while the ad loads must not upgrade twice.
        StopListeningForPrize();
        // Attached before the ad is started, so a reward can't arrive unheard.
        ads.GetPrize += PrizeHandler;
        listeningForPrize = true;
        ads.StartCoroutine(ads.ShowAd(AdKind.Rewarded, 0f, false));
    }

    private void PrizeHandler(object? sender, AdController.ReceivedDataEventArgs e)
    {
        // Detaches before paying out, so a repeated event for the same ad grants nothing more.
        StopListeningForPrize();
        GetPrize();
    }

    private void StopListeningForPrize()
    {
        // Does nothing when no ad is pending, so it can be called freely before a new ad, after a
        // reward and on destroy.
        if (!listeningForPrize) return;
        listeningForPrize = false;
        if (Level?._adController is { } ads) ads.GetPrize -= PrizeHandler;
    }

    public void UpgradeSpeed(bool rewarded) => UpgradeAndPlay(UpgradeType.Speed, rewarded);
    public void UpgradeBattery(bool rewarded) => UpgradeAndPlay(UpgradeType.BatteryPower, rewarded);
    public void UpgradeCharging(bool rewarded) => UpgradeAndPlay(UpgradeType.ChargingTime, rewarded);

    private void UpgradeAndPlay(UpgradeType type, bool rewarded)
    {
        // The station redraws the window and the money display itself, so no refresh is needed
        // here.
        stationController?.UpgradeStation(type, rewarded);
        if (Level is { } level) level.PlayFeedbacks(level.spendMoneyFeedbacks);
    }

    public void UpdateButtonsOnMoneyEarned(object? sender, EventArgs e)
    {
        // Money earned can make a price affordable, so the rows are filled again. A hidden window
        // is skipped because SetUpgradeUI would open it.
        if (gameObject.activeInHierarchy && stationController is not null) SetUpgradeUI(stationController);
    }

    /// <summary>The price button of the row of <paramref name="type"/>, if there is one.</summary>
    public Button? GetButton(UpgradeType type) => upgrades.FirstOrDefault(r => r.type == type)?.unlockButton;

    /// <summary>Closes the window; the player walks again.</summary>
    public void Close()
    {
        if (Level is { } level) level.WindowClosed(this);
        // Hiding keeps the rows and the station reference. The station's uiOpened stays set too,
        // so standing on the trigger doesn't bring the window straight back.
        gameObject.SetActive(false);
        Back.Stop();
    }


    // ---- the window's look ----

    private static readonly (UpgradeType Type, string Title, string Icon)[] Lines =
    [
        (UpgradeType.Speed, "Speed", "bolt"),
        (UpgradeType.BatteryPower, "Battery", "battery"),
        (UpgradeType.ChargingTime, "Charging Time", "clock"),
    ];

    /// <summary>Builds the window (hidden) under the HUD canvas.</summary>
    public static VacoomUIController Build(Transform canvas)
    {
        var window = UiKit.Stretch(canvas, "VacoomUI", UiKit.Ink.WithAlpha(0.6f));
        window.raycastTarget = true;
        // Hidden before the component is added, because the fields that Awake and SetUpgradeUI use
        // are filled in further down.
        window.gameObject.SetActive(false);
        VacoomUIController ui;
        using (Engine.Current.Batch()) ui = window.gameObject.AddComponent<VacoomUIController>();
        var panel = UiKit.Box(window.transform, "Panel", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(780, 590), Sprite.Icon("panel"));
        panel.raycastTarget = true;
        UiKit.Icon(panel.transform, "Robot Icon", "gear", UiKit.TopLeft, new Vector2(40, -24), 56);
        UiKit.Label(panel.transform, "Title", "Vacuum Robot", 40, UiKit.Ink, UiKit.Top, new Vector2(0, -50), new Vector2(520, 56), bold: true);
        var info = UIObject.Create("UpgradeInfoGroup", panel.transform);
        UiKit.Place(info, UiKit.Top, new Vector2(0, -100), new Vector2(720, 420), new Vector2(0.5f, 1));
        ui.upgradeInfoGroup = info;
        // The order of Lines is the order of the rows from top to bottom.
        for (int i = 0; i < Lines.Length; i++) ui.upgrades.Add(Row(info.transform, i, Lines[i].Type, Lines[i].Title, Lines[i].Icon));
        ui.closeButton = UiKit.Button(panel.transform, "CloseButton", UiKit.Accent, UiKit.TopRight, new Vector2(-12, -12), new Vector2(56, 56), "X");
        ui.closeButton2 = UiKit.Button(panel.transform, "CloseButton2", UiKit.Ink.WithAlpha(0.75f), UiKit.Bottom, new Vector2(0, 22), new Vector2(200, 50), "Close");
        return ui;
    }

    private static UpgradeUI Row(Transform parent, int index, UpgradeType type, string title, string icon)
    {
        // Rows are 124 high and start 136 apart, leaving gaps of 12. The third begins at 272 and
        // ends at 396, inside the group's 420; a fourth would not fit.
        var row = UiKit.Box(parent, "Row " + type, Color.white, UiKit.Top, new Vector2(0, -index * 136), new Vector2(720, 124), Sprite.Icon("rounded"));
        // With the pivot at the top centre, the position above gives the row's top edge rather
        // than its middle.
        row.rectTransform!.pivot = new Vector2(0.5f, 1);
        var badge = UiKit.Box(row.transform, "Badge", Color.FromHex("#FFE8CC"), new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(92, 92), Sprite.Icon("circle"));
        badge.rectTransform!.pivot = new Vector2(0.5f);
        var ic = UiKit.Icon(badge.transform, "Icon", icon, UiKit.Center, Vector2.Zero, 64);
        ic.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(row.transform, "Title", title, 28, UiKit.Ink, UiKit.TopLeft, new Vector2(126, -12), new Vector2(300, 36), TextAnchor.MiddleLeft, bold: true)
            .rectTransform!.pivot = new Vector2(0, 1);
        var level = UiKit.Label(row.transform, "Level", "LV1", 24, UiKit.Accent, UiKit.TopLeft, new Vector2(380, -12), new Vector2(80, 36), TextAnchor.MiddleRight, bold: true);
        level.rectTransform!.pivot = new Vector2(0, 1);
        var detail = UiKit.Label(row.transform, "Detail", "", 22, UiKit.Ink, UiKit.TopLeft, new Vector2(126, -50), new Vector2(370, 32), TextAnchor.MiddleLeft);
        detail.rectTransform!.pivot = new Vector2(0, 1);
        var r = new UpgradeUI { type = type, detailText = detail, levelText = level };
        for (int d = 0; d < VacoomStationController.LevelCount; d++)
        {
            // Dots are 28 wide and 34 apart. With ten levels the last spans 432 to 460, ending
            // level with the right edge of the level label; more levels would run towards the
            // price button.
            var dot = UiKit.Box(row.transform, "Dot " + d, DotOff, UiKit.TopLeft, new Vector2(126 + d * 34, -92), new Vector2(28, 14), Sprite.Icon("rounded"));
            dot.rectTransform!.pivot = new Vector2(0, 1);
            r.levelDots.Add(dot);
        }
        var buy = UiKit.Button(row.transform, "UnlockButton", UiKit.Money, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(200, 76), "0", pivot: new Vector2(0.5f));
        var note = UiKit.Icon(buy.transform, "Banknote", "banknote", new Vector2(0, 0.5f), new Vector2(36, 0), 44);
        note.rectTransform!.pivot = new Vector2(0.5f);
        // SetUpgradeUI reaches the banknote as the button's first child, so it has to be moved
        // ahead of the label.
        note.transform.SetSiblingIndex(0);
        var buyText = UiKit.LabelOf(buy);
        // Shifts the price to the right to make room for the banknote.
        buyText.rectTransform!.anchoredPosition = new Vector2(20, 0);
        r.unlockButton = buy;
        r.unlockMoneyText = buyText;
        // Has the same place and size as the price button, so the two would overlap if both were
        // shown. It starts hidden, and SetUpgradeUI passes both to the row view along with the
        // answer of SwapAdButton.
        var adButton = UiKit.Button(row.transform, "WatchAdButton", Color.FromHex("#4EA8DE"), new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(200, 76), "Free", pivot: new Vector2(0.5f));
        var mark = UiKit.Icon(adButton.transform, "Ad Mark", "play-ad", new Vector2(0, 0.5f), new Vector2(38, 0), 48);
        mark.rectTransform!.pivot = new Vector2(0.5f);
        mark.transform.SetSiblingIndex(0);
        UiKit.LabelOf(adButton).rectTransform!.anchoredPosition = new Vector2(20, 0);
        adButton.gameObject.SetActive(false);
        r.watchAdButton = adButton;
        return r;
    }
}
