using System.Text;

namespace SoleStreet.Platform.Services;

/// <summary>
/// An append-only JSON-lines log that rolls over: when a line would take the file past
/// <see cref="MaxBytes"/>, the file becomes NAME.1.jsonl (replacing the one before) and a new one
/// starts, so the logs of a long game stay within twice the limit.
/// </summary>
public sealed class JsonLinesFile
{
    public const long DefaultMaxBytes = 5 * 1024 * 1024;

    private long size = -1;

    public JsonLinesFile(string path)
    {
        Path = path;
        PreviousPath = PreviousOf(path);
    }

    public string Path { get; }

    /// <summary>Where the file goes when it is full: "analytics.jsonl" keeps "analytics.1.jsonl".</summary>
    public string PreviousPath { get; }

    public long MaxBytes { get; set; } = DefaultMaxBytes;

    public static string PreviousOf(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(path) ?? "";
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        var ext = System.IO.Path.GetExtension(path);
        return System.IO.Path.Combine(dir, name + ".1" + ext);
    }

    /// <summary>Appends one line (a newline is added). IO errors reach the caller.</summary>
    public void Append(string line) => AppendLine(Encoding.UTF8.GetBytes(line + "\n"));

    /// <summary>Appends bytes that already end in a newline. IO errors reach the caller.</summary>
    public void AppendLine(ReadOnlySpan<byte> bytes)
    {
        if (size < 0) size = File.Exists(Path) ? new FileInfo(Path).Length : 0;
        if (size > 0 && size + bytes.Length > MaxBytes)
        {
            File.Move(Path, PreviousPath, overwrite: true);
            size = 0;
        }
        try
        {
            // A bare handle written at the file's end: a buffered stream would allocate its buffer per line.
            using var handle = File.OpenHandle(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            RandomAccess.Write(handle, bytes, RandomAccess.GetLength(handle));
        }
        catch
        {
            size = -1; // what reached the file is unknown; measure again next time
            throw;
        }
        size += bytes.Length;
    }
}
