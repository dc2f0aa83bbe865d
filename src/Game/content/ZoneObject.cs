/*
 * Turns a zone's JSON file into the prices and rules that are then looked up by pay-zone id.
 * LoadShipped fetches the text and hands it to Parse, which reads the top-level prices, then the
 * desk prices through Desks, then each array element through Entry. A single ContentCheck is
 * passed through these steps and gathers the problems, so one bad part is reported while the rest
 * still loads. Only text that yields no document, or a top level that is not an object, makes
 * Parse return null.
 */
using System.Text.Json;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>One zone's prices and rules, one entry per pay-zone, matched by its objectId.</summary>
public sealed class ZoneObject
{
    public sealed class UnlockableObject
    {
        public string title = "";
        public string id = "";
        public int blockedIndex;
        /// <summary>
        /// Id of another entry in the same zone. Empty means no such link, and Parse then skips its
        /// cross-check.
        /// </summary>
        public string blockedId = "";
        public float unlockDuration = 1f;
        public bool autoUnlock;
        public bool activateLockWhenPriceEarned;
        public bool showEditor;
        public int unlockPrice;
        public bool unlockWithUI;
        public bool focusWhenUnlockPriceEarned;
        public int unlockWithSeatCount;
        public int canUnlockWithBuildingCount;
        public int unlockKeyCount;
    }

    public int hoverboardPrice;
    public int pushcartPrice;

    /// <summary>Hire and upgrade prices of every shop's staff desk and vacuum station in this zone.</summary>
    public DeskPrices desks = DeskPrices.Fallback;
    public List<UnlockableObject> UnlockableObjects = [];

    /// <summary>The first entry for this id, or null.</summary>
    public UnlockableObject? Find(string? id) =>
        string.IsNullOrEmpty(id) ? null : UnlockableObjects.Find(e => e.id == id);

    /// <summary>Name of a zone's shipped data file.</summary>
    public static string FileName(int zoneIndex) => $"content/zone-{zoneIndex}.json";

    /// <summary>The zone's shipped data, or null when the zone ships none.</summary>
    public static ZoneObject? LoadShipped(int zoneIndex)
    {
        var name = FileName(zoneIndex);
        var text = ContentFiles.ReadShipped(name);
        // Null covers both an absent file and one that Parse rejects, and the problem list is
        // dropped here, so a caller that needs to tell them apart has to call Parse itself.
        return text is null ? null : Parse(text, name, out _);
    }

    /// <summary>
    /// Reads a zone file through its generated types, then checks it. Every problem is logged
    /// naming the file and the entry; a bad entry is left out, a file that is not a zone gives
    /// null. <paramref name="problems"/> lists them all.
    /// </summary>
    public static ZoneObject? Parse(string json, string fileName, out List<string> problems)
    {
        var check = new ContentCheck("Zone", fileName);
        // Set before the first return because an out parameter needs a value on every path.
        // Problems found further down reach the caller only because the check keeps adding to this
        // same list.
        problems = check.Problems;
        using var doc = check.Parse(json);
        if (doc is null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            check.Problem("the top level must be an object");
            return null;
        }
        // A null result does not stop the load: both prices become 0, and the desks and entries
        // are still read from the raw root element.
        var top = check.Read(root, ContentJson.Default.ZoneFileJson, "zone");
        var zone = new ZoneObject
        {
            hoverboardPrice = top?.hoverboardPrice ?? 0,
            pushcartPrice = top?.pushcartPrice ?? 0,
            desks = Desks(root, check),
        };
        // The zone is still returned here, with its prices and desks but no entries, so every Find
        // on it gives null.
        if (!root.TryGetProperty("UnlockableObjects", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            check.Problem("'UnlockableObjects' must be an array of entries");
            return zone;
        }
        // Holds the ids of accepted entries only, compared case-sensitively. An entry that Entry
        // rejects never claims its id, so a later valid entry with that id is kept.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var entry = Entry(e, i, check);
            if (entry is not null && !ids.Add(entry.id))
            {
                check.Problem($"entry {i} repeats the id '{entry.id}'; the first one counts");
                entry = null;
            }
            if (entry is not null) zone.UnlockableObjects.Add(entry);
            // Counts skipped and repeated entries too, so the number in a message is the element's
            // zero-based position in the array.
            i++;
        }
        // Runs after the whole array is read so that an entry may be blocked by one listed later.
        // An unknown blocker is only reported; the entry stays in the zone.
        foreach (var entry in zone.UnlockableObjects)
            if (entry.blockedId.Length > 0 && !ids.Contains(entry.blockedId))
                check.Problem($"entry '{entry.id}' is blocked by '{entry.blockedId}', which is no entry of this zone");
        return zone;
    }

