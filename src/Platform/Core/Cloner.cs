using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace SoleStreet.Platform;

/// <summary>
/// Instantiate's copy rule: a new object of each kind is made (field initialisers run), then the
/// authored fields — public or [SerializeField], not [NonSerialized] — are copied. References to
/// objects inside the original hierarchy are pointed at their copies; references outside it stay.
/// Lists and arrays are copied element by element, [Serializable] classes deep-copied, delegates
/// and dictionaries are not copied (they are run-time state), other references are shared assets.
/// </summary>
internal static class Cloner
{
    private sealed class FieldPlan(FieldInfo field, FieldCopy how)
    {
        public FieldInfo Field { get; } = field;
        public FieldCopy How { get; } = how;
    }

    private enum FieldCopy { Value, EngineRef, List, Array, DeepClass, Shared }

    /// <summary>The fields of one type: plain values copied by one compiled method, the rest one by one.</summary>
    private sealed class TypePlan(Action<object, object>? copyValues, FieldPlan[] others)
    {
        public Action<object, object>? CopyValues { get; } = copyValues;
        public FieldPlan[] Others { get; } = others;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TypePlan> Plans = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays,
        System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null, bool fresh = false) where T : EngineObject
    {
        var engine = Engine.Current;
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only game objects and components can be instantiated", nameof(original)),
        };

