/*
 * Turns a zone's JSON text into the price and rule entries that pay-zones look up by id.
 * LoadShipped fetches the text and hands it to Parse, which checks the top level, then sends each
 * array element through Entry, where Str, Int and Bool read single fields with a fallback.
 * Problems travel through a callback, so these helpers can report without knowing the file name or
 * the list being filled. A bad field falls back to a default and a bad entry is dropped, while the
 * rest of the zone still loads.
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
        /// Id of another entry in the same zone; empty means no blocker is named, and Parse then
        /// skips its check.
        /// </summary>
        public string blockedId = "";
        /// <summary>
        /// Entry repeats this 1 for a missing or non-numeric value, so change both together.
        /// </summary>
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
        // The list can be discarded because Parse has already logged each problem.
        return text is null ? null : Parse(text, name, out _);
    }

    /// <summary>
    /// Reads a zone file. Every problem is logged naming the file and the entry; a bad entry is
    /// left out, a file that is not a zone gives null. <paramref name="problems"/> lists them all.
    /// </summary>
    public static ZoneObject? Parse(string json, string fileName, out List<string> problems)
    {
        // A local function cannot capture an out parameter, so Problem fills this local and the
        // caller sees the same list.
        var found = new List<string>();
        problems = found;
        void Problem(string text)
        {
            found.Add(text);
            Log.Error($"Zone file '{fileName}': {text}");
        }
        var doc = ContentFiles.ParseJson(json, Problem);
        if (doc is null) return null;
        // The elements read below are only valid until the document is disposed, so entries must
        // hold plain strings and numbers, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Problem("the top level must be an object");
                return null;
            }
            var zone = new ZoneObject
            {
                hoverboardPrice = Int(root, "hoverboardPrice", "zone", Problem),
                pushcartPrice = Int(root, "pushcartPrice", "zone", Problem),
            };
            if (!root.TryGetProperty("UnlockableObjects", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Problem("'UnlockableObjects' must be an array of entries");
                // The two vehicle prices are already read, so the caller gets them with an empty
                // entry list instead of null.
                return zone;
            }
            // Ordinal comparison matches the == in Find: ids differing only in case are separate
            // entries.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var entry = Entry(e, $"entry {i}", Problem);
                // Only entries that passed Entry claim their id. If entry 0 is 'a' with price -5
                // and entry 3 is 'a' with price 50, entry 3 is kept and is no repeat.
                if (entry is not null && !ids.Add(entry.id))
                {
                    Problem($"entry {i} repeats the id '{entry.id}'; the first one counts");
                    entry = null;
                }
                if (entry is not null) zone.UnlockableObjects.Add(entry);
                // Skipped elements count too, so the number in a message is the zero-based
                // position in the array.
                i++;
            }
            // Runs after the loop because a blocker may stand later in the array. It only reports;
            // the entry stays.
            foreach (var entry in zone.UnlockableObjects)
                if (entry.blockedId.Length > 0 && !ids.Contains(entry.blockedId))
                    Problem($"entry '{entry.id}' is blocked by '{entry.blockedId}', which is no entry of this zone");
            return zone;
        }
    }

    private static UnlockableObject? Entry(JsonElement e, string where, Action<string> problem)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem($"{where} is not an object; skipped");
            return null;
        }
        // A numeric id such as 7 reads as null here and is skipped like a missing one.
        var id = Str(e, "id");
        if (string.IsNullOrWhiteSpace(id))
        {
            problem($"{where} has no 'id'; skipped");
            return null;
        }
        where = $"{where} ('{id}')";
        var entry = new UnlockableObject
        {
            id = id,
            title = Str(e, "title") ?? "",
            blockedIndex = Int(e, "blockedIndex", where, problem),
            blockedId = Str(e, "blockedId") ?? "",
            unlockDuration = e.TryGetProperty("unlockDuration", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetSingle() : 1f,
            autoUnlock = Bool(e, "autoUnlock", where, problem),
            activateLockWhenPriceEarned = Bool(e, "activateLockWhenPriceEarned", where, problem),
            showEditor = Bool(e, "showEditor", where, problem),
            unlockPrice = Int(e, "unlockPrice", where, problem),
            unlockWithUI = Bool(e, "unlockWithUI", where, problem),
            focusWhenUnlockPriceEarned = Bool(e, "focusWhenUnlockPriceEarned", where, problem),
            unlockWithSeatCount = Int(e, "unlockWithSeatCount", where, problem),
            canUnlockWithBuildingCount = Int(e, "canUnlockWithBuildingCount", where, problem),
            unlockKeyCount = Int(e, "unlockKeyCount", where, problem),
        };
        // Zero is allowed, and it is also what Int returns for an unreadable price, so such an
        // entry is reported but kept at price 0.
        if (entry.unlockPrice < 0 || entry.unlockKeyCount < 0)
        {
            problem($"{where} has a negative price or key count; skipped");
            return null;
        }
        return entry;
    }

    /// <summary>
    /// TryGetProperty throws on anything but an object, so callers check the kind of e first; this
    /// holds for Int and Bool too.
    /// </summary>
    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int Int(JsonElement e, string key, string where, Action<string> problem)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return 0;
        // TryGetInt32 refuses fractions and overflow, so 2.5 and 3000000000 are both reported and
        // become 0.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        problem($"{where}: '{key}' must be a whole number, not {v.GetRawText()}; 0 used");
        return 0;
    }

    private static bool Bool(JsonElement e, string key, string where, Action<string> problem)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return false;
        // Only JSON literals count: the string "true" or the number 1 is reported and read as
        // false.
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        problem($"{where}: '{key}' must be true or false, not {v.GetRawText()}; false used");
        return false;
    }
}
