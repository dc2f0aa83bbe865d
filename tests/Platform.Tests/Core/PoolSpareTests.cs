/*
 * Checks how the object pool resets event listeners between lives and how it builds spare copies
 * ahead of use. Template makes an inactive object and marks it for recycling; Ring instantiates
 * and activates a copy, which comes from the spares when there are any. Destroying a copy and
 * running a frame turns it into a spare, so the tests need that frame before ringing again.
 */
namespace SoleStreet.Platform.Tests.Core;

public class PoolSpareTests
{
    private sealed class Bell : Behaviour
    {
        public VoidEvent Rung = new();
        [NonSerialized] public static int Awakes;
        protected override void Awake() => Awakes++;
    }

    private static GameObject Template()
    {
        var t = new GameObject("Bell");
        // Deactivated before the component is added, so that copies also start inactive and Awake
        // waits for SetActive in Ring.
        t.SetActive(false);
        t.AddComponent<Bell>();
        Pools.Recycle(t);
        return t;
    }

    private static Bell Ring(GameObject template)
    {
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        return copy.GetComponent<Bell>()!;
    }

    [Fact]
    public void A_listener_added_in_the_last_life_is_not_called_in_the_next()
    {
        var e = TestEngine.Create();
        var template = Template();
        var first = Ring(template);
        int calls = 0;
        first.Rung.AddListener(() => calls++);
        first.Rung.Invoke();
        Assert.Equal(1, calls);
        EngineObject.Destroy(first.gameObject);
        e.Frames(1);

        var again = Ring(template);
        Assert.Same(first, again); // the same object in a new life
        Assert.Equal(0, again.Rung.ListenerCount);
        again.Rung.Invoke();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Spares_made_ahead_wake_nothing_and_are_taken_before_a_new_copy_is_made()
    {
        var e = TestEngine.Create();
        var template = Template();
        // The counter is static and outlives a test, so it is zeroed before counting.
        Bell.Awakes = 0;
        int before = e.Scenes.SceneForNewObjects().rootCount;
        Assert.Equal(3, Pools.Prewarm(template, 3));
        Assert.Equal(3, Pools.SpareCount(template));
        Assert.Equal(0, Bell.Awakes);
        // Waiting spares must not show up among the scene's root objects.
        Assert.Equal(before, e.Scenes.SceneForNewObjects().rootCount);
        // Already enough: nothing more is made.
        Assert.Equal(0, Pools.Prewarm(template, 2));

        var a = Ring(template);
        var b = Ring(template);
        // Three spares minus the two taken leaves one; a freshly built copy would have left three.
        Assert.Equal(1, Pools.SpareCount(template));
        Assert.Equal(2, Bell.Awakes);
        Assert.NotSame(a, b);
        // Time spent as a spare does not count as a life, so the first use is life 1.
        Assert.Equal(1, Pools.LifeOf(a));
        Assert.Null(a.transform.parent);
    }

    [Fact]
    public void A_template_not_marked_for_recycling_gets_no_spares()
    {
        TestEngine.Create();
        var plain = new GameObject("Plain");
        Assert.Equal(0, Pools.Prewarm(plain, 4));
        Assert.Equal(0, Pools.SpareCount(plain));
    }
}
