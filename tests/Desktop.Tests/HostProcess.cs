/*
 * Runs the built game as a child process for tests that need the real executable, and returns its
 * exit code with all it printed. Run waits for the game to end by itself, while RunAndSignal waits
 * for a given text on the error stream, sends a signal and then waits for the end. Both read
 * output while the child is running and kill the whole process tree on a timeout. FindOnPath and
 * WindowSkipReason let tests find out beforehand whether a tool or a window test can be used here.
 */
using System.Diagnostics;

namespace SoleStreet.Desktop.Tests;

/// <summary>Starts the real game executable, optionally under xvfb-run, and collects what it prints.</summary>
internal static class HostProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>
    /// Expected beside the test assembly; being a dll, it is started through the dotnet command.
    /// </summary>
    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "SoleStreet.dll");

    public static string? XvfbRun() => FindOnPath("xvfb-run");

    /// <summary>
    /// Returns the first match in PATH order, or null. The name is matched as given, with no
    /// extension added.
    /// </summary>
    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // Combining an empty entry with the tool would give a bare relative name, looked up in
            // the current folder.
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Runs the host with <paramref name="args"/>; under Xvfb when asked; with the environment changes given.</summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            psi.FileName = XvfbRun() ?? throw new InvalidOperationException("xvfb-run not found");
            // The -a option picks a free display number, so runs side by side do not collide, and
            // -s passes the screen setup to the X server. The game's own command line starts at
            // dotnet.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
        }
        psi.ArgumentList.Add(HostDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
        {
            foreach (var (k, v) in env)
            {
                // A null value removes a variable the child would otherwise inherit; any other
                // value sets or replaces it.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the game is a descendant of the started process, so killing only that
            // one could leave it running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Runs the host headless until its error stream shows <paramref name="readyWhen"/>, sends it
    /// <paramref name="signal"/> (a name kill(1) knows: TERM, HUP, INT), and waits for it to end.
    /// </summary>
    public static Result RunAndSignal(IEnumerable<string> args, string readyWhen, string signal, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo { FileName = "dotnet", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(HostDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        using var ready = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null) return;
            // This handler runs on another thread than the one that builds the result, so both
            // take the same lock.
            lock (err) err.AppendLine(e.Data);
            if (e.Data.Contains(readyWhen, StringComparison.Ordinal)) ready.Set();
        };
        p.BeginErrorReadLine();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // The timeout applies to this wait and again to the wait after the signal, so with 120 s a
        // call can take about 240 s.
        if (!ready.Wait(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host never printed '{readyWhen}'");
        }
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host did not end after SIG{signal}");
        }
        // The timed wait can return before the last error lines have been delivered; the wait
        // without a timeout also waits for those handlers.
        p.WaitForExit();
        lock (err) return new Result(p.ExitCode, stdout.Result, err.ToString());
    }

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? WindowSkipReason()
    {
        // Xvfb is only needed on Linux; elsewhere no reason to skip is given.
        if (!OperatingSystem.IsLinux()) return null;
        if (XvfbRun() is not null) return null;
        return "no xvfb-run on this machine (install the xvfb package; .ci/run does)";
    }
}
