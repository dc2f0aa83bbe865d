/*
 * Turns Euler angles, axes and directions into unit quaternions and back, and supplies the
 * wrapping, stepping and blending arithmetic that goes with them. Angles go in and come out in
 * degrees and become radians just for the trigonometry. LookRotation works out perpendicular axes
 * for FromBasis to convert, and RotateTowards measures the gap with Angle before it slerps.
 * Several helpers test for near-zero lengths and return identity, zero or the target rather than
 * divide. No method keeps state, so calls need no order.
 */
using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// Vector and rotation helpers in the game's frame: left-handed, +X right, +Y up, +Z forward,
/// Euler angles in degrees applied Z, then X, then Y. The quaternion algebra of System.Numerics
/// already rotates +Z towards +X for a positive turn about +Y, which is exactly this frame.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-5f;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), for rotation Y·X·Z.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // The m names are cells (row, column) of the equivalent rotation matrix. For Y·X·Z, m12 is
        // -sin(x); the clamp keeps rounding from pushing Asin out of its domain.
        float m12 = 2f * (y * z - w * x);
        float sx = Math.Clamp(-m12, -1f, 1f);
        float ax, ay, az;
        // Asin gives x from -90 to 90, so Euler(100, 0, 0) reads back as the equal rotation (80,
        // 180, 180). Within about 0.26 degrees of straight up or down, cos(x) is too small to
        // separate y from z.
        if (MathF.Abs(sx) < 0.99999f)
        {
            ax = MathF.Asin(sx);
            float m02 = 2f * (x * z + w * y);
            float m22 = 1f - 2f * (x * x + y * y);
            float m10 = 2f * (x * y + w * z);
            float m11 = 1f - 2f * (x * x + z * z);
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            ax = MathF.CopySign(MathF.PI / 2f, sx);
            // With x at 90, -m20 and m00 are the sine and cosine of y - z, so Euler(90, 30, 10)
            // reads back as (90, 20, 0).
            float m20 = 2f * (x * z - w * y);
            float m00 = 1f - 2f * (y * y + z * z);
            ay = MathF.Atan2(-m20, m00);
            az = 0f;
        }
        return new Vector3(Wrap360(ax * Rad2Deg), Wrap360(ay * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    /// <summary>The x and z of <see cref="ToEuler"/> (as x and y), without working out its y.</summary>
    public static Vector2 ToEulerXZ(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m12 = 2f * (y * z - w * x);
        float sx = Math.Clamp(-m12, -1f, 1f);
        float ax, az;
        // The threshold must match the one in ToEuler, or the two would disagree on z near
        // straight up and down.
        if (MathF.Abs(sx) < 0.99999f)
        {
            ax = MathF.Asin(sx);
            float m10 = 2f * (x * y + w * z);
            float m11 = 1f - 2f * (x * x + z * z);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            ax = MathF.CopySign(MathF.PI / 2f, sx);
            az = 0f;
        }
        return new Vector2(Wrap360(ax * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        // The remainder keeps its sign, so -90 needs 360 added to become 270. A tiny negative
        // remainder plus 360 rounds to 360 itself, which the last test folds to 0.
        float r = degrees % 360f;
        if (r < 0) r += 360f;
        if (r >= 360f - 1e-4f) r = 0f;
        return r;
    }

    /// <summary>Signed angle in (-180, 180].</summary>
    public static float WrapAngle(float degrees)
    {
        float r = Wrap360(degrees);
        return r > 180f ? r - 360f : r;
    }

    /// <summary>
    /// The shortest signed turn: from 350 to 10, the raw -340 wraps to 20.
    /// </summary>
    public static float DeltaAngle(float current, float target) => WrapAngle(target - current);

    /// <summary>Rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any perpendicular right will do.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Forward : Up, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>Rotation that maps X, Y, Z onto the given orthonormal axes.</summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        // Column-vector matrix with columns right, up, forward.
        float m00 = right.X, m01 = up.X, m02 = forward.X;
        float m10 = right.Y, m11 = up.Y, m12 = forward.Y;
        float m20 = right.Z, m21 = up.Z, m22 = forward.Z;
        // Each branch divides by s, four times one quaternion component, and picks a component
        // large enough to keep s at about 2 or more for orthonormal axes. A half turn about Y has
        // diagonal (-1, 1, -1), so the m11 branch gives s = 4 and (0, 1, 0, 0).
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        axis.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so Abs takes the shorter way and the result stays within
        // 0 to 180. Gaps under roughly 0.16 degrees count as 0.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / d, -1f, 1f)) * Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        var c = Vector3.Cross(from, to);
        // Forward to Right about Up is +90, the reverse -90. A zero cross product leaves the angle
        // positive.
        return Vector3.Dot(axis, c) < 0 ? -a : a;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Angle reports 0 for very small gaps, so the last step lands exactly on the target.
        // Otherwise 30 of 90 degrees slerps by a third.
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float d = Vector3.Dot(f, t);
        if (d > 1f - 1e-6f) return Quaternion.Identity;
        // For opposite directions the cross product and 1 + d both vanish, so this makes a half
        // turn about a perpendicular axis, found from Right, or from Up when f lies along Right.
        if (d < -1f + 1e-6f)
        {
            var axis = Vector3.Cross(Right, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Up, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        // The cross product has length sin(a) and w is 1 + cos(a); their ratio is tan(a/2), so
        // normalising gives the half-angle quaternion without trigonometry.
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len < 1e-9f) return target;
        return current + d / len * maxDistance;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// The ends may be reversed: InverseLerp(10, 0, 4) is 0.6. Equal ends give 0.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    /// <summary>
    /// Floor makes negative input wrap upwards: Repeat(-1, 3) is 2. The length must be positive.
    /// </summary>
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        // A full cycle is there and back: with length 3, an input of 4 gives 2 and 5 gives 1.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float l = v.Length();
        return l > max && l > 0 ? v / l * max : v;
    }

    /// <summary>
    /// Lengths under 1e-6 give zero instead of NaN, so callers must expect a result that is not
    /// unit length.
    /// </summary>
    public static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(v);
    public static Vector2 SafeNormalize(Vector2 v) => v.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(v);

    /// <summary>
    /// The tolerance is relative above 1 and fixed below it: 1000 and 1000.0005 match, 0 and 0.0005
    /// do not.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
}
