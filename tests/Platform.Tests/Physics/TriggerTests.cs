/*
 * Checks which enter, stay and exit events a trigger overlap produces, and which listeners hear
 * them. The tests build an engine, place boxes and spheres with the kit's helpers and attach
 * listeners that write entries such as "S:Enter:M" to a list. They then step the engine and
 * usually compare that list with an exact sequence. Clearing the list is what ties events to a
 * given step, so moving a Clear changes what is asserted. Some tests also change colliders, bodies
 * or listeners between steps or inside a callback, to pin down when an exit comes and who still
 * hears it.
 */
using System.Numerics;
using static SoleStreet.Platform.Tests.Physics.PhysicsKit;

namespace SoleStreet.Platform.Tests.Physics;

public class TriggerTests
{
    // The mover M (a sphere of radius 0.5) visits these x positions, one per physics step, past the
    // unit box S at the origin; they overlap while |x| < 1.
    private static readonly float[] Path = [-3f, -0.8f, 0f, 0.8f, 3f, 3f];

    /// <summary>
    /// The rows show that a pair reports only if one side is a trigger and at least one side has a
    /// body; a kinematic body is enough. At x = -0.8 the sphere reaches to -0.3, past the box face
    /// at -0.5, so the second step enters. At x = 3 it is clear again, so the fifth step exits and
    /// the sixth is silent.
    /// </summary>
    [Theory]
    // setup,                      events expected at each step of the path
    [InlineData("static trigger, kinematic mover", "- Enter Stay Stay Exit -")]
    [InlineData("static trigger, dynamic mover", "- Enter Stay Stay Exit -")]
    [InlineData("static solid, trigger mover on a body", "- Enter Stay Stay Exit -")]
    [InlineData("trigger on a body, kinematic mover", "- Enter Stay Stay Exit -")]
    [InlineData("static trigger, mover without body", "- - - - - -")]
    [InlineData("two static triggers", "- - - - - -")]
    [InlineData("static solid, kinematic solid mover", "- - - - - -")]
    public void Trigger_callbacks_follow_the_overlap_step_by_step(string setup, string expected)
    {
        var engine = NewEngine();
        var log = new List<string>();
        // The setup text drives the scene, so rewording a row can change what it builds. S is a
        // trigger unless the text starts with "static solid"; "two static triggers" and "trigger
        // on a body" therefore both give a trigger.
        bool sTrigger = !setup.StartsWith("static solid", StringComparison.Ordinal);
        var s = Box("S", Vector3.Zero, Vector3.One, trigger: sTrigger);
        if (setup.StartsWith("trigger on a body", StringComparison.Ordinal)) s.Body(kinematic: true);
        s.Listen(log);

        // "two static triggers" has to be matched whole because it does not contain "trigger
        // mover". "static trigger, mover without body" does not match either, since a comma stands
        // between the two words.
        bool mTrigger = setup.Contains("trigger mover", StringComparison.Ordinal) || setup == "two static triggers";
        var m = Sphere("M", new Vector3(Path[0], 0, 0), 0.5f, trigger: mTrigger);
        // "mover without body" contains neither "kinematic" nor "on a body", so that row leaves M
        // without a body and expects silence.
        if (setup.Contains("kinematic", StringComparison.Ordinal) || setup.Contains("on a body", StringComparison.Ordinal)) m.Body(kinematic: true);
        // Gravity is off so that M does not drop away from y = 0 and the overlap depends on x
        // alone.
        if (setup.Contains("dynamic", StringComparison.Ordinal)) m.Body(gravity: false);
        m.Listen(log);

        var kinds = expected.Split(' ');
        for (int i = 0; i < Path.Length; i++)
        {
            m.transform.position = new Vector3(Path[i], 0, 0);
            // Emptied before each step, so an event that arrives a step early or late fails at
            // that step.
            log.Clear();
            engine.Steps(1);
            // Both sides listen, and S is expected to hear first: "Enter" becomes "S:Enter:M
            // M:Enter:S". A "-" becomes the empty string, which is also what joining an empty log
            // gives.
            var want = kinds[i] == "-" ? "" : $"S:{kinds[i]}:M M:{kinds[i]}:S";
            Assert.True(want == string.Join(' ', log), $"step {i} (x = {Path[i]}): expected '{want}', got '{string.Join(' ', log)}'");
        }
    }

