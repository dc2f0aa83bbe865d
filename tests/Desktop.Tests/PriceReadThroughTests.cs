/*
 * Checks the rule that makes an order bubble see-through while it covers a pad's price. The tests
 * render nothing: they build small canvases and hand PriceReadThrough made-up screen boxes. A
 * frame follows a fixed order: Begin, one Note for each drawn piece, Resolve, and then AlphaOf for
 * the result of a canvas. A last test runs the recognition rules on the game's own prefabs, which
 * ties the hand-built canvases to the real ones.
 */
using System.Numerics;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Game;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using Box = SoleStreet.Desktop.Rendering.PriceReadThrough.Box;
using UiImage = SoleStreet.Platform.UI.Image;
using UiText = SoleStreet.Platform.UI.Text;

namespace SoleStreet.Desktop.Tests;

/// <summary>An order bubble over a pad's price fades so the price reads; nothing else is touched.</summary>
public sealed class PriceReadThroughTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own engine, in place
    /// before the test body creates objects.
    /// </summary>
    private readonly Engine engine = new(new ManualClock(), 1) { ThrowOnCallbackError = true };

    private static Canvas WorldCanvas(string name, Transform? parent = null)
    {
        var canvas = UIObject.CreateCanvas(name);
        canvas.renderMode = RenderMode.WorldSpace;
        if (parent is not null) canvas.transform.SetParent(parent, false);
        return canvas;
    }

    /// <summary>
    /// A price is known by its surroundings: here a canvas "Label" under an object "Line-Fill".
    /// These names must stay in step with what PriceReadThrough.IsPriceLabel accepts.
    /// </summary>
    private static Canvas PriceCanvas()
    {
        var fill = new GameObject("Line-Fill");
        return WorldCanvas("Label", fill.transform);
    }

    // Price text at (100, 100, 80 x 30); the bubble's two pieces are given by their boxes.
    public static TheoryData<string, float, float, bool> Cases => new()
    {
        { "bubble right over the price", 110, 95, true },
        { "bubble's edge just over the price's corner", 170, 120, true },
        { "bubble well apart", 400, 300, false },
        { "bubble touching edge to edge only", 180, 100, false },
        { "bubble below the price", 100, 131, false },
    };

    /// <summary>
    /// The price spans 100 to 180 across and 100 to 130 down, and the backing is 10 x 10. At (170,
    /// 120) it covers the last corner and fades; at (180, 100) it starts exactly where the price
    /// ends, which does not count as covering.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bubble_fades_only_where_it_covers_a_price(string what, float bx, float by, bool fades)
    {
        var price = PriceCanvas();
        var priceText = UIObject.Create<UiText>("Price", price.transform);
        var bubble = WorldCanvas("Order Bubble");
        var back = UIObject.Create<UiImage>("Bubble", bubble.transform);
        var icon = UIObject.Create<UiImage>("Icon", bubble.transform);

        var fade = new PriceReadThrough();
        fade.Begin();
        fade.Note(priceText, price, new Box(100, 100, 80, 30));
        // The bubble's pieces: the icon alone never reaches the price, the backing decides.
        fade.Note(icon, bubble, new Box(bx + 300, by + 300, 10, 10));
        // One covering piece is enough to fade the whole canvas, even though the icon noted before
        // it lies clear of the price.
        fade.Note(back, bubble, new Box(bx, by, 10, 10));
        fade.Resolve();

        // Together with the next line this also proves that FadedAlpha is below 1; the next line
        // alone would still pass if it were 1.
        Assert.True((fade.AlphaOf(bubble) < 1f) == fades, what);
        Assert.Equal(fades ? PriceReadThrough.FadedAlpha : 1f, fade.AlphaOf(bubble));
        Assert.Equal(1f, fade.AlphaOf(price)); // the price itself never fades
    }

    /// <summary>
    /// Both bubbles carry the same name, so the result has to be kept per canvas and not per name.
    /// </summary>
    [Fact]
    public void Only_a_pad_price_makes_a_bubble_fade_and_the_fade_lasts_one_frame()
    {
        var sign = WorldCanvas("Name");
        var signText = UIObject.Create<UiText>("Name", sign.transform);
        var price = PriceCanvas();
        var ring = UIObject.Create<UiImage>("Ring", price.transform);
        var priceText = UIObject.Create<UiText>("Price", price.transform);
        var bubble = WorldCanvas("Order Bubble");
        var back = UIObject.Create<UiImage>("Bubble", bubble.transform);
        var other = WorldCanvas("Order Bubble");
        var otherBack = UIObject.Create<UiImage>("Bubble", other.transform);

        var fade = new PriceReadThrough();
        fade.Begin();
        fade.Note(signText, sign, new Box(0, 0, 100, 100));    // a shop sign under the bubble: no fade
        fade.Note(ring, price, new Box(0, 0, 100, 100));       // the pad's ring is not its price
        fade.Note(priceText, price, new Box(500, 500, 50, 20));
        fade.Note(back, bubble, new Box(10, 10, 40, 40));
        // Spans 510 to 550 across and 490 to 530 down, over a price at 500 to 550 and 500 to 520,
        // so they share an area of 40 x 20. The first bubble, at 10 to 50, meets just the sign and
        // the ring.
        fade.Note(otherBack, other, new Box(510, 490, 40, 40));
        fade.Resolve();
        Assert.Equal(1f, fade.AlphaOf(bubble));
        Assert.Equal(PriceReadThrough.FadedAlpha, fade.AlphaOf(other));

        // Next frame the customer has walked off the price.
        fade.Begin();
        fade.Note(priceText, price, new Box(500, 500, 50, 20));
        fade.Note(otherBack, other, new Box(700, 100, 40, 40));
        fade.Resolve();
        // The bubble now starts at 700, beyond the price's right edge at 550. A fade carried over
        // from the previous frame would show up here.
        Assert.Equal(1f, fade.AlphaOf(other));
    }

    /// <summary>
    /// Guards the link to the real prefabs: if a template's structure changed, the hand-built
    /// canvases above would still pass while the game no longer faded anything.
    /// </summary>
    [Fact]
    public void The_game_templates_are_recognised()
    {
        var root = new GameObject("zone");
        var owner = new GameObject("zone pad").AddComponent<UnlockableController>();
        var pad = Prefabs.PayPad(root.transform, owner, Vector3.Zero, new Vector2(2, 2));
        Assert.Contains(pad.GetComponentsInChildren<Canvas>(true), PriceReadThrough.IsPriceLabel);

        var (look, build) = Prefabs.CustomerLooks(1, 7)[0];
        var customer = Prefabs.CustomerTemplate(root.transform, "Customer", look, build, [], Prefabs.CustomerAnimations());
        var canvases = customer.GetComponentsInChildren<Canvas>(true);
        Assert.Contains(canvases, PriceReadThrough.IsBubble);
        // The two rules must not overlap: a customer has no price label, and a pad has no bubble.
        Assert.DoesNotContain(canvases, PriceReadThrough.IsPriceLabel);
        Assert.DoesNotContain(pad.GetComponentsInChildren<Canvas>(true), PriceReadThrough.IsBubble);
    }
}
