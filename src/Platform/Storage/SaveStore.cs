using System.Diagnostics.CodeAnalysis;

namespace SoleStreet.Platform.Storage;

/// <summary>
/// Typed save files in the data folder, one record per file. Nothing here throws on a bad file:
/// a corrupt one is logged, moved aside as NAME.corrupt and reported as missing, so the caller
/// goes on from its defaults.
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
        switch (Folder.TryRead(fileName, SaveCodec.MaxFileLength, out var bytes))
        {
            case DataFolder.ReadResult.Missing:
            case DataFolder.ReadResult.Failed:
                return false;
            case DataFolder.ReadResult.TooLarge:
                SetAside(fileName, $"it is larger than {SaveCodec.MaxFileLength} bytes");
                return false;
        }
        if (SaveCodec.TryDecode(bytes, out record, out var problem, out var notes))
        {
            foreach (var note in notes) noteLog.Write(LogLevel.Warning, $"Save file '{fileName}': {note}.");
            return true;
        }
        SetAside(fileName, problem);
        return false;
    }

    /// <summary>Writes the record whole, replacing the file in one step. False (logged) if the write failed.</summary>
    public bool Save<T>(string fileName, T record) where T : class =>
        Folder.WriteAtomic(fileName, SaveCodec.Encode(record));

    public bool Delete(string fileName) => Folder.Delete(fileName);

    public bool Exists(string fileName) => Folder.Exists(fileName);

    private void SetAside(string fileName, string problem)
    {
        var aside = fileName + CorruptSuffix;
        var moved = Folder.TryMove(fileName, aside, out var moveProblem)
            ? $"moved it aside as '{aside}'"
            : $"could not move it aside ({moveProblem})";
        Log.Error($"Save file '{fileName}' is corrupt: {problem}; {moved}; using defaults.");
    }
}
