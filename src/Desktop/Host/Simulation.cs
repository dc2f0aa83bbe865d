using System.Collections.Concurrent;
using System.Diagnostics;
using SoleStreet.Game;
using SoleStreet.Platform;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Desktop;

/// <summary>One bot run of a simulation: its rows, the interstitials it saw, or what stopped it.</summary>
public sealed record SimulationRun(int Seed, IReadOnlyList<EconomySample> Samples, int Interstitials, double GameSeconds, string? Error);

/// <summary>
/// The bot on many seeds at once: one engine per thread, each with its own data folder, so a
/// designer sees the spread of the pacing rather than one story.
/// </summary>
public static class Simulation
{
    /// <summary>Seeds run when --seeds is not given.</summary>
    public static readonly IReadOnlyList<int> DefaultSeeds = [1, 2, 3, 4, 5, 6, 7, 8];

    public static int Run(HostOptions options)
    {
        var seeds = options.SimulateSeeds ?? DefaultSeeds;
        double seconds = options.Seconds ?? 3600;
        int jobs = Math.Clamp(options.Jobs ?? Environment.ProcessorCount, 1, seeds.Count);
        var report = options.SimulateReport!;
        var root = Path.Combine(Path.GetTempPath(), "sole-street-simulate", $"{Environment.ProcessId}-{Guid.NewGuid():N}");
        Console.Error.WriteLine($"simulate: {seeds.Count} runs of {seconds:0.##} game seconds, {jobs} at once, data folders under {root}");

        var clock = Stopwatch.StartNew();
        var runs = RunAll(seeds, seconds, jobs, root, progress: (done, gameSeconds) =>
            Console.Error.WriteLine(ProgressLine(done, seeds.Count, gameSeconds, clock.Elapsed.TotalSeconds)));
        Console.Error.WriteLine(ProgressLine(runs.Count, seeds.Count, runs.Sum(r => r.GameSeconds), clock.Elapsed.TotalSeconds));

        if (options.Keep) Console.Error.WriteLine($"simulate: data folders kept in {root}");
        else TryDelete(root);

        foreach (var failed in runs.Where(r => r.Error is not null))
            Console.Error.WriteLine($"simulate: seed {failed.Seed} stopped at {failed.GameSeconds:0} s: {failed.Error}");
        bool written = SimulationReport.Write(report, runs, seconds);
        if (written) Console.Error.WriteLine($"simulate: report in {Path.GetFullPath(report)}");
        return written && runs.Any(r => r.Error is null) ? HostCommandLine.ExitOk : 1;
    }

    public static string ProgressLine(int done, int total, double gameSeconds, double wallSeconds) =>
        $"simulate: {done}/{total} runs done, {gameSeconds / 3600:0.#} game-hours, {(wallSeconds > 0 ? gameSeconds / 3600 / wallSeconds : 0):0.##} game-hours per wall second";

    /// <summary>
    /// Runs every seed, <paramref name="jobs"/> at a time, each in <paramref name="root"/>/seed-N; the
    /// runs come back in the seeds' order. <paramref name="progress"/> is called every few seconds
    /// with the runs done and the game seconds played so far.
    /// </summary>
    public static List<SimulationRun> RunAll(IReadOnlyList<int> seeds, double seconds, int jobs, string root, Action<int, double>? progress = null)
    {
        var results = new SimulationRun?[seeds.Count];
        var played = new double[seeds.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, seeds.Count));
        int done = 0;
        var threads = new List<Thread>();
        for (int j = 0; j < Math.Clamp(jobs, 1, Math.Max(1, seeds.Count)); j++)
        {
            // A big stack as the game's main thread has; each thread plays one world at a time.
            var t = new Thread(() =>
            {
                while (queue.TryDequeue(out int i))
                {
                    try
                    {
                        results[i] = RunOne(seeds[i], seconds, Path.Combine(root, $"seed-{seeds[i]}"), s => Volatile.Write(ref played[i], s));
                    }
                    catch (Exception ex)
                    {
                        // A throw on a worker would end the process: it stays this seed's failure.
                        results[i] = new SimulationRun(seeds[i], [], 0, Volatile.Read(ref played[i]), $"{ex.GetType().Name}: {ex.Message}");
                    }
                    Interlocked.Increment(ref done);
                }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = $"simulate-{j}" };
            threads.Add(t);
            t.Start();
        }
        var last = Stopwatch.StartNew();
        while (threads.Any(t => t.IsAlive))
        {
            threads.First(t => t.IsAlive).Join(200);
            if (progress is not null && last.Elapsed.TotalSeconds >= 5)
            {
                last.Restart();
                double sum = 0;
                for (int i = 0; i < played.Length; i++) sum += Volatile.Read(ref played[i]);
                progress(Volatile.Read(ref done), sum);
            }
        }
        return results.Select((r, i) => r ?? new SimulationRun(seeds[i], [], 0, 0, "the run never finished")).ToList();
    }

