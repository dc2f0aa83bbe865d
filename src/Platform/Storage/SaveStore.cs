using System.Diagnostics.CodeAnalysis;

namespace SoleStreet.Platform.Storage;

/// <summary>What became of a record that could not be read, as the player is told.</summary>
public enum SaveRepair { Restored, StartedAfresh }

/// <summary>
/// Typed save files in the data folder, one record per file. Nothing here throws on a bad file:
/// a corrupt one is logged and moved aside as NAME.corrupt, and its last good copy (NAME.bak) is
/// read instead; with no good copy it is reported as missing, so the caller goes on from its defaults.
/// </summary>
public sealed class SaveStore
{
    public const string CorruptSuffix = ".corrupt";

    public SaveStore(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = folder;
    }

    public DataFolder Folder { get; }

    // The map cards read other zones' records again and again; their repairs are told once a while.
    private readonly LogThrottle noteLog = new(TimeSpan.FromSeconds(10));

    /// <summary>The record in <paramref name="fileName"/>, or null when there is none (or it was corrupt).</summary>
    public T? Load<T>(string fileName) where T : class, new() =>
        TryLoad<T>(fileName, out var record) ? record : null;

    public bool TryLoad<T>(string fileName, [NotNullWhen(true)] out T? record) where T : class, new()
    {
        record = null;
        var backup = fileName + DataFolder.BackupSuffix;
        var result = Folder.TryRead(fileName, SaveCodec.MaxFileLength, out var bytes);
        string? problem = null;
        switch (result)
        {
            case DataFolder.ReadResult.Read:
                if (TryDecode(fileName, bytes, out record, out problem)) return true;
                break;
            case DataFolder.ReadResult.TooLarge:
                problem = $"it is larger than {SaveCodec.MaxFileLength} bytes";
                break;
            case DataFolder.ReadResult.Missing:
                // Only a kill between keeping the copy and renaming the new file leaves a copy
                // without its record (deleting a record deletes its copy).
                if (Folder.Exists(backup) && TryBackup(backup, out record, out _))
                {
                    noteLog.Write(LogLevel.Warning, $"Save file '{fileName}' is missing but its last good copy is there; using the copy.");
                    return true;
                }
                return false;
        }
        // A damaged file is moved aside; one we may not read (logged already) is left where it is.
        var moved = problem is null ? null : SetAside(fileName);
        var restored = TryBackup(backup, out record, out var backupProblem);
        var outcome = restored
            ? $"restored from its last good copy '{backup}'"
            : backupProblem is null ? "no last good copy; that record starts afresh" : $"its last good copy is damaged too ({backupProblem}); that record starts afresh";
        if (problem is not null) Log.Error($"Save file '{fileName}' is corrupt: {problem}; {moved}; {outcome}.");
        else if (restored) Log.Warning($"Save file '{fileName}' cannot be read; {outcome}.");
        // Something that is no file of ours (a folder, a pipe) also stops the record being written,
        // which the player is told of as a save failure; only a damaged record "starts afresh".
        if (restored) Tell(SaveRepair.Restored);
        else if (problem is not null) Tell(SaveRepair.StartedAfresh);
        return restored;
    }

    private bool TryBackup<T>(string backup, [NotNullWhen(true)] out T? record, out string? problem) where T : class, new()
    {
        record = null;
        problem = null;
        var result = Folder.TryRead(backup, SaveCodec.MaxFileLength, out var bytes);
        if (result == DataFolder.ReadResult.TooLarge) problem = "it is too large";
        else if (result != DataFolder.ReadResult.Read) return false;
        else if (TryDecode(backup, bytes, out record, out problem)) return true;
        // Set aside like any damaged record, so the next write can keep a good copy in its place.
        Folder.TryMove(backup, backup + CorruptSuffix, out _);
        return false;
    }

    private bool TryDecode<T>(string fileName, byte[] bytes, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? problem)
        where T : class, new()
    {
        if (!SaveCodec.TryDecode(bytes, out record, out problem, out var notes)) return false;
        foreach (var note in notes) noteLog.Write(LogLevel.Warning, $"Save file '{fileName}': {note}.");
        return true;
    }

    // Each kind of repair is told to the player once a run; the map cards read records again and again.
    private readonly HashSet<SaveRepair> toldRepairs = [];
    private readonly Queue<SaveRepair> repairsToTell = new();
    private readonly Lock repairLock = new();

    private void Tell(SaveRepair repair)
    {
        lock (repairLock)
        {
            if (toldRepairs.Add(repair)) repairsToTell.Enqueue(repair);
        }
    }

    /// <summary>A repair of a damaged record nobody has been told of yet; each kind is handed out once.</summary>
    public bool TryTakeRepairNotice(out SaveRepair repair)
    {
        lock (repairLock) return repairsToTell.TryDequeue(out repair);
    }

    /// <summary>Writes the record whole, replacing the file in one step. False (logged) if the write failed.</summary>
    public bool Save<T>(string fileName, T record) where T : class =>
        Folder.WriteAtomic(fileName, SaveCodec.Encode(record));

    public bool Delete(string fileName) => Folder.Delete(fileName);

    public bool Exists(string fileName) => Folder.Exists(fileName);

    private string SetAside(string fileName)
    {
        var aside = fileName + CorruptSuffix;
        return Folder.TryMove(fileName, aside, out var moveProblem)
            ? $"moved it aside as '{aside}'"
            : $"could not move it aside ({moveProblem})";
    }
}
