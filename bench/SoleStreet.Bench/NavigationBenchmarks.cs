using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleStreet.Platform;

namespace SoleStreet.Bench;

/// <summary>
/// A 100 m × 100 m zone with a 10 × 10 block of shops (4 m × 4 m each, 6 m streets between):
/// 60 agents walking to random points (a new one each time they arrive), one path query from
/// corner to corner through the blocks, and a full rebake as an unlock would trigger.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavigationBenchmarks
{
    private const int Agents = 60;
    private Engine engine = null!;
    private NavGrid grid = null!;
    private NavMeshAgent[] agents = null!;
    private readonly NavMeshPath path = new();
    private Random random = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(clock: new ManualClock(), seed: 1);
        for (int i = 0; i < 10; i++)
        {
            for (int j = 0; j < 10; j++)
            {
                var shop = new GameObject($"shop{i}_{j}");
                shop.transform.position = new Vector3(5 + 10 * i, 1.5f, 5 + 10 * j);
                shop.AddComponent<BoxCollider>().size = new Vector3(4, 3, 4);
            }
        }
        grid = NavMesh.Bake(NavBakeSettings.ForArea(Vector2.Zero, new Vector2(100, 100)))
            ?? throw new InvalidOperationException("bake failed");
        random = new Random(7);
        agents = new NavMeshAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject($"walker{i}");
            go.transform.position = RandomPoint();
            agents[i] = go.AddComponent<NavMeshAgent>();
            agents[i].avoidancePriority = 12 + i % 87;
            agents[i].SetDestination(RandomPoint());
        }
        // Warm up: paths planned, scratch arrays grown, walkers spread out.
        for (int f = 0; f < 600; f++) AgentsFrame();
    }

    private Vector3 RandomPoint()
    {
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * 100f, 0, (float)random.NextDouble() * 100f);
            if (grid.IsWalkable(p)) return p;
        }
    }

    /// <summary>One navigation frame for 60 walkers (plus the engine's otherwise empty frame).</summary>
    [Benchmark]
    public void AgentsFrame()
    {
        engine.MakeCurrent();
        engine.Tick(1f / 60f);
        for (int i = 0; i < agents.Length; i++)
        {
            if (agents[i].hasArrived) agents[i].SetDestination(RandomPoint());
        }
    }

    /// <summary>A path from one corner of the zone to the other, through the blocks of shops.</summary>
    [Benchmark]
    public bool PathAcrossMap() => grid.CalculatePath(new Vector3(1, 0, 1), new Vector3(99, 0, 99), path);

    /// <summary>Rebake of the whole 100 m zone (200 × 200 cells, 100 obstacles).</summary>
    [Benchmark]
    public NavGrid? Rebake100m()
    {
        engine.MakeCurrent();
        return NavMesh.Rebake();
    }
}
