/*
 * Pins down how label markup is split into styled runs, and how a Text component reuses and
 * colours them. The parser is tested directly through Show, which flattens runs into one
 * comparable string; the component tests build a UiHarness and read the runs and layout pieces of
 * a real label.
 */
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Runs are joined with a bar, so the expected strings show where one run ends as well as its
    /// style. Null and empty text both give no runs and therefore an empty string.
    /// </summary>
    private static string Show(string? text) => string.Join(" | ", RichText.Parse(text).Select(r => r.ToString()));

    /// <summary>
    /// A colour without alpha is reported with FF, a closing tag restores the enclosing style, and
    /// a pair with nothing between it adds no run. A tag counts only with a valid value and a
    /// matching close; otherwise its characters stay in the surrounding run, as the stray
    /// &lt;/i&gt; does inside bold text.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("<color=#FF0000>red</color> rest", "\"red\" color=#FF0000FF | \" rest\"")]
    [InlineData("<color=orange>x</color>", "\"x\" color=#FFA500FF")]
    [InlineData("<color=\"#00FF0080\">x</color>", "\"x\" color=#00FF0080")]
    [InlineData("<b>bold <i>both</i></b>!", "\"bold \" bold | \"both\" bold italic | \"!\"")]
    [InlineData("<B>x</B>", "\"x\" bold")]
    [InlineData("<size=30>big</size> small", "\"big\" size=30 | \" small\"")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "\"a\" color=#FF0000FF | \"b\" color=#0000FFFF | \"c\" color=#FF0000FF")]
    [InlineData("+<color=#FFD700>25</color>$", "\"+\" | \"25\" color=#FFD700FF | \"$\"")]
    [InlineData("<b></b>x", "\"x\"")]
    // malformed: shown as written
    [InlineData("<color=nothex>x</color>", "\"<color=nothex>x</color>\"")]
    [InlineData("<color=#12345>x</color>", "\"<color=#12345>x</color>\"")]
    [InlineData("<b>unclosed", "\"<b>unclosed\"")]
    [InlineData("</b>stray", "\"</b>stray\"")]
    [InlineData("<b>x</i></b>", "\"x</i>\" bold")]
    [InlineData("<size=-3>x</size>", "\"<size=-3>x</size>\"")]
    [InlineData("<size=abc>x</size>", "\"<size=abc>x</size>\"")]
    [InlineData("<u>x</u>", "\"<u>x</u>\"")]
    [InlineData("a < b > c", "\"a < b > c\"")]
    [InlineData("<>", "\"<>\"")]
    [InlineData("text<", "\"text<\"")]
    [InlineData("<color=#FF0000>open", "\"<color=#FF0000>open\"")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void ParsesRunsAndShowsBrokenMarkupLiterally(string? text, string expected) => Assert.Equal(expected, Show(text));

    /// <summary>
    /// Stripping follows the same rule as parsing: &lt;odd&gt; is not a known tag, so it counts as
    /// visible text and stays.
    /// </summary>
    [Fact]
    public void StripTagsKeepsOnlyVisibleCharacters() =>
        Assert.Equal("Level 3 <odd>", RichText.StripTags("<b>Level</b> <color=red>3</color> <odd>"));

    [Fact]
    public void ALabelParsesOnceUntilItsTextChanges()
    {
        var ui = new UiHarness();
        var label = UIObject.Create<Text>("Label", ui.Root);
        label.text = "<b>10</b> / 20";
        var first = label.runs;
        var firstText = first[0].text;
        // Assert.Same compares references, so a second parse that cut out an equal but new string
        // would fail.
        Assert.Same(firstText, label.runs[0].text);

        label.text = "<b>11</b> / 20";
        Assert.Equal("11", label.runs[0].text);

        // Switching markup off must also drop the parsed runs, although the text is unchanged; the
        // tags then show as plain characters in a single run.
        label.supportRichText = false;
        Assert.Equal("<b>11</b> / 20", label.runs.Single().text);
    }

    [Fact]
    public void TaggedColoursFadeWithTheLabel()
    {
        var ui = new UiHarness();
        var label = UIObject.Create<Text>("Label", ui.Root);
        label.text = "<color=#FF0000>red</color> plain";
        label.color = new Color(1, 1, 1, 0.5f);
        var layout = label.GetLayout();
        var red = layout.pieces.First(p => p.hasColor);
        var plain = layout.pieces.First(p => !p.hasColor);
        // The tag supplies red and the label's alpha of 0.5 still applies, so fading a label fades
        // its tagged parts too. Untagged text takes the label's colour whole.
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.ColorOf(red));
        Assert.Equal(new Color(1, 1, 1, 0.5f), label.ColorOf(plain));
    }
}
