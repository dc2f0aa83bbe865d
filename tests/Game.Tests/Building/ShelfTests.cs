/*
 * Checks what a shelf lets a carrier take, when taken stock returns, and how its pick area and
 * unlocking behave; a last test covers the reward of a seat group. Stocked builds a started shop
 * with one shelf of four models and passes the fixture on to the test to dispose. Taking goes in a
 * fixed order: CanStack must allow it, StartStack yields the model to carry and the stock model
 * used, and Stacked then hides that model until its wait is over.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class ShelfTests
{
    /// <summary>A shop with one shelf of A whose stock is four models: two rows of two.</summary>
    private static (ShopFixture f, ShelfController shelf, GameObject[] stock) Stocked(bool priced = false)
    {
        var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 0);
        var shelf = f.Shelf(shop.GetComponentInChildren<AreaController>(true)!, "Shelf", f.A, new Vector3(3, 0, 0));
        var model = shelf.objectModels[0];
        shelf.accessoriesParent = ZoneFixture.Child(model, "Stock");
        shelf.shelvesParent = ZoneFixture.Child(model, "Boards");
        // Created bottom row first, so picking order is not creation order.
        var stock = new[] { (0.3f, 0.5f), (0.3f, -0.5f), (0.9f, 0.5f), (0.9f, -0.5f) }
            .Select((p, i) =>
            {
                var m = ZoneFixture.Child(shelf.accessoriesParent, $"Stock {i}");
                // Item1 is the height and Item2 the depth, so stock 0 and 1 form the lower row and
                // 2 and 3 the upper one.
                m.transform.localPosition = new Vector3(0, p.Item1, p.Item2);
                ZoneFixture.Child(shelf.shelvesParent, $"Board {i}");
                return m;
            }).ToArray();
        // A price keeps the shelf locked after Start; without one it unlocks by itself.
        if (priced) f.Z.Price(shelf, 300);
        f.Start();
        return (f, shelf, stock);
    }

    [Fact]
    public void Stock_is_taken_top_row_first_and_comes_back_after_the_wait_of_its_place_in_the_run()
    {
        var (f, shelf, stock) = Stocked();
        using var _ = f;
        Assert.True(shelf.IsUnlocked);
        // Higher rows come first, and within a row the lower Z: 3 (0.9, -0.5), 2 (0.9, 0.5), 1
        // (0.3, -0.5), 0 (0.3, 0.5).
        Assert.Equal([stock[3], stock[2], stock[1], stock[0]], shelf.accessories);
        var taken = new List<GameObject>();
        shelf.waitTime = 0f;
        // No frame runs while the loop below takes the stock, so the four models share this start
        // time and differ just by waitTime.
        float start = Time.time;
        while (shelf.CanStack())
        {
            shelf.StartStack(out var carried, out var model);
            Assert.Same(f.A.StackModel, carried);
            taken.Add(model!);
            shelf.Stacked(model!, model!.transform.position);
            // Raised after a model is taken, so the four see 0, 0.5, 1 and 1.5. They return 2
            // seconds plus that value later, hence 2, 2.5, 3 and 3.5.
            shelf.waitTime += 0.5f;
        }
        Assert.Equal(shelf.accessories, taken);
        Assert.All(stock, s => Assert.False(s.activeSelf));
        var back = new float?[4];
        for (int i = 0; i < 250; i++)
        {
            // 250 steps of 0.02 s cover 5 seconds, past the last return at 3.5. The first step in
            // which a model is active again is recorded.
            f.W.Engine.Tick(0.02f);
            for (int k = 0; k < 4; k++)
                if (back[k] is null && taken[k].activeSelf) back[k] = Time.time - start;
        }
        float[] expected = [2f, 2.5f, 3f, 3.5f];
        // The tolerance is a little over one step of 0.02 s. A model that did not return counts as
        // -1 and fails the range.
        for (int k = 0; k < 4; k++) Assert.InRange(back[k] ?? -1f, expected[k] - 0.03f, expected[k] + 0.03f);
        Assert.True(shelf.CanStack());
    }

    [Theory]
    [InlineData("can't pick")]
    [InlineData("arrow waiting")]
    [InlineData("locked")]
    public void Nothing_can_be_taken_while_picking_is_off_the_guidance_has_not_arrived_or_the_shelf_is_locked(string why)
    {
        var (f, shelf, stock) = Stocked(priced: why == "locked");
        using var _ = f;
        if (why == "can't pick") shelf.canPick = false;
        if (why == "arrow waiting")
        {
            // The shelf's arrow waits for its parent arrow. A new parent is not yet processed,
            // which blocks picking until the flag is set below.
            var parent = ZoneFixture.Child(shelf.gameObject, "First Arrow").AddComponent<ArrowController>();
            shelf.arrowController = ZoneFixture.Child(shelf.gameObject, "Shelf Arrow").AddComponent<ArrowController>();
            shelf.arrowController.parentArrowController = parent;
        }
        Assert.False(shelf.CanStack());
        if (why == "arrow waiting")
        {
            shelf.arrowController!.parentArrowController!.processed = true;
            Assert.True(shelf.CanStack());
        }
    }

    [Fact]
    public void A_free_shelf_never_shows_its_pad_and_loads_stocked_without_the_unlock_show()
    {
        var (f, shelf, stock) = Stocked();
        using var _ = f;
        Assert.True(shelf.autoUnlock);
        Assert.False(shelf.unlockObject!.activeSelf);
        Assert.True(shelf.accessoriesParent!.activeSelf);
        Assert.True(shelf.shelvesParent!.activeSelf);
        Assert.All(stock, s => Assert.True(s.activeSelf));
    }

    [Fact]
    public void The_pick_area_lights_up_while_the_player_stands_in_it_and_leaving_saves()
    {
        var (f, shelf, stock) = Stocked();
        using var _ = f;
        var area = Blocks.Make("Pick Area", MeshKind.Box, Vector3.Zero, Vector3.One, "#FFFFFF", shelf.transform);
        shelf.pickArea = area;
        var plain = area.GetComponent<MeshRenderer>()!.material.color;
        // The area is attached after Start, so the colour to restore on leaving is set by hand.
        shelf.areaDefaultColor = plain;
        f.Z.StandOn(shelf);
        f.W.Frames(3);
        Assert.Equal(shelf.spriteHoverColor, area.GetComponent<MeshRenderer>()!.material.color);
        // Removes any earlier save, so a file found afterwards must have been written by stepping
        // off.
        System.IO.File.Delete(System.IO.Path.Combine(f.W.DataDir, shelf.unlockKey + ".save"));
        f.Z.StepOff();
        f.W.Frames(3);
        Assert.Equal(plain, area.GetComponent<MeshRenderer>()!.material.color);
        Assert.NotNull(f.Z.Saved(shelf.unlockKey));
    }

    [Fact]
    public void A_group_of_three_seats_shows_its_reward_on_the_third_unlock()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 0);
        var area = shop.GetComponentInChildren<AreaController>(true)!;
        var group = ZoneFixture.Child(area.gameObject, "Seat Group");
        var seats = Enumerable.Range(0, 3).Select(i => f.Z.Seat($"Seat {i}", group, new Vector3(-2, 0, i * 2))).ToArray();
        var reward = ZoneFixture.Child(group, "Plant", active: false);
        var g = group.AddComponent<SeatGroupController>();
        g.activateWhenAllUnlocked = reward;
        // Prices keep the seats locked through Start, so the unlock calls below decide when the
        // group is complete.
        foreach (var s in seats) f.Z.Price(s, 10);
        f.Start();
        Assert.Equal(3, g.seatCount);
        seats[0].Unlock(true, false);
        seats[1].Unlock(true, false);
        // Two of three seats are unlocked, which is not enough for the reward.
        Assert.False(reward.activeSelf);
        seats[2].Unlock(true, false);
        Assert.True(reward.activeSelf);
    }
}
