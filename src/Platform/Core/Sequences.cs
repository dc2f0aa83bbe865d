namespace SoleStreet.Platform;

internal enum WaitKind { NextFrame, Seconds, SecondsRealtime, Until, While, FixedStep, EndOfFrame, Nested, Sequence }

/// <summary>What a timed sequence yields: where in the frame it resumes.</summary>
public sealed class Wait
{
    internal readonly WaitKind kind;
    internal readonly double seconds;
    internal readonly Func<bool>? condition;
    internal readonly IEnumerator<Wait>? nested;
    internal readonly Coroutine? sequence;

    private Wait(WaitKind kind, double seconds = 0, Func<bool>? condition = null, IEnumerator<Wait>? nested = null, Coroutine? sequence = null)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.condition = condition;
        this.nested = nested;
        this.sequence = sequence;
    }

    /// <summary>Resume after the next frame's Update (yielding null means the same).</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame);

    /// <summary>Resume right after the next physics step.</summary>
    public static Wait FixedStep { get; } = new(WaitKind.FixedStep);

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    /// <summary>Resume once this many seconds of game (scaled) time have passed.</summary>
    public static Wait Seconds(float seconds)
    {
        // Waits are immutable and most sequences wait the same few lengths again and again: one
        // per length (per thread, as worlds tick on their own threads), up to a bound.
        var cache = secondsCache ??= [];
        if (cache.TryGetValue(seconds, out var wait)) return wait;
        wait = new(WaitKind.Seconds, seconds);
        if (cache.Count < MaxCachedLengths) cache[seconds] = wait;
        return wait;
    }

    private const int MaxCachedLengths = 256;
    [ThreadStatic] private static Dictionary<float, Wait>? secondsCache;

    public static Wait SecondsRealtime(float seconds) => new(WaitKind.SecondsRealtime, seconds);

    /// <summary>Resume in the first later frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Run another sequence inside this one; this one resumes when it ends.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new(WaitKind.Nested, nested: nested);

    public static Wait For(IEnumerable<Wait> nested) => For(nested.GetEnumerator());

    /// <summary>Resume once a separately started sequence has ended.</summary>
    public static Wait For(Coroutine sequence) => new(WaitKind.Sequence, sequence: sequence);
}

/// <summary>Handle of a running timed sequence.</summary>
/// <summary>
/// The routines of one sequence, innermost on top. Most sequences never nest, so the first
/// routine is kept in a field and only nesting allocates.
/// </summary>
internal struct RoutineStack
{
    private IEnumerator<Wait>? bottom;
    private IEnumerator<Wait>?[]? above;

    public int Count { get; private set; }

    public void Push(IEnumerator<Wait> routine)
    {
        if (Count == 0) bottom = routine;
        else
        {
            above ??= new IEnumerator<Wait>?[4];
            if (Count - 1 == above.Length) Array.Resize(ref above, above.Length * 2);
            above[Count - 1] = routine;
        }
        Count++;
    }

    public readonly IEnumerator<Wait> Peek()
    {
        if (Count == 0) throw new InvalidOperationException("the sequence has no routine");
        return Count == 1 ? bottom! : above![Count - 2]!;
    }

    public IEnumerator<Wait> Pop()
    {
        var top = Peek();
        Count--;
        if (Count == 0) bottom = null;
        else above![Count - 1] = null;
        return top;
    }
}

public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal RoutineStack stack;
    internal Wait? wait;
    internal double resumeAt;
    internal int yieldFrame;
    internal bool done;
    // In one of the scheduler's queues: a stopped sequence stays queued until its turn comes round.
    internal bool filed;

    internal Coroutine(Behaviour owner, IEnumerator<Wait> routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool IsRunning => !done;
    public Behaviour Owner => owner;
}

/// <summary>Runs timed sequences at their points in the frame. They interleave only at their waits.</summary>
public sealed class SequenceScheduler
{
    private readonly Engine engine;
    private List<Coroutine> frameWaiters = [];
    private List<Coroutine> frameSpare = [];
    private List<Coroutine> fixedWaiters = [];
    private List<Coroutine> fixedSpare = [];
    private List<Coroutine> endWaiters = [];
    private List<Coroutine> endSpare = [];

    // Frame times are float; sums of them land a hair short of exact multiples.
    internal const double TimeEpsilon = 1e-5;

    internal SequenceScheduler(Engine engine) => this.engine = engine;

