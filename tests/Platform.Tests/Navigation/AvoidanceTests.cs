/*
 * Runs walking agents over navigation grids and checks that they avoid each other without
 * deadlock, overlap or leaving the floor. Most tests describe Walks and hand them to Run, which
 * ticks the world, records arrivals and tracks the smallest distance between any two bodies. Tests
 * with a standing agent drive NavWorld directly. A lower avoidancePriority number means a more
 * important agent, which is expected to hold its course while the others yield.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Navigation;

public class AvoidanceTests
{
    private static Vector3 P(float x, float z) => new(x, 0, z);

    private sealed record Walk(Vector3 From, Vector3 To, int Priority);

    /// <summary>Runs walkers until all arrive; returns each one's arrival frame (-1 = never) and the closest any two came.</summary>
    private static (int[] Frames, float Closest) Run(NavGrid grid, int maxFrames, params Walk[] walks)
    {
        var world = new NavWorld(grid);
        var agents = walks.Select((w, i) => world.Agent(w.From, a => a.avoidancePriority = w.Priority, $"walker{i}")).ToArray();
        // Destinations are given only once all agents exist, so no walker gets a head start.
        for (int i = 0; i < walks.Length; i++) agents[i].SetDestination(walks[i].To);
        var frames = Enumerable.Repeat(-1, walks.Length).ToArray();
        float closest = float.PositiveInfinity;
        // Frames count from 1, so a recorded arrival is positive and can't be confused with the -1
        // of a walker that never arrived.
        for (int f = 1; f <= maxFrames && frames.Contains(-1); f++)
        {
            world.Tick();
            for (int i = 0; i < agents.Length; i++)
            {
                Assert.True(grid.IsWalkable(agents[i].transform.position), $"walker{i} left the floor at {agents[i].transform.position}");
                // Only the first arrival is kept, since a walker may be pushed off its spot later
                // by one still under way.
                if (frames[i] < 0 && agents[i].hasArrived) frames[i] = f;
                // Starting at i + 1 visits each pair once and never compares a walker with itself.
                // With a single walker the distance stays infinite.
                for (int j = i + 1; j < agents.Length; j++)
                    closest = MathF.Min(closest, NavWorld.Flat(agents[i].transform.position, agents[j].transform.position));
            }
        }
        for (int i = 0; i < agents.Length; i++)
        {
            // Positions are checked after the whole run, so a walker pushed aside after arriving
            // must be back within 1 mm of its goal. Walkers that never arrived are skipped here
            // and left for the caller to report.
            if (frames[i] > 0) Assert.True(NavWorld.Flat(agents[i].transform.position, walks[i].To) < 1e-3f, $"walker{i} stopped short");
        }
        return (frames, closest);
    }

    public static TheoryData<string, int, int> Pairs => new()
    {
        { "equal priorities", 50, 50 },
        { "first more important", 10, 90 },
        { "second more important", 90, 10 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_walkers_meeting_head_on_in_a_corridor_both_get_through(string what, int first, int second)
    {
        // 3 m of walkable width: room for two bodies side by side, not much more.
        var corridor = new NavGrid(Vector2.Zero, new Vector2(30, 3), 0.25f);
        var (frames, closest) = Run(corridor, 20 * 60,
            new Walk(P(1, 1.5f), P(29, 1.5f), first),
            new Walk(P(29, 1.5f), P(1, 1.5f), second));
        Assert.True(frames.All(f => f > 0), $"{what}: deadlock ({string.Join(", ", frames)})");
        // Two bodies of radius 0.5 touch at 1 m, so this tolerates a brief squeeze of 10 cm.
        Assert.True(closest > 0.9f, $"{what}: bodies overlapped, {closest:0.00} m apart");
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_walkers_swapping_places_both_arrive(string what, int first, int second)
    {
        var (frames, closest) = Run(NavWorld.OpenGrid(20, 20), 15 * 60,
            new Walk(P(4, 10), P(16, 10), first),
            new Walk(P(16, 10), P(4, 10), second));
        Assert.True(frames.All(f => f > 0), $"{what}: deadlock ({string.Join(", ", frames)})");
        Assert.True(closest > 0.9f, $"{what}: bodies overlapped, {closest:0.00} m apart");
    }

    [Theory]
    [InlineData(10, 90)]
    [InlineData(90, 10)]
    public void The_less_important_walker_gives_way_and_the_other_barely_notices(int first, int second)
    {
        var grid = NavWorld.OpenGrid(30, 10);
        var a = new Walk(P(2, 5), P(28, 5), first);
        var b = new Walk(P(28, 5), P(2, 5), second);
        // Both routes are 26 m long over the same open floor, so one solo run is the yardstick
        // whichever of the two is the important one.
        int alone = Run(grid, 20 * 60, a).Frames[0];

        var (frames, _) = Run(grid, 20 * 60, a, b);
        // The lower number wins: with 10 against 90 the first walker is important, and 1 - 0 makes
        // index 1 the yielding one.
        int important = first < second ? 0 : 1;
        int yielding = 1 - important;
        // Allows a delay of 3 percent plus two frames: a solo time of 400 frames would permit 414.
        Assert.True(frames[important] <= alone * 1.03f + 2, $"important walker took {frames[important]} frames against {alone} alone");
        Assert.True(frames[yielding] > frames[important], "the less important walker should be the one held up");
    }

    [Fact]
    public void A_walker_goes_round_someone_standing_in_its_way()
    {
        var grid = NavWorld.OpenGrid(20, 10);
        var world = new NavWorld(grid);
        // It never gets a destination and has the strongest priority, so the walker at 99 must do
        // all the avoiding.
        var standing = world.Agent(P(10, 5), a => a.avoidancePriority = 0);
        var walker = world.Agent(P(2, 5), a => a.avoidancePriority = 99);
        walker.SetDestination(P(18, 5));
        float closest = float.PositiveInfinity;
        // The callback samples the distance on the way, because the closest moment is in passing
        // and not at arrival. A positive result means the condition was met in time.
        int frames = world.RunUntil(() => walker.hasArrived, 15 * 60,
            () => closest = MathF.Min(closest, NavWorld.Flat(walker.transform.position, standing.transform.position)));
        Assert.True(frames > 0);
        Assert.True(closest > 0.95f, $"walked into the standing agent ({closest:0.00} m)");
        Assert.True(NavWorld.Flat(standing.transform.position, P(10, 5)) < 0.05f, "the important one was pushed about");
    }

    [Fact]
    public void Someone_standing_on_a_walkers_destination_makes_room()
    {
        // Two workers sent to the same shelf: the path ends at the same spot beside it.
        var grid = NavWorld.OpenGrid(20, 10);
        // The destination (16, 5) lies in the middle of this blocked area, so neither agent can
        // reach it and both must count as arrived at the edge.
        grid.MarkBlocked(new Vector2(15, 3), new Vector2(17, 7));
        var world = new NavWorld(grid);
        var first = world.Agent(P(2, 4), a => a.avoidancePriority = 0);
        first.SetDestination(P(16, 5));
        Assert.True(world.RunUntil(() => first.hasArrived, 10 * 60) > 0);
        // A stopped agent no longer walks, but it must still let itself be displaced, even by one
        // of much lower importance.
        first.isStopped = true;

        var second = world.Agent(P(2, 6), a => a.avoidancePriority = 99);
        second.SetDestination(P(16, 5));
        Assert.True(world.RunUntil(() => second.hasArrived, 10 * 60) > 0, "never reached the spot the first one stands on");
        Assert.True(NavWorld.Flat(first.transform.position, second.transform.position) > 0.95f);
        // Making room must not push the first agent into the shelf.
        Assert.True(grid.IsWalkable(first.transform.position));
    }

    [Fact]
    public void Agents_placed_on_the_same_spot_move_apart()
    {
        var world = new NavWorld(NavWorld.OpenGrid(10, 10));
        var a = world.Agent(P(5, 5));
        // Identical positions give no direction to separate along, so the agents need some way to
        // break the tie.
        var b = world.Agent(P(5, 5), x => x.radius = 0.3f);
        world.Tick(3);
        // The required gap is the sum of the radii, 0.5 for the first agent and 0.3 for this one,
        // less a millimetre for rounding.
        Assert.True(NavWorld.Flat(a.transform.position, b.transform.position) >= 0.8f - 1e-3f);
    }

    [Fact]
    public void A_ring_of_walkers_crossing_to_the_far_side_all_arrive()
    {
        var walks = new Walk[8];
        for (int i = 0; i < walks.Length; i++)
        {
            float angle = i * MathF.Tau / walks.Length;
            var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var centre = P(15, 15);
            // Starts sit 45 degrees apart on a circle of radius 8, each with its goal opposite.
            // For i = 2 the direction is +z, so the walk goes from (15, 23) to (15, 7). All eight
            // paths cross at the centre at about the same time.
            walks[i] = new Walk(centre + dir * 8, centre - dir * 8, 50);
        }
        var (frames, closest) = Run(NavWorld.OpenGrid(30, 30), 30 * 60, walks);
        Assert.True(frames.All(f => f > 0), $"someone never arrived ({string.Join(", ", frames)})");
        // Looser than the 0.9 of the two-walker tests, as eight bodies press together in the
        // middle.
        Assert.True(closest > 0.8f, $"bodies overlapped, {closest:0.00} m apart");
    }
}
