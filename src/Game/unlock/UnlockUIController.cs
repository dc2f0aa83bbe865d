/*
 * Runs a modal purchase window for one pay-zone at a time. Build creates it hidden, and ShowUI
 * fills it, binds the zone and switches the player off. While the price is out of reach, Update
 * polls the balance and arms the buy button once the coins suffice. Buy and Close each hide the
 * window and switch the player back on, so any new way out must do both too.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The buy window of pay-zones bought by button rather than by standing on them.</summary>
public sealed class UnlockUIController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public Button? buyButton;
    /// <summary>The buy button's price label.</summary>
    public Text? buyText;
    public Button? closeButton;
    public Text? titleText;
    public Text? descriptionText;
    public Image? imageSlot;
    public UnlockableController? unlockableController;

    /// <summary>
    /// True once Buy is attached for the current ShowUI call. It tracks the listener, not whether
    /// the button can be pressed.
    /// </summary>
    private bool buyArmed;

    /// <summary>
    /// Missing game data counts as 0 coins, so only a zone priced at 0 or less is affordable then.
    /// </summary>
    private int Coins => Context.Data?.ZoneData.Coins ?? 0;

    protected override void Start() => closeButton?.onClick.AddListener(Close);

    public void Close()
    {
        gameObject.SetActive(false);
        Context.Level?.playerController?.ToggleStatus(true);
    }

    public void ShowUI(UnlockableController u, Sprite? icon, string description, string title)
    {
        unlockableController = u;
        if (titleText is not null) titleText.text = title;
        if (descriptionText is not null) descriptionText.text = description;
        if (imageSlot is not null) imageSlot.sprite = icon;
        if (buyButton is not null)
        {
            if (buyText is not null) buyText.text = LevelController.GetMoneyStr(u.unlockPrice);
            // Drops the Buy listener left by the previous showing; clearing the flag with it lets
            // ArmBuy attach exactly one again.
            buyButton.onClick.RemoveAllListeners();
            buyArmed = false;
            if (Coins < u.unlockPrice) LevelController.SetButtonUninteractable(buyButton, false);
            else ArmBuy();
        }
        gameObject.SetActive(true);
        LevelController.RefreshLayoutGroupsImmediateAndRecursive(gameObject);
        Context.Level?.playerController?.ToggleStatus(false);
    }

    private void ArmBuy()
    {
        if (buyButton is null) return;
        LevelController.SetButtonInteractable(buyButton, false);
        // With a price of 100, a balance falling to 80 makes Buy disable the button but keep its
        // listener. Back at 100, ArmBuy only re-enables it, so one press still runs Buy once.
        if (!buyArmed) buyButton.onClick.AddListener(Buy);
        buyArmed = true;
    }

    protected override void Update()
    {
        var u = unlockableController;
        // An enabled button needs no polling; a later drop in coins is caught in Buy when it is
        // pressed.
        if (buyButton is null || u is null || buyButton.interactable) return;
        if (Coins >= u.unlockPrice) ArmBuy();
    }

    private void Buy()
    {
        var u = unlockableController;
        var level = Context.Level;
        if (u is null || level is null) return;
        // The balance may have dropped since the button was armed; never unlock for free.
        if (Coins < u.unlockPrice)
        {
            if (buyButton is not null) LevelController.SetButtonUninteractable(buyButton, false);
            return;
        }
        level.playerController?.ToggleStatus(true);
        // Read before Unlock runs, so the charge equals the amount just checked even if unlocking
        // alters the zone's price.
        int price = u.unlockPrice;
        u.Unlock(false, true);
        level.SpendMoney(price);
        gameObject.SetActive(false);
    }

    /// <summary>Builds the window (hidden) under <paramref name="canvas"/>.</summary>
    public static UnlockUIController Build(Transform canvas)
    {
        var window = UiKit.Stretch(canvas, "UnlockUI", UiKit.Ink.WithAlpha(0.6f));
        var ui = window.gameObject.AddComponent<UnlockUIController>();
        var panel = UiKit.Box(window.transform, "Panel", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(560, 520));
        ui.titleText = UiKit.Label(panel.transform, "Title", "", 40, UiKit.Ink, UiKit.Top, new Vector2(0, -48), new Vector2(480, 56), bold: true);
        ui.imageSlot = UiKit.Box(panel.transform, "Image", Color.white, UiKit.Center, new Vector2(0, 60), new Vector2(180, 180));
        ui.descriptionText = UiKit.Label(panel.transform, "Description", "", 24, UiKit.Ink, UiKit.Center, new Vector2(0, -70), new Vector2(480, 80));
        ui.buyButton = UiKit.Button(panel.transform, "BuyButton", UiKit.Money, UiKit.Bottom, new Vector2(0, 70), new Vector2(260, 72), "0", shape: null);
        // Takes the label made with the button, whose "0" ShowUI replaces with the formatted
        // price.
        ui.buyText = UiKit.LabelOf(ui.buyButton);
        UiKit.Icon(ui.buyButton.transform, "Icon", "banknote", new Vector2(0, 0.5f), new Vector2(34, 0), 40);
        ui.closeButton = UiKit.Button(panel.transform, "CloseButton", UiKit.Accent, UiKit.TopRight, new Vector2(-10, -10), new Vector2(56, 56), "X", shape: null);
        window.gameObject.SetActive(false);
        return ui;
    }
}
