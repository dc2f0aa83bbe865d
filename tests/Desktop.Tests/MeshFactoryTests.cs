/*
 * Checks the generated meshes and the camera mathematics without opening a window. Each mesh kind
 * is built at three detail levels and tested for size, valid indices and winding, and capsules get
 * extra checks for their proportions. CameraViewTests projects points to pixels and tests spheres
 * against the frustum, which pins the axis directions the renderer depends on.
 */
using System.Numerics;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Tests;

public class MeshFactoryTests
{
    /// <summary>
    /// Pairs each kind with details 0, 1 and 2, so a new MeshKind value is covered without editing
    /// the tests.
    /// </summary>
    public static TheoryData<MeshKind, int> Shapes()
    {
        var data = new TheoryData<MeshKind, int>();
        foreach (var k in Enum.GetValues<MeshKind>())
            for (int detail = 0; detail <= 2; detail++) data.Add(k, detail);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_fits_the_unit_box_and_its_faces_wind_clockwise_seen_from_outside(MeshKind kind, int detail)
    {
        var m = MeshFactory.Build(kind, 2f, detail);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.VertexCount, m.Normals.Count);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        var b = m.ComputeBounds();
        // The small excess over 0.5 allows for float rounding.
        Assert.InRange(b.min.X, -0.5001f, 0f);
        Assert.InRange(b.max.X, 0f, 0.5001f);
        Assert.InRange(b.max.Y, 0f, 0.5001f);
        Assert.InRange(b.max.Z, 0f, 0.5001f);
        // The game's frame is left-handed: front faces wind clockwise, so the right-handed cross
        // product of each stored triangle points into the shape, against its vertex normals.
        int wrong = 0, counted = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var c1 = m.Positions[m.Indices[t + 1]];
            var c2 = m.Positions[m.Indices[t + 2]];
            var cross = Vector3.Cross(c1 - a, c2 - a);
            // Triangles with almost no area are skipped, because their cross product has no
            // reliable direction.
            if (cross.LengthSquared() < 1e-12f) continue;
            // Just the sign of the dot product matters, so the three normals are summed without
            // averaging.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            counted++;
            // A dot product of zero also counts as wrong, since such normals say nothing about
            // which side is outside.
            if (Vector3.Dot(cross, n) >= 0) wrong++;
        }
        // Without this, a mesh made up of degenerate triangles would pass with nothing checked.
        Assert.True(counted > 0);
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Finer_detail_never_has_fewer_triangles()
    {
        foreach (var k in Enum.GetValues<MeshKind>())
        {
            // A higher detail number means a coarser mesh, with 0 the finest.
            int full = MeshFactory.Build(k, 2f, 0).TriangleCount, coarse = MeshFactory.Build(k, 2f, 1).TriangleCount, speck = MeshFactory.Build(k, 2f, 2).TriangleCount;
            Assert.True(full >= coarse && coarse >= speck, $"{k}: {full} / {coarse} / {speck}");
        }
    }

    /// <summary>
    /// The ratio picks the bucket: 1.1 / 0.5 = 2.2 goes to 2.25, 0.3 is raised to 1, and 500 is
    /// held at 8. A zero diameter gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 1.2f, 2f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 0.3f, 1f)]
    [InlineData(0.5f, 1.1f, 2.25f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.1f, 50f, 8f)]
    public void Capsules_are_bucketed_by_height_over_diameter(float diameter, float height, float bucket) =>
        Assert.Equal(bucket, MeshFactory.CapsuleAspectBucket(new Vector3(diameter, height, diameter)));

    [Fact]
    public void A_stretched_capsule_keeps_round_caps()
    {
        // Height 3 × diameter: after stretching by (1, 3, 1) the cap tip sits one radius above the straight part.
        var m = MeshFactory.Capsule(3f, 3, 12);
        // The mesh is built inside the unit box, so scaling Y by 3 brings the capsule to its real
        // height.
        var stretched = m.Positions.Select(p => p * new Vector3(1, 3, 1)).ToList();
        float top = stretched.Max(p => p.Y);
        // Vertices at the full radius of 0.5 belong to the straight side, and the highest of them
        // marks where the cap begins.
        float rimTop = stretched.Where(p => MathF.Abs(new Vector2(p.X, p.Z).Length() - 0.5f) < 1e-4f).Max(p => p.Y);
        // The tip is at 1.5 and the rim at 1.0, which leaves one radius of 0.5.
        Assert.Equal(0.5f, top - rimTop, 3);
    }
}

public class CameraViewTests
{
    [Fact]
    public void A_point_ahead_of_the_camera_lands_in_the_middle_and_right_is_right()
    {
        // With no rotation the camera looks along +Z, so a point on that axis projects to half of
        // 1280 by 720.
        var view = CameraView.Create(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 100f);
        Assert.True(view.WorldToPixels(new Vector3(0, 0, 10), new Vector2(1280, 720), out var centre));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(view.WorldToPixels(new Vector3(2, 1, 10), new Vector2(1280, 720), out var upRight));
        // Pixel Y grows downwards, so a point above the axis has a smaller Y than the centre.
        Assert.True(upRight.X > 640 && upRight.Y < 360, $"{upRight}");
        // A point behind the camera is reported as false; without that it could be projected to a
        // mirrored position.
        Assert.False(view.WorldToPixels(new Vector3(0, 0, -10), new Vector2(1280, 720), out _));
    }

    [Fact]
    public void A_turned_camera_sees_along_its_forward_and_culls_behind()
    {
        var rot = MathX.Euler(0, 90, 0); // looking along +X
        var view = CameraView.Create(new Vector3(0, 1, 0), rot, 60f, 1f, 0.3f, 100f);
        var frustum = Frustum.From(view.ViewProjection);
        Assert.True(frustum.Intersects(new Vector3(10, 1, 0), 0.5f));
        Assert.False(frustum.Intersects(new Vector3(-10, 1, 0), 0.5f));
        // At 200 units the sphere lies ahead but beyond the far plane at 100.
        Assert.False(frustum.Intersects(new Vector3(200, 1, 0), 0.5f));
        Assert.True(view.WorldToPixels(new Vector3(10, 1, -3), new Vector2(100, 100), out var p));
        Assert.True(p.X > 50, "turned right to face +X, the right hand points to -Z");
    }
}
