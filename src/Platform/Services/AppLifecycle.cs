namespace SoleStreet.Platform;

/// <summary>
/// What the host tells the game about the application window: hidden (minimised or lost focus:
/// the social SDK's hide callback), shown again, and the back key (Esc).
/// </summary>
public interface IAppLifecycle
{
    bool IsHidden { get; }
    event Action? Hidden;
    event Action? Shown;
    /// <summary>The player asked to go back (Esc): the game closes its top window.</summary>
    event Action? BackRequested;
}

/// <summary>
/// The engine's lifecycle channel. The host raises; the game listens. While hidden the game clock
/// stands still (time scale 0) and the previous scale comes back when shown.
/// </summary>
public sealed class AppLifecycle : IAppLifecycle
{
    private readonly Engine engine;
    private float scaleBeforeHide = 1f;

    private AppLifecycle(Engine engine) => this.engine = engine;

    public static AppLifecycle Of(Engine engine) => engine.GetOrAddSystem(static e => new AppLifecycle(e));

    public static AppLifecycle Current => Of(Engine.Current);

    public bool IsHidden { get; private set; }

    public event Action? Hidden;
    public event Action? Shown;
    public event Action? BackRequested;

    public void RaiseHidden()
    {
        if (IsHidden) return;
        IsHidden = true;
        scaleBeforeHide = engine.Time.timeScale;
        engine.Time.timeScale = 0f;
        Raise(Hidden, "hidden");
    }

    public void RaiseShown()
    {
        if (!IsHidden) return;
        IsHidden = false;
        // Whatever the game set while hidden wins over the remembered scale, unless it left it paused.
        if (engine.Time.timeScale == 0f) engine.Time.timeScale = scaleBeforeHide;
        Raise(Shown, "shown");
    }

    public void RaiseBackRequested() => Raise(BackRequested, "back");

    private void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex) when (!engine.ThrowOnCallbackError)
            {
                engine.ReportError(ex, $"app {what} listener");
            }
        }
    }
}
