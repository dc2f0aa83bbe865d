namespace SoleStreet.Platform;

/// <summary>
/// How a mesh looks: base colour (its alpha is the transparency), an emission colour added on top
/// of the lighting, and an unlit switch for flat UI-like surfaces. Copied with its renderer, so
/// changing one copy's colour never tints the template.
/// </summary>
[Serializable]
public sealed class Material
{
    public Color color = Color.white;
    public Color emission = Color.black;
    public bool unlit;

    public Material() { }

    public Material(Color color) => this.color = color;

    /// <summary>Drawn after the opaque objects, back to front.</summary>
    public bool isTransparent => color.a < 0.999f;

    public Material Clone() => new() { color = color, emission = emission, unlit = unlit };
}
