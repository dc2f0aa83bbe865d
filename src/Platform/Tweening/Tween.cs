using System.Runtime.ExceptionServices;

namespace SoleStreet.Platform;

/// <summary>Which clock advances a tween.</summary>
public enum UpdateType
{
    /// <summary>Once a frame, after Update, sequences and delayed calls.</summary>
    Normal,
    /// <summary>Once per physics step, right after FixedUpdate.</summary>
    Fixed,
}

public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,
    /// <summary>Odd loops play backwards (mirrored in time, so the ease is mirrored too).</summary>
    Yoyo,
    /// <summary>Every loop starts where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// Something that changes over time: a single-value tweener or a sequence of them.
/// Settings are chained with the extension methods of <see cref="TweenSettings"/>.
/// <para>
/// Rules the game relies on:
/// start values are read when the tween really starts (its first update after the delay), so a
/// tween created now picks up whatever the target looks like when it begins;
/// a tween whose target is a destroyed engine object is killed silently;
/// nothing a tween does (getters, setters, callbacks) throws into the game loop: the failure is
/// logged and the tween is killed.
/// </para>
/// </summary>
public abstract partial class Tween
{
    // Float sums of frame times drift by a few ulps: a 0.5 s tween stepped 25 times by 0.02 s
    // must end on the 25th step, not the 26th.
    private const float TimeTolerance = 1e-5f;

    internal readonly TweenManager manager;
    internal Sequence? sequenceParent;

    // settings
    internal object? target;
    internal object? id;
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease;
    internal float overshoot = Easing.DefaultOvershoot;
    internal float period = Easing.DefaultPeriod;
    internal UpdateType updateType = UpdateType.Normal;
    internal bool independent;
    internal bool autoKill = true;
    internal bool isRelative;

    // Most tweens never get a callback: the eight live apart, made on the first one set.
    private sealed class Callbacks
    {
        public Action? start, play, pause, update, stepComplete, complete, kill, rewind;
    }

    private Callbacks? callbacks;

    private Callbacks? CallbacksFor(Action? value) => value is null ? callbacks : callbacks ??= new Callbacks();

    private protected void ClearCallbacks() => callbacks = null;

    internal Action? onStart { get => callbacks?.start; set { if (CallbacksFor(value) is { } c) c.start = value; } }
    internal Action? onPlay { get => callbacks?.play; set { if (CallbacksFor(value) is { } c) c.play = value; } }
    internal Action? onPause { get => callbacks?.pause; set { if (CallbacksFor(value) is { } c) c.pause = value; } }
    internal Action? onUpdate { get => callbacks?.update; set { if (CallbacksFor(value) is { } c) c.update = value; } }
    internal Action? onStepComplete { get => callbacks?.stepComplete; set { if (CallbacksFor(value) is { } c) c.stepComplete = value; } }
    internal Action? onComplete { get => callbacks?.complete; set { if (CallbacksFor(value) is { } c) c.complete = value; } }
    internal Action? onKill { get => callbacks?.kill; set { if (CallbacksFor(value) is { } c) c.kill = value; } }
    internal Action? onRewind { get => callbacks?.rewind; set { if (CallbacksFor(value) is { } c) c.rewind = value; } }

    // state
    internal bool active = true;
    internal bool playing = true;
    internal bool delayDone;
    internal float delayElapsed;
    internal bool startupDone;
    internal bool playedOnce;
    internal bool complete;
    internal int completedLoops;
    internal float position;
    // Bumped by every jump in state (kill, goto, rewind) so a callback that moves its own tween
    // stops the update that called it from carrying on with stale state.
    internal int version;
    // Position inside the parent sequence, in seconds; -1 before the sequence reaches it.
    internal float sequencePosition = -1f;
    internal float sequenceStart;

    private protected Tween(TweenManager manager, Ease defaultEase)
    {
        this.manager = manager;
        ease = defaultEase;
        manager.Register(this);
    }

