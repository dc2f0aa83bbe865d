/*
 * Turns destroy requests into teardown. QueueDestroy parks an object in a timed list or the
 * immediate queue, and ProcessDestroys moves due entries across and drains the queue through
 * DestroyNow, which picks whole-object or single-component teardown. Both deactivate first, then
 * run the destroy callbacks, and set isDestroyed last, because the callback walk skips anything
 * already marked. Callbacks can change the component and child lists, so those walks use pooled
 * snapshots.
 */
namespace SoleStreet.Platform;

public sealed partial class Engine
{
    // ---- destroy ----

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        // A delayed request leaves destroyPending unset, so an immediate destroy can still
        // overtake it; the late entry is then dropped by the pending check.
        if (delay > 0)
        {
            timedDestroys.Add((obj, Time.TimeAsDouble + delay));
            return;
        }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].At <= Time.TimeAsDouble)
            {
                QueueDestroy(timedDestroys[i].Obj, 0);
                timedDestroys.RemoveAt(i);
            }
        }
        // Destroying may queue more destroys (OnDestroy handlers): drain until quiet.
        while (destroyQueue.Count > 0)
        {
            destroyWork.Clear();
            // OnDestroy handlers can add to destroyQueue, which would break a foreach over it, so
            // each round walks a separate list.
            destroyWork.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var o in destroyWork) DestroyNow(o);
        }
        destroyWork.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.isDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            // Must precede the Component case: a Transform stands for its whole object, and
            // DestroyComponent ignores it.
            case Transform t:
                DestroyGameObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.isDestroyed = true;
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.isDestroyed) return;
        if (go.activeInHierarchyValue) DeactivateTree(go);
        CallDestroyTree(go);
        var t = go.transform;
        // Only the root of the destroyed tree is unlinked; descendants stay attached to their own
        // parents, which MarkDestroyedTree needs to reach them.
        if (t.parentValue is not null) t.parentValue.children.Remove(t);
        else go.sceneValue?.RemoveRoot(go);
        t.parentValue = null;
        MarkDestroyedTree(go);
        // Only destroying the copy's root node hands it back; destroying a child piece does not.
        if (go.poolLink is Pools.PooledCopy copy && ReferenceEquals(copy.nodes[0].go, go)) copy.Returned();
    }

    // A destroy still waiting for a piece of a recycled copy belongs to its last life.
    internal void ForgetTimedDestroys(Pools.PooledCopy copy)
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            var o = timedDestroys[i].Obj;
            // Owner gives null for an unattached component, where gameObject would throw.
            var go = o as GameObject ?? (o as Component)?.Owner;
            if (go is not null && ReferenceEquals(go.poolLink, copy)) timedDestroys.RemoveAt(i);
        }
    }

    // Callbacks may change the lists being walked, so the walks go over copies; the copies are
    // pooled, as money piles and customers are destroyed all the time.
    internal static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        // The rented array may be longer than asked, so callers must loop to count, not Length.
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        list.CopyTo(copy);
        return copy;
    }

    internal static void Release<T>(T[] copy, int count)
    {
        // Cleared so the shared pool doesn't keep destroyed objects reachable.
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    private void DeactivateTree(GameObject go)
    {
        // Cleared before the callbacks, so a handler that sets enabled only stores the value and
        // triggers no further enable or disable.
        go.activeInHierarchyValue = false;
        var comps = Snapshot(go.components, out int nc);
        for (int i = 0; i < nc; i++) if (!comps[i].isDestroyed) DeactivateComponent(comps[i], true);
        Release(comps, nc);
        var kids = Snapshot(go.transform.children, out int nk);
        for (int i = 0; i < nk; i++)
            if (kids[i].gameObject.activeInHierarchyValue) DeactivateTree(kids[i].gameObject);
        Release(kids, nk);
    }

    private void CallDestroyTree(GameObject go)
    {
        var comps = Snapshot(go.components, out int nc);
        for (int i = 0; i < nc; i++)
        {
            var c = comps[i];
            // A component that never awoke gets no OnDestroy; inactive ones that did awake still
            // get it.
            if (c.isDestroyed || !c.awoken) continue;
            if (c is Behaviour b)
            {
                Sequences.StopAll(b);
                Invokes.Cancel(b, null);
                Guard(b, static x => x.CallOnDestroy(), "OnDestroy");
            }
            c.EngineDestroy();
        }
        Release(comps, nc);
        var kids = Snapshot(go.transform.children, out int nk);
        for (int i = 0; i < nk; i++) CallDestroyTree(kids[i].gameObject);
        Release(kids, nk);
    }

    private static void MarkDestroyedTree(GameObject go)
    {
        go.isDestroyed = true;
        // No callbacks run here, so the live lists can be walked directly.
        foreach (var c in go.components) c.isDestroyed = true;
        foreach (var child in go.transform.children) MarkDestroyedTree(child.gameObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Transform) return;
        var go = c.gameObject;
        if (go.activeInHierarchyValue) DeactivateComponent(c, true);
        if (c.awoken)
        {
            if (c is Behaviour b)
            {
                Sequences.StopAll(b);
                Invokes.Cancel(b, null);
                Guard(b, static x => x.CallOnDestroy(), "OnDestroy");
            }
            c.EngineDestroy();
        }
        // Removed only after the callbacks, so OnDestroy can still find the component on its
        // object.
        go.components.Remove(c);
        c.isDestroyed = true;
    }
}
