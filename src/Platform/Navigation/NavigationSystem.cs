using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// One engine's navigation: the current walkable grid and every running agent. Hooked into
/// <see cref="FramePhase.Navigation"/>: each frame it plans pending paths, steers the agents
/// around each other and moves them with the frame's delta time.
/// </summary>
public sealed class NavigationSystem
{
    /// <summary>How far ahead, in seconds, agents look for someone in their way.</summary>
    public const float AvoidanceHorizon = 2f;
    /// <summary>Extra clearance kept between bodies while passing.</summary>
    public const float AvoidanceMargin = 0.25f;

    private readonly Engine engine;
    private NavMeshAgent[] agents = new NavMeshAgent[64];
    private int count;
    private int nextOrder;
    private bool warnedNoGrid;

    public NavGrid? grid { get; private set; }
    /// <summary>What the current grid was baked from (null for a grid set by hand).</summary>
    public NavBakeSettings? bakeSettings { get; private set; }
    /// <summary>The surface component that baked the current grid, if any.</summary>
    internal object? owner;

    public int agentCount => count;
    public NavMeshAgent GetAgent(int index) => agents[index];

    public static NavigationSystem Of(Engine engine) => engine.GetOrAddSystem(static e => new NavigationSystem(e));

    private NavigationSystem(Engine engine)
    {
        this.engine = engine;
        engine.Hook(FramePhase.Navigation, Step);
    }

    // ---- the grid ----

    /// <summary>Bakes a grid from the engine's colliders and makes it current; logs and keeps the old one on bad settings.</summary>
    public NavGrid? Bake(NavBakeSettings settings) => Bake(settings, null);

    internal NavGrid? Bake(NavBakeSettings settings, object? bakedBy)
    {
        if (settings is null)
        {
            Log.Error("navigation bake: no settings given");
            return null;
        }
        var copy = settings.Clone();
        try
        {
            var colliders = engine.FindObjectsOfType<Collider>();
            var baked = NavGridBaker.Bake(copy, colliders);
            grid = baked;
            bakeSettings = copy;
            owner = bakedBy;
            return baked;
        }
        catch (ArgumentException ex)
        {
            Log.Error($"navigation bake: {ex.Message}");
            return null;
        }
    }

    /// <summary>Bakes again with the last settings (after obstacles came or went); agents replan on their next frame.</summary>
    public NavGrid? Rebake()
    {
        if (bakeSettings is null)
        {
            Log.Warning("navigation: nothing was baked yet, so there is nothing to rebake");
            return grid;
        }
        return Bake(bakeSettings, owner);
    }

    public void SetGrid(NavGrid? value)
    {
        grid = value;
        bakeSettings = null;
        owner = null;
    }

    internal void WarnNoGrid()
    {
        if (warnedNoGrid) return;
        warnedNoGrid = true;
        Log.Warning("navigation: no walkable grid has been baked; agents walk in straight lines");
    }

    // ---- agents ----

    internal void Add(NavMeshAgent agent)
    {
        if (agent.slot >= 0) return;
        if (count == agents.Length) Array.Resize(ref agents, count * 2);
        if (agent.order == 0) agent.order = ++nextOrder;
        agent.slot = count;
        agents[count++] = agent;
    }

    internal void Remove(NavMeshAgent agent)
    {
        int i = agent.slot;
        if (i < 0 || i >= count || !ReferenceEquals(agents[i], agent)) return;
        count--;
        agents[i] = agents[count];
        agents[i].slot = i;
        agents[count] = null!;
        agent.slot = -1;
    }

    // ---- the frame ----

    internal void Step()
    {
        float dt = engine.Time.DeltaTime;
        var g = grid;
        for (int i = 0; i < count; i++) agents[i].Prepare(g, dt);
        if (dt > 0)
        {
            for (int i = 0; i < count; i++) Avoid(agents[i], g, dt);
            for (int i = 0; i < count; i++) agents[i].Integrate(g, dt);
            Separate(g);
        }
        for (int i = 0; i < count; i++) agents[i].Commit(dt);
    }

