/*
 * Turns a decoration JSON file into decoration presets and two lists of purchasable variants,
 * mending or dropping bad entries so that one mistake doesn't cost the rest of the file.
 * LoadShipped fetches the text and hands it to Parse, which reads the presets first and then both
 * variant lists. Preset and VariantEntry check one entry apiece and return null when it can't be
 * used. Problems travel through a callback that both collects and logs them, so the helpers need
 * no file name. Str and Int read optional fields and expect the caller to have checked that the
 * element is an object.
 */
using System.Text.Json;
using SoleStreet.Platform;
using ItemType = SoleStreet.Game.DecorationItemController.DecorationItemType;

namespace SoleStreet.Game;

/// <summary>A building's decoration presets and its seats' model variants, from a content file.</summary>
public sealed class DecorationContent
{
    public const string Zone0File = "content/decoration-0.json";

    /// <summary>A variant without a price of its own costs what its pay-zone costs.</summary>
    public const int PadPrice = -1;

    public sealed class Variant
    {
        public string Title = "";
        public string Icon = "";
        /// <summary>
        /// Zero or more as parsed, or PadPrice when the entry has neither a price nor the reward
        /// flag.
        /// </summary>
        public int Price;
        public ObjectPresetController.CurrencyType Currency;
        public bool Reward;
        public bool IncreaseCoin;
        public Color Color = Color.white;
    }

    public List<DecorationPreset> Presets { get; } = [];
    public List<Variant> SeatVariants { get; } = [];
    public List<Variant> FrontVariants { get; } = [];

    /// <summary>
    /// A missing file gives empty lists rather than null. The problem list is discarded here
    /// because Parse has already logged its contents.
    /// </summary>
    public static DecorationContent LoadShipped(string file = Zone0File)
    {
        var text = ContentFiles.Read(file);
        return text is null ? new DecorationContent() : Parse(text, file, out _);
    }

