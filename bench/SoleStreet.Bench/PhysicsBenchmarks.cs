using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleStreet.Platform;

namespace SoleStreet.Bench;

/// <summary>
/// A zone-sized physics load: 400 colliders on a 100 m × 100 m floor — 259 static obstacles, 50 static
/// trigger pads, and 60 walkers (30 kinematic, moved like navigation agents, each with a trigger
/// sphere; 30 dynamic, driven by velocity like the player) — so 80 triggers in all.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Engine engine = null!;
    private PhysicsWorld world = null!;
    private Rigidbody[] walkers = null!;
    private Vector3[] targets = null!;
    private Vector3[] waypoints = null!;
    private int nextWaypoint;
    private readonly List<Collider> overlaps = [];

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(clock: new ManualClock(), seed: 1);
        world = PhysicsWorld.Of(engine);
        var rng = new Random(42);
        Vector3 Spot(float y) => new(rng.NextSingle() * 96 - 48, y, rng.NextSingle() * 96 - 48);

        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);

        for (int i = 0; i < 259; i++)
        {
            var go = new GameObject($"obstacle{i}");
            switch (i % 3)
            {
                case 0:
                    go.transform.position = Spot(1f);
                    go.transform.rotation = MathX.Euler(0, rng.NextSingle() * 360, 0);
                    go.AddComponent<BoxCollider>().size = new Vector3(1 + rng.NextSingle() * 3, 2, 0.3f + rng.NextSingle() * 2);
                    break;
                case 1:
                    go.transform.position = Spot(0.5f);
                    go.AddComponent<SphereCollider>().radius = 0.3f + rng.NextSingle() * 0.7f;
                    break;
                default:
                    go.transform.position = Spot(1f);
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.radius = 0.3f;
                    cap.height = 2f;
                    break;
            }
        }

        for (int i = 0; i < 50; i++)
        {
            var pad = new GameObject($"pad{i}");
            pad.transform.position = Spot(0.1f);
            var box = pad.AddComponent<BoxCollider>();
            box.size = new Vector3(3, 0.2f, 3);
            box.isTrigger = true;
        }

        walkers = new Rigidbody[60];
        targets = new Vector3[60];
        for (int i = 0; i < walkers.Length; i++)
        {
            var w = new GameObject($"walker{i}");
            w.transform.position = Spot(0.9f);
            var cap = w.AddComponent<CapsuleCollider>();
            cap.radius = 0.4f;
            cap.height = 1.8f;
            if (i < 30)
            {
                var sense = w.AddComponent<SphereCollider>();
                sense.radius = 1.5f;
                sense.isTrigger = true;
            }
            var rb = w.AddComponent<Rigidbody>();
            rb.isKinematic = i < 30;
            rb.freezeRotation = true;
            walkers[i] = rb;
        }

        waypoints = new Vector3[997];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = Spot(0.9f);
        for (int i = 0; i < targets.Length; i++) targets[i] = NextWaypoint();

        // Settle: bodies land, every cell and pooled pair gets made once.
        for (int i = 0; i < 500; i++) OneStep();
    }

    private Vector3 NextWaypoint()
    {
        nextWaypoint = (nextWaypoint + 1) % waypoints.Length;
        return waypoints[nextWaypoint];
    }

    private void Steer()
    {
        const float dt = 0.02f;
        for (int i = 0; i < walkers.Length; i++)
        {
            var rb = walkers[i];
            var p = rb.position;
            var to = targets[i] - p;
            to.Y = 0;
            if (to.LengthSquared() < 1f) targets[i] = NextWaypoint();
            var dir = MathX.SafeNormalize(to);
            if (rb.isKinematic)
            {
                rb.MovePosition(p + dir * (3.5f * dt));
            }
            else
            {
                rb.velocity = new Vector3(dir.X * 6f, rb.velocity.Y, dir.Z * 6f);
            }
        }
    }

    private void OneStep()
    {
        Steer();
        world.Step(0.02f);
    }

    /// <summary>One physics step of the whole zone, with the walkers steered first.</summary>
    [Benchmark]
    public void Step()
    {
        engine.MakeCurrent();
        OneStep();
    }

    /// <summary>Twenty forward rays of 20 m, as the street cars cast every frame.</summary>
    [Benchmark]
    public int Raycasts()
    {
        int hits = 0;
        for (int i = 0; i < 20; i++)
        {
            var rb = walkers[i * 3];
            var dir = MathX.SafeNormalize(targets[i * 3] - rb.position);
            if (dir == Vector3.Zero) dir = MathX.Forward;
            if (world.Raycast(rb.position, dir, out _, 20f)) hits++;
        }
        return hits;
    }

    /// <summary>The player's two 10 m sweeps of a frame.</summary>
    [Benchmark]
    public int OverlapSpheres()
    {
        int n = world.OverlapSphere(walkers[40].position, 10f, overlaps);
        n += world.OverlapSphere(walkers[41].position, 10f, overlaps);
        return n;
    }
}

