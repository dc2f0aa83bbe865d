using System.Numerics;

namespace SoleStreet.Platform.UI;

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>Font metrics for layout. The host installs one backed by the real font; tests use a fixed one.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> at a size, in the same units as the size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between two baselines at a size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Headless metrics: every character half an em wide (bold a tenth wider), lines 1.15 em apart.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.55f : 0.5f);

    public float LineHeight(float fontSize) => fontSize * 1.15f;
}

/// <summary>A piece of one laid-out line drawn in one style.</summary>
public readonly struct TextPiece
{
    public string text { get; init; }
    /// <summary>Left edge in the label's local space.</summary>
    public float x { get; init; }
    public float width { get; init; }
    /// <summary>Font size in canvas units (after best fit).</summary>
    public float fontSize { get; init; }
    public bool bold { get; init; }
    public bool italic { get; init; }
    public bool hasColor { get; init; }
    public Color color { get; init; }
}

/// <summary>One laid-out line: its pieces, and where its top edge sits in the label's local space (y up).</summary>
public readonly struct TextLine
{
    public int firstPiece { get; init; }
    public int pieceCount { get; init; }
    public float top { get; init; }
    public float height { get; init; }
    public float width { get; init; }
}

/// <summary>The lines of a label as the host draws them; rebuilt only when the text, style or rect change.</summary>
public sealed class TextLayout
{
    internal readonly List<TextLine> lineList = [];
    internal readonly List<TextPiece> pieceList = [];

    public IReadOnlyList<TextLine> lines => lineList;
    public IReadOnlyList<TextPiece> pieces => pieceList;

    /// <summary>The font size used (differs from the label's with best fit).</summary>
    public int fontSize { get; internal set; }

    /// <summary>Width of the widest line and the height of all lines.</summary>
    public Vector2 extent { get; internal set; }

    /// <summary>Lines were dropped because they did not fit the rect's height.</summary>
    public bool truncated { get; internal set; }
}

