/*
 * Turns label markup into styled runs in three passes. Tokenize cuts the string into text and tag
 * tokens that together cover the whole source, Match marks the tags that form proper pairs, and
 * Parse walks the tokens while keeping the open styles in counters and lists. Before each matched
 * tag Flush turns the gathered text into a run, so a run carries the style that held while its
 * text was read. Unmarked tags are copied as text, which is why Match must finish before the walk
 * starts.
 */
using System.Globalization;
using System.Text;

namespace SoleStreet.Platform.UI;

/// <summary>A stretch of label text in one style.</summary>
public readonly struct TextRun : IEquatable<TextRun>
{
    public string text { get; init; }
    /// <summary>True when a colour tag set <see cref="color"/>; otherwise the label's colour applies.</summary>
    public bool hasColor { get; init; }
    public Color color { get; init; }
    public bool bold { get; init; }
    public bool italic { get; init; }
    /// <summary>Font size from a size tag, or 0 for the label's own size.</summary>
    public int size { get; init; }

    public bool Equals(TextRun o) => text == o.text && hasColor == o.hasColor && color == o.color && bold == o.bold && italic == o.italic && size == o.size;
    public override bool Equals(object? obj) => obj is TextRun r && Equals(r);
    /// <summary>
    /// Hashes the same fields that Equals compares, so equal runs get equal hashes; a field added
    /// to one belongs in both.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(text, hasColor, color, bold, italic, size);
    public static bool operator ==(TextRun a, TextRun b) => a.Equals(b);
    public static bool operator !=(TextRun a, TextRun b) => !a.Equals(b);

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append('"').Append(text).Append('"');
        if (hasColor) sb.Append(" color=").Append(color.ToHex());
        if (bold) sb.Append(" bold");
        if (italic) sb.Append(" italic");
        if (size > 0) sb.Append(" size=").Append(size.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}

/// <summary>
/// Parses the label markup: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, #RGB, or a colour name),
/// &lt;b&gt;, &lt;i&gt; and &lt;size=n&gt;, each closed by its end tag. A tag that is unknown, has a
/// bad value, or is not properly opened and closed is shown as written; parsing never throws.
/// </summary>
public static class RichText
{
    private enum Kind { Bold, Italic, Color, Size }

    /// <summary>
    /// A slice of the source, kept as offsets so that a tag left without a partner can be copied
    /// back exactly as written.
    /// </summary>
    private struct Token
    {
        public int start, length; // in the source
        /// <summary>
        /// For plain text isTag is false and kind means nothing, although it then reads as Bold.
        /// </summary>
        public bool isTag, closing, matched;
        public Kind kind;
        public Color color;
        public int size;
    }

    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("#00ffff"),
        ["black"] = Color.FromHex("#000000"),
        ["blue"] = Color.FromHex("#0000ff"),
        ["brown"] = Color.FromHex("#a52a2a"),
        ["cyan"] = Color.FromHex("#00ffff"),
        ["darkblue"] = Color.FromHex("#0000a0"),
        ["fuchsia"] = Color.FromHex("#ff00ff"),
        ["green"] = Color.FromHex("#008000"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
        ["lightblue"] = Color.FromHex("#add8e6"),
        ["lime"] = Color.FromHex("#00ff00"),
        ["magenta"] = Color.FromHex("#ff00ff"),
        ["maroon"] = Color.FromHex("#800000"),
        ["navy"] = Color.FromHex("#000080"),
        ["olive"] = Color.FromHex("#808000"),
        ["orange"] = Color.FromHex("#ffa500"),
        ["purple"] = Color.FromHex("#800080"),
        ["red"] = Color.FromHex("#ff0000"),
        ["silver"] = Color.FromHex("#c0c0c0"),
        ["teal"] = Color.FromHex("#008080"),
        ["white"] = Color.FromHex("#ffffff"),
        ["yellow"] = Color.FromHex("#ffff00"),
    };

    /// <summary>The runs of <paramref name="text"/>, in order; adjacent runs differ in style.</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>
    /// Clears the list first, so a caller can reuse one list between calls; null or empty text
    /// leaves it empty.
    /// </summary>
    public static void Parse(string? text, List<TextRun> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var tokens = Tokenize(text);
        Match(tokens);

        var sb = new StringBuilder();
        // The last entry of each list is the style in force, so closing an inner colour brings
        // back the outer one.
        var colors = new List<Color>();
        var sizes = new List<int>();
        // Counts, not flags: with one bold pair inside another, the inner end tag goes from 2 to 1
        // and the text after it stays bold.
        int bold = 0, italic = 0;
        foreach (var t in tokens)
        {
            if (!t.isTag || !t.matched)
            {
                sb.Append(text, t.start, t.length);
                continue;
            }
            // The text gathered so far belongs to the old style, so it must go out before the
            // counters and lists change.
            Flush(into, sb, colors, sizes, bold, italic);
            switch (t.kind)
            {
                case Kind.Bold: bold += t.closing ? -1 : 1; break;
                case Kind.Italic: italic += t.closing ? -1 : 1; break;
                case Kind.Color:
                    // A matched end tag has an earlier matched start tag of its kind, so there is
                    // an entry to remove.
                    if (t.closing) colors.RemoveAt(colors.Count - 1);
                    else colors.Add(t.color);
                    break;
                case Kind.Size:
                    if (t.closing) sizes.RemoveAt(sizes.Count - 1);
                    else sizes.Add(t.size);
                    break;
            }
        }
        Flush(into, sb, colors, sizes, bold, italic);
    }

    /// <summary>The visible characters of <paramref name="text"/> with the markup taken out.</summary>
    public static string StripTags(string? text)
    {
        var runs = Parse(text);
        // A single run already holds the whole result, so no joining is needed. Tags that did not
        // pair up are part of the runs and stay in the result.
        if (runs.Count == 1) return runs[0].text;
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.text);
        return sb.ToString();
    }

    private static void Flush(List<TextRun> into, StringBuilder sb, List<Color> colors, List<int> sizes, int bold, int italic)
    {
        // Two tags side by side, or a tag at either end of the text, gather nothing and must not
        // yield an empty run.
        if (sb.Length == 0) return;
        var run = new TextRun
        {
            text = sb.ToString(),
            hasColor = colors.Count > 0,
            color = colors.Count > 0 ? colors[^1] : Color.white,
            bold = bold > 0,
            italic = italic > 0,
            size = sizes.Count > 0 ? sizes[^1] : 0,
        };
        sb.Clear();
        // Merge with the previous run when the style is the same (an empty tag pair, say).
        if (into.Count > 0)
        {
            var prev = into[^1];
            // Runs without a colour all carry white, so comparing color does not keep two of them
            // apart.
            if (prev.hasColor == run.hasColor && prev.color == run.color && prev.bold == run.bold && prev.italic == run.italic && prev.size == run.size)
            {
                into[^1] = prev with { text = prev.text + run.text };
                return;
            }
        }
        into.Add(run);
    }

    /// <summary>
    /// For the letter a, a bold start tag and the letter c, the tokens (start, length) are text (0,
    /// 1), tag (1, 3) and text (4, 1).
    /// </summary>
    private static List<Token> Tokenize(string s)
    {
        var tokens = new List<Token>();
        int textStart = 0, i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                int end = s.IndexOf('>', i + 1);
                // When this fails the scan moves on by one character, not past the '>', so a stray
                // '<' just before a real tag stays text and the tag is still found.
                if (end > i && TryTag(s.AsSpan(i + 1, end - i - 1), out var tag))
                {
                    if (i > textStart) tokens.Add(new Token { start = textStart, length = i - textStart });
                    tag.start = i;
                    tag.length = end - i + 1;
                    tokens.Add(tag);
                    i = end + 1;
                    textStart = i;
                    continue;
                }
            }
            i++;
        }
        if (s.Length > textStart) tokens.Add(new Token { start = textStart, length = s.Length - textStart });
        return tokens;
    }

    /// <summary>
    /// Reads what stands between the angle brackets. On false the token may be partly filled, so
    /// the caller must not use it.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> body, out Token tag)
    {
        tag = new Token { isTag = true };
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            tag.closing = true;
            var name = body[1..];
            if (Is(name, "b")) tag.kind = Kind.Bold;
            else if (Is(name, "i")) tag.kind = Kind.Italic;
            else if (Is(name, "color")) tag.kind = Kind.Color;
            else if (Is(name, "size")) tag.kind = Kind.Size;
            else return false;
            return true;
        }
        if (Is(body, "b"))
        {
            tag.kind = Kind.Bold;
            return true;
        }
        if (Is(body, "i"))
        {
            tag.kind = Kind.Italic;
            return true;
        }
        int eq = body.IndexOf('=');
        // The key is not trimmed, so a space before the '=' makes the whole tag literal.
        if (eq <= 0) return false;
        var key = body[..eq];
        var value = Unquote(body[(eq + 1)..]);
        if (value.Length == 0) return false;
        if (Is(key, "color"))
        {
            tag.kind = Kind.Color;
            var v = value.ToString();
            // The result of the lookup decides whether this is a tag at all; a bad hex value or an
            // unlisted name leaves it as text.
            if (v[0] == '#') return Color.TryParseHex(v, out tag.color);
            return Names.TryGetValue(v, out tag.color);
        }
        if (Is(key, "size"))
        {
            tag.kind = Kind.Size;
            // NumberStyles.None takes digits only, so a sign or a number too big for int fails.
            // Sizes 1 to 500 pass; 0 is refused, since in a run it means no size tag.
            return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out tag.size) && tag.size > 0 && tag.size <= 500;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        // The length check keeps a lone quote from counting as both ends. Blanks inside the quotes
        // are kept.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    private static bool Is(ReadOnlySpan<char> s, string name) => s.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>Pairs each closing tag with the innermost open tag of its kind; the rest stay literal.</summary>
    private static void Match(List<Token> tokens)
    {
        // Token indexes of the start tags still open, innermost last.
        var stack = new List<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (!t.isTag) continue;
            if (!t.closing)
            {
                stack.Add(i);
                continue;
            }
            // Only the innermost open tag can be closed. For bold start, italic start, x, bold
            // end, italic end, the bold end meets italic on top and stays text; the italic end
            // then pairs, so x and the literal bold end come out italic, after a plain literal
            // bold start.
            if (stack.Count > 0 && tokens[stack[^1]].kind == t.kind)
            {
                var open = tokens[stack[^1]];
                open.matched = true;
                // Token is a struct, so open is a copy and the mark is lost unless it is stored
                // back.
                tokens[stack[^1]] = open;
                t.matched = true;
                tokens[i] = t;
                stack.RemoveAt(stack.Count - 1);
            }
        }
    }
}
