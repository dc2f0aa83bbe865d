/*
 * Checks Easing.Evaluate, which maps progress from 0 to 1 onto an eased value. Fixed points pin
 * the shape of the curves, while a second table built from the enum holds every curve to exact end
 * values and clamping. The back and elastic curves are sampled to prove that they really leave the
 * unit range.
 */
namespace SoleStreet.Platform.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// In and out curves mirror each other: OutQuad at 0.5 is 1 - InQuad(0.5) = 0.75. Unset has to
    /// behave as OutQuad. The four OutBounce rows each fall on a different arc of the bounce.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5)]
    [InlineData(Ease.Linear, 0.3f, 0.3)]
    [InlineData(Ease.InQuad, 0.5f, 0.25)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75)]
    [InlineData(Ease.Unset, 0.5f, 0.75)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875)]
    [InlineData(Ease.InCubic, 0.5f, 0.125)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932)]
    [InlineData(Ease.OutSine, 0.25f, 0.3826834)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625)]
    [InlineData(Ease.InOutExpo, 0.75f, 0.984375)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94)]
    [InlineData(Ease.OutBounce, 0.95f, 0.98453125)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125)]
    public void Curves_hit_known_points(Ease ease, float t, double expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5);
    }

    /// <summary>
    /// Built from the enum, so a newly added ease is covered without touching this test.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_exactly_zero_and_ends_at_exactly_one(Ease ease)
    {
        // No tolerance here: a raw exponential such as 2^(10(t-1)) gives about 0.001 at t = 0, so
        // the ends need exact handling.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Out-of-range and broken progress clamp rather than extrapolate.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN fails every comparison, so an ordinary range check alone would let it through.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InOutBack, true)]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.InElastic, false)]
    public void Overshooting_curves_leave_the_unit_range(Ease ease, bool above)
    {
        // Starts at the far end of the float range, so the first sample always replaces it.
        float extreme = above ? float.MinValue : float.MaxValue;
        for (int i = 1; i < 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            extreme = above ? MathF.Max(extreme, v) : MathF.Min(extreme, v);
        }
        // The margin of 0.02 keeps mere rounding around 0 or 1 from counting as overshoot.
        if (above) Assert.True(extreme > 1.02f, $"{ease} peaks at {extreme}");
        else Assert.True(extreme < -0.02f, $"{ease} dips to {extreme}");
    }

    [Fact]
    public void Back_overshoot_can_be_tuned()
    {
        // The third argument is the overshoot. With the usual back formula the value at half way
        // is 0.875 + 0.125 * overshoot, so 0.9375 against 1.25.
        float soft = Easing.Evaluate(Ease.OutBack, 0.5f, 0.5f);
        float hard = Easing.Evaluate(Ease.OutBack, 0.5f, 3f);
        Assert.True(hard > soft);
    }
}
