/*
 * Lets the player choose a model variant for a pay-zone and unlocks the zone with it. SetUI both
 * opens the window and refreshes it: it creates or reuses the cards, picks a first variant, fills
 * the buy button and runs the guide. CardTap changes selectedObject and calls SetUI again;
 * Purchase then unlocks at once for money or diamonds, or starts an ad and leaves the unlocking to
 * GetPrize. Close puts the cards, variants and cameras back and resets the selection, so the next
 * SetUI starts afresh.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// The variant window of a locked decoratable pay-zone: one card per model variant, a tap previews
/// it in place, the buy button unlocks the pay-zone with it (money, diamonds or a rewarded ad).
/// </summary>
public sealed partial class DecorationUiV2Contoller : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public Button? closeButton;
    public Button? closeButton2;
    public GameObject? itemInstance;
    public Sprite? moneyIcon;
    public Sprite? diamondIcon;
    public Sprite? rewardIcon;
    public Button? buyButton;
    /// <summary>The buy button's currency mark and price label.</summary>
    public Image? buyIcon;
    public Text? buyText;
    public ButtonPulse? buyButtonAnimation;
    public Color activeColor = Color.FromHex("#FFD166");
    public Color passiveColor = Color.white;
    public float animDuration = 0.2f;
    public GameObject? handForCards;
    public GameObject? handForButton;
    public ObjectPresetController? selectedObject;
    public UnlockableController? selectedUnlockable;
    /// <summary>
    /// True once this opening has its first variant, so the refresh after a card tap does not
    /// replace the player's choice. Close clears it.
    /// </summary>
    public bool firstSet;
    public VoidEvent OnShow = new();
    public VoidEvent OnHide = new();
    /// <summary>
    /// The pending restart of the buy button's pulse; kept so that a newer tap or refresh can
    /// cancel it.
    /// </summary>
    public Coroutine? buttonAnimCoroutine;
    /// <summary>
    /// The punch of the last tapped card; while it is active, SetUI keeps the buy button's pulse
    /// off.
    /// </summary>
    public Tweener? buttonTweener;
    /// <summary>
    /// Set by a card tap and left set by Close, so reopening the window during the guide goes
    /// straight to the buy button step.
    /// </summary>
    public bool onBoardingStepOneCompleted;

    /// <summary>Cards start after the holder's three fixed children.</summary>
    public const int FixedChildren = 3;

    private Coroutine? handCoroutine;
    /// <summary>
    /// True while GetPrize is attached to the ad controller, so the handler is added once and one
    /// reward runs it once.
    /// </summary>
    private bool prizeSubscribed;

    private LevelController? Level => Context.Level;
    private Models.GameData? Game => Context.Data?.GameData;
    private int Coins => Context.Data?.ZoneData.Coins ?? 0;
    private int Diamonds => Context.Data?.ZoneData.Diamonds ?? 0;

    public Transform? CardHolder => itemInstance?.transform.parent;

    /// <summary>The card of variant <paramref name="i"/>, or null.</summary>
    public GameObject? Card(int i)
    {
        var h = CardHolder;
        // Variant 2 is child 5; a holder with only five children (0 to 4) gives null, which makes
        // SetUI create the card.
        return h is not null && i + FixedChildren < h.childCount ? h.GetChild(i + FixedChildren).gameObject : null;
    }

    private Button? wiredClose, wiredClose2;

    // However the window was built, it closes itself and keeps its fixed children hidden: on
    // creation, when first shown (a build that woke it before its fields were set) and on its first frame.
    protected override void Awake() => Prepare(hideAll: true);

    protected override void OnEnable() => Prepare(hideAll: false);

    protected override void Start() => Prepare(hideAll: false);

    /// <summary>
    /// Only Awake passes true, which hides whatever the holder contains. The wired fields keep
    /// repeated runs from adding a second Close to the same button.
    /// </summary>
    private void Prepare(bool hideAll)
    {
        if (closeButton is not null && !ReferenceEquals(wiredClose, closeButton))
        {
            closeButton.onClick.AddListener(() => Close(true));
            wiredClose = closeButton;
        }
        if (closeButton2 is not null && !ReferenceEquals(wiredClose2, closeButton2))
        {
            closeButton2.onClick.AddListener(() => Close(true));
            wiredClose2 = closeButton2;
        }
        var holder = CardHolder;
        if (holder is null) return;
        // Later on, children past the fixed ones are cards on show.
        int n = hideAll ? holder.childCount : Math.Min(FixedChildren, holder.childCount);
        for (int i = 0; i < n; i++) holder.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>
    /// Each object in the decoration list must carry an ObjectPresetController: a missing one
    /// becomes a null entry, and SetUI reads every entry. The order of the list is the order of the
    /// cards.
    /// </summary>
    public static List<ObjectPresetController> Variants(UnlockableController u) =>
        u.GetDecorationList().Select(g => g.GetComponent<ObjectPresetController>()!).ToList();

    /// <summary>
    /// Pass destroyed as true for an opening that needs new cards and a growing buy button, and
    /// false to refresh what is on show, as CardTap does.
    /// </summary>
    public void SetUI(UnlockableController unlockable, bool destroyed)
    {
        handForCards?.SetActive(false);
        handForButton?.SetActive(false);
        // Read before the window is activated below, as it decides whether existing cards may be
        // reused.
        bool wasActive = gameObject.activeSelf;
        var variants = Variants(unlockable);
        // Leaves before the camera, the window or the selection is touched, so the player is not
        // locked into an empty window.
        if (variants.Count == 0)
        {
            Log.Warning($"Pay-zone '{unlockable.name}' is decoratable but has no variants; no window");
            return;
        }

        if (unlockable.closeUpCam is { } cam)
        {
            cam.Priority = (CameraBrain.Active?.Priority ?? 0) + 1;
            cam.gameObject.SetActive(true);
        }
        gameObject.SetActive(true);
        selectedUnlockable = unlockable;

        // The first variant unlocked by an ad, or -1 when there is none; it decides which card is
        // selected on opening.
        int r = variants.FindIndex(v => v.unlockWithReward);
        var first = variants[0];
        // Only the first variant is considered, and only the shortfall is passed on: a price of
        // 500 with 120 coins gives 380. It runs before the buy button compares the balance with
        // the price.
        if (first.increaseCoin && first.price > Coins) Level?.ReachMoney(Saturating.Subtract(first.price, Coins), false);

        var holder = CardHolder;
        for (int i = 0; i < variants.Count && holder is not null && itemInstance is not null; i++)
        {
            var v = variants[i];
            // A fresh opening ignores children already in the holder, since cards removed by Close
            // may still be waiting there to be destroyed.
            var card = (!destroyed || wasActive) ? Card(i) : null;
            if (card is null)
            {
                card = Instantiate(itemInstance, holder);
                card.transform.localScale = Vector3.Zero;
                // Cards grow in one by one: at 0.2 the first starts after 0.2 seconds, the third
                // after 0.6.
                card.transform.TweenScale(1f, 0.3f).SetDelay(animDuration * (i + 1)).SetEase(Ease.OutBack);
            }
            var image = card.GetComponent<Image>();
            // Every card goes back to passive first; the selected one is coloured again further
            // down, so the previous choice loses its highlight.
            if (image is not null) image.color = passiveColor;
            if (buyButtonAnimation is not null) buyButtonAnimation.enabled = !(buttonTweener?.IsActive() ?? false);

            // The ad variant is preferred as the first choice; without one it is the first card.
            // This happens before the highlight below, so the chosen card is coloured in the same
            // pass.
            if (!firstSet)
            {
                if (r < 0 && i == 0)
                {
                    selectedObject = v;
                    v.StartPreview(this, true, animDuration * 1.5f);
                    firstSet = true;
                }
                else if (i == r)
                {
                    selectedObject = v;
                    // Half an animDuration more than the delay of the same card: for r = 2 it is
                    // 0.2 * 3.5 = 0.7 against 0.6. The branch above gives 0.3 against 0.2.
                    v.StartPreview(this, true, animDuration * (r + 1.5f));
                    firstSet = true;
                }
            }
            if (v == selectedObject && image is not null) image.color = activeColor;

            var product = card.transform.Find("ProductIcon")?.gameObject.GetComponent<Image>();
            if (product is not null)
            {
                product.sprite = v.Icon;
                // Tinted with the model's material colour, or white when the variant has no mesh
                // renderer.
                product.color = ModelColor(v);
            }
            var button = card.GetComponent<Button>();
            if (button is not null)
            {
                // Cards are reused on refresh, so the old handler must go or one tap would run
                // CardTap several times.
                button.onClick.RemoveAllListeners();
                var tapped = v;
                var tappedCard = card;
                button.onClick.AddListener(() => CardTap(tapped, tappedCard));
            }
            var priceIcon = card.transform.Find("Buttons")?.Find("Icon")?.gameObject.GetComponent<Image>();
            var priceText = card.transform.Find("Buttons")?.Find("Price")?.gameObject.GetComponent<Text>();
            var badge = card.transform.Find("PremiumBadge")?.gameObject;
            // The ad flag wins over the currency: such a variant shows as free whatever its price
            // and currencyType hold.
            if (v.unlockWithReward)
            {
                if (priceIcon is not null) priceIcon.sprite = rewardIcon;
                if (priceText is not null) priceText.text = "FREE";
                badge?.SetActive(true);
            }
            else
            {
                if (priceIcon is not null) priceIcon.sprite = v.currencyType == ObjectPresetController.CurrencyType.Diamond ? diamondIcon : moneyIcon;
                if (priceText is not null) priceText.text = LevelController.GetMoneyStr(v.price);
                badge?.SetActive(false);
            }
            // Needed for new cards, because the template they are copied from is kept hidden.
            card.SetActive(true);
        }

        if (buyButton is not null)
        {
            if (destroyed)
            {
                buyButton.transform.localScale = Vector3.Zero;
                // Starts just before the last card has finished growing: three variants give 0.2 *
                // 3.8 = 0.76 seconds, while the third card runs from 0.6 to 0.9.
                buyButton.transform.TweenScale(1f, 0.3f).SetDelay(animDuration * (variants.Count + 0.8f)).SetEase(Ease.OutBack);
            }
            FillBuyButton();
        }
        // Must follow FillBuyButton, which sets the button by balance alone; the guide then
        // overrides that while it is running.
        Guide();
        if (buyButton is not null)
        {
            if (buttonAnimCoroutine is not null) StopCoroutine(buttonAnimCoroutine);
            buttonAnimCoroutine = null;
            // Reads the state left by FillBuyButton and Guide, so a disabled button does not
            // pulse. The wait of 0.32 seconds just outlasts the 0.3 second punch from a card tap.
            if (buyButton.interactable) buttonAnimCoroutine = StartCoroutine(EnableButtonAnimation(0.32f));
            else if (buyButtonAnimation is not null) buyButtonAnimation.enabled = false;
        }
        OnShow.Invoke();
        Level?.playerController?.ToggleStatus(false);
        LevelController.RefreshLayoutGroupsImmediateAndRecursive(gameObject);
    }

    /// <summary>
    /// Sets the label, icon and state from selectedObject. The button is enabled first and disabled
    /// again only when the balance is below the price, so a state from the previous variant does
    /// not linger.
    /// </summary>
    private void FillBuyButton()
    {
        if (buyButton is null) return;
        var icon = buyIcon;
        var text = buyText;
        var v = selectedObject;
        if (text is not null) text.text = v is null ? "" : LevelController.GetMoneyStr(v.price);
        LevelController.SetButtonInteractable(buyButton, true);
        if (v is not null)
        {
            if (v.unlockWithReward)
            {
                if (icon is not null) icon.sprite = rewardIcon;
                if (text is not null) text.text = "FREE";
            }
            else if (v.currencyType == ObjectPresetController.CurrencyType.Diamond)
            {
                if (icon is not null) icon.sprite = diamondIcon;
                if (Diamonds < v.price) LevelController.SetButtonUninteractable(buyButton, true);
            }
            else
            {
                if (icon is not null) icon.sprite = moneyIcon;
                if (Coins < v.price) LevelController.SetButtonUninteractable(buyButton, true);
            }
        }
        // Runs on every refresh, so the handlers are cleared to keep one press from purchasing
        // several times.
        buyButton.onClick.RemoveAllListeners();
        buyButton.onClick.AddListener(Purchase);
    }

    // The first opening ever walks the player through: tap a card, then the buy button.
    private void Guide()
    {
        var game = Game;
        if (game is not null && !game.DecorationOnboardCompleted)
        {
            // The window cannot be closed with these buttons until Purchase marks the guide as
            // completed.
            if (closeButton is not null) closeButton.interactable = false;
            if (closeButton2 is not null) closeButton2.interactable = false;
            if (!onBoardingStepOneCompleted)
            {
                // A refresh may come while the hand is still waiting, so the old wait is stopped
                // before a new one starts.
                if (handCoroutine is not null) StopCoroutine(handCoroutine);
                handCoroutine = StartCoroutine(ShowCardHand());
                // Disabled even when the player has enough money, so that a card is tapped first.
                if (buyButton is not null) LevelController.SetButtonUninteractable(buyButton, true);
            }
            else
            {
                handForCards?.SetActive(false);
                handForButton?.SetActive(true);
                if (buyButton is not null) LevelController.SetButtonInteractable(buyButton, true);
            }
            return;
        }
        // Reached once the guide is completed, or when there is no game data; it undoes the block
        // set above on an earlier opening.
        if (closeButton is { interactable: false }) closeButton.interactable = true;
        if (closeButton2 is { interactable: false }) closeButton2.interactable = true;
    }

    private IEnumerator<Wait> ShowCardHand()
    {
        yield return Wait.Seconds(1f);
        handCoroutine = null;
        // Checked again after the wait, so the hand does not appear once a card has been tapped.
        if (!onBoardingStepOneCompleted) handForCards?.SetActive(true);
    }

    private IEnumerator<Wait> EnableButtonAnimation(float delay)
    {
        yield return Wait.Seconds(delay);
        buttonAnimCoroutine = null;
        if (buyButtonAnimation is not null) buyButtonAnimation.enabled = true;
    }

    public void CardTap(ObjectPresetController v, GameObject card)
    {
        // Close and a finished purchase may have cleared the pay-zone, and then there is nothing
        // to refresh.
        if (selectedUnlockable is null) return;
        // Set before the SetUI call at the end, so that Guide already moves on to the buy button.
        onBoardingStepOneCompleted = true;
        if (handCoroutine is not null) StopCoroutine(handCoroutine);
        handCoroutine = null;
        Level?.decorationUiButtonFeedbacks.Play();
        selectedObject = v;
        if (buyButton is not null)
        {
            var icon = buyIcon;
            var text = buyText;
            if (icon is not null) icon.sprite = v.currencyType == ObjectPresetController.CurrencyType.Diamond ? diamondIcon : moneyIcon;
            // Provisional for an ad variant: FillBuyButton, reached through SetUI below, replaces
            // the price with FREE and sets the matching icon.
            if (text is not null) text.text = LevelController.GetMoneyStr(v.price);
        }
        var image = card.GetComponent<Image>();
        if (image is not null) image.color = activeColor;
        buttonTweener?.Kill();
        // A punch stopped midway leaves an odd scale, so the card returns to full size before the
        // next one starts from it.
        card.transform.localScale = Vector3.One;
        buttonTweener = card.transform.TweenPunchScale(new Vector3(0.3f), 0.3f, 10, 1f);
        v.StartPreview(this, false, 0f);
        if (buyButton is not null)
        {
            // Also stops the grow-in from the opening, which would otherwise fight with the punch
            // over the same scale.
            buyButton.transform.KillTweens();
            if (buyButtonAnimation is not null) buyButtonAnimation.enabled = false;
            buyButton.transform.localScale = Vector3.One;
            buyButton.transform.TweenPunchScale(new Vector3(0.3f), 0.3f, 10, 1f);
        }
        if (buttonAnimCoroutine is not null) StopCoroutine(buttonAnimCoroutine);
        buttonAnimCoroutine = null;
        // The refresh keeps the existing cards, moves the highlight to the new choice and
        // schedules the buy button's pulse again.
        SetUI(selectedUnlockable, false);
    }

    public void Purchase()
    {
        var u = selectedUnlockable;
        var v = selectedObject;
        if (u is null || v is null) return;
        // The guide enables the button whatever the balance; a variant the player cannot pay for
        // is still not handed over.
        if (!v.unlockWithReward && (v.currencyType == ObjectPresetController.CurrencyType.Diamond ? Diamonds : Coins) < v.price)
        {
            Level?.wrongButtonClickFeedbacks.Play();
            return;
        }
        // Set only after the balance check, so a refused purchase leaves the guide running.
        if (Game is { } game) game.DecorationOnboardCompleted = true;
        handForButton?.SetActive(false);
        // The zone learns its model before either way of unlocking; GetPrize relies on this and
        // does not set it again.
        u.SetSelectedModel(v.gameObject);
        if (v.unlockWithReward)
        {
            var ads = Level?._adController;
            if (ads is null || !ads.isActiveAndEnabled)
            {
                Log.Warning($"Variant window: there is no ad controller to ask for '{v.name}'");
                return;
            }
            // One ad at a time: a second press while it is on its way asks for no other.
            if (prizeSubscribed && ads.hasActiveAd) return;
            // A handler may remain from an earlier request whose ad is no longer active; then a
            // new ad is asked for without adding a second one.
            if (!prizeSubscribed) ads.GetPrize += GetPrize;
            prizeSubscribed = true;
            ads.StartCoroutine(ads.ShowAd(AdKind.Rewarded, 0f, false));
            // The window stays open and selectedUnlockable stays set, because GetPrize needs the
            // pay-zone when the reward arrives.
            return;
        }
        // Close hides the variants and shows unlockObject, so it runs before Unlock, which then
        // has the last word on the zone. Passing false keeps selectedUnlockable until the line
        // after Unlock.
        Close(false);
        u.Unlock(false, true);
        selectedUnlockable = null;
        Level?.spendMoneyFeedbacks.Play();
    }

    /// <summary>
    /// Finishes what Purchase began for an ad variant. It unsubscribes first, so a later reward
    /// does not unlock again, and does nothing more when no pay-zone is selected.
    /// </summary>
    public void GetPrize(object? sender, AdController.ReceivedDataEventArgs e)
    {
        Unsubscribe();
        var u = selectedUnlockable;
        if (u is null) return;
        Close(false);
        Level?.spendMoneyFeedbacks.Play();
        var zone = Context.Data?.ZoneData;
        // Lowercased without regard to the device's language, so the event names are the same
        // everywhere.
        var kind = u.GetUnlockType().ToString().ToLowerInvariant();
        var analytics = ServiceHub.Current.Analytics;
        analytics.Progression("rv_unlock_" + kind, zone?.Coins ?? 0);
        analytics.RewardedVideoCollected("Top", "unlock_" + kind, zone?.SeatCount ?? 0);
        u.Unlock(false, false);
        selectedUnlockable = null;
    }

    private void Unsubscribe()
    {
        // Calling this without a subscription does nothing. If the ad controller is gone, only the
        // flag is cleared.
        if (!prizeSubscribed) return;
        prizeSubscribed = false;
        var ads = Level?._adController;
        if (ads is not null) ads.GetPrize -= GetPrize;
    }

    /// <summary>
    /// The close buttons pass true to give up the pay-zone and any awaited reward; both purchase
    /// paths pass false and clear the zone themselves after unlocking it.
    /// </summary>
    public void Close(bool setToNull)
    {
        // A reward still owed to this window would otherwise unlock the pay-zone later, unasked.
        if (setToNull) Unsubscribe();
        ObjectPresetController.StopRunningPreview();
        if (handCoroutine is not null) StopCoroutine(handCoroutine);
        handCoroutine = null;
        // Only active children are destroyed. Prepare keeps the three fixed ones inactive, which
        // is what spares the card template; a fixed child left active would be lost here.
        var holder = CardHolder;
        if (holder is not null)
            foreach (var child in holder.Children.ToList())
                if (child.gameObject.activeSelf)
                {
                    child.gameObject.SetActive(false);
                    Destroy(child.gameObject);
                }
        // Raised before the selection is cleared, so listeners can still read selectedObject and
        // selectedUnlockable.
        OnHide.Invoke();
        Level?.playerController?.ToggleStatus(true);
        var u = selectedUnlockable;
        if (u is not null)
        {
            // A preview may have left a variant visible; they are all hidden and the zone's locked
            // look comes back.
            foreach (var v in u.GetDecorationList()) v.SetActive(false);
            u.unlockObject?.SetActive(true);
        }
        gameObject.SetActive(false);
        selectedObject = null;
        firstSet = false;
        // SetUI may have raised the close-up camera, so the main one goes above the active one
        // before the close-up is switched off.
        if (Level?.mainCam is { } main) main.Priority = (CameraBrain.Active?.Priority ?? 0) + 1;
        u?.closeUpCam?.gameObject.SetActive(false);
        if (setToNull) selectedUnlockable = null;
    }

    /// <summary>The colour of the variant's first mesh, so a card shows what it offers.</summary>
    private static Color ModelColor(ObjectPresetController v) =>
        v.GetComponentInChildren<MeshRenderer>(true)?.material.color ?? Color.white;
}
