using System.Collections;
using System.Reflection;

namespace SoleStreet.Platform;

/// <summary>
/// Copies of a template marked with <see cref="Recycle"/> are not thrown away when destroyed:
/// they are destroyed as usual (disabled, OnDestroy, compare equal to null), then kept, and the
/// next Instantiate of the template gives one back exactly as it was just after it was first
/// made — every field, child, component, name, layer and active flag — before its Awake, so it
/// lives its new life as a fresh copy would. Each comeback is a new life of the object: a
/// <see cref="Handle{T}"/> taken in an earlier life reads as gone.
/// </summary>
public static class Pools
{
    /// <summary>Keeps up to <paramref name="maxSpares"/> destroyed copies of <paramref name="template"/> for reuse.</summary>
    public static void Recycle(GameObject template, int maxSpares = 256)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.poolLink is TemplatePool tp) tp.maxSpares = Math.Max(0, maxSpares);
        else template.poolLink = new TemplatePool(template, Math.Max(0, maxSpares));
    }

    /// <summary>
    /// Makes copies of a recycled template ahead of need until <paramref name="spares"/> wait, so a
    /// busy stretch takes them instead of copying. They are made under an inactive holder and
    /// destroyed at once: none wakes, nothing of the game sees them. Returns how many were made.
    /// </summary>
    public static int Prewarm(GameObject template, int spares)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.poolLink is not TemplatePool tp || template.isDestroyed) return 0;
        int want = Math.Min(spares, tp.maxSpares), made = 0;
        if (tp.spares.Count >= want) return 0;
        var holder = new GameObject("Spares");
        holder.SetActive(false);
        try
        {
            while (tp.spares.Count < want)
            {
                var copy = Cloner.Instantiate(template, holder.transform, false, fresh: true);
                EngineObject.DestroyImmediate(copy);
                made++;
                // A copy that cannot be kept (the template changed shape meanwhile) would loop for ever.
                if (made > want * 2) break;
            }
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
        return made;
    }

    /// <summary>Destroyed copies of <paramref name="template"/> waiting to be used again.</summary>
    public static int SpareCount(GameObject template) => template.poolLink is TemplatePool tp ? tp.spares.Count : 0;

    /// <summary>Which life of its object this is: 0 for an object never recycled, one more each time it comes back.</summary>
    public static int LifeOf(EngineObject o) => o switch
    {
        GameObject g => g.life,
        Component c => c.Owner?.life ?? 0,
        _ => 0,
    };

    internal sealed class TemplatePool(GameObject template, int maxSpares)
    {
        public readonly GameObject template = template;
        public int maxSpares = maxSpares;
        public readonly Stack<PooledCopy> spares = new();
        private string? cloneName;

        /// <summary>What a copy is called ("Pile(Clone)"), made once rather than at every comeback.</summary>
        public string CloneName => cloneName is { } n && n.Length == template.name.Length + 7 && n.StartsWith(template.name, StringComparison.Ordinal)
            ? n
            : cloneName = template.name + "(Clone)";

        /// <summary>A spare ready for a new life (its pieces all destroyed and none still held by a pending destroy), restored; null without one.</summary>
        public GameObject? TryTake(Engine engine, Dictionary<EngineObject, EngineObject> map)
        {
            while (spares.Count > 0)
            {
                var copy = spares.Pop();
                copy.spare = false;
                if (copy.Restore(engine, map)) return copy.nodes[0].go;
            }
            return null;
        }
    }

    /// <summary>One copy's state just after it was made, and the template pieces it was made from.</summary>
    internal sealed class PooledCopy
    {
        public readonly TemplatePool pool;
        public readonly Node[] nodes;
        public bool spare;

        public sealed class Node
        {
            public required GameObject source;
            public required GameObject go;
            public required int parent;
            public required string name;
            public required string tag;
            public required int layer;
            public required bool activeSelf;
            public required Component[] sourceComponents;
            public required Component[] components;
            public required object?[][] fields;
            public required bool[] enabled;
            public required bool[] awoken;
        }

        public PooledCopy(TemplatePool pool, GameObject root, Dictionary<EngineObject, EngineObject> map)
        {
            this.pool = pool;
            var list = new List<Node>();
            Add(pool.template, -1, list, map);
            nodes = [.. list];
            foreach (var n in nodes) n.go.poolLink = this;
        }

        private static void Add(GameObject src, int parent, List<Node> list, Dictionary<EngineObject, EngineObject> map)
        {
            var go = (GameObject)map[src];
            var sourceComps = new List<Component>();
            var comps = new List<Component>();
            foreach (var c in src.components)
            {
                if (c.isDestroyed) continue;
                sourceComps.Add(c);
                comps.Add((Component)map[c]);
            }
            var fields = new object?[comps.Count][];
            var enabled = new bool[comps.Count];
            var awoken = new bool[comps.Count];
            for (int i = 0; i < comps.Count; i++)
            {
                fields[i] = Save(comps[i], sourceComps[i]);
                enabled[i] = comps[i] is not Behaviour b || b.enabled;
                // Transforms are not batched: a copy's may already be awake when it is handed out.
                awoken[i] = comps[i].awoken;
            }
            int self = list.Count;
            list.Add(new Node
            {
                source = src, go = go, parent = parent, name = go.name, tag = go.tag, layer = go.layer,
                activeSelf = go.activeSelfValue, sourceComponents = [.. sourceComps], components = [.. comps],
                fields = fields, enabled = enabled, awoken = awoken,
            });
            foreach (var child in src.transform.children) Add(child.gameObject, self, list, map);
        }

        /// <summary>Back to the spares once the whole copy has been destroyed (its root is destroyed last of the pieces it still holds).</summary>
        public void Returned()
        {
            if (spare || pool.spares.Count >= pool.maxSpares || pool.template.isDestroyed) return;
            spare = true;
            pool.spares.Push(this);
        }

        public bool Restore(Engine engine, Dictionary<EngineObject, EngineObject> map)
        {
            // A piece still alive (moved elsewhere and living on) or a template that changed its shape: this copy cannot come back.
            foreach (var n in nodes)
            {
                if (!n.go.isDestroyed || n.source.isDestroyed) return false;
                int live = 0;
                foreach (var c in n.source.components) if (!c.isDestroyed) live++;
                if (live != n.sourceComponents.Length) return false;
            }
            for (int i = 0; i < nodes.Length; i++)
                if (nodes[i].source.transform.children.Count != CountChildren(i)) return false;

            engine.ForgetTimedDestroys(this);
            // Tweens of the last life must not move the new one.
            foreach (var n in nodes)
            {
                n.go.KillTweens();
                foreach (var c in n.components) c.KillTweens();
            }

            for (int i = 0; i < nodes.Length; i++)
            {
                var n = nodes[i];
                var go = n.go;
                go.life++;
                go.isDestroyed = false;
                go.destroyPending = false;
                go.name = n.name;
                go.tag = n.tag;
                go.layer = n.layer;
                go.triggerVersion++;
                var t = go.transform;
                t.parentValue = null;
                if (t.children.Count > 0) t.children.Clear();
                t.watcher = null;
                t.ForgetWorld();
                go.sceneValue = null;
                go.activeSelfValue = true;
                engine.Scenes.SceneForNewObjects().AddRoot(go);
                engine.OnObjectCreated(go);
                go.activeSelfValue = n.activeSelf;
                go.activeInHierarchyValue = n.activeSelf;
                map[n.source] = go;
                go.components.Clear();
                for (int k = 0; k < n.components.Length; k++)
                {
                    var c = n.components[k];
                    map[n.sourceComponents[k]] = c;
                    c.awoken = n.awoken[k];
                    c.inBatch = false;
                    c.isDestroyed = false;
                    c.destroyPending = false;
                    Load(c, n.fields[k]);
                    if (c is Behaviour b)
                    {
                        b.started = false;
                        b.isRunning = false;
                        b.coroutines?.Clear();
                        b.enabledValue = n.enabled[k];
                        for (int j = 0; j < b.listSlots.Length; j++) b.listSlots[j] = -1;
                    }
                    if (c is Transform tr)
                    {
                        go.components.Add(tr);
                        tr.CopyLocalFrom(n.source.transform);
                    }
                    else go.AttachComponent(c);
                }
                if (n.parent >= 0)
                {
                    var parent = nodes[n.parent];
                    t.SetParent(parent.go.transform, false);
                    t.CopyLocalFrom(n.source.transform);
                }
            }
            nodes[0].go.name = pool.CloneName;
            return true;
        }

        private int CountChildren(int index)
        {
            int n = 0;
            for (int i = index + 1; i < nodes.Length; i++) if (nodes[i].parent == index) n++;
            return n;
        }
    }

    // ---- a component's fields as they were when it was made ----

    private enum Kind { Plain, Array, List, Cleared, Deep }

    private sealed class FieldSave(FieldInfo field, Kind kind, Action<object, object>? refill)
    {
        public readonly FieldInfo field = field;
        public readonly Kind kind = kind;
        public readonly Action<object, object>? refill = refill;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldSave[]> Plans = new();

    private static FieldSave[] PlanFor(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldSave>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(Transform) && k != typeof(EngineObject) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsArray) list.Add(new FieldSave(f, Kind.Array, null));
                else if (IsOwnData(ft)) list.Add(new FieldSave(f, Kind.Deep, null));
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                    list.Add(new FieldSave(f, Kind.List, ListRefill(ft.GetGenericArguments()[0])));
                else if (ft.IsGenericType && IsClearable(ft.GetGenericTypeDefinition()))
                    list.Add(new FieldSave(f, Kind.Cleared, Clearer(ft)));
                else list.Add(new FieldSave(f, Kind.Plain, null));
            }
        }
        return [.. list];
    });

    // A copy gets its own instance of the game's serializable data classes (events and the like):
    // a comeback puts that instance's contents back, so listeners added in the last life go.
    private static bool IsOwnData(Type t) =>
        t.IsClass && t.Assembly != typeof(object).Assembly && t.GetCustomAttribute<SerializableAttribute>() is not null &&
        !typeof(Delegate).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t);

    private static bool IsClearable(Type g) =>
        g == typeof(HashSet<>) || g == typeof(Dictionary<,>) || g == typeof(Queue<>) || g == typeof(Stack<>);

    private static Action<object, object> ListRefill(Type element) =>
        (Action<object, object>)typeof(Pools).GetMethod(nameof(RefillList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element).CreateDelegate(typeof(Action<object, object>));

    private static void RefillList<T>(object live, object saved)
    {
        var l = (List<T>)live;
        l.Clear();
        l.AddRange((List<T>)saved);
    }

    private static Action<object, object> Clearer(Type collection)
    {
        var clear = collection.GetMethod("Clear", Type.EmptyTypes)!;
        return (live, _) => clear.Invoke(live, null);
    }

    // source: what the object was copied from; a data object it shares with its source is not the copy's own to put back.
    private static object?[] Save(object c, object? source, int depth = 0)
    {
        var plan = PlanFor(c.GetType());
        var saved = new object?[plan.Length * 2];
        for (int i = 0; i < plan.Length; i++)
        {
            var value = plan[i].field.GetValue(c);
            saved[2 * i] = value;
            saved[2 * i + 1] = plan[i].kind switch
            {
                Kind.Array when value is Array a => a.Clone(),
                Kind.List when value is IList l => Activator.CreateInstance(l.GetType(), l),
                Kind.Deep when value is not null && depth < 8 && (source is null || !ReferenceEquals(plan[i].field.GetValue(source), value)) => Save(value, null, depth + 1),
                _ => null,
            };
        }
        return saved;
    }

    private static void Load(object c, object?[] saved)
    {
        var plan = PlanFor(c.GetType());
        for (int i = 0; i < plan.Length; i++)
        {
            var p = plan[i];
            var value = saved[2 * i];
            // A read-only field still holds what it was made with; only its contents go back.
            if (!p.field.IsInitOnly) p.field.SetValue(c, value);
            if (value is null) continue;
            switch (p.kind)
            {
                case Kind.Array:
                    Array.Copy((Array)saved[2 * i + 1]!, (Array)value, ((Array)value).Length);
                    break;
                case Kind.List:
                    p.refill!(value, saved[2 * i + 1]!);
                    break;
                case Kind.Cleared:
                    p.refill!(value, value);
                    break;
                case Kind.Deep when saved[2 * i + 1] is object?[] inner:
                    Load(value, inner);
                    break;
            }
        }
    }
}

/// <summary>
/// A reference that knows which life of its object it was taken in: once the object is destroyed,
/// or recycled into a new life, <see cref="Target"/> is null for this holder.
/// </summary>
public readonly struct Handle<T> where T : EngineObject
{
    private readonly T? target;
    private readonly int life;

    public Handle(T? target)
    {
        this.target = target;
        life = target is null ? 0 : Pools.LifeOf(target);
    }

    /// <summary>The object while it is the life this handle was taken in; null after.</summary>
    public T? Target => target is not null && !target.isDestroyed && Pools.LifeOf(target) == life ? target : null;

    public bool IsAlive => Target is not null;

    /// <summary>The life of the object this handle was taken in.</summary>
    public int Life => life;

    /// <summary>The object itself, whatever life it is in now (to read what it was; use <see cref="Target"/> to act on it).</summary>
    public T? Object => target;

    /// <summary>True while the object is still in the life this handle was taken in, destroyed or not.</summary>
    public bool SameLife => target is not null && Pools.LifeOf(target) == life;
}
