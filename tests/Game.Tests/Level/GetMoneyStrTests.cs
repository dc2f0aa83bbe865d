/*
 * Pins down the short form of money amounts: where k, m and b begin, when decimals are shown, and
 * which separator a culture gives.
 */
using System.Globalization;

namespace SoleStreet.Game.Tests.Level;

public class GetMoneyStrTests
{
    /// <summary>
    /// The limits differ: 1000 already becomes 1k, but 1000000 still reads 1000k. 1005 is 1.00k to
    /// two places, so its empty fraction is dropped, while 1500 keeps both decimals.
    /// </summary>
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
        Assert.Equal(expected, LevelController.GetMoneyStr(amount, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_comma_culture_keeps_its_separator_and_drops_only_a_whole_fraction()
    {
        var de = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("1,23k", LevelController.GetMoneyStr(1234f, de));
        Assert.Equal("2k", LevelController.GetMoneyStr(2000f, de));
    }
}
