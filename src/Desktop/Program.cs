using SoleStreet.Platform;
using SoleStreet.Platform.Storage;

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

        // Each run takes its own temporary data folder (and its lock): the user's folder is never touched.
        if (options.Simulate) return Simulation.Run(options);

        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return HostCommandLine.ExitNoDisplay;
        }

        // Before anything is read or written: two games on one folder would overwrite each other's saves.
        var dataDir = options.ResolvedDataDir;
        using var folderLock = FolderLock.TryTake(dataDir, out var lockProblem, out var heldByAnother);
        if (folderLock is null)
        {
            if (heldByAnother)
            {
                Console.Error.WriteLine($"Another Sole Street is using the data folder '{dataDir}'. Close it first, or start this one with another --data-dir.");
                return 1;
            }
            // A folder we cannot lock is most likely one we cannot write either; the game says so and goes on.
            Log.Warning($"Data folder '{dataDir}' could not be locked ({lockProblem}); going on without the lock");
        }

        if (options.Headless) return HeadlessHost.Run(options);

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
