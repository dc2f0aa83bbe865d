namespace SoleStreet.Platform.Storage;

/// <summary>
/// Lets an identical log line through at most once per window and counts the ones held back, so
/// a failure repeated on every money pick-up does not flood the log.
/// </summary>
internal sealed class LogThrottle(TimeSpan window, Func<long>? clockMs = null)
{
    private const int MaxLines = 256;
    private readonly Func<long> clock = clockMs ?? (() => Environment.TickCount64);
    private readonly Dictionary<string, (long AtMs, int Held)> lines = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public void Write(LogLevel level, string message)
    {
        int held;
        lock (gate)
        {
            var now = clock();
            if (lines.TryGetValue(message, out var last) && now - last.AtMs < (long)window.TotalMilliseconds)
            {
                lines[message] = (last.AtMs, last.Held + 1);
                return;
            }
            held = last.Held;
            if (lines.Count >= MaxLines) lines.Clear();
            lines[message] = (now, 0);
        }
        Log.Write(level, held == 0 ? message : $"{message} (and {held} more times since it was last logged)");
    }
}
