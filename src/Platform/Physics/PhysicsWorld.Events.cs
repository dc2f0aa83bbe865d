using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;

namespace SoleStreet.Platform;

public sealed partial class PhysicsWorld
{
    private enum TriggerEvent { Enter, Stay, Exit }

    private static readonly string[] TriggerNames = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];
    private static readonly CallbackMask[] TriggerMasks = [CallbackMask.TriggerEnter, CallbackMask.TriggerStay, CallbackMask.TriggerExit];

    internal sealed class TriggerPair
    {
        public Collider a = null!, b = null!;
        public long key;
        public int lastSeen;
        public int suspect;     // the last step one of its sides changed in
        // Each side's list of its pairs, so a changed collider's pairs are found without a search.
        public TriggerPair? nextA, prevA, nextB, prevB;
        public bool fresh;      // enter not begun yet
        public bool enteredA;   // side a has been told of the enter
        public bool enteredB;
        public bool dead;
        public int shapeA, shapeB;  // the shape versions last seen overlapping
        // Who hears each side's stays, found once and kept until that side's listeners change.
        public StaySide stayA, stayB;
    }

    internal struct StaySide
    {
        public Behaviour[]? own, onBody;
        public Rigidbody? body;
        public int ownVersion, bodyVersion;
        public int listenersVersion;
        public bool any;
    }

    // Bumped whenever a trigger listener anywhere in the engine starts or stops, or a collider is
    // given another body: while it stands, every pair's note of its listeners holds without looking
    // at either side.
    private int listenersVersion;

    internal static void ListenersChanged(Engine engine)
    {
        var w = engine.TryGetSystem<PhysicsWorld>();
        if (w is not null) w.listenersVersion++;
    }

    // Pairs in the order they started overlapping; callbacks go out in this order.
    private readonly List<TriggerPair> pairs = [];
    private readonly Dictionary<long, TriggerPair> pairIndex = [];
    private readonly Stack<TriggerPair> pairPool = new();
    private readonly List<List<Behaviour>> receiverBuffers = [];
    private int dispatchDepth;
    private bool hasDeadPairs;

    // Colliders touched since the last pair search (moved, resized, switched on, re-flagged, re-layered,
    // given another body); of these, the ones that really changed are tested again this step.
    private readonly List<Collider> touched = [];
    private readonly List<Collider> changed = [];
    private ChangedBox[] changedBoxes = new ChangedBox[16];
    private int changedBoxCount;
    private readonly List<Collider> deferred = [];
    private bool deferBegins;
    private int pairRound;
    private int pairLayersVersion = -1;

    // A changed collider's box, kept side by side so an unchanged body collider can look for changed
    // neighbours without touching each collider.
    private struct ChangedBox
    {
        public System.Numerics.Vector3 min, max;
        public Collider collider;
        public bool trigger;
    }

    /// <summary>Notes that a collider may now meet other things than at the last pair search.</summary>
    internal void TouchPairs(Collider c)
    {
        if (c.world != this) return;
        if (c.touchedStep == pairRound) return;
        c.touchedStep = pairRound;
        touched.Add(c);
    }

    internal static void LayerChanged(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.world?.TouchPairs(c);
    }

    /// <summary>
    /// Finds the overlapping pairs that can raise trigger callbacks: one side a trigger, and one side
    /// on a body (a trigger and a collider that both stand still never meet). Only pairs with a side
    /// that changed since the last step are tested; the others are as they were. New pairs begin in
    /// the order a search of every body's colliders would find them, so enters go out in that order.
    /// </summary>
    private void DetectTriggers()
    {
        CollectChanged();
        var profile = Engine.Profile;
        profile?.Count("physics: colliders changed", changed.Count);
        if (changed.Count == 0) return;
        // Only the pairs of a changed collider can end this step.
        for (int i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            for (var p = c.firstPair; p is not null; p = NextOf(p, c)) p.suspect = stepIndex;
        }
        int searches = 0;
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            if (!bodies[bi].detectCollisions) continue;
            var list = bodies[bi].colliders;
            for (int ci = 0; ci < list.Count; ci++)
            {
                var c = list[ci];
                if (!c.inGrid) continue;
                if (c.changedStep == stepIndex)
                {
                    // Changed: every pair it is in, or could now be in, is tested again.
                    var probe = new TriggerProbe(this, c);
                    grid.Query(c.shape.min, c.shape.max, ref probe, ++stamp);
                    searches++;
                }
                else
                {
                    searches += ConsiderChangedNear(c);
                }
            }
        }
        profile?.Count("physics: pair searches", searches);
    }

    // An unchanged body collider can only start or end something with a changed collider: those near
    // it are tested directly. When two or more pairs would begin, they begin in the order the grid
    // hands their colliders over, as a full search would have begun them.
    private int ConsiderChangedNear(Collider c)
    {
        var min = c.shape.min;
        var max = c.shape.max;
        bool cTrigger = c.isTrigger;
        deferBegins = true;
        try
        {
            for (int k = 0; k < changedBoxCount; k++)
            {
                ref readonly var o = ref changedBoxes[k];
                if (!cTrigger && !o.trigger) continue;
                if (o.min.X > max.X || o.max.X < min.X || o.min.Z > max.Z || o.max.Z < min.Z || o.min.Y > max.Y || o.max.Y < min.Y) continue;
                if (ReferenceEquals(o.collider, c)) continue;
                Consider(c, o.collider);
            }
        }
        finally
        {
            deferBegins = false;
        }
        if (deferred.Count == 0) return 0;
        if (deferred.Count == 1)
        {
            Begin(c, deferred[0], PairKey(c, deferred[0]));
            deferred.Clear();
            return 0;
        }
        var order = new BeginInGridOrder(this, c);
        grid.Query(min, max, ref order, ++stamp);
        deferred.Clear();
        return 1;
    }

    private readonly struct BeginInGridOrder(PhysicsWorld world, Collider c) : BroadphaseGrid.IVisitor
    {
        public void Visit(Collider o)
        {
            if (world.deferred.Contains(o)) world.Begin(c, o, PairKey(c, o));
        }
    }

    // Turns the touched colliders into the changed ones of this step.
    private void CollectChanged()
    {
        changed.Clear();
        changedBoxCount = 0;
        if (pairLayersVersion != Layers.Version)
        {
            // The layer matrix changed: everything is tested again.
            pairLayersVersion = Layers.Version;
            for (int i = 0; i < colliders.Count; i++) TouchPairs(colliders[i]);
        }
        for (int i = 0; i < touched.Count; i++)
        {
            var c = touched[i];
            if (c.world != this) continue;
            c.changedStep = stepIndex;
            changed.Add(c);
            if (!c.inGrid) continue;
            if (changedBoxCount == changedBoxes.Length) Array.Resize(ref changedBoxes, changedBoxCount * 2);
            changedBoxes[changedBoxCount++] = new ChangedBox { min = c.shape.min, max = c.shape.max, collider = c, trigger = c.isTrigger };
        }
        touched.Clear();
        pairRound++;
    }

    private readonly struct TriggerProbe(PhysicsWorld world, Collider c) : BroadphaseGrid.IVisitor
    {
        public void Visit(Collider o) => world.Consider(c, o);
    }

    private void Consider(Collider c, Collider o)
    {
        if (!c.isTrigger && !o.isTrigger) return;
        // Two unchanged colliders stand as they stood: already settled above.
        if (c.changedStep != stepIndex && o.changedStep != stepIndex) return;
        // Most of what shares a cell is not even near: the boxes first, before the layers and ignores.
        if (!Narrow.AabbOverlap(c.shape, o.shape)) return;
        if (o.body is not null)
        {
            // A pair of two bodies' colliders is found from both sides: keep one.
            if (o.regId < c.regId || !o.body.detectCollisions) return;
        }
        if (!MayTouch(c, o)) return;
        long key = PairKey(c, o);
        if (pairIndex.TryGetValue(key, out var known))
        {
            // Two shapes that have not changed since they last overlapped still do.
            if ((known.shapeA != known.a.shapeVersion || known.shapeB != known.b.shapeVersion) && !Narrow.Overlaps(c.shape, o.shape)) return;
            known.lastSeen = stepIndex;
            known.shapeA = known.a.shapeVersion;
            known.shapeB = known.b.shapeVersion;
            return;
        }
        if (!Narrow.Overlaps(c.shape, o.shape)) return;
        if (deferBegins) deferred.Add(o);
        else Begin(c, o, key);
    }

    private void Begin(Collider c, Collider o, long key)
    {
        var p = pairPool.Count > 0 ? pairPool.Pop() : new TriggerPair();
        bool cFirst = c.regId < o.regId;
        p.a = cFirst ? c : o;
        p.b = cFirst ? o : c;
        p.key = key;
        p.lastSeen = stepIndex;
        p.fresh = true;
        p.enteredA = p.enteredB = false;
        p.dead = false;
        p.shapeA = p.a.shapeVersion;
        p.shapeB = p.b.shapeVersion;
        p.stayA = default;
        p.stayB = default;
        p.suspect = 0;
        Link(p, p.a);
        Link(p, p.b);
        pairIndex.Add(key, p);
        pairs.Add(p);
    }

    private static TriggerPair? NextOf(TriggerPair p, Collider c) => ReferenceEquals(p.a, c) ? p.nextA : p.nextB;

    private static void SetNext(TriggerPair p, Collider c, TriggerPair? next)
    {
        if (ReferenceEquals(p.a, c)) p.nextA = next;
        else p.nextB = next;
    }

    private static void SetPrev(TriggerPair p, Collider c, TriggerPair? prev)
    {
        if (ReferenceEquals(p.a, c)) p.prevA = prev;
        else p.prevB = prev;
    }

    private static void Link(TriggerPair p, Collider c)
    {
        var first = c.firstPair;
        SetPrev(p, c, null);
        SetNext(p, c, first);
        if (first is not null) SetPrev(first, c, p);
        c.firstPair = p;
    }

    private static void Unlink(TriggerPair p, Collider c)
    {
        bool isA = ReferenceEquals(p.a, c);
        var prev = isA ? p.prevA : p.prevB;
        var next = isA ? p.nextA : p.nextB;
        if (prev is null) c.firstPair = next;
        else SetNext(prev, c, next);
        if (next is not null) SetPrev(next, c, prev);
        if (isA) p.prevA = p.nextA = null;
        else p.prevB = p.nextB = null;
    }

    private void DispatchTriggers()
    {
        dispatchDepth++;
        try
        {
            int n = pairs.Count;
            for (int i = 0; i < n; i++)
            {
                var p = pairs[i];
                if (p.dead) continue;
                // A pair of two colliders unchanged since the search overlaps exactly as it did.
                if (p.lastSeen != stepIndex && p.suspect == stepIndex)
                {
                    Kill(p);
                }
                else if (p.fresh)
                {
                    p.fresh = false;
                    Deliver(p, TriggerEvent.Enter);
                }
                else
                {
                    DeliverStay(p);
                }
            }
        }
        finally
        {
            dispatchDepth--;
        }
        if (dispatchDepth == 0 && hasDeadPairs) CompactPairs();
    }

    private void CompactPairs()
    {
        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            if (p.dead)
            {
                p.a = null!;
                p.b = null!;
                p.stayA = default;
                p.stayB = default;
                pairPool.Push(p);
                continue;
            }
            pairs[w++] = p;
        }
        pairs.RemoveRange(w, pairs.Count - w);
        hasDeadPairs = false;
    }

    /// <summary>Ends a pair and tells both sides, once.</summary>
    private void Kill(TriggerPair p)
    {
        if (p.dead) return;
        p.dead = true;
        hasDeadPairs = true;
        pairIndex.Remove(p.key);
        Unlink(p, p.a);
        Unlink(p, p.b);
        // Only a side that heard the enter hears the exit.
        if (p.enteredA) DeliverSide(p, p.a, p.b, TriggerEvent.Exit);
        if (p.enteredB) DeliverSide(p, p.b, p.a, TriggerEvent.Exit);
    }

    private void KillPairsOf(Collider c)
    {
        if (c.firstPair is null) return;
        dispatchDepth++;
        try
        {
            for (int i = 0; i < pairs.Count; i++)
            {
                var p = pairs[i];
                if (!p.dead && (ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c))) Kill(p);
            }
        }
        finally
        {
            dispatchDepth--;
        }
        if (dispatchDepth == 0 && hasDeadPairs) CompactPairs();
    }

    private void Deliver(TriggerPair p, TriggerEvent e)
    {
        if (e == TriggerEvent.Enter) p.enteredA = true;
        DeliverSide(p, p.a, p.b, e);
        if (p.dead) return;
        if (e == TriggerEvent.Enter) p.enteredB = true;
        DeliverSide(p, p.b, p.a, e);
    }

    private void DeliverStay(TriggerPair p)
    {
        DeliverStaySide(p, ref p.stayA, p.a, p.b);
        if (p.dead) return;
        DeliverStaySide(p, ref p.stayB, p.b, p.a);
    }

    // The same receivers DeliverSide would find for a stay, from the pair's own note of them while
    // neither the side's object nor its body's object has had a trigger listener start or stop.
    private void DeliverStaySide(TriggerPair p, ref StaySide side, Collider self, Collider other)
    {
        if (side.own is null || side.listenersVersion != listenersVersion)
        {
            var body = self.body;
            var go = self.gameObject;
            if (side.own is null || !ReferenceEquals(side.body, body) || side.ownVersion != go.triggerVersion ||
                (body is not null && side.bodyVersion != body.gameObject.triggerVersion))
            {
                bool onBody = body is not null && !ReferenceEquals(body.gameObject, go);
                side.own = StayReceivers(go);
                side.onBody = onBody ? StayReceivers(body!.gameObject) : [];
                side.body = body;
                side.ownVersion = go.triggerVersion;
                side.bodyVersion = body is null ? 0 : body.gameObject.triggerVersion;
                side.any = side.own.Length > 0 || side.onBody.Length > 0;
            }
            side.listenersVersion = listenersVersion;
        }
        if (!side.any) return;
        // Both are taken before any is called; a kept list is never changed, only replaced.
        var own = side.own;
        var bodyList = side.onBody!;
        if (Call(p, own, other, TriggerEvent.Stay)) Call(p, bodyList, other, TriggerEvent.Stay);
    }

    private void DeliverSide(TriggerPair p, Collider self, Collider other, TriggerEvent e)
    {
        var want = TriggerMasks[(int)e];
        var go = self.gameObject;
        var body = self.body;
        if (go.TriggerReceivers(want) == 0 && (body is null || body.gameObject.TriggerReceivers(want) == 0)) return;
        bool onBody = body is not null && !ReferenceEquals(body.gameObject, go);
        if (e == TriggerEvent.Stay)
        {
            // Stays go out every step: their lists are kept. Both are taken before any is called; a
            // kept list is never changed, only replaced.
            var own = StayReceivers(go);
            var bodyList = onBody ? StayReceivers(body!.gameObject) : [];
            if (Call(p, own, other, e)) Call(p, bodyList, other, e);
            return;
        }
        var buf = RentReceivers();
        try
        {
            AddReceivers(go, buf, want);
            if (onBody) AddReceivers(body!.gameObject, buf, want);
            // Nothing adds to this buffer while it is walked: a nested delivery rents its own.
            Call(p, CollectionsMarshal.AsSpan(buf), other, e);
        }
        finally
        {
            ReturnReceivers(buf);
        }
    }

    // False when the pair ended part way, so the rest are not told.
    private bool Call(TriggerPair p, ReadOnlySpan<Behaviour> receivers, Collider other, TriggerEvent e)
    {
        for (int i = 0; i < receivers.Length; i++)
        {
            var r = receivers[i];
            if (!r.isRunning) continue;
            if (e != TriggerEvent.Exit && p.dead) return false;
            var profile = Engine.Profile;
            long started = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                switch (e)
                {
                    case TriggerEvent.Enter: r.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: r.OnTriggerStay(other); break;
                    default: r.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (!Engine.ThrowOnCallbackError)
            {
                Engine.ReportError(ex, $"{r.GetType().Name}.OnTrigger{e}");
            }
            profile?.AddBehaviour(r, TriggerNames[(int)e], System.Diagnostics.Stopwatch.GetTimestamp() - started);
        }
        return true;
    }

    private sealed class StayList
    {
        public Behaviour[] list = [];
        public int version = -1;
    }

    // What AddReceivers would find for a stay, kept per object until one of its trigger behaviours
    // starts or stops running.
    private static Behaviour[] StayReceivers(GameObject go)
    {
        const CallbackMask want = CallbackMask.TriggerStay;
        if (go.TriggerReceivers(want) == 0 || !go.activeInHierarchy) return [];
        var cache = go.triggerReceiverCache as StayList;
        if (cache is null) go.triggerReceiverCache = cache = new StayList();
        if (cache.version == go.triggerVersion) return cache.list;
        // Switched off and on again, an object mostly finds the same behaviours: keep the list it had.
        var comps = go.components;
        var old = cache.list;
        int n = 0;
        bool same = true;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!IsReceiver(comps[i], want)) continue;
            if (n >= old.Length || !ReferenceEquals(old[n], comps[i])) same = false;
            n++;
        }
        if (!same || n != old.Length)
        {
            var list = n == 0 ? [] : new Behaviour[n];
            n = 0;
            for (int i = 0; i < comps.Count; i++)
                if (IsReceiver(comps[i], want)) list[n++] = (Behaviour)comps[i];
            cache.list = list;
        }
        cache.version = go.triggerVersion;
        return cache.list;
    }

    private static bool IsReceiver(Component c, CallbackMask want) =>
        c is Behaviour b && (b.mask & want) != 0 && b.isRunning && b is not Collider && b is not Rigidbody;

    // The running behaviours of an active object that define the callback, taken before any is
    // called so that callbacks adding or removing components can't make the loop skip or repeat one.
    // One that leaves it empty would do nothing: it is not called at all.
    private static void AddReceivers(GameObject go, List<Behaviour> buf, CallbackMask want)
    {
        if (go.TriggerReceivers(want) == 0 || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (IsReceiver(comps[i], want)) buf.Add((Behaviour)comps[i]);
        }
    }

    private List<Behaviour> RentReceivers()
    {
        int depth = receiverDepth++;
        if (depth == receiverBuffers.Count) receiverBuffers.Add(new List<Behaviour>(8));
        return receiverBuffers[depth];
    }

    private void ReturnReceivers(List<Behaviour> buf)
    {
        buf.Clear();
        receiverDepth--;
    }

    private int receiverDepth;

    // ---- collision enter ----

    private void DispatchCollisions()
    {
        if (pendingCollisions.Count == 0) return;
        try
        {
            DeliverPendingCollisions();
        }
        finally
        {
            pendingCollisions.Clear();
        }
    }

    private void DeliverPendingCollisions()
    {
        for (int i = 0; i < pendingCollisions.Count; i++)
        {
            var pc = pendingCollisions[i];
            // Callbacks of earlier contacts may have switched either side off.
            if (pc.a.world != this || pc.b.world != this) continue;
            var va = pc.a.body;
            var vb = pc.b.body;
            DeliverCollision(pc.a, pc.b, vb, -pc.relative, pc.point, pc.normal);
            if (pc.a.world != this || pc.b.world != this) continue;
            DeliverCollision(pc.b, pc.a, va, pc.relative, pc.point, -pc.normal);
        }
    }

    private void DeliverCollision(Collider self, Collider other, Rigidbody? otherBody, System.Numerics.Vector3 relative, System.Numerics.Vector3 point, System.Numerics.Vector3 normal)
    {
        var buf = RentReceivers();
        try
        {
            AddCollisionReceivers(self.gameObject, buf);
            var body = self.body;
            if (body is not null && !ReferenceEquals(body.gameObject, self.gameObject)) AddCollisionReceivers(body.gameObject, buf);
            if (buf.Count == 0) return;
            var info = new Collision(other, otherBody, relative, point, normal);
            for (int i = 0; i < buf.Count; i++)
            {
                var r = buf[i];
                if (!r.isRunning) continue;
                try
                {
                    r.OnCollisionEnter(info);
                }
                catch (Exception ex) when (!Engine.ThrowOnCallbackError)
                {
                    Engine.ReportError(ex, $"{r.GetType().Name}.OnCollisionEnter");
                }
            }
        }
        finally
        {
            ReturnReceivers(buf);
        }
    }

    private static void AddCollisionReceivers(GameObject go, List<Behaviour> buf)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.isRunning && HearsCollisions(b.GetType())) buf.Add(b);
        }
    }

    private static readonly ConcurrentDictionary<Type, bool> CollisionListeners = new();

    // Only behaviours that override the callback get one, so a contact with nobody listening costs no allocation.
    private static bool HearsCollisions(Type t) => CollisionListeners.GetOrAdd(t, static type =>
    {
        for (var k = type; k is not null && k != typeof(Behaviour); k = k.BaseType)
        {
            var m = k.GetMethod("OnCollisionEnter", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, [typeof(Collision)]);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    });
}
