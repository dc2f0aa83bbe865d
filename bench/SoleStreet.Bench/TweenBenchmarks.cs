using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleStreet.Platform;

namespace SoleStreet.Bench;

/// <summary>One frame with a thousand objects bobbing on endless yoyo moves.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Engine engine = null!;

    [Params(1000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new ManualClock(), seed: 1);
        for (int i = 0; i < Tweens; i++)
        {
            var go = new GameObject($"pile {i}");
            go.transform.position = new Vector3(i % 40, 0, i / 40);
            go.transform.TweenMove(go.transform.position + new Vector3(0, 1f + i % 3, 0), 0.5f + i % 7 * 0.1f)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
        }
        // Let every tween start and the lists settle before measuring.
        for (int i = 0; i < 10; i++) engine.Tick(1f / 60f);
    }

    [Benchmark]
    public void TickWithRunningMoves()
    {
        engine.MakeCurrent();
        engine.Tick(1f / 60f);
    }
}
