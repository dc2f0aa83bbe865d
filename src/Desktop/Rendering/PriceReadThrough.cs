using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// Keeps the prices on the floor readable: an order bubble whose on-screen box overlaps a pay
/// pad's price label draws faded, so the price shows through it. Fed once a frame with every
/// drawn world item and its screen box; lists are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class PriceReadThrough
{
    /// <summary>How much of a bubble is left over a price: enough to see the order, not to hide the price.</summary>
    public const float FadedAlpha = 0.35f;

    private readonly List<Box> prices = new(16);
    private readonly List<(Canvas Canvas, Box Box)> bubbles = new(32);
    private readonly List<Canvas> faded = new(16);

    public readonly record struct Box(float X, float Y, float W, float H)
    {
        public bool Overlaps(in Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
        public Box Union(in Box o)
        {
            float x0 = MathF.Min(X, o.X), y0 = MathF.Min(Y, o.Y);
            return new Box(x0, y0, MathF.Max(X + W, o.X + o.W) - x0, MathF.Max(Y + H, o.Y + o.H) - y0);
        }
    }

    public void Begin()
    {
        prices.Clear();
        bubbles.Clear();
        faded.Clear();
    }

    /// <summary>One world item as drawn this frame.</summary>
    public void Note(Graphic graphic, Canvas canvas, in Box box)
    {
        if (IsBubble(canvas))
        {
            // The whole bubble fades as one, so its box is the union of its pieces.
            for (int i = 0; i < bubbles.Count; i++)
            {
                if (!ReferenceEquals(bubbles[i].Canvas, canvas)) continue;
                bubbles[i] = (canvas, bubbles[i].Box.Union(box));
                return;
            }
            bubbles.Add((canvas, box));
        }
        else if (graphic is SoleStreet.Platform.UI.Text && IsPriceLabel(canvas)) prices.Add(box);
    }

    public void Resolve()
    {
        foreach (var (canvas, box) in bubbles)
        {
            for (int i = 0; i < prices.Count; i++)
            {
                if (!box.Overlaps(prices[i])) continue;
                faded.Add(canvas);
                break;
            }
        }
    }

    /// <summary>The alpha factor this frame for items of <paramref name="canvas"/>.</summary>
    public float AlphaOf(Canvas? canvas)
    {
        if (canvas is null || faded.Count == 0) return 1f;
        for (int i = 0; i < faded.Count; i++) if (ReferenceEquals(faded[i], canvas)) return FadedAlpha;
        return 1f;
    }

    /// <summary>The bubble over a customer's head (its canvas as the customer template names it).</summary>
    public static bool IsBubble(Canvas canvas) => canvas.gameObject.name == "Order Bubble";

    /// <summary>A pay pad's floor label: the canvas under the pad's fill ring, holding the price and key count.</summary>
    public static bool IsPriceLabel(Canvas canvas) =>
        canvas.gameObject.name == "Label" && canvas.transform.parent is { } p && p.gameObject.name == "Line-Fill";
}