    /// <summary>One seed, headless, at the fixed 1/60 s step, on this thread; a throw is caught and reported with the rows so far.</summary>
    public static SimulationRun RunOne(int seed, double seconds, string dataDir, Action<double>? played = null)
    {
        // Info lines (the bot's) would drown the progress; warnings and errors name their seed.
        using var route = Log.Route(new SeedSink(seed));
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new SimulationRun(seed, [], 0, 0, $"its data folder {dataDir} cannot be made: {ex.Message}");
        }
        using var folderLock = FolderLock.TryTake(dataDir, out _, out _);
        var options = new HostOptions { DataDir = dataDir, Seed = seed, Headless = true, Autoplay = true, Seconds = seconds };
        var engine = HeadlessHost.CreateEngine(options);
        engine.Drawn = HeadlessHost.DrawnHeadless(options);
        EconomyRecorder? recorder = null;
        string? error = null;
        bool started = false;
        try
        {
            GameBoot.Start(engine, options);
            started = true;
            engine.InputSource = options.NewBot(engine);
            recorder = new EconomyRecorder(engine);
            long frames = 0;
            while (engine.Time.TimeAsDouble < seconds - 1e-9)
            {
                engine.Tick(HeadlessHost.Step);
                recorder.Update();
                if (++frames % 600 == 0) played?.Invoke(engine.Time.TimeAsDouble);
            }
        }
        catch (Exception ex)
        {
            error = $"{ex.GetType().Name}: {ex.Message}";
            Log.Error($"seed {seed}: {ex}");
        }
        finally
        {
            if (started)
            {
                try { GameBoot.Stop(engine); }
                catch (Exception ex) { error ??= $"saving at the end failed: {ex.Message}"; }
            }
        }
        double gameSeconds = engine.Time.TimeAsDouble;
        played?.Invoke(gameSeconds);
        return new SimulationRun(seed, recorder?.Samples.ToArray() ?? [], CountInterstitials(Path.Combine(dataDir, "ads.jsonl")), gameSeconds, error);
    }

    /// <summary>Interstitials the local ad network logged (one JSON line per ad shown).</summary>
    public static int CountInterstitials(string adsLog)
    {
        try
        {
            if (!File.Exists(adsLog)) return 0;
            return File.ReadLines(adsLog).Count(l => l.Contains("\"kind\":\"interstitial\"", StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"simulate: could not delete {dir}: {ex.Message}");
        }
    }

    private sealed class SeedSink(int seed) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Info) return;
            Console.Error.WriteLine($"[{(level == LogLevel.Warning ? "warn" : "error")}] seed {seed}: {message}");
        }
    }

    /// <summary>"1-16", "3" or "1,4,9" (and mixes such as "1-4,9") to the seeds in order, each once; null with a message when malformed.</summary>
    public static List<int>? ParseSeeds(string? text, out string? problem)
    {
        problem = null;
        var seeds = new List<int>();
        if (string.IsNullOrWhiteSpace(text)) { problem = "--seeds needs seeds: N, A-B or a list such as 1,4,9."; return null; }
        foreach (var raw in text.Split(','))
        {
            var part = raw.Trim();
            int dash = part.Length > 1 ? part.IndexOf('-', 1) : -1;
            if (dash > 0 && int.TryParse(part[..dash], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int a)
                && int.TryParse(part[(dash + 1)..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int b))
            {
                if (b < a || (long)b - a >= 10000) { problem = $"--seeds: the range '{part}' must go up and hold at most 10000 seeds."; return null; }
                for (int s = a; s <= b; s++) if (!seeds.Contains(s)) seeds.Add(s);
            }
            else if (int.TryParse(part, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int one))
            {
                if (!seeds.Contains(one)) seeds.Add(one);
            }
            else
            {
                problem = $"--seeds takes N, A-B or a list such as 1,4,9 (got '{text}').";
                return null;
            }
        }
        return seeds;
    }
}
