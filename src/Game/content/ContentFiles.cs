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

    /// <summary>Parses the remote-config defaults table through its generated type; a bad entry is reported by index and skipped.</summary>
    public static List<RemoteConfigValuesClass> ParseRemoteDefaults(string json, string fileName) => ParseRemoteDefaults(json, fileName, out _);

    /// <inheritdoc cref="ParseRemoteDefaults(string, string)"/>
    public static List<RemoteConfigValuesClass> ParseRemoteDefaults(string json, string fileName, out List<string> problems)
    {
        var check = new ContentCheck("Content", fileName);
        problems = check.Problems;
        var list = new List<RemoteConfigValuesClass>();
        using var doc = check.Parse(json);
        if (doc is null) return list;
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            check.Problem("the top level must be an array of entries");
            return list;
        }
        int i = 0;
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (Entry(e, $"entry {i++}", check) is { } entry) list.Add(entry);
        }
        return list;
    }

    private static RemoteConfigValuesClass? Entry(JsonElement e, string where, ContentCheck check)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            check.Problem($"{where} is not an object; skipped");
            return null;
        }
        var j = check.Read(e, ContentJson.Default.RemoteDefaultJson, where);
        if (j is null) return null;
        var name = j.AppVariableName;
        if (string.IsNullOrWhiteSpace(name))
        {
            check.Problem($"{where}: AppVariableName is missing; skipped");
            return null;
        }
        if (!Enum.TryParse<myEnum>(j.varType, out var type) || !Enum.IsDefined(type))
        {
            check.Problem($"{where}: '{name}' has an unknown varType '{j.varType}'; skipped");
            return null;
        }
        return new RemoteConfigValuesClass
        {
            AppVariableName = name,
            varType = type,
            defaultValue = j.defaultValue ?? "",
            MaxExperimentVal = j.MaxExperimentVal ?? "",
        };
    }

    /// <summary>Installs the shipped defaults table into the remote-config reader.</summary>
    public static void InstallRemoteDefaults()
    {
        var text = Read(RemoteDefaults);
        RemoteConfig.ApplySettings(text is null ? [] : ParseRemoteDefaults(text, RemoteDefaults));
    }
}
