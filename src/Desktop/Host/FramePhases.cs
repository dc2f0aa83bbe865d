using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SoleStreet.Desktop;

/// <summary>
/// Where a window frame's time goes (simulation, scene, UI, edge pass, present), recorded per
/// frame so the busy zone can print a median for each. Fixed arrays: recording allocates nothing.
/// </summary>
internal sealed class FramePhases
{
    public enum Phase { Simulation, Gather, Scene, Ui, Edges, Present }

    private static readonly string[] Names = ["simulation", "gather", "scene", "ui", "edges", "present"];
    private const int PhaseCount = 6;
    private readonly double[][] samples;
    private readonly double[] current = new double[PhaseCount];
    private int count;

    public FramePhases(int capacity = 4096)
    {
        samples = new double[PhaseCount][];
        for (int i = 0; i < PhaseCount; i++) samples[i] = new double[capacity];
    }

    private TimeSpan cpuAtStart;
    private bool recording;

    /// <summary>While true, frames are kept; turning it on notes the process's CPU time (every thread, GL's included).</summary>
    public bool Recording
    {
        get => recording;
        set
        {
            if (value && !recording) cpuAtStart = ProcessCpu();
            recording = value;
        }
    }

    private static TimeSpan ProcessCpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    /// <summary>Adds the time since <paramref name="since"/> to a phase of this frame.</summary>
    public double Add(Phase phase, long since)
    {
        double ms = Stopwatch.GetElapsedTime(since).TotalMilliseconds;
        current[(int)phase] += ms;
        return ms;
    }

    public void AddMilliseconds(Phase phase, double ms) => current[(int)phase] += ms;

    /// <summary>This frame's figures so far, for the first frame's log line.</summary>
    public string Current()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < PhaseCount; i++) sb.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}{Names[i]} {current[i]:0}");
        return sb.ToString();
    }

    /// <summary>Closes this frame: stores it when recording, then starts the next one from zero.</summary>
    public void EndFrame()
    {
        if (Recording && count < samples[0].Length)
        {
            for (int i = 0; i < PhaseCount; i++) samples[i][count] = current[i];
            count++;
        }
        Array.Clear(current);
    }

    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        double cpu = count == 0 ? 0 : (ProcessCpu() - cpuAtStart).TotalMilliseconds / count;
        var sb = new StringBuilder(string.Create(inv, $"{cpu:0.00} ms of CPU a frame over all threads; medians:"));
        for (int i = 0; i < PhaseCount; i++)
        {
            var s = samples[i].AsSpan(0, count).ToArray();
            Array.Sort(s);
            double median = s.Length == 0 ? 0 : s[s.Length / 2];
            sb.Append(inv, $" {Names[i]} {median:0.00} ms");
            if (i < PhaseCount - 1) sb.Append(',');
        }
        return sb.ToString();
    }
}
