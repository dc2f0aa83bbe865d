using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// Generic tweens on any property, through a getter and a setter. This is also the way to add
/// shortcut tweens for other kinds of objects in a few lines each, for example in the UI:
/// <code>
/// public static Tweener TweenFade(this Image image, float endAlpha, float duration) =>
///     Tween.ToAlpha(() => image.color, c => image.color = c, endAlpha, duration).SetTarget(image);
/// public static Tweener TweenFillAmount(this Image image, float end, float duration) =>
///     Tween.To(() => image.fillAmount, v => image.fillAmount = v, Math.Clamp(end, 0f, 1f), duration).SetTarget(image);
/// public static Tweener TweenAnchorPosX(this RectTransform rt, float x, float duration) =>
///     Tween.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = rt.anchoredPosition with { X = v }, x, duration).SetTarget(rt);
/// </code>
/// <c>SetTarget</c> is what lets <c>KillTweens</c>, <c>RewindTweens</c> and the destroyed-target check find the tween.
/// </summary>
public abstract partial class Tween
{
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(getter, setter, endValue, duration, FloatOps.Instance);

    public static Tweener To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        Make(getter, setter, endValue, duration, DoubleOps.Instance);

    /// <summary>Whole numbers; in-between values are rounded half to even.</summary>
    public static Tweener To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Make(getter, setter, endValue, duration, IntOps.Instance);

    public static Tweener To(Func<long> getter, Action<long> setter, long endValue, float duration) =>
        Make(getter, setter, endValue, duration, LongOps.Instance);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(getter, setter, endValue, duration, Vector2Ops.Instance);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(getter, setter, endValue, duration, Vector3Ops.Instance);

    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Make(getter, setter, endValue, duration, Vector4Ops.Instance);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(getter, setter, endValue, duration, ColorOps.Instance);

    /// <summary>Rotations, along the shortest arc.</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Make(getter, setter, Quaternion.Normalize(endValue), duration, QuaternionOps.Instance);

