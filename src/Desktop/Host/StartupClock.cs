using System.Diagnostics;
using System.Globalization;
using System.Text;
using SoleStreet.Platform;

namespace SoleStreet.Desktop;

/// <summary>
/// Milliseconds from the process's start to the first drawn frame, with the steps on the way,
/// logged once when that frame is on screen.
/// </summary>
internal static class StartupClock
{
    private static readonly List<(string Step, double Ms)> marks = [];
    private static bool reported;

    /// <summary>Milliseconds since the process started (the OS's start time, so the runtime's own start is counted).</summary>
    public static double SinceLaunch()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    public static void Mark(string step)
    {
        if (!reported) marks.Add((step, SinceLaunch()));
    }

    public static double? FirstFrameMs { get; private set; }

    public static void FirstFrame(string inside)
    {
        if (reported) return;
        reported = true;
        double ms = SinceLaunch();
        FirstFrameMs = ms;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"first frame after {ms:0} ms (");
        for (int i = 0; i < marks.Count; i++)
            sb.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}{marks[i].Step} {marks[i].Ms:0}");
        sb.Append(CultureInfo.InvariantCulture, $"; in the frame, ms: {inside})");
        Log.Info(sb.ToString());
    }
}