    [Fact]
    public void Pairs_report_in_the_order_they_began_and_once_per_step_each()
    {
        var engine = NewEngine();
        var log = new List<string>();
        // The zone covers x from -2 to 2, so A at 1 is inside from the start and B at 10 is
        // outside.
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        zone.Listen(log);
        // B joins the world first but enters the zone a step after A.
        var b = Sphere("B", new Vector3(10, 0, 0), 0.3f);
        b.Body(kinematic: true);
        var a = Sphere("A", new Vector3(1, 0, 0), 0.3f);
        a.Body(kinematic: true);

        engine.Steps(1);
        // The second step now gives a stay for A and an enter for B. The log is cleared after it,
        // so just the stays of both pairs are compared, three steps with two entries each.
        b.transform.position = new Vector3(-1, 0, 0);
        engine.Steps(1);
        log.Clear();
        engine.Steps(3);

        Assert.Equal(["Zone:Stay:A", "Zone:Stay:B", "Zone:Stay:A", "Zone:Stay:B", "Zone:Stay:A", "Zone:Stay:B"], log);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_body_object()
    {
        var engine = NewEngine();
        var log = new List<string>();
        // The body sits on the parent, which has no collider, and the collider sits on the child,
        // which has no body. Both objects listen, while the pad has no listener, so one overlap
        // must give exactly two entries, with the collider's own object first.
        var player = new GameObject("Player");
        player.AddComponent<Rigidbody>().isKinematic = true;
        player.AddComponent<EventLog>().log = log;
        var feet = new GameObject("Feet");
        feet.transform.SetParent(player.transform, false);
        feet.AddComponent<SphereCollider>().radius = 0.4f;
        feet.AddComponent<EventLog>().log = log;
        var pad = Box("Pad", new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2), trigger: true);

        engine.Steps(1);

        Assert.Equal(["Feet:Enter:Pad", "Player:Enter:Pad"], log);
        // The child's collider finds the body on its parent, which is why the parent hears the
        // event as well.
        Assert.Same(player.GetComponent<Rigidbody>(), feet.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    /// <summary>
    /// An inactive or destroyed object hears nothing, so in those rows only the other side gets the
    /// exit. When just a component is switched off or destroyed, both objects live on and both hear
    /// it.
    /// </summary>
    [Theory]
    // action taken after two overlapping steps; events right away; events of the next frame
    [InlineData("disable the trigger", "S:Exit:M M:Exit:S", "")]
    [InlineData("deactivate the mover", "S:Exit:M", "")]
    [InlineData("deactivate the trigger's object", "M:Exit:S", "")]
    [InlineData("destroy the mover", "", "S:Stay:M M:Stay:S S:Exit:M")]
    [InlineData("destroy the trigger component", "", "S:Stay:M M:Stay:S S:Exit:M M:Exit:S")]
    [InlineData("disable the mover's body", "", "S:Exit:M M:Exit:S")]
    [InlineData("put the mover on an ignored layer", "", "S:Exit:M M:Exit:S")]
    [InlineData("ignore the pair", "", "S:Exit:M M:Exit:S")]
    public void Leaving_by_switching_off_gives_one_exit(string action, string atOnce, string nextFrame)
    {
        var engine = NewEngine();
        var log = new List<string>();
        var s = Box("S", Vector3.Zero, Vector3.One, trigger: true);
        s.Listen(log);
        // With its centre at 0.5 the sphere overlaps the box, whose faces lie at -0.5 and 0.5, so
        // the two steps below give an enter and then a stay.
        var m = Sphere("M", new Vector3(0.5f, 0, 0), 0.5f);
        var rb = m.Body(kinematic: true);
        m.Listen(log);
        engine.Steps(2);
        Assert.Equal(["S:Enter:M", "M:Enter:S", "S:Stay:M", "M:Stay:S"], log);
        log.Clear();

        switch (action)
        {
            case "disable the trigger": s.enabled = false; break;
            case "deactivate the mover": m.gameObject.SetActive(false); break;
            case "deactivate the trigger's object": s.gameObject.SetActive(false); break;
            // Destroy takes effect later than DestroyImmediate: nothing is heard at once, the next
            // step still delivers a stay to both sides, and the exit follows in that same step.
            case "destroy the mover": EngineObject.Destroy(m.gameObject); break;
            case "destroy the trigger component": EngineObject.Destroy(s); break;
            // Without a running body on either side the pair no longer qualifies, but this is
            // noticed in the next step and not at the moment of the change.
            case "disable the mover's body": rb.enabled = false; break;
            case "put the mover on an ignored layer":
                // S stays on layer 0, so ignoring the pair of layers 0 and 9 covers S and M once M
                // has moved to layer 9.
                m.gameObject.layer = 9;
                Platform.Physics.IgnoreLayerCollision(0, 9);
                break;
            case "ignore the pair": Platform.Physics.IgnoreCollision(s, m); break;
        }
        // Compared before any further step, so this holds only what the action itself raised.
        Assert.Equal(atOnce, string.Join(' ', log));
        log.Clear();
        engine.Steps(1);
        Assert.Equal(nextFrame, string.Join(' ', log));
        log.Clear();
        // Three more steps show that the exit is not repeated and that no stay follows it.
        engine.Steps(3);
        Assert.Empty(log);
    }

    [Fact]
    public void Switching_a_collider_back_on_starts_a_new_overlap()
    {
        var engine = NewEngine();
        var log = new List<string>();
        var s = Box("S", Vector3.Zero, Vector3.One, trigger: true);
        s.Listen(log);
        var m = Sphere("M", Vector3.Zero, 0.5f);
        m.Body(kinematic: true);
        engine.Steps(2);
        // Switching off ends the overlap at once, and that exit is thrown away by the Clear below.
        // What remains to be shown is that the next step begins with an enter, not a stay,
        // although neither object has moved.
        s.enabled = false;
        s.enabled = true;
        log.Clear();
        engine.Steps(2);
        Assert.Equal(["S:Enter:M", "S:Stay:M"], log);
    }

    [Fact]
    public void A_callback_destroying_the_other_side_neither_crashes_nor_skips_the_rest()
    {
        var engine = NewEngine();
        var log = new List<string>();
        var s = Box("S", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var listener = s.Listen(log);
        // M1 is destroyed while its own enter is being delivered. S hears the exit inside that
        // callback, right after its enter, and M1 is gone before its turn comes. The pair with M2
        // must still be reported in full in the same step.
        listener.onTrigger = (kind, other) =>
        {
            if (kind == "Enter" && other.name == "M1") EngineObject.DestroyImmediate(other.gameObject);
        };
        var m1 = Sphere("M1", new Vector3(-1, 0, 0), 0.3f);
        m1.Body(kinematic: true);
        m1.Listen(log);
        var m2 = Sphere("M2", new Vector3(1, 0, 0), 0.3f);
        m2.Body(kinematic: true);
        m2.Listen(log);

        engine.Steps(1);
        Assert.Equal(["S:Enter:M1", "S:Exit:M1", "S:Enter:M2", "M2:Enter:S"], log);
        log.Clear();
        engine.Steps(2);
        Assert.Equal(["S:Stay:M2", "M2:Stay:S", "S:Stay:M2", "M2:Stay:S"], log);
    }

    [Fact]
    public void A_trigger_switched_off_in_its_own_enter_ends_only_what_began()
    {
        var engine = NewEngine();
        var log = new List<string>();
        var s = Box("S", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var listener = s.Listen(log);
        listener.onTrigger = (kind, _) =>
        {
            // Runs while the first pair is still being delivered: S hears its exit at once, before
            // M1 has been told of the enter.
            if (kind == "Enter") s.enabled = false;
        };
        var m1 = Sphere("M1", new Vector3(-1, 0, 0), 0.3f);
        m1.Body(kinematic: true);
        m1.Listen(log);
        var m2 = Sphere("M2", new Vector3(1, 0, 0), 0.3f);
        m2.Body(kinematic: true);
        m2.Listen(log);

        engine.Steps(3);

        // M1 and M2 never heard an enter, so they hear no exit; M2's pair had not begun at all.
        Assert.Equal(["S:Enter:M1", "S:Exit:M1"], log);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_others_still_run()
    {
        var engine = NewEngine();
        // Errors in callbacks are to be logged and counted here; otherwise the exception would end
        // the test.
        engine.ThrowOnCallbackError = false;
        var log = new List<string>();
        var s = Box("S", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        // The throw happens on each event S hears, so two steps give one failing enter and one
        // failing stay, hence the error count of 2. The entry is written before onTrigger runs,
        // which is why S's events still show in the log.
        s.Listen(log).onTrigger = (_, _) => throw new InvalidOperationException("boom");
        var m = Sphere("M", Vector3.Zero, 0.3f);
        m.Body(kinematic: true);
        m.Listen(log);

        using (Log.Capture(out var lines))
        {
            engine.Steps(2);
            Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
        }
        Assert.Equal(["S:Enter:M", "M:Enter:S", "S:Stay:M", "M:Stay:S"], log);
        Assert.Equal(2, engine.CallbackErrorCount);
    }

    [Fact]
    public void A_falling_pile_merges_into_a_landed_pile_on_the_money_layer()
    {
        // The game's money piles: a landed pile is a bodiless trigger on "Money"; a falling one is a
        // solid on a body that hears the landed pile's trigger and can tell it by its layer.
        var engine = NewEngine();
        int money = Platform.Physics.DefineLayer("Money");
        Floor();
        var landed = Box("Landed", new Vector3(0, 0.05f, 0), new Vector3(0.6f, 0.1f, 0.4f), trigger: true, layer: money);
        var falling = Box("Falling", new Vector3(0.1f, 2f, 0), new Vector3(0.6f, 0.1f, 0.4f));
        falling.Body();
        Collider? mergedInto = null;
        // The list passed in is never read; only the callback matters. It compares layers by name
        // lookup, so the floor or another object cannot count as a merge.
        falling.Listen([]).onTrigger = (kind, other) =>
        {
            if (kind == "Enter" && other.gameObject.layer == LayerMask.NameToLayer("Money")) mergedInto = other;
        };

        // Stops as soon as the merge is heard. The limit of 100 steps keeps a missed trigger from
        // looping forever; mergedInto is then still null and the assertion fails.
        for (int i = 0; i < 100 && mergedInto is null; i++) engine.Steps(1);

        Assert.Same(landed, mergedInto);
    }

    /// <summary>
    /// Overrides the enter callback alone, so a stay or exit must leave no entry from it.
    /// </summary>
    private class EnterOnly : Behaviour
    {
        public List<string> log = [];
        protected internal override void OnTriggerEnter(Collider other) => log.Add($"{name}:Enter:{other.name}");
    }

    /// <summary>
    /// Adds an exit override and takes the enter from its base class, to show that an inherited
    /// callback is found too.
    /// </summary>
    private sealed class EnterInherited : EnterOnly
    {
        protected internal override void OnTriggerExit(Collider other) => log.Add($"{name}:Exit:{other.name}");
    }

    [Fact]
    public void Each_behaviour_hears_the_trigger_callbacks_it_defines_or_inherits_in_component_order()
    {
        var engine = NewEngine();
        var log = new List<string>();
        var s = Box("S", Vector3.Zero, Vector3.One, trigger: true);
        s.gameObject.AddComponent<EnterInherited>().log = log;
        s.Listen(log);
        s.gameObject.AddComponent<EnterOnly>().log = log;
        var m = Sphere("M", new Vector3(-3, 0, 0), 0.5f);
        m.Body(kinematic: true);

        var seen = new List<string>();
        // The three positions give an enter, a stay and an exit. All three listeners define or
        // inherit the enter, only the kit's listener logs the stay, and the exit reaches that one
        // and EnterInherited, so the counts are 3, 1 and 2.
        foreach (var x in new[] { 0f, 0.2f, 3f })
        {
            m.transform.position = new Vector3(x, 0, 0);
            log.Clear();
            engine.Steps(1);
            seen.Add(string.Join(' ', log));
        }
        Assert.Equal(["S:Enter:M S:Enter:M S:Enter:M", "S:Stay:M", "S:Exit:M S:Exit:M"], seen);
    }

    /// <summary>
    /// Each row lists three steps: before the change, with it, and after it is undone. Disabling
    /// the listener leaves the overlap alive, so it resumes with a stay; deactivating the object
    /// ends the overlap, so it resumes with a new enter.
    /// </summary>
    [Theory]
    [InlineData("disable", "S:Stay:M|-|S:Stay:M")]
    [InlineData("deactivate", "S:Stay:M|-|S:Enter:M")]
    [InlineData("destroy", "S:Stay:M|-|-")]
    [InlineData("add a second", "S:Stay:M|S:Stay:M S:Stay:M|S:Stay:M S:Stay:M")]
    public void A_listener_switched_off_and_on_hears_only_while_it_runs(string change, string expected)
    {
        var engine = NewEngine();
        var log = new List<string>();
        var s = Box("S", Vector3.Zero, Vector3.One, trigger: true);
        var listener = s.Listen(log);
        var m = Sphere("M", new Vector3(0.2f, 0, 0), 0.5f);
        m.Body(kinematic: true);
        engine.Steps(1); // the enter

        var seen = new List<string>();
        for (int step = 0; step < 3; step++)
        {
            if (step == 1)
            {
                switch (change)
                {
                    case "disable": listener.enabled = false; break;
                    case "deactivate": s.gameObject.SetActive(false); break;
                    case "destroy": EngineObject.DestroyImmediate(listener); break;
                    default: s.Listen(log); break;
                }
            }
            if (step == 2)
            {
                // Only these two changes can be undone; a destroyed listener stays gone and an
                // added one stays.
                if (change == "disable") listener.enabled = true;
                if (change == "deactivate") s.gameObject.SetActive(true);
            }
            log.Clear();
            engine.Steps(1);
            seen.Add(log.Count == 0 ? "-" : string.Join(' ', log));
        }
        Assert.Equal(expected, string.Join('|', seen));
    }

    [Theory]
    // what the first listener does in its stay on the second step; what the three steps log
    [InlineData("switch off the second", "S:Stay:M S:Stay:M|S:Stay:M|S:Stay:M")]
    [InlineData("add a third", "S:Stay:M S:Stay:M|S:Stay:M S:Stay:M|S:Stay:M S:Stay:M S:Stay:M")]
    [InlineData("switch off the body's", "S:Stay:M Body:Stay:M|S:Stay:M|S:Stay:M")]
    public void A_stay_callback_changing_the_listeners_is_heard_at_once_for_those_that_stop_and_next_step_for_new_ones(string change, string expected)
    {
        var engine = NewEngine();
        var log = new List<string>();
        // S is a child of the body object, so its events go to S's listeners and then to the
        // body's. The body's listener is enabled only in the row that tests it; the other rows use
        // a second listener on S instead.
        var body = new GameObject("Body");
        body.AddComponent<Rigidbody>().isKinematic = true;
        var bodyListener = body.AddComponent<EventLog>();
        bodyListener.log = log;
        var s = Box("S", Vector3.Zero, Vector3.One, trigger: true);
        s.transform.SetParent(body.transform, false);
        var first = s.Listen(log);
        var second = change == "switch off the body's" ? null : s.Listen(log);
        if (second is null) bodyListener.enabled = true;
        else bodyListener.enabled = false;
        var m = Sphere("M", new Vector3(0.2f, 0, 0), 0.5f);
        m.Body(kinematic: true);
        engine.Steps(1); // the enter

        // The callback captures this variable and the loop below advances it, so the change
        // happens in exactly one stay. It must be declared outside the loop for both to share it.
        int step = 0;
        first.onTrigger = (kind, _) =>
        {
            if (kind != "Stay" || step != 1) return;
            switch (change)
            {
                case "switch off the second": second!.enabled = false; break;
                case "add a third": s.Listen(log); break;
                default: bodyListener.enabled = false; break;
            }
        };
        var seen = new List<string>();
        for (; step < 3; step++)
        {
            log.Clear();
            engine.Steps(1);
            seen.Add(string.Join(' ', log));
        }
        Assert.Equal(expected, string.Join('|', seen));
    }

    /// <summary>
    /// The centres start 0.8 apart on both x and z, a distance of about 1.13, against radii that
    /// sum to 1.5. Shrinking S to 0.6 lowers the sum to 1.1, just too little. Moving or turning the
    /// centre to (-0.3, 0, -0.3) raises the distance to about 1.98. In each case the bounding boxes
    /// still meet, so a test of boxes alone would wrongly report a stay.
    /// </summary>
    [Theory]
    // how the trigger changes while neither side moves (their boxes still meet); the events of the step after
    [InlineData("shrinks away", "Exit")]
    [InlineData("moves its centre away", "Exit")]
    [InlineData("is turned away", "Exit")]
    [InlineData("stays as it is", "Stay")]
    public void A_trigger_that_changes_shape_in_place_is_tested_again(string change, string expected)
    {
        var engine = NewEngine();
        var log = new List<string>();
        var s = Sphere("S", Vector3.Zero, 1f, trigger: true);
        s.center = new Vector3(0.3f, 0, 0.3f);
        s.Listen(log);
        var m = Sphere("M", new Vector3(1.1f, 0, 1.1f), 0.5f);
        m.Body(kinematic: true);
        engine.Steps(2); // the enter and a stay

        // "stays as it is" matches no case on purpose and serves as the control.
        switch (change)
        {
            case "shrinks away": s.radius = 0.6f; break;
            case "moves its centre away": s.center = new Vector3(-0.3f, 0, -0.3f); break;
            case "is turned away": s.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
        }
        log.Clear();
        engine.Steps(1);
        Assert.Equal($"S:{expected}:M", string.Join(' ', log));
    }
}
