/*
 * Checks raycasts, sphere casts, overlaps, closest points and bounds against results worked out by
 * hand from simple shapes. Each test makes an engine, places colliders and queries at once, mostly
 * without stepping, since queries read current transforms rather than those of the last step. The
 * tests also fix the result order: rays list hits by distance, overlaps by the order in which
 * colliders joined. The rest covers input that can't be used and the grid's cell size, which must
 * not alter an answer.
 */
using System.Numerics;
using static SoleStreet.Platform.Tests.Physics.PhysicsKit;
using P = SoleStreet.Platform.Physics;

namespace SoleStreet.Platform.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RaycastAll_lists_hits_nearest_first_and_honours_masks_and_triggers()
    {
        var engine = NewEngine();
        // Made far-to-near, across several grid cells.
        Box("far", new Vector3(30, 0, 0), Vector3.One);
        Box("hidden", new Vector3(20, 0, 0), Vector3.One, layer: 8);
        Box("volume", new Vector3(12, 0, 0), Vector3.One, trigger: true);
        Sphere("mid", new Vector3(7, 0, 0), 0.5f);
        Box("ignored", new Vector3(5, 0, 0), Vector3.One, layer: 2);
        Capsule("near", new Vector3(2, 0, 0), 0.5f, 2f);

        string Names(RaycastHit[] hits) => string.Join(' ', hits.Select(h => h.collider.name));
        var ray = new Ray(new Vector3(-5, 0, 0), MathX.Right);

        // The default mask leaves out only the "Ignore Raycast" layer.
        Assert.Equal("near mid volume hidden far", Names(P.RaycastAll(ray)));
        // AllLayers brings back the box on layer 2 that the default mask skips.
        Assert.Equal("near ignored mid volume hidden far", Names(P.RaycastAll(ray, 100f, P.AllLayers)));
        // Mask 1 is layer 0 alone, which drops ignored and hidden; the trigger setting drops
        // volume.
        Assert.Equal("near mid far", Names(P.RaycastAll(ray, 100f, 1, QueryTriggerInteraction.Ignore)));
        // From x = -5, 12 m reaches x = 7. The surface of mid is met at 11.5 and counts, while the
        // face of volume at 16.5 is too far.
        Assert.Equal("near mid", Names(P.RaycastAll(ray, 12f)));
        Assert.Equal("hidden", Names(P.RaycastAll(ray, 100f, 1 << 8)));

        var hits = P.RaycastAll(ray);
        // Distances run to the surface, not the centre: near has its side at x = 1.5, which is 6.5
        // from the origin at -5.
        Assert.Equal([6.5f, 11.5f, 16.5f, 24.5f, 34.5f], hits.Select(h => h.distance).ToArray());
    }

    /// <summary>
    /// A NaN distance marks a row that must miss. For the turned box the faces satisfy |x| + |z| =
    /// 0.7071, so at z = 0.2 the ray meets x = -0.5071 after 4.4929, and at z = 0.8 it passes
    /// beyond the corner.
    /// </summary>
    [Theory]
    // shape, ray origin, direction, expected distance, expected normal
    [InlineData("sphere", 0f, 5f, 0f, 0f, -1f, 0f, 4.5f, 0f, 1f, 0f)]
    [InlineData("sphere", 0.6f, 5f, 0f, 0f, -1f, 0f, float.NaN, 0f, 0f, 0f)]
    [InlineData("capsule along x, side", 0.7f, 5f, 0f, 0f, -1f, 0f, 4.5f, 0f, 1f, 0f)]
    [InlineData("capsule along x, end cap", 5f, 0f, 0f, -1f, 0f, 0f, 3f, 1f, 0f, 0f)]
    [InlineData("box turned 45°, slanted face", -5f, 0f, 0.2f, 1f, 0f, 0f, 4.4929f, -0.7071f, 0f, 0.7071f)]
    [InlineData("box turned 45°, past the corner", -5f, 0f, 0.8f, 1f, 0f, 0f, float.NaN, 0f, 0f, 0f)]
    public void Raycast_meets_each_shape_where_its_surface_is(string shape, float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny, float nz)
    {
        var engine = NewEngine();
        switch (shape)
        {
            case "sphere": Sphere("target", Vector3.Zero, 0.5f); break;
            case var s when s.StartsWith("capsule", StringComparison.Ordinal):
                // Direction 0 lays the capsule along x, from -2 to 2. Left upright, it would be
                // missed by the ray at x = 0.7, and the end cap row would measure 4.5 instead of
                // 3.
                Capsule("target", Vector3.Zero, 0.5f, 4f).direction = 0;
                break;
            default:
                Box("target", Vector3.Zero, Vector3.One).transform.rotation = MathX.Euler(0, 45, 0);
                break;
        }
        bool hit = P.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var info);
        if (float.IsNaN(distance))
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Equal(distance, info.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), info.normal) < 1e-3f, $"normal {info.normal}");
        // Each row's direction has unit length, so origin plus direction times distance is the hit
        // point itself.
        Assert.True(Vector3.Distance(new Vector3(ox, oy, oz) + new Vector3(dx, dy, dz) * distance, info.point) < 1e-3f);
    }

    [Fact]
    public void A_ray_cast_from_inside_a_collider_does_not_hit_that_collider()
    {
        // A car looks ahead for cars from its own position, inside its own car collider.
        var engine = NewEngine();
        int car = P.DefineLayer("Car");
        var me = Box("me", Vector3.Zero, new Vector3(2, 1, 4), trigger: true, layer: car);
        Box("ahead", new Vector3(0, 0, 10), new Vector3(2, 1, 4), trigger: true, layer: car);

        Assert.True(P.Raycast(me.transform.position, MathX.Forward, out var hit, 20f, LayerMask.GetMask("Car")));
        Assert.Equal("ahead", hit.collider.name);
        // The box ahead is 4 deep and centred at z = 10, so its near face is at 8.
        Assert.Equal(8f, hit.distance, 4);
        // Behind there is only the caster's own box, so a hit here would mean that leaving a
        // collider counts as one.
        Assert.False(P.Raycast(me.transform.position, MathX.Back, 20f, LayerMask.GetMask("Car")));
    }

    [Fact]
    public void OverlapSphere_lists_colliders_in_the_order_they_joined_whatever_their_cells()
    {
        var engine = NewEngine();
        var names = new[] { "e", "a", "d", "b", "c" };
        var xs = new[] { 3f, -3f, 1f, -1f, 0f };
        // The positions deliberately disagree with the creation order, so sorting by place or by
        // name would fail. The farthest centre, (3, 0, 6), is about 6.7 away and within the radius
        // of 8.
        for (int i = 0; i < names.Length; i++) Sphere(names[i], new Vector3(xs[i], 0, xs[i] * 2), 0.5f);
        var off = Sphere("off", new Vector3(0.5f, 0, 0), 0.5f);
        // Disabled before any query, so it is missing from the first lists.
        off.enabled = false;
        Sphere("masked", new Vector3(-0.5f, 0, 0), 0.5f, layer: 9);
        Sphere("volume", new Vector3(0, 0, 0.5f), 0.5f, trigger: true);

        string Names(Collider[] cs) => string.Join(' ', cs.Select(c => c.name));
        Assert.Equal("e a d b c masked volume", Names(P.OverlapSphere(Vector3.Zero, 8f)));
        Assert.Equal("e a d b c", Names(P.OverlapSphere(Vector3.Zero, 8f, 1, QueryTriggerInteraction.Ignore)));

        // Re-enabling puts a collider at the end: it has joined again.
        off.enabled = true;
        Assert.Equal("e a d b c masked volume off", Names(P.OverlapSphere(Vector3.Zero, 8f)));

        var buffer = new Collider[3];
        // Eight colliders match but the buffer has three slots: the count returned is the number
        // written, and the first three in joining order are kept.
        Assert.Equal(3, P.OverlapSphereNonAlloc(Vector3.Zero, 8f, buffer));
        Assert.Equal("e a d", Names(buffer));
    }

    [Fact]
    public void Queries_see_moves_made_since_the_last_step()
    {
        var engine = NewEngine();
        var parent = new GameObject("parent");
        var child = Sphere("child", new Vector3(0, 0, 0), 0.5f);
        child.transform.SetParent(parent.transform, false);
        // The step lets the world take in the child at the origin. No step follows the move below,
        // so the queries must notice by themselves that the parent carried the child away.
        engine.Steps(1);

        parent.transform.position = new Vector3(50, 0, 0);
        Assert.Empty(P.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(["child"], P.OverlapSphere(new Vector3(50, 0, 0), 1f).Select(c => c.name));
        Assert.True(P.Raycast(new Vector3(50, 10, 0), MathX.Down, out var hit));
        Assert.Equal(9.5f, hit.distance, 4);

        child.transform.localScale = new Vector3(4, 4, 4);
        // Scale 4 turns the radius of 0.5 into 2, so the sphere now reaches x = 52 and covers the
        // probe at 51.8. Unscaled it ended at 50.5.
        Assert.True(P.CheckSphere(new Vector3(51.8f, 0, 0), 0.1f));
    }

    /// <summary>
    /// In the first row |x| + |z| is 1.15 against the box's 0.7071, a gap of about 0.31 to the
    /// slanted face and more than the probe's 0.1. Over the top face at 0.5, the gap of 0.05 is
    /// within reach and 0.15 is not.
    /// </summary>
    [Theory]
    // probe centre and radius around a unit box turned 45° about y (its corners reach x = ±0.707)
    [InlineData(0.65f, 0f, 0.5f, 0.1f, false)]   // inside the axis-aligned bounds, outside the box
    [InlineData(0.7f, 0f, 0f, 0.05f, true)]      // at the corner
    [InlineData(0f, 0.55f, 0f, 0.1f, true)]      // on the top face
    [InlineData(0f, 0.65f, 0f, 0.1f, false)]
    public void Overlaps_test_the_oriented_box_not_its_bounds(float x, float y, float z, float r, bool expected)
    {
        var engine = NewEngine();
        Box("turned", Vector3.Zero, Vector3.One).transform.rotation = MathX.Euler(0, 45, 0);
        Assert.Equal(expected, P.CheckSphere(new Vector3(x, y, z), r));
        Assert.Equal(expected ? 1 : 0, P.OverlapSphere(new Vector3(x, y, z), r).Length);
    }

    /// <summary>
    /// The capsule is every point within 0.5 of the segment from x = -1 to 1. The last probe lies
    /// about 0.70 from the segment's end, leaving a gap of 0.20 that its radius of 0.05 can't
    /// bridge.
    /// </summary>
    [Theory]
    // a capsule lying along x from −1.5 to 1.5 (radius 0.5); probe sphere
    [InlineData(1.55f, 0f, 0f, 0.1f, true)]
    [InlineData(1.6f, 0f, 0f, 0.05f, false)]
    [InlineData(0f, 0.55f, 0f, 0.1f, true)]
    [InlineData(1.3f, 0.45f, 0.45f, 0.05f, false)]  // beside the rounded end, inside its bounds
    public void Overlaps_test_the_capsule_as_a_swept_sphere(float x, float y, float z, float r, bool expected)
    {
        var engine = NewEngine();
        Capsule("lying", Vector3.Zero, 0.5f, 3f).direction = 0;
        Assert.Equal(expected, P.CheckSphere(new Vector3(x, y, z), r));
    }

    [Fact]
    public void SphereCast_stops_where_the_sphere_first_touches()
    {
        var engine = NewEngine();
        Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        Sphere("ball", new Vector3(0, 0, 8), 1f);

        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, MathX.Right, out var hit));
        Assert.Equal("wall", hit.collider.name);
        // Distance is how far the sphere's centre travels: the wall's face is at 4.5, less the
        // radius 0.5, gives 4. For the ball it is 8 - 1 - 0.5 = 6.5, which is why the cast limited
        // to 6 misses.
        Assert.Equal(4f, hit.distance, 3);
        Assert.True(Vector3.Distance(-MathX.Right, hit.normal) < 1e-3f);

        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, MathX.Forward, out hit));
        Assert.Equal("ball", hit.collider.name);
        Assert.Equal(6.5f, hit.distance, 3);
        Assert.False(P.SphereCast(Vector3.Zero, 0.5f, MathX.Forward, out _, 6f));
    }

    [Fact]
    public void A_hit_on_a_child_collider_reports_the_body_transform()
    {
        var engine = NewEngine();
        var body = new GameObject("body");
        body.AddComponent<Rigidbody>().isKinematic = true;
        var part = Box("part", new Vector3(0, 0, 5), Vector3.One);
        // Passing true keeps the world position, so the part stays at z = 5 in the ray's path.
        part.transform.SetParent(body.transform, true);

        Assert.True(P.Raycast(new Ray(Vector3.Zero, MathX.Forward), out var hit));
        Assert.Same(part, hit.collider);
        // The hit names the child as collider but takes its transform from the object that holds
        // the rigidbody.
        Assert.Same(body.transform, hit.transform);
        Assert.Same(body.GetComponent<Rigidbody>(), hit.rigidbody);
    }

    [Fact]
    public void Long_and_endless_rays_find_the_same_hits_at_any_cell_size()
    {
        var engine = NewEngine();
        // The fixed seed makes the scene repeatable. Adding, removing or reordering draws changes
        // everything that follows.
        var rng = new Random(7);
        for (int i = 0; i < 150; i++)
        {
            var p = new Vector3(rng.NextSingle() * 200 - 100, rng.NextSingle() * 4, rng.NextSingle() * 200 - 100);
            if (i % 2 == 0) Sphere($"s{i}", p, 0.5f + rng.NextSingle());
            else Box($"b{i}", p, new Vector3(1 + rng.NextSingle() * 3, 1, 1 + rng.NextSingle() * 3)).transform.rotation = MathX.Euler(0, rng.NextSingle() * 360, 0);
        }
        Box("ground", new Vector3(0, -1, 0), new Vector3(300, 1, 300));

        var rays = new List<Ray>();
        for (int i = 0; i < 40; i++)
        {
            var o = new Vector3(rng.NextSingle() * 240 - 120, 2 + rng.NextSingle() * 10, rng.NextSingle() * 240 - 120);
            var d = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * -0.3f, rng.NextSingle() * 2 - 1);
            rays.Add(new Ray(o, d));
        }
        // A ray straight down over the ground slab makes certain that the ground appears in the
        // answer.
        rays.Add(new Ray(new Vector3(3, 50, 3), MathX.Down));

        // Joins the names in hit order, so a changed order fails as well as a changed set. Each
        // ray is cast endlessly for all hits and to 150 m for the first; a first distance of zero
        // is read as a miss, and the collider is then not touched.
        string Answer() => string.Join('|', rays.Select(r =>
        {
            var all = P.RaycastAll(r);
            P.Raycast(r, out var first, 150f);
            return $"{string.Join(',', all.Select(h => h.collider.name))}/{(first.distance > 0 ? first.collider.name : "-")}";
        }));

        var world = PhysicsWorld.Current;
        string expected = Answer();
        Assert.Contains("ground", expected, StringComparison.Ordinal);
        foreach (var size in new[] { 1f, 16f, 1000f })
        {
            // The size changes while the world is already populated, so existing colliders must
            // still be found under the new grid.
            world.CellSize = size;
            Assert.Equal(expected, Answer());
        }
    }

    /// <summary>
    /// The capsule's segment runs from y = -1 to 1 with radius 0.5: a point above it lands on the
    /// cap at 1.5, and one beside it at y = 0.5 lands on the side at x = 0.5.
    /// </summary>
    [Theory]
    // shape, query point, expected closest point
    [InlineData("sphere", 3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("sphere", 0.2f, 0.1f, 0f, 0.2f, 0.1f, 0f)]   // inside: the point itself
    [InlineData("box", 3f, 3f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData("capsule", 0f, 5f, 0f, 0f, 1.5f, 0f)]
    [InlineData("capsule", 2f, 0.5f, 0f, 0.5f, 0.5f, 0f)]
    public void ClosestPoint_lands_on_the_surface_or_keeps_an_inside_point(string shape, float x, float y, float z, float ex, float ey, float ez)
    {
        var engine = NewEngine();
        Collider c = shape switch
        {
            "sphere" => Sphere("s", Vector3.Zero, 1f),
            "box" => Box("b", Vector3.Zero, Vector3.One),
            _ => Capsule("c", Vector3.Zero, 0.5f, 3f),
        };
        var q = c.ClosestPoint(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), q) < 1e-4f, $"got {q}");
    }

    [Fact]
    public void Bounds_follow_scale_and_rotation()
    {
        var engine = NewEngine();
        var cap = Capsule("c", new Vector3(1, 2, 3), 0.5f, 2f);
        // Radius becomes 0.5 * 2 = 1 and the height stays 2, so the capsule is now a sphere of
        // radius 1 with equal extents.
        cap.transform.localScale = new Vector3(2, 1, 1);
        var b = cap.bounds;
        // Radius grows with the larger of the two cross scales; the height is the axis scale.
        Assert.Equal(new Vector3(1, 2, 3), b.center);
        Assert.Equal(new Vector3(1, 1, 1), b.extents);

        var box = Box("b", Vector3.Zero, new Vector3(2, 1, 1));
        box.center = new Vector3(1, 0, 0);
        // The quarter turn about y carries the local centre (1, 0, 0) to (0, 0, -1) and swaps the
        // x and z extents.
        box.transform.rotation = MathX.Euler(0, 90, 0);
        var bb = box.bounds;
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), bb.center) < 1e-5f, $"{bb.center}");
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 1), bb.extents) < 1e-5f, $"{bb.extents}");
    }

    [Fact]
    public void Unusable_query_input_is_reported_once_and_finds_nothing()
    {
        var engine = NewEngine();
        Sphere("s", Vector3.Zero, 1f);
        using (Log.Capture(out var lines))
        {
            Assert.Empty(P.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f));
            Assert.Empty(P.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f));
            Assert.False(P.Raycast(new Vector3(0, 5, 0), Vector3.Zero));
            // The repeated NaN centre warns once and the zero direction once, which makes two.
            Assert.Equal(2, lines.Count(l => l.Level == LogLevel.Warning));
        }
    }

    [Fact]
    public void A_collider_at_an_unusable_position_is_left_out_until_it_is_moved_back()
    {
        var engine = NewEngine();
        var lost = Sphere("lost", Vector3.Zero, 0.5f);
        var far = Sphere("far", new Vector3(2e6f, 0, 0), 0.5f);
        using (Log.Capture(out var lines))
        {
            // The collider was valid when it joined and is spoiled afterwards. Three steps and two
            // queries must give a single warning that names it.
            lost.transform.position = new Vector3(float.NaN, 0, 0);
            engine.Steps(3);
            Assert.Empty(P.OverlapSphere(Vector3.Zero, 5f));
            Assert.False(P.Raycast(new Vector3(0, 5, 0), MathX.Down));
            Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("lost", StringComparison.Ordinal));
        }
        // Moving it back is enough to make it findable again, with no need to disable and enable
        // it.
        lost.transform.position = Vector3.Zero;
        Assert.Equal(["lost"], P.OverlapSphere(Vector3.Zero, 5f).Select(c => c.name));
        // Even with colliders two thousand kilometres apart, endless casts still find both.
        Assert.True(P.SphereCast(new Vector3(-5, 0, 0), 0.2f, MathX.Right, out var hit));
        Assert.Equal("lost", hit.collider.name);
        Assert.Equal(["lost", "far"], P.RaycastAll(new Vector3(-5, 0, 0), MathX.Right).Select(h => h.collider.name));
    }
}
