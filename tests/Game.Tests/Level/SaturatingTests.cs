/*
 * Pins integer arithmetic that stops at int.MinValue or int.MaxValue where plain int arithmetic
 * would wrap round. Each theory feeds one operation rows at, near or past those limits and
 * compares the result, with no state shared between them.
 */
namespace SoleStreet.Game.Tests.Level;

public class SaturatingTests
{
    [Theory]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 11, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-5, 3, -2)]
    public void Add_stops_at_the_ends_of_int(int balance, int amount, int expected) =>
        Assert.Equal(expected, Saturating.Add(balance, amount));

    /// <summary>
    /// Taking int.MinValue from 100 has to clamp at the top. Its negation does not fit an int, so
    /// subtraction cannot simply add the negated amount.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, 0)]
    [InlineData(int.MinValue + 1, 5, int.MinValue)]
    [InlineData(100, int.MinValue, int.MaxValue)]
    [InlineData(0, -7, 7)]
    public void Subtract_stops_at_the_ends_of_int(int balance, int amount, int expected) =>
        Assert.Equal(expected, Saturating.Subtract(balance, amount));

    /// <summary>
    /// 715,827,882 × 3 is one below int.MaxValue and must come back exact, not clamped.
    /// </summary>
    [Theory]
    [InlineData(2400, 3, 7200)]
    [InlineData(1_000_000_000, 3, int.MaxValue)]
    [InlineData(int.MaxValue, 3, int.MaxValue)]
    [InlineData(-1_000_000_000, 3, int.MinValue)]
    [InlineData(715_827_882, 3, 2_147_483_646)]
    public void Multiply_by_a_whole_factor_stops_at_the_ends_of_int(int amount, int factor, int expected) =>
        Assert.Equal(expected, Saturating.Multiply(amount, factor));

    /// <summary>
    /// Floats just below 2^31 lie 128 apart, so 2,147,483,646 rounds up to 2,147,483,648 and
    /// clamps. NaN has no nearest int and gives 0.
    /// </summary>
    [Theory]
    [InlineData(100, 3f, 300)]
    [InlineData(715_827_882, 3f, int.MaxValue)] // fits an int, but not as a float
    [InlineData(int.MaxValue, 3f, int.MaxValue)]
    [InlineData(int.MinValue, 3f, int.MinValue)]
    [InlineData(5, float.NaN, 0)]
    [InlineData(5, float.PositiveInfinity, int.MaxValue)]
    public void Multiply_by_a_float_factor_stops_at_the_ends_of_int(int amount, float factor, int expected) =>
        Assert.Equal(expected, Saturating.Multiply(amount, factor));
}
