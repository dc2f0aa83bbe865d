using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SoleStreet.Desktop.Text;

/// <summary>How a label keeps legible over a busy 3D scene.</summary>
public enum TextEffect { None, Shadow, Outline }

/// <summary>
/// The game's text: a TTF found on the system, loaded at a few sizes on first use (bilinear,
/// with Latin-1 and the symbols the game prints), measured and drawn with an optional shadow or
/// outline. Without a TTF it falls back to the built-in font and says so once. Drawing encodes
/// into a stack buffer, so labels drawn every frame don't allocate.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64];

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Dictionary<(bool Bold, int Size), Font> fonts = [];
    private static readonly int[] Codepoints = BuildCodepoints();

    public bool UsingFallback => regularPath is null;
    public string FontName => regularPath is null ? "built-in" : Path.GetFileName(regularPath);

    public FontLibrary() : this(FontPreparation.Located() ?? (FontLocator.Find(bold: false), FontLocator.Find(bold: true))) { }

    private FontLibrary((string? Regular, string? Bold) paths) : this(paths.Regular, paths.Bold) { }

    public FontLibrary(string? regular, string? bold)
    {
        regularPath = regular;
        boldPath = bold ?? regular;
        if (regularPath is null) SoleStreet.Platform.Log.Warning("No TrueType font found on this system: using the built-in font");
    }

    /// <summary>Latin-1 plus dashes, curly quotes, €, ✓, ✗, the four arrows, ×, … and •.</summary>
    public static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2713, 0x2717, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7, 0x2026, 0x2022]);
        return [.. list.Distinct()];
    }

    /// <summary>The loaded size to draw <paramref name="size"/> with: the smallest cached size at least as big.</summary>
    public static int PickSize(float size)
    {
        foreach (var s in Sizes) if (s >= size - 0.5f) return s;
        return Sizes[^1];
    }

    public Font Get(float size, bool bold = false)
    {
        int pick = PickSize(size);
        if (fonts.TryGetValue((bold, pick), out var f)) return f;
        var path = bold ? boldPath : regularPath;
        if (path is null)
        {
            f = Raylib.GetFontDefault();
        }
        else if (string.Equals(path, PreparedPath(bold), StringComparison.Ordinal) && FontPreparation.Take(bold, pick) is { } prepared)
        {
            f = prepared.Upload();
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        else
        {
            f = Raylib.LoadFontEx(path, pick, Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
            {
                SoleStreet.Platform.Log.Warning($"Font {path} could not be loaded: using the built-in font");
                f = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            }
        }
        fonts[(bold, pick)] = f;
        return f;
    }

    private static float Spacing(float size) => size / 24f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        var font = Get(size, bold);
        Span<byte> buf = stackalloc byte[Utf8Capacity(text)];
        int n = Encode(text, buf);
        fixed (byte* p = buf)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>How far the pen moves over <paramref name="text"/> when it is drawn.</summary>
    public float Advance(ReadOnlySpan<char> text, float size, bool bold = false) => Advance(Get(size, bold), text, size);

    /// <summary>
    /// The measured width leaves out the gap after the last glyph, which drawing does move over:
    /// adding it back makes the widths of pieces add up to the width of the whole, so a run placed
    /// after another (a coloured word) keeps the space before it.
    /// </summary>
    public static float Advance(Font font, ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || !(size > 0)) return 0f;
        Span<byte> buf = stackalloc byte[Utf8Capacity(text)];
        int n = Encode(text, buf);
        if (n == 0) return 0f;
        fixed (byte* p = buf)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X + Spacing(size);
    }

    /// <summary>Draws text with its top-left at <paramref name="pos"/> (pixels from the top-left of the screen).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 pos, float size, RColor color, TextEffect effect = TextEffect.None, bool bold = false)
    {
        if (text.IsEmpty) return;
        var font = Get(size, bold);
        Span<byte> buf = stackalloc byte[Utf8Capacity(text)];
        Encode(text, buf);
        float spacing = Spacing(size);
        fixed (byte* p = buf)
        {
            var s = (sbyte*)p;
            var edge = new RColor((byte)20, (byte)26, (byte)44, color.A);
            if (effect == TextEffect.Shadow)
            {
                float o = MathF.Max(1f, size / 16f);
                Raylib.DrawTextEx(font, s, pos + new Vector2(o, o), size, spacing, new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f)));
            }
            else if (effect == TextEffect.Outline)
            {
                float o = MathF.Max(1f, size / 18f);
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, s, pos + new Vector2(dx * o, dy * o), size, spacing, edge);
            }
            Raylib.DrawTextEx(font, s, pos, size, spacing, color);
        }
    }

    private static int Utf8Capacity(ReadOnlySpan<char> text) => Math.Min(text.Length * 3 + 1, 4096);

    private static int Encode(ReadOnlySpan<char> text, Span<byte> buf)
    {
        int max = (buf.Length - 1) / 3;
        if (text.Length > max) text = text[..max];
        int n = Encoding.UTF8.GetBytes(text, buf);
        buf[n] = 0;
        return n;
    }

    // Prepared sizes belong to the files the preparation found; another file loads the usual way.
    private static string? PreparedPath(bool bold) =>
        FontPreparation.Located() is { } found ? (bold ? found.Bold ?? found.Regular : found.Regular) : null;

    public void Dispose()
    {
        FontPreparation.FreeUnused();
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in fonts.Values)
            if (f.Texture.Id != fallback) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}

/// <summary>Where TrueType fonts live on Linux (fontconfig folders), Windows and macOS.</summary>
public static class FontLocator
{
    private static readonly string[] RegularNames = ["DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttc", "Verdana.ttf"];
    private static readonly string[] BoldNames = ["DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf", "Verdana Bold.ttf"];

    public static IEnumerable<string> Folders()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental";
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Fonts");
            yield break;
        }
        yield return "/usr/share/fonts/truetype/dejavu";
        yield return "/usr/share/fonts/dejavu";
        yield return "/usr/share/fonts/TTF";
        yield return "/usr/share/fonts/truetype";
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts");
        yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts");
    }

    public static string? Find(bool bold) => Find(bold ? BoldNames : RegularNames, Folders());

    /// <summary>The first of <paramref name="names"/> found in a folder or its subfolders, in preference order.</summary>
    public static string? Find(IReadOnlyList<string> names, IEnumerable<string> folders)
    {
        var dirs = folders.Where(Directory.Exists).ToList();
        foreach (var name in names)
        {
            foreach (var dir in dirs)
            {
                var direct = Path.Combine(dir, name);
                if (File.Exists(direct)) return direct;
            }
            foreach (var dir in dirs)
            {
                try
                {
                    var hit = Directory.EnumerateFiles(dir, name, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 3, IgnoreInaccessible = true }).FirstOrDefault();
                    if (hit is not null) return hit;
                }
                catch (IOException)
                {
                    // An unreadable folder is just not where the font is.
                }
            }
        }
        return null;
    }
}
