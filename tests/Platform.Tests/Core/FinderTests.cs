/*
 * Pins down the order and the filtering of FindObjectsOfType and FindObjectOfType. World sets up a
 * small tree of objects over two scenes plus one kept object, and the theory changes one of them
 * and compares the ids found, in order, with a string.
 */
namespace SoleStreet.Platform.Tests.Core;

public class FinderTests
{
    private sealed class Tagged : Behaviour
    {
        public string id = "";
    }

    private static Tagged Make(string id, Transform? parent = null)
    {
        var go = new GameObject(id);
        if (parent is not null) go.transform.SetParent(parent, false);
        var t = go.AddComponent<Tagged>();
        t.id = id;
        return t;
    }

    /// <summary>Two scenes and a kept object: a before its child a1 and a1's child a11, then b, the kept k last.</summary>
    private static (Engine Engine, Dictionary<string, Tagged> All) World()
    {
        var e = TestEngine.Create();
        var all = new Dictionary<string, Tagged>();
        e.Scenes.Register("One", _ =>
        {
            all["a"] = Make("a");
            all["a1"] = Make("a1", all["a"].transform);
            all["a11"] = Make("a11", all["a1"].transform);
            all["a2"] = Make("a2", all["a"].transform);
        });
        e.Scenes.Register("Two", _ => all["b"] = Make("b"));
        SceneManager.LoadScene("One");
        SceneManager.LoadScene("Two", LoadSceneMode.Additive);
        e.Tick(0.02f);
        // Made last and then taken out of its scene by DontDestroyOnLoad, so it belongs to neither
        // One nor Two and ends the search order.
        var k = Make("k");
        EngineObject.DontDestroyOnLoad(k.gameObject);
        all["k"] = k;
        return (e, all);
    }

    private static string Ids(IEnumerable<Tagged> found) => string.Join(" ", found.Select(t => t.id));

    [Theory]
    [InlineData("", false, "a a1 a11 a2 b k")]
    [InlineData("a1 inactive", false, "a a2 b k")]
    [InlineData("a1 inactive", true, "a a1 a11 a2 b k")]
    [InlineData("a2 disabled", false, "a a1 a11 b k")]
    [InlineData("a2 disabled", true, "a a1 a11 a2 b k")]
    [InlineData("a1 destroyed", true, "a a2 b k")]
    public void Finders_go_depth_first_through_the_loaded_scenes_then_the_kept_objects(string change, bool includeInactive, string expected)
    {
        var (e, all) = World();
        switch (change)
        {
            // The child a11 drops out of the active-only result as well, because its parent is
            // off.
            case "a1 inactive": all["a1"].gameObject.SetActive(false); break;
            case "a2 disabled": all["a2"].enabled = false; break;
            // Destroy waits for the end of the frame, so a tick must pass before the object is
            // gone; then even includeInactive does not bring it back.
            case "a1 destroyed": EngineObject.Destroy(all["a1"].gameObject); e.Tick(0.02f); break;
        }

        Assert.Equal(expected, Ids(e.FindObjectsOfType<Tagged>(includeInactive)));
        // The single finder must return the first hit of the same order, which is the first word
        // of the expected string.
        Assert.Equal(expected.Split(' ')[0], e.FindObjectOfType<Tagged>(includeInactive)!.id);
        // The overload that fills a kept list appends in the same order.
        var into = new List<Tagged> { all["k"] };
        e.FindObjectsOfType(into, includeInactive);
        // The list started with k, so k appears at the front and again at its own place: entries
        // already there are kept.
        Assert.Equal("k " + expected, Ids(into));
    }

    [Fact]
    public void A_type_nobody_has_is_not_found()
    {
        var (e, _) = World();
        // Even with inactive objects included there is no camera: the single finder gives null,
        // the list finder an empty result rather than null.
        Assert.Null(e.FindObjectOfType<Camera>(true));
        Assert.Empty(e.FindObjectsOfType<Camera>(true));
    }
}
