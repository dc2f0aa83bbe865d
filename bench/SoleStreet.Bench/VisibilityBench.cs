using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleStreet.Platform;

namespace SoleStreet.Bench;

/// <summary>
/// The per-frame visibility pass over a zone's worth of renderers (about half in view), each with a
/// visibility listener (every one tested each pass) or none (scenery: answered only when asked).
/// </summary>
[MemoryDiagnoser]
public class VisibilityBench
{
    private sealed class Box : Renderer
    {
        public override Bounds bounds => Bounds.Transform(Vector3.Zero, Vector3.One, transform.localToWorldMatrix);
    }

    private sealed class Watcher : Behaviour
    {
        public int changes;
        protected override void OnBecameVisible() => changes++;
        protected override void OnBecameInvisible() => changes++;
    }

    private Engine engine = null!;
    private VisibilitySystem system = null!;
    private Transform cameraTransform = null!;
    private float yaw;

    [Params(2000)]
    public int Renderers { get; set; }

    [Params(true, false)]
    public bool Listened { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new ManualClock(), seed: 1);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 18, -20);
        cam.transform.eulerAngles = new Vector3(45, 0, 0);
        cam.AddComponent<Camera>();
        cameraTransform = cam.transform;
        const int across = 50;
        for (int i = 0; i < Renderers; i++)
        {
            var go = new GameObject("r" + i);
            go.transform.position = new Vector3((i % across - across / 2) * 2f, 0, (i / across) * 2f - 10f);
            if (Listened) go.AddComponent<Watcher>();
            go.AddComponent<Box>();
        }
        system = engine.TryGetSystem<VisibilitySystem>()!;
        system.RunPass();
    }

    /// <summary>Camera still: the steady state of a frame.</summary>
    [Benchmark(Baseline = true)]
    public void StillCamera() => system.RunPass();

    /// <summary>Camera turning 3° a frame, so renderers keep crossing the edges with callbacks.</summary>
    [Benchmark]
    public void TurningCamera()
    {
        yaw = (yaw + 3f) % 360f;
        cameraTransform.eulerAngles = new Vector3(45, yaw, 0);
        system.RunPass();
    }
}
