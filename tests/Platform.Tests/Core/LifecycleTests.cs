/*
 * Pins down when behaviour callbacks run: waking, starting, the per-frame steps, disabling and
 * destruction, and also what a throwing callback or an undrawn world changes. Most tests attach a
 * Recorder, which writes entries such as r.Awake to a journal list, then drive the engine with
 * Tick or Frames and compare the journal. The engine is created before the objects, which are made
 * without naming one. Where Awake itself must be journaled, the Recorder is added inside a Batch.
 */
namespace SoleStreet.Platform.Tests.Core;

public class LifecycleTests
{
    private static (Engine, List<string>, Recorder) Setup(bool active = true)
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var go = new GameObject("a");
        if (!active) go.SetActive(false);
        Recorder r;
        // The batch holds back Awake and OnEnable until the block ends, so the journal is in place
        // when they fire. Without it both entries would be missing from the expected lists.
        using (e.Batch())
        {
            r = go.AddComponent<Recorder>();
            r.journal = journal;
        }
        return (e, journal, r);
    }

    /// <summary>
    /// Enabling again repeats OnEnable but not Awake or Start, and Start is absent when no frame
    /// runs while the object is active. An object destroyed between frames still gets one whole
    /// frame, with OnDisable and OnDestroy at its end. Each 0.02 s tick yields one FixedUpdate,
    /// ahead of Update.
    /// </summary>
    public static TheoryData<string, string[]> Scripts => new()
    {
        // script → journal after it
        { "create", ["r.Awake", "r.OnEnable"] },
        { "create,frame", ["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"] },
        { "create,frame,disable,frame,enable,frame", ["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnEnable", "r.FixedUpdate", "r.Update", "r.LateUpdate"] },
        { "create,deactivate,frame,activate", ["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable"] },
        { "create,destroy,frame", ["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Callbacks_arrive_in_engine_order(string script, string[] expected)
    {
        var (e, journal, r) = Setup();
        foreach (var step in script.Split(','))
        {
            switch (step)
            {
                // Setup has already made the object, so this step only names the starting state.
                case "create": break;
                case "frame": e.Tick(0.02f); break;
                case "disable": r.enabled = false; break;
                case "enable": r.enabled = true; break;
                case "deactivate": r.gameObject.SetActive(false); break;
                case "activate": r.gameObject.SetActive(true); break;
                case "destroy": EngineObject.Destroy(r.gameObject); break;
            }
        }
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_first_activated()
    {
        var (e, journal, r) = Setup(active: false);
        e.Frames(2);
        Assert.Empty(journal);
        r.gameObject.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
        // Activation wakes the object at once, but Start waits for the next frame.
        e.Tick(0.02f);
        Assert.Contains("r.Start", journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_sequences()
    {
        var e = TestEngine.Create();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var journal = new List<string>();
        var r = child.AddComponent<Recorder>();
        // The journal is attached after waking, so Awake and OnEnable go unrecorded here; only the
        // later OnDisable matters.
        r.journal = journal;
        int steps = 0;
        r.StartCoroutine(Count());
        e.Frames(3);
        Assert.Equal(3, steps);

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // Only the parent's own flag was changed: the child keeps activeSelf and is inactive
        // through the hierarchy.
        Assert.True(child.activeSelf);
        Assert.Contains("r.OnDisable", journal);
        e.Frames(3);
        Assert.Equal(3, steps);

        parent.SetActive(true);
        e.Frames(3);
        Assert.Equal(3, steps); // stopped sequences do not come back

        IEnumerator<Wait> Count()
        {
            while (true)
            {
                // Waiting before counting means the call to StartCoroutine adds nothing, so three
                // frames give exactly three steps.
                yield return Wait.NextFrame;
                steps++;
            }
        }
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_even_for_objects_made_during_update()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var spawner = new GameObject("s").AddComponent<Spawner>();
        spawner.journal = journal;
        e.Tick(0.02f);
        // the child made in this frame's Update waits for the next frame
        Assert.Equal(["child.Awake", "child.OnEnable"], journal.Where(j => j.StartsWith("child", StringComparison.Ordinal)));
        e.Tick(0.02f);
        var child = journal.Where(j => j.StartsWith("child", StringComparison.Ordinal)).ToList();
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.FixedUpdate", "child.Update", "child.LateUpdate"], child);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string>? journal;
        private bool done;

        protected override void Update()
        {
            // Spawns a single child, on the first Update; a second one would add its own entries
            // to the journal and break the exact comparison.
            if (done) return;
            done = true;
            var go = new GameObject("child");
            // Label and journal must both be set before the child wakes, or its first entries
            // would be lost or carry the wrong label.
            using (Engine.Current.Batch())
            {
                var r = go.AddComponent<Recorder>();
                r.journal = journal;
                r.label = "child";
            }
        }
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_compares_to_null()
    {
        var e = TestEngine.Create();
        var go = new GameObject("doomed");
        var child = new GameObject("kid");
        child.transform.SetParent(go.transform);
        var watcher = new GameObject("w").AddComponent<Watcher>();
        watcher.target = go;
        e.Tick(0.02f);

        // The flag is raised only after a first ordinary frame. In the next one Update asks for
        // destruction, LateUpdate still sees the target, and it is gone once Tick returns.
        watcher.destroyInUpdate = true;
        e.Tick(0.02f);
        Assert.True(watcher.seenAliveInLateUpdate);
        // The engine's own equality reports a destroyed object as null although the C# reference
        // is still set, which is why go can be dereferenced two lines further down. The child goes
        // with its parent.
        Assert.True(go == null);
        Assert.True(child == null);
        Assert.False(go!.activeInHierarchy);
        Assert.Null(GameObject.Find("kid"));
    }

    private sealed class Watcher : Behaviour
    {
        public GameObject? target;
        public bool destroyInUpdate;
        public bool seenAliveInLateUpdate;

        protected override void Update()
        {
            if (destroyInUpdate) Destroy(target);
        }

        protected override void LateUpdate()
        {
            if (destroyInUpdate) seenAliveInLateUpdate = target != null;
        }
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_loop_goes_on()
    {
        // This engine logs a callback's exception and carries on instead of letting it out of
        // Frames.
        var e = new Engine(new ManualClock());
        var bad = new GameObject("bad").AddComponent<Thrower>();
        var goodJournal = new List<string>();
        var good = new GameObject("good").AddComponent<Recorder>();
        good.journal = goodJournal;
        using (Log.Capture(out var lines))
        {
            e.Frames(2);
            Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("Thrower.Update", StringComparison.Ordinal));
        }
        // Thrower fails once in each of the two frames, so it stays enabled after an error, and
        // the Recorder created after it still gets both updates.
        Assert.Equal(2, e.CallbackErrorCount);
        Assert.Equal(2, goodJournal.Count(j => j == "r.Update"));
        _ = bad;
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

/// <summary>What a world nobody draws steps, and what it leaves out.</summary>
public class DrawnOnlyTests
{
    [DrawnOnly]
    private class Pose : Behaviour
    {
        public List<string> calls = [];
        protected override void Awake() => calls.Add("Awake");
        protected override void Start() => calls.Add("Start");
        protected override void Update() => calls.Add("Update");
        protected override void LateUpdate() => calls.Add("LateUpdate");
        protected override void FixedUpdate() => calls.Add("FixedUpdate");
    }

    // Marked through its base: a subclass of a drawn-only behaviour is drawn-only too.
    private sealed class Wave : Pose;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drawn_only_behaviour_is_stepped_only_in_a_drawn_world_and_the_rest_always(bool drawn)
    {
        var e = TestEngine.Create();
        // Set before the first behaviour is added, because the choice can't be changed after that.
        e.Drawn = drawn;
        var pose = new GameObject("pose").AddComponent<Pose>();
        var wave = new GameObject("wave").AddComponent<Wave>();
        var journal = new List<string>();
        new GameObject("game").AddComponent<Recorder>().journal = journal;
        e.Frames(2);

        string[] stepped = ["Update", "LateUpdate", "FixedUpdate"];
        foreach (var b in new Pose[] { pose, wave })
        {
            // Woken and started either way: what it sets up once is there when a window appears.
            Assert.Equal(["Awake", "Start"], b.calls.Take(2));
            // In an undrawn world this only shows that at least one step is missing; the count of
            // two below proves that nothing beyond Awake and Start ran.
            Assert.Equal(drawn, stepped.All(b.calls.Contains));
            if (!drawn) Assert.Equal(2, b.calls.Count);
        }
        // The Recorder is not drawn-only, so two frames give it two updates and two fixed steps in
        // both worlds.
        Assert.Equal(2, journal.Count(j => j == "r.Update"));
        Assert.Equal(2, journal.Count(j => j == "r.FixedUpdate"));
    }

    [Fact]
    public void Whether_a_world_is_drawn_is_settled_before_its_first_behaviour_runs()
    {
        var e = TestEngine.Create();
        e.Drawn = false;
        e.Drawn = true; // still free: nothing runs yet
        new GameObject("game").AddComponent<Recorder>();
        // Adding the Recorder settled the choice, so the setter throws and leaves the earlier
        // value in place.
        Assert.Throws<InvalidOperationException>(() => e.Drawn = false);
        Assert.True(e.Drawn);
    }
}
