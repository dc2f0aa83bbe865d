namespace SoleStreet.Platform;

/// <summary>A set of physics layers as a bit mask; converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private int mask;

    public LayerMask(int value) => mask = value;

    public int value
    {
        readonly get => mask;
        set => mask = value;
    }

    public static implicit operator int(LayerMask m) => m.mask;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly int ToInt32() => mask;
    public static LayerMask FromInt32(int value) => new(value);

    public readonly bool Contains(int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;

    /// <summary>The index of a named layer of the current engine, or −1.</summary>
    public static int NameToLayer(string layerName) => PhysicsWorld.Current.Layers.NameToLayer(layerName);

    /// <summary>The name of a layer of the current engine, or "" when it has none.</summary>
    public static string LayerToName(int layer) => PhysicsWorld.Current.Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing (and are reported once).</summary>
    public static int GetMask(params string[] layerNames) => PhysicsWorld.Current.Layers.GetMask(layerNames);

    public readonly bool Equals(LayerMask other) => mask == other.mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.mask == mask;
    public override readonly int GetHashCode() => mask;
    public static bool operator ==(LayerMask a, LayerMask b) => a.mask == b.mask;
    public static bool operator !=(LayerMask a, LayerMask b) => a.mask != b.mask;
    public override readonly string ToString() => $"LayerMask(0x{mask:X8})";
}

/// <summary>
/// The named layers of one engine and which pairs of layers collide. Starts with the built-in
/// layers; the game names the rest.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    /// <summary>First index <see cref="Define"/> hands out, leaving the low ones to the built-ins.</summary>
    public const int FirstUserLayer = 8;

    private readonly string[] names = new string[Count];
    private readonly int[] collides = new int[Count];
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    public LayerTable()
    {
        for (int i = 0; i < Count; i++)
        {
            names[i] = "";
            collides[i] = ~0;
        }
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Names a layer. The name must be new (or already this layer's); "" clears it.</summary>
    public void SetLayerName(int layer, string layerName)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
        layerName ??= "";
        if (layerName.Length > 0)
        {
            int existing = NameToLayer(layerName);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException($"layer name '{layerName}' is already used by layer {existing}", nameof(layerName));
        }
        names[layer] = layerName;
    }

    /// <summary>The layer with this name, naming the first free user layer if there is none yet.</summary>
    public int Define(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) throw new ArgumentException("a layer needs a name", nameof(layerName));
        int existing = NameToLayer(layerName);
        if (existing >= 0) return existing;
        for (int i = FirstUserLayer; i < Count; i++)
        {
            if (names[i].Length != 0) continue;
            names[i] = layerName;
            return i;
        }
        throw new InvalidOperationException($"no free layer left for '{layerName}'");
    }

    public int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames is null) return 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            if (i >= 0)
            {
                mask |= 1 << i;
            }
            else if (reportedUnknown.Add(n ?? ""))
            {
                Log.Warning($"LayerMask.GetMask: no layer is named '{n}'; it adds nothing to the mask.");
            }
        }
        return mask;
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer1), layer1, "layers are numbered 0 to 31");
        if (layer2 is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer2), layer2, "layers are numbered 0 to 31");
        // Bumped so the world tests every trigger pair again under the new matrix.
        Version++;
        if (ignore)
        {
            collides[layer1] &= ~(1 << layer2);
            collides[layer2] &= ~(1 << layer1);
        }
        else
        {
            collides[layer1] |= 1 << layer2;
            collides[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < Count && layer2 is >= 0 and < Count && (collides[layer1] & (1 << layer2)) == 0;

    /// <summary>Layers that layer <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollisionMask(int layer) => layer is >= 0 and < Count ? collides[layer] : 0;

    internal int Version { get; private set; }

    internal bool Collide(int a, int b) => (collides[a] & (1 << b)) != 0;
}
