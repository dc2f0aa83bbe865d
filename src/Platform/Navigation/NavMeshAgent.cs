using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// Walks its object over the current engine's walkable grid. A destination is planned in the
/// navigation phase of the frame it was set in (so <see cref="pathPending"/> is true until
/// then); the agent then accelerates to <see cref="speed"/>, follows the path's corners, turns
/// its object at <see cref="angularSpeed"/>, steps aside for more important agents and stops
/// at <see cref="stoppingDistance"/>. On arrival the path is dropped and the velocity zeroed,
/// so <see cref="hasArrived"/> becomes true. Distances are measured horizontally; the object
/// keeps the height above the floor it had when the agent took it over.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    [SerializeField] private float speedValue = 3.5f;
    [SerializeField] private float angularSpeedValue = 120f;
    [SerializeField] private float accelerationValue = 8f;
    [SerializeField] private float stoppingDistanceValue;
    [SerializeField] private float radiusValue = 0.5f;
    [SerializeField] private float heightValue = 2f;
    [SerializeField] private int avoidancePriorityValue = 50;
    [SerializeField] private bool autoBrakingValue = true;
    [SerializeField] private bool updateRotationValue = true;
    [SerializeField] private bool updatePositionValue = true;

    /// <summary>Top speed, m/s.</summary>
    public float speed { get => speedValue; set => speedValue = NonNegative(value, speedValue, nameof(speed)); }
    /// <summary>Fastest turn of the object while walking, degrees per second.</summary>
    public float angularSpeed { get => angularSpeedValue; set => angularSpeedValue = NonNegative(value, angularSpeedValue, nameof(angularSpeed)); }
    /// <summary>How fast speed is gained (and, braking, lost), m/s².</summary>
    public float acceleration { get => accelerationValue; set => accelerationValue = NonNegative(value, accelerationValue, nameof(acceleration)); }
    /// <summary>The agent stops this far from the end of its path.</summary>
    public float stoppingDistance { get => stoppingDistanceValue; set => stoppingDistanceValue = NonNegative(value, stoppingDistanceValue, nameof(stoppingDistance)); }
    /// <summary>Body radius, used to keep agents apart.</summary>
    public float radius { get => radiusValue; set => radiusValue = NonNegative(value, radiusValue, nameof(radius)); }
    public float height { get => heightValue; set => heightValue = NonNegative(value, heightValue, nameof(height)); }

    /// <summary>0..99; a lower number is more important. Of two agents in each other's way, the higher number gives way.</summary>
    public int avoidancePriority { get => avoidancePriorityValue; set => avoidancePriorityValue = Math.Clamp(value, 0, 99); }
    /// <summary>Slow down before the end of the path so the agent stops there instead of halting at full speed.</summary>
    public bool autoBraking { get => autoBrakingValue; set => autoBrakingValue = value; }
    /// <summary>Turn the object to face where it walks.</summary>
    public bool updateRotation { get => updateRotationValue; set => updateRotationValue = value; }
    /// <summary>Move the object with the agent; when false only <see cref="nextPosition"/> moves.</summary>
    public bool updatePosition { get => updatePositionValue; set => updatePositionValue = value; }

    // ---- run-time state ----

    internal NavigationSystem? system;
    internal int slot = -1;
    internal int order;

    internal Vector3 simPos;
    private Vector3 written;
    private bool placed;
    private NavGrid? heightGrid;
    private float heightOffset;

    internal Vector2 vel2;
    internal Vector2 desired2;
    internal Vector2 avoid2;
    internal bool moving;
    /// <summary>End of the path (x, z) while following one.</summary>
    internal Vector2 end2;
    private float currentSpeed;
    private bool manualVelocity;

    private Vector3 destinationValue;
    private bool pending;
    private bool following;
    private bool stopped;
    private readonly NavMeshPath route = new();
    private readonly List<float> remainingFrom = new(16);
    private int corner;
    private float restRemaining;
    private NavGrid? routeGrid;
    private int routeVersion;
    private bool replan;
    private float replanCooldown;

    private const float Tolerance = 1e-4f;
    private const float ReplanInterval = 0.5f;
    /// <summary>How far Warp looks for a walkable spot.</summary>
    public const float WarpSearchDistance = 5f;

    private static float NonNegative(float value, float old, string what)
    {
        if (float.IsNaN(value))
        {
            Log.Warning($"NavMeshAgent.{what}: NaN ignored");
            return old;
        }
        return MathF.Max(0, value);
    }

    // ---- queries ----

    public Vector3 destination
    {
        get => destinationValue;
        set => SetDestination(value);
    }

    /// <summary>True from SetDestination until the path has been planned (the next navigation phase).</summary>
    public bool pathPending => pending;

    /// <summary>True while the agent follows a planned path (also while stopped on it).</summary>
    public bool hasPath => following;

    /// <summary>Does this agent's body cover the end of <paramref name="other"/>'s path?</summary>
    internal bool Covers(NavMeshAgent other) =>
        other.following && Vector2.DistanceSquared(new Vector2(simPos.X, simPos.Z), other.end2) < (radiusValue + other.radiusValue) * (radiusValue + other.radiusValue);

    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    /// <summary>
    /// Distance left along the path; the straight distance to the end when one segment is left.
    /// Infinity while the path is being planned; after arrival, how far from the end the agent stopped.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (pending) return float.PositiveInfinity;
            if (!following) return restRemaining;
            return NavGrid.FlatDistance(simPos, route.cornerList[corner]) + remainingFrom[corner];
        }
    }

    /// <summary>
    /// The arrival test the game uses: nothing being planned, within stopping distance, and either
    /// no path left or standing still. True from the frame the agent arrives until it is sent on.
    /// </summary>
    public bool hasArrived => !pathPending && remainingDistance <= stoppingDistance && (!hasPath || velocity.LengthSquared() == 0f);

    /// <summary>The agent's own velocity (steering and avoidance; pushes from other agents don't count).</summary>
    public Vector3 velocity
    {
        get => new(vel2.X, 0, vel2.Y);
        set
        {
            if (!NavGrid.IsFinite(value)) return;
            vel2 = new Vector2(value.X, value.Z);
            currentSpeed = vel2.Length();
            manualVelocity = true;
        }
    }

    /// <summary>The velocity the path asks for, before avoidance.</summary>
    public Vector3 desiredVelocity => new(desired2.X, 0, desired2.Y);

    /// <summary>Where the agent is in the simulation (the object's position unless <see cref="updatePosition"/> is off).</summary>
    public Vector3 nextPosition
    {
        get => placed ? simPos : transform.position;
        set
        {
            if (!NavGrid.IsFinite(value)) return;
            simPos = value;
            placed = true;
            if (updatePositionValue) WriteTransform();
        }
    }

    /// <summary>The corner the agent is heading for; its own position when it has no path.</summary>
    public Vector3 steeringTarget => following ? route.cornerList[corner] : nextPosition;

    /// <summary>Last corner of the path (the reachable end nearest the destination).</summary>
    public Vector3 pathEndPosition => route.cornerCount > 0 ? route.cornerList[^1] : nextPosition;

    public NavMeshPathStatus pathStatus => route.status;

    /// <summary>A copy of the current path (allocates).</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath();
            if (following) p.CopyFrom(route);
            else p.status = route.status;
            return p;
        }
    }

    /// <summary>True while running over a walkable cell of the current grid.</summary>
    public bool isOnNavMesh
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            var g = system?.grid;
            return g is not null && g.IsWalkable(nextPosition);
        }
    }

    // ---- commands ----

    /// <summary>Asks for a path to <paramref name="target"/>; false (with a warning) when the agent isn't running or the point is bad.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"NavMeshAgent on '{name}': SetDestination needs an enabled agent on an active object; ignored");
            return false;
        }
        if (!NavGrid.IsFinite(target))
        {
            Log.Warning($"NavMeshAgent on '{name}': destination {target} is not a finite point; ignored");
            return false;
        }
        destinationValue = target;
        pending = true;
        return true;
    }

    /// <summary>Follows the given path from the agent's position; false when the agent isn't running or the path is empty.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        if (!isActiveAndEnabled || newPath is null || newPath.cornerCount == 0) return false;
        route.CopyFrom(newPath);
        destinationValue = route.cornerList[^1];
        pending = false;
        routeGrid = system?.grid;
        routeVersion = routeGrid?.version ?? 0;
        StartFollowing();
        return true;
    }

    /// <summary>Plans a path from the agent to the target without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        var g = system?.grid ?? NavigationSystem.Of(gameObject.engine).grid;
        return g is not null && g.CalculatePath(nextPosition, target, result);
    }

    /// <summary>Drops the path and stands still.</summary>
    public void ResetPath()
    {
        pending = false;
        following = false;
        route.ClearCorners();
        restRemaining = 0;
        Halt();
    }

    /// <summary>
    /// Moves the agent at once to the walkable point nearest <paramref name="position"/> (within
    /// <see cref="WarpSearchDistance"/>), dropping its path. False when it isn't running or nothing walkable is near.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!isActiveAndEnabled || !NavGrid.IsFinite(position)) return false;
        var g = system?.grid;
        var p = position;
        if (g is not null)
        {
            if (!g.SamplePosition(position, out var hit, WarpSearchDistance)) return false;
            p = new Vector3(hit.position.X, position.Y, hit.position.Z);
            heightGrid = g;
            heightOffset = position.Y - hit.position.Y;
        }
        simPos = p;
        placed = true;
        ResetPath();
        WriteTransform();
        return true;
    }

    // ---- engine hooks ----

    internal override void EngineActivate()
    {
        system = NavigationSystem.Of(gameObject.engine);
        placed = false;
        pending = false;
        following = false;
        Halt();
        system.Add(this);
    }

    internal override void EngineDeactivate(bool destroying)
    {
        system?.Remove(this);
        pending = false;
        following = false;
        route.ClearCorners();
        restRemaining = 0;
        Halt();
    }

    private void Halt()
    {
        vel2 = Vector2.Zero;
        desired2 = Vector2.Zero;
        avoid2 = Vector2.Zero;
        currentSpeed = 0;
        moving = false;
        manualVelocity = false;
    }

    // ---- the frame (called by the navigation system) ----

    /// <summary>Takes over outside moves of the object, plans what needs planning, and works out the wanted velocity.</summary>
    internal void Prepare(NavGrid? grid, float dt)
    {
        var tp = transform.position;
        if (!placed || MathF.Abs(tp.X - written.X) > Tolerance || MathF.Abs(tp.Z - written.Z) > Tolerance || MathF.Abs(tp.Y - written.Y) > Tolerance)
        {
            // Placed by hand (spawned, tweened, teleported): carry on from there.
            simPos = tp;
            written = tp;
            placed = true;
            heightGrid = null;
        }
        if (grid is not null && heightGrid != grid)
        {
            heightGrid = grid;
            heightOffset = simPos.Y - grid.HeightAt(simPos);
        }
        if (replanCooldown > 0) replanCooldown -= dt;

        if (pending || (following && (replan || routeGrid != grid || (grid is not null && routeVersion != grid.version))))
            Plan(grid);

        moving = false;
        desired2 = Vector2.Zero;
        if (!following) return;
        if (stopped)
        {
            vel2 = Vector2.Zero;
            currentSpeed = 0;
            return;
        }

        var corners = route.cornerList;
        int last = corners.Count - 1;
        float reach = MathF.Max(0.05f, currentSpeed * dt);
        while (corner < last && NavGrid.FlatDistance(simPos, corners[corner]) <= reach) corner++;
        // Near a corner with the next one in sight: cut across instead of touching it.
        if (corner < last && grid is not null && NavGrid.FlatDistance(simPos, corners[corner]) < 1f &&
            grid.HasLineOfSight(simPos, corners[corner + 1]))
            corner++;

        float remaining = remainingDistance;
        if (remaining <= stoppingDistanceValue + Tolerance)
        {
            Arrive(remaining);
            return;
        }

        var to = corners[corner];
        var dir = new Vector2(to.X - simPos.X, to.Z - simPos.Z);
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector2.Zero;
        float want = speedValue;
        if (autoBrakingValue) want = MathF.Min(want, MathF.Sqrt(2f * accelerationValue * MathF.Max(0, remaining - stoppingDistanceValue)));
        desired2 = dir * want;
        moving = true;
    }

    private void Plan(NavGrid? grid)
    {
        pending = false;
        replan = false;
        var from = simPos;
        if (grid is null)
        {
            system?.WarnNoGrid();
            route.cornerList.Clear();
            route.cornerList.Add(from);
            route.cornerList.Add(new Vector3(destinationValue.X, from.Y, destinationValue.Z));
            route.status = NavMeshPathStatus.PathComplete;
        }
        else if (!grid.CalculatePath(from, destinationValue, route))
        {
            following = false;
            restRemaining = 0;
            Halt();
            return;
        }
        routeGrid = grid;
        routeVersion = grid?.version ?? 0;
        StartFollowing();
    }

    private void StartFollowing()
    {
        var corners = route.cornerList;
        remainingFrom.Clear();
        for (int i = 0; i < corners.Count; i++) remainingFrom.Add(0);
        for (int i = corners.Count - 2; i >= 0; i--)
            remainingFrom[i] = remainingFrom[i + 1] + NavGrid.FlatDistance(corners[i], corners[i + 1]);
        corner = corners.Count > 1 ? 1 : 0;
        end2 = new Vector2(corners[^1].X, corners[^1].Z);
        following = true;
        float remaining = remainingDistance;
        if (remaining <= stoppingDistanceValue + Tolerance) Arrive(remaining);
    }

    private void Arrive(float remaining)
    {
        following = false;
        restRemaining = MathF.Min(MathF.Max(0, remaining), stoppingDistanceValue);
        route.cornerList.Clear();
        Halt();
    }

    /// <summary>One step: speed towards the wanted velocity, move, stay on walkable cells, land on the stopping point.</summary>
    internal void Integrate(NavGrid? grid, float dt)
    {
        if (manualVelocity)
        {
            manualVelocity = false;
            MoveBy(grid, vel2 * dt, dt);
            if (!following) vel2 = Vector2.Zero;
            return;
        }
        if (!moving) return;

        var target = desired2 + avoid2;
        float targetSpeed = target.Length();
        float rate = accelerationValue * dt * (targetSpeed < currentSpeed ? 2f : 1f);
        currentSpeed = MathX.MoveTowards(currentSpeed, MathF.Min(targetSpeed, speedValue), rate);
        Vector2 dir;
        if (targetSpeed > 1e-5f) dir = target / targetSpeed;
        else dir = vel2.LengthSquared() > 1e-10f ? Vector2.Normalize(vel2) : Vector2.Zero;
        vel2 = dir * currentSpeed;

        // Close enough to cover the rest this frame: land exactly on the stopping point.
        float gap = remainingDistance - stoppingDistanceValue;
        if (gap <= currentSpeed * dt + Tolerance && avoid2.LengthSquared() < 1e-4f)
        {
            var to = route.cornerList[corner];
            var d = new Vector2(to.X - simPos.X, to.Z - simPos.Z);
            float len = d.Length();
            if (len > 1e-6f) MoveBy(grid, d / len * MathF.Min(gap, len), dt);
            Arrive(stoppingDistanceValue);
            return;
        }
        MoveBy(grid, vel2 * dt, dt);
    }

    private void MoveBy(NavGrid? grid, Vector2 step, float dt)
    {
        if (step.LengthSquared() < 1e-14f) return;
        var from = new Vector2(simPos.X, simPos.Z);
        var to = from + step;
        bool blocked = false;
        if (grid is not null && grid.IsWalkable(simPos) && !grid.Trace(from.X, from.Y, to.X, to.Y, out _))
        {
            blocked = true;
            // Slide along the wall: try the larger part of the step first.
            var a = new Vector2(to.X, from.Y);
            var b = new Vector2(from.X, to.Y);
            if (MathF.Abs(step.Y) > MathF.Abs(step.X)) (a, b) = (b, a);
            if (grid.Trace(from.X, from.Y, a.X, a.Y, out _)) to = a;
            else if (grid.Trace(from.X, from.Y, b.X, b.Y, out _)) to = b;
            else to = from;
        }
        SetFlat(grid, to);
        if (blocked && dt > 0)
        {
            vel2 = (to - from) / dt;
            currentSpeed = vel2.Length();
            if (following && replanCooldown <= 0 && grid is not null && !grid.HasLineOfSight(simPos, route.cornerList[corner]))
            {
                replan = true;
                replanCooldown = ReplanInterval;
            }
        }
    }

    internal void SetFlat(NavGrid? grid, Vector2 p)
    {
        simPos.X = p.X;
        simPos.Z = p.Y;
        if (grid is not null && heightGrid == grid) simPos.Y = grid.HeightAt(simPos) + heightOffset;
    }

    /// <summary>Writes the simulated position (and facing) to the object.</summary>
    internal void Commit(float dt)
    {
        if (!placed) return;
        if (updateRotationValue && dt > 0 && vel2.LengthSquared() > 1e-4f)
        {
            var look = MathX.LookRotation(new Vector3(vel2.X, 0, vel2.Y));
            var current = transform.rotation;
            var next = MathX.RotateTowards(current, look, angularSpeedValue * dt);
            if (next != current) transform.rotation = next;
        }
        if (!updatePositionValue) return;
        if (simPos != written) WriteTransform();
    }

    private void WriteTransform()
    {
        transform.position = simPos;
        written = transform.position;
    }
}
