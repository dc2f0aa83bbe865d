/*
 * Keeps a world's scenes: builders registered by path, the scenes built from them, and a queue of
 * load and unload requests. Load and unload calls just queue work; ApplyPending later hands each
 * request to DoLoad or DoUnload, which update the loaded list and the active scene and raise the
 * events. While a builder runs, building points at its scene, and SceneForNewObjects reads it to
 * decide where new objects belong. SceneManager holds no state and forwards to the current
 * engine's registry.
 */
namespace SoleStreet.Platform;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its name, path and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    public string name { get; }
    public string path { get; }
    public bool isLoaded { get; internal set; }
    public int handle { get; }

    internal Scene(string name, string path, int handle)
    {
        this.name = name;
        this.path = path;
        this.handle = handle;
    }

    public int rootCount => roots.Count;
    public GameObject[] GetRootGameObjects() => [.. roots];

    internal void AddRoot(GameObject go)
    {
        go.SetSceneRecursive(this);
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // The index counts positions after the object is taken out. With A, B, C, moving A to 2
        // gives B, C, A, and an index of 99 does the same through the clamp.
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"{name} ({path})";
}

/// <summary>
/// Named scene builders and the loaded scenes. Loads and unloads are requests carried out at the
/// start of the next frame, in the order they were made.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Engine engine;
    private readonly Dictionary<string, (string Path, Action<Scene> Build)> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly Queue<(bool Load, string Key, LoadSceneMode Mode, Scene? Target)> pending = new();
    private Scene? active;
    private Scene? building;
    private Scene? fallback;
    /// <summary>
    /// Handle 0 belongs to the persistent scene; numbers are not reused after an unload.
    /// </summary>
    private int nextHandle = 1;

    /// <summary>Objects kept across loads live here.</summary>
    public Scene DontDestroyOnLoadScene { get; }

    /// <summary>Raised after a scene is built and its objects have woken.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;
    public event Action<Scene, Scene>? activeSceneChanged;

    internal SceneRegistry(Engine engine)
    {
        this.engine = engine;
        DontDestroyOnLoadScene = new Scene("DontDestroyOnLoad", "DontDestroyOnLoad", 0) { isLoaded = true };
    }

    /// <summary>Registers a scene by path ("Scenes/Zones/0"); its name is the last path segment.</summary>
    public void Register(string path, Action<Scene> build)
    {
        var name = path.Contains('/', StringComparison.Ordinal) ? path[(path.LastIndexOf('/') + 1)..] : path;
        builders[path] = (path, build);
        // Paths can end in the same name. The first one registered keeps the short name, and later
        // ones must be loaded by full path.
        builders.TryAdd(name, (path, build));
    }

    public bool IsRegistered(string nameOrPath) => builders.ContainsKey(nameOrPath);

    /// <summary>
    /// Without an active scene this may create the Untitled scene and make it active, so the call
    /// can change state.
    /// </summary>
    public Scene GetActiveScene() => active ?? SceneForNewObjects();
    public int sceneCount => loaded.Count;
    public Scene GetSceneAt(int index) => loaded[index];
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.name == name);
    public Scene? GetSceneByPath(string path) => loaded.FirstOrDefault(s => s.path == path);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene == DontDestroyOnLoadScene) return false;
        var old = active;
        active = scene;
        if (old != scene && old is not null) activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    public void LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Checking at the request lets DoLoad index builders without a test, as entries are never
        // removed.
        if (!builders.ContainsKey(nameOrPath))
        {
            Log.Error($"Scene '{nameOrPath}' is not registered");
            return;
        }
        pending.Enqueue((true, nameOrPath, mode, null));
    }

    /// <summary>
    /// The name is looked up when the request runs, so it may refer to a load queued just before.
    /// If nothing matches by then, the request is ignored.
    /// </summary>
    public void UnloadScene(string nameOrPath) => pending.Enqueue((false, nameOrPath, LoadSceneMode.Additive, null));
    public void UnloadScene(Scene scene) => pending.Enqueue((false, scene.path, LoadSceneMode.Additive, scene));

    public bool HasPendingOperations => pending.Count > 0;

    internal Scene SceneForNewObjects()
    {
        // The scene under construction comes before the active one, so objects made by an additive
        // builder land in their own scene.
        if (building is not null) return building;
        if (active is not null && active.isLoaded) return active;
        if (fallback is null)
        {
            fallback = new Scene("Untitled", "Untitled", nextHandle++) { isLoaded = true };
            loaded.Add(fallback);
            active = fallback;
        }
        return fallback;
    }

    /// <summary>Loaded scenes in load order; the keep-across-loads scene is not among them.</summary>
    internal List<Scene> Loaded => loaded;

    internal IEnumerable<Scene> AllScenesIncludingPersistent()
    {
        // The copy lets scenes load or unload during the walk; one unloaded midway is still
        // returned.
        foreach (var s in loaded.ToArray()) yield return s;
        yield return DontDestroyOnLoadScene;
    }

    internal void MoveToDontDestroy(GameObject root)
    {
        if (root.transform.parentValue is not null) return;
        // Leaving the old scene's roots is what spares the object when that scene is unloaded.
        root.sceneValue?.RemoveRoot(root);
        DontDestroyOnLoadScene.AddRoot(root);
    }

    internal void ApplyPending()
    {
        // Only requests present at the start run now. If two are queued and the first one's
        // builder asks for a third, that one waits for the next call, so a scene that reloads
        // itself cannot loop here forever.
        int guard = pending.Count;
        while (pending.Count > 0 && guard-- > 0)
        {
            var op = pending.Dequeue();
            if (op.Load) DoLoad(op.Key, op.Mode);
            else DoUnload(op.Key, op.Target);
        }
    }

    private void DoLoad(string key, LoadSceneMode mode)
    {
        var (path, build) = builders[key];
        if (mode == LoadSceneMode.Single)
        {
            // The persistent scene is not in this list and so survives. The copy is needed because
            // DoUnload removes from loaded.
            foreach (var s in loaded.ToArray()) DoUnload(s.path, s);
        }
        var name = path.Contains('/', StringComparison.Ordinal) ? path[(path.LastIndexOf('/') + 1)..] : path;
        var scene = new Scene(name, path, nextHandle++) { isLoaded = true };
        loaded.Add(scene);
        // This comes before the build, so the builder already sees the new active scene. An
        // additive load takes over only when no loaded scene is active.
        if (mode == LoadSceneMode.Single || active is null || !active.isLoaded) SetActiveScene(scene);

        // The old value is put back even if the builder throws. Because building is cleared after
        // the batch is disposed, objects made while the batch closes still belong to this scene.
        var previous = building;
        building = scene;
        try
        {
            using (engine.Batch())
            {
                try
                {
                    build(scene);
                }
                catch (Exception ex) when (!engine.ThrowOnCallbackError)
                {
                    // After a reported failure the scene stays loaded with whatever was built, and
                    // sceneLoaded is still raised.
                    engine.ReportError(ex, $"building scene {path}");
                }
            }
        }
        finally
        {
            building = previous;
        }
        try
        {
            sceneLoaded?.Invoke(scene, mode);
        }
        catch (Exception ex) when (!engine.ThrowOnCallbackError)
        {
            engine.ReportError(ex, "sceneLoaded");
        }
    }

    private void DoUnload(string key, Scene? target)
    {
        // An explicit target matters when one path is loaded twice, as the lookup finds just the
        // earliest. A scene already unloaded, or the persistent one, fails the Contains test and
        // nothing happens.
        var scene = target ?? loaded.FirstOrDefault(s => s.path == key || s.name == key);
        if (scene is null || !loaded.Contains(scene)) return;
        foreach (var root in scene.roots.ToArray()) engine.DestroyNow(root);
        scene.isLoaded = false;
        loaded.Remove(scene);
        // Forgetting the fallback lets SceneForNewObjects make a fresh one later. The active role
        // passes to the earliest scene still loaded, and handlers of sceneUnloaded see these
        // changes already made.
        if (scene == fallback) fallback = null;
        if (active == scene) active = loaded.Count > 0 ? loaded[0] : null;
        try
        {
            sceneUnloaded?.Invoke(scene);
        }
        catch (Exception ex) when (!engine.ThrowOnCallbackError)
        {
            engine.ReportError(ex, "sceneUnloaded");
        }
    }
}

/// <summary>Static view of the current engine's scenes, named as game code expects.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each call, so the same code reaches a different registry when another engine is
    /// current.
    /// </summary>
    private static SceneRegistry S => Engine.Current.Scenes;
    public static void LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(nameOrPath, mode);
    public static void LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(nameOrPath, mode);
    public static void UnloadSceneAsync(string nameOrPath) => S.UnloadScene(nameOrPath);
    public static void UnloadSceneAsync(Scene scene) => S.UnloadScene(scene);
    public static Scene GetActiveScene() => S.GetActiveScene();
    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static int sceneCount => S.sceneCount;
    public static Scene GetSceneAt(int index) => S.GetSceneAt(index);

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        // The handler is attached to the engine current at this moment; removing it works only
        // while that same engine is current.
        add => S.sceneLoaded += value;
        remove => S.sceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => S.sceneUnloaded += value;
        remove => S.sceneUnloaded -= value;
    }
}