    /// <summary>Reads the file; every problem is logged naming the file and the entry, and the entry is mended or left out.</summary>
    public static DecorationContent Parse(string json, string fileName, out List<string> problems)
    {
        // A local function can't capture an out parameter, so it fills this local list; the caller
        // receives the same list, whichever return is taken.
        var found = new List<string>();
        problems = found;
        void Problem(string text)
        {
            found.Add(text);
            Log.Error($"Decoration file '{fileName}': {text}");
        }
        var content = new DecorationContent();
        var doc = ContentFiles.ParseJson(json, Problem);
        if (doc is null) return content;
        // The document can be disposed on leaving because the results keep strings, numbers and
        // colours, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("presets", out var presets) || presets.ValueKind != JsonValueKind.Array)
            {
                Problem("'presets' must be an array of presets");
                // Leaving here also skips the variants, so a file without a usable 'presets' array
                // yields three empty lists.
                return content;
            }
            int i = 0;
            foreach (var p in presets.EnumerateArray())
            {
                var preset = Preset(p, $"preset {i++}", Problem);
                if (preset is null) continue;
                // Only accepted presets are compared, so a skipped entry doesn't block a later one
                // of the same type.
                if (content.Presets.Any(x => x.decorationItemType == preset.decorationItemType))
                {
                    Problem($"preset {i - 1} repeats the type '{preset.decorationItemType}'; the first one counts");
                    continue;
                }
                content.Presets.Add(preset);
            }
            Variants(root, "seatVariants", "seat variant", content.SeatVariants, Problem);
            Variants(root, "frontVariants", "shop front variant", content.FrontVariants, Problem);
        }
        return content;
    }

    private static void Variants(JsonElement root, string key, string what, List<Variant> into, Action<string> problem)
    {
        // An absent list is allowed and goes unreported; only a value of the wrong kind is a
        // problem.
        if (!root.TryGetProperty(key, out var variants)) return;
        if (variants.ValueKind != JsonValueKind.Array)
        {
            problem($"'{key}' must be an array");
            return;
        }
        int k = 0;
        foreach (var v in variants.EnumerateArray())
            if (VariantEntry(v, $"{what} {k++}", problem) is { } variant) into.Add(variant);
    }

    private static DecorationPreset? Preset(JsonElement p, string where, Action<string> problem)
    {
        if (p.ValueKind != JsonValueKind.Object)
        {
            problem($"{where} is not an object; skipped");
            return null;
        }
        var typeName = Str(p, "type");
        // Enum.TryParse also accepts numbers as text, so "0" could pass as a type; the int check
        // rejects it. Names must match in case.
        if (!Enum.TryParse<ItemType>(typeName, false, out var type) || !Enum.IsDefined(type) || int.TryParse(typeName, out _))
        {
            problem($"{where} has an unknown type '{typeName}'; skipped");
            return null;
        }
        where = $"{where} ('{type}')";
        if (!p.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            problem($"{where} has no 'items' array; skipped");
            return null;
        }
        var items = new List<DecorationPreset.DecorationPresetItem>();
        int j = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = $"{where}, item {j++}";
            if (e.ValueKind != JsonValueKind.Object)
            {
                problem($"{at} is not an object; skipped");
                continue;
            }
            // Checked before adding, so the fifteenth usable entry ends the loop. A default flag
            // beyond that point is never seen, and the first item may become the default instead.
            if (items.Count == 14)
            {
                problem($"{at}: a preset holds at most 14 items; the rest are left out");
                break;
            }
            int price = Int(e, "price");
            if (price < 0)
            {
                problem($"{at} has a negative price; 0 used");
                price = 0;
            }
            var hex = Str(e, "color");
            if (!Color.TryParseHex(hex, out var color))
            {
                problem($"{at} has no valid 'color' ('{hex}'); white used");
                color = Color.white;
            }
            var glow = Color.black;
            // A missing glow stays black without a report. A failed parse has already written to
            // the variable, so black is set again below.
            if (Str(e, "glow") is { } g && !Color.TryParseHex(g, out glow))
            {
                problem($"{at} has an invalid 'glow' ('{g}'); none used");
                glow = Color.black;
            }
            // The index comes from the items kept, not from the position in the file: if entry 1
            // of 0, 1, 2 is skipped, entry 2 gets itemIndex 1 while messages still call it item 2.
            items.Add(new DecorationPreset.DecorationPresetItem
            {
                itemIndex = (DecorationPreset.ItemIndex)items.Count,
                title = Str(e, "title") ?? "",
                icon = Sprite.Icon(Str(e, "icon") ?? "square"),
                price = price,
                isDefault = e.TryGetProperty("default", out var d) && d.ValueKind == JsonValueKind.True,
                material = new Material(color) { emission = glow },
            });
        }
        if (items.Count == 0)
        {
            problem($"{where} has no items; skipped");
            return null;
        }
        int defaults = items.Count(x => x.isDefault);
        if (defaults != 1)
        {
            // Exactly one item is in use in a new save, or the type would show nothing.
            problem($"{where} has {defaults} default items; the first item is the default");
            // Clearing every flag first lets the same two steps handle both no default and
            // several.
            foreach (var x in items) x.isDefault = false;
            items[0].isDefault = true;
        }
        return new DecorationPreset
        {
            decorationItemType = type,
            topIcon = Sprite.Icon(Str(p, "icon") ?? "star"),
            decorationPresetItems = items.ToArray(),
        };
    }

    private static Variant? VariantEntry(JsonElement e, string where, Action<string> problem)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem($"{where} is not an object; skipped");
            return null;
        }
        // An absent or non-text currency silently becomes Money; other text must match exactly, so
        // "money" is skipped.
        var currency = Str(e, "currency") ?? "Money";
        if (currency is not ("Money" or "Diamond"))
        {
            problem($"{where} has the currency '{currency}'; only Money or Diamond can pay for a variant; skipped");
            return null;
        }
        // Presence is recorded separately because Int returns 0 for a missing price as well as for
        // a written 0. No price gives PadPrice (-1), "price": 0 gives 0, and "price": -1 is
        // reported and gives 0, so a file can't write the marker itself. A reward entry without a
        // price gets 0, not PadPrice.
        bool priced = e.TryGetProperty("price", out _);
        int price = Int(e, "price");
        if (price < 0)
        {
            problem($"{where} has a negative price; 0 used");
            price = 0;
        }
        bool reward = e.TryGetProperty("reward", out var r) && r.ValueKind == JsonValueKind.True;
        if (reward && price != 0)
        {
            problem($"{where} is free with an ad but has a price; 0 used");
            price = 0;
        }
        var hex = Str(e, "color");
        if (!Color.TryParseHex(hex, out var color))
        {
            problem($"{where} has no valid 'color' ('{hex}'); white used");
            color = Color.white;
        }
        return new Variant
        {
            Title = Str(e, "title") ?? "",
            Icon = Str(e, "icon") ?? "shoe",
            Price = priced || reward ? price : PadPrice,
            Currency = Enum.Parse<ObjectPresetController.CurrencyType>(currency),
            Reward = reward,
            IncreaseCoin = e.TryGetProperty("increaseCoin", out var ic) && ic.ValueKind == JsonValueKind.True,
            Color = color,
        };
    }

    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Text such as "50", fractions such as 12.5 and numbers outside the int range all give 0
    /// without a report.
    /// </summary>
    private static int Int(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;
}
