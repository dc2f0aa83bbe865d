using System.Numerics;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Tests;

/// <summary>World labels get the depth of their plane on the window, so the scene can hide them.</summary>
public sealed class DepthPlaneTests
{
    private const float Near = 0.3f, Far = 400f;
    private static readonly Vector2 Viewport = new(1280, 720);

    private static CameraView View() =>
        CameraView.Create(new Vector3(14, 20, 40), MathX.LookRotation(new Vector3(-14, -20, 10)), 40f, 16f / 9f, Near, Far);

    private static (Vector2 px, float depth) Project(in CameraView v, Vector3 p)
    {
        Assert.True(v.WorldToPixels(p, Viewport, out var px));
        return (px, v.Depth(p));
    }

    // A pad lying on the floor, a shop sign standing upright, a label tilted both ways.
    public static TheoryData<Vector3, Vector3, Vector3> Quads => new()
    {
        { new Vector3(-1.2f, 0.09f, 48.8f), new Vector3(1.2f, 0f, 0f), new Vector3(0f, 0f, 2.4f) },
        { new Vector3(7.1f, 1f, 50f), new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0f, 5f) },
        { new Vector3(-3f, 0.5f, 52f), new Vector3(1.5f, 0.8f, 0.3f), new Vector3(-0.4f, 0.6f, 2f) },
    };

    /// <summary>Three corners fix the plane; the fourth corner and any inside point then get their true depth.</summary>
    [Theory]
    [MemberData(nameof(Quads))]
    public void The_plane_through_three_corners_gives_every_point_its_depth(Vector3 origin, Vector3 u, Vector3 w)
    {
        var v = View();
        var (p0, d0) = Project(v, origin);
        var (p1, d1) = Project(v, origin + u);
        var (p2, d2) = Project(v, origin + w);
        var plane = DepthPlane.Through(p0, d0, p1, d1, p2, d2, Near, Far);

        foreach (var (s, t) in new[] { (1f, 1f), (0.5f, 0.5f), (0.2f, 0.9f), (0.75f, 0.1f) })
        {
            var (px, depth) = Project(v, origin + u * s + w * t);
            Assert.Equal(DepthPlane.NdcDepth(depth, Near, Far), plane.At(px), 4);
        }
    }

    [Fact]
    public void A_point_in_front_of_the_label_is_nearer_than_the_label_where_both_land()
    {
        var v = View();
        var origin = new Vector3(-1.2f, 0.09f, 48.8f);
        var (p0, d0) = Project(v, origin);
        var (p1, d1) = Project(v, origin + new Vector3(2.4f, 0, 0));
        var (p2, d2) = Project(v, origin + new Vector3(0, 0, 2.4f));
        var plane = DepthPlane.Through(p0, d0, p1, d1, p2, d2, Near, Far);
        // A head 1.7 m above the pad's middle, seen over the pad's far half.
        var head = origin + new Vector3(1.2f, 1.7f, 1.2f);
        var (hp, hd) = Project(v, head);
        Assert.True(DepthPlane.NdcDepth(hd, Near, Far) < plane.At(hp));
    }

    [Fact]
    public void A_label_seen_edge_on_takes_its_nearest_corner_everywhere()
    {
        var plane = DepthPlane.Through(new Vector2(100, 100), 10f, new Vector2(200, 100), 12f, new Vector2(300, 100), 14f, Near, Far);
        Assert.Equal(DepthPlane.NdcDepth(10f, Near, Far), plane.At(new Vector2(640, 400)), 6);
    }

    [Theory]
    [InlineData(Near, -1f)]
    [InlineData(Far, 1f)]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane(float distance, float expected) =>
        Assert.Equal(expected, DepthPlane.NdcDepth(distance, Near, Far), 5);
}
