namespace SoleStreet.Platform.Storage;

/// <summary>
/// Keeps a data folder to one process: a lock file held open, shared with nobody, for the life
/// of the process. The OS lets go of it however the process ends, so a kill leaves no stale lock.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private readonly FileStream stream;

    private FolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock, making the folder if need be; null with the reason when it cannot.</summary>
    public static FolderLock? TryTake(string root, out string? problem, out bool heldByAnother)
    {
        problem = null;
        heldByAnother = false;
        var path = Path.Combine(root, DataFolder.LockName);
        try
        {
            Directory.CreateDirectory(root);
            var kind = FileKinds.Of(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                problem = $"'{path}' is {FileKinds.Describe(kind)}, not a regular file";
                return null;
            }
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                // The share mode alone keeps other processes out on Windows only; a byte-range
                // lock does it everywhere and is dropped by the OS when the process ends.
                if (!OperatingSystem.IsMacOS()) stream.Lock(0, 1);
            }
            catch
            {
                stream.Dispose();
                throw;
            }
            RemoveLeftovers(root);
            return new FolderLock(stream);
        }
        catch (IOException ex) when (ex is not (DirectoryNotFoundException or PathTooLongException) && File.Exists(path))
        {
            // The share refused (this process, or Windows) or the byte already locked by another process.
            heldByAnother = true;
            problem = ex.Message;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    public void Dispose() => stream.Dispose();

    // A process killed mid-write leaves its temporary file behind; with the folder ours alone,
    // none of them is being written. Links go too (unlinking one touches nothing it points at).
    private static void RemoveLeftovers(string root)
    {
        try
        {
            foreach (var path in Directory.EnumerateFileSystemEntries(root, "*" + DataFolder.TempSuffix))
            {
                if (FileKinds.Of(path) is not (FileKind.Regular or FileKind.Link)) continue;
                try
                {
                    File.Delete(path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Could not remove the leftover '{Path.GetFileName(path)}' from the data folder: {ex.Message}");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for leftovers in the data folder '{root}': {ex.Message}");
        }
    }
}
