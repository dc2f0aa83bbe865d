using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>Base of the physics shapes: trigger or solid, centred in the object's local space.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
    public Vector3 center;

    /// <summary>The body this collider moves with: on this object or a parent.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(true);

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds bounds { get; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override Bounds bounds => Bounds.Transform(center, size, transform.localToWorldMatrix);
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public Vector3 WorldCenter => transform.TransformPoint(center);

    public override Bounds bounds
    {
        get
        {
            float r = WorldRadius;
            return new Bounds(WorldCenter, new Vector3(r * 2f));
        }
    }
}

public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction = 1;

    public override Bounds bounds
    {
        get
        {
            var size = direction switch
            {
                0 => new Vector3(MathF.Max(height, radius * 2f), radius * 2f, radius * 2f),
                2 => new Vector3(radius * 2f, radius * 2f, MathF.Max(height, radius * 2f)),
                _ => new Vector3(radius * 2f, MathF.Max(height, radius * 2f), radius * 2f),
            };
            return Bounds.Transform(center, size, transform.localToWorldMatrix);
        }
    }
}
