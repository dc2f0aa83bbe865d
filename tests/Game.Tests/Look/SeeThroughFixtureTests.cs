/*
 * Checks which walls SeeThroughFader opens up and how they return to solid. Rig sets a camera view
 * from (20, 20, 0) and a player at the origin as the fader's target; tests add a wall, and in one
 * case a customer, then move the player and step frames. The outcome is read from the wall's
 * XRayController flags and its material's alpha.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Look;

/// <summary>A camera, the player at the origin, one customer and one wall: who keeps walls see-through, and how they go back.</summary>
public sealed class SeeThroughFixtureTests
{
    private sealed class Rig : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public Transform Player { get; }

        public Rig()
        {
            var cam = new GameObject("cam") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraBrain>();
            var v = new GameObject("vcam").AddComponent<VirtualCamera>();
            v.transform.position = new Vector3(20, 20, 0);
            var p = new GameObject("player");
            // This distance is the reach the customer cases are built around: (-5, 4) is about 6.4
            // away and inside it, (-15, -4) is about 15.5 away and outside.
            p.AddComponent<PlayerController>().maxAccessoryThrowDistance = 10f;
            Player = p.transform;
            new GameObject("fader").AddComponent<SeeThroughFader>().target = Player;
        }

        public static CustomCharacterController Customer(Vector3 at, bool seated)
        {
            var go = new GameObject("customer") { tag = "Customer" };
            go.transform.position = at;
            var c = go.AddComponent<SphereCollider>();
            c.radius = 0.4f;
            c.center = new Vector3(0, 0.8f, 0);
            var cc = go.AddComponent<CustomCharacterController>();
            cc.readyForDressUp = seated;
            return cc;
        }

        /// <summary>A wall just on the camera's side of <paramref name="behind"/>, tall and wide enough to hide it.</summary>
        public static XRayController WallBefore(Vector3 behind)
        {
            // The offset along +X puts the wall towards the camera. For a target at the origin,
            // the line to (20, 20, 0) is 2 high at x = 2, which a wall 3 high covers.
            var wall = Blocks.Make("Wall", MeshKind.Box, behind + new Vector3(2f, 1.5f, 0), new Vector3(0.3f, 3f, 2f), "#C0C0C0");
            return ShopLook.SeeThrough(wall)!;
        }

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(-5f, 4f, true, true)]      // seated within serving reach
    [InlineData(-15f, -4f, true, false)]   // seated, but out of reach
    [InlineData(-5f, 4f, false, false)]    // within reach, still walking in
    public void A_wall_hiding_a_seated_customer_near_the_player_turns_see_through(float x, float z, bool seated, bool expected)
    {
        using var r = new Rig();
        var at = new Vector3(x, 0, z);
        Rig.Customer(at, seated);
        var wall = Rig.WallBefore(at);
        // Three frames are enough for the fader to decide, and the flag is all that is checked
        // here; the fade itself takes longer.
        r.W.Frames(3);
        Assert.Equal(expected, wall.IsSeeThrough);
    }

    [Fact]
    public void A_wall_that_leaves_the_way_eases_back_to_solid()
    {
        using var r = new Rig();
        var wall = Rig.WallBefore(Vector3.Zero);
        var mr = wall.meshRenderer!;
        // Remembered before fading, because the wall must end up with this same material object
        // again, not merely one that looks solid.
        var solid = mr.material;
        r.W.Seconds(0.5f);
        Assert.True(wall.IsSeeThrough);
        Assert.Equal(ShopLook.SeeThroughAlpha, mr.material.color.a, 3);

        // The player steps out from behind it: a few frames on, it is on its way back, not solid yet.
        r.Player.position = new Vector3(10, 0, 10);
        r.W.Frames(3);
        Assert.False(wall.IsSeeThrough);
        Assert.True(wall.IsFadingBack);
        float a = mr.material.color.a;
        // Strictly between the two end values, which shows a gradual return: a wall that snapped
        // back would already be at 1.
        Assert.InRange(a, ShopLook.SeeThroughAlpha + 0.01f, 0.99f);

        r.W.Seconds(0.5f);
        Assert.False(wall.IsFadingBack);
        Assert.Same(solid, mr.material);
        Assert.Equal(1f, mr.material.color.a, 3);
    }

    [Fact]
    public void A_wall_coming_back_into_the_way_while_easing_back_goes_on_from_where_it_is()
    {
        using var r = new Rig();
        var wall = Rig.WallBefore(Vector3.Zero);
        var mr = wall.meshRenderer!;
        r.W.Seconds(0.5f);
        r.Player.position = new Vector3(10, 0, 10);
        r.W.Frames(3);
        float halfway = mr.material.color.a;
        r.Player.position = Vector3.Zero;
        r.W.Frames(1);
        Assert.True(wall.IsSeeThrough);
        // One frame after the player returns, alpha may not be higher than it was halfway; the
        // 1e-4 only absorbs rounding. A fade that restarted from solid would jump up towards 1 and
        // fail here.
        Assert.True(mr.material.color.a <= halfway + 1e-4f, $"alpha jumped from {halfway} to {mr.material.color.a}");
        r.W.Seconds(0.5f);
        Assert.Equal(ShopLook.SeeThroughAlpha, mr.material.color.a, 3);
    }
}
