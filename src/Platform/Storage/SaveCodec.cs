using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;

namespace SoleStreet.Platform.Storage;

/// <summary>
/// Save records to and from MS-NRBF streams. Encoding is our own; decoding goes through
/// System.Formats.Nrbf and maps the records onto the caller's type by class and member names,
/// so a stream can never make us create a type of its choosing.
/// </summary>
internal static class SaveCodec
{
    /// <summary>Save files are tiny; anything larger is not one of ours.</summary>
    public const int MaxFileLength = 1 << 20;

    private static readonly PayloadOptions options = new();

    /// <summary>Encodes into this thread's reusable buffer; valid until the next encode on this thread.</summary>
    public static ReadOnlySpan<byte> Encode<T>(T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        var layout = RecordLayouts.Get<T>();
        var writer = NrbfWriter.ForThisThread();
        layout.Write(writer, record);
        return writer.Written;
    }

    public static byte[] EncodeToArray<T>(T record) where T : class => Encode(record).ToArray();

    public static bool TryDecode<T>(byte[] data, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? problem)
        where T : class, new() => TryDecode(data, out record, out problem, out _);

    /// <summary>
    /// Decodes a record. False only when the root cannot be decoded at all; members that had to
    /// take their defaults (and other repairs) are listed in <paramref name="notes"/>.
    /// </summary>
    public static bool TryDecode<T>(byte[] data, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? problem,
        out IReadOnlyList<string> notes)
        where T : class, new()
    {
        T? first = null;
        if (TryDecodeAsIs<T>(data, out var asIs, out problem, out notes, out var missing))
        {
            record = asIs;
            if (!missing) return true;
            first = asIs;
        }
        // A damaged class, library or member name: read the same values again under our own names,
        // if the file's root is laid out exactly as ours.
        if (data.Length <= MaxFileLength && RecordLayouts.Get<T>().WithOwnNames(data) is { } renamed
            && TryDecodeAsIs<T>(renamed, out var again, out _, out var againNotes, out var stillMissing) && !stillMissing)
        {
            record = again;
            problem = null;
            notes = [.. againNotes, "its class, library or member names are damaged; the members were read by position"];
            return true;
        }
        record = first;
        if (record is not null) return true;
        problem ??= "it cannot be decoded";
        return false;
    }

    private static bool TryDecodeAsIs<T>(byte[] data, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? problem,
        out IReadOnlyList<string> notes, out bool missing)
        where T : class, new()
    {
        notes = [];
        missing = false;
        var layout = RecordLayouts.Get<T>();
        record = null;
        if (data.Length > MaxFileLength)
        {
            problem = $"{data.Length} bytes is larger than a save file can be";
            return false;
        }
        if (!NrbfDecoder.StartsWithPayloadHeader(data))
        {
            problem = "it does not start with a serialization header";
            return false;
        }
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            var root = NrbfDecoder.Decode(stream, options, leaveOpen: true);
            if (stream.Position != stream.Length)
            {
                problem = $"{stream.Length - stream.Position} stray bytes follow the end record";
                return false;
            }
            if (root is not ClassRecord rootClass)
            {
                problem = $"its root is a {root.RecordType} record, not an object";
                return false;
            }
            var target = new T();
            var readNotes = new ReadNotes();
            if (!layout.TryFill(rootClass, target, readNotes, out problem)) return false;
            notes = readNotes.Lines;
            missing = readNotes.AnyMissing;
            record = target;
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever a damaged file makes the decoder throw, the answer is the same: corrupt.
            problem = $"{ex.GetType().Name}: {ex.Message}";
            return false;
        }
    }
}
