namespace SoleStreet.Platform;

/// <summary>
/// A value kept per game world, for the game's single instances ("the level controller"), so
/// that two worlds — or two tests — never see each other's. Each slot object is its own value:
/// declare one static slot per use, so two uses of the same type never share a value.
/// </summary>
public sealed class PerEngine<T> where T : class
{
    /// <summary>This slot's value in the current engine; null without one, or once its object is destroyed.</summary>
    public T? Value
    {
        get
        {
            var e = Engine.CurrentOrNull;
            if (e is null) return null;
            var v = e.GetSlot(this) as T;
            return v is EngineObject o && o.IsDestroyed ? null : v;
        }
        set => Engine.Current.SetSlot(this, value);
    }
}

/// <summary>
/// A plain value (a flag, a number) kept per game world, as <see cref="PerEngine{T}"/> keeps an
/// object: each world starts from the type's default and never sees another's.
/// </summary>
public sealed class PerEngineValue<T>
{
    /// <summary>This slot's value in the current engine; the default without one.</summary>
    public T? Value
    {
        get => Engine.CurrentOrNull?.GetSlot(this) is T v ? v : default;
        set => Engine.Current.SetSlot(this, value);
    }
}
