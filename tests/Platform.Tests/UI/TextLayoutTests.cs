/*
 * Checks how a Text component breaks, aligns, sizes and caches its text. Label makes a centred
 * text box of a given size, GetLayout returns the lines and pieces, and Lines turns them back into
 * strings for comparison. The expected numbers rest on the harness's fixed measurer, where width
 * depends only on character count and font size, so no real font is involved.
 */
using System.Numerics;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

public class TextLayoutTests
{
    // The harness measures 10 units per character and 20 per line at size 20.
    private static Text Label(UiHarness ui, string text, Vector2 size, TextAnchor align = TextAnchor.UpperLeft)
    {
        var rt = ui.Centered("Label", Vector2.Zero, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.alignment = align;
        t.text = text;
        return t;
    }

    /// <summary>
    /// A line does not hold its text: it names a range in the layout's shared piece list, so the
    /// pieces in that range are joined to rebuild it.
    /// </summary>
    private static string[] Lines(TextLayout l) =>
        l.lines.Select(line => string.Concat(Enumerable.Range(line.firstPiece, line.pieceCount).Select(i => l.pieces[i].text))).ToArray();

    [Fact]
    public void WrapsAtWordsAndBreaksWordsTooLongForALine()
    {
        var ui = new UiHarness();
        var t = Label(ui, "hello world foo\nsupercalifragilistic", new Vector2(120, 200));
        // A width of 120 holds 12 characters. "hello world" takes 11 and the space at the break is
        // dropped; the 20-letter word has no space to break at, so it is cut after 12.
        Assert.Equal(["hello world", "foo", "supercalifra", "gilistic"], Lines(t.GetLayout()));

        // Overflow turns off wrapping only, so the written line break still splits the text.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(["hello world foo", "supercalifragilistic"], Lines(t.GetLayout()));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -25f, 20f)]
    [InlineData(TextAnchor.LowerRight, 50f, -10f)]
    public void AlignmentPlacesTheBlockInsideTheRect(TextAnchor align, float x, float top)
    {
        // 200 × 100 rect centred on its pivot; two lines of "abcde" (50 wide, 40 high in all).
        var ui = new UiHarness();
        var t = Label(ui, "abcde\nabcde", new Vector2(200, 100), align);
        var l = t.GetLayout();
        // The rect runs from −100 to 100 across and from −50 to 50 upwards. Lower right gives a
        // left edge of 100 − 50 = 50 and a top of −50 + 40 = −10.
        Assert.Equal(x, l.pieces[0].x, 3);
        Assert.Equal(top, l.lines[0].top, 3);
        Assert.Equal(top - 20, l.lines[1].top, 3);
    }

    [Fact]
    public void MixedRunsShareALineAndTheTallestSetsItsHeight()
    {
        var ui = new UiHarness();
        var t = Label(ui, "a<size=40>B</size>c", new Vector2(300, 100));
        var l = t.GetLayout();
        Assert.Single(l.lines);
        Assert.Equal(40, l.lines[0].height, 3);
        // Each run is measured at its own size, so B at 40 is as wide as two letters at 20.
        Assert.Equal([10f, 20f, 10f], l.pieces.Select(p => p.width));
        Assert.Equal(40, l.extent.X, 3);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var ui = new UiHarness();
        var t = Label(ui, "1234567890", new Vector2(100, 100));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = 60;
        // Ten characters at half an em fill 100 units at size 20.
        Assert.Equal(20, t.GetLayout().fontSize);
        // Now the height decides: the width would allow size 80, but one line may be only 30 high.
        // In the first case the width decides, and splitting the word over two lines does not
        // count as fitting, though the height had room for it.
        t.rectTransform!.sizeDelta = new Vector2(400, 30);
        Assert.Equal(30, t.GetLayout().fontSize);
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFit()
    {
        var ui = new UiHarness();
        var t = Label(ui, "one\ntwo\nthree", new Vector2(100, 45));
        Assert.Equal(3, t.GetLayout().lines.Count);
        // Three lines need 60 and the box has 45, so two lines, 40 high, remain. Only whole lines
        // are kept, and the flag reports the loss.
        t.verticalOverflow = VerticalWrapMode.Truncate;
        var l = t.GetLayout();
        Assert.Equal(["one", "two"], Lines(l));
        Assert.True(l.truncated);
    }

    [Fact]
    public void TheLayoutIsCachedUntilSomethingThatShapesItChanges()
    {
        var ui = new UiHarness();
        var t = Label(ui, "cache me", new Vector2(200, 50));
        var first = t.GetLayout().pieces[0].text;
        t.color = Color.red; // colour does not reshape text
        // A reference comparison, so a rebuilt layout holding equal but new text would fail.
        Assert.Same(first, t.GetLayout().pieces[0].text);
        // This change is made on the transform, not on the text, and the layout must notice it all
        // the same. At 60 wide only six characters fit, so "me" wraps.
        t.rectTransform!.sizeDelta = new Vector2(60, 50);
        Assert.Equal(2, t.GetLayout().lines.Count);
    }

    [Fact]
    public void PreferredSizesComeFromTheTextItself()
    {
        var ui = new UiHarness();
        var t = Label(ui, "abc defgh", new Vector2(50, 10));
        // The preferred width ignores the box and wrapping: nine characters at 10 each. The
        // preferred height does use the current width, but not the current height of 10.
        Assert.Equal(90, t.preferredWidth, 3);
        Assert.Equal(40, t.preferredHeight, 3); // wrapped at 50: "abc", "defgh"
        t.text = "";
        Assert.Equal(0, t.preferredWidth);
        Assert.Empty(t.GetLayout().lines);
    }
}
