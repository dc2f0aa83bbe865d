/*
 * Runs small physics scenes step by step and compares the Enter, Stay and Exit callbacks of
 * trigger pairs with a written-out sequence. Listeners append text such as "S:Enter:M" to one
 * shared log, the hearer first and the other side last, so comparing the log also checks the order
 * of callbacks. The earlier tests change one thing at a time between steps. The last one builds a
 * random scene twice, through Build and Poke with equal seeds, and makes one copy test all its
 * pairs; both logs must agree after each step.
 */
using System.Numerics;
using static SoleStreet.Platform.Tests.Physics.PhysicsKit;

namespace SoleStreet.Platform.Tests.Physics;

/// <summary>
/// Trigger pairs are only tested again where something changed; these check that what stands still
/// keeps its pairs, that every kind of change is noticed, and that nothing differs from testing
/// everything every step.
/// </summary>
public class IncrementalTriggerTests
{
    /// <summary>
    /// The ten entries are one step before M arrives, six with M at the centre of S and three after
    /// it has left: one enter, five stays, one exit, then silence. S has the listener here, so M's
    /// side of the pair does not appear.
    /// </summary>
    [Fact]
    public void A_body_resting_inside_a_static_trigger_hears_a_stay_every_step_until_it_leaves()
    {
        var engine = NewEngine();
        var log = new List<string>();
        Floor();
        var s = Box("S", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        s.Listen(log);
        // Elsewhere something spins every step, so the world always has changes to look at.
        var spinner = Box("Spinner", new Vector3(12, 0.5f, 0), new Vector3(2, 1, 0.5f), trigger: true);
        var m = Sphere("M", new Vector3(-4, 0.5f, 0), 0.4f);
        // M needs a body, because two colliders without one raise no trigger events, as the
        // reparenting case further down shows. Being kinematic, it stays where the test puts it.
        m.Body(kinematic: true);

        var seen = new List<string>();
        // The log is emptied before the step, so an entry holds the callbacks of that step alone.
        // A silent step is written as "-" and keeps its place, which makes the index in seen the
        // step number.
        void Step(int i)
        {
            spinner.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            log.Clear();
            engine.Steps(1);
            seen.Add(log.Count == 0 ? "-" : string.Join(' ', log));
        }
        int step = 0;
        Step(step++);
        m.transform.position = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < 6; i++) Step(step++);
        m.transform.position = new Vector3(4, 0.5f, 0);
        for (int i = 0; i < 3; i++) Step(step++);

        Assert.Equal(["-", "S:Enter:M", "S:Stay:M", "S:Stay:M", "S:Stay:M", "S:Stay:M", "S:Stay:M", "S:Exit:M", "-", "-"], seen);
    }

