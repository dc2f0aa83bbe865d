/*
 * Drives NavMeshAgent through whole engine frames and checks where it ends up and what it reports
 * on the way. A test builds a NavWorld, places agents with world.Agent, calls SetDestination and
 * runs frames with Tick or RunUntil. SetDestination just files a request; the path is worked out
 * in the navigation phase of a frame, so path checks need a tick first. Agents are not handed the
 * grid: they find it through the static NavMesh. Frames last 1/60 s, so 10 * 60 reads as ten
 * seconds, and RunUntil gives -1 on a timeout, hence the checks that its result is above zero.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    private static Vector3 P(float x, float z) => new(x, 0, z);

    /// <summary>20×20 m, a wall x 9..11, z 0..15 between the two halves.</summary>
    private static NavGrid WallGrid()
    {
        var g = NavWorld.OpenGrid(20, 20);
        g.MarkBlocked(new Vector2(9, 0), new Vector2(11, 15));
        return g;
    }

    /// <summary>
    /// Crosses both stopping distances with braking on and off, because arrival must hold in all
    /// four combinations: without braking the agent still has to stop at the right distance and not
    /// run past it.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0f, false)]
    [InlineData(1.5f, false)]
    public void Walks_round_a_wall_and_meets_the_arrival_test(float stoppingDistance, bool autoBraking)
    {
        var grid = WallGrid();
        var world = new NavWorld(grid);
        var agent = world.Agent(P(5, 5), a =>
        {
            a.stoppingDistance = stoppingDistance;
            a.autoBraking = autoBraking;
        });
        var goal = P(15, 5);
        Assert.True(agent.SetDestination(goal));

        // About 23.5 m at 3.5 m/s is under 7 s; allow for speeding up and braking.
        int frames = world.RunUntil(() => agent.hasArrived, 10 * 60, () =>
            Assert.True(grid.IsWalkable(agent.transform.position), $"stood on a blocked cell at {agent.transform.position}"));

        // The shortest way is about 23.5 m, or 403 frames at full speed; stopping 1.5 m early
        // makes it about 378. Fewer than 360 would mean a short cut through the wall, and the -1
        // of a timeout also falls outside the range.
        Assert.InRange(frames, 6 * 60, 10 * 60);
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.remainingDistance <= stoppingDistance);
        float off = NavWorld.Flat(agent.transform.position, goal);
        // For a stopping distance of 1.5 the agent must stand between 1.45 and 1.501 m from the
        // goal. For 0 the lower bound is negative, so just the upper one counts.
        Assert.InRange(off, stoppingDistance - 0.05f, stoppingDistance + 1e-3f);

        // It stays put and stays arrived.
        var there = agent.transform.position;
        // Half a second more, to catch an agent that creeps on or loses its arrived state once the
        // path is gone.
        world.Tick(30);
        Assert.True(agent.hasArrived);
        Assert.Equal(there, agent.transform.position);
    }

    [Fact]
    public void A_path_is_pending_until_the_navigation_phase_of_the_frame()
    {
        var world = new NavWorld(NavWorld.OpenGrid(20, 20));
        var agent = world.Agent(P(2, 2));
        world.Tick();
        Assert.True(agent.SetDestination(P(8, 10)));
        Assert.True(agent.pathPending);
        Assert.False(agent.hasPath);
        // While the path is pending the distance is infinite, so a caller's test of
        // remainingDistance against stoppingDistance cannot pass before the path is known.
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        Assert.False(agent.hasArrived);

        world.Tick();
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        // One straight segment: the straight distance to the target.
        Assert.Equal(NavWorld.Flat(agent.transform.position, P(8, 10)), agent.remainingDistance, 1e-4f);
        // With a single segment the next corner to steer for is the target itself.
        Assert.Equal(P(8, 10), agent.steeringTarget);
    }

    /// <summary>
    /// Sends one destination from LateUpdate, which lets the test below place the request after the
    /// frame's navigation phase.
    /// </summary>
    private sealed class LateSender : Behaviour
    {
        /// <summary>
        /// Must be set before send is true, since LateUpdate uses it without a null check.
        /// </summary>
        public NavMeshAgent? agent;
        public Vector3 target;
        public bool send;

        protected override void LateUpdate()
        {
            if (!send) return;
            // Cleared before the call so the request goes out once. A second request in the next
            // frame would leave the path pending again and fail the test's last checks.
            send = false;
            agent!.SetDestination(target);
        }
    }

    [Fact]
    public void A_destination_set_after_the_navigation_phase_waits_for_the_next_frame()
    {
        var world = new NavWorld(NavWorld.OpenGrid(20, 20));
        var agent = world.Agent(P(2, 2));
        var sender = agent.gameObject.AddComponent<LateSender>();
        sender.agent = agent;
        sender.target = P(10, 2);
        sender.send = true;

        // The request is made during this tick but too late for its navigation phase, so the path
        // is still pending afterwards; the second tick works it out.
        world.Tick();
        Assert.True(agent.pathPending);
        world.Tick();
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
    }

    [Fact]
    public void Stopping_halts_on_the_path_and_resuming_carries_on_to_the_end()
    {
        var world = new NavWorld(NavWorld.OpenGrid(30, 10));
        var agent = world.Agent(P(2, 5));
        agent.SetDestination(P(28, 5));
        world.Tick(60);
        // After one second the agent is near its full 3.5 m/s and far from the end of the 26 m
        // route, so the stop that follows is a real one.
        Assert.True(agent.velocity.Length() > 3f);

        agent.isStopped = true;
        // One frame lets the stop take effect before the position is recorded; from then on it
        // must not change at all.
        world.Tick();
        var held = agent.transform.position;
        world.Tick(60);
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Stopping keeps the path and does not count as arriving, which is why clearing isStopped
        // is enough to go on without a new SetDestination.
        Assert.True(agent.hasPath);
        Assert.False(agent.hasArrived);
        Assert.Equal(NavWorld.Flat(held, P(28, 5)), agent.remainingDistance, 1e-3f);

        agent.isStopped = false;
        Assert.True(world.RunUntil(() => agent.hasArrived, 10 * 60) > 0);
        Assert.True(NavWorld.Flat(agent.transform.position, P(28, 5)) < 1e-3f);
    }

    /// <summary>
    /// The point (9.3, 5) is 0.3 m from the wall's left face and 1.7 m from the right. The last one
    /// is 20 m past the grid's edge, too far for Warp to find floor.
    /// </summary>
    public static TheoryData<string, Vector3, bool, Vector3> Warps => new()
    {
        { "to open floor", P(3, 12), true, P(3, 12) },
        { "into the wall: its nearest side", P(9.3f, 5), true, P(9f, 5) },
        { "far off the grid", P(40, 5), false, P(2, 2) },
    };

    [Theory]
    [MemberData(nameof(Warps))]
    public void Warp_moves_at_once_to_the_nearest_walkable_point_and_drops_the_path(string what, Vector3 to, bool ok, Vector3 expected)
    {
        var world = new NavWorld(WallGrid());
        var agent = world.Agent(P(2, 2));
        agent.SetDestination(P(5, 18));
        world.Tick(10);
        // A refused warp must leave the agent where it is. Ten frames of walking have already
        // carried it away from (2, 2), so the table's value is replaced by the position just
        // before the warp.
        if (!ok) expected = agent.transform.position;

        Assert.True(ok == agent.Warp(to), what);
        Assert.True(NavWorld.Flat(agent.transform.position, expected) < 0.01f, $"{what}: at {agent.transform.position}");
        if (!ok) return;
        Assert.False(agent.hasPath);
        Assert.True(agent.isOnNavMesh);
        // If the old path to (5, 18) had survived the warp, the agent would walk off during these
        // frames.
        world.Tick(10);
        Assert.True(NavWorld.Flat(agent.transform.position, expected) < 0.01f, $"{what}: drifted after the warp");
    }

    [Fact]
    public void A_disabled_agent_stays_put_refuses_destinations_and_picks_up_where_it_was_put()
    {
        var world = new NavWorld(NavWorld.OpenGrid(20, 20));
        var agent = world.Agent(P(2, 2));
        agent.SetDestination(P(18, 2));
        world.Tick(30);
        agent.enabled = false;
        var held = agent.transform.position;
        world.Tick(30);
        Assert.Equal(held, agent.transform.position);
        // Disabling drops the path for good; switching the agent on again does not bring back the
        // walk to (18, 2).
        Assert.False(agent.hasPath);
        Assert.False(agent.isOnNavMesh);

        using (Log.Capture(out var lines))
        {
            // The refusal shows in two ways, a false result and a warning that names the method.
            // It does not throw.
            Assert.False(agent.SetDestination(P(2, 18)));
            Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("SetDestination", StringComparison.Ordinal));
        }

        // Moved by hand while off (sat down, say); switched back on, it walks from there.
        agent.transform.position = P(10, 10);
        agent.enabled = true;
        Assert.True(agent.SetDestination(P(10, 16)));
        world.Tick();
        // From (10, 10) the target is 6 m off, and one frame covers at most about 0.06 m. Measured
        // from the place where the agent was switched off, it would be over 14 m.
        Assert.Equal(6f, agent.remainingDistance, 0.1f);
        Assert.True(world.RunUntil(() => agent.hasArrived, 5 * 60) > 0);
        Assert.True(NavWorld.Flat(agent.transform.position, P(10, 16)) < 1e-3f);
    }

    [Fact]
    public void Speed_builds_up_at_the_acceleration_and_the_body_turns_at_the_angular_speed()
    {
        var world = new NavWorld(NavWorld.OpenGrid(20, 20));
        var agent = world.Agent(P(10, 19), a =>
        {
            a.acceleration = 6f;
            a.angularSpeed = 90f;
        });
        // Facing +z; the target is straight behind.
        agent.SetDestination(P(10, 1));
        world.Tick();
        // One frame at 6 m/s² adds at most 0.1 m/s.
        Assert.InRange(agent.velocity.Length(), 0.01f, 6f * NavWorld.Dt + 1e-4f);
        float turned = MathX.Angle(MathX.Forward, agent.transform.forward);
        // At 90° a second one frame turns the body at most 1.5°, though the target lies 180°
        // round.
        Assert.InRange(turned, 0.5f, 90f * NavWorld.Dt + 0.01f);

        // The half turn takes 120 frames and reaching 3.5 m/s about 35, so both are done by now.
        // Only about 6 of the 18 m are walked, so braking has not begun.
        world.Tick(2 * 60);
        Assert.Equal(3.5f, agent.velocity.Length(), 0.01f);
        Assert.True(MathX.Angle(MathX.Back, agent.transform.forward) < 1f);
    }

    [Fact]
    public void An_unreachable_destination_is_walked_to_its_nearest_reachable_point()
    {
        var grid = NavWorld.OpenGrid(20, 20);
        grid.MarkBlocked(new Vector2(12, 8), new Vector2(16, 12)); // a solid block; the target is in its middle
        var world = new NavWorld(grid);
        var agent = world.Agent(P(2, 10));
        // The target is 1 m inside the block's west face, 2 m from its z faces and 3 m from the
        // east one, so the walk must end at (12, 10).
        agent.SetDestination(P(13, 10));
        world.Tick();
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        // hasArrived also becomes true at the end of a partial path, so callers who care must look
        // at pathStatus.
        Assert.True(world.RunUntil(() => agent.hasArrived, 10 * 60) > 0);
        Assert.True(NavWorld.Flat(agent.transform.position, P(12, 10)) < 0.05f, $"at {agent.transform.position}");
    }

    [Fact]
    public void A_rebake_that_drops_a_wall_across_the_way_sends_walkers_round_it()
    {
        // No grid is passed in, because here it comes from NavMesh.Bake, and Rebake can then see
        // the new collider.
        var world = new NavWorld();
        var s = NavBakeSettings.ForArea(Vector2.Zero, new Vector2(30, 20));
        NavMesh.Bake(s);
        var agent = world.Agent(P(3, 10));
        agent.SetDestination(P(27, 10));
        world.Tick(60);

        // The unlock puts a shop in the way.
        var shop = new GameObject("shop");
        shop.transform.position = new Vector3(15, 1, 8);
        shop.AddComponent<BoxCollider>().size = new Vector3(2, 2, 16);
        // The shop fills x 14..16 and z 0..16, leaving a gap at z 16..20. The agent has come 3.5 m
        // at most, and nobody calls SetDestination again, so it must find the new way by itself.
        var grid = NavMesh.Rebake()!;
        Assert.False(grid.IsWalkable(P(15, 10)));

        int frames = world.RunUntil(() => agent.hasArrived, 20 * 60, () =>
            Assert.True(grid.IsWalkable(agent.transform.position), $"walked into the new shop at {agent.transform.position}"));
        Assert.True(frames > 0);
        Assert.True(NavWorld.Flat(agent.transform.position, P(27, 10)) < 1e-3f);
    }

    [Fact]
    public void Without_a_grid_agents_walk_straight_and_one_warning_says_why()
    {
        var world = new NavWorld();
        // The capture lasts to the end of the method, so it covers both agents from their creation
        // on.
        using var _ = Log.Capture(out var lines);
        var a = world.Agent(P(0, 0));
        var b = world.Agent(P(0, 5));
        a.SetDestination(P(6, 0));
        b.SetDestination(P(6, 5));
        Assert.True(world.RunUntil(() => a.hasArrived && b.hasArrived, 5 * 60) > 0);
        Assert.True(NavWorld.Flat(a.transform.position, P(6, 0)) < 1e-3f);
        // Two agents walk without a grid, yet there must be exactly one warning: none fails this
        // check, and so does one per agent.
        Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no walkable grid", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_keeps_the_authored_settings_and_walks_on_its_own()
    {
        var world = new NavWorld(NavWorld.OpenGrid(20, 20));
        var original = world.Agent(P(2, 2), a =>
        {
            a.speed = 5f;
            a.stoppingDistance = 0.75f;
            a.avoidancePriority = 12;
            a.autoBraking = false;
        });
        original.SetDestination(P(18, 2));
        world.Tick();

        // Copied in mid-walk on purpose: the settings must come across, but the path under way
        // must not.
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<NavMeshAgent>()!;
        copy.transform.position = P(2, 18);
        Assert.Equal(5f, copy.speed);
        Assert.Equal(0.75f, copy.stoppingDistance);
        Assert.Equal(12, copy.avoidancePriority);
        Assert.False(copy.autoBraking);
        Assert.False(copy.hasPath);

        copy.SetDestination(P(18, 18));
        Assert.True(world.RunUntil(() => original.hasArrived && copy.hasArrived, 10 * 60) > 0);
        Assert.True(NavWorld.Flat(original.transform.position, P(18, 2)) <= 0.75f + 1e-3f);
        Assert.True(NavWorld.Flat(copy.transform.position, P(18, 18)) <= 0.75f + 1e-3f);
    }

    [Fact]
    public void Keeps_its_height_above_the_floor_and_takes_over_when_moved_by_hand()
    {
        var world = new NavWorld(new NavGrid(Vector2.Zero, new Vector2(20, 20), 0.5f, height: 1f));
        // Raised a little above the floor (a board under the feet).
        var agent = world.Agent(new Vector3(2, 1.133f, 2));
        agent.SetDestination(P(18, 2));
        world.Tick(60);
        // The agent starts 0.133 m above a floor at height 1 and has to keep that offset, not drop
        // onto the grid's height.
        Assert.Equal(1.133f, agent.transform.position.Y, 1e-4f);

        agent.transform.position = new Vector3(2, 1.133f, 10);
        world.Tick();
        // One frame moves it less than 0.06 m, so z stays above 9.9 if the agent accepts its new
        // place. Pulled back to its old route it would be near z 2.
        Assert.True(agent.transform.position.Z > 9.9f, "kept walking from where it was put");
        Assert.True(world.RunUntil(() => agent.hasArrived, 10 * 60) > 0);
        Assert.True(NavWorld.Flat(agent.transform.position, P(18, 2)) < 1e-3f);
    }

    [Fact]
    public void A_velocity_set_by_hand_moves_the_agent_for_one_frame_and_not_off_the_floor()
    {
        var grid = NavWorld.OpenGrid(10, 10);
        grid.MarkBlocked(new Vector2(6, 0), new Vector2(10, 10));
        var world = new NavWorld(grid);
        var agent = world.Agent(P(5, 5));
        world.Tick();

        agent.velocity = new Vector3(30, 0, 0); // half a metre this frame, into the wall beyond x 6
        world.Tick();
        Assert.InRange(agent.transform.position.X, 5.49f, 5.51f);
        // The set velocity is used up after one frame: a second frame moves the agent no further
        // and reads zero.
        world.Tick();
        Assert.InRange(agent.transform.position.X, 5.49f, 5.51f);
        Assert.Equal(Vector3.Zero, agent.velocity);

        // This would carry the agent 5 m in one frame, right through the blocked strip and past
        // the grid's edge at x 10, so checking just the end point of the move against a cell would
        // not be enough.
        agent.velocity = new Vector3(300, 0, 0);
        world.Tick();
        Assert.True(grid.IsWalkable(agent.transform.position), $"pushed into the wall at {agent.transform.position}");
    }

    [Fact]
    public void Resetting_the_path_stops_the_agent_where_it_is()
    {
        var world = new NavWorld(NavWorld.OpenGrid(20, 20));
        var agent = world.Agent(P(2, 2));
        agent.SetDestination(P(18, 2));
        world.Tick(30);
        agent.ResetPath();
        // Read without a tick in between, so the agent may not coast even one frame after the
        // reset.
        var held = agent.transform.position;
        world.Tick(10);
        Assert.Equal(held, agent.transform.position);
        Assert.False(agent.hasPath);
        // With no path the distance is 0, unlike the infinity reported while a path is pending.
        Assert.Equal(0f, agent.remainingDistance);
    }
}
