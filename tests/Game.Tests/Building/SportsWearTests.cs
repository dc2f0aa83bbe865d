/*
 * Checks that torso, racket and wrist accessories hang on the right joints, stay hidden until the
 * customer is served, and leave the hands free afterwards. One theory runs the same path for each
 * kind: set the wear, rebuild the template, start the shop, wait for a seated customer, dress and
 * compare. Joints supplies the names of the transforms above a worn model.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class SportsWearTests
{
    [Theory]
    [InlineData(AccessoryWear.Torso, "Chest", 3)]
    [InlineData(AccessoryWear.Racket, "Right Hand", 1)]
    [InlineData(AccessoryWear.Wrists, "Lower Arm", 2)]
    public void A_served_customer_puts_the_item_on_where_it_is_worn_and_leaves_with_free_hands(AccessoryWear wear, string joint, int pieces)
    {
        using var f = new ShopFixture();
        f.A.Wear = wear;
        // Worn models follow the kind: the template is built again for it and for another kind.
        f.RebuildCustomerTemplate(f.A, f.B);
        f.Shop(0, Vector3.Zero, 1, f.A);
        f.Start();
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0 && f.Spawned[0].readyForDressUp, 20f));
        var c = f.Spawned[0];
        // One accessory can have several worn models, so the count is checked too; wrists, for
        // example, need two.
        var mine = c.accessoryControllers.Where(a => ReferenceEquals(a.accessory, f.A)).ToList();
        Assert.Equal(pieces, mine.Count);
        Assert.All(mine, m => Assert.False(m.gameObject.activeSelf));
        Assert.All(mine, m => Assert.Contains(Joints(m.transform), n => n.Contains(joint)));

        c.DressUp(Blocks.Make("carried", MeshKind.Box, new Vector3(0, 1, -20), new Vector3(0.4f), "#FF0000"), false);
        Assert.True(f.RunUntil(() => c.state != SeatState.sitting, 6f));
        Assert.All(mine, m => Assert.True(m.gameObject.activeInHierarchy));
        // The same customer also carries models for B, and serving A must leave those hidden.
        Assert.All(c.accessoryControllers.Where(a => ReferenceEquals(a.accessory, f.B)), m => Assert.False(m.gameObject.activeSelf));
        Assert.False(c.customCharacterAnimator!.stacking);
        Assert.False(c.customCharacterAnimator.holdingBall);
    }

    /// <summary>
    /// Walks up from the item's parent and stops before "Model" or at the top of the tree, so the
    /// item's own name is not included. Callers look for part of a name, so "Lower Arm" matches any
    /// joint whose name contains it.
    /// </summary>
    private static IEnumerable<string> Joints(Transform worn)
    {
        for (var t = worn.parent; t is not null && t.name != "Model"; t = t.parent) yield return t.name;
    }
}
