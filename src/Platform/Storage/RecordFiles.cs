using Microsoft.Win32.SafeHandles;

namespace SoleStreet.Platform.Storage;

/// <summary>
/// Small records the host keeps beside the saves (the window, the display choices): read only
/// from a regular file of a bounded size, replaced only through a temporary file created new
/// beside it, so nothing planted in the folder can hang a read or lead a write outside it.
/// </summary>
public static class RecordFiles
{
    /// <summary>A host record is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxRecordBytes = 64 * 1024;

    private static readonly string tempTag = "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The temporary name this process writes <paramref name="path"/> through (another attempt gets another name).</summary>
    public static string TempPathOf(string path, int attempt = 0) =>
        attempt == 0 ? path + tempTag + DataFolder.TempSuffix : path + tempTag + "." + attempt.ToString(System.Globalization.CultureInfo.InvariantCulture) + DataFolder.TempSuffix;

    /// <summary>
    /// The file's bytes, or null when it is missing (silently) or refused (logged with its name and
    /// <paramref name="fallback"/>, what the game does instead): anything but a regular file, a file
    /// over <paramref name="maxBytes"/>, or one that cannot be read.
    /// </summary>
    public static byte[]? Read(string path, string fallback, int maxBytes = MaxRecordBytes)
    {
        // Looked at before opening: a FIFO would block the open, a device could be endless, and a
        // link could lead anywhere outside the folder.
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return null;
        if (kind != FileKind.Regular)
        {
            Log.Warning($"{path}: ignored, it is {FileKinds.Describe(kind)}, not a regular file; {fallback}");
            return null;
        }
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read up to one byte past the limit rather than trusting the length: a file swapped
            // after the look still cannot make the read endless.
            var buffer = new byte[(int)Math.Min(RandomAccess.GetLength(handle), maxBytes) + 1];
            int read = 0;
            while (read < buffer.Length)
            {
                var n = RandomAccess.Read(handle, buffer.AsSpan(read), read);
                if (n == 0) break;
                read += n;
            }
            if (read > maxBytes)
            {
                Log.Warning($"{path}: ignored, it is larger than the {maxBytes} bytes such a record may be; {fallback}");
                return null;
            }
            return buffer[..read];
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: cannot be read ({ex.Message}); {fallback}");
            return null;
        }
    }

    /// <summary>A record's bytes as text, as a text file is read: UTF-8, a leading byte order mark dropped.</summary>
    public static string Text(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/> as one step (a temporary file flushed to disk,
    /// then renamed). Only a regular file is replaced; a failure is logged with the file's name and
    /// <paramref name="what"/> (what could not be saved) and returns false, the old file untouched.
    /// </summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, string what)
    {
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            Log.Warning($"{path}: {what} cannot be saved (it is {FileKinds.Describe(kind)}, not a regular file; left as it is)");
            return false;
        }
        var temp = "";
        try
        {
            using (var handle = OpenTemp(path, out temp))
            {
                RandomAccess.Write(handle, bytes, 0);
                // The rename must not reach the disk before the bytes do.
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: {what} cannot be saved ({ex.Message})");
            if (temp.Length > 0 && FileKinds.Of(temp) == FileKind.Regular)
            {
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return false;
        }
    }

    /// <summary>
    /// Creates the temporary file <paramref name="path"/> is written through, new, never opened if
    /// something is there: an existing entry could be a link leading out of the folder. A leftover
    /// file or link of our own name is removed (unlinking a link touches nothing it points at); a
    /// folder or anything else in the way gets another name. A missing folder is made.
    /// </summary>
    public static SafeFileHandle OpenTemp(string path, out string temp)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        for (int attempt = 0; ; attempt++)
        {
            temp = TempPathOf(path, attempt);
            for (int tries = 0; tries < 2; tries++)
            {
                try
                {
                    return File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                }
                catch (DirectoryNotFoundException)
                {
                    // The folder is made on the first write (and again if it was removed meanwhile).
                    Directory.CreateDirectory(folder);
                }
                catch (IOException) when (attempt < 3 && FileKinds.Of(temp) is var kind && kind != FileKind.Missing)
                {
                    if (kind is not (FileKind.Regular or FileKind.Link)) break;
                    File.Delete(temp);
                }
            }
            if (attempt >= 3) return File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
    }
}
