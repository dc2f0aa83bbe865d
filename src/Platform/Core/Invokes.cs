/*
 * Keeps a list of timed calls to parameterless methods and invokes those that are due each time
 * Run is called. Schedule resolves the name to a method and adds an entry. Cancelled and finished
 * entries are only flagged, and Run removes them after its loop, so a callback may schedule or
 * cancel calls while the list is being walked.
 */
using System.Reflection;

namespace SoleStreet.Platform;

/// <summary>
/// Delayed calls by method name. A call runs when its time comes whatever its object's state is
/// by then (disabled or inactive alike); only destroying the behaviour cancels it.
/// </summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Name;
        public required MethodInfo Method;
        public double At;
        public float Repeat;
        public bool Cancelled;
        public int ScheduledFrame;
    }

    /// <summary>
    /// Shared by all schedulers; a failed lookup is stored as null too, so the search is not
    /// repeated.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly Engine engine;
    private readonly List<Entry> entries = [];
    private bool running;

    internal InvokeScheduler(Engine engine) => this.engine = engine;

    internal void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        // Uses the target's runtime type, so the search starts at the most derived class.
        var method = MethodCache.GetOrAdd((target.GetType(), name), static k => FindMethod(k.Item1, k.Item2));
        if (method is null)
        {
            Log.Error($"Invoke: {target.GetType().Name} has no parameterless method '{name}'");
            return;
        }
        entries.Add(new Entry
        {
            Target = target,
            Name = name,
            Method = method,
            At = engine.Time.TimeAsDouble + Math.Max(0f, delay),
            Repeat = repeat,
            ScheduledFrame = running ? engine.Time.FrameCount : -1,
        });
    }

    private static MethodInfo? FindMethod(Type t, string name)
    {
        // Walks up class by class because GetMethod on a derived type does not return private
        // methods of its bases.
        for (var k = t; k is not null; k = k.BaseType)
        {
            var m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    /// <summary>
    /// A null name cancels all of the target's calls.
    /// </summary>
    internal void Cancel(Behaviour target, string? name)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && (name is null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour target, string? name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (name is null || e.Name == name)) return true;
        return false;
    }

    internal void Run()
    {
        if (entries.Count == 0) return;
        running = true;
        try
        {
            double now = engine.Time.TimeAsDouble;
            int frame = engine.Time.FrameCount;
            // Count is read again on each pass because callbacks can append entries. Those carry
            // the current frame number and are skipped below, so a zero-delay call that
            // reschedules itself waits for a later frame instead of looping here.
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Cancelled || e.At > now + SequenceScheduler.TimeEpsilon || e.ScheduledFrame == frame) continue;
                if (e.Target.isDestroyed)
                {
                    e.Cancelled = true;
                    continue;
                }
                // Updated before the call, so the method can cancel its own repeat. The next time
                // builds on the planned one: due at 1.0 with repeat 0.5 and run at 1.1, it is next
                // due at 1.5. An entry runs at most once per Run, even when several repeats are
                // overdue.
                if (e.Repeat > 0) e.At += e.Repeat;
                else e.Cancelled = true;
                try
                {
                    e.Method.Invoke(e.Target, null);
                }
                catch (TargetInvocationException ex) when (!engine.ThrowOnCallbackError)
                {
                    engine.ReportError(ex.InnerException ?? ex, $"{e.Target.GetType().Name}.{e.Name}");
                }
            }
            entries.RemoveAll(static e => e.Cancelled);
        }
        finally
        {
            // Reset even when an exception escapes, or later Schedule calls would be treated as
            // made from inside Run.
            running = false;
        }
    }
}