    /// <summary>The staff desk's and vacuum station's prices; a missing or bad table is reported and the fallback prices used.</summary>
    private static DeskPrices Desks(JsonElement root, ContentCheck check)
    {
        if (!root.TryGetProperty("desks", out var e) || e.ValueKind != JsonValueKind.Object)
        {
            check.Problem("'desks' (the staff and robot prices) must be an object; the fallback prices are used");
            return DeskPrices.Fallback;
        }
        var d = check.Read(e, ContentJson.Default.DeskPricesJson, "desks");
        if (d is null) return DeskPrices.Fallback;
        // The parsed fields are nullable, which keeps an absent key apart from a written 0. All
        // absent names are collected first so that one message lists them together.
        var missing = new List<string>();
        if (d.staff is null || d.staff.Length == 0) missing.Add("staff");
        if (d.staffUpgrade is null) missing.Add("staffUpgrade");
        if (d.staffStackSize is null) missing.Add("staffStackSize");
        if (d.vacuumUpgrade is null) missing.Add("vacuumUpgrade");
        if (d.vacuumBattery is null) missing.Add("vacuumBattery");
        if (d.vacuumCharging is null) missing.Add("vacuumCharging");
        if (missing.Count > 0)
        {
            check.Problem($"desks: {string.Join(", ", missing.Select(m => $"'{m}'"))} missing; the fallback prices are used");
            return DeskPrices.Fallback;
        }
        // Must follow the missing check: comparing a null number with < or <= gives false, so an
        // absent value would slip through. Prices may be 0, but stack size and battery must be at
        // least 1. The table is taken whole or not at all: staff prices of [100, -1] discard the
        // valid upgrade prices as well.
        if (d.staff!.Any(p => p < 0) || d.staffUpgrade < 0 || d.vacuumUpgrade < 0 || d.staffStackSize < 1 || d.vacuumBattery < 1 || d.vacuumCharging <= 0)
        {
            check.Problem("desks: a price is negative or a size, battery or charging time is not above zero; the fallback prices are used");
            return DeskPrices.Fallback;
        }
        return new DeskPrices(d.staff!, d.staffUpgrade!.Value, d.staffStackSize!.Value, d.vacuumUpgrade!.Value, d.vacuumBattery!.Value, d.vacuumCharging!.Value);
    }

    /// <summary>
    /// Converts one array element, or reports it and returns null so that Parse leaves it out. The
    /// index serves only to name the entry in messages.
    /// </summary>
    private static UnlockableObject? Entry(JsonElement e, int index, ContentCheck check)
    {
        var where = $"entry {index}";
        if (e.ValueKind != JsonValueKind.Object)
        {
            check.Problem($"{where} is not an object; skipped");
            return null;
        }
        // The id names the entry in every later message, so it is looked at before the rest.
        if (e.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(idValue.GetString()))
            where = $"{where} ('{idValue.GetString()}')";
        var j = check.Read(e, ContentJson.Default.ZoneEntryJson, where);
        if (j is null) return null;
        if (string.IsNullOrWhiteSpace(j.id))
        {
            check.Problem($"{where} has no 'id'; skipped");
            return null;
        }
        // Keys left out of the JSON get the same defaults as the field initialisers above, such as
        // 1 for unlockDuration; keep the two in step.
        var entry = new UnlockableObject
        {
            id = j.id,
            title = j.title ?? "",
            blockedIndex = j.blockedIndex ?? 0,
            blockedId = j.blockedId ?? "",
            unlockDuration = j.unlockDuration ?? 1f,
            autoUnlock = j.autoUnlock ?? false,
            activateLockWhenPriceEarned = j.activateLockWhenPriceEarned ?? false,
            showEditor = j.showEditor ?? false,
            unlockPrice = j.unlockPrice ?? 0,
            unlockWithUI = j.unlockWithUI ?? false,
            focusWhenUnlockPriceEarned = j.focusWhenUnlockPriceEarned ?? false,
            unlockWithSeatCount = j.unlockWithSeatCount ?? 0,
            canUnlockWithBuildingCount = j.canUnlockWithBuildingCount ?? 0,
            unlockKeyCount = j.unlockKeyCount ?? 0,
        };
        // Zero passes, so an entry without a price is valid at 0, while a price of -1 drops the
        // entire entry. Anything blocked by a dropped entry is then reported by the cross-check in
        // Parse.
        if (entry.unlockPrice < 0 || entry.unlockKeyCount < 0)
        {
            check.Problem($"{where} has a negative price or key count; skipped");
            return null;
        }
        return entry;
    }
}
