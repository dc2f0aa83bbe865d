using System.Collections.Concurrent;
using System.Reflection;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// A reference the factories must set. <see cref="Wiring.Check"/> fails the build of a zone
/// that leaves one unset, so the code behind it may rely on it instead of doing nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WiredAttribute : Attribute;

/// <summary>A component that reads the world's context; the factory hands it over at the end of a build.</summary>
public interface IUsesGameContext
{
    GameContext? context { get; set; }
}

public static class Wiring
{
    /// <summary>The end of a build: every component under <paramref name="root"/> gets the context, then the wiring is checked.</summary>
    public static void Finish(GameObject root, GameContext context)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(true))
            if (c is IUsesGameContext user) user.context = context;
        Check(root);
    }

    // Per type, the [Wired] fields of it and its bases; most types have none.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> wiredFields = new();

    private static FieldInfo[] WiredFieldsOf(Type type) => wiredFields.GetOrAdd(type, static t =>
    {
        var found = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(WiredAttribute), false)) found.Add(f);
        return found.ToArray();
    });

    /// <summary>Every [Wired] field of every component under <paramref name="root"/> (inactive ones too) that is unset, as "path (Type).field".</summary>
    public static List<string> Missing(GameObject root)
    {
        var missing = new List<string>();
        foreach (var c in root.GetComponentsInChildren<Component>(true))
        {
            var fields = WiredFieldsOf(c.GetType());
            foreach (var f in fields)
            {
                var value = f.GetValue(c);
                if (value is null || value is EngineObject { IsDestroyed: true })
                    missing.Add($"'{PathOf(c.transform)}' ({c.GetType().Name}).{f.Name}");
            }
        }
        return missing;
    }

    /// <summary>Throws, naming each object and field, when a [Wired] reference under <paramref name="root"/> is unset.</summary>
    public static void Check(GameObject root)
    {
        var missing = Missing(root);
        if (missing.Count == 0) return;
        throw new InvalidOperationException($"'{root.name}' is built with {missing.Count} unset reference(s): {string.Join("; ", missing)}");
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null; at = at.parent) names.Add(at.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