    public int RunningCount => frameWaiters.Count + fixedWaiters.Count + endWaiters.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var co = new Coroutine(owner, routine);
        if (!CanStart(owner))
        {
            co.done = true;
            return co;
        }
        (owner.coroutines ??= []).Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Starts <paramref name="routine"/> in the kept sequence object once that one has ended and left
    /// every queue (a new one otherwise, put in <paramref name="kept"/>).
    /// </summary>
    internal Coroutine Start(Behaviour owner, IEnumerator<Wait> routine, ref Coroutine? kept)
    {
        if (kept is not { done: true, filed: false } co || co.owner != owner) return kept = Start(owner, routine);
        if (!CanStart(owner)) return co; // ended already, as a refused start's is
        co.done = false;
        co.wait = null;
        co.resumeAt = 0;
        co.yieldFrame = 0;
        co.stack.Push(routine);
        (owner.coroutines ??= []).Add(co);
        Advance(co);
        return co;
    }

    private static bool CanStart(Behaviour owner)
    {
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Sequence on '{owner.name}' not started: its object is inactive");
            return false;
        }
        return true;
    }

    internal void Stop(Coroutine co)
    {
        if (co.done) return;
        Finish(co);
    }

    internal void StopAll(Behaviour owner)
    {
        var list = owner.coroutines;
        if (list is null || list.Count == 0) return;
        var copy = Engine.Snapshot(list, out int n);
        for (int i = 0; i < n; i++) Finish(copy[i]);
        Engine.Release(copy, n);
        list.Clear();
    }

    private void Finish(Coroutine co)
    {
        co.done = true;
        while (co.stack.Count > 0)
        {
            try
            {
                co.stack.Pop().Dispose();
            }
            catch (Exception ex) when (!engine.ThrowOnCallbackError)
            {
                engine.ReportError(ex, "sequence dispose");
            }
        }
        co.owner.coroutines?.Remove(co);
    }

    /// <summary>Steps the sequence until it yields a wait, then files it where that wait resumes.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.done)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (!engine.ThrowOnCallbackError)
            {
                engine.ReportError(ex, $"sequence on {co.owner.GetType().Name}");
                Finish(co);
                return;
            }
            if (co.done) return; // stopped from inside
            if (!moved)
            {
                co.stack.Pop().Dispose();
                if (co.stack.Count == 0)
                {
                    Finish(co);
                    return;
                }
                continue;
            }
            var w = top.Current ?? Wait.NextFrame;
            if (w.kind == WaitKind.Nested)
            {
                co.stack.Push(w.nested!);
                continue;
            }
            co.wait = w;
            co.yieldFrame = engine.Time.FrameCount;
            co.filed = true;
            switch (w.kind)
            {
                case WaitKind.Seconds:
                    co.resumeAt = engine.Time.TimeAsDouble + w.seconds;
                    frameWaiters.Add(co);
                    break;
                case WaitKind.SecondsRealtime:
                    co.resumeAt = engine.Time.clock.Elapsed + w.seconds;
                    frameWaiters.Add(co);
                    break;
                case WaitKind.FixedStep:
                    fixedWaiters.Add(co);
                    break;
                case WaitKind.EndOfFrame:
                    endWaiters.Add(co);
                    break;
                default:
                    frameWaiters.Add(co);
                    break;
            }
            return;
        }
    }

    private bool Ready(Coroutine co)
    {
        if (engine.Time.FrameCount <= co.yieldFrame) return false;
        var w = co.wait!;
        switch (w.kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                return engine.Time.TimeAsDouble + TimeEpsilon >= co.resumeAt;
            case WaitKind.SecondsRealtime:
                return engine.Time.clock.Elapsed >= co.resumeAt;
            case WaitKind.Until:
                return Check(w.condition!, true);
            case WaitKind.While:
                return !Check(w.condition!, false);
            case WaitKind.Sequence:
                return w.sequence!.done;
            default:
                return true;
        }
    }

    private bool Check(Func<bool> condition, bool onError)
    {
        try
        {
            return condition();
        }
        catch (Exception ex) when (!engine.ThrowOnCallbackError)
        {
            engine.ReportError(ex, "sequence wait condition");
            return onError;
        }
    }

    internal void RunFrame() => RunList(ref frameWaiters, ref frameSpare, true);
    internal void RunFixed() => RunList(ref fixedWaiters, ref fixedSpare, false);
    internal void RunEndOfFrame() => RunList(ref endWaiters, ref endSpare, false);

    private void RunList(ref List<Coroutine> waiters, ref List<Coroutine> spare, bool checkReady)
    {
        if (waiters.Count == 0) return;
        // Swap so sequences that yield again while we walk wait for the next turn.
        var work = waiters;
        waiters = spare;
        spare = work;
        for (int i = 0; i < work.Count; i++)
        {
            var co = work[i];
            co.filed = false;
            if (co.done) continue;
            if (checkReady && !Ready(co))
            {
                waiters.Add(co);
                co.filed = true;
                continue;
            }
            Advance(co);
        }
        work.Clear();
    }
}
