/*
 * Measures what a frame costs when many objects each hold one Idle, whose Update only increments a
 * counter. Setup creates them and runs 120 ticks first, so TickIdle times an engine past its
 * start-up work.
 */
using BenchmarkDotNet.Attributes;
using SoleStreet.Platform;

namespace SoleStreet.Bench;

/// <summary>One frame of the engine with many behaviours that each do a little per frame.</summary>
[MemoryDiagnoser]
public class EngineTickBenchmarks
{
    private Engine engine = null!;

    public sealed class Idle : Behaviour
    {
        public int frames;
        protected override void Update() => frames++;
    }

    [Params(10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new ManualClock());
        for (int i = 0; i < Behaviours; i++) new GameObject("idle" + i).AddComponent<Idle>();
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f);
    }

    [Benchmark]
    public void TickIdle()
    {
        engine.MakeCurrent();
        engine.Tick(1f / 60f);
    }
}
