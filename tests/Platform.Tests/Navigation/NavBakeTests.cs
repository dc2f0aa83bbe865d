/*
 * Checks how colliders in the world become a walkable grid. Each test creates a NavWorld first,
 * places colliders, bakes with explicit settings and probes single points of the result. The
 * probes mostly sit at cell centres, an odd multiple of 0.125 for 0.25 m cells, so that they fall
 * clearly on one side of a border. A successful bake also becomes NavMesh.grid, which the tests
 * for rebaking, bad settings and surfaces rely on.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Navigation;

public class NavBakeTests
{
    private static Vector3 P(float x, float z) => new(x, 0, z);

    /// <summary>
    /// The size is the full extent, so a box at height 1 and 2 high stands on the ground from 0 to
    /// 2. The yaw turns it about the vertical axis.
    /// </summary>
    private static BoxCollider Box(Vector3 center, Vector3 size, int layer = 0, float yaw = 0)
    {
        var go = new GameObject("box") { layer = layer };
        go.transform.position = center;
        go.transform.rotation = MathX.Euler(0, yaw, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    private static NavBakeSettings Area(float size = 20, float cell = 0.25f, float radius = 0.5f)
    {
        var s = NavBakeSettings.ForArea(Vector2.Zero, new Vector2(size, size));
        s.cellSize = cell;
        s.agentRadius = radius;
        // Switched off so that only obstacles block cells. Otherwise a strip along the rim of the
        // area would be lost as well.
        s.erodeEdges = false;
        return s;
    }

    /// <summary>
    /// The box spans 9 to 11 on x and grows by the radius of 0.5 to 8.5 to 11.5. The cell centres
    /// at 8.625 and 11.375 fall inside that, those at 8.375 and 11.625 outside.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]     // inside
    [InlineData(11.375f, false)] // 0.375 from the face: inside the grown border
    [InlineData(11.625f, true)]  // 0.625 from the face: clear
    [InlineData(8.375f, true)]
    [InlineData(8.625f, false)]
    public void Obstacles_are_grown_by_the_agent_radius(float x, bool walkable)
    {
        // The world is built for its side effect and not kept: it brings the engine in which the
        // objects below are created.
        _ = new NavWorld();
        Box(new Vector3(10, 1, 10), new Vector3(2, 2, 2));
        var g = NavMesh.Bake(Area())!;
        Assert.Equal(walkable, g.IsWalkable(P(x, 10.125f)));
    }

    [Fact]
    public void A_turned_box_blocks_its_own_footprint_not_its_bounding_box()
    {
        _ = new NavWorld();
        // Long side (4 m) turned 45° so it runs towards +x −z.
        Box(new Vector3(10, 1, 10), new Vector3(4, 2, 1), yaw: 45);
        // Without a radius nothing is grown, so the probes test the bare footprint.
        var s = Area(radius: 0);
        var g = NavMesh.Bake(s)!;
        // This point is 1.59 m from the centre along the long axis, within the half length of 2.
        // The corner probes below are just as far out but across the axis, where the half width is
        // only 0.5, while the bounding box would reach 1.77 m on both x and z.
        Assert.False(g.IsWalkable(P(11.125f, 8.875f)));  // along the long side
        Assert.False(g.IsWalkable(P(8.875f, 11.125f)));
        Assert.True(g.IsWalkable(P(11.125f, 11.125f)));  // a corner of the bounding box, off the box
        Assert.True(g.IsWalkable(P(8.875f, 8.875f)));
    }

    [Fact]
    public void Spheres_and_capsules_block_round_footprints()
    {
        _ = new NavWorld();
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(5, 0.5f, 5);
        ball.AddComponent<SphereCollider>().radius = 1f;
        var log = new GameObject("log");
        log.transform.position = new Vector3(14, 0.5f, 14);
        var cap = log.AddComponent<CapsuleCollider>();
        cap.direction = 0;
        // Direction 0 lays the capsule along x, and the height includes both round ends. The end
        // centres are therefore 4 / 2 - 0.5 = 1.5 m from the middle, at 12.5 and 15.5.
        cap.height = 4;
        cap.radius = 0.5f;
        var g = NavMesh.Bake(Area())!;

        Assert.False(g.IsWalkable(P(6.375f, 5.125f)));  // 1.38 from the centre < 1 + 0.5
        Assert.True(g.IsWalkable(P(6.625f, 5.125f)));
        Assert.False(g.IsWalkable(P(15.625f, 14.125f))); // past the end cap's centre (15.5) by 0.13
        // At 1.125 m from the end centre this is beyond the 0.5 of the capsule plus the 0.5 of the
        // agent.
        Assert.True(g.IsWalkable(P(16.625f, 14.125f)));
        Assert.False(g.IsWalkable(P(14.125f, 14.875f)));  // 0.875 from the axis < 0.5 + 0.5
        Assert.True(g.IsWalkable(P(14.125f, 15.125f)));
    }

    /// <summary>
    /// Each row changes one thing about a box that would otherwise block. The kerb's top ends up at
    /// 0.3, and the sign's underside at 2, above a walker's head.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider>, bool> ObstacleKinds => new()
    {
        { "a solid box blocks", _ => { }, false },
        { "a trigger doesn't", b => b.isTrigger = true, true },
        { "a disabled collider doesn't", b => b.enabled = false, true },
        { "an inactive object doesn't", b => b.gameObject.SetActive(false), true },
        { "a layer left out doesn't", b => b.gameObject.layer = 3, true },
        { "a kerb low enough to step over doesn't", b => { b.transform.position = new Vector3(10, 0.15f, 10); b.size = new Vector3(2, 0.3f, 2); }, true },
        { "a sign overhead doesn't", b => b.transform.position = new Vector3(10, 3, 10), true },
        { "a walker's own body doesn't", b => b.gameObject.AddComponent<NavMeshAgent>(), true },
    };

    [Theory]
    [MemberData(nameof(ObstacleKinds))]
    public void Only_solid_obstacles_in_the_way_of_a_walker_block(string what, Action<BoxCollider> change, bool walkable)
    {
        _ = new NavWorld();
        var box = Box(new Vector3(10, 1, 10), new Vector3(2, 2, 2));
        // The change is applied after the box exists and with no tick before the bake, so the bake
        // must read the current state of the colliders.
        change(box);
        var s = Area();
        // All layers except 3, so the untouched box on layer 0 still counts as an obstacle.
        s.obstacleLayers = ~(1 << 3);
        var g = NavMesh.Bake(s)!;
        Assert.True(walkable == g.IsWalkable(P(10.125f, 10.125f)), what);
    }

    [Fact]
    public void A_bake_while_the_zone_is_being_put_together_sees_its_obstacles()
    {
        var world = new NavWorld();
        NavGrid g;
        using (world.Engine.Batch())
        {
            Box(new Vector3(10, 1, 10), new Vector3(2, 2, 2));
            // Baked before the batch is disposed, so the bake has to find a collider added within
            // the same open batch.
            g = NavMesh.Bake(Area())!;
        }
        Assert.False(g.IsWalkable(P(10, 10)));
    }

    [Fact]
    public void Floor_colliders_join_into_one_floor_with_its_outer_edge_kept_clear()
    {
        _ = new NavWorld();
        const int floor = 8;
        // Centred at -0.5 and 1 m thick, so its top, the surface to walk on, lies at height 0.
        Box(new Vector3(5, -0.5f, 5), new Vector3(10, 1, 10), floor);   // x 0..10, z 0..10
        Box(new Vector3(15, -0.5f, 2), new Vector3(10, 1, 4), floor);   // x 10..20, z 0..4
        Box(new Vector3(15, 0.5f, 8), new Vector3(2, 1, 2), floor);     // a raised platform, top at 1
        // No area is given, so the floor colliders alone decide where the grid lies. The layer
        // number has to be shifted into a mask.
        var g = NavMesh.Bake(new NavBakeSettings { floorLayers = 1 << floor, cellSize = 0.25f, agentRadius = 0.5f })!;

        Assert.True(g.IsWalkable(P(5, 5)));
        Assert.True(g.IsWalkable(P(15.125f, 2.125f)));
        // This point is only 0.125 m from the edges of both boxes. It stays walkable because edges
        // are kept clear around the joined floor, not around each box.
        Assert.True(g.IsWalkable(P(10.125f, 2.125f)), "the seam between two floors is walkable");
        Assert.False(g.IsWalkable(P(15.125f, 6.125f)), "no floor there");
        Assert.False(g.IsWalkable(P(0.375f, 5.125f)), "within a radius of the outer edge");
        Assert.True(g.IsWalkable(P(0.625f, 5.125f)));
        // The narrow floor ends at z = 4, which leaves 0.375 m here, less than the radius of 0.5.
        Assert.False(g.IsWalkable(P(15.125f, 3.625f)), "within a radius of the outer edge");
        // The platform covers x 14 to 16 and z 7 to 9, and its top is at 0.5 + 0.5 = 1.
        Assert.Equal(1f, g.HeightAt(P(15.125f, 8.125f)));
        Assert.Equal(0f, g.HeightAt(P(5, 5)));
    }

    [Fact]
    public void Rebaking_picks_up_obstacles_that_came_and_went()
    {
        var world = new NavWorld();
        var first = Box(new Vector3(5, 1, 5), new Vector3(2, 2, 2));
        var g1 = NavMesh.Bake(Area())!;
        Assert.False(g1.IsWalkable(P(5, 5)));
        Assert.True(g1.IsWalkable(P(15, 15)));

        EngineObject.Destroy(first.gameObject);
        Box(new Vector3(15, 1, 15), new Vector3(2, 2, 2));
        // Completes the pending destruction, so the rebake no longer meets the first box.
        world.Tick();
        // Takes no settings and works from those of the last bake.
        var g2 = NavMesh.Rebake()!;

        Assert.Same(g2, NavMesh.grid);
        Assert.True(g2.IsWalkable(P(5, 5)));
        Assert.False(g2.IsWalkable(P(15, 15)));
    }

    /// <summary>
    /// Each row has one defect. The empty area is 4 m deep on z but has no width on x, and a single
    /// flat side is enough to reject it.
    /// </summary>
    public static TheoryData<string, NavBakeSettings> BadSettings => new()
    {
        { "zero cell size", new NavBakeSettings { useArea = true, areaMax = new Vector2(10, 10), cellSize = 0 } },
        { "no floor at all", new NavBakeSettings() },
        { "empty area", new NavBakeSettings { useArea = true, areaMin = new Vector2(5, 5), areaMax = new Vector2(5, 9) } },
        { "floor layer without colliders", new NavBakeSettings { floorLayers = 1 << 9 } },
        { "negative radius", new NavBakeSettings { useArea = true, areaMax = new Vector2(10, 10), agentRadius = -1 } },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_are_logged_and_keep_the_previous_grid(string what, NavBakeSettings settings)
    {
        _ = new NavWorld();
        // A valid grid must be in place first, or there would be nothing for the failed bake to
        // preserve.
        var good = NavMesh.Bake(Area())!;
        using (Log.Capture(out var lines))
        {
            // A failed bake answers with null and a logged error rather than an exception, so
            // callers have to check the result.
            Assert.True(NavMesh.Bake(settings) is null, $"{what}: baked a grid");
            Assert.True(lines.Exists(l => l.Level == LogLevel.Error && l.Message.StartsWith("navigation bake:", StringComparison.Ordinal)), $"{what}: no error logged");
        }
        Assert.True(ReferenceEquals(good, NavMesh.grid), $"{what}: the previous grid was replaced");
    }

    [Fact]
    public void A_surface_bakes_on_its_first_frame_and_takes_its_grid_away_when_destroyed()
    {
        var world = new NavWorld();
        Box(new Vector3(3, 1, 3), new Vector3(1, 2, 1));
        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(10, 0, 10);
        var surface = zone.AddComponent<NavMeshSurface>();
        // The surface is centred on its object, so 20 m around (10, 10) covers 0 to 20 and the
        // grid's minimum comes out at zero.
        surface.size = new Vector3(20, 0, 20);
        // Adding the component doesn't bake yet, which leaves time to set its size before the
        // first frame.
        Assert.Null(NavMesh.grid);

        world.Tick();
        var g = NavMesh.grid;
        Assert.NotNull(g);
        Assert.Same(g, surface.grid);
        Assert.Equal(Vector2.Zero, g.min);
        Assert.False(g.IsWalkable(P(3, 3)));

        EngineObject.Destroy(zone);
        // Once the surface is gone its grid must be withdrawn too, or agents would go on using the
        // floor of a removed zone.
        world.Tick();
        Assert.Null(NavMesh.grid);
    }
}
