/*
 * Builds the scenes that physics tests run in: an engine, colliders on new game objects, and
 * optional bodies and event listeners. NewEngine has to come first, because the builders take no
 * engine argument and rely on the current one. A collider builder returns its collider, which can
 * then be chained into Body to make it move or Listen to record its contacts. Steps then advances
 * the simulation.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Physics;

/// <summary>Small builders for physics scenes; every test gets its own engine.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Seconds of simulated time per tick, so Steps(60) covers 1.2 seconds.
    /// </summary>
    public const float Step = 0.02f;

    public static Engine NewEngine()
    {
        var engine = new Engine(clock: new ManualClock(), seed: 1) { ThrowOnCallbackError = true };
        return engine;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public static void Steps(this Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.Tick(Step);
    }

    /// <summary>
    /// Size holds full edge lengths centred on the position: a box 1 high at y = -0.5 has its top
    /// at 0.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Height is the whole length with both round ends included, and the axis is y until direction
    /// is changed.
    /// </summary>
    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.isTrigger = trigger;
        return c;
    }

    public static Rigidbody Body(this Collider c, bool kinematic = false, bool gravity = true)
    {
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    public static EventLog Listen(this Component c, List<string> log)
    {
        var l = c.gameObject.AddComponent<EventLog>();
        l.log = log;
        return l;
    }

    /// <summary>A floor 40 m wide whose top is at y = 0.</summary>
    public static BoxCollider Floor(string name = "floor") => Box(name, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
}

/// <summary>Writes every contact callback as "object:Kind:other".</summary>
internal sealed class EventLog : Behaviour
{
    /// <summary>
    /// Listen replaces this list, so several listeners can share one and keep the order of events
    /// across objects.
    /// </summary>
    public List<string> log = [];
    public Action<string, Collider>? onTrigger;
    public Action<Collision>? onCollision;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The entry is written before the hook runs, so it is kept even if the hook throws.
        log.Add($"{name}:Enter:{other.name}");
        onTrigger?.Invoke("Enter", other);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        log.Add($"{name}:Stay:{other.name}");
        onTrigger?.Invoke("Stay", other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        log.Add($"{name}:Exit:{other.name}");
        onTrigger?.Invoke("Exit", other);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        log.Add($"{name}:Collision:{collision.collider.name}");
        onCollision?.Invoke(collision);
    }
}
