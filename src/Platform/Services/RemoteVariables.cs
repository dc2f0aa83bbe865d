using System.Text.Json;

namespace SoleStreet.Platform.Services;

/// <summary>The remote-variable service: string values by key.</summary>
public interface IRemoteVariables
{
    /// <summary>The server's value of <paramref name="key"/>, or <paramref name="fallback"/> when it has none.</summary>
    string GetString(string key, string fallback);
}

/// <summary>
/// Remote variables from a flat JSON object of key → value (numbers and booleans are taken as
/// their text). A missing file means no values; a malformed one is logged and ignored.
/// </summary>
public sealed class JsonFileRemoteVariables : IRemoteVariables
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public JsonFileRemoteVariables(string? path)
    {
        if (string.IsNullOrEmpty(path) || Storage.FileKinds.Of(path) == Storage.FileKind.Missing) return;
        try
        {
            if (ReadConfig(path) is not { } bytes) return;
            // A UTF-8 byte order mark, as some editors save, is no part of the JSON.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote config '{path}' ignored: the top level must be an object of key → value");
                return;
            }
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                // A key or value that is not valid text (a lone surrogate, broken UTF-8) costs only its entry.
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    Log.Warning($"Remote config '{path}': key of entry {index} is not valid text; skipped");
                    continue;
                }
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        try
                        {
                            values[name] = p.Value.GetString() ?? "";
                        }
                        catch (InvalidOperationException)
                        {
                            Log.Warning($"Remote config '{path}': value of '{name}' is not valid text; skipped");
                        }
                        break;
                    case JsonValueKind.Number:
                    case JsonValueKind.True:
                    case JsonValueKind.False:
                        values[name] = p.Value.GetRawText();
                        break;
                    default:
                        Log.Warning($"Remote config '{path}': value of '{name}' is not a string, number or boolean; skipped");
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            Log.Error($"Remote config '{path}' ignored: {ex.Message}");
        }
    }

    /// <summary>A remote config is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    // Looked at before opening: a FIFO would hang the boot, a device (or a link to /dev/zero)
    // would be read without end. Only a regular file up to the limit is read.
    private static byte[]? ReadConfig(string path)
    {
        var kind = Storage.FileKinds.Of(path);
        if (kind == Storage.FileKind.Link)
        {
            // A config put in place as a link is the user's own choice; what it leads to is checked.
            var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
            kind = target is null ? Storage.FileKind.Missing : Storage.FileKinds.Of(target.FullName);
        }
        if (kind != Storage.FileKind.Regular)
        {
            Log.Error($"Remote config '{path}' ignored: it is {Storage.FileKinds.Describe(kind)}, not a regular file");
            return null;
        }
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var length = RandomAccess.GetLength(handle);
        if (length > MaxFileBytes)
        {
            Log.Error($"Remote config '{path}' ignored: it is {length} bytes, more than the {MaxFileBytes} a config may be");
            return null;
        }
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        return read == buffer.Length ? buffer : buffer[..read];
    }

    public JsonFileRemoteVariables(IReadOnlyDictionary<string, string> fixedValues)
    {
        foreach (var (k, v) in fixedValues) values[k] = v;
    }

    public int Count => values.Count;

    public string GetString(string key, string fallback) => values.TryGetValue(key, out var v) ? v : fallback;
}
