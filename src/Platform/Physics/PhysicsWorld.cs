/*
 * Keeps the registered colliders and bodies, moves the bodies step by step and records the
 * contacts between solids. Step first syncs moved colliders, then moves kinematic bodies, syncs
 * again, and integrates dynamic ones, so that dynamic bodies meet the kinematic ones at their new
 * places. Integrate gathers nearby solids once, then alternates between shifting the cached shapes
 * and resolving overlaps, and writes the transform at the end. Scratch lists, the step counter and
 * the contact table are shared by these methods, so one step must end before another starts;
 * callbacks run last, when the movement is complete.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace SoleStreet.Platform;

/// <summary>
/// The physics of one engine: its colliders and bodies, the broad-phase grid, the step that moves
/// bodies and raises trigger and collision callbacks, and the queries. Made on first use through
/// <see cref="Of"/>; <see cref="Physics"/> is the static view of the current engine's world.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float DefaultCellSize = 4f;

    public Engine Engine { get; }
    public LayerTable Layers { get; } = new();

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries see triggers when they don't say (QueryTriggerInteraction.UseGlobal).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Contacts closing slower than this (m/s) don't bounce.</summary>
    public float BounceThreshold { get; set; } = 2f;

    /// <summary>Solids closer than this count as touching for collision callbacks.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Most sub-steps a fast body is split into within one step.</summary>
    public int MaxSubsteps { get; set; } = 32;

    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> bodies = [];
    /// <summary>
    /// Queue filled by MarkDirty. An entry may be stale or doubled; SyncTransforms tells by the
    /// collider's own flag and world.
    /// </summary>
    private readonly List<Collider> dirty = [];
    private readonly BroadphaseGrid grid = new(DefaultCellSize);
    /// <summary>
    /// Scratch list for one body at a time: GatherSolids fills it, Resolve reads it in every
    /// sub-step, Integrate empties it.
    /// </summary>
    private readonly List<Collider> candidates = [];
    private readonly List<Collider> nearby = [];
    /// <summary>
    /// Keys from IgnoreKey. Each ignored pair is also held in both colliders' ignoredWith, and the
    /// two records must change together.
    /// </summary>
    private readonly HashSet<long> ignoredPairs = [];
    /// <summary>
    /// Goes up with each registration and is not handed back, so a collider that leaves and returns
    /// gets a new id and its old contact keys no longer match it.
    /// </summary>
    private int nextRegId = 1;
    private int stamp;
    /// <summary>
    /// Number of the step in progress; the contact table stores it to tell a lasting contact from a
    /// new one.
    /// </summary>
    private int stepIndex;
    private bool stepping;
    private bool inCallbacks;

    /// <summary>
    /// Shared by all worlds, hence the interlocked increment. Ids start at 1, since 0 on a collider
    /// means none has been given yet.
    /// </summary>
    private static int nextIgnoreId;

    public PhysicsWorld(Engine engine)
    {
        Engine = engine;
        engine.Hook(FramePhase.Physics, StepFromEngine);
    }

    /// <summary>The world of the given engine, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetOrAddSystem(static e => new PhysicsWorld(e));

    /// <summary>The world of the current engine, made on first use.</summary>
    public static PhysicsWorld Current => Of(Engine.Current);

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    public int TriggerPairCount => pairIndex.Count;
    public int StepCount => stepIndex;

    /// <summary>Broad-phase cell size in metres; changing it re-files every collider.</summary>
    public float CellSize
    {
        get => grid.CellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "the cell size must be a positive number of metres");
            if (value == grid.CellSize) return;
            grid.Clear();
            grid.SetCellSize(value);
            foreach (var c in colliders)
            {
                // The grid was emptied as a whole, so the flag is reset here. A collider with a
                // non-finite shape then stays out with the flag false, which GatherSolids checks.
                c.inGrid = false;
                if (c.shape.IsFinite) grid.Insert(c);
            }
        }
    }

    private void StepFromEngine() => Step(Engine.Time.fixedDeltaTime);

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.regId = nextRegId++;
        // The slot is the collider's index in the list, which lets RemoveCollider take it out
        // without a search.
        c.slot = colliders.Count;
        colliders.Add(c);

        var t = c.transform;
        // Pushes the collider onto the front of the transform's linked list of watchers. The
        // transform is remembered so that Unwatch can find the same list again.
        c.watched = t;
        c.nextWatcher = t.watcher;
        t.watcher = c;
        // Refresh compares these with the current parent and root to decide whether the owning
        // body must be looked up again.
        c.lastParent = t.parentValue;
        c.lastRoot = t.root;
        c.dirty = false;
        c.RefreshShape();

        var body = FindBody(c.transform);
        if (body is not null)
        {
            c.body = body;
            body.colliders.Add(c);
        }
        // Has to follow RefreshShape, because the cells are chosen from the shape.
        File(c);
        TouchPairs(c);
    }

    // Puts the collider in the cells of its shape; a shape that is not finite (a NaN or infinite
    // position or size) is left out of every cell, so it meets nothing until it is fixed.
    private void File(Collider c)
    {
        if (c.shape.IsFinite)
        {
            // A good shape re-arms the warning, so each spell of bad values is logged once and not
            // at every refresh.
            c.reportedBadShape = false;
            grid.Update(c);
            return;
        }
        grid.Remove(c);
        if (!c.reportedBadShape)
        {
            c.reportedBadShape = true;
            Log.Warning($"Physics: collider '{c.name}' has a position or size that is not a finite number; it takes no part in physics until that is fixed.");
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        grid.Remove(c);
        int last = colliders.Count - 1;
        // The last collider fills the gap and takes over the slot: removing slot 1 of 4 moves the
        // one in slot 3 to slot 1. List order is therefore not stable.
        if (c.slot != last)
        {
            colliders[c.slot] = colliders[last];
            colliders[c.slot].slot = c.slot;
        }
        colliders.RemoveAt(last);
        c.slot = -1;
        Unwatch(c);
        c.world = null;
        c.dirty = false;

        // Exits go out while the collider still knows its body, so the body's object hears them too.
        KillPairsOf(c);

        if (c.body is not null)
        {
            c.body.colliders.Remove(c);
            c.body = null;
        }
    }

    private static void Unwatch(Collider c)
    {
        var t = c.watched;
        if (t is null) return;
        // The head of the list is replaced on the transform itself; any other entry is unlinked
        // from the watcher before it, which the loop looks for.
        if (ReferenceEquals(t.watcher, c))
        {
            t.watcher = c.nextWatcher;
        }
        else
        {
            for (var w = t.watcher as Collider; w is not null; w = w.nextWatcher as Collider)
            {
                if (ReferenceEquals(w.nextWatcher, c))
                {
                    w.nextWatcher = c.nextWatcher;
                    break;
                }
            }
        }
        c.nextWatcher = null;
        c.watched = null;
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.world is not null) return;
        // Must be set before the loop below, as FindBody only accepts bodies registered in this
        // world.
        b.world = this;
        b.slot = bodies.Count;
        bodies.Add(b);
        b.kinematicVelocity = Vector3.Zero;
        // Gives MoveKinematic a starting point, so the first measured velocity covers only
        // movement made after registration.
        b.lastPosition = b.transform.position;
        // Colliders below that had no body (or a body further up) now move with this one.
        foreach (var c in b.GetComponentsInChildren<Collider>())
        {
            if (c.world != this) continue;
            // FindBody returns the nearest body, so a collider that sits under a nested body keeps
            // that one.
            var owner = FindBody(c.transform);
            if (!ReferenceEquals(owner, c.body)) Reattach(c, owner);
        }
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.world != this) return;
        int last = bodies.Count - 1;
        if (b.slot != last)
        {
            bodies[b.slot] = bodies[last];
            bodies[b.slot].slot = b.slot;
        }
        bodies.RemoveAt(last);
        b.slot = -1;
        // Cleared before the colliders are handed on, otherwise FindBody would find this same body
        // again.
        b.world = null;
        for (int i = b.colliders.Count - 1; i >= 0; i--)
        {
            var c = b.colliders[i];
            TouchPairs(c);
            listenersVersion++;
            c.body = null;
            var owner = FindBody(c.transform);
            if (owner is not null)
            {
                c.body = owner;
                owner.colliders.Add(c);
            }
        }
        // Emptied in one go after the loop; the loop adds only to other bodies' lists, so its
        // indexes stay valid.
        b.colliders.Clear();
    }

    /// <summary>
    /// Moves a collider from one body's list to another's. Either side may be null, which means the
    /// collider has no body.
    /// </summary>
    private void Reattach(Collider c, Rigidbody? owner)
    {
        TouchPairs(c);
        // Its stays now reach another body's object.
        listenersVersion++;
        c.body?.colliders.Remove(c);
        c.body = owner;
        owner?.colliders.Add(c);
    }

    /// <summary>
    /// Walks from the transform itself up through its parents, so the nearest registered body wins.
    /// Null means no body moves this collider.
    /// </summary>
    private Rigidbody? FindBody(Transform t)
    {
        for (var p = t; p is not null; p = p.parentValue)
        {
            var comps = p.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.world == this) return rb;
        }
        return null;
    }

    /// <summary>
    /// Only queues. The caller must also set the collider's dirty flag, or SyncTransforms passes
    /// the entry over.
    /// </summary>
    internal void MarkDirty(Collider c) => dirty.Add(c);

    /// <summary>Brings every moved collider's shape and grid cells up to date.</summary>
    public void SyncTransforms()
    {
        // The count is read again on every turn, so colliders queued during a refresh are handled
        // in this pass before the list is cleared.
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            // Refresh lowers the flag, so a second entry for the same collider, or one already
            // refreshed through RefreshBody, costs nothing.
            if (!c.dirty || c.world != this) continue;
            Refresh(c);
        }
        dirty.Clear();
    }

    private void Refresh(Collider c)
    {
        c.dirty = false;
        var t = c.transform;
        // A new parent (or a new root, when an ancestor moved) may put the collider under another body.
        var root = t.root;
        if (!ReferenceEquals(t.parentValue, c.lastParent) || !ReferenceEquals(root, c.lastRoot))
        {
            c.lastParent = t.parentValue;
            c.lastRoot = root;
            var owner = FindBody(t);
            if (!ReferenceEquals(owner, c.body)) Reattach(c, owner);
        }
        // A shape that came back the same answers every overlap test as it did: its pairs stand.
        bool moved = c.RefreshShape();
        File(c);
        if (moved) TouchPairs(c);
    }

    /// <summary>
    /// Updates the body's colliders at once instead of waiting for the queue, for callers that need
    /// correct shapes and cells within the step.
    /// </summary>
    private void RefreshBody(Rigidbody b)
    {
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++) Refresh(list[i]);
    }

    // ---- ignored pairs and the layer matrix ----

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b)) return;
        long key = IgnoreKey(a, b);
        if (ignore)
        {
            // A pair that is already ignored stops here, which keeps the ignoredWith records free
            // of repeats and skips the pair updates below.
            if (!ignoredPairs.Add(key)) return;
            (a.ignoredWith ??= []).Add(b);
            (b.ignoredWith ??= []).Add(a);
        }
        else if (ignoredPairs.Remove(key))
        {
            a.ignoredWith?.Remove(b);
            b.ignoredWith?.Remove(a);
        }
        else
        {
            return;
        }
        TouchPairs(a);
        TouchPairs(b);
    }

    /// <summary>
    /// A null collider gives false. The ignoredWith tests come before IgnoreKey, so asking about a
    /// collider that ignores nothing does not give it an id.
    /// </summary>
    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a is not null && b is not null && a.ignoredWith is not null && b.ignoredWith is not null && ignoredPairs.Contains(IgnoreKey(a, b));

    /// <summary>
    /// Gives the same key for either order: ids 7 and 3 both ways put 3 in the high half and 7 in
    /// the low half. The ids belong to the collider and not to its registration, so they outlast
    /// leaving the world.
    /// </summary>
    private static long IgnoreKey(Collider a, Collider b)
    {
        if (a.ignoreId == 0) a.ignoreId = Interlocked.Increment(ref nextIgnoreId);
        if (b.ignoreId == 0) b.ignoreId = Interlocked.Increment(ref nextIgnoreId);
        int lo = Math.Min(a.ignoreId, b.ignoreId), hi = Math.Max(a.ignoreId, b.ignoreId);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// Removes every pair the collider is part of, from the world's set and from each partner. The
    /// loop can change the partners' records because IgnoreCollision refuses a collider paired with
    /// itself.
    /// </summary>
    internal static void ForgetIgnores(Collider c)
    {
        if (c.ignoredWith is null) return;
        var w = c.gameObject.engine.TryGetSystem<PhysicsWorld>();
        foreach (var other in c.ignoredWith)
        {
            w?.ignoredPairs.Remove(IgnoreKey(c, other));
            other.ignoredWith?.Remove(c);
        }
        c.ignoredWith = null;
    }

    /// <summary>Whether two colliders may touch at all: layers, ignored pairs, not the same body.</summary>
    private bool MayTouch(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b)) return false;
        // The null test matters: two colliders without a body would otherwise count as sharing
        // one.
        if (a.body is not null && ReferenceEquals(a.body, b.body)) return false;
        if (!Layers.Collide(a.gameObject.layer, b.gameObject.layer)) return false;
        if (a.ignoredWith is not null && b.ignoredWith is not null && ignoredPairs.Contains(IgnoreKey(a, b))) return false;
        return true;
    }

    /// <summary>
    /// Built like IgnoreKey but from registration ids, so a key holds only while both colliders
    /// stay registered.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.regId, b.regId), hi = Math.Max(a.regId, b.regId);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- the step ----

    /// <summary>
    /// One physics step of <paramref name="dt"/> seconds: moved colliders are re-filed, kinematic bodies
    /// take their targets, dynamic bodies integrate and are pushed out of solids, then trigger
    /// enter / stay / exit and collision-enter callbacks go out. The engine calls this every fixed step.
    /// </summary>
    public void Step(float dt)
    {
        // MoveKinematic divides by dt, so zero, negative and non-finite times are turned away
        // before anything changes.
        if (!float.IsFinite(dt) || dt <= 0f) return;
        // A nested step would overwrite the scratch lists and contact records that the outer one
        // is still using.
        if (stepping || inCallbacks)
        {
            Log.Warning("PhysicsWorld.Step: a step was asked for from inside a physics callback; ignored.");
            return;
        }
        stepping = true;
        try
        {
            stepIndex++;
            var profile = Engine.Profile;
            long t0 = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            profile?.Count("physics: colliders moved", dirty.Count);
            // Takes in whatever was moved since the last step, before any body is advanced.
            SyncTransforms();
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.isKinematic) MoveKinematic(b, dt);
            }
            // Files the kinematic bodies' colliders at their new places, where GatherSolids will
            // look for them.
            SyncTransforms();
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (!b.isKinematic) Integrate(b, dt);
            }
            SyncTransforms();
            // Waits until every body has been integrated, since any of them may renew a contact.
            SweepContacts();
            long t1 = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            DetectTriggers();
            if (profile is not null)
            {
                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                profile.Add("physics: sync and move bodies", t1 - t0);
                profile.Add("physics: find trigger pairs", t2 - t1);
                profile.Count("physics: bodies", bodies.Count);
                profile.Count("physics: colliders", colliders.Count);
                profile.Count("physics: trigger pairs", pairIndex.Count);
            }
        }
        finally
        {
            // Reset even when the step throws, otherwise every later step would be refused.
            stepping = false;
        }
        inCallbacks = true;
        try
        {
            var profile = Engine.Profile;
            long t0 = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            DispatchTriggers();
            DispatchCollisions();
            profile?.Add("physics: trigger and collision callbacks", System.Diagnostics.Stopwatch.GetTimestamp() - t0);
        }
        finally
        {
            inCallbacks = false;
        }
    }

    private static void MoveKinematic(Rigidbody b, float dt)
    {
        var t = b.transform;
        if (b.hasMoveRotation) t.rotation = b.moveRotation;
        if (b.hasMovePosition) t.position = b.movePosition;
        b.ClearPending();
        var p = t.position;
        // Velocity comes from the distance really covered, including direct changes to the
        // transform since the last step: from x = 1 to x = 1.1 in 0.02 s is 5 m/s. Resolve uses it
        // when a dynamic body hits this one.
        b.kinematicVelocity = (p - b.lastPosition) / dt;
        b.lastPosition = p;
    }

    private void Integrate(Rigidbody b, float dt)
    {
        var t = b.transform;
        bool teleported = b.hasMovePosition || b.hasMoveRotation;
        // A sleeping body stays where it is unless a move was requested; the pending input is
        // dropped so it does not pile up.
        if (b.sleeping && !teleported)
        {
            b.ClearPending();
            return;
        }
        if (b.hasMoveRotation) t.rotation = b.moveRotation;
        if (b.hasMovePosition) t.position = b.movePosition;

        // Velocity is updated first and the new value moves the body. From rest, gravity of -9.81
        // over 0.02 s gives -0.1962 m/s and a drop of about 0.0039 m. The delta terms are
        // immediate changes and are not scaled by dt.
        var v = b.linear + b.deltaV + (b.accel + (b.useGravity ? Gravity : Vector3.Zero)) * dt;
        var w = b.angular + b.angularDeltaV + b.angularAccel * dt;
        b.ClearPending();
        // Dividing by 1 + drag * dt slows the body without ever reversing it, however large the
        // drag: 50 at 0.02 s halves the speed.
        if (b.drag > 0f) v *= 1f / (1f + b.drag * dt);
        if (b.angularDrag > 0f) w *= 1f / (1f + b.angularDrag * dt);
        float wl = w.Length();
        // Scales the whole vector, so the cap changes the spin rate but not its axis.
        if (wl > b.maxAngularVelocity && wl > 0f) w *= b.maxAngularVelocity / wl;

        var cons = b.constraints;
        var keep = Keep(cons);
        v *= keep;
        w *= new Vector3(
            (cons & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
            (cons & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
            (cons & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

        wl = w.Length();
        if (wl > 1e-9f)
        {
            // Multiplying on the left applies the turn after the current rotation, that is about
            // world axes, the same axes the freeze flags mask.
            var q = Quaternion.CreateFromAxisAngle(w / wl, wl * dt) * t.rotation;
            t.rotation = q;
            teleported = true;
        }
        // Shift can only translate shapes, so a turn or a requested move needs a full refresh
        // before the sweep starts.
        if (teleported) RefreshBody(b);

        var pos = t.position;
        var start = pos;
        var list = b.colliders;
        float thickness = float.MaxValue;
        bool anySolid = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].isTrigger) continue;
            anySolid = true;
            // The thinnest solid sets the sub-step length, as it is the one that could most easily
            // pass through something.
            thickness = MathF.Min(thickness, list[i].shape.Thickness);
        }

        if (anySolid && b.detectCollisions)
        {
            float travel = (v * dt).Length();
            // Each sub-step covers at most one thickness unless MaxSubsteps cuts in: 0.5 m of
            // travel with a thickness of 0.2 m gives 3. There is at least one, so a body at rest
            // still has its contacts resolved.
            int steps = Math.Clamp((int)MathF.Ceiling(travel / MathF.Max(thickness, 0.01f)), 1, Math.Max(1, MaxSubsteps));
            GatherSolids(b, v * dt);
            float h = dt / steps;
            for (int s = 0; s < steps; s++)
            {
                // Velocity is read afresh each time, so a bounce in one sub-step steers the ones
                // that follow.
                var d = v * h * keep;
                pos += d;
                Shift(b, d);
                Resolve(b, ref pos, ref v, keep);
            }
            candidates.Clear();
        }
        else
        {
            pos += v * dt * keep;
        }

        b.linear = v;
        b.angular = w;
        // Until here only the cached shapes have moved. The transform is written once, and not at
        // all if the body ended where it began.
        if (pos != start) t.position = pos;
        // Shift leaves the grid cells alone; this files the colliders under their final position.
        RefreshBody(b);
        b.kinematicVelocity = Vector3.Zero;
        b.lastPosition = pos;
    }

    private static Vector3 Keep(RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    /// <summary>
    /// Moves the cached shapes only, not the transform or the grid, so a caller must finish with
    /// RefreshBody.
    /// </summary>
    private void Shift(Rigidbody b, Vector3 d)
    {
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].shape.Translate(d);
            list[i].shapeVersion++;
            TouchPairs(list[i]);
        }
    }

    // Solids the body may meet during this step, found once for all sub-steps.
    private void GatherSolids(Rigidbody b, Vector3 motion)
    {
        candidates.Clear();
        var list = b.colliders;
        var pad = new Vector3(ContactOffset);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isTrigger || !c.inGrid) continue;
            // Box around the start and end of the motion, padded: 0 to 1 moving by 0.5 with a pad
            // of 0.01 becomes -0.01 to 1.51.
            var min = Vector3.Min(c.shape.min, c.shape.min + motion) - pad;
            var max = Vector3.Max(c.shape.max, c.shape.max + motion) + pad;
            nearby.Clear();
            grid.Query(min, max, nearby, ++stamp);
            for (int k = 0; k < nearby.Count; k++)
            {
                var o = nearby[k];
                if (o.isTrigger || !MayTouch(c, o)) continue;
                if (o.body is not null && !o.body.detectCollisions) continue;
                // Being near in the grid does not prove overlap, so the boxes themselves are
                // compared.
                if (o.shape.max.X < min.X || o.shape.min.X > max.X || o.shape.max.Y < min.Y || o.shape.min.Y > max.Y ||
                    o.shape.max.Z < min.Z || o.shape.min.Z > max.Z) continue;
                // Several colliders of the body can find the same solid, which must be listed once
                // or each pass would treat it repeatedly.
                if (!candidates.Contains(o)) candidates.Add(o);
            }
        }
        nearby.Clear();
    }

    private void Resolve(Rigidbody b, ref Vector3 pos, ref Vector3 v, Vector3 keep)
    {
        var list = b.colliders;
        float offset = ContactOffset;
        // Leaving one solid can push the body into another, so the pairs are gone over up to four
        // times, ending early when a pass pushes nothing.
        for (int iter = 0; iter < 4; iter++)
        {
            bool pushed = false;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isTrigger) continue;
                for (int k = 0; k < candidates.Count; k++)
                {
                    var o = candidates[k];
                    if (o.world != this) continue;
                    ref readonly var sa = ref c.shape;
                    ref readonly var sb = ref o.shape;
                    if (sa.min.X > sb.max.X + offset || sa.max.X < sb.min.X - offset ||
                        sa.min.Y > sb.max.Y + offset || sa.max.Y < sb.min.Y - offset ||
                        sa.min.Z > sb.max.Z + offset || sa.max.Z < sb.min.Z - offset) continue;
                    // A positive depth is overlap and a negative one is a gap. The normal points
                    // from the other solid towards this body, which is why adding it moves the
                    // body out.
                    float depth = Narrow.Contact(sa, sb, out var n, out var point);
                    if (depth <= -offset) continue;

                    var other = o.body;
                    bool otherDynamic = other is not null && !other.isKinematic;
                    var ov = other is null ? Vector3.Zero : otherDynamic ? other!.linear : other!.kinematicVelocity;
                    // Recorded before the overlap test, so solids that are only within the contact
                    // offset also count as touching, though nothing is pushed.
                    RecordContact(c, o, n, point, v - ov);
                    if (depth <= 0f) continue;

                    float share = 1f;
                    if (otherDynamic)
                    {
                        float wa = 1f / b.mass, wb = 1f / other!.mass;
                        // Splits the correction by inverse mass: with masses 1 and 3 this body
                        // takes 0.75 of it and the heavier one 0.25. Anything not dynamic leaves
                        // the full share here.
                        share = wa / (wa + wb);
                    }
                    var push = n * depth * share * keep;
                    pos += push;
                    Shift(b, push);
                    if (otherDynamic)
                    {
                        var otherPush = -n * depth * (1f - share) * Keep(other!.constraints);
                        if (otherPush != Vector3.Zero)
                        {
                            other.transform.position += otherPush;
                            // Shifted along with the transform so the push is not later measured
                            // as movement of its own.
                            other.lastPosition += otherPush;
                            RefreshBody(other);
                        }
                    }
                    pushed = true;

                    var rel = v - ov;
                    float vn = Vector3.Dot(rel, n);
                    // The two are already parting, so the overlap was corrected but the velocity
                    // is left alone.
                    if (vn >= 0f) continue;
                    var mat = c.Material;
                    var omat = o.Material;
                    float e = PhysicMaterial.Combine(mat.bounciness, mat.bounceCombine, omat.bounciness, omat.bounceCombine);
                    if (-vn < BounceThreshold) e = 0f;
                    // Cancels the closing speed and adds the bounce: closing at 5 m/s with a
                    // bounciness of 0.5 gives 7.5, which leaves 2.5 m/s of separation.
                    float jn = -(1f + e) * vn;
                    var dv = n * jn;
                    float mu = PhysicMaterial.Combine(mat.dynamicFriction, mat.frictionCombine, omat.dynamicFriction, omat.frictionCombine);
                    var tangent = rel - n * vn;
                    float tl = tangent.Length();
                    // Friction is limited by the normal change and by the sliding speed, so it can
                    // stop a slide but not reverse it: sliding at 2 with mu 0.2 and jn 5 loses 1.
                    if (tl > 1e-9f && mu > 0f) dv -= tangent * (MathF.Min(tl, mu * jn) / tl);
                    v += dv * share * keep;
                    if (otherDynamic) other!.linear -= dv * (1f - share) * Keep(other.constraints);
                }
            }
            if (!pushed) break;
        }
    }

    // ---- contacts between solids ----

    private struct PendingCollision
    {
        public Collider a, b;
        public Vector3 normal, point, relative;
    }

    /// <summary>
    /// Maps a pair key to the last step in which the two touched.
    /// </summary>
    private readonly Dictionary<long, int> contacts = [];
    private readonly List<PendingCollision> pendingCollisions = [];

    private void RecordContact(Collider a, Collider b, Vector3 normal, Vector3 point, Vector3 relative)
    {
        ref int seen = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, PairKey(a, b), out bool existed);
        // Touching in this step or the one before means the contact goes on, so only the step
        // number is renewed. The existed test is needed because a new entry starts at 0, which
        // would pass as recent in step 1.
        if (existed && seen >= stepIndex - 1)
        {
            seen = stepIndex;
            return;
        }
        seen = stepIndex;
        // The collider of the body being resolved is a, and normal and relative velocity are seen
        // from its side.
        pendingCollisions.Add(new PendingCollision { a = a, b = b, normal = normal, point = point, relative = relative });
    }

    private void SweepContacts()
    {
        // Drops pairs not touched in this step, so their next touch counts as new. Dictionary
        // allows Remove during enumeration on modern .NET.
        foreach (var kv in contacts)
            if (kv.Value < stepIndex) contacts.Remove(kv.Key);
    }
}
