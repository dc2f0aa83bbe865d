using System.Numerics;
using SoleStreet.Desktop.Icons;
using SoleStreet.Desktop.Text;

namespace SoleStreet.Desktop.Tests;

public class TextAndIconTests
{
    [Theory]
    [InlineData(10f, 16)]
    [InlineData(16f, 16)]
    [InlineData(17f, 24)]
    [InlineData(40f, 48)]
    [InlineData(64f, 64)]
    [InlineData(200f, 64)]
    public void Text_is_drawn_from_the_nearest_loaded_size_at_or_above(float size, int picked) =>
        Assert.Equal(picked, FontLibrary.PickSize(size));

    [Fact]
    public void The_codepoints_cover_latin1_and_the_game_symbols()
    {
        var cps = FontLibrary.BuildCodepoints();
        foreach (int c in "AZaz09 €✓✗←↑→↓×éñÜß–".EnumerateRunes().Select(r => r.Value)) Assert.Contains(c, cps);
        Assert.Equal(cps.Length, cps.Distinct().Count());
    }

    [Fact]
    public void Fonts_are_found_by_preference_in_subfolders()
    {
        var root = Directory.CreateTempSubdirectory("ss-fonts");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "truetype", "noto"));
            File.WriteAllText(Path.Combine(root.FullName, "truetype", "noto", "NotoSans-Regular.ttf"), "");
            File.WriteAllText(Path.Combine(root.FullName, "FreeSans.ttf"), "");
            var found = FontLocator.Find(["DejaVuSans.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf"], [root.FullName, "/no/such/dir"]);
            Assert.EndsWith("NotoSans-Regular.ttf", found, StringComparison.Ordinal);
            Assert.Null(FontLocator.Find(["Missing.ttf"], [root.FullName]));
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Theory]
    [InlineData(1, 32)]
    [InlineData(32, 32)]
    [InlineData(33, 64)]
    [InlineData(100, 128)]
    [InlineData(5000, 256)]
    public void Icons_are_cached_in_size_steps(int pixels, int step) => Assert.Equal(step, IconLibrary.SizeStep(pixels));

    [Fact]
    public void Star_and_arrow_outlines_are_well_formed()
    {
        var star = IconGeometry.Star(5, 0.45f, 0.2f);
        Assert.Equal(10, star.Length);
        for (int i = 0; i < star.Length; i++)
            Assert.Equal(i % 2 == 0 ? 0.45f : 0.2f, Vector2.Distance(star[i], IconGeometry.Center), 4);
        Assert.Equal(0.05f, star[0].Y, 4); // first tip straight up
        var right = IconGeometry.ArrowRight();
        var down = IconGeometry.Turn(right, 1);
        Assert.True(down.Max(p => p.Y) > 0.9f && right.Max(p => p.X) > 0.9f);
        Assert.Equal(MathF.Abs(IconGeometry.SignedArea(right)), MathF.Abs(IconGeometry.SignedArea(down)), 4);
        Assert.All(IconGeometry.GearTeeth(8, 0.38f), t => Assert.Equal(0.38f, Vector2.Distance(t.Center, IconGeometry.Center), 4));
    }
}
