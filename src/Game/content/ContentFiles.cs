using System.Text.Json;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The game's authored data files, shipped inside the assembly and checked when read.</summary>
public static class ContentFiles
{
    public const string RemoteDefaults = "content/remote-config-defaults.json";

    /// <summary>The text of a content file, or null (logged) when it is missing.</summary>
    public static string? Read(string name)
    {
        var text = ReadShipped(name);
        if (text is null) Log.Error($"Content file '{name}' is missing from the build");
        return text;
    }

    /// <summary>A shipped content file's text, or null when the build has no such file.</summary>
    public static string? ReadShipped(string name)
    {
        using var s = typeof(ContentFiles).Assembly.GetManifestResourceStream(name);
        if (s is null) return null;
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }

    /// <summary>Parses content JSON (comments and trailing commas allowed); null, reported, when it isn't JSON.</summary>
    public static JsonDocument? ParseJson(string json, Action<string> problem)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            problem($"not valid JSON ({ex.Message})");
            return null;
        }
    }

    /// <summary>Parses the remote-config defaults table; a bad entry is reported by index and skipped.</summary>
    public static List<RemoteConfigValuesClass> ParseRemoteDefaults(string json, string fileName)
    {
        var list = new List<RemoteConfigValuesClass>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Content file '{fileName}': the top level must be an array of entries");
                return list;
            }
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var entry = ParseEntry(e, out var problem);
                if (entry is null) Log.Error($"Content file '{fileName}', entry {i}: {problem}; skipped");
                else list.Add(entry);
                i++;
            }
        }
        catch (JsonException ex)
        {
            Log.Error($"Content file '{fileName}' is not valid JSON: {ex.Message}");
        }
        return list;
    }

    private static RemoteConfigValuesClass? ParseEntry(JsonElement e, out string problem)
    {
        problem = "";
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return null;
        }
        string? Str(string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        var name = Str("AppVariableName");
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "AppVariableName is missing";
            return null;
        }
        if (!Enum.TryParse<myEnum>(Str("varType"), out var type) || !Enum.IsDefined(type))
        {
            problem = $"'{name}' has an unknown varType '{Str("varType")}'";
            return null;
        }
        return new RemoteConfigValuesClass
        {
            AppVariableName = name,
            varType = type,
            defaultValue = Str("defaultValue") ?? "",
            MaxExperimentVal = Str("MaxExperimentVal") ?? "",
        };
    }

    /// <summary>Installs the shipped defaults table into the remote-config reader.</summary>
    public static void InstallRemoteDefaults()
    {
        var text = Read(RemoteDefaults);
        RemoteConfig.ApplySettings(text is null ? [] : ParseRemoteDefaults(text, RemoteDefaults));
    }
}
