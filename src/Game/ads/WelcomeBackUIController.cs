using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// The welcome-back offer: money for the time away, taken plain or multiplied after a rewarded ad.
/// </summary>
public sealed class WelcomeBackUIController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public Text? prizeText;
    public Text? multiplyPrize;
    public Text? multiplierText;
    public int multiplier = 3;
    public int prize;

    public Button? claimButton;
    public Button? multiplyButton;

    private bool labelsWritten;

    private LevelController? Level => Context.Level;

    protected override void OnEnable()
    {
        // The offer is made once a launch, so the labels are written once.
        if (labelsWritten) return;
        labelsWritten = true;
        if (prizeText is not null) prizeText.text = "+" + prize.ToString(CultureInfo.InvariantCulture);
        if (multiplyPrize is not null) multiplyPrize.text = "+" + Saturating.Multiply(prize, multiplier).ToString(CultureInfo.InvariantCulture);
        if (multiplierText is not null) multiplierText.text = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
        LevelController.RefreshLayoutGroupsImmediateAndRecursive(gameObject);
    }

    /// <summary>The plain claim.</summary>
    public void Claim()
    {
        if (!gameObject.activeSelf) return;
        Pay(prize);
    }

    /// <summary>The multiplied claim: pays from the ad's reward; an ad closed early leaves the window open.</summary>
    public void MultiplyClaimWithAd()
    {
        var ads = Level?._adController;
        if (ads is null || !ads.isActiveAndEnabled || !gameObject.activeSelf) return;
        // A second press while the ad loads must not pay twice.
        ads.GetPrize -= GetPrize;
        ads.GetPrize += GetPrize;
        ads.StartCoroutine(ads.ShowAd(AdKind.Rewarded, 0f, false));
    }

    public void GetPrize(object? sender, AdController.ReceivedDataEventArgs e)
    {
        if (!gameObject.activeSelf) return;
        var zone = Context.Data?.ZoneData;
        var analytics = ServiceHub.Current.Analytics;
        analytics.Progression("rv_welcome_back", zone?.Coins ?? 0);
        analytics.RewardedVideoCollected("Top", "welcome_back", zone?.SeatCount ?? 0);
        Pay(Saturating.Multiply(prize, multiplier));
    }

    private void Pay(int amount)
    {
        var level = Level;
        if (Context.Data is { } data) data.GameData.LastPlayDate = Time.Now;
        level?.StartGame();
        level?.levelUIController?.CreateRewardMoney(amount);
        level?.playerController?.ToggleStatus(true);
        gameObject.SetActive(false);
    }

    // Esc closes the window the way players expect to lose nothing: with the plain claim.
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && Level?._adController is not { hasActiveAd: true }) Claim();
    }

    /// <summary>The money for the time away: 100 an hour up to 2400, rounded to the nearest (halves to even).</summary>
    public static int PrizeFor(TimeSpan away)
    {
        // Counted in hundredths of an hour, so whole seconds divide exactly and halves stay halves.
        double amount = Math.Min(away.Ticks / (double)(TimeSpan.TicksPerHour / 100), 2400d);
        return (int)Math.Round(amount, MidpointRounding.ToEven);
    }

    /// <summary>Builds the window (hidden) under the HUD canvas.</summary>
    public static WelcomeBackUIController Build(Transform canvas)
    {
        var window = UiKit.Stretch(canvas, "WelcomeBackUI", UiKit.Ink.WithAlpha(0.6f));
        window.raycastTarget = true;
        var go = window.gameObject;
        go.SetActive(false);
        var ui = go.AddComponent<WelcomeBackUIController>();
        var panel = UiKit.Box(window.transform, "Panel", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(560, 500), Sprite.Icon("panel"));
        UiKit.Label(panel.transform, "Title", "Welcome Back!", 42, UiKit.Ink, UiKit.Top, new Vector2(0, -44), new Vector2(480, 56), bold: true);
        UiKit.Label(panel.transform, "Subtitle", "Your shops kept earning while you were away", 22, UiKit.Ink.WithAlpha(0.7f), UiKit.Top, new Vector2(0, -96), new Vector2(500, 32));
        var note = UiKit.Icon(panel.transform, "Banknote", "banknote", UiKit.Center, new Vector2(-110, 60), 84);
        note.rectTransform!.pivot = new Vector2(0.5f);
        ui.prizeText = UiKit.Label(panel.transform, "Prize", "+0", 56, UiKit.Money, UiKit.Center, new Vector2(40, 60), new Vector2(260, 70), bold: true);
        ui.prizeText.rectTransform!.pivot = new Vector2(0.5f);

        ui.multiplyButton = UiKit.Button(panel.transform, "MultiplyButton", UiKit.Money, UiKit.Bottom, new Vector2(0, 130), new Vector2(360, 84));
        var mark = UiKit.Icon(ui.multiplyButton.transform, "Ad Mark", "play-ad", new Vector2(0, 0.5f), new Vector2(42, 0), 48);
        mark.rectTransform!.pivot = new Vector2(0.5f);
        ui.multiplyPrize = UiKit.Label(ui.multiplyButton.transform, "Amount", "+0", 34, Color.white, UiKit.Center, new Vector2(10, 12), new Vector2(220, 44), bold: true);
        ui.multiplyPrize.rectTransform!.pivot = new Vector2(0.5f);
        ui.multiplierText = UiKit.Label(ui.multiplyButton.transform, "Multiplier", "x3", 24, Color.FromHex("#FFD166"), UiKit.Center, new Vector2(10, -20), new Vector2(220, 30), bold: true);
        ui.multiplierText.rectTransform!.pivot = new Vector2(0.5f);

        ui.claimButton = UiKit.Button(panel.transform, "ClaimButton", UiKit.Ink.WithAlpha(0.55f), UiKit.Bottom, new Vector2(0, 36), new Vector2(240, 64), "Claim");
        ui.claimButton.onClick.AddListener(ui.Claim);
        ui.multiplyButton.onClick.AddListener(ui.MultiplyClaimWithAd);
        return ui;
    }
}