/// <summary>A text label. Markup (colour, bold, italic, size) is parsed once per change of the text.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    [SerializeField] private string textValue = "";
    [SerializeField] private int fontSizeValue = 14;
    [SerializeField] private FontStyle fontStyleValue = FontStyle.Normal;
    [SerializeField] private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode horizontalOverflowValue = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode verticalOverflowValue = VerticalWrapMode.Overflow;
    [SerializeField] private bool bestFit;
    [SerializeField] private int bestFitMin = 10;
    [SerializeField] private int bestFitMax = 40;
    [SerializeField] private float lineSpacingValue = 1f;
    [SerializeField] private bool richText = true;

    /// <summary>Font name for the host to pick; none means the default font.</summary>
    public string? font;

    /// <summary>Drawn with a dark rim, for text over a busy or pale scene (floor labels, popping amounts).</summary>
    public bool outline;

    private string? parsedFor;
    private bool parsedRich;
    private readonly List<TextRun> runList = [];

    private readonly TextLayout layout = new();
    private LayoutKey layoutKey;
    private bool layoutValid;

    private (string? Text, int Size, FontStyle Style, bool Rich, ITextMeasurer? M) prefWKey;
    private float prefW;
    private (string? Text, int Size, FontStyle Style, bool Rich, ITextMeasurer? M, float Width, float Spacing, HorizontalWrapMode Wrap) prefHKey;
    private float prefH;

    private readonly TextLayout scratch = new();

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (ReferenceEquals(textValue, value) || textValue == value) return;
            textValue = value;
            MarkLayout();
        }
    }

    /// <summary>0..300.</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set => Set(ref fontSizeValue, Math.Clamp(value, 0, 300));
    }

    public FontStyle fontStyle { get => fontStyleValue; set => Set(ref fontStyleValue, value); }
    public TextAnchor alignment { get => alignmentValue; set => Set(ref alignmentValue, value); }
    public HorizontalWrapMode horizontalOverflow { get => horizontalOverflowValue; set => Set(ref horizontalOverflowValue, value); }

    /// <summary>Overflow by default: a line that doesn't fit the rect is still drawn rather than silently lost.</summary>
    public VerticalWrapMode verticalOverflow { get => verticalOverflowValue; set => Set(ref verticalOverflowValue, value); }

    public bool resizeTextForBestFit { get => bestFit; set => Set(ref bestFit, value); }
    public int resizeTextMinSize { get => bestFitMin; set => Set(ref bestFitMin, Math.Clamp(value, 1, 300)); }
    public int resizeTextMaxSize { get => bestFitMax; set => Set(ref bestFitMax, Math.Clamp(value, 1, 300)); }
    public float lineSpacing { get => lineSpacingValue; set => Set(ref lineSpacingValue, float.IsFinite(value) ? value : 1f); }
    public bool supportRichText { get => richText; set => Set(ref richText, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkLayout();
    }

    /// <summary>The styled runs of the current text (the whole text as one run without rich text).</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            if (!ReferenceEquals(parsedFor, textValue) || parsedRich != richText)
            {
                if (richText) RichText.Parse(textValue, runList);
                else
                {
                    runList.Clear();
                    if (textValue.Length > 0) runList.Add(new TextRun { text = textValue, color = Color.white });
                }
                parsedFor = textValue;
                parsedRich = richText;
            }
            return runList;
        }
    }

    /// <summary>Parses label markup into runs (see <see cref="RichText"/>).</summary>
    public static List<TextRun> ParseRichText(string? text) => RichText.Parse(text);

    /// <summary>The colour a piece is drawn in: its tag colour (keeping the label's fade) or the label's colour.</summary>
    public Color ColorOf(in TextPiece piece)
    {
        if (!piece.hasColor) return drawColor;
        var t = tintColor;
        var c = piece.color;
        return new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * color.a * t.a);
    }

    private ITextMeasurer Measurer => UISystem.For(gameObject.engine).textMeasurer;

    private readonly record struct LayoutKey(
        string? Text, bool Rich, int Size, FontStyle Style, TextAnchor Align, HorizontalWrapMode H, VerticalWrapMode V,
        bool Fit, int Min, int Max, float Spacing, Rect Rect, ITextMeasurer? M);

    /// <summary>The lines to draw inside the current rect; cached until something that changes them does.</summary>
    public TextLayout GetLayout()
    {
        var r = rectTransform?.rect ?? default;
        var key = new LayoutKey(textValue, richText, fontSizeValue, fontStyleValue, alignmentValue, horizontalOverflowValue,
            verticalOverflowValue, bestFit, bestFitMin, bestFitMax, lineSpacingValue, r, Measurer);
        if (layoutValid && key == layoutKey) return layout;
        layoutKey = key;
        layoutValid = true;
        Build(layout, r);
        return layout;
    }

    private void Build(TextLayout into, Rect r)
    {
        var m = Measurer;
        bool wrap = horizontalOverflowValue == HorizontalWrapMode.Wrap;
        bool truncate = verticalOverflowValue == VerticalWrapMode.Truncate;
        int size = fontSizeValue;
        if (bestFit)
        {
            int lo = Math.Min(bestFitMin, bestFitMax), hi = Math.Max(bestFitMin, bestFitMax);
            size = lo;
            // Largest size whose lines all fit the rect (binary search: fitting shrinks with size).
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                LayOut(scratch, m, mid, wrap ? r.width : float.PositiveInfinity, breakWords: false);
                bool fits = scratch.extent.Y <= r.height + 0.01f && scratch.extent.X <= r.width + 0.01f && !scratch.truncated;
                if (fits)
                {
                    size = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
        }
        LayOut(into, m, size, wrap ? r.width : float.PositiveInfinity, breakWords: true);
        Place(into, r, truncate);
    }

    /// <summary>Greedy word wrap of the runs at a size and a width limit; positions are relative to the block.</summary>
    private void LayOut(TextLayout into, ITextMeasurer m, int size, float maxWidth, bool breakWords)
    {
        into.lineList.Clear();
        into.pieceList.Clear();
        into.fontSize = size;
        into.truncated = false;
        var rs = runs;
        bool baseBold = fontStyleValue is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = fontStyleValue is FontStyle.Italic or FontStyle.BoldAndItalic;
        float scale = fontSizeValue > 0 ? size / (float)fontSizeValue : 1f;
        var w = new LineWriter(into, m, lineSpacingValue, size);
        bool wrapping = !float.IsPositiveInfinity(maxWidth);
        // Overflow of a word that can't be broken is what best fit tests for.
        bool overflowed = false;

        for (int ri = 0; ri < rs.Count; ri++)
        {
            var run = rs[ri];
            float rsize = run.size > 0 ? run.size * scale : size;
            bool bold = baseBold || run.bold;
            var style = new PieceStyle(rsize, bold, baseItalic || run.italic, run.hasColor, run.color);
            var s = run.text;
            int i = 0;
            while (i < s.Length)
            {
                char ch = s[i];
                if (ch == '\n')
                {
                    w.NewLine();
                    i++;
                    continue;
                }
                if (ch == '\r')
                {
                    i++;
                    continue;
                }
                int j = i;
                bool space = char.IsWhiteSpace(ch);
                while (j < s.Length && s[j] != '\n' && s[j] != '\r' && char.IsWhiteSpace(s[j]) == space) j++;
                var span = s.AsSpan(i, j - i);
                if (space)
                {
                    w.Add(s, i, j - i, m.MeasureWidth(span, rsize, bold), style, isSpace: true);
                    i = j;
                    continue;
                }
                // A word may continue into the next run (a colour change mid-word): measure it whole.
                float wordWidth = m.MeasureWidth(span, rsize, bold) + ContinuationWidth(rs, ri, scale, size, baseBold, m);
                if (wrapping && w.HasInk && w.Width + w.PendingSpace + wordWidth > maxWidth + 0.01f) w.NewLine();
                float own = m.MeasureWidth(span, rsize, bold);
                if (wrapping && own > maxWidth + 0.01f)
                {
                    if (!breakWords)
                    {
                        overflowed = true;
                        w.Add(s, i, j - i, own, style, isSpace: false);
                    }
                    else
                    {
                        // Too long for any line: break it between characters.
                        int k = i;
                        while (k < j)
                        {
                            int n = 1;
                            float cw = m.MeasureWidth(s.AsSpan(k, 1), rsize, bold);
                            if (w.HasInk && w.Width + w.PendingSpace + cw > maxWidth + 0.01f) w.NewLine();
                            while (k + n < j)
                            {
                                float next = m.MeasureWidth(s.AsSpan(k, n + 1), rsize, bold);
                                if (w.Width + w.PendingSpace + next > maxWidth + 0.01f) break;
                                cw = next;
                                n++;
                            }
                            w.Add(s, k, n, cw, style, isSpace: false);
                            k += n;
                        }
                    }
                }
                else
                {
                    w.Add(s, i, j - i, own, style, isSpace: false);
                }
                i = j;
            }
        }
        w.Finish();
        if (overflowed) into.truncated = true;
    }

    /// <summary>Width of the word fragment that continues at the start of the following runs.</summary>
    private static float ContinuationWidth(IReadOnlyList<TextRun> rs, int ri, float scale, int size, bool baseBold, ITextMeasurer m)
    {
        float total = 0;
        for (int k = ri + 1; k < rs.Count; k++)
        {
            var s = rs[k].text;
            // Only if the current run ends mid-word.
            var prev = rs[k - 1].text;
            if (prev.Length == 0 || char.IsWhiteSpace(prev[^1])) break;
            int n = 0;
            while (n < s.Length && !char.IsWhiteSpace(s[n])) n++;
            if (n == 0) break;
            float rsize = rs[k].size > 0 ? rs[k].size * scale : size;
            total += m.MeasureWidth(s.AsSpan(0, n), rsize, baseBold || rs[k].bold);
            if (n < s.Length) break;
        }
        return total;
    }

    private readonly record struct PieceStyle(float Size, bool Bold, bool Italic, bool HasColor, Color Color);

    /// <summary>Collects pieces into lines, holding spaces back so none trail a wrapped line.</summary>
    private struct LineWriter
    {
        private readonly TextLayout into;
        private readonly ITextMeasurer m;
        private readonly float spacing;
        private readonly float baseSize;
        private int lineStart;
        private float width;
        private float lineHeight;
        private float top;
        private float widest;
        private string? spaceText;
        private int spaceStart, spaceLength;
        private float spaceWidth;
        private PieceStyle spaceStyle;

        public LineWriter(TextLayout into, ITextMeasurer m, float spacing, float baseSize)
        {
            this.into = into;
            this.m = m;
            this.spacing = spacing;
            this.baseSize = baseSize;
        }

        public readonly bool HasInk => into.pieceList.Count > lineStart;
        public readonly float Width => width;
        public readonly float PendingSpace => spaceText is null ? 0 : spaceWidth;

        public void Add(string s, int start, int length, float w, PieceStyle style, bool isSpace)
        {
            if (isSpace)
            {
                // Leading spaces of a line are kept (authored indentation); spaces between words wait.
                if (!HasInk)
                {
                    Emit(s, start, length, w, style);
                    return;
                }
                FlushSpace();
                spaceText = s;
                spaceStart = start;
                spaceLength = length;
                spaceWidth = w;
                spaceStyle = style;
                return;
            }
            FlushSpace();
            Emit(s, start, length, w, style);
        }

        private void FlushSpace()
        {
            if (spaceText is null) return;
            var t = spaceText;
            spaceText = null;
            Emit(t, spaceStart, spaceLength, spaceWidth, spaceStyle);
        }

        private void Emit(string s, int start, int length, float w, PieceStyle style)
        {
            float h = m.LineHeight(style.Size) * spacing;
            if (h > lineHeight) lineHeight = h;
            var list = into.pieceList;
            if (list.Count > lineStart)
            {
                var prev = list[^1];
                if (prev.fontSize == style.Size && prev.bold == style.Bold && prev.italic == style.Italic && prev.hasColor == style.HasColor && prev.color == style.Color)
                {
                    list[^1] = prev with { text = prev.text + s.Substring(start, length), width = prev.width + w };
                    width += w;
                    return;
                }
            }
            list.Add(new TextPiece
            {
                text = s.Substring(start, length),
                x = width,
                width = w,
                fontSize = style.Size,
                bold = style.Bold,
                italic = style.Italic,
                hasColor = style.HasColor,
                color = style.Color,
            });
            width += w;
        }

        public void NewLine()
        {
            spaceText = null; // spaces at a break are dropped
            if (lineHeight <= 0) lineHeight = m.LineHeight(baseSize) * spacing;
            into.lineList.Add(new TextLine { firstPiece = lineStart, pieceCount = into.pieceList.Count - lineStart, top = -top, height = lineHeight, width = width });
            top += lineHeight;
            if (width > widest) widest = width;
            lineStart = into.pieceList.Count;
            width = 0;
            lineHeight = 0;
        }

        public void Finish()
        {
            if (HasInk || into.lineList.Count > 0 || width > 0) NewLine();
            into.extent = new Vector2(widest, top);
        }
    }

    /// <summary>Moves the block into the rect by the alignment, dropping lines that don't fit when truncating.</summary>
    private void Place(TextLayout l, Rect r, bool truncate)
    {
        var lines = l.lineList;
        if (truncate)
        {
            float used = 0;
            int keep = 0;
            while (keep < lines.Count && used + lines[keep].height <= r.height + 0.01f)
            {
                used += lines[keep].height;
                keep++;
            }
            if (keep < lines.Count)
            {
                l.truncated = true;
                int firstDropped = lines[keep].firstPiece;
                l.pieceList.RemoveRange(firstDropped, l.pieceList.Count - firstDropped);
                lines.RemoveRange(keep, lines.Count - keep);
                float widest = 0;
                foreach (var line in lines) widest = MathF.Max(widest, line.width);
                l.extent = new Vector2(widest, used);
            }
        }
        float h = ((int)alignmentValue % 3) * 0.5f;
        float v = ((int)alignmentValue / 3) * 0.5f;
        float blockTop = r.yMax - (r.height - l.extent.Y) * v;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float dx = r.xMin + (r.width - line.width) * h;
            lines[i] = line with { top = blockTop + line.top };
            for (int p = line.firstPiece; p < line.firstPiece + line.pieceCount; p++)
                l.pieceList[p] = l.pieceList[p] with { x = l.pieceList[p].x + dx };
        }
    }

    // ---- layout element: the size the text wants ----

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    /// <summary>Width of the widest line when nothing wraps.</summary>
    public float preferredWidth
    {
        get
        {
            var m = Measurer;
            var key = (textValue, fontSizeValue, fontStyleValue, richText, m);
            if (prefWKey == key) return prefW;
            LayOut(scratch, m, fontSizeValue, float.PositiveInfinity, breakWords: true);
            prefWKey = key;
            prefW = scratch.extent.X;
            return prefW;
        }
    }

    /// <summary>Height of all lines when wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var m = Measurer;
            float width = horizontalOverflowValue == HorizontalWrapMode.Wrap ? rectTransform?.rect.width ?? 0 : float.PositiveInfinity;
            var key = (textValue, fontSizeValue, fontStyleValue, richText, m, width, lineSpacingValue, horizontalOverflowValue);
            if (prefHKey == key) return prefH;
            LayOut(scratch, m, fontSizeValue, width, breakWords: true);
            prefHKey = key;
            prefH = scratch.extent.Y;
            return prefH;
        }
    }
}
