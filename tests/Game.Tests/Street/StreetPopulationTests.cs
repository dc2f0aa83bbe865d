/*
 * Checks how EnvironmentController fills a street with walkers and cars, and how a walker then
 * behaves. The Street helper builds the environment with empty parents for walks and intersection
 * points, and with both counts at zero. A test adds its walks, points and templates, sets a count
 * and then runs one frame, in which the spawning happens, so all set-up has to come before that
 * frame. The results are read from the spawned lists and compared with the walks or points the
 * test created.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Street;

public class StreetPopulationTests
{
    /// <summary>An environment object with walks and a template shelf, started on the next frame.</summary>
    private sealed class Street : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public EnvironmentController Env { get; }
        public GameObject Templates { get; }
        public Transform Walks { get; }
        public Transform Points { get; }

        public Street()
        {
            var go = new GameObject("Street Life");
            Templates = new GameObject("Templates");
            // The shelf is inactive, so a template parented under it is inactive in the hierarchy
            // and takes no part in the scene itself.
            Templates.SetActive(false);
            Walks = new GameObject("Walks").transform;
            Points = new GameObject("Intersections").transform;
            using (W.Engine.Batch()) Env = go.AddComponent<EnvironmentController>();
            Env.customerRouteParent = Walks;
            Env.intersectionsParent = Points;
            // Zero counts mean that a test gets just the kind of traffic it asks for.
            Env.carCount = 0;
            Env.customerCount = 0;
        }

        /// <summary>
        /// The first end lies at from and any later one at to. With ends: 1 the walk has a start
        /// but nowhere to go, which makes it unusable. The active flag is applied last, once the
        /// ends exist.
        /// </summary>
        public Transform Walk(string name, Vector3 from, Vector3 to, bool active = true, int ends = 2)
        {
            var r = new GameObject(name);
            r.transform.SetParent(Walks, false);
            for (int i = 0; i < ends; i++)
            {
                var end = new GameObject("End " + i);
                end.transform.SetParent(r.transform, false);
                end.transform.position = i == 0 ? from : to;
            }
            r.SetActive(active);
            return r.transform;
        }

        public GameObject WalkerTemplate(string name, float speed = 1.5f)
        {
            var t = new GameObject(name);
            t.transform.SetParent(Templates.transform, false);
            var c = t.AddComponent<CharacterController>();
            c.moveSpeed = speed;
            c.routeLift = 0f;
            // Builds a new collection with the template at the end, so templates keep the order in
            // which they were added.
            Env.characters = [.. Env.characters, t];
            return t;
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Twenty_walkers_on_six_walks_use_them_in_order_and_the_later_half_walks_the_other_way()
    {
        using var s = new Street();
        var walks = Enumerable.Range(0, 6).Select(k => s.Walk("Walk " + k, new Vector3(k * 10, 0, 0), new Vector3(k * 10, 0, 30))).ToList();
        s.Walk("Half", new Vector3(-10, 0, 0), Vector3.Zero, ends: 1); // one end: no walk
        s.Walk("Closed", new Vector3(-20, 0, 0), new Vector3(-20, 0, 30), active: false);
        s.WalkerTemplate("Walker");
        s.Env.customerCount = 20;
        s.W.Frames(1);

        // The first six walkers take walks 0 to 5. After that the count wraps to walk 1, not 0, so
        // from i = 6 on the walk is 1 + (i - 6) % 5: walker 10 gets walk 5, walker 11 gets walk 1
        // and walker 19 gets walk 4.
        int[] order = [0, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2, 3, 4];
        // Eight walks were made, but the one with a single end and the inactive one do not count.
        Assert.Equal(6, s.Env.customerPoints.Count);
        Assert.Equal(20, s.Env.spawnedWalkers.Count);
        for (int i = 0; i < 20; i++)
        {
            var w = s.Env.spawnedWalkers[i];
            var walk = walks[order[i]];
            Assert.Same(walk, w.transform.parent);
            // Half of 20 is 10, and index 10 itself still walks outward, so 11 walkers go out and
            // 9 come back with start and end swapped.
            bool outward = i <= 10;
            Assert.Same(walk.GetChild(outward ? 0 : 1), w.startPoint);
            Assert.Same(walk.GetChild(outward ? 1 : 0), w.endPoint);
            Assert.True(w.run);
            // Facing its far end: +Z on the way out, -Z on the way back.
            Assert.Equal(outward ? 1f : -1f, w.transform.forward.Z, 3);
        }
    }

    /// <summary>
    /// With several walks the wrap goes to the second one, which does not exist here. Walkers 1 to
    /// 4 must fall back to walk 0 and not run past the end of the list.
    /// </summary>
    [Fact]
    public void A_single_walk_takes_every_walker()
    {
        using var s = new Street();
        var only = s.Walk("Only", Vector3.Zero, new Vector3(0, 0, 20));
        s.WalkerTemplate("Walker");
        s.Env.customerCount = 5;
        s.W.Frames(1);
        Assert.All(s.Env.spawnedWalkers, w => Assert.Same(only, w.transform.parent));
        Assert.Equal(5, s.Env.spawnedWalkers.Count);
    }

    [Fact]
    public void Every_template_may_be_drawn_the_last_one_included()
    {
        using var s = new Street();
        s.Walk("Walk", Vector3.Zero, new Vector3(0, 0, 20));
        foreach (var n in new[] { "Anna", "Bo", "Cy" }) s.WalkerTemplate(n);
        // With three equally likely templates, the chance that 60 draws miss one of them is far
        // below one in a million. A missing name therefore points to a draw that leaves a template
        // out, such as an upper bound that is one too low.
        s.Env.customerCount = 60;
        s.W.Frames(1);
        var drawn = s.Env.spawnedWalkers.Select(w => w.name.Replace("(Clone)", "")).Distinct().Order().ToArray();
        Assert.Equal(["Anna", "Bo", "Cy"], drawn);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)] // long frames step over the turning window
    public void A_walker_paces_its_walk_end_to_end_and_keeps_its_pace_in_band(float dt)
    {
        using var s = new Street();
        var walk = s.Walk("Walk", new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        s.WalkerTemplate("Walker", speed: 2f);
        s.Env.customerCount = 1;
        s.W.Frames(1);
        var w = s.Env.spawnedWalkers.Single();
        // The template's speed is the lower edge of the band and twice that speed the upper edge.
        // The same band is checked again after each frame, so turning must not let the pace drift.
        Assert.InRange(w.moveSpeed, 2f, 4f);
        var turns = 0;
        var heading = w.transform.forward.Z;
        for (int i = 0; i < (int)(120 / dt); i++)
        {
            s.W.Frames(1, dt);
            var z = w.transform.position.Z;
            // At 4 m/s a frame of 0.1 s covers 0.4 m, so a walker may overshoot an end by that
            // much before it turns. Half a metre allows for it.
            Assert.InRange(z, -0.5f, 10.5f);
            Assert.InRange(MathF.Abs(w.transform.position.X), 0f, 1e-3f);
            Assert.InRange(w.moveSpeed, 2f, 4f);
            // A turn is a change of sign in the forward Z. The heading is updated only then, so
            // one turn that lasts several frames is counted once.
            if (MathF.Sign(w.transform.forward.Z) != MathF.Sign(heading))
            {
                turns++;
                heading = w.transform.forward.Z;
            }
        }
        // Two minutes at 2 to 4 m/s along 10 m is 24 to 48 lengths.
        Assert.InRange(turns, 20, 50);
        Assert.Same(walk, w.transform.parent);
    }

    [Fact]
    public void Cars_start_on_distinct_points_facing_their_way_and_drive()
    {
        using var s = new Street();
        var points = new List<Transform>();
        for (int k = 0; k < 8; k++)
        {
            var p = new GameObject("Intersection") { layer = CarController.IntersectionLayer };
            p.transform.SetParent(s.Points, false);
            // The points are 30 m apart, so a position identifies one point, and k % 4 gives the
            // headings 0, 90, 180 and 270 degrees twice each.
            p.transform.SetPositionAndRotation(new Vector3(k * 30, 0, 0), MathX.Euler(0, 90 * (k % 4), 0));
            var sphere = p.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = 0.3f;
            points.Add(p.transform);
        }
        var template = StreetLife.Car(s.Templates.transform, "sedan", "#E63946");
        var car = template.GetComponent<CarController>()!;
        // At zero speed the cars are still on their points after the frame, which lets the loop
        // below match each one by position.
        car.moveSpeed = 0f;
        s.Env.cars = [template];
        s.Env.carCount = 5;
        s.W.Frames(1);
        Assert.Equal(5, s.Env.spawnedCars.Count);
        var used = new HashSet<Transform>();
        foreach (var c in s.Env.spawnedCars)
        {
            var p = points.Single(p => Vector3.Distance(p.position, c.transform.position) < 1e-3f);
            // Add returns false for a point that is already in the set, so two cars on one point
            // fail here.
            Assert.True(used.Add(p));
            // A quaternion and its negative describe the same rotation, so a dot product near -1
            // is as good as one near 1.
            Assert.True(Quaternion.Dot(p.rotation, c.transform.rotation) is > 0.999f or < -0.999f);
            Assert.True(c.running);
            Assert.True(c.GetComponent<Rigidbody>()!.isKinematic);
            Assert.Equal(CarController.CarLayer, c.gameObject.layer);
        }
    }

    [Fact]
    public void Too_few_points_places_as_many_cars_as_there_are_and_says_so()
    {
        using var s = new Street();
        var p = new GameObject("Intersection") { layer = CarController.IntersectionLayer };
        p.transform.SetParent(s.Points, false);
        p.AddComponent<SphereCollider>().isTrigger = true;
        s.Env.cars = [StreetLife.Car(s.Templates.transform, "van", "#FFFFFF")];
        s.Env.carCount = 3;
        // The capture is opened before the frame, because the warning is logged while the cars are
        // being placed.
        using (Log.Capture(out var log))
        {
            s.W.Frames(1);
            Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("only 1 intersection points", StringComparison.Ordinal));
        }
        Assert.Single(s.Env.spawnedCars);
    }
}
