/*
 * Keeps a start point and a direction that is normalised whenever it is set, so a distance along
 * the ray is a true length.
 */
using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>A half-line: origin plus a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = MathX.SafeNormalize(direction);
    }

    public Vector3 direction
    {
        readonly get => dir;
        set => dir = MathX.SafeNormalize(value);
    }

    /// <summary>
    /// A near-zero direction is stored as zero, and the point is then the origin.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() => $"Ray({origin}, {dir})";
}
