using System.Numerics;

namespace SoleStreet.Platform.Tests.Navigation;

/// <summary>A fresh engine with a walkable grid and helpers to place agents and run frames.</summary>
internal sealed class NavWorld
{
    public const float Dt = 1f / 60f;

    public Engine Engine { get; }

    public NavWorld(NavGrid? grid = null)
    {
        Engine = new Engine(clock: new ManualClock(), seed: 1) { ThrowOnCallbackError = true };
        if (grid is not null) NavMesh.SetGrid(grid);
    }

    public static NavGrid OpenGrid(float sizeX, float sizeZ, float cell = 0.5f) => new(Vector2.Zero, new Vector2(sizeX, sizeZ), cell);

    public NavMeshAgent Agent(Vector3 position, Action<NavMeshAgent>? setup = null, string name = "agent")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        setup?.Invoke(agent);
        return agent;
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(Dt);
    }

    /// <summary>Ticks until the condition holds; returns the frames it took, or -1 if it never did.</summary>
    public int RunUntil(Func<bool> done, int maxFrames, Action? eachFrame = null)
    {
        for (int f = 1; f <= maxFrames; f++)
        {
            Engine.Tick(Dt);
            eachFrame?.Invoke();
            if (done()) return f;
        }
        return -1;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
