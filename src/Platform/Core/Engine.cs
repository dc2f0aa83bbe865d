namespace SoleStreet.Platform;

/// <summary>
/// The engine systems that plug into the frame, one slot each. Where each one runs, and in
/// which order, is <see cref="Engine.SystemOrder"/>, not the order the systems were created in.
/// </summary>
public enum FramePhase
{
    /// <summary>Platform services deliver their callbacks (ads, SDKs).</summary>
    Services,
    /// <summary>Tweens on the physics clock, after FixedUpdate.</summary>
    FixedTweens,
    /// <summary>Body integration, trigger and collision events.</summary>
    Physics,
    /// <summary>Normal-clock tweens, after Update, sequences and delayed calls.</summary>
    Tweens,
    /// <summary>Navigation agents plan and move.</summary>
    Navigation,
    /// <summary>Animators advance and run their inverse-kinematics pass.</summary>
    Animation,
    /// <summary>Particle bursts advance.</summary>
    Particles,
    /// <summary>The camera brain places the main camera.</summary>
    CameraBrain,
    /// <summary>Canvases fit the window, pending layouts rebuild, scroll views and buttons update.</summary>
    UILayout,
    /// <summary>Renderers are tested against the view of the placed cameras.</summary>
    Visibility,
    /// <summary>Save writes made during the frame reach the disk, after the deferred destroys.</summary>
    Saves,
}

/// <summary>The part of the frame the engine is in.</summary>
public enum FrameStage
{
    /// <summary>Between frames.</summary>
    Idle,
    /// <summary>The input snapshot of this frame is taken.</summary>
    Input,
    /// <summary>Platform services deliver their callbacks.</summary>
    Services,
    /// <summary>Pending scene loads and unloads are applied.</summary>
    Scenes,
    /// <summary>The physics steps.</summary>
    Physics,
    /// <summary>First-frame calls, Update, sequences, delayed calls, tweens, navigation, animation.</summary>
    Update,
    /// <summary>LateUpdate, camera brain, UI layout, visibility.</summary>
    Late,
    /// <summary>The host draws the frame.</summary>
    Render,
    /// <summary>End-of-frame sequences and deferred destroys.</summary>
    End,
}

