using System.Numerics;
using SoleStreet.Game.Tests.Building;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Guidance;

public class GuideTrailTests
{
    /// <summary>
    /// A 30 m square with a wall across it at x = 0 from z = −15 to z = 6: the way from the west
    /// half to the east half runs north round its end.
    /// </summary>
    private static NavGrid WalledGrid()
    {
        var grid = new NavGrid(new Vector2(-15, -15), new Vector2(15, 15));
        grid.MarkBlocked(new Vector2(-0.5f, -15), new Vector2(0.5f, 6));
        return grid;
    }

    private static (ZoneFixture z, GuideTrail trail, NavGrid grid) Rig(GameObject? target = null)
    {
        var z = new ZoneFixture();
        z.Start();
        var grid = WalledGrid();
        NavigationSystem.Of(z.W.Engine).SetGrid(grid);
        GuideTrail trail;
        using (z.W.Engine.Batch()) trail = z.Player.gameObject.AddComponent<GuideTrail>();
        z.Player.transform.position = new Vector3(-6, 0, 0);
        return (z, trail, grid);
    }

    private static GameObject Marker(Vector3 at)
    {
        var go = new GameObject("Target");
        go.transform.position = at;
        return go;
    }

    [Fact]
    public void The_trail_to_a_target_behind_a_wall_goes_round_the_wall_never_through_it()
    {
        var (z, trail, grid) = Rig();
        using var _ = z;
        var target = Marker(new Vector3(6, 0, 0));
        z.Player.AddWaitingMission(target, true);
        z.W.Frames(2);

        var pts = trail.Points;
        Assert.True(pts.Count >= 10, $"only {pts.Count} dots");
        Assert.Same(target, trail.Target);
        Assert.Equal(target.transform.position, trail.TargetPosition);
        foreach (var p in pts) Assert.True(grid.IsWalkable(p), $"dot {p} stands in the wall");
        for (int i = 1; i < pts.Count; i++)
            Assert.True(grid.HasLineOfSight(pts[i - 1], pts[i]), $"dots {pts[i - 1]} and {pts[i]} have the wall between them");
        Assert.Contains(pts, p => p.Z > 6f); // round the wall's end
        // The arrow's heading: the first leg, towards the wall's end, in plain sight of the player.
        var turn = Assert.NotNull(trail.NextTurn);
        Assert.True(turn.Z > 5f, $"first turn {turn}");
        Assert.True(grid.HasLineOfSight(z.Player.transform.position, turn));
        Assert.InRange(Vector3.Distance(pts[0] with { Y = 0 }, z.Player.transform.position), 1f, 1.6f);
        Assert.InRange(Vector3.Distance(pts[^1] with { Y = 0 }, target.transform.position), 0.5f, 2.1f);

        // What the screen shows is what the API tells: one active dot per point, in place.
        var shown = FindDots().Where(d => d.activeInHierarchy).Select(d => d.transform.position).ToList();
        Assert.Equal(pts.Count, shown.Count);
        foreach (var p in pts) Assert.Contains(shown, s => Vector3.Distance(s, p) < 1e-3f);
    }

    private static List<GameObject> FindDots() =>
        EngineObject.FindObjectsOfType<MeshRenderer>(true).Where(r => r.gameObject.name == "Dot").Select(r => r.gameObject).ToList();

    [Fact]
    public void The_trail_follows_the_player_and_goes_when_the_queue_is_empty()
    {
        var (z, trail, grid) = Rig();
        using var _ = z;
        var target = Marker(new Vector3(6, 0, 0));
        z.Player.AddWaitingMission(target, true);
        z.W.Frames(2);
        int before = trail.Points.Count;

        // Walked round the wall: the way is now short and straight.
        z.Player.transform.position = new Vector3(2, 0, 9);
        z.W.Frames(2);
        Assert.True(trail.Points.Count < before, $"{trail.Points.Count} dots after walking round, {before} before");
        Assert.True(grid.HasLineOfSight(z.Player.transform.position, trail.Points[^1]));

        z.Player.RemoveWaitingMission(target);
        z.W.Frames(1);
        Assert.Empty(trail.Points);
        Assert.Null(trail.Target);
        Assert.DoesNotContain(FindDots(), d => d.activeInHierarchy);
    }

