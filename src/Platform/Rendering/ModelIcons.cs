namespace SoleStreet.Platform;

/// <summary>
/// Product icons made from 3D models: the game registers a model (usually an inactive template
/// of mesh renderers) under a key and gets a sprite back; the host renders the model into a
/// picture the first time the sprite is drawn.
/// </summary>
public sealed class ModelIcons
{
    private readonly Dictionary<string, GameObject> models = new(StringComparer.Ordinal);

    public static ModelIcons Of(Engine engine) => engine.GetOrAddSystem(static _ => new ModelIcons());

    /// <summary>Registers (or replaces) the model behind an icon key and returns its sprite.</summary>
    public static Sprite Register(string key, GameObject model)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(model);
        Of(Engine.Current).models[key] = model;
        return Sprite.Icon(key);
    }

    public bool TryGet(string key, out GameObject model)
    {
        if (models.TryGetValue(key, out var m) && EngineObject.IsAlive(m))
        {
            model = m;
            return true;
        }
        model = null!;
        return false;
    }
}
