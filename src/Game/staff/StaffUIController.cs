/*
 * Drives the staff window: it fills the hire rows and upgrade lines from a staff desk's state and
 * sends purchases back to that desk. SetUI brings in the desk, its counts and the next price, and
 * keeps them so that a tab change or a money event can refresh the window without asking again.
 * Coin buttons call the desk at once, while ad buttons start an ad and act only when the ad
 * controller raises GetPrize. Hire rows are hidden and reused between fillings, which works only
 * if DestroyRows runs before SpareRow hands rows out. Close drops the desk, after which refreshes
 * and purchases do nothing until the next SetUI.
 */
using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The staff window: a hire row per worker slot, and the desk's speed and capacity upgrades.</summary>
public sealed partial class StaffUIController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    /// <summary>
    /// Falls back to the current context on first use and then keeps it, so a context meant to be
    /// handed over has to arrive before anything here reads it.
    /// </summary>
    private GameContext Context => context ??= GameContext.Current;

    /// <summary>One upgrade line of the window.</summary>
    public sealed class UpgradeUI
    {
        public Text? detailText;
        public Text? levelText;
        public Text? unlockMoneyText;
        public Button? unlockButton;
        public StaffDeskController.UpgradeType type;
        public Button? watchAdButton;
        /// <summary>One dot per level, lit up to the level in force.</summary>
        public List<Image> levelDots = [];
    }

    public Button? closeButton;
    public Button? closeButton2;
    /// <summary>
    /// The row that others are copied from. Its parent is also the container for the copies, and
    /// without it no hire rows are made.
    /// </summary>
    public GameObject? itemInstance;
    // Deep enough for white text to read on it.
    public Color activeColor = Color.FromHex("#E8702A");
    /// <summary>
    /// Background of both hired and locked rows; activeColor marks the single row that is for hire.
    /// </summary>
    public Color passiveColor = Color.FromHex("#6C7A93");
    public GameObject? staffInfoGroup;
    public GameObject? upgradeInfoGroup;
    public GameObject? upgradeTab;
    public GameObject? staffTab;
    public Color buttonActiveColor;
    public Color buttonPassiveColor;
    public List<UpgradeUI> upgrades = [];
    /// <summary>
    /// True from SetUI until Close, whatever the object's own active state. It decides whether the
    /// opening feedback plays and whether the level is told of a closing.
    /// </summary>
    public bool isActive;
    public StaffDeskController? deskController;
    /// <summary>
    /// This and the two counts below repeat the last SetUI call, for OpenStaffUI to fill the rows
    /// again and for the money handler to compare against. They are -1 until the first call.
    /// </summary>
    public int priceForUnlock = -1;
    public int availableStaff = -1;
    public int totalStaff = -1;
    /// <summary>
    /// Buy button of the row that is next for hire. SetUI clears it before filling, so it stays
    /// null when all are hired: with 3 of 3, no row index equals 3.
    /// </summary>
    public Button? nextStaffButton;
    /// <summary>
    /// Set by the press on an upgrade line and read by Unlock, or by GetPrize once the ad pays out,
    /// so it carries the choice across the ad.
    /// </summary>
    public StaffDeskController.UpgradeType selected;
    public FeedbackPlayer uiOpenFeedbacks = new("uiOpenFeedbacks");

    public static readonly Color DotOn = UpgradeRowView.DotOn;
    public static readonly Color DotOff = UpgradeRowView.DotOff;
    private static readonly Color Faded = Color.white.WithAlpha(0.7f);

    private LevelController? Level => Context.Level;
    private Models.ZoneData? Zone => Context.Data?.ZoneData;
    private BackListener? back;
    /// <summary>
    /// Made on first use because a field initialiser cannot refer to the instance method Close. One
    /// listener is kept, so Stop ends the same subscription that Start began.
    /// </summary>
    private BackListener Back => back ??= new BackListener(Close);
    private bool subscribed;

    /// <summary>
    /// Takes the tab colours from the images before any Tint call swaps them; read later, the two
    /// could come out reversed.
    /// </summary>
    protected override void Awake()
    {
        upgradeInfoGroup?.SetActive(false);
        staffInfoGroup?.SetActive(true);
        buttonActiveColor = staffTab?.GetComponent<Image>()?.color ?? buttonActiveColor;
        buttonPassiveColor = upgradeTab?.GetComponent<Image>()?.color ?? buttonPassiveColor;
        // The template is among these children and goes dark with them, which is why SetUI
        // activates each row it has filled.
        if (itemInstance?.transform.parent is { } rows)
            foreach (var c in rows.Children) c.gameObject.SetActive(false);
        closeButton?.onClick.AddListener(Close);
        closeButton2?.onClick.AddListener(Close);
        staffTab?.GetComponent<Button>()?.onClick.AddListener(OpenStaffUI);
        upgradeTab?.GetComponent<Button>()?.onClick.AddListener(OpenUpgradeUI);
    }

    protected override void Start() => Subscribe();

    /// <summary>
    /// Start may run before the context has a level, so SetUI tries again at each opening. The flag
    /// keeps the handler from being added twice, which would double the work on every payment.
    /// </summary>
    private void Subscribe()
    {
        if (subscribed || Level is not { } level) return;
        subscribed = true;
        level.OnMoneyEarned += UpdateButtonsOnMoneyEarned;
    }

    protected override void OnDestroy()
    {
        if (subscribed && Level is { } level) level.OnMoneyEarned -= UpdateButtonsOnMoneyEarned;
        Back.Stop();
    }

    /// <summary>
    /// Fills the window for one desk. It is used both to open the window and to refresh it while
    /// open, and it does not activate the window's object itself. It ends on the hire tab in either
    /// case.
    /// </summary>
    public void SetUI(StaffDeskController staffDeskController, int totalStaffCount, int availableStaffCount, int priceForNextUnlock)
    {
        Subscribe();
        // Only the call that opens the window plays the feedback and starts listening for "back";
        // a refill while it is open skips both.
        if (!isActive)
        {
            isActive = true;
            uiOpenFeedbacks.Play();
            Back.Start();
        }
        availableStaff = availableStaffCount;
        totalStaff = totalStaffCount;
        priceForUnlock = priceForNextUnlock;
        deskController = staffDeskController;
        Tint(staffTab, buttonActiveColor);
        Tint(upgradeTab, buttonPassiveColor);
        // Upgrades are offered only once the desk has at least one worker.
        upgradeTab?.SetActive(availableStaffCount > 0);
        upgradeInfoGroup?.SetActive(false);
        staffInfoGroup?.SetActive(true);
        // Must come before the loop: SpareRow passes over rows that are still active, so without
        // this a refill would add new copies below the old rows.
        DestroyRows();
        nextStaffButton = null;
        var template = itemInstance;
        if (template?.transform.parent is { } parent)
        {
            int coins = Zone?.Coins ?? 0;
            for (int i = 0; i < totalStaffCount; i++)
            {
                var row = SpareRow(template, parent);
                var title = Find<Text>(row, "Left", "Info", "Title");
                var level = Find<Text>(row, "Left", "Info", "Level");
                var active = FindObject(row, "Right", "Active");
                var price = Find<Button>(row, "Right", "Price");
                var value = Find<Text>(row, "Right", "Price", "Value");
                var ad = Find<Button>(row, "Right", "Ad");
                var lockMark = FindObject(row, "Right", "Lock");
                var background = row.GetComponent<Image>();
                if (title is not null) title.text = "Staff " + (i + 1).ToString(CultureInfo.InvariantCulture);
                // Each row shows the face that worker has in the shop.
                if (Find<Image>(row, "Left", "Badge", "Icon") is { } portrait)
                    portrait.sprite = Sprite.Icon(Prefabs.StaffPortrait(Prefabs.StaffFace(staffDeskController?.ShopIndex ?? 0, i)));
                // Workers are hired in order, so the index alone gives the row's state. With 4
                // places and 2 hired, rows 0 and 1 are hired, row 2 is for hire and row 3 is
                // locked.
                if (i < availableStaffCount)
                {
                    if (background is not null) background.color = passiveColor;
                    active?.SetActive(true);
                    price?.gameObject.SetActive(false);
                    ad?.gameObject.SetActive(false);
                    lockMark?.SetActive(false);
                    SetTextColor(title, level, Color.white);
                    if (level is not null) level.text = "Hired";
                }
                else if (i == availableStaffCount)
                {
                    if (background is not null) background.color = activeColor;
                    active?.SetActive(false);
                    price?.gameObject.SetActive(true);
                    if (ad is not null)
                    {
                        ad.gameObject.SetActive(false);
                        ad.onClick.RemoveAllListeners();
                        ad.onClick.AddListener(HireWithAd);
                    }
                    // When the rewarded offer applies, the ad button takes the price button's
                    // place. The price button is still set up below, only hidden.
                    if (LevelController.RemoteConfigSetting.CanUnlockRewarded(UnlockType.StaffHire, ParentUnlocklable.staffIndexer, staffDeskController))
                    {
                        price?.gameObject.SetActive(false);
                        ad?.gameObject.SetActive(true);
                    }
                    lockMark?.SetActive(false);
                    SetTextColor(title, level, Color.white);
                    if (level is not null) level.text = "For hire";
                    if (value is not null) value.text = LevelController.GetMoneyStr(priceForNextUnlock);
                    nextStaffButton = price;
                    if (price is not null)
                    {
                        // Having exactly the price is enough. This is the state at filling time;
                        // UpdateButtonsOnMoneyEarned checks again as coins come in.
                        price.interactable = coins >= priceForNextUnlock;
                        price.onClick.RemoveAllListeners();
                        price.onClick.AddListener(HireWithMoney);
                    }
                }
                else
                {
                    if (background is not null) background.color = passiveColor;
                    active?.SetActive(false);
                    price?.gameObject.SetActive(false);
                    ad?.gameObject.SetActive(false);
                    lockMark?.SetActive(true);
                    SetTextColor(title, level, Faded);
                    if (level is not null) level.text = "Locked";
                }
                // Shown only when fully filled. Being active also marks the row as taken.
                row.SetActive(true);
            }
        }
        SetUpgradeUI();
        LevelController.RefreshLayoutGroupsImmediateAndRecursive(gameObject);
    }

    /// <summary>
    /// The coin path passes true, false and the ad path false, true; keep the two calls mirrored.
    /// With no desk set, nothing happens.
    /// </summary>
    private void HireWithMoney() => deskController?.HireNewStaff(true, false);

    /// <summary>
    /// Only starts the ad. The hire itself waits in HireStaffWithAd for the ad controller's
    /// GetPrize event, and with no usable ad controller the press is ignored.
    /// </summary>
    private void HireWithAd()
    {
        var ads = Level?._adController;
        if (ads is null || !ads.isActiveAndEnabled) return;
        // A second press while the ad loads must not hire twice.
        ads.GetPrize -= HireStaffWithAd;
        ads.GetPrize += HireStaffWithAd;
        ads.StartCoroutine(ads.ShowAd(AdKind.Rewarded, 0f, false));
    }

    public void HireStaffWithAd(object? sender, AdController.ReceivedDataEventArgs e)
    {
        var zone = Zone;
        var analytics = ServiceHub.Current.Analytics;
        // Logged ahead of the hire, so the coin figure is the balance before it.
        analytics.Progression("rv_hire_staff", zone?.Coins ?? 0);
        analytics.RewardedVideoCollected("Top", "hire_staff", zone?.SeatCount ?? 0);
        deskController?.HireNewStaff(false, true);
    }

    /// <summary>
    /// Fills the upgrade lines from the desk and hooks up their buttons again. It runs at opening,
    /// on the tab change and on money events, so it has to stand being repeated. Missing parts of a
    /// line are skipped.
    /// </summary>
    public void SetUpgradeUI()
    {
        var desk = deskController;
        if (desk is null) return;
        foreach (var row in upgrades)
        {
            var type = row.type;
            // Switched off before the desk is handed the button in the price query below; this
            // class never switches an upgrade button back on itself. Moved after that query, this
            // line would overwrite whatever state the desk had set.
            if (row.unlockButton is { } buy) LevelController.SetButtonInteractable(buy, false);
            if (row.detailText is not null) row.detailText.text = ClosedTags(desk.GetDetailText(type, false));
            // The text does double duty: it is the label on the button, and whether it is empty is
            // passed to the view as a flag.
            string price = desk.GetDetailText(type, true, row.unlockButton);
            if (row.unlockMoneyText is not null) row.unlockMoneyText.text = price;
            if (row.unlockButton is { } b)
            {
                // Listeners from the previous run go first; otherwise one press would buy once for
                // each refresh so far.
                b.onClick.RemoveAllListeners();
                b.onClick.AddListener(() =>
                {
                    // Has to be set before Unlock, which takes the upgrade to buy from it.
                    selected = type;
                    Unlock();
                    RequestInterstitial();
                });
            }
            if (row.watchAdButton is { } w)
            {
                w.onClick.RemoveAllListeners();
                w.onClick.AddListener(() =>
                {
                    selected = type;
                    var ads = Level?._adController;
                    if (ads is null || !ads.isActiveAndEnabled) return;
                    // Removing before adding leaves a single subscription however often the button
                    // is pressed, so one ad gives one upgrade.
                    ads.GetPrize -= GetPrize;
                    ads.GetPrize += GetPrize;
                    ads.StartCoroutine(ads.ShowAd(AdKind.Rewarded, 0f, false));
                });
            }
            UpgradeRowView.Show(row.unlockButton, row.watchAdButton, row.unlockMoneyText, row.levelText, row.levelDots,
                desk.SwapAdButton_Upgrade(type), price.Length == 0, desk.GetUpgradeLevel(type));
        }
        LevelController.RefreshLayoutGroupsImmediateAndRecursive(gameObject);
    }

    /// <summary>The detail lines leave their colour open to the end; the label wants it closed.</summary>
    internal static string ClosedTags(string text) =>
        text.Contains("<color=", StringComparison.Ordinal) && !text.Contains("</color>", StringComparison.Ordinal) ? text + "</color>" : text;

    /// <summary>
    /// Follows a coin purchase on an upgrade line. The level cannot be null at the call below,
    /// because the ad controller was reached through it.
    /// </summary>
    private void RequestInterstitial()
    {
        var level = Level;
        var ads = level?._adController;
        if (ads is null || !ads.isActiveAndEnabled) return;
        ads.StartCoroutine(ads.ShowAd(AdKind.Interstitial, level!.intersititialLatencyTimer, false));
    }

    /// <summary>
    /// Gives the enum name in lower case for event names: StackSize becomes "stacksize", so a
    /// purchase logs "staff_stacksize_upgrade". Renaming an enum member therefore renames its
    /// events.
    /// </summary>
    private static string TypeName(StaffDeskController.UpgradeType t) => t.ToString().ToLowerInvariant();

    public void Unlock()
    {
        // Logged before the desk takes payment, so the event holds the balance the player had when
        // buying.
        ServiceHub.Current.Analytics.Progression("staff_" + TypeName(selected) + "_upgrade", Zone?.Coins ?? 0);
        if (selected == StaffDeskController.UpgradeType.StackSize) UpgradeStack(false);
        else UpgradeSpeed(false);
    }

    /// <summary>
    /// Handler for an ad that has paid out, the counterpart of Unlock. It passes true so that the
    /// desk knows the upgrade was rewarded, and it relies on selected being unchanged since the
    /// press.
    /// </summary>
    public void GetPrize(object? sender, AdController.ReceivedDataEventArgs e)
    {
        var zone = Zone;
        var analytics = ServiceHub.Current.Analytics;
        analytics.Progression("rv_staff_" + TypeName(selected) + "_upgrade", zone?.Coins ?? 0);
        analytics.RewardedVideoCollected("Top", "staff_" + TypeName(selected) + "_upgrade", zone?.SeatCount ?? 0);
        if (selected == StaffDeskController.UpgradeType.StackSize) UpgradeStack(true);
        else UpgradeSpeed(true);
    }

    public void UpgradeSpeed(bool isRewarded)
    {
        deskController?.UpgradeDesk(StaffDeskController.UpgradeType.Speed, isRewarded);
        Level?.spendMoneyFeedbacks.Play();
    }

    public void UpgradeStack(bool isRewarded)
    {
        deskController?.UpgradeDesk(StaffDeskController.UpgradeType.StackSize, isRewarded);
        Level?.spendMoneyFeedbacks.Play();
    }

    /// <summary>The upgrade row of <paramref name="type"/>'s buy button, or none.</summary>
    public Button? GetButton(StaffDeskController.UpgradeType type) => upgrades.Find(u => u.type == type)?.unlockButton;

    /// <summary>
    /// Upgrade lines are refreshed in full, but of the hire rows only the one for sale is touched,
    /// since earning coins cannot change who is hired. At a price of 500 its button is off at 499
    /// coins and on at 500.
    /// </summary>
    private void UpdateButtonsOnMoneyEarned(object? sender, EventArgs e)
    {
        if (!gameObject.activeInHierarchy || deskController is null) return;
        SetUpgradeUI();
        if (nextStaffButton is not null) nextStaffButton.interactable = (Zone?.Coins ?? 0) >= priceForUnlock;
    }

    /// <summary>
    /// Reached from both close buttons and from "back". It returns early only if the window is
    /// neither open nor visible, so a second call does no harm.
    /// </summary>
    public void Close()
    {
        if (!isActive && !gameObject.activeSelf) return;
        DestroyRows();
        // The old state is kept and the flag cleared before the level is told. If that call leads
        // back into Close, the level does not hear of the same closing twice.
        bool wasActive = isActive;
        isActive = false;
        Back.Stop();
        if (wasActive) Level?.WindowClosed(this, resumesGame: true);
        deskController = null;
        gameObject.SetActive(false);
    }

    public void OpenUpgradeUI()
    {
        Tint(staffTab, buttonPassiveColor);
        Tint(upgradeTab, buttonActiveColor);
        // Shown before filling, so the layout refresh that ends SetUpgradeUI runs with this group
        // visible.
        upgradeInfoGroup?.SetActive(true);
        staffInfoGroup?.SetActive(false);
        SetUpgradeUI();
    }

    /// <summary>
    /// Fills the hire rows again from the values of the last SetUI call. The window already counts
    /// as open at that point, so the opening feedback stays silent.
    /// </summary>
    public void OpenStaffUI()
    {
        Tint(staffTab, buttonActiveColor);
        Tint(upgradeTab, buttonPassiveColor);
        DestroyRows();
        if (deskController is not null) SetUI(deskController, totalStaff, availableStaff, priceForUnlock);
        staffInfoGroup?.SetActive(true);
        upgradeInfoGroup?.SetActive(false);
    }

    /// <summary>The hire rows on show (the template excluded).</summary>
    public IEnumerable<GameObject> Rows()
    {
        // Runs lazily: the caller sees rows as they are while it steps through them. With no
        // template or container the sequence is empty.
        if (itemInstance?.transform.parent is not { } rows) yield break;
        foreach (var c in rows.Children)
            if (c.gameObject != itemInstance && c.gameObject.activeSelf) yield return c.gameObject;
    }

    // Rows are hidden, not destroyed, and filled in again at the next opening: the window opens
    // at every visit to the desk, and a row is a whole tree of objects to copy.
    private void DestroyRows()
    {
        // Puts the search in SpareRow back to the first child; without this, the rows hidden here
        // would be passed over and new ones copied.
        nextSpareRow = 0;
        if (itemInstance?.transform.parent is not { } rows) return;
        for (int i = 0; i < rows.childCount; i++)
        {
            var c = rows.GetChild(i).gameObject;
            if (c != itemInstance && c.activeSelf) c.SetActive(false);
        }
    }

    /// <summary>
    /// Index of the next child SpareRow will look at. It only moves forward between two DestroyRows
    /// calls, so one filling passes over the children once and gets no row twice.
    /// </summary>
    private int nextSpareRow;

    // What only some kinds of row set goes back to the template's, so a row filled in again reads
    // as a new copy would.
    private static void ResetRow(GameObject row, GameObject template)
    {
        if (Find<Text>(row, "Right", "Price", "Value") is { } value) value.text = Find<Text>(template, "Right", "Price", "Value")?.text ?? "";
        if (Find<Button>(row, "Right", "Price") is { } price)
        {
            price.interactable = Find<Button>(template, "Right", "Price")?.interactable ?? true;
            // A row for sale last time may be a hired or locked one now, and must not keep its
            // hire action.
            price.onClick.RemoveAllListeners();
        }
        Find<Button>(row, "Right", "Ad")?.onClick.RemoveAllListeners();
    }

    /// <summary>The next hidden row after those already taken since the rows were hidden, or a new copy of the template.</summary>
    private GameObject SpareRow(GameObject template, Transform parent)
    {
        // With the template at 0 and spare rows at 1 and 2, three calls skip 0 and return 1,
        // return 2, then copy a new row at 3 and move the index to 4.
        while (nextSpareRow < parent.childCount)
        {
            var c = parent.GetChild(nextSpareRow++).gameObject;
            if (c == template || c.activeSelf || c.IsDestroyed) continue;
            ResetRow(c, template);
            return c;
        }
        var row = Instantiate(template, parent);
        nextSpareRow = parent.childCount;
        return row;
    }

    private static void Tint(GameObject? tab, Color c)
    {
        var img = tab?.GetComponent<Image>();
        if (img is not null) img.color = c;
    }

    private static void SetTextColor(Text? a, Text? b, Color c)
    {
        if (a is not null) a.color = c;
        if (b is not null) b.color = c;
    }

    /// <summary>
    /// Follows child names down one level at a time and gives null at the first one missing. An
    /// empty path gives the root itself.
    /// </summary>
    internal static GameObject? FindObject(GameObject root, params ReadOnlySpan<string> path)
    {
        Transform? t = root.transform;
        foreach (var n in path)
        {
            t = t?.Find(n);
            if (t is null) return null;
        }
        return t?.gameObject;
    }

    /// <summary>
    /// Null if the path breaks off or if the object at its end lacks the component, so callers have
    /// to check.
    /// </summary>
    internal static T? Find<T>(GameObject root, params ReadOnlySpan<string> path) where T : Component => FindObject(root, path)?.GetComponent<T>();

}