    // ---- what the guide shows while the queued pad is unaffordable ----

    public enum Held { Nothing, TheOrder }

    [Theory]
    [InlineData(100, Held.Nothing, "shelf")]    // too little money: the shelf the waiting customer needs
    [InlineData(100, Held.TheOrder, "customer")] // carrying the order: the customer who wants it
    [InlineData(600, Held.Nothing, "pad")]      // enough money: the pad, as queued
    [InlineData(600, Held.TheOrder, "pad")]
    public void An_unaffordable_pad_gives_way_to_what_earns_until_it_is_affordable(int coins, Held held, string shown)
    {
        using var f = new ShopFixture(new ZoneFixture(coins: 0));
        var shop = f.Shop(0, Vector3.Zero, 1, f.A);
        var area = shop.GetComponentInChildren<AreaController>(true)!;
        var pad = f.Z.Seat("Seat 9", area.gameObject, new Vector3(-8, 0, 4));
        f.Z.Price(pad, 500);
        f.Start();
        GuideTrail trail;
        using (f.W.Engine.Batch()) trail = f.Z.Player.gameObject.AddComponent<GuideTrail>();
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0 && f.Spawned[0].readyForDressUp, 20f), "the customer never sat down");
        var customer = f.Spawned[0];
        var shelf = shop.GetComponentsInChildren<ShelfController>(true).Single();
        Assert.Same(f.A, customer.accessory);

        f.Z.Data.ZoneData.Coins = coins;
        if (held == Held.TheOrder)
        {
            f.Z.Player.stackedObjects.Add(new GameObject("carried"));
            f.Z.Player.stackedAccessories.Add(f.A);
        }
        f.Z.Player.waitingMissions.Clear();
        f.Z.Player.AddWaitingMission(pad.lockedArea!, true);
        f.W.Seconds(GuideTrail.RefreshEvery + 0.05f);

        var expected = shown switch
        {
            "shelf" => shelf.gameObject,
            "customer" => customer.gameObject,
            _ => pad.lockedArea!,
        };
        Assert.Same(expected, trail.Target);
        Assert.Same(pad.lockedArea, f.Z.Player.waitingMissions[0]); // the queue keeps its order
        if (shown != "pad")
        {
            // Paid up: the guide goes back to the pad at the next look.
            f.Z.Data.ZoneData.Coins = 600;
            f.W.Seconds(GuideTrail.RefreshEvery + 0.05f);
            Assert.Same(pad.lockedArea, trail.Target);
        }
    }

    // ---- what the guide shows while nothing is queued ----

    public enum Doing { Nothing, Carrying, Picking, PadAffordable, Queued, Sequence }

    [Theory]
    [InlineData(Doing.Nothing, "shelf")]        // a customer waits: the shelf holding the order
    [InlineData(Doing.Carrying, "customer")]    // the order in hand: the customer
    [InlineData(Doing.Picking, "customer")]     // on the shelf's pick square already: the customer
    [InlineData(Doing.PadAffordable, "pad")]    // an open pad the balance covers comes first
    [InlineData(Doing.Queued, "queued")]        // anything queued still wins
    [InlineData(Doing.Sequence, "none")]        // a guided sequence leads the way itself
    public void With_nothing_queued_the_guide_shows_what_to_do_next(Doing doing, string shown)
    {
        using var f = new ShopFixture(new ZoneFixture(coins: 0));
        var shop = f.Shop(0, Vector3.Zero, 1, f.A);
        var area = shop.GetComponentInChildren<AreaController>(true)!;
        var pad = f.Z.Seat("Seat 9", area.gameObject, new Vector3(-8, 0, 4));
        f.Z.Price(pad, 80);
        f.Start();
        GuideTrail trail;
        using (f.W.Engine.Batch()) trail = f.Z.Player.gameObject.AddComponent<GuideTrail>();
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0 && f.Spawned[0].readyForDressUp, 20f), "the customer never sat down");
        var customer = f.Spawned[0];
        var shelf = shop.GetComponentsInChildren<ShelfController>(true).Single();
        f.Z.Player.waitingMissions.Clear();
        f.Z.Data.ZoneData.Coins = doing == Doing.PadAffordable ? 100 : 50;
        var marker = Marker(new Vector3(5, 0, -5));
        switch (doing)
        {
            case Doing.Carrying:
                f.Z.Player.stackedObjects.Add(new GameObject("carried"));
                f.Z.Player.stackedAccessories.Add(f.A);
                break;
            case Doing.Picking:
                f.Z.Player.transform.position = (shelf.pickArea ?? shelf.gameObject).transform.position;
                break;
            case Doing.Queued:
                f.Z.Player.AddWaitingMission(marker, true);
                break;
            case Doing.Sequence:
                shop.onboarding = true;
                break;
        }
        f.W.Seconds(GuideTargetPicker.HoldFor + GuideTrail.RefreshEvery + 0.1f);

        var expected = shown switch
        {
            "shelf" => shelf.gameObject,
            "customer" => customer.gameObject,
            "pad" => pad.lockedArea,
            "queued" => marker,
            _ => null,
        };
        Assert.Same(expected, trail.Target);
        if (expected is null) Assert.Empty(trail.Points);
        else Assert.NotEmpty(trail.Points);
        if (doing == Doing.Queued) Assert.Same(marker, f.Z.Player.waitingMissions.Single());
        else Assert.Empty(f.Z.Player.waitingMissions); // the fallback never enters the queue
    }

    [Fact]
    public void The_idle_choice_stays_put_until_it_is_done_then_moves_on()
    {
        using var f = new ShopFixture(new ZoneFixture(coins: 0));
        var shop = f.Shop(0, Vector3.Zero, 1, f.A);
        f.Start();
        GuideTrail trail;
        using (f.W.Engine.Batch()) trail = f.Z.Player.gameObject.AddComponent<GuideTrail>();
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0 && f.Spawned[0].readyForDressUp, 20f), "the customer never sat down");
        var shelf = shop.GetComponentsInChildren<ShelfController>(true).Single();
        f.Z.Player.waitingMissions.Clear();
        f.W.Seconds(GuideTrail.RefreshEvery + 0.1f);
        Assert.Same(shelf.gameObject, trail.Target);

        // Every look within the hold gives the same answer, frame after frame.
        for (int i = 0; i < 20; i++)
        {
            f.W.Frames(3);
            Assert.Same(shelf.gameObject, trail.Target);
        }
        // Picked up: the errand is done, the customer is next at once, not after the hold.
        f.Z.Player.stackedObjects.Add(new GameObject("carried"));
        f.Z.Player.stackedAccessories.Add(f.A);
        f.W.Seconds(GuideTrail.RefreshEvery + 0.1f);
        Assert.Same(f.Spawned[0].gameObject, trail.Target);
    }

    [Fact]
    public void With_nothing_earning_in_sight_an_unaffordable_pad_shows_nothing()
    {
        var (z, trail, _) = Rig();
        using var __ = z;
        var pad = z.Pad<SeatController>("Lone Seat", z.Root.transform, UnlockType.Seat, new Vector3(6, 0, 0));
        z.Data.ZoneData.Coins = 0;
        pad.unlockPrice = 500;
        z.Player.AddWaitingMission(pad.lockedArea!, true);
        z.W.Frames(2);
        Assert.Null(trail.Target);
        Assert.Empty(trail.Points);
    }

    [Theory]
    [InlineData(true, 100, false)]
    [InlineData(true, 2000, true)]
    [InlineData(false, 2000, true)] // a pad out of sight (its court not shown yet) is found all the same
    public void A_queued_mark_is_known_as_its_pad_and_judged_by_the_balance(bool padShown, int price, bool unaffordable)
    {
        using var z = new ZoneFixture(coins: 0);
        var holder = new GameObject("Court Model");
        holder.transform.SetParent(z.Root.transform, false);
        var pad = z.Pad<UnlockableController>("Hoop", holder.transform, UnlockType.BasketHoop, new Vector3(6, 0, 0));
        z.Price(pad, price);
        z.Start();
        z.Data.ZoneData.Coins = 500;
        holder.SetActive(padShown);
        Assert.Same(pad, GuideTargetPicker.PadOf(pad.lockedArea!));
        Assert.Same(pad, GuideTargetPicker.PadOf(pad.gameObject));
        Assert.Equal(unaffordable, GuideTargetPicker.Unaffordable(pad.lockedArea!));
        Assert.Null(GuideTargetPicker.PadOf(holder));
    }
}
