/*
 * Lets scene data and code listen to events that carry no argument or one bool. Invoke first runs
 * the calls set up in scene data, which look their method up by reflection at each raise, then the
 * delegates added by code. Both lists are walked over a copy. Each listener runs through SafeCall,
 * so one that throws is reported and the next still runs, unless the engine wants callback errors
 * thrown.
 */
using System.Reflection;

namespace SoleStreet.Platform;

/// <summary>A listener set up in scene data: a method on an object, found by name when raised.</summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string methodName = "";

    public PersistentCall() { }

    public PersistentCall(EngineObject target, string methodName)
    {
        this.target = target;
        this.methodName = methodName;
    }

    internal void Call(object? argument)
    {
        if (!EngineObject.IsAlive(target) || methodName.Length == 0) return;
        var t = target.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (argument is bool b)
        {
            // A method taking a bool wins over one of the same name without arguments: a BoolEvent
            // raised with true and the name "SetActive" on a GameObject runs SetActive(true).
            // Without such an overload the parameterless method is used.
            var withArg = t.GetMethod(methodName, flags, [typeof(bool)]);
            if (withArg is not null)
            {
                withArg.Invoke(target, [b]);
                return;
            }
        }
        var plain = t.GetMethod(methodName, flags, Type.EmptyTypes);
        if (plain is null)
        {
            Log.Error($"Event listener {t.Name}.{methodName} not found");
            return;
        }
        plain.Invoke(target, null);
    }
}

/// <summary>An event without arguments; listeners from scene data copy with Instantiate, code listeners don't.</summary>
[Serializable]
public class VoidEvent
{
    public List<PersistentCall> persistentCalls = [];
    [NonSerialized] private List<Action>? listeners;

    public void AddListener(Action listener) => (listeners ??= []).Add(listener);
    public void RemoveListener(Action listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();
    public int ListenerCount => (listeners?.Count ?? 0) + persistentCalls.Count;

    public void Invoke()
    {
        // These run before the listeners are counted, so a code listener added by one of them is
        // called in this same raise.
        CallPersistent(persistentCalls, null);
        if (listeners is null || listeners.Count == 0) return;
        // Listeners may add or remove listeners: the call goes over a copy, in a rented buffer
        // (buttons are pressed all the time).
        int n = listeners.Count;
        var copy = System.Buffers.ArrayPool<Action>.Shared.Rent(n);
        listeners.CopyTo(copy);
        try
        {
            // A rented buffer can be longer than asked for, so n bounds the loop. A listener added
            // meanwhile waits for the next raise; one removed meanwhile is still called.
            for (int i = 0; i < n; i++) SafeCall(static a => a(), copy[i]);
        }
        finally
        {
            // The shared pool would otherwise keep the delegates, and the objects they point to,
            // reachable.
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Action>.Shared.Return(copy);
        }
    }

    internal static void CallPersistent(List<PersistentCall> calls, object? argument)
    {
        if (calls.Count == 0) return;
        foreach (var p in calls.ToArray()) SafeCall(static x => x.p.Call(x.argument), (p, argument));
    }

    internal static void SafeCall(Action a) => SafeCall(static x => x(), a);

    internal static void SafeCall<T>(Action<T> a, T state)
    {
        // Read before the call, so an error is reported to the engine the listener started under.
        var engine = Engine.CurrentOrNull;
        try
        {
            a(state);
        }
        catch (Exception ex) when (engine is null || !engine.ThrowOnCallbackError)
        {
            // Reflection wraps what a PersistentCall's method throws; the inner exception is the
            // one worth reporting.
            Exception inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            if (engine is not null) engine.ReportError(inner, "event listener");
            else Log.Error($"event listener: {inner}");
        }
    }
}

/// <summary>An event with one bool argument.</summary>
[Serializable]
public class BoolEvent
{
    public List<PersistentCall> persistentCalls = [];
    [NonSerialized] private List<Action<bool>>? listeners;

    public void AddListener(Action<bool> listener) => (listeners ??= []).Add(listener);
    public void RemoveListener(Action<bool> listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();
    public int ListenerCount => (listeners?.Count ?? 0) + persistentCalls.Count;

    public void Invoke(bool value)
    {
        VoidEvent.CallPersistent(persistentCalls, value);
        if (listeners is null || listeners.Count == 0) return;
        int n = listeners.Count;
        var copy = System.Buffers.ArrayPool<Action<bool>>.Shared.Rent(n);
        listeners.CopyTo(copy);
        try
        {
            // Listener and value travel in a tuple so the lambda can stay static and needs no
            // closure per listener.
            for (int i = 0; i < n; i++) VoidEvent.SafeCall(static x => x.l(x.value), (l: copy[i], value));
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Action<bool>>.Shared.Return(copy);
        }
    }
}
