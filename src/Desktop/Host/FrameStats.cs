using System.Diagnostics;
using System.Globalization;

namespace SoleStreet.Desktop;

/// <summary>
/// Frame figures of a measured run: wall time per frame (median, p95), game seconds per wall
/// second, managed bytes allocated per frame on the game thread, and the process's peak memory.
/// Frames before <see cref="Start"/> (loading, warm-up) are not counted.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> frameMs;
    private readonly Stopwatch clock = new();
    private long startBytes;
    private double startGameTime;
    private double lastGameTime;
    private long frames;

    public FrameStats(int capacity = 4096) => frameMs = new List<double>(capacity);

    public bool Started { get; private set; }

    /// <summary>Game time the measured scene became ready (-1 until then); counting starts after a warm-up.</summary>
    public double ReadyAt { get; set; } = -1;

    /// <summary>Bytes to leave out of the per-frame figure (what the measured scene's own set-up allocated).</summary>
    public Func<long>? ExcludedBytes { get; set; }
    private long startExcluded;

    /// <summary>Wall seconds to leave out of the speed figure (the set-up's own work).</summary>
    public Func<double>? ExcludedSeconds { get; set; }
    private double startExcludedSeconds;

    public void Start(double gameTime)
    {
        startExcluded = ExcludedBytes?.Invoke() ?? 0;
        startExcludedSeconds = ExcludedSeconds?.Invoke() ?? 0;
        Started = true;
        startGameTime = gameTime;
        lastGameTime = gameTime;
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startJitTime = System.Runtime.JitInfo.GetCompilationTime(false);
        startJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(false);
        clock.Restart();
    }

    // The compiler's share of the measured frames: code met for the first time, and hot code optimised again.
    private TimeSpan startJitTime;
    private long startJitMethods;

    private readonly List<double> cpuMs = new(4096);

    /// <summary>Adds one frame's thread CPU time (NaN where it cannot be read is left out).</summary>
    public void AddCpu(double milliseconds)
    {
        if (Started && double.IsFinite(milliseconds) && cpuMs.Count < cpuMs.Capacity) cpuMs.Add(milliseconds);
    }

    /// <summary>The median of the recorded CPU times, or NaN when none were recorded.</summary>
    public double CpuMedian()
    {
        if (cpuMs.Count == 0) return double.NaN;
        var sorted = cpuMs.ToArray();
        Array.Sort(sorted);
        return sorted[(sorted.Length - 1) / 2];
    }

    private double leftOutSeconds, leftOutGame;
    private long leftOutBytes, leftOutFrames;

    /// <summary>Leaves a whole frame out of every figure (the measured set-up's own work ran in it): its wall time, bytes and game time.</summary>
    public void LeaveOut(double milliseconds, long bytes, double gameSeconds, double gameTime)
    {
        if (!Started) return;
        leftOutSeconds += milliseconds / 1000.0;
        leftOutBytes += bytes;
        leftOutGame += gameSeconds;
        leftOutFrames++;
        lastGameTime = gameTime;
    }

    /// <summary>Adds one frame's wall time.</summary>
    public void Add(double milliseconds, double gameTime)
    {
        if (!Started) return;
        if (frameMs.Count < frameMs.Capacity) frameMs.Add(milliseconds);
        frames++;
        lastGameTime = gameTime;
    }

    public long Frames => frames;

    public double BytesPerFrame => frames == 0 ? 0
        : (GC.GetAllocatedBytesForCurrentThread() - startBytes - leftOutBytes - ((ExcludedBytes?.Invoke() ?? 0) - startExcluded)) / (double)frames;

    public double GameSecondsPerWallSecond
    {
        get
        {
            double wall = clock.Elapsed.TotalSeconds - leftOutSeconds - ((ExcludedSeconds?.Invoke() ?? 0) - startExcludedSeconds);
            return wall <= 0 ? 0 : (lastGameTime - startGameTime - leftOutGame) / wall;
        }
    }

    /// <summary>The q-quantile (0..1) of the recorded frame times, nearest rank.</summary>
    public double Percentile(double q)
    {
        if (frameMs.Count == 0) return 0;
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static double PeakMegabytes()
    {
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>What else to say about the scene at the end (counts of what was in it).</summary>
    public Func<string>? Scene { get; set; }

    public string Summary(string what)
    {
        // Read before anything here allocates (the percentiles sort a copy), so the figure is the frames' own.
        double bytes = BytesPerFrame;
        double speed = GameSecondsPerWallSecond;
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv,
            "{0}: {1} frames measured{8}, median {2:0.00} ms, p95 {3:0.00} ms, {4:0.0} game s per wall s, {5:0} managed bytes a frame, peak memory {6:0} MB, {7} collections",
            what, frames, Percentile(0.5), Percentile(0.95), speed, bytes, PeakMegabytes(),
            GC.CollectionCount(0), leftOutFrames > 0 ? $" ({leftOutFrames} with the set-up's top-ups left out)" : "")
            + (double.IsNaN(CpuMedian()) ? "" : string.Format(inv, ", median CPU {0:0.000} ms a frame ({1:0} game s per CPU s)", CpuMedian(), 1000.0 / 60.0 / CpuMedian()))
            + string.Format(inv, ", {0} methods compiled in {1:0} ms while measured", System.Runtime.JitInfo.GetCompiledMethodCount(false) - startJitMethods, (System.Runtime.JitInfo.GetCompilationTime(false) - startJitTime).TotalMilliseconds)
            + (Scene is null ? "" : "; " + Scene());
    }
}