    public object? Target => target;
    public object? Id => id;
    public float Delay => delay;
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease EaseType => ease;
    public UpdateType UpdateType => updateType;
    public bool IsIndependentUpdate => independent;
    public bool IsRelative => isRelative;
    public bool AutoKill => autoKill;
    public bool IsNested => sequenceParent is not null;
    public int CompletedLoops() => completedLoops;

    // ---- queries ----

    /// <summary>False once killed (by hand, by its target, or by finishing with auto-kill on).</summary>
    public bool IsActive() => active;

    /// <summary>True once it reached its end, even if it has since been killed by auto-kill.</summary>
    public bool IsComplete() => complete;

    public bool IsPlaying() => active && playing && !complete;

    /// <summary>Seconds played (without the delay); with loops, the loops already played count.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (!includeLoops) return position;
        int done = position >= duration && completedLoops > 0 ? completedLoops - 1 : completedLoops;
        return done * duration + position;
    }

    /// <summary>Length without the delay; with loops, infinite loops give infinity.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return duration;
        return loops < 0 ? float.PositiveInfinity : duration * loops;
    }

    public float ElapsedPercentage(bool includeLoops = true)
    {
        float d = Duration(includeLoops);
        if (float.IsInfinity(d)) d = duration;
        return d <= 0f ? (complete ? 1f : 0f) : Math.Clamp(Elapsed(includeLoops) / d, 0f, 1f);
    }

    /// <summary>For a timed sequence: resumes once this tween has completed or been killed.</summary>
    public Wait WaitForCompletion() => Wait.Until(() => !active || complete);

    /// <summary>For a timed sequence: resumes once this tween has been killed.</summary>
    public Wait WaitForKill() => Wait.Until(() => !active);

    // ---- control ----

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end (OnComplete fires).</summary>
    public void Kill(bool complete = false)
    {
        if (!active || !Controllable("Kill")) return;
        if (complete) Complete();
        if (active) KillNow(true);
    }

    /// <summary>
    /// Jumps to the end state (the end value, or the start for an even number of yoyo loops)
    /// and fires OnUpdate and OnComplete once (not OnStart, if it had not begun yet). Infinite
    /// loops have no end, so it does nothing for them.
    /// </summary>
    public void Complete()
    {
        if (!active || complete || loops < 0 || !Controllable("Complete")) return;
        delayDone = true;
        delayElapsed = delay;
        if (!EnsureStartup()) return;
        int v = ++version;
        completedLoops = loops;
        position = duration;
        complete = true;
        playing = false;
        if (!Apply(loops - 1, 1f) || version != v) return;
        if (!Fire(onUpdate, v)) return;
        if (!Fire(onComplete, v)) return;
        if (autoKill) KillNow(true);
    }

    /// <summary>
    /// Puts the target back to the start values and pauses. A tween that has not started yet
    /// reads its start values now. With <paramref name="includeDelay"/> the delay will play again.
    /// </summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!active || !Controllable("Rewind")) return;
        RewindCore(includeDelay);
    }

    /// <summary>Rewinds to the captured start values and plays again (OnStart does not fire again).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active || !Controllable("Restart")) return;
        bool wasPaused = !playing;
        if (!RewindCore(includeDelay)) return;
        playing = true;
        if (wasPaused && playedOnce) Fire(onPlay, version);
    }

    internal void PauseCore()
    {
        if (!active || !playing || !Controllable("Pause")) return;
        playing = false;
        Fire(onPause, version);
    }

    internal void PlayCore()
    {
        if (!active || playing || complete || !Controllable("Play")) return;
        playing = true;
        if (playedOnce) Fire(onPlay, version);
    }

    private bool RewindCore(bool includeDelay)
    {
        playing = false;
        if (includeDelay)
        {
            delayElapsed = 0f;
            delayDone = delay <= 0f;
        }
        bool moved = !startupDone || position > 0f || completedLoops > 0 || complete;
        if (!EnsureStartup()) return false;
        if (!moved) return true;
        int v = ++version;
        completedLoops = 0;
        position = 0f;
        complete = false;
        if (!RewindState() || version != v) return false;
        return Fire(onRewind, v);
    }

    private bool Controllable(string what)
    {
        if (sequenceParent is null) return true;
        Log.Warning($"Tween.{what}: this tween is nested in a sequence; control the sequence instead");
        return false;
    }

    // ---- the update ----

    /// <summary>One step of this tween's clock; <paramref name="dt"/> in seconds (never negative).</summary>
    internal void Advance(float dt)
    {
        if (!active || !playing || complete) return;
        if (TargetGone())
        {
            KillNow(true);
            return;
        }
        if (!delayDone)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - TimeTolerance) return;
            dt = MathF.Max(delayElapsed - delay, 0f);
            delayElapsed = delay;
            delayDone = true;
        }
        if (!EnsureStartup()) return;
        int v = version;
        if (!playedOnce)
        {
            playedOnce = true;
            if (!Fire(onStart, v)) return;
        }

        int steps;
        if (duration <= 0f || (loops >= 0 && completedLoops * duration + position + dt >= duration * loops - TimeTolerance))
        {
            // Reached the end. A zero-length tween ends on its first update even with infinite
            // loops, which would otherwise spin for ever.
            int total = Math.Max(loops, 1);
            steps = Math.Max(total - completedLoops, 1);
            completedLoops = total;
            position = duration;
            complete = true;
        }
        else
        {
            position += dt;
            steps = 0;
            if (position >= duration)
            {
                steps = (int)(position / duration);
                completedLoops += steps;
                position -= steps * duration;
                if (position < 0f) position = 0f;
            }
        }

        bool ok = complete ? Apply(completedLoops - 1, 1f) : Apply(completedLoops, position / duration);
        if (!ok || version != v) return;
        if (!Fire(onUpdate, v)) return;
        for (int i = 0; i < steps && onStepComplete is not null; i++)
            if (!Fire(onStepComplete, v)) return;
        if (complete)
        {
            playing = false;
            if (!Fire(onComplete, v)) return;
            if (autoKill) KillNow(true);
        }
    }

    /// <summary>Puts a nested tween at <paramref name="seconds"/> into its own timeline (clamped).</summary>
    internal void GotoNested(float seconds)
    {
        if (!active) return;
        if (TargetGone())
        {
            KillNow(true);
            return;
        }
        if (seconds < 0f) seconds = 0f;
        float full = duration * Math.Max(loops, 1);
        // The sequence's own end may miss a nested end by an ulp (0.5 − 0.3 ≠ 0.2 in floats).
        if (seconds > full - TimeTolerance) seconds = full;
        if (seconds == sequencePosition) return;
        bool forward = seconds > sequencePosition;
        sequencePosition = seconds;
        if (!EnsureStartup()) return;
        int v = ++version;
        if (!playedOnce && forward)
        {
            playedOnce = true;
            if (!Fire(onStart, v)) return;
        }
        bool wasComplete = complete;
        bool ok;
        if (seconds >= full)
        {
            completedLoops = Math.Max(loops, 1);
            position = duration;
            complete = true;
            ok = Apply(completedLoops - 1, 1f);
        }
        else
        {
            int k = duration > 0f ? (int)(seconds / duration) : 0;
            completedLoops = k;
            position = seconds - k * duration;
            complete = false;
            ok = Apply(k, duration > 0f ? position / duration : 0f);
        }
        if (!ok || version != v) return;
        if (!Fire(onUpdate, v)) return;
        if (complete && !wasComplete) Fire(onComplete, v);
    }

    internal bool TargetGone() => target is EngineObject eo && eo.IsDestroyed;

    internal bool EnsureStartup()
    {
        if (startupDone) return true;
        startupDone = true;
        try
        {
            Startup();
            return true;
        }
        catch (Exception ex)
        {
            Fail(ex, "start");
            return false;
        }
    }

    /// <summary>Applies the state "loop <paramref name="loopIndex"/>, linear progress <paramref name="u"/> in it".</summary>
    internal bool Apply(int loopIndex, float u)
    {
        bool backward = loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        float t = backward ? 1f - u : u;
        int increments = loopType == LoopType.Incremental ? loopIndex : 0;
        try
        {
            Evaluate(t, increments, loopIndex);
            return active;
        }
        catch (Exception ex)
        {
            Fail(ex, "update");
            return false;
        }
    }

    /// <summary>Runs a callback; false when the tween died or jumped meanwhile.</summary>
    internal bool Fire(Action? callback, int expectedVersion)
    {
        if (callback is not null)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                Fail(ex, "callback");
                return false;
            }
        }
        return active && version == expectedVersion;
    }

    internal void KillNow(bool fireOnKill)
    {
        if (!active) return;
        active = false;
        playing = false;
        version++;
        KillChildren();
        if (fireOnKill && onKill is not null)
        {
            try
            {
                onKill();
            }
            catch (Exception ex)
            {
                Report(ex, "OnKill");
            }
        }
    }

    private protected virtual void KillChildren() { }

    /// <summary>Applies the start state for a rewind; a sequence resets its nested tweens instead.</summary>
    private protected virtual bool RewindState() => Apply(0, 0f);

    private void Fail(Exception ex, string where)
    {
        KillNow(true);
        Report(ex, where);
    }

    private void Report(Exception ex, string where)
    {
        var engine = manager.engine;
        if (engine.ThrowOnCallbackError) ExceptionDispatchInfo.Capture(ex).Throw();
        engine.ReportError(ex, $"tween {Describe()} ({where})");
    }

    private string Describe() =>
        target switch
        {
            null => id is null ? GetType().Name : $"{GetType().Name} id '{id}'",
            EngineObject eo => $"{GetType().Name} on '{eo.name}'",
            _ => $"{GetType().Name} on {target.GetType().Name}",
        };

    /// <summary>Eases linear progress with this tween's settings.</summary>
    private protected float EaseProgress(float t) => Easing.Evaluate(ease == Ease.Unset ? manager.DefaultEase : ease, t, overshoot, period);

    /// <summary>Reads start values and works out the change; runs once, when the tween starts.</summary>
    private protected abstract void Startup();

    /// <summary>
    /// Writes the value at linear progress <paramref name="t"/> (0..1, yoyo already mirrored) of a
    /// loop, after <paramref name="increments"/> incremental loops.
    /// </summary>
    private protected abstract void Evaluate(float t, int increments, int loopIndex);
}

