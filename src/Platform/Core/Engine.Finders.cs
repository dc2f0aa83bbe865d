/*
 * Searches the scene hierarchy for components by type and for game objects by name or tag.
 * AllObjects yields objects lazily from copied lists, while the type finders and FirstCalled index
 * the live lists and recurse through transform children. Those walks take the loaded scenes first
 * and the persistent scene last, visiting a parent before its children. A destroyed object ends
 * its branch, and so does an inactive one unless the caller asks for inactive objects.
 */
namespace SoleStreet.Platform;

public sealed partial class Engine
{
    // ---- finders ----

    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in Scenes.AllScenesIncludingPersistent())
        {
            // Roots are copied, as the caller's code runs between two yields and may create, move
            // or destroy objects while it enumerates.
            foreach (var root in scene.roots.ToArray())
            {
                foreach (var go in Walk(root, includeInactive)) yield return go;
            }
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.isDestroyed) yield break;
        // Leaving here drops the whole branch, so children of an inactive object are not visited
        // either.
        if (!includeInactive && !go.activeInHierarchyValue) yield break;
        yield return go;
        foreach (var child in go.transform.children.ToArray())
            foreach (var d in Walk(child.gameObject, includeInactive)) yield return d;
    }

    // The finders walk the hierarchy in place, in the order AllObjects gives: they call no game
    // code while walking, so nothing can change the lists under them, and they allocate nothing.
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var loaded = Scenes.Loaded;
        // The loop runs one step past the loaded scenes, and that extra step is the persistent
        // scene. With two scenes loaded, s = 0 and 1 read them and s = 2 reads
        // DontDestroyOnLoadScene.
        for (int s = 0; s <= loaded.Count; s++)
        {
            var roots = s < loaded.Count ? loaded[s].roots : Scenes.DontDestroyOnLoadScene.roots;
            for (int i = 0; i < roots.Count; i++)
                if (FirstIn<T>(roots[i], includeInactive) is { } found) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Adds every match to <paramref name="into"/> (not cleared first), for callers that keep their list.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        var loaded = Scenes.Loaded;
        for (int s = 0; s <= loaded.Count; s++)
        {
            var roots = s < loaded.Count ? loaded[s].roots : Scenes.DontDestroyOnLoadScene.roots;
            for (int i = 0; i < roots.Count; i++) AllIn(roots[i], includeInactive, into);
        }
    }

    /// <summary>
    /// The enabled test applies to a Behaviour only; other components match unless destroyed. With
    /// includeInactive a disabled behaviour matches too, but a destroyed component never does.
    /// </summary>
    private static bool Matches(Component c, bool includeInactive) =>
        !c.isDestroyed && (includeInactive || c is not Behaviour b || b.enabled);

    /// <summary>
    /// Depth first: the object's own components in list order, then each child's whole branch. T
    /// may be an interface, since the match is a plain type test.
    /// </summary>
    private static T? FirstIn<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.isDestroyed || (!includeInactive && !go.activeInHierarchyValue)) return null;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && Matches(components[i], includeInactive)) return t;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            if (FirstIn<T>(children[i].gameObject, includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Same order and tests as FirstIn, without stopping: an object with two matching components
    /// adds both.
    /// </summary>
    private static void AllIn<T>(GameObject go, bool includeInactive, List<T> into) where T : class
    {
        if (go.isDestroyed || (!includeInactive && !go.activeInHierarchyValue)) return;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && Matches(components[i], includeInactive)) into.Add(t);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) AllIn(children[i].gameObject, includeInactive, into);
    }

    internal GameObject? FindByName(string name) => FirstCalled(name, byTag: false);

    // Every customer looks for the player by its tag when it wakes: walked in place, like the finders above.
    internal GameObject? FindByTag(string tag) => FirstCalled(tag, byTag: true);

    private GameObject? FirstCalled(string value, bool byTag)
    {
        var loaded = Scenes.Loaded;
        for (int s = 0; s <= loaded.Count; s++)
        {
            var roots = s < loaded.Count ? loaded[s].roots : Scenes.DontDestroyOnLoadScene.roots;
            for (int i = 0; i < roots.Count; i++)
                if (FirstCalled(roots[i], value, byTag) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Only active objects can be found here, as there is no includeInactive to pass. The
    /// comparison is exact and case-sensitive, and a match on the parent wins over its children.
    /// </summary>
    private static GameObject? FirstCalled(GameObject go, string value, bool byTag)
    {
        if (go.isDestroyed || !go.activeInHierarchyValue) return null;
        if ((byTag ? go.tag : go.name) == value) return go;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            if (FirstCalled(children[i].gameObject, value, byTag) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Goes through AllObjects, so unlike FindByTag it copies lists on the way. The result is an
    /// empty array when nothing carries the tag.
    /// </summary>
    internal GameObject[] FindAllByTag(string tag) => AllObjects(false).Where(g => g.tag == tag).ToArray();
}