    /// <summary>Of two agents in each other's way, does <paramref name="a"/> give way? Higher number yields; ties go to the older agent.</summary>
    internal static bool YieldsTo(NavMeshAgent a, NavMeshAgent b) =>
        a.avoidancePriority > b.avoidancePriority || (a.avoidancePriority == b.avoidancePriority && a.order > b.order);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Looks ahead for the first agent this one would bump into. If that one stands still or is
    /// more important, step to the side (away from where it will be; to the right when it's dead
    /// ahead) and slow down; the more important agent keeps its line. Smoothed so it doesn't flicker.
    /// </summary>
    private void Avoid(NavMeshAgent a, NavGrid? g, float dt)
    {
        var wanted = Vector2.Zero;
        var vd = a.desired2;
        float sp = vd.Length();
        if (a.moving && sp > 1e-4f)
        {
            var pa = Flat(a.simPos);
            float bestT = float.PositiveInfinity;
            NavMeshAgent? best = null;
            var bestC = Vector2.Zero;
            for (int j = 0; j < count; j++)
            {
                var b = agents[j];
                if (ReferenceEquals(b, a)) continue;
                var p = Flat(b.simPos) - pa;
                float reachR = a.radius + b.radius + AvoidanceMargin;
                var v = vd - b.vel2;
                float v2 = v.LengthSquared();
                float reach = reachR + MathF.Sqrt(v2) * AvoidanceHorizon;
                if (p.LengthSquared() > reach * reach) continue;
                float t = v2 > 1e-8f ? Math.Clamp(Vector2.Dot(p, v) / v2, 0f, AvoidanceHorizon) : 0f;
                var c = p - v * t;
                if (c.LengthSquared() >= reachR * reachR) continue;
                if (b.moving && !YieldsTo(a, b)) continue;
                // Someone standing on our destination is not walked round: they make room (see Separate).
                if (!b.moving && b.Covers(a)) continue;
                if (t < bestT)
                {
                    bestT = t;
                    best = b;
                    bestC = c;
                }
            }
            if (best is not null)
            {
                var dir = vd / sp;
                var right = new Vector2(dir.Y, -dir.X);
                float side = Vector2.Dot(bestC, right);
                float sign = MathF.Abs(side) < 0.1f ? 1f : -MathF.Sign(side);
                if (!SideOpen(g, a, right * sign))
                    sign = SideOpen(g, a, -right * sign) ? -sign : 0f;
                float urgency = 1f - bestT / AvoidanceHorizon;
                bool ahead = Vector2.Dot(Flat(best.simPos) - pa, dir) > 0;
                float lateral = a.speed * (0.5f + 0.5f * urgency);
                float slow = ahead ? 0.6f * urgency : 0f;
                wanted = right * (sign * lateral) - vd * slow;
            }
        }
        float k = 1f - MathF.Exp(-dt / 0.12f);
        a.avoid2 += (wanted - a.avoid2) * k;
        if (!a.moving) a.avoid2 = Vector2.Zero;
    }

    /// <summary>
    /// Which of two overlapping agents moves aside: one standing on the other's destination
    /// does (otherwise the walker could never get there), else the one that gives way.
    /// </summary>
    private static bool MakesRoom(NavMeshAgent a, NavMeshAgent b)
    {
        bool aInWay = !a.moving && a.Covers(b);
        bool bInWay = !b.moving && b.Covers(a);
        if (aInWay != bInWay) return aInWay;
        return YieldsTo(a, b);
    }

    private static bool SideOpen(NavGrid? g, NavMeshAgent a, Vector2 side)
    {
        if (g is null) return true;
        var p = a.simPos + new Vector3(side.X, 0, side.Y) * (a.radius + g.cellSize * 0.5f);
        return g.IsWalkable(p) && g.HasLineOfSight(a.simPos, p);
    }

    /// <summary>Pushes overlapping bodies apart; one of the two takes the whole push (see <see cref="MakesRoom"/>).</summary>
    private void Separate(NavGrid? g)
    {
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            for (int j = i + 1; j < count; j++)
            {
                var b = agents[j];
                var p = Flat(b.simPos) - Flat(a.simPos);
                float minD = a.radius + b.radius;
                float d2 = p.LengthSquared();
                if (d2 >= minD * minD || minD <= 0) continue;
                float d = MathF.Sqrt(d2);
                Vector2 n;
                if (d > 1e-5f)
                {
                    n = p / d;
                }
                else
                {
                    // Same spot: split along a direction fixed by the pair, so the result is repeatable.
                    float angle = (a.order * 7 + b.order * 13) * 0.618034f * MathF.Tau;
                    n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                }
                float overlap = minD - d;
                if (MakesRoom(a, b)) Push(g, a, -n * overlap);
                else Push(g, b, n * overlap);
            }
        }
    }

    private static void Push(NavGrid? g, NavMeshAgent agent, Vector2 delta)
    {
        var from = Flat(agent.simPos);
        var to = from + delta;
        if (g is not null && g.IsWalkable(agent.simPos) && !g.Trace(from.X, from.Y, to.X, to.Y, out _))
        {
            var a = new Vector2(to.X, from.Y);
            var b = new Vector2(from.X, to.Y);
            if (g.Trace(from.X, from.Y, a.X, a.Y, out _)) to = a;
            else if (g.Trace(from.X, from.Y, b.X, b.Y, out _)) to = b;
            else return;
        }
        agent.SetFlat(g, to);
    }
}
