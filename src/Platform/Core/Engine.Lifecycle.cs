/*
 * Decides when components wake, become enabled and are disabled as objects are created, reparented
 * or switched on and off. A new component goes through OnComponentAdded, which either activates it
 * at once or parks it until the outermost batch ends. Changes of the active state run down the
 * hierarchy through PropagateActive into ActivateComponent or DeactivateComponent. EnableBehaviour
 * and DisableBehaviour then keep the per-frame lists that Tick walks in step with isRunning.
 */
namespace SoleStreet.Platform;

public sealed partial class Engine
{
    // ---- lifecycle ----

    /// <summary>
    /// Holds back creation and enable calls while a hierarchy is put together (scene builders,
    /// prefab factories, Instantiate), so that every field is set before the object wakes.
    /// </summary>
    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(Engine engine) : IDisposable
    {
        /// <summary>
        /// Makes a second Dispose harmless; otherwise it would lower batchDepth twice and end an
        /// enclosing batch early.
        /// </summary>
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            engine.EndBatch();
        }
    }

    private void EndBatch()
    {
        // Only the outermost batch wakes anything: with two open, the inner end takes the depth
        // from 2 to 1 and returns.
        if (--batchDepth > 0) return;
        // A copy, as callbacks here may batch again; rented, as every Instantiate ends a batch.
        var list = Snapshot(batchComponents, out int n);
        batchComponents.Clear();
        // All flags are cleared before the first callback, so a callback that activates a later
        // component in the list can wake it right away.
        for (int i = 0; i < n; i++) list[i].inBatch = false;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                // An earlier callback in this loop may already have destroyed or woken this one.
                // Components on inactive objects are passed over and wake when PropagateActive
                // reaches them.
                if (c.isDestroyed || c.awoken) continue;
                if (c.gameObject.activeInHierarchy) ActivateComponent(c);
            }
        }
        finally
        {
            // Runs even when a callback throws, which Guard lets through if ThrowOnCallbackError
            // is set.
            Release(list, n);
        }
    }

    internal void OnObjectCreated(GameObject go)
    {
        // Only the flag is computed, from the object's own switch and its parent's stored state;
        // no callback runs.
        var p = go.transform.parentValue;
        go.activeInHierarchyValue = go.activeSelfValue && (p is null || p.gameObject.activeInHierarchyValue);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            // Must be set before activation, as EnableBehaviour reads the mask to pick the lists
            // to join.
            b.mask = CallbackMaskCache.For(b.GetType());
            // A listener arriving on an object whose renderers already run: they must be tested from now on.
            if ((b.mask & CallbackMask.Visibility) != 0) TryGetSystem<VisibilitySystem>()?.WatchObject(c.gameObject);
        }
        if (batchDepth > 0)
        {
            c.inBatch = true;
            batchComponents.Add(c);
            return;
        }
        if (c.gameObject.activeInHierarchy) ActivateComponent(c);
    }

    internal void OnParentChanged(GameObject go, bool wasActive)
    {
        var p = go.transform.parentValue;
        bool now = go.activeSelfValue && (p is null || p.gameObject.activeInHierarchyValue);
        // Moving between two active parents changes nothing here, so no enable or disable calls
        // are made.
        if (now != wasActive) PropagateActive(go, now);
    }

    internal void PropagateActive(GameObject go, bool active)
    {
        // Stored before the callbacks, so they already see the new state, and the check after each
        // one can tell if it was reversed.
        go.activeInHierarchyValue = active;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isDestroyed) continue;
            if (active) ActivateComponent(c);
            else DeactivateComponent(c, false);
            if (go.activeInHierarchyValue != active) return; // a callback flipped it back
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].gameObject;
            // A child switched off itself stays off when its parent turns on: childNow is false,
            // equals the stored value, and its branch is skipped.
            bool childNow = active && child.activeSelfValue;
            if (childNow != child.activeInHierarchyValue) PropagateActive(child, childNow);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.inBatch) return;
        if (!c.awoken)
        {
            // Set before the callbacks, so an activation from inside Awake cannot wake the
            // component twice.
            c.awoken = true;
            c.EngineAwake();
            if (c is Behaviour awake) Guard(awake, static x => x.CallAwake(), "Awake");
            // Awake may have destroyed the component or switched its object off; enabling must not
            // follow then.
            if (c.isDestroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c is Behaviour b)
        {
            // A disabled behaviour on an active object still gets Awake, but no OnEnable.
            if (b.enabled) EnableBehaviour(b);
        }
        else
        {
            c.EngineActivate();
        }
    }

    private void DeactivateComponent(Component c, bool destroying)
    {
        if (c is Behaviour b)
        {
            if (b.isRunning) DisableBehaviour(b, destroying);
            // Sequences stop even when the behaviour was disabled and so not running.
            Sequences.StopAll(b);
        }
        else if (c.awoken)
        {
            c.EngineDeactivate(destroying);
        }
    }

    private const CallbackMask TriggerCallbacks = CallbackMask.TriggerEnter | CallbackMask.TriggerStay | CallbackMask.TriggerExit;

    internal void EnableBehaviour(Behaviour b)
    {
        // A second enable would join the lists and count the trigger callbacks twice.
        if (b.isRunning || b.inBatch) return;
        b.isRunning = true;
        if ((b.mask & TriggerCallbacks) != 0) b.gameObject.CountTriggerReceivers(b.mask, 1);
        // In an undrawn world a drawn-only behaviour joins none of the three stepping lists, yet
        // still gets OnEnable and Start.
        bool steps = Drawn || (b.mask & CallbackMask.DrawnOnly) == 0;
        if (steps && (b.mask & CallbackMask.Update) != 0) updateList.Add(b);
        if (steps && (b.mask & CallbackMask.LateUpdate) != 0) lateList.Add(b);
        if (steps && (b.mask & CallbackMask.FixedUpdate) != 0) fixedList.Add(b);
        if ((b.mask & CallbackMask.OnGUI) != 0) guiList.Add(b);
        // Walk skips a behaviour until it has started. One toggled off and on before that can be
        // queued twice; the started flag keeps Start to one call.
        if (!b.started) pendingStart.Add(b);
        b.EngineActivate();
        Guard(b, static x => x.CallOnEnable(), "OnEnable");
    }

    internal void DisableBehaviour(Behaviour b, bool destroying)
    {
        if (!b.isRunning) return;
        b.isRunning = false;
        if ((b.mask & TriggerCallbacks) != 0) b.gameObject.CountTriggerReceivers(b.mask, -1);
        updateList.Remove(b);
        lateList.Remove(b);
        fixedList.Remove(b);
        guiList.Remove(b);
        // Reverse of enabling: OnDisable runs before the engine side is deactivated, as OnEnable
        // runs after it is activated.
        Guard(b, static x => x.CallOnDisable(), "OnDisable");
        b.EngineDeactivate(destroying);
    }
}
