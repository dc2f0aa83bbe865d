using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>Arithmetic a value tween needs. Lerp must return a at 0 and b at 1 exactly.</summary>
internal abstract class ValueOps<T> where T : struct
{
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Sub(T a, T b);
    public abstract T Scale(T a, int k);
}

internal sealed class FloatOps : ValueOps<float>
{
    public static readonly FloatOps Instance = new();
    // a·(1−t) + b·t rather than a + (b−a)·t: the latter misses b by an ulp at t = 1.
    public override float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public override float Add(float a, float b) => a + b;
    public override float Sub(float a, float b) => a - b;
    public override float Scale(float a, int k) => a * k;
}

internal sealed class DoubleOps : ValueOps<double>
{
    public static readonly DoubleOps Instance = new();
    public override double Lerp(double a, double b, float t) => a * (1.0 - t) + b * t;
    public override double Add(double a, double b) => a + b;
    public override double Sub(double a, double b) => a - b;
    public override double Scale(double a, int k) => a * k;
}

internal sealed class IntOps : ValueOps<int>
{
    public static readonly IntOps Instance = new();
    public override int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t);
    public override int Add(int a, int b) => a + b;
    public override int Sub(int a, int b) => a - b;
    public override int Scale(int a, int k) => a * k;
}

internal sealed class LongOps : ValueOps<long>
{
    public static readonly LongOps Instance = new();
    public override long Lerp(long a, long b, float t) => (long)Math.Round(a + ((double)b - a) * t);
    public override long Add(long a, long b) => a + b;
    public override long Sub(long a, long b) => a - b;
    public override long Scale(long a, int k) => a * k;
}

internal sealed class Vector2Ops : ValueOps<Vector2>
{
    public static readonly Vector2Ops Instance = new();
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public override Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public override Vector2 Scale(Vector2 a, int k) => a * k;
}

internal sealed class Vector3Ops : ValueOps<Vector3>
{
    public static readonly Vector3Ops Instance = new();
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public override Vector3 Scale(Vector3 a, int k) => a * k;
}

internal sealed class Vector4Ops : ValueOps<Vector4>
{
    public static readonly Vector4Ops Instance = new();
    public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;
    public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public override Vector4 Sub(Vector4 a, Vector4 b) => a - b;
    public override Vector4 Scale(Vector4 a, int k) => a * k;
}

internal sealed class ColorOps : ValueOps<Color>
{
    public static readonly ColorOps Instance = new();
    public override Color Lerp(Color a, Color b, float t) => Color.FromVector4(a.ToVector4() * (1f - t) + b.ToVector4() * t);
    public override Color Add(Color a, Color b) => a + b;
    public override Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public override Color Scale(Color a, int k) => a * k;
}

/// <summary>Rotations: spherical, the short way round; "adding" is turning by the other rotation.</summary>
internal sealed class QuaternionOps : ValueOps<Quaternion>
{
    public static readonly QuaternionOps Instance = new();
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    public override Quaternion Sub(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);
    public override Quaternion Scale(Quaternion a, int k) => Quaternion.Slerp(Quaternion.Identity, a, k);
}

/// <summary>
/// How a tween reads and writes its value: a getter and a setter, or static ones handed the
/// object they work on. The shortcuts use the latter: closures over the target would make three
/// objects per tween, and labels and piles start tweens on every credit.
/// </summary>
internal readonly struct Accessor<T>
{
    // Either a Func<T> and an Action<T>, or a Func<object, T> and an Action<object, T> with the object.
    private readonly object? state;
    private readonly Delegate getter;
    private readonly Delegate setter;

    public Accessor(Func<T> getter, Action<T> setter)
    {
        this.getter = getter;
        this.setter = setter;
    }

    public Accessor(object state, Func<object, T> getter, Action<object, T> setter)
    {
        this.state = state;
        this.getter = getter;
        this.setter = setter;
    }

    /// <summary>The same static accessors on another object.</summary>
    public Accessor<T> On(object other) => new(other, (Func<object, T>)getter, (Action<object, T>)setter);

    public T Get() => getter is Func<T> plain ? plain() : ((Func<object, T>)getter)(state!);

    public void Set(T value)
    {
        if (setter is Action<T> plain) plain(value);
        else ((Action<object, T>)setter)(state!, value);
    }
}

/// <summary>Tweens one value through a getter and a setter.</summary>
internal sealed class ValueTweener<T> : Tweener where T : struct
{
    private Accessor<T> value;
    private readonly ValueOps<T> ops;
    private T endParam;
    private T start;
    private T end;

