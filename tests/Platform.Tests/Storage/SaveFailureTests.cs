/*
 * Checks how DataFolder reports saves that cannot be written: which SaveFailure an exception maps
 * to, how often a lasting failure is logged and how its notice is taken. The failures come from
 * the genuine error of /dev/full, thrown again through the StepDone hook, and from a folder
 * standing at a save's path. Both write tests then remove the cause and expect the same DataFolder
 * to save again. The last test drives LogThrottle alone, on a clock it moves by hand.
 */
using SoleStreet.Platform.Storage;

namespace SoleStreet.Platform.Tests.Storage;

public class SaveFailureTests
{
    /// <summary>The error the system gives for a write to a full disk (/dev/full is always full).</summary>
    private static IOException DiskFullError()
    {
        try
        {
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            full.Write(new byte[64]);
            // The 64 bytes fit in the stream's buffer, so it is this flush that sends them to the
            // device and brings out the error.
            full.Flush(flushToDisk: true);
        }
        catch (IOException ex)
        {
            return ex;
        }
        throw new InvalidOperationException("/dev/full took the bytes");
    }

    /// <summary>
    /// Hands the theory names alone; the test looks up the factory and the expected cause in the
    /// table by that name.
    /// </summary>
    public static TheoryData<string> Errors() => [.. errors.Keys];

    /// <summary>
    /// Holds factories, not exceptions, so /dev/full is opened only when its case runs, after the
    /// check for Linux. The number given to IOException becomes its HResult, which leaves Classify
    /// a system error number to go by besides the exception's type.
    /// </summary>
    private static readonly Dictionary<string, (Func<Exception> Make, SaveFailure Cause)> errors = new()
    {
        ["no space left"] = (DiskFullError, SaveFailure.DiskFull),
        ["over the quota"] = (() => new IOException("Disk quota exceeded", 122), SaveFailure.DiskFull),
        ["access denied"] = (() => new UnauthorizedAccessException("Access to the path is denied."), SaveFailure.NotWritable),
        ["read-only file system"] = (() => new IOException("Read-only file system", 30), SaveFailure.NotWritable),
        ["no folder"] = (() => new DirectoryNotFoundException("gone"), SaveFailure.NotWritable),
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_failed_write_is_told_as_disk_full_or_folder_not_writable(string name)
    {
        if (!OperatingSystem.IsLinux()) return; // the error numbers are Linux's
        Assert.Equal(errors[name].Cause, DataFolder.Classify(errors[name].Make()));
    }

    [Fact]
    public void A_disk_that_fills_mid_write_is_told_once_logged_once_and_retried_on_the_next_change()
    {
        if (!File.Exists("/dev/full")) return; // no always-full device to borrow the error from
        using var parent = new TempFolder();
        var folder = new DataFolder(parent.Path);
        Assert.True(folder.WriteAtomic("GameData.save", [1]));
        var full = DiskFullError();
        // Throwing at Flushed makes the write fail partway. The checks below then want the old
        // bytes kept and no temporary file left in the folder.
        folder.StepDone = (step, _) =>
        {
            if (step == DataFolder.WriteStep.Flushed) throw full;
        };

        using (Log.Capture(out var lines))
        {
            // Five changes, 2 to 6, fail for the same reason and must give one log line between
            // them.
            for (var change = 2; change < 7; change++) Assert.False(folder.WriteAtomic("GameData.save", [(byte)change]));
            var line = Assert.Single(lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.StartsWith("Could not write save file 'GameData.save': ", line.Message, StringComparison.Ordinal);
        }
        // Taking the notice uses it up: the second call gives false although five writes failed.
        Assert.True(folder.TryTakeFailureNotice(out var cause));
        Assert.Equal(SaveFailure.DiskFull, cause);
        Assert.False(folder.TryTakeFailureNotice(out _));
        Assert.Equal(["GameData.save"], parent.Names());
        Assert.Equal([1], File.ReadAllBytes(parent.File("GameData.save")));

        // Space again: the next change is written, and a later failure is told anew.
        folder.StepDone = null;
        Assert.True(folder.WriteAtomic("GameData.save", [7]));
        Assert.Equal([7], File.ReadAllBytes(parent.File("GameData.save")));
        folder.StepDone = (step, _) =>
        {
            if (step == DataFolder.WriteStep.Flushed) throw full;
        };
        using (Log.Capture(out _)) Assert.False(folder.WriteAtomic("GameData.save", [8]));
        Assert.True(folder.TryTakeFailureNotice(out cause));
        Assert.Equal(SaveFailure.DiskFull, cause);
    }

    [Fact]
    public void A_folder_where_a_save_file_should_be_is_reported_once_and_only_its_own_write_fails()
    {
        using var parent = new TempFolder();
        var folder = new DataFolder(parent.Path);
        Directory.CreateDirectory(parent.File("ZoneData_0.save"));

        using (Log.Capture(out var lines))
        {
            // Each write of GameData.save falls between attempts at ZoneData_0.save. Its success
            // must not count as a recovery of the other file, or the failure would be logged again
            // on the next round.
            for (var change = 0; change < 20; change++)
            {
                Assert.False(folder.WriteAtomic("ZoneData_0.save", [(byte)change]));
                Assert.True(folder.WriteAtomic("GameData.save", [(byte)change]));
            }
            Assert.Contains("a folder of that name is in the way", Assert.Single(lines).Message, StringComparison.Ordinal);
        }
        Assert.True(folder.TryTakeFailureNotice(out var cause));
        Assert.Equal(SaveFailure.NotWritable, cause);
        Assert.False(folder.TryTakeFailureNotice(out _));
        // GameData.save was replaced 19 times: its previous state is kept as its last good copy.
        Assert.Equal(["GameData.save", "GameData.save.bak", "ZoneData_0.save"], parent.Names());

        Directory.Delete(parent.File("ZoneData_0.save"));
        using (Log.Capture(out var lines))
        {
            Assert.True(folder.WriteAtomic("ZoneData_0.save", [9]));
            // Recovery is told as well: the first write to succeed after a reported failure logs
            // one line.
            Assert.Contains("saving works", Assert.Single(lines).Message, StringComparison.Ordinal);
        }
        Assert.Equal([9], File.ReadAllBytes(parent.File("ZoneData_0.save")));
    }

    [Fact]
    public void Identical_lines_pass_once_every_10_seconds_with_a_count_of_the_held_ones()
    {
        long now = 0;
        // The clock counts milliseconds. The lambda reads the variable itself, so advancing now in
        // the loop moves the throttle's time.
        var throttle = new LogThrottle(TimeSpan.FromSeconds(10), () => now);
        using (Log.Capture(out var lines))
        {
            // Makes 50 calls, at 0, 200 and so on to 9800: the first passes and 49 are held. The
            // loop leaves now at 10000, when the ten seconds are just over, so the next 'a.save'
            // line passes and carries the 49. The 'b.save' line differs in text and is not held
            // back by the others.
            for (; now < 10_000; now += 200) throttle.Write(LogLevel.Error, "Could not read save file 'a.save': busy");
            throttle.Write(LogLevel.Error, "Could not read save file 'b.save': busy");
            throttle.Write(LogLevel.Error, "Could not read save file 'a.save': busy");
            Assert.Equal(
            [
                "Could not read save file 'a.save': busy",
                "Could not read save file 'b.save': busy",
                "Could not read save file 'a.save': busy (and 49 more times since it was last logged)",
            ], lines.Select(l => l.Message));
        }
    }
}
