using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// A picture the host knows how to draw: a procedural icon by name ("coin", "diamond", "key"…)
/// or a baked texture by key. Shared like an asset; the game never touches pixels.
/// </summary>
public sealed class Sprite
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> Icons = new(StringComparer.Ordinal);

    public string name { get; }

    /// <summary>Optional tint baked into the sprite (multiplied with the drawer's colour).</summary>
    public Color tint { get; init; } = Color.white;

    /// <summary>Nine-slice border in pixels of the reference size (left, bottom, right, top); zero for none.</summary>
    public Vector4 border { get; init; }

    /// <summary>Width / height of the picture, used to preserve aspect.</summary>
    public float aspect { get; init; } = 1f;

    public Sprite(string name) => this.name = name ?? "";

    /// <summary>The shared sprite of a named procedural icon.</summary>
    public static Sprite Icon(string name) => Icons.GetOrAdd(name, static n => new Sprite(n));

    public override string ToString() => $"Sprite({name})";
}
