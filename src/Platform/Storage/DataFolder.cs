namespace SoleStreet.Platform.Storage;

/// <summary>Why saving stopped working, as the player is told.</summary>
public enum SaveFailure { DiskFull, NotWritable }

/// <summary>
/// The game's private data folder: flat, one file per save record. Names come from keys the game
/// builds; a name that could reach outside the folder is refused with a logged error.
/// </summary>
public sealed class DataFolder : IDisposable
{
    /// <summary>Suffix of the file a write goes to before it is renamed into place (NAME.PID.tmp).</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Suffix of the last good copy of a record, kept when the record is replaced.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>The file a process holds while it uses the folder (see <see cref="FolderLock"/>).</summary>
    public const string LockName = ".lock";

    private const int MaxNameLength = 200;
    private static readonly char[] forbidden = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    // What each file held when this process last wrote or read it, with its write time then.
    // The game rewrites unchanged records all the time (the global record on every money
    // pick-up); a file whose bytes and write time still match is not written again.
    private static readonly Dictionary<string, (byte[] Bytes, DateTime WrittenUtc)> known = new(StringComparer.Ordinal);
    private static readonly Lock knownLock = new();

    // Files whose last write failed, with the cause; and the causes the player has yet to be told
    // of. A cause is told once, and again only after every file it stopped has been written.
    private readonly Dictionary<string, SaveFailure> failing = new(StringComparer.Ordinal);
    private readonly HashSet<SaveFailure> told = [];
    private readonly Queue<SaveFailure> toTell = new();
    private readonly Lock failingLock = new();
    private readonly LogThrottle throttle = new(TimeSpan.FromSeconds(10));

    // Writes made while Deferring says so, waiting for Flush: the game rewrites a record many
    // times a frame (every money credit), and each write costs a flush to disk. The newest bytes
    // of each file are kept, and files go out in the order of their last write, so a record
    // written after another (a zone after its pads) still reaches the disk after it.
    // Buffers stay with their file between frames, so a frame of writes allocates nothing.
    private readonly Dictionary<string, PendingWrite> pending = new(StringComparer.Ordinal);
    private readonly List<string> pendingOrder = [];

    private sealed class PendingWrite
    {
        public byte[] Bytes = [];
        public int Length;
        public bool Waiting;
    }

    private bool IsWaiting(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PendingWrite? write) =>
        pending.TryGetValue(name, out write) && write.Waiting;

    private void StopWaiting(string name)
    {
        if (!IsWaiting(name, out var write)) return;
        write.Waiting = false;
        pendingOrder.Remove(name);
    }

    /// <summary>While this returns true, writes wait for <see cref="Flush"/> (the engine defers them to the end of the frame).</summary>
    public Func<bool>? Deferring { get; set; }

    /// <summary>Number of writes not yet taken for the disk: those waiting for <see cref="Flush"/>, and those handed to the writer thread.</summary>
    public int PendingWrites
    {
        get
        {
            lock (handLock) return pendingOrder.Count + handedOrder.Count;
        }
    }

    /// <summary>
    /// When set, <see cref="Flush"/> hands the writes to a writer thread and returns, so the frame
    /// never waits for the disk. While the writer is busy, new writes keep waiting (the newest
    /// bytes of each file, in the order of the last writes), and a file waiting for the writer takes
    /// the newest bytes, so no file is ever more than one write behind. Each file
    /// still goes to a temporary file flushed to disk and renamed, batches in order, so a crash
    /// leaves whole records written in order; a kill loses only what the disk had not taken yet.
    /// Reads, lists and deletes of the folder wait for the batch in flight.
    /// </summary>
    public bool WriteBehind { get; init; }

    private sealed class BatchItem
    {
        public string Name = "";
        public string Path = "";
        public byte[] Bytes = [];
        public int Length;
        // Where the thread that queued the write logs, so a world's capture also gets the writer's lines.
        public ILogSink? Sink;
    }

