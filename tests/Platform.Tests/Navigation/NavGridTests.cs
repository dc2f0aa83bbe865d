/*
 * Checks NavGrid, the map of walkable cells behind pathfinding, by putting questions to small
 * hand-made grids and comparing the answers with distances worked out from the layout. Each test
 * makes its own grids, so blocking cells in one test cannot affect another. Paths come back
 * through a NavMeshPath that the caller creates and CalculatePath fills, and its status tells a
 * complete path from a partial one. Grid rectangles are Vector2 values whose Y means world z. The
 * last test asks the static NavMesh facade instead of a grid.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Navigation;

public class NavGridTests
{
    private static Vector3 P(float x, float z) => new(x, 0, z);

    /// <summary>20×20 m, a wall x 9..11, z 0..15: the way round is over its top end.</summary>
    private static NavGrid WallGrid()
    {
        // With the default cell of 0.5 m the wall's edges fall exactly on cell borders, so the
        // blocked area is the same as the rectangle. The gap left at the top is z 15..20.
        var g = NavWorld.OpenGrid(20, 20);
        g.MarkBlocked(new Vector2(9, 0), new Vector2(11, 15));
        return g;
    }

    /// <summary>
    /// In order: zero cell, negative cell, no width, maximum below minimum, a NaN bound, and a grid
    /// of 200,000 × 200,000 cells. ThrowsAny also accepts classes derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 0f)]
    [InlineData(0f, 0f, 10f, 10f, -1f)]
    [InlineData(0f, 0f, 0f, 10f, 0.5f)]
    [InlineData(5f, 0f, 1f, 10f, 0.5f)]
    [InlineData(0f, 0f, float.NaN, 10f, 0.5f)]
    [InlineData(0f, 0f, 100000f, 100000f, 0.5f)]
    public void Bad_grid_shapes_are_refused_with_a_message(float x0, float z0, float x1, float z1, float cell)
    {
        var ex = Assert.ThrowsAny<ArgumentException>(() => new NavGrid(new Vector2(x0, z0), new Vector2(x1, z1), cell));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void Marking_blocks_the_cells_whose_centres_are_covered()
    {
        var g = new NavGrid(Vector2.Zero, new Vector2(10, 10), 1f);
        g.MarkBlocked(new Bounds(new Vector3(3.5f, 0, 3.5f), new Vector3(2.2f, 1, 2.2f))); // 2.4 .. 4.6
        // Cell x has its centre at x + 0.5. Centres 2.5, 3.5 and 4.5 lie within 2.4..4.6, while
        // 1.5 and 5.5 do not, so cells 2 to 4 are blocked although the box covers cell 2 only in
        // part.
        for (int x = 0; x < 10; x++)
            Assert.Equal(x is < 2 or > 4, g.IsWalkable(x, 3));
        // The version has to differ after an edit, so that a holder of the grid can notice the
        // change. The test does not fix by how much it moves.
        int before = g.version;
        g.MarkWalkable(new Vector2(2, 2), new Vector2(5, 5));
        Assert.True(g.IsWalkable(3, 3));
        Assert.NotEqual(before, g.version);
    }

    /// <summary>
    /// The side case runs at x 8.7, in the free column 8.5..9 that touches the wall, so a sight
    /// test that blocked neighbouring cells would fail it. A start on a blocked cell has no sight
    /// at all.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> SightCases => new()
    {
        { "open floor", P(1, 17), P(19, 18), true },
        { "through the wall", P(5, 5), P(15, 5), false },
        { "past the wall's end", P(5, 17), P(15, 16), true },
        { "along the wall's side", P(8.7f, 1), P(8.7f, 14), true },
        { "start inside the wall", P(10, 5), P(15, 5), false },
    };

    [Theory]
    [MemberData(nameof(SightCases))]
    public void Line_of_sight_follows_the_cells(string what, Vector3 from, Vector3 to, bool clear)
    {
        // Compared with == inside Assert.True because that overload takes a message, so a failure
        // names the case.
        Assert.True(clear == WallGrid().HasLineOfSight(from, to), what);
    }

    [Fact]
    public void Sight_and_paths_do_not_squeeze_between_cells_that_touch_at_a_corner()
    {
        // A staircase of blocked cells: open only diagonally, which no walker fits through.
        var g = new NavGrid(Vector2.Zero, new Vector2(10, 10), 1f);
        for (int i = 0; i < 10; i++) g.SetWalkable(i, i, false);
        // The line runs from cell (2, 3) to cell (3, 2) through the point (3, 3), where the
        // blocked cells (2, 2) and (3, 3) touch. Both end cells are open, so just the corner rule
        // can refuse it.
        Assert.False(g.HasLineOfSight(P(2.5f, 3.5f), P(3.5f, 2.5f)));

        var path = new NavMeshPath();
        // CalculatePath returns true for a partial path as well; the status has to be read to
        // learn whether the target was reached.
        Assert.True(g.CalculatePath(P(0.5f, 5.5f), P(5.5f, 0.5f), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        Assert.True(end.Z > end.X, $"path ended across the staircase at {end}");
    }

    [Fact]
    public void Path_round_a_wall_is_a_few_straight_walkable_segments_close_to_the_shortest()
    {
        var g = WallGrid();
        var path = new NavMeshPath();
        Assert.True(g.CalculatePath(P(5, 5), P(15, 5), path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Start, two wall corners and end make four; the range leaves room for one more or one
        // fewer.
        Assert.InRange(path.cornerCount, 3, 5);
        Assert.Equal(P(5, 5), path.GetCorner(0));
        Assert.Equal(P(15, 5), path.GetCorner(path.cornerCount - 1));
        for (int i = 0; i < path.cornerCount; i++) Assert.True(g.IsWalkable(path.GetCorner(i)), $"corner {path.GetCorner(i)} is blocked");
        for (int i = 1; i < path.cornerCount; i++)
        {
            var a = path.GetCorner(i - 1);
            var b = path.GetCorner(i);
            Assert.True(g.HasLineOfSight(a, b));
            // Samples each segment against the wall's own coordinates, so the check does not rest
            // on HasLineOfSight, which belongs to the class under test.
            for (float t = 0; t <= 1; t += 0.01f)
            {
                var p = Vector3.Lerp(a, b, t);
                Assert.False(p.X > 9 && p.X < 11 && p.Z < 15, $"segment {a}→{b} crosses the wall at {p}");
            }
        }
        // Shortest way round the blocked cells: up to the wall's top corners, across, down.
        float best = 2 * MathF.Sqrt(4 * 4 + 10 * 10) + 2;
        // From (5, 5) to the wall corner (9, 15) is 4 across and 10 up, about 10.77 m. Twice that
        // plus the 2 m top gives about 23.54 m, and 5% slack allows up to about 24.72 m.
        Assert.InRange(path.length, best, best * 1.05f);
    }

    [Fact]
    public void On_random_maps_every_path_segment_stays_on_walkable_cells()
    {
        // The fixed seed gives the same maps and queries on each run, so the map number in a
        // failure message is enough to find the case again.
        var rng = new Random(12345);
        // One path object serves all 400 queries, so corners left over from an earlier result
        // would show up as failures here.
        var path = new NavMeshPath();
        for (int map = 0; map < 20; map++)
        {
            var g = new NavGrid(Vector2.Zero, new Vector2(30, 30), 0.5f);
            for (int k = 0; k < 25; k++)
            {
                // The low corner lies in 0..28 and the size in 0.5..5.5, so a rectangle can stick
                // out past the grid's edge at 30 and MarkBlocked must cope with that.
                var lo = new Vector2((float)rng.NextDouble() * 28, (float)rng.NextDouble() * 28);
                var size = new Vector2(0.5f + (float)rng.NextDouble() * 5, 0.5f + (float)rng.NextDouble() * 5);
                g.MarkBlocked(lo, lo + size);
            }
            for (int q = 0; q < 20; q++)
            {
                var from = P((float)rng.NextDouble() * 30, (float)rng.NextDouble() * 30);
                var to = P((float)rng.NextDouble() * 30, (float)rng.NextDouble() * 30);
                Assert.True(g.CalculatePath(from, to, path));
                // A start on a blocked cell first steps off it; everything after is on the floor.
                int first = g.IsWalkable(from) ? 0 : 1;
                for (int i = first; i < path.cornerCount; i++)
                {
                    Assert.True(g.IsWalkable(path.GetCorner(i)), $"map {map}: corner {path.GetCorner(i)} blocked");
                    if (i > first)
                        Assert.True(g.HasLineOfSight(path.GetCorner(i - 1), path.GetCorner(i)),
                            $"map {map}: {path.GetCorner(i - 1)} → {path.GetCorner(i)} crosses a blocked cell");
                }
                // Compares x and z and leaves out height, which the path takes from the grid. A
                // partial path may end elsewhere, so its end point is not compared.
                if (path.status == NavMeshPathStatus.PathComplete)
                    Assert.Equal(new Vector2(to.X, to.Z), new Vector2(path.GetCorner(path.cornerCount - 1).X, path.GetCorner(path.cornerCount - 1).Z));
            }
        }
    }

    [Fact]
    public void Target_in_a_closed_room_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var g = NavWorld.OpenGrid(20, 20);
        // Room walls (x 10..16, z 10..16), one cell thick, no door.
        g.MarkBlocked(new Vector2(10, 10), new Vector2(16, 10.5f));
        g.MarkBlocked(new Vector2(10, 15.5f), new Vector2(16, 16));
        g.MarkBlocked(new Vector2(10, 10), new Vector2(10.5f, 16));
        g.MarkBlocked(new Vector2(15.5f, 10), new Vector2(16, 16));

        var path = new NavMeshPath();
        // The target is inside the room, 1.5 m from the west wall's outer face, 3 m from the south
        // and north ones and 4.5 m from the east one, so the west side must win.
        Assert.True(g.CalculatePath(P(2, 2), P(11.5f, 13), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        // Nearest outside point is just left of the west wall (x 10), level with the target.
        Assert.InRange(end.X, 9.9f, 10f);
        Assert.InRange(end.Z, 12.5f, 13.5f);
        Assert.True(g.IsWalkable(end));
    }

    /// <summary>
    /// The first target is 0.8 m from the block's edge at z 6, 1 m from its sides and 1.2 m from z
    /// 4, so z 6 is clearly nearest.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> PartialEnds => new()
    {
        // Target inside a solid block: the nearest edge of the block.
        { "inside a block", P(5, 5.2f), P(5, 6) },
        // Target beyond the grid: the nearest edge of the grid.
        { "off the grid", P(25, 10), P(20, 10) },
    };

    [Theory]
    [MemberData(nameof(PartialEnds))]
    public void Unreachable_targets_end_at_the_nearest_walkable_point(string what, Vector3 target, Vector3 expectedEnd)
    {
        var g = NavWorld.OpenGrid(20, 20);
        g.MarkBlocked(new Vector2(4, 4), new Vector2(6, 6));
        var path = new NavMeshPath();
        Assert.True(g.CalculatePath(P(10, 10), target, path), what);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        // The 0.3 m tolerance is less than one 0.5 m cell, so ending a whole cell away from the
        // edge fails.
        Assert.True(NavWorld.Flat(end, expectedEnd) < 0.3f, $"{what}: ended at {end}");
    }

    [Fact]
    public void Start_inside_an_obstacle_first_steps_out_to_the_nearest_walkable_point()
    {
        var g = WallGrid();
        var path = new NavMeshPath();
        Assert.True(g.CalculatePath(P(9.2f, 5), P(2, 5), path));
        // The path keeps the caller's blocked start as corner 0 and adds the way out as corner 1.
        // From x 9.2 the wall's left face is 0.2 m away and the right one 1.8 m.
        Assert.Equal(P(9.2f, 5), path.GetCorner(0));
        var exit = path.GetCorner(1);
        Assert.True(g.IsWalkable(exit));
        Assert.InRange(exit.X, 8.9f, 9f);
        Assert.Equal(P(2, 5), path.GetCorner(path.cornerCount - 1));
    }

    /// <summary>
    /// From (10, 5) both sides are 1 m away, so a reach of 0.5 finds nothing and the expected point
    /// goes unused. From (-3, 5) the grid edge is 3 m away, within the reach of 4.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, Vector3> Samples => new()
    {
        { "walkable point is its own answer", P(3.3f, 7.7f), 1f, true, P(3.3f, 7.7f) },
        { "inside the wall: nearest side", P(9.4f, 5), 2f, true, P(9f, 5) },
        { "inside the wall, search too short", P(10f, 5), 0.5f, false, default },
        { "beyond the grid", P(-3, 5), 4f, true, P(0, 5) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_walkable_point(string what, Vector3 from, float maxDistance, bool found, Vector3 expected)
    {
        var g = WallGrid();
        Assert.True(found == g.SamplePosition(from, out var hit, maxDistance), what);
        if (!found) return;
        Assert.True(NavWorld.Flat(hit.position, expected) < 0.01f, $"{what}: got {hit.position}");
        Assert.True(g.IsWalkable(hit.position), what);
        Assert.Equal(NavWorld.Flat(from, hit.position), hit.distance, 0.01f);
    }

    [Fact]
    public void Raycast_stops_where_the_wall_begins()
    {
        var g = WallGrid();
        // Raycast returns true when something is in the way, the opposite sense to HasLineOfSight.
        Assert.True(g.Raycast(P(5, 5), P(15, 5), out var hit));
        Assert.True(hit.hit);
        Assert.Equal(9f, hit.position.X, 0.01f);
        Assert.False(g.Raycast(P(5, 17), P(15, 17), out hit));
        // A clear ray still fills the hit, with the target as its position.
        Assert.Equal(P(15, 17), hit.position);
    }

    [Fact]
    public void Heights_follow_the_cells()
    {
        var g = new NavGrid(Vector2.Zero, new Vector2(4, 4), 1f, height: 0.5f);
        g.SetHeight(2, 1, 1.25f);
        // Cell (2, 1) covers x 2..3 and z 1..2. The y of the point asked about plays no part, as
        // the next check with y 9 shows.
        Assert.Equal(1.25f, g.HeightAt(new Vector3(2.5f, 0, 1.5f)));
        Assert.Equal(0.5f, g.HeightAt(new Vector3(0.5f, 9, 0.5f)));
        var path = new NavMeshPath();
        g.CalculatePath(new Vector3(0.5f, 7, 1.5f), new Vector3(2.5f, 0, 1.5f), path);
        // The start was given with y 7, but the corner carries the height of its cell.
        Assert.Equal(0.5f, path.GetCorner(0).Y);
        Assert.Equal(1.25f, path.GetCorner(path.cornerCount - 1).Y);
    }

    [Fact]
    public void Facade_without_a_grid_reports_no_path()
    {
        // Built for its effect and then dropped: it makes a new Engine and, given no grid, skips
        // NavMesh.SetGrid.
        _ = new NavWorld();
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(P(0, 0), P(1, 1), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.False(NavMesh.SamplePosition(P(0, 0), out _, 10));
    }
}