    public ValueTweener(TweenManager manager, Accessor<T> value, T endValue, float duration, ValueOps<T> ops)
        : base(manager)
    {
        this.value = value;
        this.ops = ops;
        endParam = endValue;
        this.duration = duration;
    }

    public T StartValue => start;
    public T EndValue => end;

    /// <summary>Points a revived shortcut tween at another object, end and length, as the shortcut called for those would.</summary>
    internal void Rebind(object other, T endValue, float length)
    {
        value = value.On(other);
        endParam = endValue;
        duration = CheckDuration(length, "To");
    }

    private protected override void Startup()
    {
        start = value.Get();
        end = isRelative ? ops.Add(start, endParam) : endParam;
    }

    private protected override void Evaluate(float t, int increments, int loopIndex)
    {
        float e = EaseProgress(t);
        T v = e == 0f ? start : e == 1f ? end : ops.Lerp(start, end, e);
        if (increments > 0) v = ops.Add(v, ops.Scale(ops.Sub(end, start), increments));
        value.Set(v);
    }
}

/// <summary>
/// Rotation to Euler angles. Absolute targets turn along the shortest arc (a spherical
/// interpolation between the start and end rotations). Relative and incremental ones add
/// the angles axis by axis, so "turn 360° about y" really spins once.
/// </summary>
internal sealed class RotateTweener : Tweener
{
    private readonly Accessor<Quaternion> rotation;
    private readonly Vector3 endEuler;
    private Quaternion startRotation;
    private Quaternion endRotation;
    private Vector3 startEuler;
    private Vector3 changeEuler;
    private bool eulerMode;

    public RotateTweener(TweenManager manager, Accessor<Quaternion> rotation, Vector3 endEuler, float duration)
        : base(manager)
    {
        this.rotation = rotation;
        this.endEuler = endEuler;
        this.duration = duration;
    }

    private protected override void Startup()
    {
        startRotation = rotation.Get();
        eulerMode = isRelative || loopType == LoopType.Incremental;
        if (!eulerMode)
        {
            endRotation = MathX.Euler(endEuler);
            return;
        }
        startEuler = MathX.ToEuler(startRotation);
        if (isRelative)
        {
            changeEuler = endEuler;
        }
        else
        {
            changeEuler = new Vector3(
                MathX.DeltaAngle(startEuler.X, endEuler.X),
                MathX.DeltaAngle(startEuler.Y, endEuler.Y),
                MathX.DeltaAngle(startEuler.Z, endEuler.Z));
        }
        endRotation = MathX.Euler(startEuler + changeEuler);
    }

    private protected override void Evaluate(float t, int increments, int loopIndex)
    {
        float e = EaseProgress(t);
        if (!eulerMode)
        {
            rotation.Set(e == 0f ? startRotation : e == 1f ? endRotation : Quaternion.Slerp(startRotation, endRotation, e));
            return;
        }
        if (increments == 0 && e == 0f)
        {
            rotation.Set(startRotation);
            return;
        }
        if (increments == 0 && e == 1f)
        {
            rotation.Set(endRotation);
            return;
        }
        rotation.Set(MathX.Euler(startEuler + changeEuler * (increments + e)));
    }
}

/// <summary>
/// A polyline of offsets from the start value, one eased segment each, ending on offset zero:
/// the shape of punches and shakes. With a rotation getter it walks Euler angles and lands on
/// the captured start rotation exactly.
/// </summary>
internal sealed class PathTweener : Tweener
{
    private readonly Accessor<Vector3> value;
    private readonly Accessor<Quaternion> rotation;
    private readonly bool rotates;
    private readonly Func<GameRandom, Vector3[]>? makeOffsets;
    private Vector3[] offsets;
    private readonly float[] ends;
    private Vector3 start;
    private Quaternion startRotation;

    public PathTweener(TweenManager manager, Accessor<Vector3> value, Vector3[] offsets, float[] ends, float duration,
        Func<GameRandom, Vector3[]>? makeOffsets = null)
        : base(manager)
    {
        this.value = value;
        this.offsets = offsets;
        this.ends = ends;
        this.makeOffsets = makeOffsets;
        this.duration = duration;
    }

    /// <summary>Walks Euler angles and lands on the captured start rotation exactly.</summary>
    public PathTweener(TweenManager manager, Accessor<Quaternion> rotation, Vector3[] offsets, float[] ends, float duration,
        Func<GameRandom, Vector3[]>? makeOffsets = null)
        : base(manager)
    {
        this.rotation = rotation;
        rotates = true;
        this.offsets = offsets;
        this.ends = ends;
        this.makeOffsets = makeOffsets;
        this.duration = duration;
    }

