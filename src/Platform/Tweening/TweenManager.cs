namespace SoleStreet.Platform;

/// <summary>
/// The tweens of one engine. Normal tweens advance in <see cref="FramePhase.Tweens"/> by the
/// frame time, physics-clock ones in <see cref="FramePhase.FixedTweens"/> by the physics step.
/// A tween created before a pass advances in that pass; one created during a pass (from a
/// callback) waits for the next. Steady-state updates allocate nothing.
/// </summary>
public sealed class TweenManager
{
    private enum Op { Kill, KillCompleting, Complete, Rewind, Pause, Play, Restart, Count, CountPlaying }

    internal readonly Engine engine;
    private readonly List<Tween> normal = [];
    private readonly List<Tween> physics = [];
    private readonly List<Tween> pending = [];
    private Ease defaultEase = Ease.OutQuad;

    private TweenManager(Engine engine)
    {
        this.engine = engine;
        engine.Hook(FramePhase.Tweens, UpdateNormal);
        engine.Hook(FramePhase.FixedTweens, UpdateFixed);
    }

    /// <summary>The tween manager of an engine, created on first use.</summary>
    public static TweenManager Of(Engine engine) => engine.GetOrAddSystem(static e => new TweenManager(e));

    /// <summary>The manager of this thread's current engine.</summary>
    public static TweenManager Current => Of(Engine.Current);

    /// <summary>Ease of tweeners left at <see cref="Ease.Unset"/>: out-quad.</summary>
    public Ease DefaultEase
    {
        get => defaultEase;
        set => defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    internal void Register(Tween t) => pending.Add(t);

    // Passes and operations walk the lists by index: nothing may leave them meanwhile.
    private int walking;

    /// <summary>Takes a dead tween off the lists and files it as a new one; false while the lists are walked.</summary>
    internal bool TryRelist(Tween t)
    {
        if (walking > 0) return false;
        normal.Remove(t);
        physics.Remove(t);
        pending.Remove(t);
        pending.Add(t);
        return true;
    }

    // ---- the passes ----

    private void UpdateNormal()
    {
        MergePending();
        var time = engine.Time;
        Run(normal, physics, UpdateType.Normal, time.deltaTime, time.unscaledDeltaTime);
    }

    private void UpdateFixed()
    {
        MergePending();
        var time = engine.Time;
        float step = time.fixedDeltaTime;
        // A step is fixedDeltaTime of scaled time; in real time that is step / timeScale.
        float real = time.timeScale > 0f ? step / time.timeScale : step;
        Run(physics, normal, UpdateType.Fixed, step, real);
    }

    private void MergePending()
    {
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var t = pending[i];
            if (!t.active || t.sequenceParent is not null) continue;
            (t.updateType == UpdateType.Fixed ? physics : normal).Add(t);
        }
        pending.Clear();
    }

    private void Run(List<Tween> list, List<Tween> other, UpdateType kind, float scaled, float unscaled)
    {
        int n = list.Count;
        if (n == 0) return;
        walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = list[i];
                if (!t.active || t.sequenceParent is not null || t.updateType != kind) continue;
                if (t.TargetGone())
                {
                    // Paused tweens of destroyed objects go too, not only running ones.
                    t.KillNow(true);
                    continue;
                }
                float dt = t.independent ? unscaled : scaled;
                if (dt > 0f) t.Advance(dt);
            }
        }
        finally
        {
            walking--;
            Compact(list, other, kind);
        }
    }

    /// <summary>Drops dead and nested tweens and hands over those whose clock was changed.</summary>
    private static void Compact(List<Tween> list, List<Tween> other, UpdateType kind)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.active || t.sequenceParent is not null) continue;
            if (t.updateType != kind)
            {
                other.Add(t);
                continue;
            }
            list[w++] = t;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    // ---- queries and operations by target or id ----

    /// <summary>Live top-level tweens (paused ones included).</summary>
    public int ActiveCount => Filter(Op.Count, null, all: true);

    public int PlayingCount => Filter(Op.CountPlaying, null, all: true);

    public int Kill(object targetOrId, bool complete = false) => Filter(complete ? Op.KillCompleting : Op.Kill, targetOrId, false);
    public int KillAll(bool complete = false) => Filter(complete ? Op.KillCompleting : Op.Kill, null, true);
    public int Complete(object targetOrId) => Filter(Op.Complete, targetOrId, false);
    public int Rewind(object targetOrId) => Filter(Op.Rewind, targetOrId, false);
    public int Pause(object targetOrId) => Filter(Op.Pause, targetOrId, false);
    public int Play(object targetOrId) => Filter(Op.Play, targetOrId, false);
    public int Restart(object targetOrId) => Filter(Op.Restart, targetOrId, false);

    public bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false) =>
        Filter(alsoCheckIfIsPlaying ? Op.CountPlaying : Op.Count, targetOrId, false) > 0;

    private int Filter(Op op, object? key, bool all)
    {
        if (!all && key is null) return 0;
        walking++;
        try
        {
            return FilterAll(op, key, all);
        }
        finally
        {
            walking--;
        }
    }

    private int FilterAll(Op op, object? key, bool all)
    {
        // Rewind walks newest first, so with several tweens on one property the oldest start value wins.
        if (op == Op.Rewind) return FilterList(pending, op, key, all) + FilterList(physics, op, key, all) + FilterList(normal, op, key, all);
        return FilterList(normal, op, key, all) + FilterList(physics, op, key, all) + FilterList(pending, op, key, all);
    }

    private static int FilterList(List<Tween> list, Op op, object? key, bool all)
    {
        // Only the tweens there now: callbacks fired here may add new ones, which are left alone.
        int n = list.Count;
        int count = 0;
        if (op == Op.Rewind)
        {
            for (int i = n - 1; i >= 0; i--) count += Apply(list[i], op, key, all);
        }
        else
        {
            for (int i = 0; i < n && i < list.Count; i++) count += Apply(list[i], op, key, all);
        }
        return count;
    }

    private static int Apply(Tween t, Op op, object? key, bool all)
    {
        if (!t.active || t.sequenceParent is not null) return 0;
        if (!all && !ReferenceEquals(t.target, key) && !Equals(t.id, key)) return 0;
        switch (op)
        {
            case Op.Kill:
                t.Kill();
                return 1;
            case Op.KillCompleting:
                t.Kill(true);
                return 1;
            case Op.Complete:
                if (t.complete || t.loops < 0) return 0;
                t.Complete();
                return 1;
            case Op.Rewind:
                t.Rewind();
                // A tween reached only through its target could never play again, and keeping
                // it paused would pile up one dead tween per rewind on labels rewound at every
                // pick-up. Tweens kept on purpose (auto-kill off) stay, paused, as usual.
                if (t.autoKill) t.KillNow(true);
                return 1;
            case Op.Pause:
                if (!t.playing) return 0;
                t.PauseCore();
                return 1;
            case Op.Play:
                if (t.playing || t.complete) return 0;
                t.PlayCore();
                return 1;
            case Op.Restart:
                t.Restart();
                return 1;
            case Op.Count:
                return 1;
            case Op.CountPlaying:
                return t.IsPlaying() ? 1 : 0;
            default:
                return 0;
        }
    }
}
