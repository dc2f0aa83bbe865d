/*
 * Checks how far a pushcart's box-shaped footprint lets the player walk when something stands in
 * the way. Each test builds a Rig, a bare world with a data controller, a level and a player, and
 * learns which way a fixed drag walks the player. It then places obstacles along that direction,
 * holds the same drag again and measures the distance covered. Start positions are read after the
 * learning step, because that step already moves the player.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Player;

public class PushcartBumpTests
{
    private sealed class Rig : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public LevelController Level { get; }
        public PlayerController P { get; }
        public ScriptedInput Input { get; } = new();

        /// <summary>
        /// The footprint is two vectors on the player and not a collider. Without them the capsule
        /// is the one solid shape the Rig gives the player, which makes the false case a control.
        /// </summary>
        public Rig(bool footprint)
        {
            W.Engine.InputSource = Input;
            var d = new GameObject("data");
            using (W.Engine.Batch()) d.AddComponent<GameDataController>();
            Level = new GameObject("level").AddComponent<LevelController>();
            var go = new GameObject("player");
            using (W.Engine.Batch())
            {
                var body = go.AddComponent<Rigidbody>();
                body.useGravity = false;
                body.freezeRotation = true;
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = 0.4f;
                capsule.height = 1.8f;
                // Half of the 1.8 m height, so the capsule runs from 0 to 1.8 m and the object's
                // origin lies at the feet.
                capsule.center = new Vector3(0, 0.9f, 0);
                P = go.AddComponent<PlayerController>();
                P.stackArea = new GameObject("stack");
                P.stackArea.transform.SetParent(go.transform, false);
                P.transporterStackArea = new GameObject("cart");
                P.transporterStackArea.transform.SetParent(go.transform, false);
                if (footprint)
                {
                    // Along the walk the box covers 1.45 ± 1.0, from 0.45 m to 2.45 m ahead of the
                    // player. CartFront repeats that far edge and must change with it.
                    P.pushcartCenter = new Vector3(0, 0.6f, 1.45f);
                    P.pushcartHalfExtents = new Vector3(0.46f, 0.45f, 1.0f);
                }
            }
            Level.playerController = P;
            Level.StartGame();
            W.Frames(1);
        }

        public static GameObject Solid(string name, Vector3 at, Vector3 size)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            go.AddComponent<BoxCollider>().size = size;
            return go;
        }

        /// <summary>The way a downward drag walks the player, learnt from one short step.</summary>
        public Vector3 LearnForward()
        {
            var c = new Vector2(640, 360);
            Input.Press(c);
            W.Frames(1);
            Input.MoveTo(c + new Vector2(0, 100));
            W.Frames(2);
            Input.Release();
            W.Frames(2);
            var f = P.transform.forward;
            // Rounding snaps a nearly finished turn to a world axis: a forward of (-0.98, 0.05)
            // becomes (-1, 0). The obstacles are axis-aligned boxes, so their distances hold just
            // for such a direction.
            return Vector3.Normalize(new Vector3(MathF.Round(f.X), 0, MathF.Round(f.Z)));
        }

        /// <summary>
        /// Uses the same press point and offset as LearnForward, so the walk follows the learnt
        /// direction.
        /// </summary>
        public void Push(int frames)
        {
            var c = new Vector2(640, 360);
            Input.Press(c);
            W.Frames(1);
            Input.MoveTo(c + new Vector2(0, 100));
            W.Frames(frames);
            Input.Release();
            W.Frames(1);
        }

        public void Dispose() => W.Dispose();
    }

    // How far the cart's front edge reaches past the player's centre, along the walk.
    private const float CartFront = 2.45f;

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]   // without a footprint the cart runs into the box
    public void Pushing_the_cart_into_a_solid_box_stops_before_the_cart_overlaps_it(bool footprint, bool staysClear)
    {
        using var r = new Rig(footprint);
        var fwd = r.LearnForward();
        var start = r.P.transform.position;
        // A seat-sized box 5 m ahead: the cart's nose meets it long before the player's body would.
        const float boxNear = 5f;
        // The centre lies half a box further than boxNear, which puts the near face at exactly 5
        // m.
        Rig.Solid("seat", start + fwd * (boxNear + 0.5f) + new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1f));
        r.Push(300);
        float travelled = Vector3.Dot(r.P.transform.position - start, fwd);
        // Guards the clear case, which a player who never moved would also pass.
        Assert.True(travelled > 1f, $"the player should walk up to the box, walked {travelled}");
        float nose = travelled + CartFront;
        // With the footprint the player has to stop near 5 - 2.45 = 2.55 m. Without it the
        // capsule, 0.4 m in radius, can go on to about 4.6 m, which puts the nose near 7 m.
        Assert.Equal(staysClear, nose <= boxNear + 0.05f);
    }

    [Fact]
    public void The_cart_goes_through_a_doorway_wider_than_itself()
    {
        using var r = new Rig(footprint: true);
        var fwd = r.LearnForward();
        var side = new Vector3(fwd.Z, 0, -fwd.X);
        var start = r.P.transform.position;
        // A wall 4 m ahead with a 2 m gap straight in front of the player (the shops' doors are wider).
        var wallAt = start + fwd * 4f + new Vector3(0, 1f, 0);
        // The size is 0.3 m along the walk and 3 m across it, whichever axis the walk took; Abs
        // keeps it positive. A walk along -X gives (0.3, 2, 3).
        var wallSize = new Vector3(MathF.Abs(fwd.X) * 0.3f + MathF.Abs(side.X) * 3f, 2f, MathF.Abs(fwd.Z) * 0.3f + MathF.Abs(side.Z) * 3f);
        // A 3 m wall centred 2.5 m to the side covers 1 m to 4 m, so the gap runs from -1 to 1.
        // The cart is 0.46 m to each side.
        Rig.Solid("wall left", wallAt + side * 2.5f, wallSize);
        Rig.Solid("wall right", wallAt - side * 2.5f, wallSize);
        r.Push(300);
        float travelled = Vector3.Dot(r.P.transform.position - start, fwd);
        // A cart stopped by the wall's near face at 3.85 m would leave the player at about 1.4 m.
        Assert.True(travelled > 6f, $"the player should pass the doorway, walked {travelled}");
    }

    [Fact]
    public void The_cart_passes_through_what_the_body_is_told_to_ignore()
    {
        using var r = new Rig(footprint: true);
        var fwd = r.LearnForward();
        var start = r.P.transform.position;
        // Customers are let through the player's body; one standing ahead must not stop the cart either.
        var customer = Rig.Solid("customer", start + fwd * 4f + new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f));
        // The ignored pair names the player's capsule, so the footprint test has to honour that
        // pair too. Otherwise the cart would stop at the customer's near face, 3.7 m ahead, after
        // about 1.25 m of walking.
        Physics.IgnoreCollision(customer.GetComponent<Collider>()!, r.P.GetComponent<Collider>()!);
        r.Push(300);
        float travelled = Vector3.Dot(r.P.transform.position - start, fwd);
        Assert.True(travelled > 6f, $"the player should walk past the customer, walked {travelled}");
    }
}
