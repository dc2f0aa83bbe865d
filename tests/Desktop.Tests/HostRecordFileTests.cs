/*
 * Checks how WindowMemory and DisplayMemory treat record files that are not plain, small files:
 * FIFOs, symbolic links, oversize data, and links planted under the temporary names used for
 * writing. A refused read must give the defaults (null for the window, DisplaySettings.Default for
 * the display) and log a line naming the path. Each test plants its file in dir, keeps link
 * targets in outside, and then reads or writes through the real classes. A byte order mark is the
 * one oddity here that must be accepted.
 */
using System.Diagnostics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Desktop.Tests;

/// <summary>window.json and display.json as a hostile folder leaves them: planted FIFOs, links and floods.</summary>
public sealed class HostRecordFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own pair of folders, removed
    /// again in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ss-hostrec-" + Guid.NewGuid().ToString("N"));
    private readonly string outside = Path.Combine(Path.GetTempPath(), "ss-hostrec-out-" + Guid.NewGuid().ToString("N"));

    public HostRecordFileTests()
    {
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(outside);
    }

    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>
    /// Returns false on Windows, when mkfifo is not installed (starting it throws Win32Exception)
    /// and when it exits with an error; callers then skip their test.
    /// </summary>
    private static bool TryMakeFifo(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // On a worker: a FIFO opened by mistake would block the test run for good.
    private static T WithoutHanging<T>(Func<T> read)
    {
        // Taken on the test's thread and routed on the worker, so that lines logged during the
        // read still reach the list the test captures.
        var sink = Log.ThreadSink;
        var task = Task.Run(() =>
        {
            using (Log.Route(sink)) return read();
        });
        // Opening a FIFO for reading blocks until a writer appears, and none ever does here. After
        // 30 s the test fails and leaves the worker behind.
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the read hung");
        return task.Result;
    }

    [SkippableFact]
    public void A_fifo_named_window_json_is_refused_without_hanging_and_the_window_takes_its_defaults()
    {
        var path = WindowMemory.PathIn(dir);
        Skip.IfNot(TryMakeFifo(path), "mkfifo is not available here");
        using var _ = Log.Capture(out var lines);
        // Null stands for no usable record. The single log line must name the file, say what it is
        // and tell what happens instead.
        Assert.Null(WithoutHanging(() => WindowMemory.Read(path)));
        var line = Assert.Single(lines);
        Assert.Contains(path, line.Message, StringComparison.Ordinal);
        Assert.Contains("FIFO", line.Message, StringComparison.Ordinal);
        Assert.Contains("default size and place", line.Message, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_fifo_named_display_json_is_refused_without_hanging()
    {
        var path = DisplayMemory.PathIn(dir);
        Skip.IfNot(TryMakeFifo(path), "mkfifo is not available here");
        using var _ = Log.Capture(out var lines);
        Assert.Equal(DisplaySettings.Default, WithoutHanging(() => DisplayMemory.Read(path)));
        Assert.Contains(lines, l => l.Message.Contains(path, StringComparison.Ordinal) && l.Message.Contains("FIFO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_as_display_json_is_refused_even_to_a_good_record_and_is_not_written_through()
    {
        var target = Path.Combine(outside, "display.json");
        // The record is valid and differs from the defaults, so getting the defaults back shows
        // that the link was not followed.
        File.WriteAllText(target, """{"smoothing": "off", "uiScale": 150, "frameCap": "unlimited"}""");
        var path = DisplayMemory.PathIn(dir);
        File.CreateSymbolicLink(path, target);

        using var _ = Log.Capture(out var lines);
        Assert.Equal(DisplaySettings.Default, DisplayMemory.Read(path));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal) && l.Message.Contains("symbolic link", StringComparison.Ordinal));

        // Writing is refused as well, and the unchanged text below shows that 80 did not reach the
        // target.
        Assert.False(DisplayMemory.Write(path, DisplaySettings.Default with { UiScalePercent = 80 }));
        Assert.Equal("""{"smoothing": "off", "uiScale": 150, "frameCap": "unlimited"}""", File.ReadAllText(target));
    }

    [Fact]
    public void An_oversize_window_json_is_refused_and_the_window_takes_its_defaults()
    {
        // The record itself is 30 characters, so with MaxRecordBytes spaces behind it the file is
        // 30 bytes over the limit.
        var path = WindowMemory.PathIn(dir);
        // A valid record padded past the limit with white space: only its size is wrong.
        File.WriteAllText(path, "{\"width\": 1000, \"height\": 700}" + new string(' ', RecordFiles.MaxRecordBytes));
        using var _ = Log.Capture(out var lines);
        Assert.Null(WindowMemory.Read(path));
        var line = Assert.Single(lines);
        Assert.Contains(path, line.Message, StringComparison.Ordinal);
        Assert.Contains("larger than", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the test below once for each of the two record files, since each has its own Write.
    /// </summary>
    public static TheoryData<string> RecordNames => new() { WindowMemory.FileName, DisplayMemory.FileName };

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void A_link_planted_as_the_temporary_name_leaves_its_target_untouched(string name)
    {
        var path = Path.Combine(dir, name);
        var victim = Path.Combine(outside, "victim");
        File.WriteAllText(victim, "not the game's");
        // The old temporary name and this process's own.
        File.CreateSymbolicLink(path + ".tmp", victim);
        // TempPathOf gives the same name to the test as to the writer in this process, which lets
        // the link be planted before the write.
        File.CreateSymbolicLink(RecordFiles.TempPathOf(path), victim);

        bool written = name == WindowMemory.FileName
            ? WindowMemory.Write(path, new WindowRecord { Width = 1000, Height = 700 })
            : DisplayMemory.Write(path, DisplaySettings.Default with { UiScalePercent = 120 });

        // The write has to succeed despite the planted links, not merely refuse.
        Assert.True(written);
        Assert.Equal("not the game's", File.ReadAllText(victim));
        // A link moved into place would show here as something other than a regular file; reading
        // the record back then shows that the new content arrived.
        Assert.Equal(FileKind.Regular, FileKinds.Of(path));
        if (name == WindowMemory.FileName) Assert.Equal(new WindowRecord { Width = 1000, Height = 700 }, WindowMemory.Read(path));
        else Assert.Equal(120, DisplayMemory.Read(path).UiScalePercent);
    }

    [Fact]
    public void A_byte_order_mark_before_a_record_is_accepted()
    {
        var path = WindowMemory.PathIn(dir);
        // EF BB BF is the UTF-8 byte order mark, which is not part of JSON, so the reader has to
        // pass over these three bytes before parsing.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"width\": 1000, \"height\": 700}"u8]);
        Assert.Equal(new WindowRecord { Width = 1000, Height = 700 }, WindowMemory.Read(path));
    }
}
