namespace SoleStreet.Platform;

/// <summary>
/// Base of everything the host draws. Data only: the game never draws. While it runs, the
/// visibility pass tests its <see cref="bounds"/> against every enabled camera once a frame and
/// calls OnBecameVisible / OnBecameInvisible on the running behaviours of its object on change.
/// </summary>
public abstract class Renderer : Behaviour
{

    /// <summary>Index in the render world's list of its kind; -1 while not running.</summary>
    internal int renderSlot = -1;

    /// <summary>Seen by an enabled camera in this frame's visibility pass; false while the renderer is not running.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>
    /// The visibility pass has tested this renderer since it started running; until then
    /// <see cref="isVisible"/> says nothing about the view.
    /// </summary>
    public bool visibilityTested { get; internal set; }

    /// <summary>Raised once the visibility pass has tested the renderer, each time it starts running, after any callback of that pass.</summary>
    public event Action<Renderer>? FirstVisibilityTest;

    internal void RaiseFirstVisibilityTest()
    {
        var handlers = FirstVisibilityTest;
        if (handlers is null) return;
        try
        {
            handlers(this);
        }
        catch (Exception ex) when (!gameObject.engine.ThrowOnCallbackError)
        {
            gameObject.engine.ReportError(ex, $"{GetType().Name}.FirstVisibilityTest");
        }
    }

    /// <summary>World-space bounds used for visibility tests.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>
    /// The running renderers of the current engine, in the order they started; with
    /// <paramref name="visibleOnly"/>, just those the last visibility pass found in view (what the
    /// host needs to draw). Clears <paramref name="results"/> first and allocates nothing once it is big enough.
    /// </summary>
    public static void GetRenderers(List<Renderer> results, bool visibleOnly = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Engine.CurrentOrNull?.TryGetSystem<VisibilitySystem>()?.Collect(results, visibleOnly);
    }

    internal override void EngineActivate()
    {
        visibilityTested = false;
        VisibilitySystem.Of(gameObject.engine).Add(this);
    }

    internal override void EngineDeactivate(bool destroying)
    {
        visibilityTested = false;
        gameObject.engine.TryGetSystem<VisibilitySystem>()?.Remove(this);
        if (!isVisible) return;
        isVisible = false;
        // When the whole object goes, its behaviours are being switched off with it: only a renderer
        // turned off (or removed) on a live object tells its neighbours it can no longer be seen.
        if (gameObject.activeInHierarchy) VisibilitySystem.NotifyObject(this, false);
    }
}
