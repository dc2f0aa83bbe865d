using System.Globalization;

namespace SoleStreet.Game;

/// <summary>The one formatter of prices and balances: 999, 1.23k, 1.50m, 2b.</summary>
public static class MoneyFormat
{
    public static string GetMoneyStr(float money) => GetMoneyStr(money, CultureInfo.CurrentCulture);

    public static string GetMoneyStr(float money, CultureInfo culture)
    {
        double m = money;
        if (m > 1_000_000_000d) return Short(Math.Floor(m / 10_000_000d) / 100d, "b", culture);
        if (m > 1_000_000d) return Short(Math.Floor(m / 10_000d) / 100d, "m", culture);
        if (m >= 1_000d) return Short(Math.Floor(m / 10d) / 100d, "k", culture);
        return money.ToString(culture);
    }

    private static string Short(double value, string suffix, CultureInfo culture)
    {
        var s = value.ToString("0.00", culture) + suffix;
        // Only a whole value drops its fraction ("1.00k" → "1k"; "1.50m" stays).
        return s.Replace(".00" + suffix, suffix, StringComparison.Ordinal).Replace(",00" + suffix, suffix, StringComparison.Ordinal);
    }
}
