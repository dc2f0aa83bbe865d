/*
 * Starts the desktop program: the command line either ends the run with an exit code or yields
 * options that choose the headless host or the window host.
 */
using SoleStreet.Platform;

namespace SoleStreet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Mark("main");
        var parsed = HostCommandLine.Parse(args, Console.Out, Console.Error);
        StartupClock.Mark("flags read");
        if (parsed.Options is null) return parsed.ExitCode;
        var options = parsed.Options;

        // Comes before the display check, so headless runs never reach it.
        if (options.Headless) return HeadlessHost.Run(options);

        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return HostCommandLine.ExitNoDisplay;
        }

        try
        {
            return WindowHost.Run(options);
        }
        catch (Exception ex)
        {
            Log.Error($"The window host stopped: {ex}");
            return 3;
        }
    }
}
