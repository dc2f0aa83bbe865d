/*
 * Pins down how amounts of money become short text with k, m and b suffixes, in a given culture.
 * FormatMoney serves as the plain reference, and GetMoneyStr must give equal text for it across
 * magnitudes, cultures and non-finite values. GetMoneyStr can also take the text already shown and
 * hand the same string back when the new amount reads the same.
 */
using System.Globalization;

namespace SoleStreet.Game.Tests.Level;

public class GetMoneyStrTests
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(999.5f, "999.5")]
    [InlineData(1000f, "1k")]
    [InlineData(1005f, "1k")]
    [InlineData(1234f, "1.23k")]
    [InlineData(1500f, "1.50k")]
    [InlineData(1000000f, "1000k")]
    [InlineData(1000001f, "1m")]
    [InlineData(1500000f, "1.50m")]
    [InlineData(2000000000f, "2b")]
    [InlineData(-5000f, "-5000")]
    public void Formats_prices_and_balances(float amount, string expected)
    {
        // The steps are uneven: 1000 already reads "1k", but 1000000 is still "1000k" and the m
        // suffix starts above it. A fraction of .00 is dropped, so 1005 gives "1k", while 1500
        // keeps both digits. Negative amounts get no suffix.
        Assert.Equal(expected, LevelController.GetMoneyStr(amount, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_comma_culture_keeps_its_separator_and_drops_only_a_whole_fraction()
    {
        var de = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("1,23k", LevelController.GetMoneyStr(1234f, de));
        Assert.Equal("2k", LevelController.GetMoneyStr(2000f, de));
    }

    [Fact]
    public void The_buffered_text_matches_the_plain_format_across_magnitudes_and_cultures()
    {
        float[] amounts = [0f, 0.1f, 1e-7f, 999.999f, 1000f, 1009.99f, 1010f, 123456.7f, 999_999.9f, 1_000_000f, 1_000_001f,
            987_654_321f, 1_000_000_000f, 1_000_000_100f, 3.3e12f, 1e20f, float.MaxValue, -1f, -1e30f, float.NaN, float.PositiveInfinity];
        foreach (var name in new[] { "", "de-DE", "fr-FR", "ar-SA", "hi-IN" })
        {
            var culture = CultureInfo.GetCultureInfo(name);
            foreach (var a in amounts)
                Assert.Equal(LevelController.FormatMoney(a, culture), LevelController.GetMoneyStr(a, culture));
        }
    }

    [Fact]
    public void The_label_keeps_its_own_text_while_it_reads_the_same_and_gets_a_new_one_when_it_changes()
    {
        var inv = CultureInfo.InvariantCulture;
        var shown = LevelController.GetMoneyStr(1234f, inv);
        // Digits are cut, not rounded: 1.234 and 1.236 both read "1.23k", so the string passed in
        // comes back as the same object. 1244 reads "1.24k" and needs a new one.
        Assert.Same(shown, LevelController.GetMoneyStr(1236f, inv, shown));
        var next = LevelController.GetMoneyStr(1244f, inv, shown);
        Assert.Equal("1.24k", next);
        Assert.NotSame(shown, next);
        // Below a thousand every credit reads anew.
        Assert.Equal("999", LevelController.GetMoneyStr(999f, inv, "998"));
    }
}