/// <summary>A tween that drives one value (a position, a scale, a colour, a number…).</summary>
public abstract class Tweener : Tween
{
    private protected Tweener(TweenManager manager) : base(manager, Ease.Unset)
    {
    }

    /// <summary>
    /// Makes a tween that has been killed (by hand, by its target, or by finishing) new again: it
    /// plays as the same shortcut called again with the same arguments would make it, its settings
    /// back to their defaults (set them again as for a new one) and its start read when it begins.
    /// For whoever keeps the tween and repeats it often (a label punched at every pick-up); nobody
    /// else may still hold it. False, and nothing changes, while it is alive, inside a sequence,
    /// or while its manager walks its tweens: make a new one then.
    /// </summary>
    public bool Revive()
    {
        if (active || sequenceParent is not null || !manager.TryRelist(this)) return false;
        target = null;
        id = null;
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = InitialEase;
        overshoot = Easing.DefaultOvershoot;
        period = Easing.DefaultPeriod;
        updateType = UpdateType.Normal;
        independent = false;
        autoKill = true;
        isRelative = false;
        ClearCallbacks();
        active = true;
        playing = true;
        delayDone = false;
        delayElapsed = 0f;
        startupDone = false;
        playedOnce = false;
        complete = false;
        completedLoops = 0;
        position = 0f;
        version++;
        sequencePosition = -1f;
        sequenceStart = 0f;
        ResetRun();
        return true;
    }

    /// <summary>The ease a new one of this kind starts with.</summary>
    private protected virtual Ease InitialEase => Ease.Unset;

    /// <summary>Forgets what the last run kept beyond the common state.</summary>
    private protected virtual void ResetRun() { }
}
