using System.Runtime.InteropServices;

namespace SoleStreet.Platform.Storage;

/// <summary>What a path names, looked at without following a link and without opening it.</summary>
public enum FileKind { Missing, Regular, Directory, Link, Fifo, Device, Socket, Other }

public static class FileKinds
{
    /// <summary>
    /// The kind of <paramref name="path"/> itself (a link is a link, whatever it points at). A FIFO
    /// must be known before opening: opening one blocks until another process writes to it.
    /// </summary>
    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsWindows() && TryLStatMode(path, out var mode, out var missing))
        {
            if (missing) return FileKind.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0xA000 => FileKind.Link,
                0x1000 => FileKind.Fifo,
                0x2000 or 0x6000 => FileKind.Device,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
        }
        try
        {
            var attributes = File.GetAttributes(path);
            if ((attributes & FileAttributes.ReparsePoint) != 0) return FileKind.Link;
            if ((attributes & FileAttributes.Directory) != 0) return FileKind.Directory;
            if ((attributes & FileAttributes.Device) != 0) return FileKind.Device;
            return FileKind.Regular;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileKind.Missing;
        }
    }

    /// <summary>How a refused kind reads in a log line.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Regular => "a regular file",
        FileKind.Missing => "missing",
        _ => "not a regular file",
    };

    // The runtime's own native shim (present wherever .NET runs off Windows): its status record
    // starts with two 32-bit fields, flags then the st_mode bits, whose type values are the same
    // on Linux and macOS. The rest of the record is not read, so a larger buffer is safe.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int LStat(string path, byte[] status);

    private static bool nativeMissing;

    // Each line written to a record looks first: one status buffer per thread, not one a look.
    [ThreadStatic] private static byte[]? statusBuffer;

    private static bool TryLStatMode(string path, out int mode, out bool missing)
    {
        mode = 0;
        missing = false;
        if (nativeMissing) return false;
        var status = statusBuffer ??= new byte[512];
        int result;
        try
        {
            result = LStat(path, status);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            nativeMissing = ex is not ArgumentException;
            return false;
        }
        if (result != 0)
        {
            // Any failure to look (no such entry, a path part that is no folder) reads as missing.
            missing = true;
            return true;
        }
        mode = BitConverter.ToInt32(status, 4);
        return true;
    }
}
