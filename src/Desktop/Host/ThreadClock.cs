using System.Runtime.InteropServices;

namespace SoleStreet.Desktop;

/// <summary>
/// CPU time of the calling thread, where the system tells it (Linux). On a shared machine the wall
/// time of a frame also counts the time other programs had the core; this does not.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static bool broken = !OperatingSystem.IsLinux();

    /// <summary>Milliseconds of CPU this thread has used, or NaN where that cannot be read.</summary>
    public static double Milliseconds()
    {
        if (broken) return double.NaN;
        try
        {
            if (ClockGetTime(ThreadCpuClock, out var t) != 0) return double.NaN;
            return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
            return double.NaN;
        }
    }
}
