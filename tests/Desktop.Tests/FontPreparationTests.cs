/*
 * Rasterises a font on a worker thread and checks that each glyph rectangle lies inside the shared
 * atlas and keeps its codepoint's position. A path with no file behind it must give null instead
 * of an exception.
 */
using SoleStreet.Desktop.Text;

namespace SoleStreet.Desktop.Tests;

public class FontPreparationTests
{
    [SkippableFact]
    public void Glyphs_rasterised_off_the_main_thread_fit_inside_their_atlas()
    {
        var path = FontLocator.Find(bold: false);
        Skip.If(path is null, "no TrueType font on this machine");
        var codepoints = FontLibrary.BuildCodepoints();
        // Blocking on Result keeps the test synchronous while the rasterising itself runs on a
        // pool thread.
        var prepared = Task.Run(() => PreparedFont.Rasterise(path!, 24, codepoints)).Result;
        Assert.NotNull(prepared);
        try
        {
            Assert.Equal(codepoints.Length, prepared!.Count);
            Assert.True(prepared.Atlas.Width > 0 && prepared.Atlas.Height > 0);
            int drawn = 0;
            for (int i = 0; i < prepared.Count; i++)
            {
                var r = prepared.Rec(i);
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= prepared.Atlas.Width && r.Y + r.Height <= prepared.Atlas.Height, $"glyph {i} lies outside the atlas");
                Assert.Equal(codepoints[i], prepared.Codepoint(i));
                if (r.Width > 0) drawn++;
            }
            // Zero-width glyphs are tolerated, since a space has no pixels, but more than half
            // must have some width.
            Assert.True(drawn > codepoints.Length / 2, $"only {drawn} glyphs have pixels");
        }
        finally
        {
            prepared!.Free();
        }
    }

    [Fact]
    public void A_missing_font_file_prepares_nothing()
    {
        Assert.Null(PreparedFont.Rasterise("/no/such/font.ttf", 24, FontLibrary.BuildCodepoints()));
    }
}
