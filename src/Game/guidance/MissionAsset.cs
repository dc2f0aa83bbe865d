using System.Text.Json;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>One authored mission of a zone, as the mission file lists it.</summary>
public sealed class MissionObjects
{
    public int prize;
    public Mission.MissionType type;
    /// <summary>
    /// For counted types this is an amount on top of missions already claimed, because
    /// Mission.SetTempCount subtracts their targets: after a claimed Serve_X_Shoes of 10, one of 20
    /// is met at 30 customers in all.
    /// </summary>
    public int targetCount;
    /// <summary>Object ids of the pay-zones an <c>Unlock</c> mission counts.</summary>
    public string[] unlockItems = [];
    /// <summary>
    /// Unique within a file. Saved claims are keyed by mission id, so renumbering a mission parts
    /// it from its claim.
    /// </summary>
    public int missionId;
    public Sprite? missionIcon;
    public string missionText = "";
}

/// <summary>A zone's missions, in the order the player meets them.</summary>
public sealed class MissionAsset
{
    public List<MissionObjects> missionObjects = [];

    /// <summary>Name of a zone's shipped mission file.</summary>
    public static string FileName(int zoneIndex) => $"content/missions-{zoneIndex}.json";

    /// <summary>The zone's shipped missions, or null when the zone ships none.</summary>
    public static MissionAsset? LoadShipped(int zoneIndex)
    {
        var name = FileName(zoneIndex);
        var text = ContentFiles.ReadShipped(name);
        // The problem list can be dropped because Parse has already logged its contents. Null also
        // covers a file that is not a mission list.
        return text is null ? null : Parse(text, name, out _);
    }

    /// <summary>
    /// Reads a mission file through its generated types, then checks it. Every problem is logged
    /// naming the file and the entry; a bad entry is left out, a file that is not a mission list gives null.
    /// </summary>
    public static MissionAsset? Parse(string json, string fileName, out List<string> problems)
    {
        var check = new ContentCheck("Mission", fileName);
        problems = check.Problems;
        using var doc = check.Parse(json);
        if (doc is null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("missionObjects", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            check.Problem("the top level must be an object with a 'missionObjects' array");
            return null;
        }
        var asset = new MissionAsset();
        var ids = new HashSet<int>();
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var entry = Entry(e, $"entry {i}", check);
            if (entry is not null && !ids.Add(entry.missionId))
            {
                check.Problem($"entry {i} repeats the mission id {entry.missionId}; the first one counts");
                entry = null;
            }
            if (entry is not null) asset.missionObjects.Add(entry);
            i++;
        }
        return asset;
    }

    private static MissionObjects? Entry(JsonElement e, string where, ContentCheck check)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            check.Problem($"{where} is not an object; skipped");
            return null;
        }
        // The id names the entry in every later message, so it is looked at before the rest.
        if (!e.TryGetProperty("missionId", out var idValue) || idValue.ValueKind != JsonValueKind.Number || !idValue.TryGetInt32(out int id))
        {
            check.Problem($"{where} has no whole-number 'missionId'; skipped");
            return null;
        }
        where = $"{where} (mission {id})";
        var j = check.Read(e, ContentJson.Default.MissionFileJson, where);
        if (j is null) return null;
        if (j.type is not { } type || !Enum.IsDefined(type) || !WrittenAsName(e, type))
        {
            check.Problem($"{where} has an unknown 'type' {(e.TryGetProperty("type", out var t) ? t.GetRawText() : "(missing)")}; skipped");
            return null;
        }
        int target = j.targetCount ?? -1;
        int prize = j.prize ?? -1;
        if (target < 1)
        {
            check.Problem($"{where}: 'targetCount' must be a whole number of at least 1; skipped");
            return null;
        }
        if (prize < 0)
        {
            check.Problem($"{where}: 'prize' must be a whole number of 0 or more; skipped");
            return null;
        }
        var items = new List<string>();
        foreach (var item in j.unlockItems ?? [])
            if (!string.IsNullOrWhiteSpace(item)) items.Add(item);
            else check.Problem($"{where}: an unlock item is not an object id ({(item is null ? "null" : $"\"{item}\"")}); left out");
        if (type == Mission.MissionType.Unlock && items.Count == 0)
        {
            check.Problem($"{where} is an Unlock mission without unlock items; skipped");
            return null;
        }
        return new MissionObjects
        {
            missionId = id,
            type = type,
            targetCount = target,
            prize = prize,
            unlockItems = [.. items],
            missionIcon = string.IsNullOrEmpty(j.missionIcon) ? null : Sprite.Icon(j.missionIcon),
            missionText = j.missionText ?? "",
        };
    }

    // The type is written by its exact name ("Serve_X_Shoes") or by its stored number (2).
    private static bool WrittenAsName(JsonElement e, Mission.MissionType type) =>
        !e.TryGetProperty("type", out var v) || v.ValueKind != JsonValueKind.String || v.GetString() == Enum.GetName(type);
}
