/*
 * Gives game code static entry points to the physics world of the current engine, and defines the
 * hit record and trigger option its queries use. Settings, layer rules, casts, overlaps and manual
 * steps go through W to PhysicsWorld.Current, which holds the actual state. Queries that return
 * arrays let the world fill a fresh list and copy it out, while callers that want fewer
 * allocations pass in their own storage. The one thing kept here is a scratch list per thread, so
 * settings belong to a world and do not follow a change of current engine.
 */
using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says (on by default).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>What a ray or sphere cast hit.</summary>
public readonly struct RaycastHit
{
    /// <summary>
    /// Null only in a default value, which is what a missed cast such as Collider.Raycast leaves in
    /// its out argument.
    /// </summary>
    private readonly Collider? hitCollider;

    public Vector3 point { get; }
    public Vector3 normal { get; }
    public float distance { get; }

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        hitCollider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The collider hit; only meaningful when the cast reported a hit.</summary>
    public Collider collider => hitCollider!;

    /// <summary>
    /// Looked up on each read rather than stored at hit time: a collider in a world answers with
    /// its recorded body, one outside a world searches its parents. A default hit gives null.
    /// </summary>
    public Rigidbody? rigidbody => hitCollider?.attachedRigidbody;

    /// <summary>The hit body's transform, or the collider's when it has no body.</summary>
    public Transform transform
    {
        get
        {
            // Read once because each read of rigidbody repeats the lookup. With no body the
            // collider itself must exist, so this property needs a real hit and throws on a
            // default value.
            var rb = rigidbody;
            return rb is not null ? rb.transform : hitCollider!.transform;
        }
    }

    /// <summary>
    /// Tests the field first, so a default hit can be logged without throwing.
    /// </summary>
    public override string ToString() => hitCollider is null ? "RaycastHit(none)" : $"RaycastHit({hitCollider.name} at {point}, {distance})";
}

/// <summary>Static view of the current engine's <see cref="PhysicsWorld"/>, named as game code expects.</summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer index: bit 2 stands for layer 2, which LayerTable names "Ignore
    /// Raycast", so the value is 4. Pass 2 where a layer number is wanted.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit but bit 2. Casts and CheckSphere default to this while the overlap queries default
    /// to AllLayers, so with default arguments OverlapSphere can return a layer 2 collider that
    /// CheckSphere leaves out.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Fetched anew on every use; keeping it in a field would tie later calls to an engine that may
    /// no longer be the current one.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Current;

    public static Vector3 gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>
    /// The queries below default to UseGlobal, so a change here reaches every call that leaves the
    /// trigger argument out.
    /// </summary>
    public static bool queriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    public static float bounceThreshold
    {
        get => W.BounceThreshold;
        set => W.BounceThreshold = value;
    }

    public static float defaultContactOffset
    {
        get => W.ContactOffset;
        set => W.ContactOffset = value;
    }

    // ---- layers ----

    public static void SetLayerName(int layer, string layerName) => W.Layers.SetLayerName(layer, layerName);

    /// <summary>The layer with this name, naming the first free user layer (8 and up) if none has it yet.</summary>
    public static int DefineLayer(string layerName) => W.Layers.Define(layerName);

    /// <summary>
    /// Works both ways: ignoring 8 and 9 clears bit 9 in row 8 and bit 8 in row 9. It also raises
    /// the table's Version, so the next trigger search tests all colliders again and running
    /// overlaps between the two layers can end. Indexes outside 0 to 31 throw.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.Layers.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>
    /// Unlike the setter, an index outside 0 to 31 does not throw; it answers false.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.Layers.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// Applies to this one pair of colliders, whatever their layers; the layer matrix is left as it
    /// is.
    /// </summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => W.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => W.GetIgnoreCollision(collider1, collider2);

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The distance comes before the mask, and an int converts silently to float: Raycast(ray, 256)
    /// casts 256 units against the default layers. Name the layerMask argument to set it alone.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A new list for each call, then copied to an array of exact length, so the caller owns
        // the result. For casts made every frame, RaycastNonAlloc avoids both allocations.
        var list = new List<RaycastHit>();
        W.RaycastAll(origin, direction, list, maxDistance, layerMask, queryTriggerInteraction);
        return [.. list];
    }

    /// <summary>The nearest hits along the ray into <paramref name="results"/>; returns how many were stored.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Only the entries below the returned count belong to this cast.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps ----

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>Colliders overlapping the sphere, in the order they joined the world.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        W.OverlapSphere(position, radius, list, layerMask, queryTriggerInteraction);
        return [.. list];
    }

    /// <summary>Colliders overlapping the sphere into <paramref name="results"/>; returns how many were stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Checked before the query runs, so a null array fails before the scratch list is filled.
        ArgumentNullException.ThrowIfNull(results);
        // Shared by all calls on this thread, so it must not be returned or kept past this method.
        var list = Scratch;
        // Collects every overlap first, since the caller's array may be too short to hold them.
        W.OverlapSphere(position, radius, list, layerMask, queryTriggerInteraction);
        // With 3 slots and 5 overlaps, the first 3 are stored and 3 is returned, so a full array
        // may mean more were found. Slots from n onward keep their old contents.
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        // Drops the collider references so the static list does not keep destroyed objects alive;
        // its capacity stays for the next call.
        list.Clear();
        return n;
    }

    /// <summary>Colliders overlapping the sphere into a list the caller keeps (cleared first).</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        W.OverlapBox(center, halfExtents, orientation, list, layerMask, queryTriggerInteraction);
        return [.. list];
    }

    /// <summary>
    /// Identity leaves the box aligned with the world axes; mask and trigger handling take the
    /// defaults of the longer overload.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>Colliders overlapping the box into a list the caller keeps (cleared first).</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapBox(center, halfExtents, orientation, results, layerMask, queryTriggerInteraction);

    /// <summary>Brings query shapes up to date with moved transforms (queries do this by themselves).</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    /// <summary>Runs one physics step by hand, outside the engine's fixed steps.</summary>
    public static void Simulate(float step) => W.Step(step);

    /// <summary>
    /// Each thread has its own list, so queries on two threads cannot overwrite each other's
    /// results. An initializer here would run for one thread only, which is why Scratch creates the
    /// list on first use.
    /// </summary>
    [ThreadStatic] private static List<Collider>? scratch;
    private static List<Collider> Scratch => scratch ??= [];
}