    [Fact]
    public void A_static_trigger_moved_onto_and_off_a_resting_body_is_seen_at_its_new_place()
    {
        var engine = NewEngine();
        var log = new List<string>();
        var s = Box("S", new Vector3(10, 0, 0), Vector3.One, trigger: true);
        s.Listen(log);
        var m = Sphere("M", Vector3.Zero, 0.5f);
        m.Body(kinematic: true);
        m.Listen(log);
        engine.Steps(2);
        Assert.Empty(log);

        // The unit box now spans x from 0 to 1 and touches M's centre at 0. Of the two steps, the
        // first brings the enter and the second the stay.
        s.transform.position = new Vector3(0.5f, 0, 0);
        engine.Steps(2);
        Assert.Equal(["S:Enter:M", "M:Enter:S", "S:Stay:M", "M:Stay:S"], log);
        // Queries find it where it now is, and not where it was.
        var world = PhysicsWorld.Of(engine);
        // The ray falls from y = 5 and meets the top of S at 0.5, well within its reach of 10.
        // This scene has no floor, so the second ray, at the old place, has nothing else to hit.
        Assert.True(world.Raycast(new Vector3(0.5f, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(s, hit.collider);
        Assert.False(world.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out _, 10f));

        log.Clear();
        s.transform.position = new Vector3(-10, 0, 0);
        // The exit belongs to the first step; the second must add nothing to it.
        engine.Steps(2);
        Assert.Equal(["S:Exit:M", "M:Exit:S"], log);
    }

    /// <summary>
    /// The cases share one course: overlap, change, exit, silence, undo, enter again. M keeps its
    /// place in world space throughout, so a check that looks for moved colliders alone would miss
    /// these changes.
    /// </summary>
    [Theory]
    // a change made while both sides stand still overlapping; the events of the next step; those of
    // the step after the change is undone
    [InlineData("the trigger becomes solid", "S:Exit:M M:Exit:S", "S:Enter:M M:Enter:S")]
    [InlineData("the mover's object goes to a layer that ignores the trigger's", "S:Exit:M M:Exit:S", "S:Enter:M M:Enter:S")]
    [InlineData("the mover's body stops detecting collisions", "S:Exit:M M:Exit:S", "S:Enter:M M:Enter:S")]
    [InlineData("the trigger shrinks away from the mover", "S:Exit:M M:Exit:S", "S:Enter:M M:Enter:S")]
    [InlineData("the mover's collider is moved off its body", "S:Exit:M M:Exit:S", "S:Enter:M M:Enter:S")]
    public void A_change_to_a_side_that_stands_still_is_noticed(string change, string after, string afterUndo)
    {
        var engine = NewEngine();
        var log = new List<string>();
        // Prepared for the layer case: S stays on layer 0, so it ignores M on layer 9 and meets it
        // again once M is back on 0.
        Platform.Physics.IgnoreLayerCollision(0, 9);
        var s = Box("S", Vector3.Zero, new Vector3(2, 1, 2), trigger: true);
        s.Listen(log);
        var mover = new GameObject("Mover");
        var rb = mover.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var m = Sphere("M", new Vector3(0.8f, 0, 0), 0.4f);
        // The collider sits on a child of the body's object, so a new parent is enough to take it
        // off the body. Passing true keeps its world position, which leaves M at x = 0.8 inside S,
        // whose edge is at 1.
        m.transform.SetParent(mover.transform, true);
        m.Listen(log);
        engine.Steps(2);
        Assert.Equal(["S:Enter:M", "M:Enter:S", "S:Stay:M", "M:Stay:S"], log);

        // On makes the change and off puts back the value from the setup. The texts must match the
        // InlineData word for word, since one that matches no case runs the default, the change of
        // parent.
        void Apply(bool on)
        {
            switch (change)
            {
                case "the trigger becomes solid": s.isTrigger = !on; break;
                case "the mover's object goes to a layer that ignores the trigger's": m.gameObject.layer = on ? 9 : 0; break;
                case "the mover's body stops detecting collisions": rb.detectCollisions = !on; break;
                // At 0.4 wide the box ends at x = 0.2, short of M, whose centre is at 0.8.
                case "the trigger shrinks away from the mover": s.size = on ? new Vector3(0.4f, 1, 0.4f) : new Vector3(2, 1, 2); break;
                default: m.transform.SetParent(on ? null : mover.transform, true); break;
            }
        }
        Apply(true);
        log.Clear();
        engine.Steps(1);
        Assert.Equal(after, string.Join(' ', log));
        log.Clear();
        // The pair must end once and stay ended. As the log is checked to be empty here, the enter
        // after the undo needs no clearing first.
        engine.Steps(2);
        Assert.Empty(log);

        Apply(false);
        engine.Steps(1);
        Assert.Equal(afterUndo, string.Join(' ', log));
    }

    /// <summary>
    /// A arrives before the second step, B shifts before the fourth and leaves before the fifth, so
    /// the centres are 10, 1, 1.2 and then 5 apart. A is the one trigger, yet both sides listen and
    /// both are told.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_bodies_meet_and_part_with_one_enter_and_one_exit_whichever_moves(bool triggerFirst)
    {
        var engine = NewEngine();
        var log = new List<string>();
        // Which of the two joined the world first decides which side looks for the pair.
        SphereCollider a, b;
        if (triggerFirst)
        {
            a = Sphere("A", new Vector3(-5, 0, 0), 1f, trigger: true);
            b = Sphere("B", new Vector3(5, 0, 0), 0.5f);
        }
        else
        {
            b = Sphere("B", new Vector3(5, 0, 0), 0.5f);
            a = Sphere("A", new Vector3(-5, 0, 0), 1f, trigger: true);
        }
        // The bodies are added in the same order either way, so the order of the colliders is all
        // that differs between the two cases.
        a.Body(kinematic: true);
        b.Body(kinematic: true);
        a.Listen(log);
        b.Listen(log);

        var seen = new List<string>();
        void Step()
        {
            log.Clear();
            engine.Steps(1);
            seen.Add(log.Count == 0 ? "-" : string.Join(' ', log));
        }
        Step();
        a.transform.position = new Vector3(4, 0, 0); // A moves onto a still B
        Step();
        Step();
        b.transform.position = new Vector3(5.2f, 0, 0); // B moves but stays inside
        Step();
        b.transform.position = new Vector3(9, 0, 0); // B leaves a still A
        Step();
        Step();

        // The side that joined first is told first.
        string Both(string kind) => triggerFirst ? $"A:{kind}:B B:{kind}:A" : $"B:{kind}:A A:{kind}:B";
        // With the trigger first, Both("Enter") reads "A:Enter:B B:Enter:A"; otherwise the two
        // halves change places.
        Assert.Equal(["-", Both("Enter"), Both("Stay"), Both("Stay"), Both("Exit"), "-"], seen);
    }

    /// <summary>
    /// The listeners are on the carriers, because a collider on a child reports to the object that
    /// holds its body. S has none, so the expected lines show the carriers' side alone.
    /// </summary>
    [Fact]
    public void Stays_follow_a_collider_moved_under_another_body()
    {
        var engine = NewEngine();
        var log = new List<string>();
        Box("S", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        GameObject Carrier(string name, float x)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0, 0);
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<EventLog>().log = log;
            return go;
        }
        var first = Carrier("First", 0.5f);
        var second = Carrier("Second", -0.5f);
        var feet = Sphere("Feet", new Vector3(0.5f, 0, 0), 0.3f);
        feet.transform.SetParent(first.transform, true);
        engine.Steps(2);
        Assert.Equal(["First:Enter:S", "First:Stay:S"], log);

        // Still inside the trigger the whole time: the pair goes on, its stays reach the new body.
        feet.transform.SetParent(second.transform, true);
        log.Clear();
        engine.Steps(2);
        // There is no exit for First and no enter for Second: the pair goes by the two colliders,
        // while the body decides who hears of it.
        Assert.Equal(["Second:Stay:S", "Second:Stay:S"], log);
    }

    /// <summary>
    /// Holds what Poke can change, picked by index. Two scenes built alike have matching objects at
    /// equal indexes, so equal draws change equal things in both.
    /// </summary>
    private sealed class Scene
    {
        public readonly List<string> log = [];
        public readonly List<BoxCollider> pads = [];
        /// <summary>
        /// Holds 51 colliders: 24 pads, 8 posts, 6 sensing spheres with their 6 capsules, 3 balls
        /// and 4 boxes. The floor is left out, so no poke touches it.
        /// </summary>
        public readonly List<Collider> all = [];
        public readonly List<Rigidbody> bodies = [];
        /// <summary>
        /// The six kinematic walkers must come first and the four bodiless boxes after them, since
        /// Poke draws an index below 6 when it needs a kinematic one.
        /// </summary>
        public readonly List<Transform> walkers = [];
    }

    // A crowded little zone: pads and posts that stand still until poked, kinematic walkers with a
    // sensing sphere and a solid child, loose dynamic balls and bodiless solids moved by hand.
    private static Scene Build(Engine engine)
    {
        // The calls below name no engine, so the one to be filled has to be current first.
        engine.MakeCurrent();
        var sc = new Scene();
        // The fixed seed makes two builds alike, as long as both take the same draws in the same
        // order. An added draw shifts the values that come after it.
        var rng = new Random(11);
        Vector3 Spot(float y) => new(rng.NextSingle() * 16 - 8, y, rng.NextSingle() * 16 - 8);
        Platform.Physics.IgnoreLayerCollision(0, 9);
        Floor();
        for (int i = 0; i < 24; i++)
        {
            var pad = Box($"P{i}", Spot(0.3f), new Vector3(0.5f + rng.NextSingle() * 1.5f, 0.6f, 0.5f + rng.NextSingle()), trigger: true);
            pad.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * 6f);
            pad.Listen(sc.log);
            sc.pads.Add(pad);
            sc.all.Add(pad);
        }
        for (int i = 0; i < 8; i++) sc.all.Add(Sphere($"O{i}", Spot(0.4f), 0.3f + rng.NextSingle() * 0.4f));
        for (int i = 0; i < 6; i++)
        {
            // The first letter of a name matters: the busy test counts log lines that begin with K
            // or B, which takes in the capsules, "K0feet" and so on.
            var sense = Sphere($"K{i}", Spot(0.5f), 0.8f + rng.NextSingle(), trigger: true);
            var rb = sense.Body(kinematic: true);
            sense.Listen(sc.log);
            var solid = Capsule($"K{i}feet", sense.transform.position, 0.3f, 1f);
            solid.transform.SetParent(sense.transform, true);
            solid.Listen(sc.log);
            sc.bodies.Add(rb);
            sc.all.Add(sense);
            sc.all.Add(solid);
            sc.walkers.Add(sense.transform);
        }
        for (int i = 0; i < 3; i++)
        {
            var ball = Sphere($"B{i}", Spot(0.3f), 0.3f);
            // Without gravity and with a level push of up to 2 along x and z, the balls can begin
            // and end pairs without being poked.
            var rb = ball.Body(gravity: false);
            rb.velocity = new Vector3(rng.NextSingle() * 4 - 2, 0, rng.NextSingle() * 4 - 2);
            ball.Listen(sc.log);
            sc.bodies.Add(rb);
            sc.all.Add(ball);
        }
        for (int i = 0; i < 4; i++)
        {
            var c = Box($"C{i}", Spot(0.5f), new Vector3(0.5f, 1f, 0.5f));
            c.Listen(sc.log);
            sc.all.Add(c);
            sc.walkers.Add(c.transform);
        }
        return sc;
    }

