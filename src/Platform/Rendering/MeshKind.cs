namespace SoleStreet.Platform;

/// <summary>
/// The procedural shapes the host can draw. Each fits the unit box centred on the origin
/// (a 1 m cube, a sphere of diameter 1, a cylinder 1 m tall…) and is stretched by the renderer's size.
/// Plane and Quad are flat: the plane lies in XZ facing +Y, the quad in XY facing −Z.
/// </summary>
public enum MeshKind
{
    Box,
    RoundedBox,
    Cylinder,
    Cone,
    Sphere,
    Capsule,
    Plane,
    Quad,
    Torus,
}
