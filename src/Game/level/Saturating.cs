namespace SoleStreet.Game;

/// <summary>
/// Balance and prize arithmetic that stops at the ends of int instead of wrapping: a wrapped
/// balance goes negative, and a negative balance is read back as nothing at the next launch.
/// </summary>
public static class Saturating
{
    public static int Add(int balance, int amount) => Clamp((long)balance + amount);

    public static int Subtract(int balance, int amount) => Clamp((long)balance - amount);

    public static int Multiply(int amount, int factor) => Clamp((long)amount * factor);

    /// <summary>A prize times a fractional factor, worked in single precision as the prize rules say.</summary>
    public static int Multiply(int amount, float factor)
    {
        float product = amount * factor;
        if (float.IsNaN(product)) return 0;
        // int.MaxValue rounds up to 2^31 as a float, so ">=" also catches the first value past it.
        if (product >= int.MaxValue) return int.MaxValue;
        if (product <= int.MinValue) return int.MinValue;
        return (int)product;
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