/// <summary>
/// One game world: its objects, scenes, clock, input and systems. The frame is one call of
/// <see cref="Tick"/>; everything runs on the thread that ticks it.
/// </summary>
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? current;

    /// <summary>The engine of this thread: the last one created or made current.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("no engine on this thread");
    public static Engine? CurrentOrNull => current;

    public TimeState Time { get; }
    public SceneRegistry Scenes { get; }
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public SequenceScheduler Sequences { get; }
    public InvokeScheduler Invokes { get; }

    /// <summary>Where the frame's input comes from (the window, a test, the autoplay bot).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>
    /// Whether this world's frames are drawn (a window, or a test that stands in for one). A world
    /// nobody draws steps only what changes the game: drawn-only behaviours
    /// (<see cref="DrawnOnlyAttribute"/>), the visibility pass, particles and the hand and foot
    /// goals are left out, and the game must come out the same either way. Set it before the
    /// scene is built: behaviours already running keep the lists they joined.
    /// </summary>
    public bool Drawn
    {
        get => drawn;
        set
        {
            if (drawn == value) return;
            if (updateList.Count + lateList.Count + fixedList.Count > 0)
                throw new InvalidOperationException("Drawn is set before the first behaviour runs");
            drawn = value;
        }
    }
    private bool drawn = true;

    /// <summary>When set, the frame records the wall time of each of its parts into it.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Tests turn this on so a failing callback fails the test instead of being logged.</summary>
    public bool ThrowOnCallbackError { get; set; }
    public int CallbackErrorCount { get; private set; }
    public Exception? LastCallbackError { get; private set; }

    private readonly SlotList<Behaviour> updateList = new(0);
    private readonly SlotList<Behaviour> lateList = new(1);
    private readonly SlotList<Behaviour> fixedList = new(2);
    private readonly SlotList<Behaviour> guiList = new(3);
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<Behaviour> startBatch = [];

    /// <summary>
    /// Every system slot in the order it runs, with the stage it runs in. One list, so that a
    /// system created late (the UI after the visibility pass, say) still runs in its place.
    /// </summary>
    public static readonly IReadOnlyList<(FrameStage Stage, FramePhase System)> SystemOrder =
    [
        (FrameStage.Services, FramePhase.Services),
        (FrameStage.Physics, FramePhase.FixedTweens),
        (FrameStage.Physics, FramePhase.Physics),
        (FrameStage.Update, FramePhase.Tweens),
        (FrameStage.Update, FramePhase.Navigation),
        (FrameStage.Update, FramePhase.Animation),
        (FrameStage.Update, FramePhase.Particles),
        (FrameStage.Late, FramePhase.CameraBrain),
        (FrameStage.Late, FramePhase.UILayout),
        (FrameStage.Late, FramePhase.Visibility),
        (FrameStage.End, FramePhase.Saves),
    ];

    // SystemOrder split by stage, so a stage walks only its own slots.
    private static readonly FramePhase[][] stageSystems = BuildStageSystems();

    private static FramePhase[][] BuildStageSystems()
    {
        var seen = new HashSet<FramePhase>();
        foreach (var (_, system) in SystemOrder)
            if (!seen.Add(system)) throw new InvalidOperationException($"{system} is listed twice in the system order");
        foreach (var system in Enum.GetValues<FramePhase>())
            if (!seen.Contains(system)) throw new InvalidOperationException($"{system} is missing from the system order");
        var byStage = new FramePhase[Enum.GetValues<FrameStage>().Length][];
        foreach (var stage in Enum.GetValues<FrameStage>())
            byStage[(int)stage] = SystemOrder.Where(x => x.Stage == stage).Select(x => x.System).ToArray();
        return byStage;
    }

    private readonly List<Action>[] hooks;
    private readonly Dictionary<Type, object> systems = [];
    private readonly Dictionary<object, object> slots = new(ReferenceEqualityComparer.Instance);

    private int batchDepth;
    private readonly List<Component> batchComponents = [];

    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<EngineObject> destroyWork = [];
    private readonly List<(EngineObject Obj, double At)> timedDestroys = [];

    private double fixedAccumulator;

    /// <summary>Frame part the engine is in; useful for asserting the frame order in tests.</summary>
    public FrameStage CurrentStage { get; private set; } = FrameStage.Idle;

    public Engine(IClock? clock = null, int seed = 0)
    {
        current = this;
        Time = new TimeState(clock ?? new SystemClock());
        Random = new GameRandom(seed);
        Scenes = new SceneRegistry(this);
        Sequences = new SequenceScheduler(this);
        Invokes = new InvokeScheduler(this);
        hooks = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < hooks.Length; i++) hooks[i] = [];
    }

    public void MakeCurrent() => current = this;

    // ---- systems ----

    /// <summary>
    /// Puts a system's work in its slot of the frame; systems call this once when they are
    /// created. Work in one slot runs in the order it was added.
    /// </summary>
    public void Hook(FramePhase phase, Action action) => hooks[(int)phase].Add(action);

    public T GetOrAddSystem<T>(Func<Engine, T> create) where T : class
    {
        if (systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        systems[typeof(T)] = made;
        return made;
    }

    public T? TryGetSystem<T>() where T : class => systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The value a per-world slot holds in this engine.</summary>
    internal object? GetSlot(object slot) => slots.GetValueOrDefault(slot);

    internal void SetSlot(object slot, object? value)
    {
        if (value is null) slots.Remove(slot);
        else slots[slot] = value;
    }

    private void RunStageSystems(FrameStage stage)
    {
        var systemsOfStage = stageSystems[(int)stage];
        for (int i = 0; i < systemsOfStage.Length; i++) RunHooks(systemsOfStage[i]);
    }

    private void RunHooks(FramePhase phase)
    {
        var list = hooks[(int)phase];
        var profile = Profile;
        long started = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception ex) when (!ThrowOnCallbackError)
            {
                ReportError(ex, phase.ToString());
            }
        }
        profile?.Add(PhaseNames[(int)phase], System.Diagnostics.Stopwatch.GetTimestamp() - started);
    }

    private static readonly string[] CallbackNames = BuildCallbackNames();

    private static string[] BuildCallbackNames()
    {
        var names = new string[(int)CallbackMask.OnGUI + 1];
        foreach (var m in new[] { CallbackMask.Update, CallbackMask.LateUpdate, CallbackMask.FixedUpdate, CallbackMask.OnGUI }) names[(int)m] = m.ToString();
        return names;
    }

    private static readonly string[] PhaseNames = Enum.GetNames<FramePhase>().Select(n => "system " + n).ToArray();

    // Times one part of the frame into the profile, when there is one.
    private void Timed(string part, Action<Engine> work)
    {
        var profile = Profile;
        if (profile is null)
        {
            work(this);
            return;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        work(this);
        profile.Add(part, System.Diagnostics.Stopwatch.GetTimestamp() - started);
    }

    // ---- the frame ----

    /// <summary>
    /// One frame, in this order:
    /// 1. input snapshot (so FixedUpdate already steers with this frame's input), then service
    ///    callbacks (ads, SDKs);
    /// 2. pending scene loads and unloads (new objects get their creation and enable calls);
    /// 3. first-frame calls of objects that woke since the last frame, then physics steps of
    ///    <c>fixedDeltaTime</c> scaled seconds, at most five: FixedUpdate, physics-clock tweens,
    ///    physics (bodies, triggers, collisions), sequences waiting a step;
    /// 4. first-frame calls, Update, sequences waiting a frame / seconds / a condition,
    ///    delayed calls by name, normal tweens, navigation, animation, particles;
    /// 5. LateUpdate, camera brain, UI layout, visibility;
    /// 6. render and the debug overlay pass (the host passes <paramref name="render"/>);
    /// 7. sequences waiting for the end of the frame, then deferred destroys.
    /// The systems inside a step run in <see cref="SystemOrder"/>. The frame time is clamped to
    /// 0.1 s, so at most five steps run.
    /// </summary>
    public void Tick(float dt, Action? render = null)
    {
        current = this;
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        float unscaled = MathF.Min(dt, TimeState.MaxDeltaTime);
        float scaled = MathF.Min(dt * Time.timeScale, TimeState.MaxDeltaTime);

        Time.FrameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        Time.deltaTime = scaled;
        Time.time += scaled;

        // 1
        CurrentStage = FrameStage.Input;
        Profile?.CountFrame();
        Timed("input (and the bot)", static e => e.Input.Snapshot(e.InputSource, e.Time.unscaledDeltaTime));
        // Esc is the back key whatever feeds the input (window, test or bot): the top window closes.
        if (Input.GetKeyDown(KeyCode.Escape)) AppLifecycle.Of(this).RaiseBackRequested();
        CurrentStage = FrameStage.Services;
        RunStageSystems(FrameStage.Services);

        // 2
        CurrentStage = FrameStage.Scenes;
        Timed("scene loads", static e => e.Scenes.ApplyPending());

        // 3 (objects that woke since the last frame get Start before their first physics step)
        CurrentStage = FrameStage.Physics;
        RunPendingStarts();
        fixedAccumulator += scaled;
        double step = Time.fixedDeltaTime;
        int steps = 0;
        while (fixedAccumulator + 1e-7 >= step && steps < Time.maxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Time.fixedTime += step;
            Time.inFixedStep = true;
            try
            {
                Walk(fixedList, CallbackMask.FixedUpdate);
                RunStageSystems(FrameStage.Physics);
                Timed("sequences (physics step)", static e => e.Sequences.RunFixed());
            }
            finally
            {
                Time.inFixedStep = false;
            }
        }
        if (steps == Time.maxFixedStepsPerFrame && fixedAccumulator >= step) fixedAccumulator = 0; // don't spiral
        if (fixedAccumulator < 0) fixedAccumulator = 0;

        // 4
        CurrentStage = FrameStage.Update;
        RunPendingStarts();
        Walk(updateList, CallbackMask.Update);
        Timed("sequences", static e => e.Sequences.RunFrame());
        Timed("delayed calls", static e => e.Invokes.Run());
        RunStageSystems(FrameStage.Update);

        // 5
        CurrentStage = FrameStage.Late;
        Walk(lateList, CallbackMask.LateUpdate);
        RunStageSystems(FrameStage.Late);

        // 6
        if (render is not null)
        {
            CurrentStage = FrameStage.Render;
            try
            {
                render();
            }
            catch (Exception ex) when (!ThrowOnCallbackError)
            {
                ReportError(ex, "render");
            }
        }

        // 7
        CurrentStage = FrameStage.End;
        Timed("sequences (end of frame)", static e => e.Sequences.RunEndOfFrame());
        Timed("destroys", static e => e.ProcessDestroys());
        RunStageSystems(FrameStage.End);
        CurrentStage = FrameStage.Idle;
    }

    /// <summary>Calls OnGUI on every behaviour that has it (the host's overlay pass).</summary>
    public void RunGuiPass() => Walk(guiList, CallbackMask.OnGUI);

    private void Walk(SlotList<Behaviour> list, CallbackMask which)
    {
        int n = list.BeginWalk();
        var profile = Profile;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null || !b.started || !b.isRunning) continue;
                long started = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
                try
                {
                    switch (which)
                    {
                        case CallbackMask.Update: b.CallUpdate(); break;
                        case CallbackMask.LateUpdate: b.CallLateUpdate(); break;
                        case CallbackMask.FixedUpdate: b.CallFixedUpdate(); break;
                        case CallbackMask.OnGUI: b.CallOnGUI(); break;
                    }
                }
                catch (Exception ex) when (!ThrowOnCallbackError)
                {
                    ReportError(ex, $"{b.GetType().Name}.{which}");
                }
                profile?.AddBehaviour(b, CallbackNames[(int)which], System.Diagnostics.Stopwatch.GetTimestamp() - started);
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        var profile = Profile;
        long started = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        RunPendingStartsNow();
        profile?.Add("first-frame calls", System.Diagnostics.Stopwatch.GetTimestamp() - started);
    }

    private void RunPendingStartsNow()
    {
        // Starts may create objects whose own Start must still run before their first Update.
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                if (b.started || b.isDestroyed || !b.isRunning) continue;
                b.started = true;
                if ((b.mask & CallbackMask.Start) != 0) Guard(b, static x => x.CallStart(), "Start");
            }
        }
        startBatch.Clear();
    }

    internal void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception ex) when (!ThrowOnCallbackError)
        {
            ReportError(ex, $"{b.GetType().Name}.{what}");
        }
    }

    /// <summary>Counts and logs a failure in a callback without stopping the frame.</summary>
    public void ReportError(Exception ex, string where)
    {
        CallbackErrorCount++;
        LastCallbackError = ex;
        Log.Error($"{where}: {ex}");
    }
}
