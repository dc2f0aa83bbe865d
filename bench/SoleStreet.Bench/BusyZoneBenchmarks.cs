using BenchmarkDotNet.Attributes;
using SoleStreet.Game;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Bench;

/// <summary>
/// One headless frame (1/60 s) of zone 0 at its busiest: every shop open, the customers and
/// money piles the busy set-up keeps topped up, the bot playing through its input. Game seconds
/// per wall second = 16.67 ms ÷ the mean; the goal is 300 or more (about 55 µs a frame). An
/// iteration is one second of play (60 frames); the set-up's top-up (new customers and piles)
/// runs between iterations, so neither the time nor the allocated figure includes it, as the
/// host's --busy-zone leaves it out. The bot's own share is printed at the end.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(60, 1)]
public class BusyZoneBenchmarks
{
    private Engine engine = null!;
    private BusyZone busy = null!;
    private TimedInput? bot;

    /// <summary>Times the bot's own share of a frame (its thinking happens inside the input read).</summary>
    public sealed class TimedInput(IInputSource inner) : IInputSource
    {
        public long Ticks;
        public long Bytes;
        public long Reads;

        public void Read(RawInput raw)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            inner.Read(raw);
            Ticks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b;
            Reads++;
        }
    }
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new ManualClock(), seed: 1);
        dataDir = Path.Combine(Path.GetTempPath(), "sole-street-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var hub = ServiceHub.Of(engine);
        hub.Saves = new SaveStore(new DataFolder(dataDir));
        hub.Analytics = new LocalAnalytics(null);
        hub.Ads = new LocalAdNetwork(engine, AdNetworkMode.Ready);
        hub.RemoteVariables = new JsonFileRemoteVariables(new Dictionary<string, string>());
        busy = BusyZone.Install(engine);
        // The bot also taps the hints away; without it the zone would wait behind the first one.
        engine.InputSource = bot = new TimedInput(new AutoplayBot(engine));
        engine.MakeCurrent();
        Log.GlobalSink = new QuietSink();
        GameScenes.Boot(engine);
        // Boot, open everything, then let customers arrive and piles land before measuring.
        for (int i = 0; i < 60 * 60 && !busy.Ready; i++) engine.Tick(1f / 60f);
        for (int i = 0; i < 60 * 30; i++) engine.Tick(1f / 60f);
        if (bot is not null) bot.Ticks = bot.Bytes = bot.Reads = 0;
        busy.topUpEachSecond = false;
    }

    /// <summary>The once-a-second top-up, outside the measured frames.</summary>
    [IterationSetup]
    public void TopUp()
    {
        engine.MakeCurrent();
        busy.TopUpNow();
    }

    [Benchmark]
    public void Frame()
    {
        engine.MakeCurrent();
        engine.Tick(1f / 60f);
    }

    /// <summary>The bot's running commentary is not part of a frame's cost in the measured figure.</summary>
    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Info) Console.Error.WriteLine(message);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (bot is { Reads: > 0 })
        {
            Console.WriteLine($"// bot share: {bot.Ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / bot.Reads:0.0} us and {bot.Bytes / (double)bot.Reads:0} bytes a frame over {bot.Reads} frames");
        }
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
