/*
 * Holds the components of one scene object and answers searches for them on the object, below it
 * and above it. The constructor attaches the transform, makes the object a root of the scene for
 * new objects and then tells the engine; later components go through AttachComponent. Searches
 * read the component list directly and skip destroyed entries, which may still be in it. The
 * active state is kept twice, as the object's own flag and as the result with its parents, and the
 * engine spreads changes of the second.
 */
namespace SoleStreet.Platform;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly Engine engine;
    internal readonly List<Component> components;
    internal Scene? sceneValue;
    internal bool activeSelfValue = true;
    internal bool activeInHierarchyValue;

    // Running behaviours here that define each trigger callback: a contact side with none is not searched.
    internal int triggerEnterReceivers, triggerStayReceivers, triggerExitReceivers;

    // Canvases here that have started running and not yet stopped: the UI's walks up the hierarchy
    // look at an object's components only when it has one.
    internal int runningCanvases;

    // Bumped whenever one of those starts or stops running, so physics can keep their list between steps.
    internal int triggerVersion;
    internal object? triggerReceiverCache;

    // Recycling: a template's pool, or the copy this object is a piece of; and which life of it this is.
    internal object? poolLink;
    internal int life;

    /// <summary>
    /// A behaviour counted in must later be counted out with the same mask and the opposite delta,
    /// or the counters drift. A mask holding TriggerEnter and TriggerExit with delta 1 raises those
    /// two and leaves the stay counter alone.
    /// </summary>
    internal void CountTriggerReceivers(CallbackMask mask, int delta)
    {
        triggerVersion++;
        PhysicsWorld.ListenersChanged(engine);
        if ((mask & CallbackMask.TriggerEnter) != 0) triggerEnterReceivers += delta;
        if ((mask & CallbackMask.TriggerStay) != 0) triggerStayReceivers += delta;
        if ((mask & CallbackMask.TriggerExit) != 0) triggerExitReceivers += delta;
    }

    /// <summary>
    /// Expects a single flag: anything but exactly TriggerEnter or TriggerStay gets the exit count.
    /// </summary>
    internal int TriggerReceivers(CallbackMask which) => which switch
    {
        CallbackMask.TriggerEnter => triggerEnterReceivers,
        CallbackMask.TriggerStay => triggerStayReceivers,
        _ => triggerExitReceivers,
    };

    public Transform transform { get; }
    public string tag = "Untagged";

    private int layerValue;
    public int layer
    {
        get => layerValue;
        set
        {
            // Out-of-range layers are pulled in before the comparison: 40 becomes 31, so setting
            // 40 on an object already on layer 31 changes nothing and physics is not told.
            int v = Math.Clamp(value, 0, 31);
            if (v == layerValue) return;
            layerValue = v;
            // Its colliders may now meet other things (or stop meeting them).
            PhysicsWorld.LayerChanged(this);
        }
    }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, new Transform()) { }

    /// <summary>Creates an object whose transform is of a derived kind (UI objects use a rect transform).</summary>
    public GameObject(string name, Transform transformKind) : this(name, transformKind, 4) { }

    /// <summary>With room for the given number of components, the transform included (copies know theirs).</summary>
    internal GameObject(string name, Transform transformKind, int componentCapacity)
    {
        components = new List<Component>(Math.Max(1, componentCapacity));
        engine = Engine.Current;
        this.name = name;
        transform = transformKind;
        transformKind.Attach(this);
        components.Add(transformKind);
        engine.Scenes.SceneForNewObjects().AddRoot(this);
        // A new root has no parent to hold it back and its own flag starts true. This is set
        // before the engine hears of the object, so it sees the final state.
        activeInHierarchyValue = true;
        engine.OnObjectCreated(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => activeInHierarchyValue && !isDestroyed;
    /// <summary>
    /// An object with no scene set reports the one new objects would go to, so this is not null.
    /// </summary>
    public Scene scene => sceneValue ?? engine.Scenes.SceneForNewObjects();
    public GameObject gameObject => this;

    public void SetActive(bool value)
    {
        if (isDestroyed || activeSelfValue == value) return;
        activeSelfValue = value;
        // The own flag is stored even when the parent is inactive. SetActive(true) under an
        // inactive parent gives now = false, which equals the current state, so nothing is
        // propagated.
        bool parentActive = transform.parentValue is null || transform.parentValue.gameObject.activeInHierarchyValue;
        bool now = value && parentActive;
        if (now != activeInHierarchyValue) engine.PropagateActive(this, now);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The constructor already gave the object its transform, so a second one is refused here,
        // as are abstract types, which cannot be created.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // Owner and list entry are in place before the engine is told, so whatever runs from there
        // can already find the component. Recycled components come back through here too.
        c.Attach(this);
        components.Add(c);
        engine.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // List order decides between several matches. T may be an interface or a base class, and
        // the object's active state is not looked at.
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) results.Add(t);
    }

    /// <summary>
    /// The live list, not a copy: it changes as components are added and may hold destroyed ones.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, while its siblings are still
        // searched. A destroyed object counts as inactive.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: a match on a grandchild under the first child is returned before one on the
        // second child itself.
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Adds without clearing, since the recursion shares one list; callers pass it empty. An
    /// object's own components come before those of its children.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parentValue)
        {
            // The walk starts at this object and goes on past inactive ones: from an inactive
            // object under an active parent, its own components are skipped and the parent's are
            // searched.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Matches come nearest object first, this one included, and in list order within each
        // object.
        for (var t = transform; t is not null; t = t.parentValue)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.components)
                if (c is T x && !c.isDestroyed) list.Add(x);
        }
        return [.. list];
    }

    /// <summary>First active object with this name in any loaded scene.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => Engine.Current.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllByTag(tag);

    internal void SetSceneRecursive(Scene? s)
    {
        // Each object stores its own scene, so a move has to reach the whole subtree; otherwise
        // children would still report the old one.
        sceneValue = s;
        foreach (var c in transform.children) c.gameObject.SetSceneRecursive(s);
    }
}
