/*
 * Follows one customer from spawning to being served, to check that a head accessory is hidden
 * until then and shown on the head afterwards. The wear kind has to be set and the customer
 * template rebuilt before the shop starts, as spawned customers get their worn models from it.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class SkateWearTests
{
    [Fact]
    public void A_served_customer_puts_a_helmet_on_the_head_and_leaves_with_free_hands()
    {
        using var f = new ShopFixture();
        f.A.Wear = AccessoryWear.Head;
        f.RebuildCustomerTemplate(f.A, f.B);
        f.Shop(0, Vector3.Zero, 1, f.A);
        f.Start();
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0 && f.Spawned[0].readyForDressUp, 20f));
        var c = f.Spawned[0];
        // Exactly one worn model may match the ordered accessory; it exists from the spawn on and
        // is only switched on by serving.
        var helmet = Assert.Single(c.accessoryControllers, a => ReferenceEquals(a.accessory, f.A));
        Assert.False(helmet.gameObject.activeSelf);
        Assert.Equal("Head", helmet.transform.parent!.name);

        c.DressUp(Blocks.Make("carried", MeshKind.Box, new Vector3(0, 1, -20), new Vector3(0.4f), "#FF0000"), false);
        // Leaving the sitting state is the sign that dressing has ended, so the helmet and hands
        // are checked after it.
        Assert.True(f.RunUntil(() => c.state != SeatState.sitting, 6f));
        Assert.True(helmet.gameObject.activeInHierarchy);
        // Sits over the head: above the face's middle, whatever the rig does with the body.
        var face = helmet.transform.parent!.Find("Face")!;
        Assert.True(helmet.transform.Find("Shell")!.position.Y > face.position.Y);
        Assert.False(c.customCharacterAnimator!.stacking);
        Assert.False(c.customCharacterAnimator.holdingBall);
    }
}
