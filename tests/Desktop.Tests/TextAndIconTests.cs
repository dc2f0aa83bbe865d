/*
 * Tests the parts of text and icon drawing that need no graphics context: choosing a font size,
 * listing codepoints, finding font files, choosing a cached icon size and building outlines. The
 * two size tests sweep a range of requests and require the chosen size never to shrink as the
 * request grows.
 */
using System.Numerics;
using SoleStreet.Desktop.Icons;
using SoleStreet.Desktop.Text;

namespace SoleStreet.Desktop.Tests;

public class TextAndIconTests
{
    [Fact]
    public void Text_is_drawn_from_the_smallest_loaded_size_that_is_not_smaller_than_asked()
    {
        int largest = FontLibrary.Sizes.Max();
        int previous = 0;
        // A step of 0.25 is exact in binary, so the sweep gathers no rounding error.
        for (float size = 1f; size <= largest + 40f; size += 0.25f)
        {
            int picked = FontLibrary.PickSize(size);
            Assert.Contains(picked, FontLibrary.Sizes);
            Assert.True(picked >= previous, $"{size} picks {picked}, smaller than {previous} for a smaller size");
            previous = picked;
            if (size <= largest)
            {
                // never scaled up (blurry), and no bigger than needed
                Assert.True(picked >= size - 0.5f, $"{size} drawn from {picked}");
                // No loaded size between the request and the pick would have done. The half-pixel
                // slack lets 24.4 use a loaded 24.
                Assert.DoesNotContain(FontLibrary.Sizes, s => s >= size - 0.5f && s < picked);
            }
            else
            {
                // Past the largest loaded size there is nothing better, so that one is scaled up.
                Assert.Equal(largest, picked);
            }
        }
    }

    [Fact]
    public void The_codepoints_cover_latin1_and_the_game_symbols()
    {
        var cps = FontLibrary.BuildCodepoints();
        foreach (int c in "AZaz09 €✓✗←↑→↓×éñÜß–".EnumerateRunes().Select(r => r.Value)) Assert.Contains(c, cps);
        // A repeated codepoint would make the list longer than its distinct values.
        Assert.Equal(cps.Length, cps.Distinct().Count());
    }

    [Fact]
    public void Fonts_are_found_by_preference_in_subfolders()
    {
        var root = Directory.CreateTempSubdirectory("ss-fonts");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "truetype", "noto"));
            // Empty files are enough, because the search is expected to go by file name and not by
            // content.
            File.WriteAllText(Path.Combine(root.FullName, "truetype", "noto", "NotoSans-Regular.ttf"), "");
            File.WriteAllText(Path.Combine(root.FullName, "FreeSans.ttf"), "");
            // The first choice is absent, so the second wins although it lies two folders down and
            // the third sits in the root. The folder that does not exist must be passed over
            // without an exception.
            var found = FontLocator.Find(["DejaVuSans.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf"], [root.FullName, "/no/such/dir"]);
            Assert.EndsWith("NotoSans-Regular.ttf", found, StringComparison.Ordinal);
            Assert.Null(FontLocator.Find(["Missing.ttf"], [root.FullName]));
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Fact]
    public void Icons_come_from_a_few_cached_sizes_never_smaller_than_drawn_up_to_the_largest()
    {
        var steps = new SortedSet<int>();
        int previous = 0;
        for (int pixels = 1; pixels <= 5000; pixels++)
        {
            int step = IconLibrary.SizeStep(pixels);
            steps.Add(step);
            Assert.True(step >= previous, $"{pixels} px uses {step}, smaller than {previous}");
            previous = step;
            // From 32 pixels up, the cached size must stay below twice the request: 40 needs a
            // step under 80. Smaller icons are exempt.
            if (step >= pixels) Assert.True(pixels < 32 || step < pixels * 2, $"{pixels} px cached at {step}: more than twice the size");
        }
        // The sweep runs to 5000 pixels, so the highest step seen is taken as the largest size.
        int largest = steps.Max;
        Assert.True(largest >= 128, $"big icons are drawn from {largest} px");
        for (int pixels = 1; pixels <= largest; pixels++) Assert.True(IconLibrary.SizeStep(pixels) >= pixels, $"{pixels} px scaled up");
        Assert.InRange(steps.Count, 2, 6); // one texture per icon and step: the cache stays small
    }

    [Fact]
    public void Star_and_arrow_outlines_are_well_formed()
    {
        var star = IconGeometry.Star(5, 0.45f, 0.2f);
        Assert.Equal(10, star.Length);
        // Outline points alternate between tips at even indices and notches at odd ones, which
        // gives ten points for five tips.
        for (int i = 0; i < star.Length; i++)
            Assert.Equal(i % 2 == 0 ? 0.45f : 0.2f, Vector2.Distance(star[i], IconGeometry.Center), 4);
        // Y grows downwards from the top, so the first tip is at 0.5 - 0.45 = 0.05.
        Assert.Equal(0.05f, star[0].Y, 4); // first tip straight up
        var right = IconGeometry.ArrowRight();
        // One turn is a quarter circle and takes the right arrow to a downward one.
        var down = IconGeometry.Turn(right, 1);
        Assert.True(down.Max(p => p.Y) > 0.9f && right.Max(p => p.X) > 0.9f);
        // Turning must not change the area; absolute values leave the winding direction out of the
        // comparison.
        Assert.Equal(MathF.Abs(IconGeometry.SignedArea(right)), MathF.Abs(IconGeometry.SignedArea(down)), 4);
        Assert.All(IconGeometry.GearTeeth(8, 0.38f), t => Assert.Equal(0.38f, Vector2.Distance(t.Center, IconGeometry.Center), 4));
    }
}