        // The map is reused from copy to copy (piles and customers are copied all the time); a
        // copy made by a callback of this one, while the map is out, gets a map of its own.
        var map = spareMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        spareMap = null;
        GameObject copyRoot;
        T result;
        var pool = source.poolLink as Pools.TemplatePool;
        using (engine.Batch())
        {
            // A recycled copy comes back with its fields as they were first copied.
            var reused = fresh ? null : pool?.TryTake(engine, map);
            copyRoot = reused ?? CopyTree(source, map, true);
            if (parent is not null) copyRoot.transform.SetParent(parent, worldPositionStays);
            if (position.HasValue) copyRoot.transform.position = position.Value;
            if (rotation.HasValue) copyRoot.transform.rotation = rotation.Value;
            if (reused is null)
            {
                foreach (var (from, to) in map)
                {
                    if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);
                }
                if (pool is not null) _ = new Pools.PooledCopy(pool, copyRoot, map);
            }
            result = (T)map[original];
            map.Clear();
            spareMap = map;
        }
        return result;
    }

    [ThreadStatic] private static Dictionary<EngineObject, EngineObject>? spareMap;

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map, bool isRoot)
    {
        var t = src.transform;
        var copyTransform = (Transform)Activator.CreateInstance(t.GetType())!;
        var go = new GameObject(isRoot ? src.name + "(Clone)" : src.name, copyTransform, src.components.Count)
        {
            tag = src.tag,
            layer = src.layer,
        };
        go.activeSelfValue = src.activeSelfValue;
        go.activeInHierarchyValue = src.activeSelfValue;
        map[src] = go;
        map[t] = copyTransform;
        CopyFields(t, copyTransform, map);
        copyTransform.CopyLocalFrom(t);

        foreach (var c in src.components)
        {
            if (c is Transform || c.isDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), true)!;
            if (c is Behaviour sb && copy is Behaviour cb) cb.enabled = sb.enabled;
            go.AttachComponent(copy);
            map[c] = copy;
        }
        foreach (var child in t.children)
        {
            var childCopy = CopyTree(child.gameObject, map, false);
            childCopy.transform.SetParent(copyTransform, false);
            childCopy.transform.CopyLocalFrom(child);
        }
        return go;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        var typePlan = PlanFor(from.GetType());
        typePlan.CopyValues?.Invoke(from, to);
        foreach (var plan in typePlan.Others)
        {
            var value = plan.Field.GetValue(from);
            plan.Field.SetValue(to, Convert(value, plan.How, plan.Field.FieldType, map));
        }
    }

    private static object? Convert(object? value, FieldCopy how, Type type, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null) return null;
        switch (how)
        {
            case FieldCopy.Value:
            case FieldCopy.Shared:
                return value;
            case FieldCopy.EngineRef:
                return map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
            case FieldCopy.List:
            {
                var src = (IList)value;
                var elem = ElementType(type);
                var list = (IList)Activator.CreateInstance(type)!;
                var eh = Classify(elem);
                // By index: walking an IList with foreach boxes its enumerator on every copy.
                for (int i = 0; i < src.Count; i++) list.Add(Convert(src[i], eh, elem, map));
                return list;
            }
            case FieldCopy.Array:
            {
                var src = (Array)value;
                var elem = type.GetElementType()!;
                var arr = Array.CreateInstance(elem, src.Length);
                var eh = Classify(elem);
                if (eh == FieldCopy.Value)
                {
                    // Same shallow copy as element by element, without boxing each one.
                    Array.Copy(src, arr, src.Length);
                    return arr;
                }
                for (int i = 0; i < src.Length; i++) arr.SetValue(Convert(src.GetValue(i), eh, elem, map), i);
                return arr;
            }
            case FieldCopy.DeepClass:
            {
                var copy = Activator.CreateInstance(value.GetType(), true)!;
                CopyFields(value, copy, map);
                return copy;
            }
        }
        return value;
    }

    private static TypePlan PlanFor(Type t) => Plans.GetOrAdd(t, static type =>
    {
        var list = new List<FieldPlan>();
        for (var k = type; k is not null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(object) && k != typeof(EngineObject); k = k.BaseType)
        {
            if (k == typeof(Transform)) break;
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.GetCustomAttribute<NonSerializedAttribute>() is not null) continue;
                bool authored = f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null;
                if (!authored) continue;
                var how = Classify(f.FieldType);
                if (how == FieldCopy.Shared && !IsSharedOk(f.FieldType)) continue;
                list.Add(new FieldPlan(f, how));
            }
        }
        var values = list.Where(p => p.How == FieldCopy.Value).Select(p => p.Field).ToArray();
        var others = list.Where(p => p.How != FieldCopy.Value).ToArray();
        return new TypePlan(values.Length == 0 ? null : ValueCopier(type, values), others);
    });

    // Reading and writing value fields through reflection boxes each one, and piles and
    // customers are copied all the time: one compiled method copies them straight.
    private static Action<object, object> ValueCopier(Type type, FieldInfo[] fields)
    {
        if (type.IsValueType) return ReflectionCopier(fields);
        try
        {
            var method = new DynamicMethod("CopyValues_" + type.Name, null, [typeof(object), typeof(object)], typeof(Cloner).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var from = il.DeclareLocal(type);
            var to = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, from);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, to);
            foreach (var f in fields)
            {
                il.Emit(OpCodes.Ldloc, to);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<object, object>>();
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidProgramException or PlatformNotSupportedException)
        {
            // Without run-time code the fields go through reflection, slower but the same.
            Log.Warning($"Copying {type.Name}: compiled field copy unavailable ({ex.Message}); using reflection");
            return ReflectionCopier(fields);
        }
    }

    private static Action<object, object> ReflectionCopier(FieldInfo[] fields) => (a, b) =>
    {
        foreach (var f in fields) f.SetValue(b, f.GetValue(a));
    };

    private static bool IsSharedOk(Type t) =>
        !typeof(Delegate).IsAssignableFrom(t) && !typeof(IDictionary).IsAssignableFrom(t) &&
        !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>)) &&
        !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Queue<>)) &&
        !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Stack<>));

    // Lists and arrays classify their element type on every copy: asked once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldCopy> Kinds = new();

    private static FieldCopy Classify(Type t) => Kinds.GetOrAdd(t, static type => ClassifyNow(type));

    // Asking a list type for its type arguments makes a new array each time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type> ListElements = new();

    private static Type ElementType(Type listType) => ListElements.GetOrAdd(listType, static type => type.GetGenericArguments()[0]);

    private static FieldCopy ClassifyNow(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return FieldCopy.Value;
        if (typeof(EngineObject).IsAssignableFrom(t)) return FieldCopy.EngineRef;
        if (t.IsArray) return FieldCopy.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return FieldCopy.List;
        // Our own [Serializable] data classes copy deeply; library types (dictionaries, sets…) are run-time state.
        if (t.IsClass && t.Assembly != typeof(object).Assembly && t.GetCustomAttribute<SerializableAttribute>() is not null &&
            !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            return FieldCopy.DeepClass;
        return FieldCopy.Shared;
    }
}
