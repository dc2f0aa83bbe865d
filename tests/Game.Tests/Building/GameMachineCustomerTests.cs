/*
 * Checks how customers and the basketball machine find each other. A customer can be sent straight
 * to a free machine instead of a seat, or go on to it after being served, unless what it received
 * keeps it from playing. Automat adds a machine to a ShopFixture shop before Start, and the tests
 * then watch the customer's state together with the machine's isAvailable flag, which marks it as
 * taken from the moment a customer is sent. The last test covers the numbers that order customers
 * when they avoid one another.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class GameMachineCustomerTests
{
    /// <summary>
    /// Sets up just a stop point, capacity and price; with no money packs or stock text, the store
    /// is followed through currentStock.
    /// </summary>
    private static AutomatController Automat(ShopFixture f, BuildingController shop, Vector3 at)
    {
        var a = f.Z.Pad<AutomatController>("Basketball Machine", shop.GetComponentInChildren<AreaController>(true)!.transform, UnlockType.BasketballMachine, at);
        a.customerStopPoint = ZoneFixture.Child(a.gameObject, "Stop");
        a.customerStopPoint.transform.position = at + new Vector3(1.5f, 0, 0);
        a.maxStockSize = 100;
        a.pricePerCustomer = 10;
        return a;
    }

    [Fact]
    public void Every_other_attempt_sends_a_customer_to_the_free_machine_who_plays_frees_it_and_leaves()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 0, f.A);
        var machine = Automat(f, shop, new Vector3(-3, 0, 6));
        f.Start();
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0, 3f));
        var player = f.Spawned[0];
        Assert.Same(machine, player.automatController);
        Assert.False(machine.isAvailable);
        // A customer sent to the machine wants no accessory, so it must not appear among the
        // orders that staff serve.
        Assert.DoesNotContain(shop.activeCustomers, a => a.customer == player);
        f.W.Seconds(4f);
        // One machine, taken: no second machine customer.
        Assert.Single(f.Spawned);
        Assert.True(f.RunUntil(() => player.state == SeatState.playing_with_automat, 10f));
        var stop = machine.customerStopPoint!.transform.position;
        // Heights are flattened to zero, so the distance is measured along the floor.
        Assert.True(Vector3.Distance(stop with { Y = 0 }, player.transform.position with { Y = 0 }) < 0.5f);
        // Three shots of about two seconds each.
        Assert.True(f.RunUntil(() => player.state == SeatState.move_to_out, 8f));
        Assert.Equal(10, machine.currentStock);
        Assert.True(machine.isAvailable);
        Assert.True(f.RunUntil(() => !player, 10f));
    }

    /// <summary>
    /// Footwear leaves the customer free to play. A stack or a ball fills its hands and a board its
    /// feet, so those three walk out and leave the machine free.
    /// </summary>
    [Theory]
    [InlineData(AccessoryWear.Feet, false, false, true)]
    [InlineData(AccessoryWear.Hands, true, false, false)]
    [InlineData(AccessoryWear.Ball, false, true, false)]
    [InlineData(AccessoryWear.Board, false, false, false)]
    public void A_served_customer_plays_on_a_free_machine_unless_its_hands_or_feet_are_busy(AccessoryWear wear, bool stacked, bool ball, bool plays)
    {
        using var f = new ShopFixture();
        // The accessory must be changed before the template is rebuilt, and the template before
        // the shop spawns from it.
        f.A.Wear = wear;
        f.A.IsStacked = stacked;
        f.A.IsBall = ball;
        if (wear == AccessoryWear.Board) f.A.Name = "skateboard A";
        // Worn models follow the kind: the template is built again for it.
        f.RebuildCustomerTemplate(f.A);
        var shop = f.Shop(0, Vector3.Zero, 1, f.A);
        var machine = Automat(f, shop, new Vector3(-3, 0, 6));
        machine.isAvailable = false; // kept for the served customer
        f.Start();
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0 && f.Spawned[0].readyForDressUp, 20f));
        var c = f.Spawned[0];
        // Released once the customer sits, so the machine is free when it decides where to go
        // after being served.
        machine.isAvailable = true;
        c.DressUp(Blocks.Make("carried", MeshKind.Box, new Vector3(0, 1, -20), new Vector3(0.4f), "#FF0000"), false);
        // Nobody else may take the machine meanwhile: the shop sends no one for a while.
        shop.waits = 1000f;
        Assert.True(f.RunUntil(() => c.state != SeatState.sitting, 6f));
        if (plays)
        {
            Assert.Equal(SeatState.move_to_automat, c.state);
            Assert.Same(machine, c.automatController);
            Assert.False(machine.isAvailable);
        }
        else
        {
            Assert.Equal(SeatState.move_to_out, c.state);
            Assert.True(machine.isAvailable);
        }
        Assert.Equal(wear == AccessoryWear.Board, c.animator!.GetBool("isSkating"));
        Assert.Equal(stacked, c.customCharacterAnimator!.stacking);
        Assert.Equal(ball, c.customCharacterAnimator.holdingBall);
    }

    /// <summary>
    /// The results follow 12 + count % 87, which has 87 values from 12 to 98: 86 gives 98, 87 wraps
    /// to 12, and 100 gives 12 + 13 = 25.
    /// </summary>
    [Theory]
    [InlineData(1, 13)]
    [InlineData(86, 98)]
    [InlineData(87, 12)]
    [InlineData(100, 25)]
    public void Avoidance_priorities_cycle_through_12_to_98(int count, int priority) =>
        Assert.Equal(priority, CustomCharacterController.PriorityFor(count));
}
