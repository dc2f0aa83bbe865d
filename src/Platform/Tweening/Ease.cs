/*
 * Maps linear tween progress to eased progress: the enum names a curve and a stateless static
 * class computes it. Evaluate settles both ends of the range first, then picks a closed formula by
 * curve, with the elastic and bounce cases sharing private helpers. EasedValue scales that result
 * between two numbers, using the default overshoot and period. Back and Elastic curves can leave
 * 0..1 between the ends, so a caller needing a bounded result must clamp it.
 */
namespace SoleStreet.Platform;

/// <summary>
/// Easing curves, in a fixed order so that authored numbers keep their meaning.
/// <see cref="Unset"/> means "the default ease" (out-quad unless changed on the manager).
/// </summary>
public enum Ease
{
    /// <summary>
    /// Value 0, so an Ease field that was never assigned reads as Unset.
    /// </summary>
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>The Penner curves on normalised time, with the usual overshoot and period defaults.</summary>
public static class Easing
{
    /// <summary>Overshoot of the Back curves and amplitude of the Elastic ones.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Elastic period; 0 picks the curve's own (0.3, or 0.45 for in-out).</summary>
    public const float DefaultPeriod = 0f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Eased progress for linear progress <paramref name="t"/> in 0..1. Every curve returns
    /// exactly 0 at 0 and exactly 1 at 1, so tweens land on their end values bit for bit.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = DefaultOvershoot, float period = DefaultPeriod)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        // The formulas alone would not land here: OutExpo gives 1 - 2^-10, about 0.999, at t = 1.
        if (t >= 1f) return 1f;
        // Working copy, because ElasticShift and the InOutBack case both change it.
        float s = overshootOrAmplitude;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            // No configured default is looked up here, so a different one must be substituted
            // before the call.
            case Ease.Unset:
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.InOutQuad:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t;
                // The second half runs 0..1 here, unlike the higher powers below, which shift by
                // 2. For t = 0.75 this gives 0.5 and a result of 0.875.
                t -= 1f;
                return -0.5f * (t * (t - 2f) - 1f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                t -= 1f;
                return t * t * t + 1f;
            case Ease.InOutCubic:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t;
                // Shifts the second half to -1..0, so the cube climbs to 0 at the end: t = 0.75
                // becomes -0.5 and yields 0.9375.
                t -= 2f;
                return 0.5f * (t * t * t + 2f);
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                t -= 1f;
                return -(t * t * t * t - 1f);
            case Ease.InOutQuart:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t * t;
                t -= 2f;
                return -0.5f * (t * t * t * t - 2f);
            case Ease.InQuint:
                return t * t * t * t * t;
            case Ease.OutQuint:
                t -= 1f;
                return t * t * t * t * t + 1f;
            case Ease.InOutQuint:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t * t * t;
                t -= 2f;
                return 0.5f * (t * t * t * t * t + 2f);
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                t *= 2f;
                if (t < 1f) return 0.5f * MathF.Pow(2f, 10f * (t - 1f));
                return 0.5f * (2f - MathF.Pow(2f, -10f * (t - 1f)));
            case Ease.InCirc:
                return -(MathF.Sqrt(1f - t * t) - 1f);
            case Ease.OutCirc:
                t -= 1f;
                return MathF.Sqrt(1f - t * t);
            case Ease.InOutCirc:
                t *= 2f;
                if (t < 1f) return -0.5f * (MathF.Sqrt(1f - t * t) - 1f);
                t -= 2f;
                return 0.5f * (MathF.Sqrt(1f - t * t) + 1f);
            case Ease.InElastic:
            {
                float p = period == 0f ? 0.3f : period;
                // Must run before s is used below, since it may raise s to 1.
                float a = ElasticShift(ref s, p);
                t -= 1f;
                return -(s * MathF.Pow(2f, 10f * t) * MathF.Sin((t - a) * TwoPi / p));
            }
            case Ease.OutElastic:
            {
                float p = period == 0f ? 0.3f : period;
                float a = ElasticShift(ref s, p);
                return s * MathF.Pow(2f, -10f * t) * MathF.Sin((t - a) * TwoPi / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                // Written on half-time units, as the classic curve is.
                float p = period == 0f ? 0.3f * 1.5f : period;
                float a = ElasticShift(ref s, p);
                t *= 2f;
                if (t < 1f)
                {
                    t -= 1f;
                    return -0.5f * (s * MathF.Pow(2f, 10f * t) * MathF.Sin((t - a) * TwoPi / p));
                }
                // Both halves meet at 0.5: here the sine term is -1 when t reaches 0, giving -0.5
                // + 1.
                t -= 1f;
                return s * MathF.Pow(2f, -10f * t) * MathF.Sin((t - a) * TwoPi / p) * 0.5f + 1f;
            }
            case Ease.InBack:
                // Negative while t is below s / (s + 1), about 0.63 by default; t = 0.5 gives
                // about -0.088.
                return t * t * ((s + 1f) * t - s);
            case Ease.OutBack:
                t -= 1f;
                return t * t * ((s + 1f) * t + s) + 1f;
            case Ease.InOutBack:
                s *= 1.525f;
                t *= 2f;
                if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
                t -= 2f;
                return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                // Each half is a full bounce at half size, the first one mirrored. For t = 0.25,
                // OutBounce(0.5) is 0.765625, so the result is about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - t * 2f)) * 0.5f : OutBounce(t * 2f - 1f) * 0.5f + 0.5f;
            default:
                // Values outside the enum fall back to out-quad instead of throwing.
                return -t * (t - 2f);
        }
    }

    /// <summary>Eased value between two numbers.</summary>
    public static float EasedValue(float from, float to, float t, Ease ease) =>
        from + (to - from) * Evaluate(ease, t);

    /// <summary>
    /// Returns the time shift at which amplitude times the sine equals exactly 1, so the elastic
    /// curves meet their start or end value without a jump.
    /// </summary>
    private static float ElasticShift(ref float amplitude, float period)
    {
        // Asin needs an argument of at most 1, so smaller amplitudes are raised to 1, where the
        // shift is a quarter period.
        if (amplitude < 1f)
        {
            amplitude = 1f;
            return period / 4f;
        }
        return period / TwoPi * MathF.Asin(1f / amplitude);
    }

    /// <summary>
    /// Four parabolas of equal steepness, each reaching 1 where it hands over to the next. As
    /// 7.5625 is 2.75 squared, the first hits 1 at t = 1 / 2.75. Changing one constant alone breaks
    /// a join.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f)
        {
            // Centres the arc on its low point of 0.75; at either edge the offset is 0.5 / 2.75,
            // adding 0.25 to reach 1.
            t -= 1.5f / 2.75f;
            return 7.5625f * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return 7.5625f * t * t + 0.9375f;
        }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }
}
