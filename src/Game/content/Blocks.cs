using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Low-poly pieces for content: a named object with a coloured procedural mesh.</summary>
public static class Blocks
{
    public static GameObject Make(string name, MeshKind kind, Vector3 position, Vector3 size, string hex, Transform? parent = null, bool shadow = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = kind;
        r.size = size;
        r.material = new Material(Color.FromHex(hex));
        r.castShadow = shadow;
        return go;
    }

    /// <summary>A solid box the player bumps into (and navigation walks around).</summary>
    public static GameObject Solid(string name, MeshKind kind, Vector3 position, Vector3 size, string hex, Transform? parent = null)
    {
        var go = Make(name, kind, position, size, hex, parent);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }
}
