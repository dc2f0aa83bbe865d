/*
 * Checks how shops send customers: whose turn it is, which seats get filled, which accessory is
 * ordered, and when an order names a shelf that is still locked. A test builds its shops in a
 * ShopFixture, sets prices and links, and only then calls Start. After that it runs engine frames,
 * or calls AccesoryCheck directly on a hand-filled list of waiting customers. Customers from the
 * shops of one fixture land in the shared Spawned list in sending order, so tests with two open or
 * linked shops tell them apart by buildingController.
 */
using System.Numerics;

namespace SoleStreet.Game.Tests.Building;

public class SpawnTests
{
    [Fact]
    public void Two_shops_due_in_one_frame_check_one_after_the_other()
    {
        using var f = new ShopFixture();
        var first = f.Shop(0, new Vector3(0, 0, 0), 2, f.A);
        var second = f.Shop(1, new Vector3(0, 0, 30), 2, f.A);
        f.Start();
        f.W.Frames(5);
        // Both due in the next frame, the token handed back.
        first.waits = second.waits = 0.001f;
        // The flag flips when a shop makes its attempt, so comparing it with the value stored here
        // shows which shop acted in a frame, even if no customer came of it.
        bool firstBefore = first.customerForAutomat, secondBefore = second.customerForAutomat;
        f.W.Frames(1);
        Assert.NotEqual(firstBefore, first.customerForAutomat);
        Assert.Equal(secondBefore, second.customerForAutomat);
        // The second shop's timer has run out but its flag is unchanged: it keeps its turn for the
        // next frame instead of starting a new wait.
        Assert.True(second.waits <= 0f);
        f.W.Frames(1);
        Assert.NotEqual(secondBefore, second.customerForAutomat);
        Assert.NotEqual(firstBefore, first.customerForAutomat);
        // Both waits are back near one second. The bound is 0.9 because the first shop restarted a
        // frame earlier and has already counted down a little.
        Assert.True(first.waits > 0.9f && second.waits > 0.9f);
    }