/// <summary>
/// The busy zone's trigger load: three kinematic robots, each with a 6 m trigger sphere and a stay
/// listener, resting among 200 landed piles (box triggers that only spin), as they sit charging.
/// </summary>
[MemoryDiagnoser]
public class RestingTriggerBenchmarks
{
    private Engine engine = null!;
    private PhysicsWorld world = null!;
    private Transform[] piles = null!;
    private Transform robot = null!;
    private readonly List<Collider> overlaps = [];
    private float angle;
    private int moves;

    private sealed class StayCounter : Behaviour
    {
        public int stays;
        protected internal override void OnTriggerStay(Collider other) => stays++;
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(clock: new ManualClock(), seed: 1);
        engine.MakeCurrent();
        world = PhysicsWorld.Of(engine);
        var rng = new Random(7);
        piles = new Transform[200];
        for (int i = 0; i < piles.Length; i++)
        {
            var go = new GameObject($"pile{i}");
            go.transform.position = new Vector3(rng.NextSingle() * 30 - 15, 0.1f, rng.NextSingle() * 30 - 15);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.6f, 0.2f, 0.4f);
            box.isTrigger = true;
            piles[i] = go.transform;
        }
        for (int i = 0; i < 3; i++)
        {
            var robot = new GameObject($"robot{i}");
            robot.transform.position = new Vector3(i * 8 - 8, 0.2f, 0);
            robot.AddComponent<Rigidbody>().isKinematic = true;
            var sphere = robot.AddComponent<SphereCollider>();
            sphere.radius = 6f;
            sphere.isTrigger = true;
            robot.AddComponent<StayCounter>();
            if (i == 0) this.robot = robot.transform;
        }
        for (int i = 0; i < 3; i++) world.Step(0.02f);
    }

    /// <summary>One step with nothing moving: the pairs stay, the stays go out.</summary>
    [Benchmark]
    public void StillStep()
    {
        engine.MakeCurrent();
        world.Step(0.02f);
    }

    /// <summary>One step after every tenth pile turned a little, as piles in view spin.</summary>
    [Benchmark]
    public void SpinningStep()
    {
        engine.MakeCurrent();
        // Kept in one turn: a huge angle would stop changing in float and the piles would stand still.
        angle = (angle + 1.5f) % 360f;
        for (int i = 0; i < piles.Length; i += 10) piles[i].localEulerAngles = new Vector3(0, angle + i, 0);
        world.Step(0.02f);
    }

    /// <summary>One step with one robot rolling among the still piles (the others charging).</summary>
    [Benchmark]
    public void OneMoverStep()
    {
        engine.MakeCurrent();
        // Back and forth over 4 m, so its sphere keeps taking piles in and letting them go.
        moves++;
        float x = -8f + 2f * MathF.Sin(moves * 0.05f);
        robot.position = new Vector3(x, 0.2f, 0);
        world.Step(0.02f);
    }

    /// <summary>A 40 m look around for piles, which finds all of them in grid order and sorts them.</summary>
    [Benchmark]
    public int WideOverlap()
    {
        engine.MakeCurrent();
        return world.OverlapSphere(Vector3.Zero, 40f, overlaps);
    }
}
