/*
 * Kills a separate writer process again and again while it saves, and checks that SaveStore can
 * still load a whole record from what is left. Each round deletes the file, starts the writer,
 * waits for its first finished save, sleeps for a short random time, kills it and loads the file
 * in this process.
 */
using System.Diagnostics;
using SoleStreet.Platform.Storage;
using SoleStreet.StorageCrashWriter;

namespace SoleStreet.Platform.Tests.Storage;

public class CrashSafetyTests
{
    private const int Kills = 50;

    [Fact]
    public void A_writer_killed_in_the_middle_of_saving_leaves_a_whole_record()
    {
        // The writer alternates a tiny file and a ~100 KB one as fast as it can; a kill at a
        // random moment lands inside a write most of the time.
        var writer = typeof(Payload).Assembly.Location;
        using var folder = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        var file = folder.File(Program.FileName);
        // The fixed seed repeats the same delays, but where a kill lands within a write still
        // depends on the machine.
        var random = new Random(20240229);
        var generations = new List<int>();

        for (var kill = 0; kill < Kills; kill++)
        {
            // Without this the wait below would end at once on the previous round's file, before
            // the new writer had saved.
            File.Delete(file);
            using var child = Process.Start(new ProcessStartInfo(DotnetHost())
            {
                ArgumentList = { "exec", writer, folder.Path },
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            try
            {
                // The wait also ends when the writer exits or 30 seconds pass, so a broken writer
                // fails the assertion instead of hanging the run.
                var deadline = Stopwatch.StartNew();
                while (!File.Exists(file) && !child.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
                Assert.True(File.Exists(file), $"the writer did not start (exited: {child.HasExited})");
                Thread.Sleep(random.Next(1, 20));
                // Standard error is read only after an exit, because ReadToEnd on a running child
                // would block.
                Assert.False(child.HasExited, $"the writer stopped by itself: {(child.HasExited ? child.StandardError.ReadToEnd() : "")}");
            }
            finally
            {
                // Runs on a failed assertion too, so no writer outlives the test, and waiting for
                // the exit keeps the load below from racing a live process.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            using (Log.Capture(out var lines))
            {
                var payload = store.Load<Payload>(Program.FileName);
                Assert.True(payload is not null, $"kill {kill}: {string.Join("; ", lines.Select(l => l.Message))}");
                Assert.True(payload.IsWhole(), $"kill {kill}: generation {payload.generation} is not whole");
                generations.Add(payload.generation);
            }
            Assert.False(File.Exists(file + SaveStore.CorruptSuffix));
        }
        Assert.Contains(generations, g => g > 0);
    }

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    private static string DotnetHost()
    {
        // The dotnet command line sets this variable for processes it starts; the last resort is a
        // lookup of dotnet on the PATH.
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
