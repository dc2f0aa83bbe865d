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
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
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

    public JsonFileRemoteVariables(IReadOnlyDictionary<string, string> fixedValues)
    {
        foreach (var (k, v) in fixedValues) values[k] = v;
    }

    public int Count => values.Count;

    public string GetString(string key, string fallback) => values.TryGetValue(key, out var v) ? v : fallback;
}
