/*
 * Turns the accessory JSON into checked Kind records and those into game assets. LoadShipped reads
 * the text and hands it to Parse, which builds each record through Entry and its helpers Str and
 * Vec, then checks the product names once all records are known. Instantiate relies on what Parse
 * guarantees: names are unique, colours can be read and each product name that is left has its
 * kind. Kinds added to the list by other means must keep these rules too.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The accessory kinds of <c>content/accessories.json</c>. Reading gives the kinds by name; the
/// carried-item templates are made per world by <see cref="Instantiate"/>, because they are
/// scene objects.
/// </summary>
public sealed class AccessoryCatalog
{
    public const string FileName = "content/accessories.json";

    /// <summary>One kind as written in the file.</summary>
    public sealed class Kind
    {
        /// <summary>
        /// The initial values here are the defaults for keys an entry leaves out; only the name is
        /// required.
        /// </summary>
        public string Name = "";
        public float Price;
        /// <summary>A named icon; empty: the carried model drawn as the icon.</summary>
        public string Icon = "";
        public bool IsStacked;
        public bool IsBall;
        public MeshKind Mesh = MeshKind.Box;
        public Vector3 Size = new(0.4f);
        public string Color = "#FFFFFF";
        public Vector3 StackOffset;
        public Vector3 StackScale = Vector3.One;
        /// <summary>
        /// Name of another kind, or empty for no product.
        /// </summary>
        public string Produce = "";
        public AccessoryWear Wear = AccessoryWear.Hands;
    }

    public List<Kind> Kinds { get; } = [];

    /// <summary>
    /// Case counts: 'Ball' and 'ball' are two kinds. Gives null when no name matches.
    /// </summary>
    public Kind? Find(string name) => Kinds.Find(k => string.Equals(k.Name, name, StringComparison.Ordinal));

    /// <summary>The shipped catalogue (empty, logged, when the file is missing or unreadable).</summary>
    public static AccessoryCatalog LoadShipped()
    {
        var text = ContentFiles.Read(FileName);
        // The problem list can be dropped here because Parse has already logged each one.
        return text is null ? new AccessoryCatalog() : Parse(text, FileName, out _);
    }

    /// <summary>
    /// Reads a catalogue. Each problem is logged naming the file and the entry; a bad entry is
    /// left out, a product naming no kind is dropped from its entry.
    /// </summary>
    public static AccessoryCatalog Parse(string json, string fileName, out List<string> problems)
    {
        // A local function cannot capture an out parameter, so Problem adds to this local, which
        // is the same list the caller receives.
        var found = new List<string>();
        problems = found;
        void Problem(string text)
        {
            found.Add(text);
            Log.Error($"Accessory file '{fileName}': {text}");
        }
        var catalog = new AccessoryCatalog();
        var doc = ContentFiles.ParseJson(json, Problem);
        if (doc is null) return catalog;
        // Entry copies the values it needs into Kind, so no record depends on the document after
        // it is disposed.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("Accessories", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Problem("'Accessories' must be an array of entries");
                return catalog;
            }
            // Counts skipped entries too, so the number in a message is the zero-based position in
            // the file: 'entry 2' is the third one.
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var kind = Entry(e, $"entry {i}", Problem);
                // Instantiate keys its result by name, so a repeated name would replace the
                // earlier asset.
                if (kind is not null && catalog.Find(kind.Name) is not null)
                {
                    Problem($"entry {i} repeats the name '{kind.Name}'; the first one counts");
                    kind = null;
                }
                if (kind is not null) catalog.Kinds.Add(kind);
                i++;
            }
            // Done after the reading loop so that an entry may name a product listed further down.
            // A product whose own entry was skipped counts as missing, and the producing kind
            // stays without it.
            foreach (var k in catalog.Kinds)
            {
                if (k.Produce.Length == 0 || catalog.Find(k.Produce) is not null) continue;
                Problem($"'{k.Name}' produces '{k.Produce}', which is no accessory of this file; no product used");
                k.Produce = "";
            }
        }
        return catalog;
    }

    /// <summary>
    /// Stops at the first problem, so a skipped entry reports one problem even if it has several.
    /// Null means skipped.
    /// </summary>
    private static Kind? Entry(JsonElement e, string where, Action<string> problem)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem($"{where} is not an object; skipped");
            return null;
        }
        var name = Str(e, "name");
        if (string.IsNullOrWhiteSpace(name))
        {
            problem($"{where} has no 'name'; skipped");
            return null;
        }
        where = $"{where} ('{name}')";
        // The two flags are true only for a JSON true; 1 or "true" counts as false and is not
        // reported.
        var kind = new Kind
        {
            Name = name,
            Icon = Str(e, "icon") ?? "",
            IsStacked = e.TryGetProperty("isStacked", out var st) && st.ValueKind == JsonValueKind.True,
            IsBall = e.TryGetProperty("isBall", out var b) && b.ValueKind == JsonValueKind.True,
            Produce = Str(e, "produce") ?? "",
        };
        if (e.TryGetProperty("price", out var price))
        {
            // The kind is tested first because TryGetSingle throws on a value that is no number. A
            // price of -1 or 1e40 is refused; a missing price stays 0.
            if (price.ValueKind != JsonValueKind.Number || !price.TryGetSingle(out kind.Price) || kind.Price < 0 || !float.IsFinite(kind.Price))
            {
                problem($"{where}: 'price' must be a number of 0 or more, not {price.GetRawText()}; skipped");
                return null;
            }
        }
        var wear = Str(e, "wear");
        // Enum.TryParse also accepts digits and undefined values, hence the two extra tests:
        // 'hands' and 'Hands' pass, '0' does not. A 'wear' that is not a string reads as missing
        // and keeps the default.
        if (wear is not null && (!Enum.TryParse(wear, true, out kind.Wear) || !Enum.IsDefined(kind.Wear) || int.TryParse(wear, out _)))
        {
            problem($"{where}: 'wear' must be one of {string.Join(", ", Enum.GetNames<AccessoryWear>().Select(n => n.ToLowerInvariant()))}, not '{wear}'; skipped");
            return null;
        }
        if (!Vec(e, "stackOffset", where, problem, ref kind.StackOffset)) return null;
        if (!Vec(e, "stackScale", where, problem, ref kind.StackScale)) return null;
        if (e.TryGetProperty("model", out var model) && model.ValueKind == JsonValueKind.Object)
        {
            var mesh = Str(model, "mesh");
            // Unlike 'wear', the mesh name must match in case: 'Box' passes, 'box' skips the
            // entry.
            if (mesh is not null && (!Enum.TryParse(mesh, out kind.Mesh) || !Enum.IsDefined(kind.Mesh)))
            {
                problem($"{where}: unknown mesh '{mesh}'; skipped");
                return null;
            }
            if (!Vec(model, "size", where, problem, ref kind.Size)) return null;
            var color = Str(model, "color");
            if (color is not null)
            {
                // Checked now and kept as text; Blocks.Make turns it into a colour later, when a
                // bad one could no longer be reported with its entry.
                if (!Platform.Color.TryParseHex(color, out _))
                {
                    problem($"{where}: '{color}' is not a colour like #RRGGBB; skipped");
                    return null;
                }
                kind.Color = color;
            }
        }
        return kind;
    }

    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// True with value untouched when the key is missing, so the default stays; false, after
    /// reporting, when it is present but malformed.
    /// </summary>
    private static bool Vec(JsonElement e, string key, string where, Action<string> problem, ref Vector3 value)
    {
        if (!e.TryGetProperty(key, out var v)) return true;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            var n = new float[3];
            int i = 0;
            foreach (var c in v.EnumerateArray())
            {
                // The break leaves i at the bad component, so only three good numbers reach i ==
                // 3: [0, "1", 2] stops at 1. Value is written whole or not at all.
                if (c.ValueKind != JsonValueKind.Number || !c.TryGetSingle(out n[i]) || !float.IsFinite(n[i])) break;
                i++;
            }
            if (i == 3)
            {
                value = new Vector3(n[0], n[1], n[2]);
                return true;
            }
        }
        problem($"{where}: '{key}' must be three numbers [x, y, z], not {v.GetRawText()}; skipped");
        return false;
    }

    /// <summary>
    /// The kinds as game assets, each with an inactive carried-item template under
    /// <paramref name="templates"/>, products linked by name.
    /// </summary>
    public Dictionary<string, Accessory> Instantiate(Transform templates)
    {
        // Each call builds a new set of templates and assets. Products are linked in a second
        // loop, because a kind may produce one that comes later in the list and has no asset yet
        // during the first.
        var result = new Dictionary<string, Accessory>(StringComparer.Ordinal);
        foreach (var k in Kinds)
        {
            var model = Blocks.Make(k.Name, k.Mesh, Vector3.Zero, k.Size, k.Color, templates);
            model.SetActive(false);
            result[k.Name] = new Accessory
            {
                Name = k.Name,
                Price = k.Price,
                IsStacked = k.IsStacked,
                IsBall = k.IsBall,
                // The bubble shows the product itself: the carried model drawn as an icon.
                Icon = k.Icon.Length > 0 ? Sprite.Icon(k.Icon) : ModelIcons.Register(IconKey(k.Name), model),
                StackModel = model,
                stackScale = k.StackScale,
                stackOffset = k.StackOffset,
                Wear = k.Wear,
            };
        }
        foreach (var k in Kinds)
            if (k.Produce.Length > 0) result[k.Name].Produce = result[k.Produce];
        return result;
    }

    /// <summary>The key of the icon drawn from a kind's carried model.</summary>
    public static string IconKey(string kindName) => "accessory:" + kindName;

    /// <summary>
    /// The invariant culture writes 2.5 with a point whatever the machine's language.
    /// </summary>
    public override string ToString() => string.Join(", ", Kinds.Select(k => k.Name + " " + k.Price.ToString(CultureInfo.InvariantCulture)));
}
