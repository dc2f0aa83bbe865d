/*
 * Exercises scene loading through registered builder callbacks, each of which makes one object
 * named after its path with a Marker on it. Load requests only queue work, so a test asks for
 * scenes, ticks the engine, and then inspects the scene list, the objects and the Marker journal.
 * WithScenes must run first, because it creates the engine, registers the scenes and starts a new
 * journal.
 */
namespace SoleStreet.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so that markers in different scenes write into one ordered journal. WithScenes
        /// replaces the list for each test.
        /// </summary>
        public static List<string> Log = [];
        public string id = "";
        protected override void Awake() => Log.Add("awake " + id);
        protected override void OnDestroy() => Log.Add("destroy " + id);
    }

    private static Engine WithScenes()
    {
        var e = TestEngine.Create();
        Marker.Log = [];
        foreach (var path in new[] { "Start", "Scenes/Game", "Scenes/Zones/0", "Scenes/Zones/1" })
        {
            var p = path;
            e.Scenes.Register(p, s =>
            {
                var m = new GameObject(p).AddComponent<Marker>();
                // The id is set after AddComponent, yet the journal expects "awake Start" with the
                // id filled in. Awake must therefore be held back until the builder has finished.
                m.id = p;
            });
        }
        return e;
    }

    [Fact]
    public void Loads_wait_for_the_next_frame_and_report_their_mode()
    {
        var e = WithScenes();
        var loaded = new List<string>();
        e.Scenes.sceneLoaded += (s, m) => loaded.Add($"{s.name}|{s.path}|{m}");
        SceneManager.LoadScene("Scenes/Game");
        SceneManager.LoadScene("Scenes/Zones/0", LoadSceneMode.Additive);
        Assert.Empty(loaded);
        e.Tick(0.02f);
        Assert.Equal(["Game|Scenes/Game|Single", "0|Scenes/Zones/0|Additive"], loaded);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(2, SceneManager.sceneCount);
    }

    [Fact]
    public void Replacing_load_destroys_old_scenes_but_keeps_objects_marked_to_survive()
    {
        var e = WithScenes();
        SceneManager.LoadScene("Start");
        e.Tick(0.02f);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var start = GameObject.Find("Start")!;

        SceneManager.LoadScene("Scenes/Game");
        e.Tick(0.02f);
        // The variable still holds its reference, so this is true only because a destroyed object
        // compares equal to null.
        Assert.True(start == null);
        Assert.True(keeper != null);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Contains("destroy Start", Marker.Log);
        // The order matters: the old scene is torn down before the new scene's objects wake.
        Assert.Equal(["awake Start", "destroy Start", "awake Scenes/Game"], Marker.Log);
    }

    [Fact]
    public void Additive_zone_swap_replaces_only_the_zone()
    {
        var e = WithScenes();
        SceneManager.LoadScene("Scenes/Game");
        SceneManager.LoadScene("Scenes/Zones/0", LoadSceneMode.Additive);
        e.Tick(0.02f);
        // The array is a snapshot, so unloading a scene can't disturb the loop.
        foreach (var s in e.Scenes.LoadedScenes.ToArray())
            if (s.path.Contains("/Zones/", StringComparison.Ordinal)) SceneManager.UnloadSceneAsync(s);
        SceneManager.LoadScene("Scenes/Zones/1", LoadSceneMode.Additive);
        // One tick carries out both the unload and the load queued after it.
        e.Tick(0.02f);
        Assert.Equal(["Game", "1"], e.Scenes.LoadedScenes.Select(s => s.name));
        Assert.NotNull(GameObject.Find("Scenes/Game"));
        Assert.Null(GameObject.Find("Scenes/Zones/0"));
    }

    [Fact]
    public void Unknown_scene_is_logged_not_thrown()
    {
        var e = WithScenes();
        using (Log.Capture(out var lines))
        {
            SceneManager.LoadScene("Nowhere");
            e.Tick(0.02f);
            Assert.Contains(lines, l => l.Message.Contains("Nowhere", StringComparison.Ordinal));
        }
    }
}