    /// <summary>
    /// Makes three random changes. The draws depend on the sizes of the lists and not on where
    /// things are, so two generators with one seed stay in step across two scenes. Changes may
    /// cancel out, as when one collider is switched twice.
    /// </summary>
    private static void Poke(Scene sc, Random rng)
    {
        for (int n = 0; n < 3; n++)
        {
            // Drawn before the case is known and even where the case ignores it, so it is part of
            // the random sequence.
            var any = sc.all[rng.Next(sc.all.Count)];
            // The draw gives 0 to 10: walking takes three of the eleven values, the other cases
            // one each, and 9 falls to the default.
            switch (rng.Next(11))
            {
                case 10:
                    // Several pads land on one walker at once (piles dropped together).
                    var at = sc.walkers[rng.Next(6)].position;
                    // Pokes shift walkers in x and z only, so their height stays 0.5 and the
                    // offset of -0.2 puts the pads at 0.3, the height they were built at. If a pad
                    // is drawn twice, the later place counts.
                    for (int k = 0; k < 4; k++)
                        sc.pads[rng.Next(sc.pads.Count)].transform.position = at + new Vector3(rng.NextSingle() * 3 - 1.5f, -0.2f, rng.NextSingle() * 3 - 1.5f);
                    break;
                case 0 or 1 or 2:
                    var w = sc.walkers[rng.Next(sc.walkers.Count)];
                    w.position += new Vector3(rng.NextSingle() * 1.2f - 0.6f, 0, rng.NextSingle() * 1.2f - 0.6f);
                    break;
                case 3:
                    sc.pads[rng.Next(sc.pads.Count)].transform.position = new Vector3(rng.NextSingle() * 16 - 8, 0.3f, rng.NextSingle() * 16 - 8);
                    break;
                case 4:
                    var spun = sc.pads[rng.Next(sc.pads.Count)].transform;
                    spun.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * 6f);
                    break;
                case 5:
                    any.isTrigger = !any.isTrigger;
                    break;
                case 6:
                    any.enabled = !any.enabled;
                    break;
                case 7:
                    // An object on 0 and one on 9 lose their pair, while two on 9 can still meet,
                    // as the matrix ignores 0 against 9 and not 9 against itself.
                    any.gameObject.layer = any.gameObject.layer == 0 ? 9 : 0;
                    break;
                case 8:
                    var rb = sc.bodies[rng.Next(sc.bodies.Count)];
                    rb.detectCollisions = !rb.detectCollisions;
                    break;
                default:
                    var pad = sc.pads[rng.Next(sc.pads.Count)];
                    pad.size = new Vector3(0.5f + rng.NextSingle() * 2f, 0.6f, 0.5f + rng.NextSingle() * 2f);
                    break;
            }
        }
    }

    [Fact]
    public void A_busy_scene_raises_the_same_callbacks_in_the_same_order_as_testing_every_pair_every_step()
    {
        var kept = NewEngine();
        var keptScene = Build(kept);
        var full = NewEngine();
        var fullScene = Build(full);
        // Each scene has its own generator; a shared one would hand the second scene different
        // draws.
        var keptRng = new Random(3);
        var fullRng = new Random(3);
        int enters = 0, exits = 0, sameStepEnters = 0;

        for (int step = 0; step < 1500; step++)
        {
            kept.MakeCurrent();
            Poke(keptScene, keptRng);
            // Cleared after the poke, so the comparison covers what the step itself raises.
            keptScene.log.Clear();
            kept.Steps(1);

            full.MakeCurrent();
            Poke(fullScene, fullRng);
            // Touching the layer matrix makes the world test every pair again.
            Platform.Physics.IgnoreLayerCollision(30, 31, step % 2 == 0);
            fullScene.log.Clear();
            full.Steps(1);

            // SequenceEqual fails on a swapped order as well as on a missing line, and the step
            // number tells how far a failing run has to be replayed.
            Assert.True(fullScene.log.SequenceEqual(keptScene.log),
                $"step {step}:\n  every pair: {string.Join(' ', fullScene.log)}\n  changed only: {string.Join(' ', keptScene.log)}");
            enters += keptScene.log.Count(l => l.Contains(":Enter:", StringComparison.Ordinal));
            exits += keptScene.log.Count(l => l.Contains(":Exit:", StringComparison.Ordinal));
            // A walker or ball told of two enters in one step began both pairs itself.
            sameStepEnters += keptScene.log.Where(l => l[0] is 'K' or 'B' && l.Contains(":Enter:", StringComparison.Ordinal))
                .GroupBy(l => l[..l.IndexOf(':', StringComparison.Ordinal)]).Count(g => g.Count() > 1);
        }
        // The scene is only a test if it keeps things happening, several at once.
        Assert.True(enters > 200 && exits > 200, $"{enters} enters, {exits} exits");
        // Lines are grouped by the name before the first colon, so "K2:Enter:P3" and "K2:Enter:P5"
        // in one step add one to this count, and a third enter for K2 would add no more.
        Assert.True(sameStepEnters > 10, $"{sameStepEnters} times a collider heard two enters in one step");
    }
}
