/*
 * Drives hired workers through their round of filling up at shelves, waiting for stock, claiming a
 * seated customer and serving it. Each test builds a StaffFixture, hires, usually sets the
 * capacity by hand, and then steps the game with RunUntil or for a fixed time before it checks
 * status and carried products. The seat count steers the case: with no seats the worker can only
 * collect, with one seat it also has a customer to go to. A few tests set the worker's fields or
 * call its methods directly to reach a state that play would rarely hit at the right moment.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Staff;

public class StaffWorkerTests
{
    /// <summary>
    /// Replaces the capacity the worker got from its desk; the multiplier of 1 leaves the agent at
    /// its authored speeds. Call it right after Hire, before any frame lets the worker collect with
    /// the old capacity.
    /// </summary>
    private static void SetCapacity(StaffController s, int size) => s.SetStaffSettings(size, 1f);

    [Fact]
    public void A_worker_of_capacity_one_takes_one_product_and_goes_idle()
    {
        using var s = new StaffFixture(0, 5, 'A', 'B');
        var w = s.Hire();
        SetCapacity(w, 1);
        Assert.True(s.RunUntil(() => w._stackedAccessriesCount == 1, 15f), "the worker never took a product");
        Assert.Equal(StaffController.StaffStatus.idle, w.status);
        s.F.W.Seconds(3f);
        // Full and nobody waits: it stays put, searching, and takes nothing more.
        Assert.Equal(1, w._stackedAccessriesCount);
        Assert.Equal(StaffController.StaffStatus.idle, w.status);
        Assert.Single(w.stackedObjects);
    }

    [Fact]
    public void A_worker_of_capacity_three_fills_one_from_a_shelf_then_two_from_a_shelf_of_the_other_kind()
    {
        using var s = new StaffFixture(0, 5, 'A', 'B');
        var w = s.Hire();
        SetCapacity(w, 3);
        Assert.True(s.RunUntil(() => w._stackedAccessriesCount == 3, 20f), "the worker never filled up");
        Assert.Equal(StaffController.StaffStatus.idle, w.status);
        // Both shelves hold five boxes, so stock does not force the change of shelf: the first
        // product comes from one kind and the remaining two from the other.
        var first = w.stackedAccessories[0];
        Assert.NotSame(first, w.stackedAccessories[1]);
        Assert.Same(w.stackedAccessories[1], w.stackedAccessories[2]);
        // One straight column, half a metre a product.
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(w.stackArea!.transform, w.stackedObjects[i].transform.parent);
            Assert.Equal(new Vector3(0, 0.5f * i, 0), w.stackedObjects[i].transform.localPosition);
        }
    }

    [Fact]
    public void A_worker_at_an_empty_shelf_waits_there_and_takes_again_once_stock_returns()
    {
        // The only shelf has a single box, and the fixture's long spawnDuration keeps it from
        // refilling, so a worker with room for three is left wanting two more.
        using var s = new StaffFixture(0, 1, 'A');
        var w = s.Hire();
        SetCapacity(w, 3);
        Assert.True(s.RunUntil(() => w._stackedAccessriesCount == 1, 15f));
        s.F.W.Seconds(4f);
        Assert.Equal(StaffController.StaffStatus.waiting_for_stack, w.status);
        Assert.Equal(1, w._stackedAccessriesCount);
        Assert.True(w.IsInvoking(nameof(StaffController.StackFromShelf)));
        // Stock comes back: the next retry (at most a second later) takes it.
        var box = s.Shelves[0].accessories[0];
        // Reactivating the taken box stands in for a restock. The extra 0.05 seconds below leave a
        // margin over the one-second retry interval.
        box.SetActive(true);
        s.F.W.Seconds(1.05f);
        Assert.Equal(2, w._stackedAccessriesCount);
    }

    [Fact]
    public void A_shop_without_an_unlocked_shelf_leaves_its_worker_idle_where_it_stands()
    {
        // The callback runs after the shop is built but before the game starts, so the shelf
        // already has its price at startup and stays locked.
        using var s = new StaffFixture(0, 5, before: f => f.F.Z.Price(f.Shelves[0], 5000), 'A');
        var w = s.Hire();
        var at = w.transform.position;
        s.F.W.Seconds(6f);
        Assert.Equal(StaffController.StaffStatus.idle, w.status);
        Assert.Null(w.shelfController);
        Assert.True(Vector3.Distance(at, w.transform.position) < 0.05f);
    }

    [Fact]
    public void A_worker_serves_a_seated_customer_through_its_dress_up()
    {
        using var s = new StaffFixture(1, 5, 'A');
        var w = s.Hire();
        SetCapacity(w, 2);
        int before = s.F.Z.Data.ZoneData.CustomerCount;
        // A false readyForDressUp alone would also fit a customer who is not ready yet; the five
        // money objects tell that the serve has happened.
        Assert.True(s.RunUntil(() => s.F.Spawned.Count > 0 && s.F.Spawned[0] && !s.F.Spawned[0].readyForDressUp && s.F.Spawned[0].moneyControllers.Count == 5, 40f),
            "the customer was never served");
        Assert.Equal(before + 1, s.F.Z.Data.ZoneData.CustomerCount);
        Assert.Same(w, s.F.Spawned[0].staffController);
        // Served with the worker's own box: it flew to the customer and is no longer carried.
        Assert.DoesNotContain(w.stackedObjects, o => o.transform.parent != w.stackArea!.transform);
        Assert.Empty(s.Shop.activeCustomers);
    }

    [Fact]
    public void Two_workers_never_take_the_same_customer()
    {
        using var s = new StaffFixture(1, 6, 'A');
        var a = s.Hire();
        var b = s.Hire();
        SetCapacity(a, 1);
        SetCapacity(b, 1);
        // Both workers must be full while the customer is ready, so that either of them could take
        // it; otherwise the test would pass without any contest.
        Assert.True(s.RunUntil(() => a._stackedAccessriesCount == 1 && b._stackedAccessriesCount == 1 && s.F.Spawned.Count > 0 && s.F.Spawned[0].readyForDressUp, 40f));
        Assert.True(s.RunUntil(() => a.status == StaffController.StaffStatus.move_to_customer || b.status == StaffController.StaffStatus.move_to_customer, 2f));
        var c = s.F.Spawned[0];
        // Gives the second worker time to make a wrong claim: 30 frames of 0.02 seconds are 0.6
        // seconds.
        s.F.W.Frames(30);
        int going = new[] { a, b }.Count(w => ReferenceEquals(w.customCharacterController, c));
        Assert.Equal(1, going);
        var other = ReferenceEquals(a.customCharacterController, c) ? b : a;
        Assert.Equal(StaffController.StaffStatus.idle, other.status);
    }

    /// <summary>
    /// Covers two statuses that are released and two that are left alone. Status and shelf are set
    /// by hand, with no frame run before the call, so the worker's own logic cannot change them
    /// first.
    /// </summary>
    [Theory]
    [InlineData(StaffController.StaffStatus.move_to_customer, true)]
    [InlineData(StaffController.StaffStatus.move_to_machine, true)]
    [InlineData(StaffController.StaffStatus.waiting_for_machine_stack, false)]
    [InlineData(StaffController.StaffStatus.move_to_shelf, false)]
    public void The_player_serving_first_releases_a_worker_only_on_its_way(StaffController.StaffStatus status, bool released)
    {
        using var s = new StaffFixture(0, 5, 'A');
        var w = s.Hire();
        w.status = status;
        // Serves as a marker: a release clears it, while a call that is ignored leaves it in
        // place.
        w.shelfController = s.Shelves[0];
        w.StaffCustomerCompleted();
        Assert.Equal(released ? StaffController.StaffStatus.idle : status, w.status);
        Assert.Equal(released, w.shelfController is null);
    }

    [Fact]
    public void A_worker_released_by_the_players_serve_becomes_idle_and_keeps_its_product()
    {
        using var s = new StaffFixture(1, 5, 'A');
        var w = s.Hire();
        SetCapacity(w, 1);
        Assert.True(s.RunUntil(() => w.status == StaffController.StaffStatus.move_to_customer, 40f), "the worker never set out");
        var c = w.customCharacterController!;
        // A separate box plays the player's product, so the worker's own one is not used up and
        // its count must still be 1 afterwards.
        var box = EngineObject.Instantiate(s.F.A.StackModel!, null);
        box.SetActive(true);
        c.DressUp(box, false);
        // No frame runs after DressUp, so the worker has to be released within that call.
        Assert.Equal(StaffController.StaffStatus.idle, w.status);
        Assert.Null(w.customCharacterController);
        Assert.Equal(1, w._stackedAccessriesCount);
        s.F.W.Seconds(2f);
        // Nobody else waits for it: it holds on to the product.
        Assert.Equal(1, w._stackedAccessriesCount);
    }

    [Fact]
    public void A_worker_that_finds_its_customer_gone_when_setting_out_becomes_idle()
    {
        using var s = new StaffFixture(1, 5, 'A');
        var w = s.Hire();
        SetCapacity(w, 1);
        Assert.True(s.RunUntil(() => s.F.Spawned.Count > 0 && s.F.Spawned[0].readyForDressUp && w._stackedAccessriesCount == 1, 40f));
        var c = s.F.Spawned[0];
        // Puts the worker at the moment between choosing a customer and setting out, then
        // withdraws the customer's readiness. MoveToCustomer has to check it again and drop the
        // claim.
        w.customCharacterController = c;
        c.readyForDressUp = false;
        w.MoveToCustomer();
        Assert.Equal(StaffController.StaffStatus.idle, w.status);
        Assert.Null(w.customCharacterController);
    }

    [Fact]
    public void Speed_settings_scale_the_agents_authored_values_once_captured()
    {
        using var s = new StaffFixture(0, 5, 'A');
        var w = s.Hire();
        var agent = w.navMeshAgent!;
        w.SetStaffSettings(4, 1.5f);
        Assert.Equal(4, w._stackSize);
        Assert.Equal(Prefabs.StaffWalkSpeed * 1.5f, agent.speed, 4);
        Assert.Equal(0.3f * 1.5f, agent.stoppingDistance, 4);
        w.SetStaffSettings(4, 2f);
        // Scaled from the captured defaults, not from the last scaled value.
        Assert.Equal(Prefabs.StaffWalkSpeed * 2f, agent.speed, 4);
        // With the authored 720 the second call gives 1440; scaling the result of the first call
        // again would give 720 * 1.5 * 2 = 2160.
        Assert.Equal(720f * 2f, agent.angularSpeed, 3);
    }
}
