/*
 * Answers ray, sphere-sweep and overlap questions against the world's colliders. A query rejects
 * unusable input through BadInput, calls SyncTransforms so that shapes and cells match the current
 * transforms, takes candidates from the grid and keeps those that pass Accepts and an exact Narrow
 * test. Thin rays walk the grid with a visitor struct, while sweeps and overlaps ask it for the
 * colliders in a box. A running stamp marks colliders already seen, because one collider can lie
 * in several cells. The stamp and the scratch lists are shared by the whole world, so its queries
 * must run one at a time.
 */
using System.Numerics;

namespace SoleStreet.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch for box queries on the grid. It is emptied after use as well as before, so it keeps
    /// no references to colliders between queries.
    /// </summary>
    private readonly List<Collider> queryResults = [];
    /// <summary>
    /// AllVisitor fills this and CollectRay sorts it; the caller of CollectRay then copies the hits
    /// out and clears it.
    /// </summary>
    private readonly List<RaycastHit> hitResults = [];
    private readonly HashSet<string> reportedBadQueries = new(StringComparer.Ordinal);

    /// <summary>
    /// UseGlobal reads QueriesHitTriggers at the time of the call, Collide overrides it, and any
    /// other value leaves triggers out.
    /// </summary>
    private bool SeesTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Bit n of the mask stands for layer n. A collider on layer 3 needs bit 1 &lt;&lt; 3 = 8, so
    /// masks 8 and 12 let it through and mask 4 does not.
    /// </summary>
    private bool Accepts(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.gameObject.layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>
    /// Hands the caller's verdict back unchanged, so a check fits in one if; the warning is a side
    /// effect.
    /// </summary>
    private bool BadInput(string query, bool bad)
    {
        // Add returns false for a name already present, so a query repeated every frame with a NaN
        // position does not flood the log.
        if (bad && reportedBadQueries.Add(query))
            Log.Warning($"Physics.{query}: ignored a query with a position, direction or size that is not usable (reported once).");
        return bad;
    }

    // ---- rays ----

    private struct ClosestVisitor : BroadphaseGrid.IRayVisitor
    {
        public PhysicsWorld world;
        public Vector3 origin, dir;
        public float maxDistance, radius;
        public int mask, stamp;
        public bool triggers;
        /// <summary>
        /// Has no meaning while bestCollider is null; its starting zero must not be read as a hit
        /// at distance 0.
        /// </summary>
        public float best;
        public Vector3 bestNormal;
        public Collider? bestCollider;

        /// <summary>
        /// True asks the walk to go on. With a best hit at 3 in a cell the ray leaves at 4, nothing
        /// later can win, so the result is false. A collider reaching over several cells may give a
        /// best of 5 from that same cell; the walk must then go on, as the next cell could hold a
        /// hit at 4.5.
        /// </summary>
        public bool Visit(List<Collider> cell, float exitDistance)
        {
            for (int i = 0; i < cell.Count; i++) Test(cell[i]);
            // Anything in later cells is further than the edge of this one.
            return bestCollider is null || best > exitDistance;
        }

        public void Test(Collider c)
        {
            // The stamp stops a collider filed in several cells from being tested again. The
            // inGrid test matters for the loop over the full collider list in Cast, which also
            // meets colliders left out of the grid for a non-finite shape.
            if (c.stamp == stamp || !c.inGrid) return;
            c.stamp = stamp;
            if (!world.Accepts(c, mask, triggers)) return;
            // Once something is hit, the search shortens to that distance. The strict comparison
            // below keeps the first collider found when two are equally near.
            float limit = bestCollider is null ? maxDistance : best;
            if (Narrow.Ray(c.shape, origin, dir, limit, radius, out float d, out var n) && (bestCollider is null || d < best))
            {
                best = d;
                bestNormal = n;
                bestCollider = c;
            }
        }
    }

    private struct AllVisitor : BroadphaseGrid.IRayVisitor
    {
        public PhysicsWorld world;
        public Vector3 origin, dir;
        public float maxDistance;
        public int mask, stamp;
        public bool triggers;

        /// <summary>
        /// One hit does not rule out more behind it, so the walk is never cut short.
        /// </summary>
        public readonly bool Visit(List<Collider> cell, float exitDistance)
        {
            for (int i = 0; i < cell.Count; i++) Test(cell[i]);
            return true;
        }

        public readonly void Test(Collider c)
        {
            // Without the stamp a collider spanning three cells could be added to hitResults three
            // times.
            if (c.stamp == stamp || !c.inGrid) return;
            c.stamp = stamp;
            if (!world.Accepts(c, mask, triggers)) return;
            if (Narrow.Ray(c.shape, origin, dir, maxDistance, 0f, out float d, out var n))
                world.hitResults.Add(new RaycastHit(c, origin + dir * d, n, d));
        }
    }

    /// <summary>The nearest collider along the ray. Colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        return Cast("Raycast", origin, direction, 0f, out hit, maxDistance, layerMask, queryTriggers);
    }

    /// <summary>The nearest collider a sphere moving along the ray touches; colliders it starts in are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        // Cast checks only the ray, so the radius is checked here. Zero is allowed and makes the
        // sweep a plain ray.
        if (BadInput("SphereCast", !float.IsFinite(radius) || radius < 0f))
        {
            hit = default;
            return false;
        }
        return Cast("SphereCast", origin, direction, radius, out hit, maxDistance, layerMask, queryTriggers);
    }

    /// <summary>
    /// Shared by Raycast and SphereCast. A false result leaves hit at default. An infinite
    /// maxDistance is accepted, NaN is rejected with a warning, and a negative one finds nothing
    /// without a warning.
    /// </summary>
    private bool Cast(string what, Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        var dir = MathX.SafeNormalize(direction);
        if (BadInput(what, !Rigidbody.IsFinite(origin) || dir == Vector3.Zero || float.IsNaN(maxDistance))) return false;
        if (maxDistance < 0f) return false;
        // Must come before the grid is read, or a collider moved since the last sync would be
        // tested at its former place.
        SyncTransforms();
        var v = new ClosestVisitor
        {
            world = this, origin = origin, dir = dir, maxDistance = maxDistance, radius = radius,
            mask = layerMask, stamp = ++stamp, triggers = SeesTriggers(q),
        };
        // A walk along the centre line could miss a collider that only the sphere's side touches,
        // so a sweep gathers its candidates by box.
        if (radius > 0f)
        {
            // A swept sphere: take the cells under its whole path (clipped to where colliders are).
            var end = origin + dir * (float.IsFinite(maxDistance) ? maxDistance : 1e6f);
            // An infinite length became 1e6 above to keep this box finite; the exact test still
            // uses the caller's maxDistance.
            var r = new Vector3(radius);
            queryResults.Clear();
            grid.Query(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r, queryResults, ++stamp);
            // Test skips colliders that already carry the visitor's stamp, so it needs a number
            // the grid query has not used.
            v.stamp = ++stamp;
            for (int i = 0; i < queryResults.Count; i++) v.Test(queryResults[i]);
            queryResults.Clear();
        }
        else
        {
            // The visitor is a struct, so it goes by ref to bring its best hit back. If the walk
            // returns false, the colliders are tested one by one, and the stamps keep any that
            // were already tested from being tested twice.
            if (!grid.WalkRay(origin, dir, maxDistance, ref v))
            {
                for (int i = 0; i < colliders.Count; i++) v.Test(colliders[i]);
            }
            // Oversize colliders are tested apart from the walk. After the full loop above they
            // already carry the stamp and are passed over.
            var big = grid.Oversize;
            for (int i = 0; i < big.Count; i++) v.Test(big[i]);
        }
        if (v.bestCollider is null) return false;
        hit = new RaycastHit(v.bestCollider, origin + dir * v.best, v.bestNormal, v.best);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before the input is checked, so a bad ray leaves an empty list and not old hits.
        results.Clear();
        CollectRay(origin, direction, maxDistance, layerMask, queryTriggers);
        results.AddRange(hitResults);
        hitResults.Clear();
        return results.Count;
    }

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, List{RaycastHit}, float, int, QueryTriggerInteraction)"/> into an array; returns how many were stored.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRay(origin, direction, maxDistance, layerMask, queryTriggers);
        // The hits are already sorted, so a short array gets the nearest ones: 5 hits into an
        // array of 2 store the first two and return 2. Slots from n onwards keep their old
        // contents.
        int n = Math.Min(results.Length, hitResults.Count);
        for (int i = 0; i < n; i++) results[i] = hitResults[i];
        hitResults.Clear();
        return n;
    }

    /// <summary>
    /// Leaves the sorted hits in hitResults for the caller to take. Bad input or a negative length
    /// leaves it empty, so both callers return 0.
    /// </summary>
    private void CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hitResults.Clear();
        var dir = MathX.SafeNormalize(direction);
        if (BadInput("RaycastAll", !Rigidbody.IsFinite(origin) || dir == Vector3.Zero || float.IsNaN(maxDistance)) || maxDistance < 0f) return;
        SyncTransforms();
        var v = new AllVisitor
        {
            world = this, origin = origin, dir = dir, maxDistance = maxDistance,
            mask = layerMask, stamp = ++stamp, triggers = SeesTriggers(q),
        };
        if (!grid.WalkRay(origin, dir, maxDistance, ref v))
        {
            for (int i = 0; i < colliders.Count; i++) v.Test(colliders[i]);
        }
        var big = grid.Oversize;
        for (int i = 0; i < big.Count; i++) v.Test(big[i]);
        // Nearest first; equal distances by registration so the order never depends on the grid.
        for (int i = 1; i < hitResults.Count; i++)
        {
            // Insertion sort in place: distances 5, 2, 3 become 2, 5, 3 and then 2, 3, 5.
            var h = hitResults[i];
            int j = i - 1;
            while (j >= 0 && Before(h, hitResults[j]))
            {
                hitResults[j + 1] = hitResults[j];
                j--;
            }
            hitResults[j + 1] = h;
        }
    }

    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.distance < b.distance || (a.distance == b.distance && a.collider.regId < b.collider.regId);

    // ---- overlaps ----

    /// <summary>
    /// Colliders overlapping the sphere into <paramref name="results"/> (cleared first), in the order they
    /// joined the world.
    /// </summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (BadInput("OverlapSphere", !Rigidbody.IsFinite(position) || !float.IsFinite(radius) || radius < 0f)) return 0;
        // Equal end points make the round shape a sphere.
        var probe = WorldShape.Round(position, position, radius);
        Overlap(probe, results, layerMask, queryTriggers);
        return results.Count;
    }

    /// <summary>Colliders overlapping the oriented box, in the order they joined the world.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (BadInput("OverlapBox", !Rigidbody.IsFinite(center) || !Rigidbody.IsFinite(halfExtents) || !Rigidbody.IsFinite(orientation))) return 0;
        // A quaternion of almost no length, such as default, cannot be normalised without dividing
        // by about zero, so it counts as no rotation.
        var q = orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        // Negative half extents are taken by size, so -1 and 1 describe the same box.
        var probe = WorldShape.Box(center, Vector3.Transform(MathX.Right, q), Vector3.Transform(MathX.Up, q), Vector3.Transform(MathX.Forward, q), Vector3.Abs(halfExtents));
        Overlap(probe, results, layerMask, queryTriggers);
        return results.Count;
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        // The default mask here is DefaultRaycastLayers while OverlapSphere uses AllLayers; pass a
        // mask when the two must agree.
        if (BadInput("CheckSphere", !Rigidbody.IsFinite(position) || !float.IsFinite(radius) || radius < 0f)) return false;
        SyncTransforms();
        var probe = WorldShape.Round(position, position, radius);
        bool triggers = SeesTriggers(queryTriggers);
        queryResults.Clear();
        grid.Query(probe.min, probe.max, queryResults, ++stamp);
        bool any = false;
        // Stops at the first real overlap, since one is enough for the answer.
        for (int i = 0; i < queryResults.Count && !any; i++)
        {
            var c = queryResults[i];
            any = Accepts(c, layerMask, triggers) && Narrow.Overlaps(probe, c.shape);
        }
        queryResults.Clear();
        return any;
    }

    private struct OverlapTest(PhysicsWorld world, WorldShape probe, List<Collider> results, int layerMask, bool triggers) : BroadphaseGrid.IVisitor
    {
        private readonly WorldShape probe = probe;
        /// <summary>
        /// Counts colliders offered before filtering, so the profile can set it against the number
        /// of results.
        /// </summary>
        public int candidates;

        public void Visit(Collider c)
        {
            candidates++;
            if (world.Accepts(c, layerMask, triggers) && Narrow.Overlaps(probe, c.shape)) results.Add(c);
        }
    }

    /// <summary>
    /// Expects the caller to have cleared results, because the profile count and the sort cover the
    /// whole list.
    /// </summary>
    private void Overlap(in WorldShape probe, List<Collider> results, int layerMask, QueryTriggerInteraction q)
    {
        SyncTransforms();
        var test = new OverlapTest(this, probe, results, layerMask, SeesTriggers(q));
        // Passed by ref so that the count gathered in the struct can be read afterwards.
        grid.Query(probe.min, probe.max, ref test, ++stamp);
        if (Engine.Profile is { } profile)
        {
            profile.Count("physics: overlap queries", 1);
            profile.Count("physics: overlap candidates", test.candidates);
            profile.Count("physics: overlap results", results.Count);
        }
        // Registration order keeps the answer the same whatever cells the colliders sit in. Ids are
        // unique, so any sort gives that one order; a wide query finds hundreds in no order at all.
        if (results.Count > 1) results.Sort(ByRegistration);
    }

    private static readonly Comparison<Collider> ByRegistration = static (a, b) => a.regId.CompareTo(b.regId);
}
