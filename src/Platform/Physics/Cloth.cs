namespace SoleStreet.Platform;

/// <summary>Two spheres a cloth treats as one rounded collider; the second may be left out.</summary>
public struct ClothSphereColliderPair : IEquatable<ClothSphereColliderPair>
{
    public SphereCollider? first;
    public SphereCollider? second;

    public ClothSphereColliderPair(SphereCollider? a)
    {
        first = a;
        second = null;
    }

    public ClothSphereColliderPair(SphereCollider? a, SphereCollider? b)
    {
        first = a;
        second = b;
    }

    public readonly bool Equals(ClothSphereColliderPair other) => ReferenceEquals(first, other.first) && ReferenceEquals(second, other.second);
    public override readonly bool Equals(object? obj) => obj is ClothSphereColliderPair p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(first, second);
    public static bool operator ==(ClothSphereColliderPair a, ClothSphereColliderPair b) => a.Equals(b);
    public static bool operator !=(ClothSphereColliderPair a, ClothSphereColliderPair b) => !a.Equals(b);
}

/// <summary>
/// A cloth simulation (the basketball nets). Nets are drawn still, so this only keeps what scenes
/// and game code hand it.
/// </summary>
public sealed class Cloth : Behaviour
{
    public ClothSphereColliderPair[] sphereColliders = [];
    public CapsuleCollider[] capsuleColliders = [];
}
