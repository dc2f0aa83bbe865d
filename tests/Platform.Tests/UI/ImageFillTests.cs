/*
 * Checks the part of an Image that is drawn. Filled builds an image with given fill settings,
 * GetFill turns these into a shape, and the tests compare its numbers or probe points with
 * IsFilled. Fill coordinates run from 0 to 1 with v growing upwards. Draw lists and GetDrawRect
 * cover empty fills and aspect fitting.
 */
using System.Numerics;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// The harness stays local because callers need nothing but the image: GetFill and fillAmount
    /// are read straight from it, without a tick.
    /// </summary>
    private static Image Filled(Image.FillMethod method, int origin, bool clockwise, float amount)
    {
        var ui = new UiHarness();
        var img = UIObject.Create<Image>("Fill", ui.Root);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        return img;
    }

    /// <summary>
    /// Angles are in degrees, counter-clockwise from the right, so 270 points down and a clockwise
    /// sweep is negative. A clockwise quarter runs from 270 to 180 and fills the lower left.
    /// Amounts 0 and 1 become None and Full, for which start and sweep are not compared.
    /// </summary>
    public static TheoryData<float, bool, FillShape, float, float, float[]> Radial360 => new()
    {
        // amount, clockwise, shape, start, sweep, probes (u, v, filled?) as flat triples
        { 0f, true, FillShape.None, 0, 0, [0.25f, 0.25f, 0] },
        { 0.25f, true, FillShape.Radial, 270, -90, [0.25f, 0.25f, 1, 0.75f, 0.25f, 0, 0.25f, 0.75f, 0] },
        { 0.25f, false, FillShape.Radial, 270, 90, [0.75f, 0.25f, 1, 0.25f, 0.25f, 0] },
        { 0.5f, true, FillShape.Radial, 270, -180, [0.25f, 0.25f, 1, 0.25f, 0.75f, 1, 0.75f, 0.75f, 0, 0.75f, 0.25f, 0] },
        { 1f, true, FillShape.Full, 0, 0, [0.75f, 0.25f, 1, 0.1f, 0.9f, 1] },
    };

    [Theory]
    [MemberData(nameof(Radial360))]
    public void RadialFillFromTheBottom(float amount, bool clockwise, FillShape shape, float start, float sweep, float[] probes)
    {
        var fill = Filled(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, clockwise, amount).GetFill();

        Assert.Equal(shape, fill.shape);
        if (shape == FillShape.Radial)
        {
            Assert.Equal(new Vector2(0.5f, 0.5f), fill.center);
            Assert.Equal(start, fill.startAngle, 3);
            Assert.Equal(sweep, fill.sweepAngle, 3);
        }
        for (int i = 0; i < probes.Length; i += 3)
            Assert.True(fill.IsFilled(new Vector2(probes[i], probes[i + 1])) == (probes[i + 2] == 1), $"probe ({probes[i]}, {probes[i + 1]})");
    }

    /// <summary>
    /// Origin 1 fills from the far side, so the rectangle starts at 1 − 0.3 = 0.7; the other axis
    /// is covered in full.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0f, 0f, 0.3f, 1f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0f, 0f, 1f, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0f, 0.7f, 1f, 0.3f)]
    public void LinearFillIsASubRectFromItsOrigin(Image.FillMethod method, int origin, float x, float y, float w, float h)
    {
        var fill = Filled(method, origin, true, 0.3f).GetFill();
        Assert.Equal(FillShape.Rect, fill.shape);
        Assert.Equal(x, fill.rect.x, 4);
        Assert.Equal(y, fill.rect.y, 4);
        Assert.Equal(w, fill.rect.width, 4);
        Assert.Equal(h, fill.rect.height, 4);
    }

    /// <summary>
    /// At 0.4 the quarter sweeps 36 degrees and the half 72. Seen from the corner, (0.1, 0.9) is
    /// about 6 degrees from the left edge and (0.9, 0.1) about 84, so the first is filled and the
    /// second is not.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, 0.1f, 0.9f, 0.9f, 0.1f)]
    [InlineData(Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, 0.1f, 0.2f, 0.9f, 0.2f)]
    public void ClockwiseQuarterAndHalfFillsStartFromTheLeft(Image.FillMethod method, int origin, float fu, float fv, float eu, float ev)
    {
        // From a bottom-left corner the sweep starts along the left edge; from the bottom edge, at its left end.
        var fill = Filled(method, origin, true, 0.4f).GetFill();
        Assert.Equal(FillShape.Radial, fill.shape);
        Assert.True(fill.IsFilled(new Vector2(fu, fv)));
        Assert.False(fill.IsFilled(new Vector2(eu, ev)));
    }

    /// <summary>
    /// NaN compares false with both limits, so a plain range check would let it through; it has to
    /// become 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.42f, 0.42f)]
    public void FillAmountIsClampedAndSane(float set, float expected)
    {
        var img = Filled(Image.FillMethod.Radial360, 0, true, 1f);
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    [Fact]
    public void AnEmptyFillIsNotDrawnAndAPlainImageIsWhole()
    {
        var ui = new UiHarness();
        var empty = UIObject.Create<Image>("Empty", ui.Root);
        empty.type = Image.Type.Filled;
        empty.fillAmount = 0;
        var plain = UIObject.Create<Image>("Plain", ui.Root);
        plain.fillAmount = 0; // ignored unless filled
        var items = new List<UIDrawItem>();
        ui.Ui.CollectDrawItems(items);
        Assert.Equal([plain], items.Select(i => i.graphic));
        Assert.Equal(FillShape.Full, plain.GetFill().shape);
    }

    /// <summary>
    /// Aspect is width over height. A picture of 2 in the 100 × 100 rect becomes 100 × 50, and
    /// pivot 0.5 puts half of the spare 50 below it, so y is 25. The expected rect is then shifted
    /// to be relative to the pivot.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 0.5f, 0f, 25f, 100f, 50f)]   // wide picture in a square: letterboxed by the pivot
    [InlineData(0.5f, 0f, 0f, 0f, 0f, 50f, 100f)]      // tall picture, pivot at the corner
    public void PreserveAspectFitsThePictureInsideTheRect(float aspect, float px, float py, float x, float y, float w, float h)
    {
        var ui = new UiHarness();
        var rt = UiHarness.Box("Pic", ui.Root, new Vector2(0.5f, 0.5f), new Vector2(px, py), Vector2.Zero, new Vector2(100, 100));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = new Sprite("pic") { aspect = aspect };
        img.preserveAspect = true;
        var r = img.GetDrawRect();
        Assert.Equal(new Rect(x - px * 100, y - py * 100, w, h), r);
    }
}
