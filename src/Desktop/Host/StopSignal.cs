using System.Runtime.InteropServices;
using SoleStreet.Platform;

namespace SoleStreet.Desktop;

/// <summary>
/// Ctrl+C, SIGTERM (a logout, a shutdown, <c>kill</c>) and SIGHUP (the terminal closed) end the
/// loop after the current frame, the way closing the window does, so the last saves are drained
/// and the exit code is 0. A second signal while the first is being honoured is left to the
/// runtime: the process ends at once.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile int requested;

    public StopSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"{signal} cannot be caught here ({ex.Message}); it ends the game without the last save");
            }
        }
    }

    public bool Requested => requested != 0;

    /// <summary>Which signal asked the loop to end, for the log line.</summary>
    public PosixSignal? Signal { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref requested, 1) != 0) return; // the second one ends the process
        Signal = context.Signal;
        context.Cancel = true;
    }

    /// <summary>Writes the log line of a stop by signal (after the loop has ended).</summary>
    public void LogIfStopped(string where)
    {
        if (Signal is { } s) Log.Info($"{where}: {s} received; the game stopped and its saves were written");
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