    [Fact]
    public void A_shop_alternates_seat_and_machine_attempts_once_a_second_and_fills_its_free_seats()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 3, f.A);
        f.Start();
        // With an attempt a second and every other one for a seat, 12 s gives about six seat
        // attempts, so the three seats set the limit, not the time.
        f.W.Seconds(12f);
        // No game machine: every other attempt is a seat customer, and only three seats exist.
        Assert.Equal(3, f.Spawned.Count);
        Assert.Equal(3, shop.activeCustomers.Count);
        Assert.All(shop.sittingPoints, p => Assert.True(p.isBusy));
        Assert.Equal(3, shop.activeCustomers.Select(a => a.sittingPoint).Distinct().Count());
        Assert.All(f.Spawned, c => Assert.Same(f.A, c.accessory));
        Assert.All(f.Spawned, c => Assert.False(c.wrongRoom));
    }

    [Fact]
    public void A_locked_or_paused_shop_sends_nobody()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 3, f.A);
        f.Z.Price(shop, 5000);
        var open = f.Shop(1, new Vector3(0, 0, 30), 3, f.A);
        f.Start();
        // The pause covers both shops, so the empty list proves the pause; after resuming, only
        // the lock can still hold back the first shop.
        f.Z.Level.ToggleGameStatus(false);
        f.W.Seconds(10f);
        Assert.Empty(f.Spawned);
        f.Z.Level.ToggleGameStatus(true);
        f.W.Seconds(10f);
        Assert.NotEmpty(f.Spawned);
        Assert.All(f.Spawned, c => Assert.Same(open, c.buildingController));
    }

    [Theory]
    [InlineData(4, 3, true)]   // the third match of four exceeds half
    [InlineData(4, 2, false)]
    [InlineData(5, 3, true)]
    [InlineData(5, 2, false)]
    [InlineData(1, 1, true)]
    [InlineData(0, 0, false)]
    public void An_accessory_ordered_by_more_than_half_the_waiting_customers_gives_way(int waiting, int orderedA, bool becomesB)
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 0, f.A, f.B);
        f.Start();
        // Customers past orderedA carry P, so they raise the number waiting without counting for A
        // or B. With 4 waiting and 2 for A, 2 is not more than half and A stays.
        for (int i = 0; i < waiting; i++) shop.activeCustomers.Add(Waiting(i < orderedA ? f.A : f.P));
        Assert.Same(becomesB ? f.B : f.A, shop.AccesoryCheck(f.A));
    }

    [Fact]
    public void Without_another_shelf_the_crowded_accessory_stays()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 0, f.A);
        f.Start();
        // Four of four is well over half, so only the lack of a second shelf keeps A here.
        for (int i = 0; i < 4; i++) shop.activeCustomers.Add(Waiting(f.A));
        Assert.Same(f.A, shop.AccesoryCheck(f.A));
    }

    /// <summary>
    /// Builds a list entry with just an order and a fresh seat. Its callers run no frames after
    /// adding it, so the customer need not walk or sit.
    /// </summary>
    private static ActiveCustomer Waiting(Accessory order)
    {
        var go = new Platform.GameObject("waiting");
        var c = go.AddComponent<CustomCharacterController>();
        c.accessory = order;
        return new ActiveCustomer(null, new SittingPoint(), c, null);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(6, false)]
    public void With_seven_seats_a_locked_shelf_sends_wrong_room_customers_no_more_than_once_a_minute(int seats, bool wrongRoom)
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, seats, f.A);
        var locked = f.Shelf(shop.GetComponentInChildren<AreaController>(true)!, "Locked Shelf", f.B, new Vector3(3, 0, 6));
        f.Z.Price(locked, 900);
        f.Start();
        var times = new List<float>();
        // The fixture's own handler fills Spawned on the same event, so times[i] belongs to
        // Spawned[i] as long as no customer is sent before this line and there is one shop.
        shop.CustomerSpawned += c => times.Add(Platform.Time.time);
        f.W.Seconds(150f);
        var wrong = f.Spawned.Where(c => c.wrongRoom).ToList();
        Assert.All(f.Spawned, c => Assert.Same(c.wrongRoom ? f.B : f.A, c.accessory));
        if (!wrongRoom)
        {
            Assert.Empty(wrong);
            return;
        }
        Assert.True(f.Spawned[0].wrongRoom);
        // Orders at least 60 s apart fit three times at most into 150 s, for example at 1, 61 and
        // 121 s; two allows for one that comes late.
        Assert.InRange(wrong.Count, 2, 3);
        Assert.Contains(f.Spawned, c => !c.wrongRoom);
        var at = wrong.Select(c => times[f.Spawned.IndexOf(c)]).ToList();
        for (int i = 1; i < at.Count; i++) Assert.True(at[i] - at[i - 1] >= 60f, $"wrong-room orders {at[i - 1]} s and {at[i]} s");
    }

    [Fact]
    public void With_twelve_seats_and_the_next_shop_locked_orders_name_its_free_shelves()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 12, f.A);
        var next = f.Shop(1, new Vector3(0, 0, 40), 2, f.B);
        f.Z.Price(next, 9000);
        // The link is what lets this shop's customers ask for B, which it has no shelf for itself.
        shop.nextBuilding = next;
        f.Start();
        // Stops at the frame in which the first customer appears, so the one-minute timer checked
        // below has barely begun to run down.
        Assert.True(f.RunUntil(() => f.Spawned.Any(c => c.buildingController == shop), 5f));
        var first = f.Spawned.First(c => c.buildingController == shop);
        Assert.True(first.wrongRoom);
        Assert.Same(f.B, first.accessory);
        Assert.InRange(shop.nextRoomCustomerTimer, 59f, 60f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Machine_products_are_ordered_only_while_a_machine_is_unlocked(bool machineOpen)
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 12, f.A);
        var machine = f.Machine(shop, new Vector3(-3, 0, 8));
        if (!machineOpen) f.Z.Price(machine, 800);
        f.Start();
        // Twelve seat customers at one every other second need about 24 s.
        f.W.Seconds(25f);
        Assert.Equal(12, f.Spawned.Count);
        var products = shop.activeCustomers.Where(a => a.customer!.accessory == f.P).ToList();
        if (!machineOpen)
        {
            Assert.Empty(products);
            Assert.All(shop.activeCustomers, a => Assert.Null(a.machine));
            return;
        }
        Assert.NotEmpty(products);
        // Staff fetch the raw accessory from its shelf and make the product on the machine.
        Assert.All(products, a => Assert.Same(machine, a.machine));
        Assert.All(products, a => Assert.Same(f.A, a.shelf!.accessory));
        Assert.All(shop.activeCustomers.Where(a => a.customer!.accessory == f.A), a => Assert.Null(a.machine));
    }

    [Fact]
    public void A_seat_bought_within_a_second_of_becoming_purchasable_keeps_its_bench_and_gets_customers()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 2, f.A);
        var seats = shop.GetComponentsInChildren<SeatController>(true);
        f.Z.Price(seats[0], 50);
        // The second seat names the first as its blocker, so it becomes purchasable only once the
        // first is unlocked.
        f.Z.Price(seats[1], 50).blockedId = seats[0].objectId;
        f.Start();
        seats[0].Unlock(true, false);
        f.W.Frames(2);
        // Purchasable now, its reveal under way: bought at once.
        seats[1].Unlock(true, false);
        // Long enough for the interrupted reveal to end; the checks then show that it neither hid
        // the bench nor brought the purchase pad back.
        f.W.Seconds(2f);
        Assert.True(seats[1].IsUnlocked);
        Assert.True(seats[1].sittingPoints[0].sittingPosition!.activeInHierarchy);
        Assert.False(seats[1].unlockObject!.activeSelf);
        f.W.Seconds(6f);
        Assert.Equal(2, f.Spawned.Count);
    }
}
