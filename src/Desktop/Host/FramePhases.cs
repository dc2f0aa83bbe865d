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

    public bool Recording { get; set; }

    /// <summary>Adds the time since <paramref name="since"/> to a phase of this frame.</summary>
    public double Add(Phase phase, long since)
    {
        double ms = Stopwatch.GetElapsedTime(since).TotalMilliseconds;
        current[(int)phase] += ms;
        return ms;
    }

    public void AddMilliseconds(Phase phase, double ms) => current[(int)phase] += ms;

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
        var sb = new StringBuilder("medians:");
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
