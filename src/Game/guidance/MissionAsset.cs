/*
 * Turns a zone's mission JSON into checked MissionObjects. LoadShipped reads the text and hands it
 * to Parse, which checks the top level and passes each array element to Entry; Entry returns a
 * filled object, or null after reporting why. TryType and Int read single values and signal bad
 * ones by false or -1, leaving the report to Entry. Accepted entries keep their file order.
 */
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
    /// Reads a mission file. Every problem is logged naming the file and the entry; a bad entry is
    /// left out, a file that is not a mission list gives null.
    /// </summary>
    public static MissionAsset? Parse(string json, string fileName, out List<string> problems)
    {
        // A local function cannot capture an out parameter, so Problem writes to this local, which
        // is the same list the caller receives.
        var found = new List<string>();
        problems = found;
        void Problem(string text)
        {
            found.Add(text);
            Log.Error($"Mission file '{fileName}': {text}");
        }
        var doc = ContentFiles.ParseJson(json, Problem);
        if (doc is null) return null;
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("missionObjects", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Problem("the top level must be an object with a 'missionObjects' array");
                return null;
            }
            var asset = new MissionAsset();
            var ids = new HashSet<int>();
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var entry = Entry(e, $"entry {i}", Problem);
                // An id is taken only by an entry that passed its checks, so a rejected entry with
                // id 4 does not block a later valid one with id 4.
                if (entry is not null && !ids.Add(entry.missionId))
                {
                    Problem($"entry {i} repeats the mission id {entry.missionId}; the first one counts");
                    entry = null;
                }
                if (entry is not null) asset.missionObjects.Add(entry);
                // Counts skipped entries too, so the number in a message is the zero-based
                // position in the file.
                i++;
            }
            return asset;
        }
    }

    private static MissionObjects? Entry(JsonElement e, string where, Action<string> problem)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem($"{where} is not an object; skipped");
            return null;
        }
        if (!e.TryGetProperty("missionId", out var idValue) || !idValue.TryGetInt32(out int id))
        {
            problem($"{where} has no whole-number 'missionId'; skipped");
            return null;
        }
        where = $"{where} (mission {id})";
        if (!TryType(e, out var type))
        {
            problem($"{where} has an unknown 'type' {(e.TryGetProperty("type", out var t) ? t.GetRawText() : "(missing)")}; skipped");
            return null;
        }
        // A missing or fractional value comes back as -1 and fails the range checks below, so a
        // prize must be written out even when it is 0.
        int target = Int(e, "targetCount");
        int prize = Int(e, "prize");
        if (target < 1)
        {
            problem($"{where}: 'targetCount' must be a whole number of at least 1; skipped");
            return null;
        }
        if (prize < 0)
        {
            problem($"{where}: 'prize' must be a whole number of 0 or more; skipped");
            return null;
        }
        var items = new List<string>();
        if (e.TryGetProperty("unlockItems", out var arr) && arr.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in arr.EnumerateArray())
                if (item.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(item.GetString())) items.Add(item.GetString()!);
                else problem($"{where}: an unlock item is not an object id ({item.GetRawText()}); left out");
        }
        // Checked after bad ids are dropped, so [5] counts as empty. Unlock progress is measured
        // by these items alone; other types may list none.
        if (type == Mission.MissionType.Unlock && items.Count == 0)
        {
            problem($"{where} is an Unlock mission without unlock items; skipped");
            return null;
        }
        // Icon and text are optional: a value that is not a string reads as missing, without a
        // report.
        var icon = e.TryGetProperty("missionIcon", out var ic) && ic.ValueKind == JsonValueKind.String ? ic.GetString() : null;
        var text = e.TryGetProperty("missionText", out var tx) && tx.ValueKind == JsonValueKind.String ? tx.GetString() : null;
        return new MissionObjects
        {
            missionId = id,
            type = type,
            targetCount = target,
            prize = prize,
            unlockItems = [.. items],
            missionIcon = string.IsNullOrEmpty(icon) ? null : Sprite.Icon(icon),
            missionText = text ?? "",
        };
    }

    // The type is written by name ("Serve_X_Shoes") or by its stored number (2).
    private static bool TryType(JsonElement e, out Mission.MissionType type)
    {
        type = default;
        if (!e.TryGetProperty("type", out var v)) return false;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n))
        {
            type = (Mission.MissionType)n;
            // The cast takes any integer, so this is the real check: 2 gives Serve_X_Shoes, 7 is
            // refused.
            return Enum.IsDefined(type);
        }
        // Enum.TryParse also reads digits inside a string, so the int.TryParse test turns away a
        // quoted "2". Names must match in case.
        return v.ValueKind == JsonValueKind.String
            && Enum.TryParse(v.GetString(), ignoreCase: false, out type)
            && Enum.IsDefined(type)
            && !int.TryParse(v.GetString(), out _);
    }

    private static int Int(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : -1;
}