    // Writes handed to the writer thread and not yet taken by it: at most one per file, always the
    // newest bytes, in the order of their last hand-over. The writer takes the oldest as soon as
    // it is free, so a file is never more than one write behind the game. Items are reused.
    private readonly Lock handLock = new();
    private readonly Dictionary<string, BatchItem> handed = new(StringComparer.Ordinal);
    private readonly List<string> handedOrder = [];
    private readonly Stack<BatchItem> spareItems = new();
    private Thread? writer;
    private readonly SemaphoreSlim batchReady = new(0);
    private readonly ManualResetEventSlim batchDone = new(true);
    private volatile bool stopping;
    private bool disposed;

    // Once disposed, writes go straight to the disk on the caller's thread: no writer is left to take them.
    private bool Behind => WriteBehind && !disposed;

    /// <summary>Puts every write on disk, then ends the writer thread and waits for it. Writes after this go to the disk at once.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Drain();
        disposed = true;
        if (writer is not { } thread) return;
        stopping = true;
        batchReady.Release();
        thread.Join();
        writer = null;
    }

    /// <summary>Waits until the writes handed to the writer thread are on disk (at once without <see cref="WriteBehind"/>).</summary>
    public void WaitForWrites()
    {
        if (writer is not null) batchDone.Wait();
    }

    /// <summary>Writes everything deferred and waits until it is on disk: for shutting down, and before a write that cannot wait.</summary>
    public void Drain()
    {
        while (true)
        {
            WaitForWrites();
            if (pendingOrder.Count == 0) return;
            if (Behind) HandToWriter();
            else Flush();
        }
    }

    private void HandToWriter()
    {
        bool any = false;
        lock (handLock)
        {
            for (int i = 0; i < pendingOrder.Count; i++)
            {
                var name = pendingOrder[i];
                var write = pending[name];
                write.Waiting = false;
                if (!TryPath(name, out var path)) continue;
                // A newer state of a file still waiting replaces it: the older one is never written.
                if (handed.TryGetValue(name, out var item)) handedOrder.Remove(name);
                else handed[name] = item = spareItems.Count > 0 ? spareItems.Pop() : new BatchItem();
                handedOrder.Add(name);
                item.Name = name;
                item.Path = path;
                if (item.Bytes.Length < write.Length) item.Bytes = new byte[Math.Max(write.Length, item.Bytes.Length * 2)];
                write.Bytes.AsSpan(0, write.Length).CopyTo(item.Bytes);
                item.Length = write.Length;
                item.Sink = Log.ThreadSink;
                any = true;
            }
            pendingOrder.Clear();
            if (!any) return;
            batchDone.Reset();
        }
        if (writer is null)
        {
            writer = new Thread(WriterLoop) { IsBackground = true, Name = "save writer" };
            writer.Start();
        }
        if (batchReady.CurrentCount == 0) batchReady.Release();
    }

    private void WriterLoop()
    {
        while (true)
        {
            BatchItem? item = null;
            lock (handLock)
            {
                if (handedOrder.Count == 0) batchDone.Set();
                else
                {
                    var name = handedOrder[0];
                    handedOrder.RemoveAt(0);
                    item = handed[name];
                    handed.Remove(name);
                }
            }
            if (item is null)
            {
                if (stopping) return;
                batchReady.Wait();
                continue;
            }
            using (Log.Route(item.Sink))
            {
                try
                {
                    WriteNow(item.Name, item.Path, item.Bytes.AsSpan(0, item.Length));
                }
                catch (Exception ex)
                {
                    // WriteNow handles the IO errors; anything else must not end the writer silently.
                    Log.Error($"Save writer: {ex.GetType().Name}: {ex.Message}");
                }
            }
            item.Sink = null;
            lock (handLock) spareItems.Push(item);
        }
    }

    private bool IsHanded(string name, out byte[] bytes)
    {
        lock (handLock)
        {
            if (handed.TryGetValue(name, out var item))
            {
                bytes = item.Bytes.AsSpan(0, item.Length).ToArray();
                return true;
            }
        }
        bytes = [];
        return false;
    }

    /// <summary>Writes every deferred write now, oldest last write first; false if any failed (logged).</summary>
    public bool Flush()
    {
        if (Behind)
        {
            // Even while the disk is busy: each file waiting there takes these newer bytes.
            HandToWriter();
            return true;
        }
        bool ok = true;
        // Indexed: a failing write logs, and nothing it calls writes again, but stay safe if it does.
        for (int i = 0; i < pendingOrder.Count; i++)
        {
            var name = pendingOrder[i];
            var write = pending[name];
            write.Waiting = false;
            ok &= TryPath(name, out var path) && WriteNow(name, path, write.Bytes.AsSpan(0, write.Length));
        }
        pendingOrder.Clear();
        return ok;
    }

    public DataFolder(string? root = null)
    {
        Root = Path.GetFullPath(string.IsNullOrWhiteSpace(root) ? DefaultPath() : root);
    }

    /// <summary>Causes of failed writes nobody has been told of yet, oldest first; each is handed out once.</summary>
    public bool TryTakeFailureNotice(out SaveFailure cause)
    {
        lock (failingLock) return toTell.TryDequeue(out cause);
    }

    /// <summary>The cause a failed write is shown as: a full disk, or a folder we may not write in.</summary>
    public static SaveFailure Classify(Exception ex)
    {
        if (ex is IOException io && IsDiskFull(io.HResult)) return SaveFailure.DiskFull;
        return SaveFailure.NotWritable;
    }

    private static bool IsDiskFull(int hresult)
    {
        if (OperatingSystem.IsWindows())
        {
            // ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL
            return hresult is unchecked((int)0x80070070) or unchecked((int)0x80070027);
        }
        // Elsewhere the error number itself: ENOSPC, and EDQUOT (a quota is as full as a disk).
        return hresult == 28 || hresult == (OperatingSystem.IsLinux() ? 122 : 69);
    }

    public string Root { get; }

    /// <summary>The OS per-user data folder + "SoleStreet" (for example ~/.local/share/SoleStreet).</summary>
    public static string DefaultPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = AppContext.BaseDirectory; // no home directory at all
        return Path.Combine(baseDir, "SoleStreet");
    }

    /// <summary>Why <paramref name="name"/> is not a plain file name inside the folder, or null if it is.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Length > MaxNameLength) return "the name is too long";
        if (name is "." or "..") return "the name points at a folder";
        if (name.IndexOfAny(forbidden) >= 0 || name.Any(char.IsControl)) return "the name contains a path separator or a reserved character";
        if (Path.IsPathRooted(name)) return "the name is a rooted path";
        if (name[^1] is '.' or ' ' || name[0] == ' ') return "the name starts or ends with a dot or a space";
        return null;
    }

    public bool Exists(string name)
    {
        if (!TryPath(name, out var path)) return false;
        if (IsWaiting(name, out _) || IsHanded(name, out _)) return true;
        WaitForWrites();
        return FileKinds.Of(path) == FileKind.Regular;
    }

    /// <summary>The file's bytes, or null when it is missing or cannot be read (logged).</summary>
    public byte[]? ReadAllBytes(string name) =>
        TryRead(name, int.MaxValue, out var bytes) == ReadResult.Read ? bytes : null;

    internal enum ReadResult { Read, Missing, TooLarge, Failed, NotRegular }

    internal ReadResult TryRead(string name, int maxLength, out byte[] bytes)
    {
        bytes = [];
        if (!TryPath(name, out var path)) return ReadResult.Failed;
        if (IsWaiting(name, out var waiting))
        {
            if (waiting.Length > maxLength) return ReadResult.TooLarge;
            bytes = waiting.Bytes.AsSpan(0, waiting.Length).ToArray();
            return ReadResult.Read;
        }
        if (IsHanded(name, out var handedBytes))
        {
            if (handedBytes.Length > maxLength) return ReadResult.TooLarge;
            bytes = handedBytes;
            return ReadResult.Read;
        }
        WaitForWrites();
        // Looked at before opening: a FIFO would block the open, a device could be endless, and a
        // link could lead anywhere outside the folder.
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return ReadResult.Missing;
        if (kind != FileKind.Regular)
        {
            throttle.Write(LogLevel.Error, kind == FileKind.Directory
                ? $"Could not read save file '{name}': a folder of that name is in the way"
                : $"Refusing to read save file '{name}': it is {FileKinds.Describe(kind)}, not a regular file");
            return ReadResult.NotRegular;
        }
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(handle);
            if (length > maxLength) return ReadResult.TooLarge;
            var buffer = new byte[length];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = RandomAccess.Read(handle, buffer.AsSpan(read), read);
                if (n == 0) break;
                read += n;
            }
            bytes = read == buffer.Length ? buffer : buffer[..read];
            Remember(path, bytes, File.GetLastWriteTimeUtc(handle));
            return ReadResult.Read;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var why = Directory.Exists(path) ? "a folder of that name is in the way" : ex.Message;
            throttle.Write(LogLevel.Error, $"Could not read save file '{name}': {why}");
            return ReadResult.Failed;
        }
    }

    /// <summary>
    /// Replaces the file's content as one step: the bytes go to a temporary file in the same folder
    /// that is then renamed over the old file, so a crash leaves the old or the new content, never
    /// a mix. Returns false (logged) when the write fails; the old file is then untouched.
    /// </summary>
    public bool WriteAtomic(string name, ReadOnlySpan<byte> bytes)
    {
        if (!TryPath(name, out var path)) return false;
        if (IsBookkeeping(name))
        {
            Log.Error($"Refusing to write '{name}': that name is kept for the folder's own files.");
            return false;
        }
        if (Deferring?.Invoke() == true)
        {
            Defer(name, bytes);
            return true;
        }
        // Writes waiting go first, so the disk sees the writes in the order they were made.
        Drain();
        return WriteNow(name, path, bytes);
    }

    private void Defer(string name, ReadOnlySpan<byte> bytes)
    {
        if (!pending.TryGetValue(name, out var write)) pending[name] = write = new PendingWrite();
        else if (write.Waiting) pendingOrder.Remove(name);
        write.Waiting = true;
        if (write.Bytes.Length < bytes.Length) write.Bytes = new byte[Math.Max(bytes.Length, write.Bytes.Length * 2)];
        bytes.CopyTo(write.Bytes);
        write.Length = bytes.Length;
        pendingOrder.Add(name);
    }

    private bool WriteNow(string name, string path, ReadOnlySpan<byte> bytes)
    {
        if (IsOnDisk(path, bytes))
        {
            Written(name);
            return true;
        }
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Directory)
        {
            WriteFailed(name, SaveFailure.NotWritable, $"Could not write save file '{name}': a folder of that name is in the way");
            return false;
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            // Left as it is: only regular files of ours are ever replaced.
            WriteFailed(name, SaveFailure.NotWritable, $"Could not write save file '{name}': it is {FileKinds.Describe(kind)}, not a regular file");
            return false;
        }
        var temp = "";
        try
        {
            // A bare handle: the game writes many times a minute, and a stream allocates per write.
            using (var handle = RecordFiles.OpenTemp(path, out temp))
            {
                RandomAccess.Write(handle, bytes, 0);
                // The rename must not reach the disk before the bytes do, or a power cut could
                // leave the new name on an empty file.
                RandomAccess.FlushToDisk(handle);
                StepDone?.Invoke(WriteStep.Flushed, temp);
            }
            if (kind == FileKind.Regular)
            {
                KeepLastGood(name, path);
                StepDone?.Invoke(WriteStep.BackedUp, path);
            }
            File.Move(temp, path, overwrite: true);
            StepDone?.Invoke(WriteStep.Renamed, path);
            Interlocked.Increment(ref filesWritten);
            Remember(path, bytes, File.GetLastWriteTimeUtc(path));
            Written(name);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Forget(path);
            if (temp.Length > 0) TryDeleteFile(temp);
            WriteFailed(name, Classify(ex), $"Could not write save file '{name}': {ex.Message}");
            return false;
        }
    }

    /// <summary>The temporary name this process writes <paramref name="path"/> through (another attempt gets another name).</summary>
    internal static string TempPathOf(string path, int attempt = 0) => RecordFiles.TempPathOf(path, attempt);

    // The file about to be replaced becomes the record's last good copy (a damaged one was moved
    // aside when it was read). Copied, not renamed away: the record itself never goes missing,
    // even for an instant, so a kill at any moment leaves it whole under its own name. The copy
    // is written to a new temporary file and renamed into place, never through a planted link.
    private void KeepLastGood(string name, string path)
    {
        var backup = path + BackupSuffix;
        var temp = "";
        byte[]? old = null;
        try
        {
            if (FileKinds.Of(backup) is not (FileKind.Missing or FileKind.Regular or FileKind.Link))
            {
                throttle.Write(LogLevel.Warning, $"Save file '{name}{BackupSuffix}' is {FileKinds.Describe(FileKinds.Of(backup))}; no last good copy is kept");
                return;
            }
            int length;
            using (var source = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                long size = RandomAccess.GetLength(source);
                if (size > MaxBackupBytes) return;
                old = System.Buffers.ArrayPool<byte>.Shared.Rent((int)Math.Max(size, 1));
                length = 0;
                while (length < size)
                {
                    int n = RandomAccess.Read(source, old.AsSpan(length, (int)size - length), length);
                    if (n <= 0) break;
                    length += n;
                }
            }
            using (var handle = RecordFiles.OpenTemp(backup, out temp)) RandomAccess.Write(handle, old.AsSpan(0, length), 0);
            File.Move(temp, backup, overwrite: true);
            temp = "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throttle.Write(LogLevel.Warning, $"Could not keep the last good copy of '{name}': {ex.Message}");
        }
        finally
        {
            if (old is not null) System.Buffers.ArrayPool<byte>.Shared.Return(old);
            if (temp.Length > 0) TryDeleteFile(temp);
        }
    }

    // Records are a few kilobytes; a file far larger is not one of ours to copy.
    private const long MaxBackupBytes = 64L << 20;

    /// <summary>Deletes the file; true if it is gone afterwards.</summary>
    public bool Delete(string name)
    {
        if (!TryPath(name, out var path)) return false;
        StopWaiting(name);
        WaitForWrites();
        Forget(path);
        try
        {
            // Its last good copy goes too, or a read would bring the record back.
            if (FileKinds.Of(path + BackupSuffix) != FileKind.Missing && FileKinds.Of(path + BackupSuffix) != FileKind.Directory) File.Delete(path + BackupSuffix);
            if (FileKinds.Of(path) == FileKind.Directory)
            {
                throttle.Write(LogLevel.Error, $"Could not delete save file '{name}': a folder of that name is in the way");
                return false;
            }
            File.Delete(path);
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            return true; // no folder, no file
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throttle.Write(LogLevel.Error, $"Could not delete save file '{name}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Names of the files in the folder (not recursing), in ordinal order.</summary>
    public IReadOnlyList<string> List()
    {
        WaitForWrites();
        try
        {
            // The folder's own bookkeeping (copies, writes in progress, the lock) is not a record.
            var names = Directory.Exists(Root)
                ? Directory.EnumerateFiles(Root).Select(p => Path.GetFileName(p)).Where(n => !IsBookkeeping(n)).ToList()
                : [];
            foreach (var name in pendingOrder)
                if (!names.Contains(name, StringComparer.Ordinal)) names.Add(name);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throttle.Write(LogLevel.Error, $"Could not list the data folder '{Root}': {ex.Message}");
            return [];
        }
    }

    private static bool IsBookkeeping(string name) =>
        name == LockName || name.EndsWith(TempSuffix, StringComparison.OrdinalIgnoreCase) || name.EndsWith(BackupSuffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Renames a file to <paramref name="newName"/>, replacing any file of that name.</summary>
    internal bool TryMove(string name, string newName, out string? problem)
    {
        problem = null;
        if (!TryPath(name, out var from) || !TryPath(newName, out var to))
        {
            problem = "bad name";
            return false;
        }
        // Moves are rare (a corrupt file set aside): let waiting writes land first.
        Drain();
        Forget(from);
        Forget(to);
        try
        {
            File.Move(from, to, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private void WriteFailed(string name, SaveFailure cause, string message)
    {
        bool again;
        lock (failingLock)
        {
            again = failing.TryGetValue(name, out var before) && before == cause;
            failing[name] = cause;
            if (told.Add(cause) && !toTell.Contains(cause)) toTell.Enqueue(cause);
        }
        // The same file failing the same way is logged once; the next change retries it quietly.
        if (!again) throttle.Write(LogLevel.Error, message + "; will retry on the next change");
    }

    private void Written(string name)
    {
        lock (failingLock)
        {
            if (failing.Count == 0 || !failing.Remove(name, out var cause)) return;
            if (failing.ContainsValue(cause)) return;
            told.Remove(cause);
        }
        Log.Info($"Save file '{name}' was written again; saving works.");
    }

    internal enum WriteStep { Flushed, BackedUp, Renamed }

    /// <summary>Told of each step of a write as it completes (tests check their order).</summary>
    internal Action<WriteStep, string>? StepDone { get; set; }

    /// <summary>The writer thread is alive (for tests of <see cref="Dispose"/>).</summary>
    internal bool WriterRunning => writer is { IsAlive: true };

    /// <summary>Files actually written (not skipped as unchanged) through this folder object.</summary>
    internal int FilesWritten => filesWritten;
    private int filesWritten;

    private static bool IsOnDisk(string path, ReadOnlySpan<byte> bytes)
    {
        DateTime writtenUtc;
        lock (knownLock)
        {
            if (!known.TryGetValue(path, out var entry) || !bytes.SequenceEqual(entry.Bytes)) return false;
            writtenUtc = entry.WrittenUtc;
        }
        // A file changed or removed behind our back has another write time (or none).
        return File.GetLastWriteTimeUtc(path) == writtenUtc;
    }

    private static void Remember(string path, ReadOnlySpan<byte> bytes, DateTime writtenUtc)
    {
        lock (knownLock)
        {
            var copy = known.TryGetValue(path, out var entry) && entry.Bytes.Length == bytes.Length
                ? entry.Bytes
                : new byte[bytes.Length];
            bytes.CopyTo(copy);
            known[path] = (copy, writtenUtc);
        }
    }

    private static void Forget(string path)
    {
        lock (knownLock) known.Remove(path);
    }

    // Names already checked, with their full paths: the same few records are written all the time.
    private readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);

    private bool TryPath(string name, out string path)
    {
        if (name is not null)
        {
            lock (paths)
            {
                if (paths.TryGetValue(name, out path!)) return true;
            }
        }
        if (NameProblem(name) is { } problem)
        {
            Log.Error($"Refusing save file name '{name}': {problem}.");
            path = "";
            return false;
        }
        path = Path.Combine(Root, name!);
        lock (paths)
        {
            if (paths.Count >= 4096) paths.Clear();
            paths[name!] = path;
        }
        return true;
    }

    private static void TryDeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is overwritten by the next write of that name.
        }
    }
}
