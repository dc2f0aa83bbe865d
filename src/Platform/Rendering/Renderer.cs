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

    // Set while running: the pass that owns it, and the pass count when it started running.
    internal VisibilitySystem? visibility;
    internal int startedAtPass;

    // Kept by the pass for watched renderers (someone listens); the others answer when asked.
    internal bool watched;
    internal bool passVisible;
    internal bool passTested;
    internal Bounds passBounds;
    internal int passCameraStamp = -1;
    internal int passLayerBit;

    [SerializeField] private bool watchVisibilityValue;

    /// <summary>
    /// Keeps <see cref="isVisible"/> as of each visibility pass for code that polls it at another
    /// time of the frame (a rig deciding whether to pose). Renderers with visibility callbacks on
    /// their object or a <see cref="FirstVisibilityTest"/> listener are kept so anyway; the rest
    /// are tested only when asked, against the cameras of the last pass.
    /// </summary>
    public bool watchVisibility
    {
        get => watchVisibilityValue;
        set
        {
            watchVisibilityValue = value;
            if (value) visibility?.Watch(this);
        }
    }

    /// <summary>Seen by an enabled camera in the last visibility pass; false while the renderer is not running.</summary>
    public bool isVisible
    {
        get
        {
            if (visibility is null) return false;
            return watched ? passVisible : visibility.SeenNow(this);
        }
    }

    /// <summary>
    /// The visibility pass has tested this renderer since it started running; until then
    /// <see cref="isVisible"/> says nothing about the view.
    /// </summary>
    public bool visibilityTested
    {
        get
        {
            if (visibility is null) return false;
            return watched ? passTested : visibility.PassCount > startedAtPass;
        }
    }

    private Action<Renderer>? firstVisibilityTest;

    /// <summary>Raised once the visibility pass has tested the renderer, each time it starts running, after any callback of that pass.</summary>
    public event Action<Renderer>? FirstVisibilityTest
    {
        add
        {
            firstVisibilityTest += value;
            visibility?.Watch(this);
        }
        remove => firstVisibilityTest -= value;
    }

    internal bool HasFirstTestListener => firstVisibilityTest is not null;

    internal void RaiseFirstVisibilityTest()
    {
        var handlers = firstVisibilityTest;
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
        VisibilitySystem.Of(gameObject.engine).Add(this);
    }

    internal override void EngineDeactivate(bool destroying)
    {
        bool wasVisible = watched && passVisible;
        visibility?.Remove(this);
        if (!wasVisible) return;
        // When the whole object goes, its behaviours are being switched off with it: only a renderer
        // turned off (or removed) on a live object tells its neighbours it can no longer be seen.
        if (gameObject.activeInHierarchy) VisibilitySystem.NotifyObject(this, false);
    }
}
