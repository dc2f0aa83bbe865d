using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// The money box window: the prize, a claim button (free for the zone's first box, a rewarded ad
/// for every later one) and a close button that turns the box down.
/// </summary>
public sealed class MoneyBoxUiController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public Text? prizeText;
    /// <summary>Its first child is the rewarded-ad mark.</summary>
    public Button? claimButton;
    public Button? closeButton;
    public FeedbackPlayer uiOpenFeedbacks = new("uiOpenFeedbacks");
    public int prize;
    public MoneyBoxController? moneyBox;

    private LevelController? Level => Context.Level;
    private Models.ZoneData? Zone => Context.Data?.ZoneData;

    /// <summary>Fills the window for <paramref name="box"/> and arms both buttons.</summary>
    public void SetUI(int prize, MoneyBoxController box)
    {
        uiOpenFeedbacks.Play();
        bool rewarded = (Zone?.MoneyBoxIndex ?? 0) > 0;
        if (claimButton is not null && claimButton.transform.childCount > 0)
            claimButton.transform.GetChild(0).gameObject.SetActive(rewarded);
        moneyBox = box;
        this.prize = prize;
        if (prizeText is not null) prizeText.text = "+" + prize.ToString(CultureInfo.InvariantCulture);
        if (claimButton is not null)
        {
            claimButton.onClick.RemoveAllListeners();
            claimButton.onClick.AddListener(Claim);
        }
        if (closeButton is not null)
        {
            closeButton.onClick.RemoveAllListeners();
            closeButton.onClick.AddListener(Close);
        }
    }

    /// <summary>The claim button: the first box of a zone pays at once, later ones after a rewarded ad.</summary>
    public void Claim()
    {
        var zone = Zone;
        if (zone is null || moneyBox is null) return;
        if (zone.MoneyBoxIndex == 0)
        {
            ServiceHub.Current.Analytics.Progression("money_box", zone.Coins);
            zone.MoneyBoxIndex += 1;
            Pay();
            return;
        }
        var ads = Level?._adController;
        if (ads is null || !ads.isActiveAndEnabled)
        {
            Log.Warning("Money box: there is no ad controller to ask for the rewarded ad");
            return;
        }
        // A second press while the ad loads must not pay twice.
        ads.GetPrize -= RewardHandler;
        ads.GetPrize += RewardHandler;
        ads.StartCoroutine(ads.ShowAd(AdKind.Rewarded, 0f, false));
    }

    private void RewardHandler(object? sender, AdController.ReceivedDataEventArgs e)
    {
        var zone = Zone;
        if (zone is null || moneyBox is null) return;
        var analytics = ServiceHub.Current.Analytics;
        analytics.Progression("rv_money_box", zone.Coins);
        analytics.RewardedVideoCollected("Top", "money_box", zone.SeatCount);
        Pay();
        zone.MoneyBoxIndex += 1;
        Context.Data?.SaveZone();
    }

    private void Pay()
    {
        var level = Level;
        level?.StartGame();
        level?.playerController?.ToggleStatus(true);
        gameObject.SetActive(false);
        level?.levelUIController?.CreateRewardMoney(prize);
        var box = moneyBox;
        moneyBox = null;
        box?.DestroyBox();
    }

    // Esc works as the close button.
    protected override void Update()
    {
        if (moneyBox is not null && Input.GetKeyDown(KeyCode.Escape)) Close();
    }

    /// <summary>The close button: the box is turned down, and the next one is still worth more.</summary>
    public void Close()
    {
        gameObject.SetActive(false);
        var box = moneyBox;
        moneyBox = null;
        box?.DestroyBox();
        Level?.playerController?.ToggleStatus(true);
    }

    /// <summary>Builds the window (hidden) under the HUD canvas.</summary>
    public static MoneyBoxUiController Build(Transform canvas)
    {
        var window = UiKit.Stretch(canvas, "MoneyBoxUI", UiKit.Ink.WithAlpha(0.6f));
        window.raycastTarget = true;
        var ui = window.gameObject.AddComponent<MoneyBoxUiController>();
        var panel = UiKit.Box(window.transform, "Panel", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(520, 460), Sprite.Icon("panel"));
        UiKit.Label(panel.transform, "Title", "Money Box", 40, UiKit.Ink, UiKit.Top, new Vector2(0, -44), new Vector2(440, 56), bold: true);
        var gift = UiKit.Icon(panel.transform, "Box", "gift", UiKit.Center, new Vector2(0, 50), 150);
        gift.rectTransform!.pivot = new Vector2(0.5f);
        var prizeRow = UIObject.Create("Prize", panel.transform);
        UiKit.Place(prizeRow, UiKit.Center, new Vector2(0, -60), new Vector2(400, 60), new Vector2(0.5f));
        var note = UiKit.Icon(prizeRow.transform, "Icon", "banknote", new Vector2(0, 0.5f), new Vector2(100, 0), 52);
        note.rectTransform!.pivot = new Vector2(0.5f);
        ui.prizeText = UiKit.Label(prizeRow.transform, "Amount", "+0", 44, UiKit.Money, UiKit.Center, new Vector2(30, 0), new Vector2(300, 60), bold: true);
        ui.prizeText.rectTransform!.pivot = new Vector2(0.5f);

        ui.claimButton = UiKit.Button(panel.transform, "ClaimButton", UiKit.Money, UiKit.Bottom, new Vector2(0, 40), new Vector2(280, 76), "Claim", 32);
        // The ad mark is the claim button's first child.
        var mark = UiKit.Icon(ui.claimButton.transform, "Ad Mark", "play-ad", new Vector2(0, 0.5f), new Vector2(40, 0), 46);
        mark.rectTransform!.pivot = new Vector2(0.5f);
        mark.transform.SetSiblingIndex(0);
        mark.gameObject.SetActive(false);
        ui.closeButton = UiKit.Button(panel.transform, "CloseButton", UiKit.Accent, UiKit.TopRight, new Vector2(-12, -12), new Vector2(56, 56), "X", 32);
        window.gameObject.SetActive(false);
        return ui;
    }
}
