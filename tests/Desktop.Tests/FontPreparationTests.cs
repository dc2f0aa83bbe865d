/*
 * Tests font preparation and text measuring on a TrueType font found on the machine, and skips
 * those tests when there is none. The first class checks that PreparedFont.Rasterise works on a
 * worker thread and returns null for a missing file. The second checks that FontLibrary.Advance is
 * additive, which the layout depends on when it places coloured pieces. Each prepared font is
 * released with Free in a finally block, so a failed assert does not leak it.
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
                // Blank glyphs such as the space may have no width, so the test asks for pixels in
                // more than half of them, not in all.
                if (r.Width > 0) drawn++;
            }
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

public class TextAdvanceTests
{
    [SkippableTheory]
    [InlineData("Increase from 1.1x to ", "1.2x", 24f)]
    [InlineData("Speed : ", "2x", 16f)]
    [InlineData("a b c d e f ", "g", 32f)]
    public void The_advance_of_pieces_adds_up_to_the_advance_of_the_whole(string before, string after, float size)
    {
        var path = FontLocator.Find(bold: false);
        Skip.If(path is null, "no TrueType font on this machine");
        var prepared = PreparedFont.Rasterise(path!, FontLibrary.PickSize(size), FontLibrary.BuildCodepoints());
        Assert.NotNull(prepared);
        try
        {
            var font = prepared!.Unuploaded();
            float words = 0;
            // The capture group makes Split keep the white space as pieces of its own: "Speed : "
            // gives "Speed", " ", ":", " " and a final empty piece, which must add nothing.
            foreach (var part in System.Text.RegularExpressions.Regex.Split(before, @"(\s+)"))
                words += FontLibrary.Advance(font, part, size);
            float whole = FontLibrary.Advance(font, before + after, size);
            float afterWidth = FontLibrary.Advance(font, after, size);
            // The layout sums words and spaces; the coloured piece starts where that sum ends.
            Assert.Equal(whole, words + afterWidth, 2);
            // The sum above would also hold if spaces had no width at all, so the space is checked
            // alone; at size 16 it must be wider than 2.
            float space = FontLibrary.Advance(font, " ", size);
            Assert.True(space > size / 8f, $"a space is {space} wide at {size}");
        }
        finally
        {
            prepared!.Free();
        }
    }
}
