/*
 * Checks the path and the end value of the different tween kinds: punch, jump, shake, rotation,
 * scale, relative and single-axis moves, and plain values tweened through a getter and a setter.
 * Tests that care about the path use Sample with small time steps and look at the peak, the lowest
 * point or the largest angle; others tick to a known fraction and compare there. Positions and
 * scales must land exactly on their end, because a small error left by one effect would carry over
 * into the next.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Tweening;

public class TweenShapeTests
{
    /// <summary>
    /// Each row becomes one run of the punch test below. The last column picks UpdateType.Fixed,
    /// and the ease also decides how high the peak may go.
    /// </summary>
    public static TheoryData<float, float, int, float, Ease, bool> Punches() => new()
    {
        // punch, duration, vibrato, elasticity, ease, physics clock
        { 0.3f, 0.5f, 1, 0f, Ease.InExpo, true },   // the logo
        { 0.3f, 0.3f, 10, 1f, Ease.Unset, false },  // combo label, shelf boards
        { 0.3f, 0.1f, 10, 1f, Ease.Unset, false },  // currency icons
        { 0.5f, 0.2f, 2, 1f, Ease.Unset, false },   // carried products
        { 0.7f, 0.35f, 0, 0f, Ease.OutElastic, false }, // pay pads
        { 0.01f, 0.1f, 10, 1f, Ease.Unset, false }, // money label
    };

    [Theory]
    [MemberData(nameof(Punches))]
    public void Punch_peaks_near_start_plus_punch_and_ends_exactly_on_the_start(float punch, float duration, int vibrato, float elasticity, Ease ease, bool physics)
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        // A different value on each axis, so that the exact comparison at the end also catches
        // axes being mixed up.
        var start = new Vector3(0.9f, 1.1f, 1.3f);
        go.transform.localScale = start;
        var t = go.transform.TweenPunchScale(new Vector3(punch), duration, vibrato, elasticity).SetEase(ease);
        if (physics) t.SetUpdate(UpdateType.Fixed);

        // Steps of 0.002 s give even the 0.1 s punches about 50 samples, enough to catch the short
        // peak. The extra 0.1 s lets the tween end, on the physics clock too.
        var xs = f.Sample(0.002f, duration + 0.1f, () => go.transform.localScale.X);

        float peak = xs.Max();
        // For a punch of 0.3 the peak must lie between 0.9 + 0.27 = 1.17 and 0.9 + 0.3003 =
        // 1.2003. OutElastic overshoots by itself, so it is allowed up to 1.9 times the punch.
        Assert.InRange(peak, start.X + punch * 0.9f, start.X + punch * (ease == Ease.OutElastic ? 1.9f : 1.001f));
        Assert.Equal(start, go.transform.localScale);
        Assert.False(t.IsActive());
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Punch_elasticity_decides_whether_it_swings_past_the_start(float elasticity, bool swingsBack)
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        go.transform.TweenPunchPosition(new Vector3(0, 1f, 0), 1f, 10, elasticity);
        var ys = f.Sample(0.005f, 1.05f, () => go.transform.localPosition.Y);
        // With elasticity 1 the swing must pass the start by more than half the punch; with 0 it
        // may come back to the start but not go below it, apart from float error.
        if (swingsBack) Assert.True(ys.Min() < -0.5f, $"lowest {ys.Min()}");
        else Assert.True(ys.Min() >= -1e-5f, $"lowest {ys.Min()}");
        Assert.Equal(0f, go.transform.localPosition.Y);
    }

    [Fact]
    public void Punch_rotation_returns_to_the_exact_start_rotation()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var start = MathX.Euler(10f, 200f, 5f);
        go.transform.localRotation = start;
        go.transform.TweenPunchRotation(new Vector3(0, 30f, 0), 0.3f);
        f.Tick(0.05f, 3);
        // Half-way, at 0.15 s, the rotation must differ from the start; otherwise a punch that did
        // nothing would pass the final check.
        Assert.True(MathX.Angle(start, go.transform.localRotation) > 1f);
        f.Tick(0.05f, 4);
        AssertSameRotation(start, go.transform.localRotation);
    }

    [Fact]
    public void Rewinding_a_running_punch_puts_the_scale_back_exactly()
    {
        var f = new TweenFixture();
        var icon = TweenFixture.Obj();
        icon.transform.localScale = new Vector3(0.7f);
        var punch = icon.transform.TweenPunchScale(new Vector3(0.3f), 0.1f);
        f.Tick(0.01f, 3);
        // Makes sure that the punch has moved the scale after 0.03 s, so that the check after
        // Rewind proves something.
        Assert.NotEqual(new Vector3(0.7f), icon.transform.localScale);
        punch.Rewind();
        Assert.Equal(new Vector3(0.7f), icon.transform.localScale);
    }

    [Theory]
    [InlineData(2f, 1, 0.2f)]   // a banknote flying to the pay pad
    [InlineData(5f, 1, 0.8f)]   // diamond icon
    [InlineData(3f, 2, 1f)]
    public void Jump_ends_exactly_on_the_target_with_hops_of_the_given_height(float power, int jumps, float duration)
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj("note", new Vector3(1.3f, 0.4f, -2.2f));
        // The end is as high as the start, so the top of each hop is simply 0.4 + power, for
        // example 2.4 for a power of 2.
        var end = new Vector3(7.1f, 0.4f, 3.9f);
        var t = go.transform.TweenJump(end, power, jumps, duration);

        var ys = f.Sample(0.001f, duration + 0.01f, () => go.transform.position.Y);

        Assert.Equal(end, go.transform.position);
        Assert.False(t.IsActive());
        Assert.Equal(0.4 + power, ys.Max(), 0.02);
        int peaks = 0;
        // Greater than the sample before but only at least equal to the one after, so a flat top
        // of two equal samples counts as one peak.
        for (int i = 1; i < ys.Count - 1; i++) if (ys[i] > ys[i - 1] && ys[i] >= ys[i + 1]) peaks++;
        Assert.Equal(jumps, peaks);
    }

    [Fact]
    public void Jump_with_an_overshooting_ease_never_flies_past_the_target()
    {
        var f = new TweenFixture();
        // The parent stands away from the origin, so mixing up local and world space would put the
        // model 5 units off.
        var parent = TweenFixture.Obj("parent", new Vector3(5f, 0, 0));
        var model = TweenFixture.Obj("model");
        model.transform.SetParent(parent.transform, false);
        var target = new Vector3(0, 0.5f, 0);
        // OutElastic runs past 1 before it settles. Followed as it is, that would carry the jump
        // beyond its end and below the target.
        model.transform.TweenLocalJump(target, 1.5f, 1, 0.1f).SetEase(Ease.OutElastic);

        var samples = f.Sample(0.001f, 0.11f, () => model.transform.localPosition);

        // The target height 0.5 plus the jump power 1.5 gives a ceiling of 2; the small margins
        // are for float error.
        Assert.All(samples, p => Assert.InRange(p.Y, -1e-4f, 0.5f + 1.5f + 1e-3f));
        Assert.Equal(target, model.transform.localPosition);
    }

    [Fact]
    public void Jump_on_the_physics_clock_moves_only_on_steps()
    {
        var f = new TweenFixture();
        var pile = TweenFixture.Obj();
        pile.transform.TweenJump(new Vector3(2f, 0, 0), 3f, 1, 0.5f).SetEase(Ease.OutCubic).SetUpdate(UpdateType.Fixed);
        // One frame of 0.01 s is too short for a physics step, so nothing moves; the second brings
        // the total to 0.02 s and the first step runs.
        f.Tick(0.01f);
        Assert.Equal(Vector3.Zero, pile.transform.position);
        f.Tick(0.01f);
        Assert.True(pile.transform.position.Y > 0f);
        f.Tick(0.02f, 30);
        Assert.Equal(new Vector3(2f, 0, 0), pile.transform.position);
    }

    [Fact]
    public void Shake_stays_within_its_strength_is_repeatable_and_ends_on_the_start()
    {
        // Plays the whole 0.5 s shake in a new engine with the given seed, checks that it ends on
        // the start and returns the path. Equal seeds must give equal paths, and 7 and 8 must
        // differ.
        static List<Vector3> Run(int seed)
        {
            var f = new TweenFixture(seed: seed);
            var go = TweenFixture.Obj("cam", new Vector3(1f, 2f, 3f));
            go.transform.TweenShakePosition(0.5f, 0.4f);
            var s = f.Sample(0.01f, 0.55f, () => go.transform.localPosition);
            Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.localPosition);
            return s;
        }

        var a = Run(7);
        var b = Run(7);
        var c = Run(8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // The strength limits each axis on its own, so the farthest point is the corner of a cube:
        // 0.4 * √3, about 0.69.
        Assert.All(a, p => Assert.True(Vector3.Distance(p, new Vector3(1f, 2f, 3f)) <= 0.4f * MathF.Sqrt(3f) + 1e-4f));
        // Rules out a shake that hardly moves, which would pass the limit above.
        Assert.Contains(a, p => Vector3.Distance(p, new Vector3(1f, 2f, 3f)) > 0.1f);
    }

    [Fact]
    public void Rotate_takes_the_short_way_across_zero()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        // From 350 to 10 degrees is 20 degrees through zero, so half-way is 0. Blending the plain
        // numbers would give 180.
        go.transform.rotation = MathX.Euler(0, 350f, 0);
        go.transform.TweenRotate(new Vector3(0, 10f, 0), 1f).SetEase(Ease.Linear);
        f.Tick(0.1f, 5);
        Assert.True(MathX.Angle(Quaternion.Identity, go.transform.rotation) < 0.01f, $"half-way at {go.transform.eulerAngles}");
        f.Tick(0.1f, 5);
        Assert.True(MathX.Angle(MathX.Euler(0, 10f, 0), go.transform.rotation) < 1e-3f);
    }

    [Fact]
    public void Local_rotate_back_to_zero_goes_the_short_way()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        go.transform.localRotation = MathX.Euler(0, 0, 300f);
        go.transform.TweenLocalRotate(Vector3.Zero, 0.5f).SetEase(Ease.Linear);
        var angles = f.Sample(0.05f, 0.5f, () => MathX.Angle(Quaternion.Identity, go.transform.localRotation));
        // 300 degrees is 60 from zero the short way, so the angle may only shrink from 60; the
        // long way would pass through 180.
        Assert.True(angles.Max() <= 60.01f);
        Assert.Equal(Quaternion.Identity, go.transform.localRotation);
    }

    [Fact]
    public void Relative_rotate_adds_the_angles_so_a_full_turn_spins()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        // A full turn ends on the rotation it began with, so taking the short way would not move
        // at all. Adding the angles gives 180 at half time.
        go.transform.TweenRotate(new Vector3(0, 360f, 0), 1f).SetRelative().SetEase(Ease.Linear);
        f.Tick(0.1f, 5);
        Assert.Equal(180.0, go.transform.eulerAngles.Y, 0.01);
        f.Tick(0.1f, 5);
        Assert.True(MathX.Angle(Quaternion.Identity, go.transform.rotation) < 1e-2f);
    }

    [Fact]
    public void Rotate_by_quaternion_slerps_to_the_target()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var end = MathX.Euler(0, -90f, 0);
        go.transform.TweenRotateQuaternion(end, 0.4f).SetEase(Ease.Linear);
        f.Tick(0.1f, 2);
        Assert.Equal(45.0, MathX.Angle(Quaternion.Identity, go.transform.rotation), 0.01);
        f.Tick(0.1f, 2);
        AssertSameRotation(end, go.transform.rotation);
    }

    /// <summary>
    /// Compares the components, so the negated quaternion fails although it stands for the same
    /// rotation. Only the expected value is normalised; the actual one must already have unit
    /// length.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        expected = Quaternion.Normalize(expected);
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-6f && MathF.Abs(expected.Y - actual.Y) < 1e-6f
            && MathF.Abs(expected.Z - actual.Z) < 1e-6f && MathF.Abs(expected.W - actual.W) < 1e-6f, $"{actual} is not {expected}");
    }

    [Fact]
    public void Scale_and_generic_value_tweens_reach_their_ends()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        go.transform.TweenScale(0.1f, 0.3f).SetEase(Ease.InCirc);
        var colour = Color.white;
        Tween.To(() => colour, c => colour = c, new Color(0.2f, 0.4f, 0.6f, 0f), 0.3f);
        var alpha = Color.red;
        // Only the alpha is animated, so red, green and blue must come out unchanged at the end.
        Tween.ToAlpha(() => alpha, c => alpha = c, 0.25f, 0.3f);
        var v2 = Vector2.Zero;
        Tween.To(() => v2, v => v2 = v, new Vector2(3f, -1f), 0.3f);
        var v4 = Vector4.One;
        Tween.To(() => v4, v => v4 = v, new Vector4(2f), 0.3f);
        int coins = 10;
        Tween.To(() => coins, v => coins = v, 250, 0.3f);
        long big = 0;
        // This end is too large for an int, so the value must stay a long all the way.
        Tween.To(() => big, v => big = v, 10_000_000_000L, 0.3f);

        f.Tick(0.1f);
        // After one of three frames the count must lie strictly between 10 and 250, so it neither
        // stands still nor jumps to the end.
        Assert.InRange(coins, 11, 249);
        f.Tick(0.1f, 3);

        Assert.Equal(new Vector3(0.1f), go.transform.localScale);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), colour);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), alpha);
        Assert.Equal(new Vector2(3f, -1f), v2);
        Assert.Equal(new Vector4(2f), v4);
        Assert.Equal(250, coins);
        Assert.Equal(10_000_000_000L, big);
    }

    [Fact]
    public void Relative_moves_add_to_the_start_read_when_they_begin()
    {
        var f = new TweenFixture();
        var key = TweenFixture.Obj("key", new Vector3(1f, 1f, 1f));
        key.transform.TweenMove(new Vector3(0, 3f, 0), 1f).SetRelative().SetDelay(0.2f);
        f.Tick(0.1f);
        // Still inside the 0.2 s delay, so the start is read after this move and the end is (2, 1
        // + 3, 1).
        key.transform.position = new Vector3(2f, 1f, 1f);
        f.Tick(0.1f, 15);
        Assert.Equal(new Vector3(2f, 4f, 1f), key.transform.position);
    }

    [Fact]
    public void Axis_moves_leave_the_other_axes_to_whoever_else_moves_them()
    {
        var f = new TweenFixture();
        var player = TweenFixture.Obj("player", new Vector3(0, 1f, 5f));
        player.transform.TweenMoveX(-16f, 0.2f).SetDelay(0.5f);
        f.Tick(0.1f, 6);
        // The tween is half-way by now. If it wrote back the whole position it had read, z would
        // return to 5.
        player.transform.position = player.transform.position with { Z = 8f };
        f.Tick(0.1f, 2);
        Assert.Equal(new Vector3(-16f, 1f, 8f), player.transform.position);
    }
}
