namespace SoleStreet.Platform;

/// <summary>
/// Tweens and callbacks laid out on one timeline. Nested tweens read their start values when
/// the timeline reaches them, so appended moves chain from where the previous one ended.
/// Nested tweens belong to the sequence: their delays become offsets on the timeline, infinite
/// loops play once, and they cannot be controlled (or killed by target) on their own.
/// The timeline is eased with the sequence's ease, linear unless set.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Item(float at, Tween? tween, Action? callback)
    {
        public readonly float At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
    }

    private readonly List<Item> items = [];
    private float lastInsert;
    private float previous = -1f; // timeline seconds applied last; -1 before the first
    private int previousLoop;

    internal Sequence(TweenManager manager) : base(manager, Ease.Linear)
    {
    }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => items.Count;

    /// <summary>Adds a tween at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds a tween alongside the last one appended or inserted.</summary>
    public Sequence Join(Tween tween) => Insert(lastInsert, tween, keepLast: true);

    public Sequence Insert(float atPosition, Tween tween) => Insert(atPosition, tween, keepLast: false);

    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit("AppendInterval")) return this;
        lastInsert = duration;
        if (float.IsFinite(seconds) && seconds > 0f) duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (!CanEdit("InsertCallback")) return this;
        if (callback is null)
        {
            Log.Warning("Sequence.InsertCallback: no callback given");
            return this;
        }
        float at = Sanitise(atPosition);
        Add(new Item(at, null, callback));
        if (at > duration) duration = at;
        return this;
    }

    private Sequence Insert(float atPosition, Tween tween, bool keepLast)
    {
        if (!CanEdit("Insert")) return this;
        if (tween is null || !tween.active || tween.sequenceParent is not null || ReferenceEquals(tween, this) || tween.startupDone)
        {
            Log.Warning("Sequence: only a fresh tween that is alive, not started and not already in a sequence can be added");
            return this;
        }
        float at = Sanitise(atPosition);
        if (!keepLast) lastInsert = at;
        if (tween.loops < 0)
        {
            Log.Warning("Sequence: a nested tween cannot loop for ever; it plays once");
            tween.loops = 1;
        }
        tween.sequenceParent = this;
        tween.autoKill = false;
        tween.sequenceStart = at + tween.delay;
        tween.delay = 0f;
        tween.delayDone = true;
        Add(new Item(tween.sequenceStart, tween, null));
        float end = tween.sequenceStart + tween.duration * tween.loops;
        if (end > duration) duration = end;
        return this;
    }

    private void Add(Item item)
    {
        // Stable by time: equal times keep the order they were added in.
        int i = items.Count;
        while (i > 0 && items[i - 1].At > item.At) i--;
        items.Insert(i, item);
    }

    private bool CanEdit(string what)
    {
        if (active && !startupDone) return true;
        Log.Warning($"Sequence.{what}: the sequence has already started or was killed");
        return false;
    }

    private static float Sanitise(float at) => float.IsFinite(at) && at > 0f ? at : 0f;

    private protected override void Startup() { }

    private protected override void Evaluate(float t, int increments, int loopIndex)
    {
        float s = duration <= 0f ? 0f : Math.Clamp(EaseProgress(t), 0f, 1f) * duration;
        if (previous >= 0f && loopIndex != previousLoop)
        {
            int v = version;
            if (loopType == LoopType.Yoyo)
            {
                // Finish the previous loop in its own direction before turning round.
                if (!Move(previous, (previousLoop & 1) == 0 ? duration : 0f)) return;
            }
            else
            {
                if (!Move(previous, duration)) return;
                ResetChildren();
            }
            if (!active || version != v) return;
        }
        previousLoop = loopIndex;
        Move(previous, s);
    }

    private protected override bool RewindState()
    {
        ResetChildren();
        previousLoop = 0;
        return active;
    }

    /// <summary>Sends every nested tween that has played back to its start values, newest first.</summary>
    private void ResetChildren()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var c = items[i].Tween;
            if (c is not null && c.active && c.sequencePosition >= 0f) c.GotoNested(0f);
        }
        previous = -1f;
    }

    /// <summary>Moves the timeline; false if a callback killed or moved the sequence meanwhile.</summary>
    private bool Move(float from, float to)
    {
        int v = version;
        if (to >= from)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Tween is { } c)
                {
                    if (!c.active || to < c.sequenceStart) continue;
                    c.GotoNested(to - c.sequenceStart);
                }
                else if (item.At > from && item.At <= to)
                {
                    item.Callback!();
                }
                if (!active || version != v) return false;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.Tween is { } c)
                {
                    if (!c.active || c.sequencePosition < 0f) continue;
                    c.GotoNested(to - c.sequenceStart);
                }
                else if (item.At >= to && item.At < from)
                {
                    item.Callback!();
                }
                if (!active || version != v) return false;
            }
        }
        previous = to;
        return true;
    }

    private protected override void KillChildren()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.KillNow(true);
    }
}
