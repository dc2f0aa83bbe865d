using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Rendering;

/// <summary>Vertex and index arrays of one procedural shape, before upload.</summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector2> Uvs = [];
    public readonly List<ushort> Indices = [];

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public ushort Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        if (Positions.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        Positions.Add(p);
        Normals.Add(MathX.SafeNormalize(n));
        Uvs.Add(uv);
        return (ushort)(Positions.Count - 1);
    }

    /// <summary>
    /// Adds a triangle given counter-clockwise seen from outside in right-handed terms (its cross
    /// product points out). It is stored the other way round: the game's frame is left-handed,
    /// where front faces wind clockwise, and the view's Z flip turns them back for the GPU.
    /// </summary>
    public void Triangle(ushort a, ushort b, ushort c)
    {
        Indices.Add(a);
        Indices.Add(c);
        Indices.Add(b);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from outside.</summary>
    public void Quad(ushort a, ushort b, ushort c, ushort d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Bounds ComputeBounds()
    {
        if (Positions.Count == 0) return default;
        var b = new Bounds(Positions[0], Vector3.Zero);
        foreach (var p in Positions) b.Encapsulate(p);
        return b;
    }
}

/// <summary>
/// Builds the low-poly shapes in their unit box (see <see cref="MeshKind"/>). Counts are kept low
/// on purpose: software GL spends its time per vertex, and the look is faceted anyway.
/// </summary>
public static class MeshFactory
{
    public const int RoundSegments = 12;

    /// <summary>Capsules are made per height-to-diameter ratio so their caps stay round when stretched.</summary>
    public static float CapsuleAspectBucket(Vector3 size)
    {
        float d = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));
        if (d < 1e-6f) return 1f;
        float a = MathF.Abs(size.Y) / d;
        return Math.Clamp(MathF.Round(a * 4f) / 4f, 1f, 8f);
    }

    /// <summary>
    /// A shape at a level of detail: 0 full, 1 for things a few dozen pixels tall, 2 for specks
    /// of a few pixels, where only the silhouette's colour still shows.
    /// </summary>
    public static MeshData Build(MeshKind kind, float capsuleAspect, int detail) => detail switch
    {
        <= 0 => Build(kind, capsuleAspect),
        1 => kind switch
        {
            MeshKind.RoundedBox => Box(),
            MeshKind.Cylinder => Cylinder(8),
            MeshKind.Cone => Cone(8),
            MeshKind.Sphere => Sphere(4, 8),
            MeshKind.Capsule => Capsule(capsuleAspect, 2, 8),
            MeshKind.Torus => Torus(0.35f, 0.15f, 10, 4),
            _ => Build(kind, capsuleAspect),
        },
        _ => kind switch
        {
            MeshKind.RoundedBox => Box(),
            MeshKind.Cylinder => Cylinder(5),
            MeshKind.Cone => Cone(5),
            MeshKind.Sphere => Sphere(2, 6),
            MeshKind.Capsule => Capsule(capsuleAspect, 1, 5),
            MeshKind.Torus => Torus(0.35f, 0.15f, 6, 3),
            _ => Build(kind, capsuleAspect),
        },
    };

    public static MeshData Build(MeshKind kind, float capsuleAspect = 2f) => kind switch
    {
        MeshKind.Box => Box(),
        MeshKind.RoundedBox => RoundedBox(0.12f),
        MeshKind.Cylinder => Cylinder(RoundSegments),
        MeshKind.Cone => Cone(RoundSegments),
        MeshKind.Sphere => Sphere(6, RoundSegments),
        MeshKind.Capsule => Capsule(capsuleAspect, 3, RoundSegments),
        MeshKind.Plane => Plane(),
        MeshKind.Quad => Quad(),
        MeshKind.Torus => Torus(0.35f, 0.15f, 16, 6),
        _ => Box(),
    };

    private static readonly Vector3[] FaceNormals =
    [
        new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
    ];

    /// <summary>Two axes spanning a face, with u × v = the face normal.</summary>
    private static (Vector3 U, Vector3 V) FaceAxes(Vector3 n)
    {
        var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(1, 0, 0) : new Vector3(0, 1, 0);
        var v = Vector3.Cross(n, u);
        u = Vector3.Cross(v, n);
        return (u, v);
    }

    public static MeshData Box()
    {
        var m = new MeshData();
        foreach (var n in FaceNormals)
        {
            var (u, v) = FaceAxes(n);
            var c = n * 0.5f;
            ushort a = m.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            ushort b = m.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            ushort cc = m.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            ushort d = m.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            m.Quad(a, b, cc, d);
        }
        return m;
    }

    /// <summary>A cube whose edges are rounded with radius <paramref name="r"/> (in unit terms).</summary>
    public static MeshData RoundedBox(float r)
    {
        var m = new MeshData();
        float inner = 0.5f - r;
        float[] steps = [-0.5f, -inner, inner, 0.5f];
        foreach (var n in FaceNormals)
        {
            var (u, v) = FaceAxes(n);
            var idx = new ushort[4, 4];
            for (int i = 0; i < 4; i++)
            {
                for (int j = 0; j < 4; j++)
                {
                    var q = n * 0.5f + u * steps[i] + v * steps[j];
                    var core = Vector3.Clamp(q, new Vector3(-inner), new Vector3(inner));
                    var dir = MathX.SafeNormalize(q - core);
                    idx[i, j] = m.Vertex(core + dir * r, dir, new Vector2(i / 3f, 1f - j / 3f));
                }
            }
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                    m.Quad(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1]);
        }
        return m;
    }

    public static MeshData Cylinder(int segments)
    {
        var m = new MeshData();
        var bottom = new ushort[segments + 1];
        var top = new ushort[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            bottom[i] = m.Vertex(dir * 0.5f + new Vector3(0, -0.5f, 0), dir, new Vector2(i / (float)segments, 1));
            top[i] = m.Vertex(dir * 0.5f + new Vector3(0, 0.5f, 0), dir, new Vector2(i / (float)segments, 0));
        }
        // Angle grows from +X towards +Z: outward quads run bottom(i), top(i), top(i+1), bottom(i+1).
        for (int i = 0; i < segments; i++) m.Quad(bottom[i], top[i], top[i + 1], bottom[i + 1]);
        Cap(m, segments, 0.5f, 0.5f, up: true);
        Cap(m, segments, 0.5f, -0.5f, up: false);
        return m;
    }

    public static MeshData Cone(int segments)
    {
        var m = new MeshData();
        // Side normals lean up by the slope: radius 0.5 over height 1.
        float slope = 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments, am = (a0 + a1) * 0.5f;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var dm = new Vector3(MathF.Cos(am), 0, MathF.Sin(am));
            ushort b0 = m.Vertex(d0 * 0.5f - new Vector3(0, 0.5f, 0), d0 + new Vector3(0, slope, 0), new Vector2(i / (float)segments, 1));
            ushort b1 = m.Vertex(d1 * 0.5f - new Vector3(0, 0.5f, 0), d1 + new Vector3(0, slope, 0), new Vector2((i + 1) / (float)segments, 1));
            ushort apex = m.Vertex(new Vector3(0, 0.5f, 0), dm + new Vector3(0, slope, 0), new Vector2((i + 0.5f) / segments, 0));
            m.Triangle(b0, apex, b1);
        }
        Cap(m, segments, 0.5f, -0.5f, up: false);
        return m;
    }

    private static void Cap(MeshData m, int segments, float radius, float y, bool up)
    {
        var n = new Vector3(0, up ? 1 : -1, 0);
        ushort center = m.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var ring = new ushort[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var p = new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
            ring[i] = m.Vertex(p, n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f - MathF.Sin(a) * 0.5f));
        }
        // Seen from above, angle from +X to +Z turns clockwise (right-handed): flip for the top cap.
        for (int i = 0; i < segments; i++)
        {
            if (up) m.Triangle(center, ring[i + 1], ring[i]);
            else m.Triangle(center, ring[i], ring[i + 1]);
        }
    }

    public static MeshData Sphere(int rings, int segments) => Capsule(1f, Math.Max(1, rings / 2), segments);

    /// <summary>
    /// A capsule in the unit box whose height is <paramref name="aspect"/> times its diameter once
    /// stretched: the caps are squashed in unit space so stretching makes them round. Aspect 1 is a sphere.
    /// </summary>
    public static MeshData Capsule(float aspect, int capRings, int segments)
    {
        var m = new MeshData();
        aspect = MathF.Max(1f, aspect);
        float capY = 0.5f / aspect; // cap radius along y, in unit space
        float half = 0.5f - capY;   // half length of the straight part
        // Latitude rows from the south pole to the north pole.
        var rows = new List<(float Lat, float CenterY)>();
        for (int i = 0; i <= capRings; i++) rows.Add((-MathF.PI / 2 + i * (MathF.PI / 2) / capRings, -half));
        for (int i = 0; i <= capRings; i++) rows.Add((i * (MathF.PI / 2) / capRings, half));
        if (half < 1e-5f) rows.RemoveAt(capRings + 1); // sphere: the two equator rows coincide

        int cols = segments + 1;
        var idx = new ushort[rows.Count, cols];
        for (int r = 0; r < rows.Count; r++)
        {
            var (lat, cy) = rows[r];
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            for (int s = 0; s < cols; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(cl * MathF.Cos(a), sl, cl * MathF.Sin(a));
                var p = new Vector3(n.X * 0.5f, cy + n.Y * capY, n.Z * 0.5f);
                // Normal of the squashed cap (an ellipsoid with radii 0.5, capY, 0.5) in unit space.
                var nn = new Vector3(2f * n.X, n.Y / capY, 2f * n.Z);
                idx[r, s] = m.Vertex(p, nn, new Vector2(s / (float)segments, 1f - r / (float)(rows.Count - 1)));
            }
        }
        for (int r = 0; r < rows.Count - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                ushort a = idx[r, s], b = idx[r + 1, s], c = idx[r + 1, s + 1], d = idx[r, s + 1];
                // Row r+1 is higher; angle grows from +X to +Z: outward order a, b, c, d.
                if (r == 0) m.Triangle(a, b, c);
                else if (r == rows.Count - 2) m.Triangle(a, b, d);
                else m.Quad(a, b, c, d);
            }
        }
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        var n = new Vector3(0, 1, 0);
        ushort a = m.Vertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 1));
        ushort b = m.Vertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 1));
        ushort c = m.Vertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 0));
        ushort d = m.Vertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 0));
        // x × z = -y in right-handed terms, so walk the other way round to face +Y.
        m.Quad(a, d, c, b);
        return m;
    }

    public static MeshData Quad()
    {
        var m = new MeshData();
        var n = new Vector3(0, 0, -1);
        ushort a = m.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        ushort b = m.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        ushort c = m.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        ushort d = m.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        // x × y = +z, so walk the other way round to face -Z.
        m.Quad(a, d, c, b);
        return m;
    }

    public static MeshData Torus(float ringRadius, float tubeRadius, int segments, int sides)
    {
        var m = new MeshData();
        var idx = new ushort[segments + 1, sides + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = j * MathF.Tau / sides;
                var n = dir * MathF.Cos(b) + new Vector3(0, MathF.Sin(b), 0);
                idx[i, j] = m.Vertex(dir * ringRadius + n * tubeRadius, n, new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
                m.Quad(idx[i, j], idx[i, j + 1], idx[i + 1, j + 1], idx[i + 1, j]);
        return m;
    }
}
