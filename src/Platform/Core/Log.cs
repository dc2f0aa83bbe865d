namespace SoleStreet.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go. The default writes to stderr; tests capture per thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public static class Log
{
    [ThreadStatic] private static ILogSink? threadSink;
    private static ILogSink globalSink = new ConsoleLogSink();

    /// <summary>The process-wide sink (the host may add a file sink).</summary>
    public static ILogSink GlobalSink
    {
        get => globalSink;
        set => globalSink = value ?? new ConsoleLogSink();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        try
        {
            (threadSink ?? globalSink).Write(level, message);
        }
        catch (IOException)
        {
            // A broken stderr must never take the game down.
        }
    }

    /// <summary>This thread's own sink (a test's capture), or null when its lines go to the process-wide one.</summary>
    public static ILogSink? ThreadSink => threadSink;

    /// <summary>
    /// Routes this thread's lines to <paramref name="sink"/> until disposed (null: the process-wide
    /// sink): a worker logs for the thread that handed it the work.
    /// </summary>
    public static IDisposable Route(ILogSink? sink)
    {
        var previous = threadSink;
        threadSink = sink;
        return new Restore(previous);
    }

    /// <summary>Routes this thread's log lines into a list until disposed (for tests).</summary>
    public static IDisposable Capture(out List<(LogLevel Level, string Message)> lines)
    {
        var sink = new ListLogSink();
        lines = sink.Lines;
        var previous = threadSink;
        threadSink = sink;
        return new Restore(previous);
    }

    private sealed class Restore(ILogSink? previous) : IDisposable
    {
        public void Dispose() => threadSink = previous;
    }

    private sealed class ListLogSink : ILogSink
    {
        public List<(LogLevel Level, string Message)> Lines { get; } = [];
        public void Write(LogLevel level, string message)
        {
            lock (Lines) Lines.Add((level, message));
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}
