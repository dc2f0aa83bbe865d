using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>Lens of a virtual camera, copied onto the real camera while the virtual one is shown.</summary>
public struct LensSettings : IEquatable<LensSettings>
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    public float NearClipPlane;
    public float FarClipPlane;

    public LensSettings(float fieldOfView, float nearClipPlane, float farClipPlane)
    {
        FieldOfView = fieldOfView;
        NearClipPlane = nearClipPlane;
        FarClipPlane = farClipPlane;
    }

    /// <summary>The same lens as a fresh <see cref="Camera"/>, so adding a virtual camera changes nothing by itself.</summary>
    public static LensSettings Default => new(60f, 0.3f, 1000f);

    public static LensSettings Lerp(LensSettings a, LensSettings b, float t) => new(
        MathX.LerpUnclamped(a.FieldOfView, b.FieldOfView, t),
        MathX.LerpUnclamped(a.NearClipPlane, b.NearClipPlane, t),
        MathX.LerpUnclamped(a.FarClipPlane, b.FarClipPlane, t));

    public readonly bool Equals(LensSettings o) => FieldOfView == o.FieldOfView && NearClipPlane == o.NearClipPlane && FarClipPlane == o.FarClipPlane;
    public override readonly bool Equals(object? obj) => obj is LensSettings l && Equals(l);
    public override readonly int GetHashCode() => HashCode.Combine(FieldOfView, NearClipPlane, FarClipPlane);
    public static bool operator ==(LensSettings a, LensSettings b) => a.Equals(b);
    public static bool operator !=(LensSettings a, LensSettings b) => !a.Equals(b);
}

/// <summary>Where a camera stands, where it looks and through which lens.</summary>
public readonly struct CameraState
{
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public LensSettings Lens { get; }

    public CameraState(Vector3 position, Quaternion rotation, LensSettings lens)
    {
        Position = position;
        Rotation = rotation;
        Lens = lens;
    }

    public static CameraState Lerp(CameraState a, CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
        LensSettings.Lerp(a.Lens, b.Lens, t));
}

/// <summary>
/// A camera placement the brain can show. The enabled one of highest <see cref="Priority"/> is
/// shown; among equals the one enabled last. With <see cref="Follow"/> it stands at the target
/// plus <see cref="followOffset"/> (world axes, optionally damped); with <see cref="LookAt"/> it
/// turns to the target; otherwise it keeps its own transform. Its transform is moved to the
/// placement it computes, so code reading the active virtual camera's position sees the shot.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int Priority = 10;
    public Transform? Follow;
    public Transform? LookAt;

    /// <summary>Offset from the follow target, in world axes.</summary>
    public Vector3 followOffset = new(0f, 0f, -10f);

    /// <summary>Seconds to close about 99% of the gap to the follow target on each world axis; 0 sticks to it.</summary>
    public Vector3 followDamping;

    public LensSettings lens = LensSettings.Default;

    internal long enableOrder;
    private bool hasState;
    private CameraState state;

    public float fieldOfView
    {
        get => lens.FieldOfView;
        set => lens.FieldOfView = value;
    }

    /// <summary>The placement computed in the last camera pass (its own transform before the first).</summary>
    public CameraState State => hasState ? state : new CameraState(transform.position, transform.rotation, lens);

    internal override void EngineActivate()
    {
        hasState = false; // a camera that comes back snaps to its target instead of damping from stale data
        CameraSystem.Of(gameObject.engine).AddVirtualCamera(this);
    }

    internal override void EngineDeactivate(bool destroying) => gameObject.engine.TryGetSystem<CameraSystem>()?.RemoveVirtualCamera(this);

    internal void UpdateState(float dt)
    {
        var t = transform;
        var pos = t.position;
        var rot = t.rotation;
        bool moved = false;

        if (IsAlive(Follow))
        {
            var target = Follow.position + followOffset;
            if (hasState && followDamping != Vector3.Zero)
            {
                var gap = target - state.Position;
                pos = state.Position + new Vector3(
                    gap.X * DampFraction(followDamping.X, dt),
                    gap.Y * DampFraction(followDamping.Y, dt),
                    gap.Z * DampFraction(followDamping.Z, dt));
            }
            else
            {
                pos = target;
            }
            moved = true;
        }

        if (IsAlive(LookAt))
        {
            var dir = LookAt.position - pos;
            if (dir.LengthSquared() > 1e-10f) rot = MathX.LookRotation(dir, MathX.Up);
            moved = true;
        }

        if (!IsFinite(pos) || !IsFinite(rot))
        {
            // A target gone wild (NaN from a broken tween) must not poison the view; hold the last shot.
            if (hasState) return;
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }

        if (moved) t.SetPositionAndRotation(pos, rot);
        state = new CameraState(pos, rot, lens);
        hasState = true;
    }

    /// <summary>Share of the remaining gap closed in <paramref name="dt"/>: 1% residual after <paramref name="time"/> seconds.</summary>
    internal static float DampFraction(float time, float dt)
    {
        if (!(time > 0) || !float.IsFinite(time)) return 1f;
        if (!(dt > 0)) return 0f;
        const float LogResidual = -4.6051702f; // ln(0.01)
        return 1f - MathF.Exp(LogResidual / time * dt);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
