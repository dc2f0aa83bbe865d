namespace SoleStreet.Platform;

/// <summary>
/// A value kept per game world, for the game's single instances ("the level controller"), so
/// that two worlds — or two tests — never see each other's.
/// </summary>
public static class PerEngine<T> where T : class
{
    private sealed class Box
    {
        public T? Value;
    }

    public static T? Value
    {
        get
        {
            var e = Engine.CurrentOrNull;
            if (e is null) return null;
            var v = e.TryGetSystem<Box>()?.Value;
            return v is EngineObject o && o.IsDestroyed ? null : v;
        }
        set => Engine.Current.GetOrAddSystem(static _ => new Box()).Value = value;
    }
}
