using System.Threading;

namespace SoleStreet.Platform;

/// <summary>
/// Counts exceptions thrown anywhere in the process, caught or not: the normal path should throw
/// none (files are looked at before they are opened), so a profiled run reports how many it saw.
/// </summary>
public static class FirstChanceExceptions
{
    private static int watching;
    private static long count;
    private static string? first;

    /// <summary>Exceptions thrown since <see cref="Watch"/>.</summary>
    public static long Count => Interlocked.Read(ref count);

    /// <summary>The first one seen ("Type: message" and where it was thrown), or null.</summary>
    public static string? First => Volatile.Read(ref first);

    /// <summary>Starts counting (once; later calls change nothing).</summary>
    public static void Watch()
    {
        if (Interlocked.Exchange(ref watching, 1) == 1) return;
        AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
        {
            if (Interlocked.Increment(ref count) != 1) return;
            var ex = e.Exception;
            Volatile.Write(ref first, $"{ex.GetType().Name}: {ex.Message} (at {ex.TargetSite?.DeclaringType?.Name}.{ex.TargetSite?.Name})");
        };
    }

    /// <summary>The line a profiled run ends with.</summary>
    public static string Report() => First is { } f
        ? $"first-chance exceptions: {Count}, the first: {f}"
        : $"first-chance exceptions: {Count}";
}
