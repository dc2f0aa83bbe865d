using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

// The booster's look on the HUD: its builder lives beside the controller that drives it.
public sealed partial class BoostController
{
    /// <summary>Seconds one purchase runs.</summary>
    public const float HoverboardDuration = 60f;
    public const float PushcartDuration = 60f;

    private sealed record Kind(BoostType Type, string Name, string Icon, string Title, string Pitch, string GuideText, string GuideId, float Duration, string Hex, float Y);

    private static readonly Kind[] Kinds =
    [
        new(BoostType.Hoverboard, "Hoverboard Booster", "hoverboard", "Hoverboard", "Ride twice as fast for 60 seconds.",
            "A hoverboard is waiting for you in the shop! Step on it to ride around twice as fast.",
            "5d0a9c41-7e2b-4f63-8a15-3c9e6b2d7f08", HoverboardDuration, "#8E44AD", -205),
        new(BoostType.Pushcart, "Pushcart Booster", "pushcart", "Pushcart", "Carry up to 40 products for 60 seconds.",
            "A pushcart is waiting for you in the shop! Push it to carry up to 40 products at once.",
            "b7e3f2a8-1c4d-4a9e-96b0-8f2d5c7a3e14", PushcartDuration, "#F5B041", -335),
    ];

    /// <summary>Both boosters under <paramref name="canvas"/>: the countdown buttons and their offer windows (hidden).</summary>
    /// <summary>Seats beyond two a shop that open the boosters in a zone with two shops or more.</summary>
    public const int UnlockAfterSeats = 8;

    public static void BuildBoth(Transform canvas)
    {
        foreach (var kind in Kinds) Build(canvas, kind);
    }

    private static BoostController Build(Transform canvas, Kind kind)
    {
        var holder = UIObject.Create(kind.Name, canvas);
        UiKit.Place(holder, UiKit.TopLeft, new Vector2(70, kind.Y), new Vector2(100, 100), new Vector2(0.5f));
        var boost = holder.AddComponent<BoostController>();
        boost.boostType = kind.Type;
        boost.duration = kind.Duration;
        // Boosters show a zone's players what they are before its helicopter: with the default ten
        // seats over two a shop, the first zone flew on with its pick-ups still hidden.
        boost.unlockAfterXSeats = UnlockAfterSeats;

        // The countdown button: a round badge with the kind's icon and the time left under it.
        var badge = UiKit.Box(holder.transform, "Button", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(92, 92), Sprite.Icon("circle"));
        badge.rectTransform!.pivot = new Vector2(0.5f);
        badge.raycastTarget = true;
        boost.button = badge.gameObject.AddComponent<Button>();
        boost.button.targetGraphic = badge;
        boost.buttonImage = badge;
        boost.buttonIdleSprite = Sprite.Icon("circle");
        boost.buttonInUseSprite = Sprite.Icon("circle");
        var icon = UiKit.Icon(badge.transform, "Icon", kind.Icon, UiKit.Center, new Vector2(0, 8), 64);
        icon.rectTransform!.pivot = new Vector2(0.5f);
        var pill = UiKit.Box(badge.transform, "Time Pill", UiKit.Ink.WithAlpha(0.8f), UiKit.Bottom, new Vector2(0, -10), new Vector2(76, 32), Sprite.Icon("rounded"));
        pill.rectTransform!.pivot = new Vector2(0.5f);
        var time = UiKit.Label(pill.transform, "Time", "", 24, Color.white, UiKit.Center, Vector2.Zero, new Vector2(76, 32), bold: true);
        time.rectTransform!.pivot = new Vector2(0.5f);
        boost.remaininTimeText = time;
        badge.gameObject.SetActive(false);

        // The icon that flies from the player to the button after a purchase.
        var flyer = UiKit.Icon(holder.transform, "Flying Icon", kind.Icon, UiKit.Center, Vector2.Zero, 64);
        flyer.rectTransform!.pivot = new Vector2(0.5f);
        flyer.gameObject.SetActive(false);
        boost.iconForCanvas = flyer;

        BuildOffer(canvas, boost, kind);

        var guide = holder.AddComponent<GuidanceItemController>();
        guide.objectId = kind.GuideId;
        guide.guides.Add(new GuidanceItemController.Guide { RunOneTime = true, Description = kind.GuideText });
        boost.guidanceItemController = guide;
        return boost;
    }

    private static void BuildOffer(Transform canvas, BoostController boost, Kind kind)
    {
        var window = UiKit.Stretch(canvas, kind.Title + " Offer", UiKit.Ink.WithAlpha(0.6f));
        window.raycastTarget = true;
        // A click beside the panel closes the offer too.
        boost.closeButton2 = window.gameObject.AddComponent<Button>();
        boost.closeButton2.targetGraphic = window;
        boost.closeButton2.transition = Selectable.Transition.None;
        var panel = UiKit.Box(window.transform, "Panel", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(540, 480), Sprite.Icon("panel"));
        panel.raycastTarget = true;
        UiKit.Label(panel.transform, "Title", kind.Title, 42, UiKit.Ink, UiKit.Top, new Vector2(0, -46), new Vector2(440, 56), bold: true);
        var art = UiKit.Icon(panel.transform, "Art", kind.Icon, UiKit.Center, new Vector2(0, 60), 150);
        art.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(panel.transform, "Pitch", kind.Pitch, 26, UiKit.Ink, UiKit.Center, new Vector2(0, -50), new Vector2(470, 40));

        boost.buyWithMoneyButton = PriceButton(panel.transform, "BuyWithMoney", UiKit.Money, new Vector2(-125, 46), "0", "banknote");
        boost.buyWithAdButton = PriceButton(panel.transform, "BuyWithAd", UiKit.Diamond, new Vector2(125, 46), "Free", "play-ad");
        boost.closeButton = UiKit.Button(panel.transform, "CloseButton", UiKit.Accent, UiKit.TopRight, new Vector2(-12, -12), new Vector2(56, 56), "X", 32);
        window.gameObject.SetActive(false);
        boost.popUp = window.gameObject;
    }

    // The label comes first, so it is the button's first text.
    private static Button PriceButton(Transform parent, string name, Color color, Vector2 at, string text, string icon)
    {
        var button = UiKit.Button(parent, name, color, UiKit.Bottom, at, new Vector2(220, 76));
        UiKit.Label(button.transform, "Text", text, 32, Color.white, UiKit.Center, new Vector2(24, 0), new Vector2(150, 70), bold: true);
        var mark = UiKit.Icon(button.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(40, 0), 46);
        mark.rectTransform!.pivot = new Vector2(0.5f);
        return button;
    }
}
