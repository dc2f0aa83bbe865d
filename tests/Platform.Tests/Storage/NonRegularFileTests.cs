/*
 * Checks that FileKinds.Of tells what stands at a path itself, using real entries made in a
 * throwaway folder. The FIFO helper also serves the record file tests, which plant a FIFO where a
 * record should be.
 */
using System.Diagnostics;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Platform.Tests.Storage;

public class NonRegularFileTests
{
    // mkfifo as a process: no Unix helper library needed; false where there is none (Windows).
    internal static bool TryMakeFifo(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            // The path goes in through the argument list, so spaces in it need no quoting.
            using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when there is no mkfifo program to run.
            return false;
        }
    }

    [Fact]
    public void Kinds_are_told_apart_without_following_links_or_opening_anything()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("plain"), [1]);
        Directory.CreateDirectory(dir.File("folder"));
        File.CreateSymbolicLink(dir.File("link"), dir.File("plain"));
        File.CreateSymbolicLink(dir.File("dangling"), dir.File("nowhere"));

        Assert.Equal(FileKind.Regular, FileKinds.Of(dir.File("plain")));
        Assert.Equal(FileKind.Directory, FileKinds.Of(dir.File("folder")));
        Assert.Equal(FileKind.Link, FileKinds.Of(dir.File("link")));
        Assert.Equal(FileKind.Link, FileKinds.Of(dir.File("dangling")));
        Assert.Equal(FileKind.Missing, FileKinds.Of(dir.File("nowhere")));
        // A path that leads through a regular file as if it were a folder counts as Missing and
        // does not throw.
        Assert.Equal(FileKind.Missing, FileKinds.Of(dir.File("plain/inside")));
        if (TryMakeFifo(dir.File("pipe"))) Assert.Equal(FileKind.Fifo, FileKinds.Of(dir.File("pipe")));
        if (File.Exists("/dev/null")) Assert.Equal(FileKind.Device, FileKinds.Of("/dev/null"));
    }
}
