/*
 * Turns a decoration JSON file into presets and two lists of variants, which the prefab builders
 * use to dress a shop, its seats and its front. LoadShipped reads the text and hands it to Parse,
 * which reads presets first, then both variant lists, through one shared ContentCheck that gathers
 * the problems. A bad field is replaced by a default, while a bad entry comes back as null and is
 * left out. Without a 'presets' array the result is empty, variants included.
 */
using System.Text.Json;
using SoleStreet.Platform;
using ItemType = SoleStreet.Game.DecorationItemController.DecorationItemType;

namespace SoleStreet.Game;

/// <summary>A building's decoration presets and its seats' model variants, from a content file.</summary>
public sealed class DecorationContent
{
    /// <summary>
    /// Equals FileName(0), spelled out because the default value of LoadShipped's parameter must be
    /// a compile-time constant.
    /// </summary>
    public const string Zone0File = "content/decoration-0.json";

    /// <summary>Zone <paramref name="zoneIndex"/>'s decoration file.</summary>
    public static string FileName(int zoneIndex) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"content/decoration-{zoneIndex}.json");

    /// <summary>A variant without a price of its own costs what its pay-zone costs.</summary>
    public const int PadPrice = -1;

    public sealed class Variant
    {
        public string Title = "";
        public string Icon = "";
        /// <summary>
        /// Never negative from a file except as PadPrice; the prefab builders swap any negative
        /// price for the pad's price.
        /// </summary>
        public int Price;
        public ObjectPresetController.CurrencyType Currency;
        public bool Reward;
        /// <summary>
        /// Takes effect only on the first variant of a seat built with topUp; shop fronts don't
        /// read it.
        /// </summary>
        public bool IncreaseCoin;
        public Color Color = Color.white;
    }

    public List<DecorationPreset> Presets { get; } = [];
    /// <summary>
    /// Order matters here and in FrontVariants: the position picks the model shape (index % 3), so
    /// leaving out entry 0 gives entry 1 the first shape.
    /// </summary>
    public List<Variant> SeatVariants { get; } = [];
    public List<Variant> FrontVariants { get; } = [];

    public static DecorationContent LoadShipped(string file = Zone0File)
    {
        // A null text gives empty content, so callers always get an object with usable lists.
        var text = ContentFiles.Read(file);
        return text is null ? new DecorationContent() : Parse(text, file, out _);
    }

    /// <summary>
    /// Reads the file through its generated types, then checks it; every problem is logged naming
    /// the file and the entry, and the entry is mended or left out.
    /// </summary>
    public static DecorationContent Parse(string json, string fileName, out List<string> problems)
    {
        var check = new ContentCheck("Decoration", fileName);
        problems = check.Problems;
        var content = new DecorationContent();
        // The elements read below belong to this document and die with it, so everything kept must
        // be copied into the content before returning.
        using var doc = check.Parse(json);
        if (doc is null) return content;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("presets", out var presets) || presets.ValueKind != JsonValueKind.Array)
        {
            check.Problem("'presets' must be an array of presets");
            return content;
        }
        int i = 0;
        foreach (var p in presets.EnumerateArray())
        {
            var preset = Preset(p, $"preset {i++}", check);
            if (preset is null) continue;
            // Compares with the presets kept so far, so a skipped preset doesn't block a later one
            // of the same type. The counter has already moved on, hence i - 1 in the message.
            if (content.Presets.Any(x => x.decorationItemType == preset.decorationItemType))
            {
                check.Problem($"preset {i - 1} repeats the type '{preset.decorationItemType}'; the first one counts");
                continue;
            }
            content.Presets.Add(preset);
        }
        Variants(root, "seatVariants", "seat variant", content.SeatVariants, check);
        Variants(root, "frontVariants", "shop front variant", content.FrontVariants, check);
        return content;
    }

    private static void Variants(JsonElement root, string key, string what, List<Variant> into, ContentCheck check)
    {
        // A missing key is no problem: the list just stays empty.
        if (!root.TryGetProperty(key, out var variants)) return;
        if (variants.ValueKind != JsonValueKind.Array)
        {
            check.Problem($"'{key}' must be an array");
            return;
        }
        int k = 0;
        // The number in messages counts every entry in the file, including those left out.
        foreach (var v in variants.EnumerateArray())
            if (VariantEntry(v, $"{what} {k++}", check) is { } variant) into.Add(variant);
    }

    private static DecorationPreset? Preset(JsonElement p, string where, ContentCheck check)
    {
        if (p.ValueKind != JsonValueKind.Object)
        {
            check.Problem($"{where} is not an object; skipped");
            return null;
        }
        var j = check.Read(p, ContentJson.Default.DecorationPresetJson, where);
        if (j is null) return null;
        var typeName = j.type;
        // Enum.TryParse also accepts numbers, so "0" could pass as a type; IsDefined stops
        // undefined values and int.TryParse stops the numeric spelling of defined ones. Names are
        // case-sensitive.
        if (!Enum.TryParse<ItemType>(typeName, false, out var type) || !Enum.IsDefined(type) || int.TryParse(typeName, out _))
        {
            check.Problem($"{where} has an unknown type '{typeName}'; skipped");
            return null;
        }
        where = $"{where} ('{type}')";
        // Items are walked as raw elements and read one at a time, so a bad one can be left out
        // without losing the preset.
        if (!p.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            check.Problem($"{where} has no 'items' array; skipped");
            return null;
        }
        var items = new List<DecorationPreset.DecorationPresetItem>();
        int n = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = $"{where}, item {n++}";
            if (e.ValueKind != JsonValueKind.Object)
            {
                check.Problem($"{at} is not an object; skipped");
                continue;
            }
            // Counts items kept, not entries seen: skipped entries use up no place, and indexes
            // stay within 0 to 13.
            if (items.Count == 14)
            {
                check.Problem($"{at}: a preset holds at most 14 items; the rest are left out");
                break;
            }
            var item = check.Read(e, ContentJson.Default.DecorationItemJson, at);
            if (item is null) continue;
            int price = item.price ?? 0;
            if (price < 0)
            {
                check.Problem($"{at} has a negative price; 0 used");
                price = 0;
            }
            var hex = item.color;
            if (!Color.TryParseHex(hex, out var color))
            {
                check.Problem($"{at} has no valid 'color' ('{hex}'); white used");
                color = Color.white;
            }
            // Glow is optional, so a missing one silently means black, unlike a missing color,
            // which is reported.
            var glow = Color.black;
            if (item.glow is { } g && !Color.TryParseHex(g, out glow))
            {
                check.Problem($"{at} has an invalid 'glow' ('{g}'); none used");
                glow = Color.black;
            }
            // The index is the place among kept items: if entry 1 of three is skipped, entry 2
            // gets index 1.
            items.Add(new DecorationPreset.DecorationPresetItem
            {
                itemIndex = (DecorationPreset.ItemIndex)items.Count,
                title = item.title ?? "",
                icon = Sprite.Icon(item.icon ?? "square"),
                price = price,
                isDefault = item.isDefault ?? false,
                material = new Material(color) { emission = glow },
            });
        }
        if (items.Count == 0)
        {
            check.Problem($"{where} has no items; skipped");
            return null;
        }
        // Counted after skipping, so losing the only default entry also lands here. With two
        // defaults, at 2 and 5, both are cleared and item 0 takes over.
        int defaults = items.Count(x => x.isDefault);
        if (defaults != 1)
        {
            // Exactly one item is in use in a new save, or the type would show nothing.
            check.Problem($"{where} has {defaults} default items; the first item is the default");
            foreach (var x in items) x.isDefault = false;
            items[0].isDefault = true;
        }
        return new DecorationPreset
        {
            decorationItemType = type,
            topIcon = Sprite.Icon(j.icon ?? "star"),
            decorationPresetItems = items.ToArray(),
        };
    }

    private static Variant? VariantEntry(JsonElement e, string where, ContentCheck check)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            check.Problem($"{where} is not an object; skipped");
            return null;
        }
        var j = check.Read(e, ContentJson.Default.DecorationVariantJson, where);
        if (j is null) return null;
        // Checked before Enum.Parse below, which would throw on an unknown name. "money" in lower
        // case is skipped too.
        var currency = j.currency ?? "Money";
        if (currency is not ("Money" or "Diamond"))
        {
            check.Problem($"{where} has the currency '{currency}'; only Money or Diamond can pay for a variant; skipped");
            return null;
        }
        // A variant that names no price costs what its pad costs; "price": null still counts as named.
        bool priced = e.TryGetProperty("price", out _);
        int price = j.price ?? 0;
        // Mended to 0 before PadPrice can come in, so writing -1 in the file makes a variant free,
        // not pad-priced.
        if (price < 0)
        {
            check.Problem($"{where} has a negative price; 0 used");
            price = 0;
        }
        bool reward = j.reward ?? false;
        if (reward && price != 0)
        {
            check.Problem($"{where} is free with an ad but has a price; 0 used");
            price = 0;
        }
        var hex = j.color;
        if (!Color.TryParseHex(hex, out var color))
        {
            check.Problem($"{where} has no valid 'color' ('{hex}'); white used");
            color = Color.white;
        }
        // With neither price nor reward the price becomes PadPrice; "price": null gives 0, and so
        // does a reward variant whether or not it names a price.
        return new Variant
        {
            Title = j.title ?? "",
            Icon = j.icon ?? "shoe",
            Price = priced || reward ? price : PadPrice,
            Currency = Enum.Parse<ObjectPresetController.CurrencyType>(currency),
            Reward = reward,
            IncreaseCoin = j.increaseCoin ?? false,
            Color = color,
        };
    }
}