    private protected override void Startup()
    {
        if (rotates)
        {
            startRotation = rotation.Get();
            start = MathX.ToEuler(startRotation);
        }
        else
        {
            start = value.Get();
        }
        // Shakes draw their directions when they begin, from the engine's seeded random.
        if (makeOffsets is not null) offsets = makeOffsets(manager.engine.Random);
    }

    private protected override void Evaluate(float t, int increments, int loopIndex)
    {
        int last = offsets.Length - 1;
        if (t <= 0f || t >= 1f)
        {
            // Both ends of a punch or shake are the start value itself.
            if (rotates) rotation.Set(startRotation);
            else value.Set(start);
            return;
        }
        int i = 0;
        while (i < last && t > ends[i]) i++;
        float segStart = i == 0 ? 0f : ends[i - 1];
        float span = ends[i] - segStart;
        float u = span > 0f ? (t - segStart) / span : 1f;
        var from = i == 0 ? Vector3.Zero : offsets[i - 1];
        var v = start + Vector3Ops.Instance.Lerp(from, offsets[i], EaseProgress(u));
        if (rotates) rotation.Set(MathX.Euler(v));
        else value.Set(v);
    }

    /// <summary>
    /// Segment ends as fractions of the whole: segment i lasts in proportion to i + 1, so the
    /// swings slow down as they fade.
    /// </summary>
    internal static float[] SegmentEnds(int count)
    {
        var ends = new float[count];
        float sum = count * (count + 1) / 2f;
        float acc = 0f;
        for (int i = 0; i < count; i++)
        {
            acc += (i + 1) / sum;
            ends[i] = acc;
        }
        ends[count - 1] = 1f;
        return ends;
    }

    /// <summary>How many swings: vibrato per second over the duration, at least two.</summary>
    internal static int Iterations(int vibrato, float duration) => Math.Max((int)(vibrato * duration), 2);
}

/// <summary>
/// A hop towards a point: the ground-plane coordinates move straight to the target, the height
/// moves to the target height while <c>numJumps</c> hops of <c>jumpPower</c> are added on top.
/// The whole is eased with the tween's ease (out-quad by default); easing past either end is
/// clamped, so overshooting eases land rather than fly through the target.
/// </summary>
internal sealed class JumpTweener : Tweener
{
    private readonly Accessor<Vector3> value;
    private readonly Vector3 endParam;
    private readonly float power;
    private readonly int jumps;
    private Vector3 start;
    private Vector3 end;

    public JumpTweener(TweenManager manager, Accessor<Vector3> value, Vector3 endValue, float power, int jumps, float duration)
        : base(manager)
    {
        this.value = value;
        endParam = endValue;
        this.power = power;
        this.jumps = Math.Max(jumps, 1);
        this.duration = duration;
    }

    public float JumpPower => power;
    public int NumJumps => jumps;

    private protected override void Startup()
    {
        start = value.Get();
        end = isRelative ? start + endParam : endParam;
    }

    private protected override void Evaluate(float t, int increments, int loopIndex)
    {
        float e = Math.Clamp(EaseProgress(t), 0f, 1f);
        var offset = increments > 0 ? (end - start) * increments : Vector3.Zero;
        if (e == 0f)
        {
            value.Set(start + offset);
            return;
        }
        if (e == 1f)
        {
            value.Set(end + offset);
            return;
        }
        var flat = Vector3Ops.Instance.Lerp(start, end, e);
        // Each jump is a rise and a fall, each out-quad, like a yoyo loop of an out-quad hop.
        float half = e * jumps * 2f;
        int k = Math.Min((int)half, jumps * 2 - 1);
        float u = half - k;
        float hop = power * Easing.Evaluate(Ease.OutQuad, (k & 1) == 0 ? u : 1f - u);
        float y = start.Y + (end.Y - start.Y) * Easing.Evaluate(Ease.OutQuad, e) + hop;
        value.Set(new Vector3(flat.X, y, flat.Z) + offset);
    }
}

/// <summary>Waits, then runs an action when it reaches its end (a delayed call).</summary>
internal sealed class IntervalTweener : Tweener
{
    private readonly Action? action;
    private bool fired;

    public IntervalTweener(TweenManager manager, float duration, Action? action) : base(manager)
    {
        this.duration = duration;
        this.action = action;
        ease = Ease.Linear;
    }

    private protected override Ease InitialEase => Ease.Linear;

    private protected override void ResetRun() => fired = false;

    private protected override void Startup() { }

    private protected override void Evaluate(float t, int increments, int loopIndex)
    {
        if (t < 1f)
        {
            fired = false;
            return;
        }
        if (fired) return;
        fired = true;
        action?.Invoke();
    }
}
