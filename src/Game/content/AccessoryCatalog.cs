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
    /// Reads a catalogue through its generated types, then checks it. Each problem is logged
    /// naming the file and the entry; a bad entry is left out, a product naming no kind is
    /// dropped from its entry.
    /// </summary>
    public static AccessoryCatalog Parse(string json, string fileName, out List<string> problems)
    {
        var check = new ContentCheck("Accessory", fileName);
        problems = check.Problems;
        var catalog = new AccessoryCatalog();
        using var doc = check.Parse(json);
        if (doc is null) return catalog;
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("Accessories", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            check.Problem("'Accessories' must be an array of entries");
            return catalog;
        }
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var kind = Entry(e, $"entry {i}", check);
            if (kind is not null && catalog.Find(kind.Name) is not null)
            {
                check.Problem($"entry {i} repeats the name '{kind.Name}'; the first one counts");
                kind = null;
            }
            if (kind is not null) catalog.Kinds.Add(kind);
            i++;
        }
        foreach (var k in catalog.Kinds)
        {
            if (k.Produce.Length == 0 || catalog.Find(k.Produce) is not null) continue;
            check.Problem($"'{k.Name}' produces '{k.Produce}', which is no accessory of this file; no product used");
            k.Produce = "";
        }
        return catalog;
    }

    private static Kind? Entry(JsonElement e, string where, ContentCheck check)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            check.Problem($"{where} is not an object; skipped");
            return null;
        }
        // The name names the entry in every later message, so it is looked at before the rest.
        if (e.TryGetProperty("name", out var nameValue) && nameValue.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(nameValue.GetString()))
            where = $"{where} ('{nameValue.GetString()}')";
        var j = check.Read(e, ContentJson.Default.AccessoryJson, where);
        if (j is null) return null;
        if (string.IsNullOrWhiteSpace(j.name))
        {
            check.Problem($"{where} has no 'name'; skipped");
            return null;
        }
        var kind = new Kind
        {
            Name = j.name,
            Icon = j.icon ?? "",
            IsStacked = j.isStacked ?? false,
            IsBall = j.isBall ?? false,
            Produce = j.produce ?? "",
            Price = j.price ?? 0f,
        };
        if (kind.Price < 0 || !float.IsFinite(kind.Price))
        {
            check.Problem($"{where}: 'price' must be a number of 0 or more, not {e.GetProperty("price").GetRawText()}; skipped");
            return null;
        }
        var wear = j.wear;
        if (wear is not null && (!Enum.TryParse(wear, true, out kind.Wear) || !Enum.IsDefined(kind.Wear) || int.TryParse(wear, out _)))
        {
            check.Problem($"{where}: 'wear' must be one of {string.Join(", ", Enum.GetNames<AccessoryWear>().Select(n => n.ToLowerInvariant()))}, not '{wear}'; skipped");
            return null;
        }
        if (!Vec(j.stackOffset, e, "stackOffset", where, check, ref kind.StackOffset)) return null;
        if (!Vec(j.stackScale, e, "stackScale", where, check, ref kind.StackScale)) return null;
        if (j.model is { } model)
        {
            var mesh = model.mesh;
            if (mesh is not null && (!Enum.TryParse(mesh, out kind.Mesh) || !Enum.IsDefined(kind.Mesh)))
            {
                check.Problem($"{where}: unknown mesh '{mesh}'; skipped");
                return null;
            }
            if (!Vec(model.size, e.GetProperty("model"), "size", where, check, ref kind.Size)) return null;
            var color = model.color;
            if (color is not null)
            {
                if (!Platform.Color.TryParseHex(color, out _))
                {
                    check.Problem($"{where}: '{color}' is not a colour like #RRGGBB; skipped");
                    return null;
                }
                kind.Color = color;
            }
        }
        return kind;
    }

    private static bool Vec(float[]? v, JsonElement owner, string key, string where, ContentCheck check, ref Vector3 value)
    {
        if (v is null) return true;
        if (v.Length == 3 && v.All(float.IsFinite))
        {
            value = new Vector3(v[0], v[1], v[2]);
            return true;
        }
        check.Problem($"{where}: '{key}' must be three numbers [x, y, z], not {owner.GetProperty(key).GetRawText()}; skipped");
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
