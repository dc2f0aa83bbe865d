using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using SoleStreet.Platform;

namespace SoleStreet.Game;

// The shapes of the content files as written. Every value is nullable so the checks below can
// tell a missing field from a zero; defaults are filled in by the readers, not here.

internal sealed class ZoneFileJson
{
    public int? hoverboardPrice { get; init; }
    public int? pushcartPrice { get; init; }
}

internal sealed class DeskPricesJson
{
    public int[]? staff { get; init; }
    public int? staffUpgrade { get; init; }
    public int? staffStackSize { get; init; }
    public int? vacuumUpgrade { get; init; }
    public int? vacuumBattery { get; init; }
    public float? vacuumCharging { get; init; }
}

internal sealed class ZoneEntryJson
{
    public string? id { get; init; }
    public string? title { get; init; }
    public int? blockedIndex { get; init; }
    public string? blockedId { get; init; }
    public float? unlockDuration { get; init; }
    public bool? autoUnlock { get; init; }
    public bool? activateLockWhenPriceEarned { get; init; }
    public bool? showEditor { get; init; }
    public int? unlockPrice { get; init; }
    public bool? unlockWithUI { get; init; }
    public bool? focusWhenUnlockPriceEarned { get; init; }
    public int? unlockWithSeatCount { get; init; }
    public int? canUnlockWithBuildingCount { get; init; }
    public int? unlockKeyCount { get; init; }
}

internal sealed class MissionFileJson
{
    public int? missionId { get; init; }
    [JsonConverter(typeof(JsonStringEnumConverter<Mission.MissionType>))]
    public Mission.MissionType? type { get; init; }
    public int? targetCount { get; init; }
    public int? prize { get; init; }
    public string?[]? unlockItems { get; init; }
    public string? missionIcon { get; init; }
    public string? missionText { get; init; }
}

internal sealed class AccessoryJson
{
    public string? name { get; init; }
    public float? price { get; init; }
    public string? icon { get; init; }
    public bool? isStacked { get; init; }
    public bool? isBall { get; init; }
    public string? wear { get; init; }
    public float[]? stackOffset { get; init; }
    public float[]? stackScale { get; init; }
    public string? produce { get; init; }
    public AccessoryModelJson? model { get; init; }
}

internal sealed class AccessoryModelJson
{
    public string? mesh { get; init; }
    public float[]? size { get; init; }
    public string? color { get; init; }
}

internal sealed class DecorationPresetJson
{
    public string? type { get; init; }
    public string? icon { get; init; }
}

internal sealed class DecorationItemJson
{
    public string? title { get; init; }
    public string? icon { get; init; }
    public int? price { get; init; }
    [JsonPropertyName("default")]
    public bool? isDefault { get; init; }
    public string? color { get; init; }
    public string? glow { get; init; }
}

internal sealed class DecorationVariantJson
{
    public string? title { get; init; }
    public string? icon { get; init; }
    public int? price { get; init; }
    public string? currency { get; init; }
    public bool? reward { get; init; }
    public bool? increaseCoin { get; init; }
    public string? color { get; init; }
}

internal sealed class RemoteDefaultJson
{
    public string? AppVariableName { get; init; }
    public string? varType { get; init; }
    public string? defaultValue { get; init; }
    public string? MaxExperimentVal { get; init; }
}

/// <summary>Generated readers for the content files (comments and trailing commas allowed, unknown keys ignored).</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ZoneFileJson))]
[JsonSerializable(typeof(ZoneEntryJson))]
[JsonSerializable(typeof(DeskPricesJson))]
[JsonSerializable(typeof(MissionFileJson))]
[JsonSerializable(typeof(AccessoryJson))]
[JsonSerializable(typeof(DecorationPresetJson))]
[JsonSerializable(typeof(DecorationItemJson))]
[JsonSerializable(typeof(DecorationVariantJson))]
[JsonSerializable(typeof(RemoteDefaultJson))]
internal sealed partial class ContentJson : JsonSerializerContext;

/// <summary>
/// One pass over one content file: every problem is kept and logged as "&lt;kind&gt; file '&lt;file&gt;':
/// &lt;entry&gt;: &lt;problem&gt;", so a bad file names itself, the entry and what is wrong.
/// </summary>
internal sealed class ContentCheck(string kind, string fileName)
{
    public List<string> Problems { get; } = [];

    public string FileName => fileName;

    public void Problem(string text)
    {
        Problems.Add(text);
        Log.Error($"{kind} file '{fileName}': {text}");
    }

    /// <summary>The file's JSON, or null (reported) when it is not JSON.</summary>
    public JsonDocument? Parse(string json) => ContentFiles.ParseJson(json, Problem);

    /// <summary>
    /// One entry read through its generated type, or null when a field has the wrong type; the
    /// problem names <paramref name="where"/>, the field and the type it must have.
    /// </summary>
    public T? Read<T>(JsonElement e, JsonTypeInfo<T> info, string where) where T : class
    {
        try
        {
            return e.Deserialize(info);
        }
        catch (JsonException ex)
        {
            Problem(Describe(ex, info, e, where) + "; skipped");
            return null;
        }
    }

    /// <summary>"'field' must be a whole number" from the path of a failed read and the field's declared type.</summary>
    private static string Describe(JsonException ex, JsonTypeInfo info, JsonElement e, string where)
    {
        // "$.model.size[1]": follow the names down through the nested shapes to the field that failed.
        var names = (ex.Path ?? "$").TrimStart('$').Split('.', StringSplitOptions.RemoveEmptyEntries).Select(n => n.Split('[')[0]).ToList();
        JsonPropertyInfo? property = null;
        var at = info;
        var value = e;
        int depth = 0;
        for (; depth < names.Count; depth++)
        {
            var next = at.Properties.FirstOrDefault(p => p.Name == names[depth]);
            if (next is null) break;
            property = next;
            if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty(names[depth], out var inner)) value = inner;
            var type = Nullable.GetUnderlyingType(next.PropertyType) ?? next.PropertyType;
            if (depth + 1 >= names.Count || value.ValueKind != JsonValueKind.Object) { depth++; break; }
            at = info.Options.GetTypeInfo(type);
        }
        if (property is null) return $"{where} is not readable ({ex.Message})";
        var field = string.Join('.', names.Take(depth));
        var declared = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
        if (declared.IsEnum) return $"{where} has an unknown '{field}' {value.GetRawText()}";
        return $"{where}: '{field}' must be {Expected(declared)}";
    }

    private static string Expected(Type t)
    {
        if (t == typeof(int)) return "a whole number";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "text";
        if (t == typeof(int[])) return "a list of whole numbers";
        if (t == typeof(string[])) return "a list of texts";
        if (t == typeof(float[])) return "a list of numbers";
        return "an object";
    }
}