    /// <summary>Only the alpha of a colour; the other channels keep whatever they are meanwhile.</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        if (getter is null || setter is null) return Dead("ToAlpha");
        return To(() => getter().a, a => setter(getter().WithAlpha(a)), endAlpha, duration);
    }

    /// <summary>
    /// Kicks a value by <paramref name="punch"/> and lets it spring back: <paramref name="vibrato"/>
    /// swings per second (at least two in all), each of the later ones reaching back to the other
    /// side by <paramref name="elasticity"/> (0..1) of the fading strength. Ends exactly on the start value.
    /// </summary>
    public static Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        if (getter is null || setter is null) return Dead("Punch");
        float d = CheckDuration(duration, "Punch");
        var (offsets, ends) = PunchPath(punch, d, vibrato, elasticity);
        return new PathTweener(TweenManager.Current, new Accessor<Vector3>(getter, setter), offsets, ends, d);
    }

    /// <summary>
    /// Shakes a value around its start: random directions drawn from the engine's seeded random
    /// when the tween starts, each swing roughly opposite the last (within
    /// <paramref name="randomness"/> degrees), fading out unless told not to. Ends exactly on the start value.
    /// </summary>
    public static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        if (getter is null || setter is null) return Dead("Shake");
        float d = CheckDuration(duration, "Shake");
        int count = PathTweener.Iterations(vibrato, d);
        return new PathTweener(TweenManager.Current, new Accessor<Vector3>(getter, setter), new Vector3[count], PathTweener.SegmentEnds(count), d,
            makeOffsets: rng => ShakePath(rng, count, strength, randomness, fadeOut));
    }

    /// <summary>
    /// Moves a point to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of height
    /// <paramref name="jumpPower"/> (above the straight line between start and end heights).
    /// Ends exactly on the end value.
    /// </summary>
    public static Tweener Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        if (getter is null || setter is null) return Dead("Jump");
        if (numJumps < 1) Log.Warning($"Tween.Jump: {numJumps} jumps is not valid; making one");
        return new JumpTweener(TweenManager.Current, new Accessor<Vector3>(getter, setter), endValue, float.IsFinite(jumpPower) ? jumpPower : 0f, numJumps, CheckDuration(duration, "Jump"));
    }


    private static Tweener Make<T>(Func<T> getter, Action<T> setter, T endValue, float duration, ValueOps<T> ops) where T : struct
    {
        if (getter is null || setter is null) return Dead("To");
        return new ValueTweener<T>(TweenManager.Current, new Accessor<T>(getter, setter), endValue, CheckDuration(duration, "To"), ops);
    }

    // ---- the shortcuts' forms: static accessors handed their object, so no closure is made ----

    internal static Tweener To(object state, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        new ValueTweener<float>(TweenManager.Current, new Accessor<float>(state, getter, setter), endValue, CheckDuration(duration, "To"), FloatOps.Instance);

    internal static Tweener To(object state, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration) =>
        new ValueTweener<Vector2>(TweenManager.Current, new Accessor<Vector2>(state, getter, setter), endValue, CheckDuration(duration, "To"), Vector2Ops.Instance);

    internal static Tweener To(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration) =>
        new ValueTweener<Vector3>(TweenManager.Current, new Accessor<Vector3>(state, getter, setter), endValue, CheckDuration(duration, "To"), Vector3Ops.Instance);

    internal static Tweener To(object state, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration) =>
        new ValueTweener<Color>(TweenManager.Current, new Accessor<Color>(state, getter, setter), endValue, CheckDuration(duration, "To"), ColorOps.Instance);

    internal static Tweener To(object state, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion endValue, float duration) =>
        new ValueTweener<Quaternion>(TweenManager.Current, new Accessor<Quaternion>(state, getter, setter), Quaternion.Normalize(endValue), CheckDuration(duration, "To"), QuaternionOps.Instance);

    internal static Tweener Punch(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        float d = CheckDuration(duration, "Punch");
        var (offsets, ends) = PunchPath(punch, d, vibrato, elasticity);
        return new PathTweener(TweenManager.Current, new Accessor<Vector3>(state, getter, setter), offsets, ends, d);
    }

    internal static Tweener PunchRotation(object state, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        float d = CheckDuration(duration, "PunchRotation");
        var (offsets, ends) = PunchPath(punch, d, vibrato, elasticity);
        return new PathTweener(TweenManager.Current, new Accessor<Quaternion>(state, getter, setter), offsets, ends, d);
    }

    internal static Tweener Shake(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        float d = CheckDuration(duration, "Shake");
        int count = PathTweener.Iterations(vibrato, d);
        return new PathTweener(TweenManager.Current, new Accessor<Vector3>(state, getter, setter), new Vector3[count], PathTweener.SegmentEnds(count), d,
            makeOffsets: rng => ShakePath(rng, count, strength, randomness, fadeOut));
    }

    internal static Tweener ShakeRotation(object state, Func<object, Quaternion> getter, Action<object, Quaternion> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        float d = CheckDuration(duration, "ShakeRotation");
        int count = PathTweener.Iterations(vibrato, d);
        return new PathTweener(TweenManager.Current, new Accessor<Quaternion>(state, getter, setter), new Vector3[count], PathTweener.SegmentEnds(count), d,
            makeOffsets: rng => ShakePath(rng, count, strength, randomness, fadeOut));
    }

    internal static Tweener Jump(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        if (numJumps < 1) Log.Warning($"Tween.Jump: {numJumps} jumps is not valid; making one");
        return new JumpTweener(TweenManager.Current, new Accessor<Vector3>(state, getter, setter), endValue, float.IsFinite(jumpPower) ? jumpPower : 0f, numJumps, CheckDuration(duration, "Jump"));
    }

    internal static Tweener Rotate(object state, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Vector3 endEuler, float duration) =>
        new RotateTweener(TweenManager.Current, new Accessor<Quaternion>(state, getter, setter), endEuler, CheckDuration(duration, "Rotate"));

    /// <summary>Bad input gets a message and a tween that is already dead, so the chain that follows still works.</summary>
    private static Tweener Dead(string what)
    {
        Log.Error($"Tween.{what}: a getter and a setter are needed");
        var t = new IntervalTweener(TweenManager.Current, 0f, null);
        t.KillNow(false);
        return t;
    }

    internal static float CheckDuration(float duration, string what)
    {
        if (float.IsFinite(duration) && duration >= 0f) return duration;
        Log.Warning($"Tween.{what}: duration {duration} is not valid; using 0");
        return 0f;
    }

    // A punch path depends on its four settings only and is never written after it is made, and
    // the same few punches play on every credit: one path per setting, per thread, up to a bound.
    [ThreadStatic] private static Dictionary<(Vector3, float, int, float), (Vector3[], float[])>? punchPaths;
    private const int MaxCachedPunchPaths = 64;

    private static (Vector3[] Offsets, float[] Ends) PunchPath(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var cache = punchPaths ??= [];
        var key = (punch, duration, vibrato, elasticity);
        if (cache.TryGetValue(key, out var path)) return path;
        path = MakePunchPath(punch, duration, vibrato, elasticity);
        if (cache.Count < MaxCachedPunchPaths) cache[key] = path;
        return path;
    }

    private static (Vector3[] Offsets, float[] Ends) MakePunchPath(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        elasticity = Math.Clamp(float.IsFinite(elasticity) ? elasticity : 0f, 0f, 1f);
        int count = PathTweener.Iterations(vibrato, duration);
        float strength = punch.Length();
        float decay = strength / count;
        var offsets = new Vector3[count];
        for (int i = 0; i < count - 1; i++)
        {
            if (i == 0) offsets[i] = punch;
            else if (i % 2 == 1) offsets[i] = -MathX.ClampMagnitude(punch, strength * elasticity);
            else offsets[i] = MathX.ClampMagnitude(punch, strength);
            strength -= decay;
        }
        offsets[count - 1] = Vector3.Zero;
        return (offsets, PathTweener.SegmentEnds(count));
    }

    private static Vector3[] ShakePath(GameRandom rng, int count, Vector3 strength, float randomness, bool fadeOut)
    {
        var offsets = new Vector3[count];
        randomness = Math.Clamp(float.IsFinite(randomness) ? randomness : 90f, 0f, 180f);
        var dir = MathX.SafeNormalize(rng.InsideUnitSphere());
        if (dir == Vector3.Zero) dir = MathX.Up;
        for (int i = 0; i < count - 1; i++)
        {
            if (i > 0)
            {
                // Roughly back the other way, turned by up to `randomness` degrees.
                var axis = MathX.SafeNormalize(Vector3.Cross(dir, rng.InsideUnitSphere()));
                if (axis == Vector3.Zero) axis = MathX.SafeNormalize(Vector3.Cross(dir, MathX.Right));
                if (axis == Vector3.Zero) axis = MathX.Up;
                dir = Vector3.Transform(-dir, MathX.AngleAxis(rng.Range(0f, randomness), axis));
            }
            float fade = fadeOut ? 1f - i / (float)(count - 1) : 1f;
            offsets[i] = dir * strength * fade;
        }
        offsets[count - 1] = Vector3.Zero;
        return offsets;
    }
}
