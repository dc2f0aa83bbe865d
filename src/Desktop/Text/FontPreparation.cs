using Raylib_cs;

namespace SoleStreet.Desktop.Text;

/// <summary>A font size's glyphs and atlas image, rasterised off the GL thread; only the texture upload is left.</summary>
internal sealed unsafe class PreparedFont
{
    public GlyphInfo* Glyphs;
    public Rectangle* Recs;
    public Image Atlas;
    public int Count;
    public int Size;

    public const int Padding = 4;

    public Rectangle Rec(int i) => Recs[i];
    public int Codepoint(int i) => Glyphs[i].Value;

    /// <summary>Rasterises <paramref name="codepoints"/> of a TTF at a pixel size; null when the file can't be read or has no glyphs.</summary>
    public static PreparedFont? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        return new PreparedFont { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length, Size = size };
    }

    /// <summary>Uploads the atlas and hands the glyph tables over to the font (freed with it).</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(Atlas),
            Recs = Recs,
            Glyphs = Glyphs,
        };
        Raylib.UnloadImage(Atlas);
        Glyphs = null;
        Recs = null;
        Atlas = default;
        return font;
    }

    /// <summary>A font over these glyph tables with no texture: enough to measure with, not to draw.</summary>
    public Font Unuploaded() => new() { BaseSize = Size, GlyphCount = Count, GlyphPadding = Padding, Recs = Recs, Glyphs = Glyphs };

    /// <summary>Frees what was never uploaded.</summary>
    public void Free()
    {
        if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Count);
        if (Recs != null) Raylib.MemFree(Recs);
        if (Atlas.Data != null) Raylib.UnloadImage(Atlas);
        Glyphs = null;
        Recs = null;
        Atlas = default;
    }
}

/// <summary>
/// Finds the fonts and rasterises every size the game draws on worker threads from the moment
/// the process starts, while the window opens: the first frame then only uploads atlases.
/// </summary>
public static class FontPreparation
{
    private static Task<(string? Regular, string? Bold)>? located;
    private static readonly Dictionary<(bool Bold, int Size), Task<PreparedFont?>> jobs = [];

    /// <summary>Starts the work (once); harmless without a display, nothing here touches GL.</summary>
    public static void Start()
    {
        lock (jobs)
        {
            if (located is not null) return;
            located = Task.Run(() => (FontLocator.Find(bold: false), FontLocator.Find(bold: true)));
            var codepoints = FontLibrary.BuildCodepoints();
            foreach (bool bold in new[] { false, true })
            {
                foreach (int size in FontLibrary.Sizes)
                {
                    var task = located.ContinueWith(t =>
                    {
                        var path = bold ? t.Result.Bold ?? t.Result.Regular : t.Result.Regular;
                        return path is null ? null : PreparedFont.Rasterise(path, size, codepoints);
                    }, TaskScheduler.Default);
                    jobs[(bold, size)] = task;
                }
            }
        }
    }

    /// <summary>The font files found by <see cref="Start"/>, or null when it was not started.</summary>
    internal static (string? Regular, string? Bold)? Located()
    {
        lock (jobs) return located?.Result;
    }

    /// <summary>Takes a prepared size (waiting for it if still running); null when none was prepared.</summary>
    internal static PreparedFont? Take(bool bold, int size)
    {
        Task<PreparedFont?>? task;
        lock (jobs)
        {
            if (!jobs.Remove((bold, size), out task)) return null;
        }
        return task.Result;
    }

    /// <summary>Frees the sizes nobody took (waits for running ones first).</summary>
    internal static void FreeUnused()
    {
        List<Task<PreparedFont?>> left;
        lock (jobs)
        {
            left = [.. jobs.Values];
            jobs.Clear();
        }
        foreach (var t in left) t.Result?.Free();
    }
}
