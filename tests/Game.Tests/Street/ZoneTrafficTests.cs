using System.Numerics;
using SoleStreet.Game.Tests.Look;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Street;

/// <summary>Zone 0 booted for real: the streets fill at zone start and the traffic keeps to them.</summary>
public class ZoneTrafficTests
{
    // The street surfaces of zone 0 (x from, x to, z from, z to).
    private static readonly (float X0, float X1, float Z0, float Z1)[] Roads =
    [
        (-80, 60, 41, 47), // south street
        (-2, 4, 41, 97), // front street
        (-56, -50, 41, 97), // west street
        (-56, 4, 91, 97), // north street
    ];

    private static bool OnRoad(Vector3 p) => Roads.Any(r => p.X >= r.X0 && p.X <= r.X1 && p.Z >= r.Z0 && p.Z <= r.Z1);

    [Fact]
    public void Cars_keep_to_the_streets_along_their_lanes_and_keep_moving()
    {
        using var z = new BootedZone();
        var env = EngineObject.FindObjectOfType<EnvironmentController>()!;
        Assert.NotNull(env);
        Assert.Equal(env.carCount, env.spawnedCars.Count);
        Assert.True(env.spawnedCars.Count >= 8);
        var travelled = new float[env.spawnedCars.Count];
        for (int second = 0; second < 40; second++)
        {
            var before = env.spawnedCars.Select(c => c.transform.position).ToArray();
            using (Log.Capture(out _)) z.W.Seconds(1f);
            for (int i = 0; i < env.spawnedCars.Count; i++)
            {
                var c = env.spawnedCars[i].transform;
                Assert.True(OnRoad(c.position), $"car {i} left the streets at {c.position}");
                Assert.Equal(0f, c.position.Y, 3);
                // Always along a street: heading along x or along z.
                var f = c.forward;
                Assert.True(MathF.Abs(f.X) > 0.999f || MathF.Abs(f.Z) > 0.999f, $"car {i} heads {f}");
                travelled[i] += Vector3.Distance(before[i], c.position);
            }
        }
        // No gridlock: every car has gone a good way in 40 s (at 6.5 to 8 m/s, 260 m and more if never held up).
        Assert.All(travelled, d => Assert.True(d > 60f, $"a car went only {d} m"));
    }

    [Fact]
    public void Walkers_fill_the_walks_and_stay_on_them()
    {
        using var z = new BootedZone();
        var env = EngineObject.FindObjectOfType<EnvironmentController>()!;
        Assert.Equal(env.customerCount, env.spawnedWalkers.Count);
        Assert.Equal(StreetLife.Zone0Walks.Length, env.customerPoints.Count);
        using (Log.Capture(out _)) z.W.Seconds(20f);
        foreach (var w in env.spawnedWalkers)
        {
            var a = w.startPoint!.position;
            var b = w.endPoint!.position;
            var p = w.transform.position;
            // On the segment between its ends, at pavement height.
            var ab = b - a;
            float t = Vector3.Dot(p - a, ab) / ab.LengthSquared();
            Assert.InRange(t, -0.05f, 1.05f);
            var off = a + ab * t - p;
            Assert.InRange(new Vector2(off.X, off.Z).Length(), 0f, 0.01f);
            Assert.Equal(StreetLife.PavementTop, p.Y, 3);
        }
    }
}
