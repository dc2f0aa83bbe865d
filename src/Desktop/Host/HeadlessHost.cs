using System.Diagnostics;
using SoleStreet.Game;
using SoleStreet.Platform;

namespace SoleStreet.Desktop;

/// <summary>No window: the loop runs at a fixed 1/60 s step as fast as it goes.</summary>
public static class HeadlessHost
{
    public const float Step = 1f / 60f;

    public static int Run(HostOptions options)
    {
        var engine = CreateEngine(options);
        engine.Drawn = DrawnHeadless(options);
        // The zone's seats hold about 25 customers whatever the target: a bigger crowd comes as walkers.
        var busy = options.BusyZone ? BusyZone.Install(engine, 40 * options.BusyScale, 200 * options.BusyScale, 40 * (options.BusyScale - 1)) : null;
        if (options.Profile)
        {
            engine.Profile = new FrameProfile();
            FirstChanceExceptions.Watch();
        }
        var stats = busy is null ? null : BusyStats(busy);
        GameBoot.Start(engine, options);
        if (options.BotPlays) engine.InputSource = options.NewBot(engine);
        var recorder = options.AutoplayReport is null ? null : new EconomyRecorder(engine);

        using var stop = new StopSignal();
        // No drawn frames to pace: each loop is one drawn frame's worth, and above 1x that is
        // already a full 1/60 s frame, so the scale changes nothing but the frame length below 1x.
        new FrameStepper(options.TimeScale).Plan(Step, out float frameDt);
        long frames = 0;
        try
        {
            long before = 0, bytesBefore = 0;
            double cpuBefore = 0;
            while (!stop.Requested && !ShouldStop(options, engine, frames) && engine.InputSource is not GuidedBot { Finished: true })
            {
                if (stats is not null)
                {
                    bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                    before = Stopwatch.GetTimestamp();
                    cpuBefore = ThreadClock.Milliseconds();
                }
                engine.Tick(frameDt);
                if (stats is not null) stats.AddCpu(ThreadClock.Milliseconds() - cpuBefore);
                recorder?.Update();
                frames++;
                if (stats is not null)
                {
                    bool counting = stats.Started;
                    Measure(stats, busy!, engine, Stopwatch.GetElapsedTime(before).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
                    if (!counting && stats.Started) engine.Profile?.Reset(); // the profile covers the measured frames only
                }
            }
        }
        finally
        {
            GameBoot.Stop(engine);
            stop.LogIfStopped("headless");
            // Written even when the loop stops early: the rows so far are what the tuner needs.
            if (recorder is not null) EconomyReport.Write(options.AutoplayReport!, recorder.Samples);
        }
        Log.Info($"headless: {frames} frames, {engine.Time.Time:0.##} s of game time");
        if (stats is not null) Report(stats, options.BusyScale == 1 ? "busy zone, headless" : $"busy zone x{options.BusyScale}, headless");
        if (engine.Profile is { } profile)
        {
            Console.WriteLine(profile.Report());
            Console.WriteLine(FirstChanceExceptions.Report());
        }
        return HostCommandLine.ExitOk;
    }

    /// <summary>Seconds of game time after the busy zone is ready before frames count (the scene settles).</summary>
    public const double BusyWarmUp = 5.0;

    internal static void Measure(FrameStats stats, BusyZone busy, Engine engine, double frameMs, long frameBytes)
    {
        double now = engine.Time.TimeAsDouble;
        if (!stats.Started)
        {
            if (!busy.Ready) return;
            if (stats.ReadyAt < 0) stats.ReadyAt = now;
            if (now - stats.ReadyAt >= BusyWarmUp) stats.Start(now);
            return;
        }
        if (busy.TopUpFrame == engine.Time.FrameCount) stats.LeaveOut(frameMs, frameBytes, engine.Time.DeltaTime, now);
        else stats.Add(frameMs, now);
    }

    internal static FrameStats BusyStats(BusyZone busy) => new()
    {
        Scene = () => $"{busy.CustomerCount} customers{(busy.ExtraWalkerCount > 0 ? $", {busy.ExtraWalkerCount} extra walkers" : "")} and {busy.PileCount} piles at the end, {(NavigationSystem.Of(Engine.Current).grid is { } g ? $"a {g.width}x{g.depth} walkable grid" : "no walkable grid")}",
    };

    internal static void Report(FrameStats stats, string what)
    {
        if (!stats.Started)
        {
            Log.Warning($"{what}: the run ended before the zone was ready and warmed up; nothing measured (give it more --seconds)");
            return;
        }
        var line = stats.Summary(what);
        Log.Info(line);
        Console.WriteLine(line);
    }

    /// <summary>
    /// Headless play steps only what changes the game, unless the guided bot plays: it acts on
    /// what the screen would show (labels in view, the floor trail), so its world is kept as drawn.
    /// </summary>
    internal static bool DrawnHeadless(HostOptions options) => options.StepDrawn || (options.BotPlays && options.Guided);

    internal static Engine CreateEngine(HostOptions options)
    {
        // The engine's own time scale belongs to the game (ads pause it); the host's scale only
        // decides how many frames run (FrameStepper).
        return new Engine(new SystemClock(), options.Seed);
    }

    /// <summary>Stops after the frame count or the game time, whichever comes first.</summary>
    internal static bool ShouldStop(HostOptions options, Engine engine, long framesDone)
    {
        if (options.Frames is long f && framesDone >= f) return true;
        if (options.Seconds is double s && engine.Time.TimeAsDouble >= s - 1e-9) return true;
        return false;
    }
}
