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

    /// <summary>How long a file whose last append failed rests before the next append tries again.</summary>
    public TimeSpan RetryAfter { get; set; } = TimeSpan.FromSeconds(5);

    private long retryAtMs;

    /// <summary>The last append failed (a full disk, a read-only folder, a refused file).</summary>
    public bool Failing { get; private set; }

    /// <summary>The last append failed a moment ago: callers skip the file until it is time to try again.</summary>
    public bool Resting => Failing && Environment.TickCount64 < retryAtMs;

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
        try
        {
            // Appending follows links: a link planted here could make the game write anywhere.
            var kind = Storage.FileKinds.Of(Path);
            if (kind is not (Storage.FileKind.Missing or Storage.FileKind.Regular))
                throw new IOException($"it is {Storage.FileKinds.Describe(kind)}, not a regular file");
            if (size < 0) size = kind == Storage.FileKind.Regular ? new FileInfo(Path).Length : 0;
            if (size > 0 && size + bytes.Length > MaxBytes)
            {
                File.Move(Path, PreviousPath, overwrite: true);
                size = 0;
            }
            // A bare handle written at the file's end: a buffered stream would allocate its buffer per line.
            using var handle = File.OpenHandle(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            RandomAccess.Write(handle, bytes, RandomAccess.GetLength(handle));
        }
        catch
        {
            size = -1; // what reached the file is unknown; measure again next time
            Failing = true;
            retryAtMs = Environment.TickCount64 + (long)RetryAfter.TotalMilliseconds;
            throw;
        }
        size += bytes.Length;
        Failing = false;
    }
}
