/*
 * Follows shop customers from the entrance to the seat, through waiting, being served or giving
 * up, to payment and leaving. Seated supplies the usual start: a one-seat shop run until its first
 * customer is ready, after which a test calls DressUp to serve it or lets time pass. Results are
 * read from the customer, the shop's activeCustomers and seats, the zone record and the analytics
 * events. Tests that need several customers in turn wait for the next one to sit in the freed
 * seat.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game.Tests.Building;

public class CustomerTests
{
    /// <summary>A shop with one seat selling A, and its first customer seated and waiting.</summary>
    private static (ShopFixture f, BuildingController shop, CustomCharacterController c) Seated(float dt = 0.02f)
    {
        // The fixture is handed to the caller, who must dispose it; hence the using on f right
        // after each call.
        var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 1, f.A);
        f.Start();
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0 && f.Spawned[0].readyForDressUp, 20f, dt), "the customer never sat down");
        return (f, shop, f.Spawned[0]);
    }

    [Fact]
    public void A_customer_walks_from_the_entrance_to_its_seat_and_shows_its_order()
    {
        var (f, shop, c) = Seated();
        using var _ = f;
        Assert.Equal(SeatState.sitting, c.state);
        var seat = shop.sittingPoints[0];
        Assert.Same(seat, c.sittingPoint);
        Assert.True(seat.isBusy);
        f.W.Seconds(0.5f);
        var p = seat.sittingPosition!.transform.position;
        // Only the floor plane is compared; height is left out of the check.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.transform.position.X, c.transform.position.Z)) < 0.05f);
        Assert.True(c.tooltipUI!.activeSelf);
        Assert.False(c.wrongRoomTooltipUI!.activeSelf);
        Assert.Same(f.A.Icon, c.tooltipImage!.sprite);
        Assert.False(c.agent!.enabled);
    }

    [Fact]
    public void Patience_runs_out_only_after_more_than_45_seconds_of_play()
    {
        // A step of 1/16 s adds up to 45 exactly.
        const float dt = 1f / 16f;
        var (f, shop, c) = Seated(dt);
        using var _ = f;
        // 720 steps of 1/16 s are exactly 45 s, and 1/16 has an exact binary form, so no rounding
        // error builds up. At 45 the customer still waits; one more step goes over the limit,
        // which shows the comparison is strict.
        for (int i = 0; i < 720; i++) f.W.Engine.Tick(dt);
        Assert.Equal(45f, c.sitDuration);
        Assert.True(c.readyForDressUp);
        f.W.Engine.Tick(dt);
        Assert.False(c.readyForDressUp);
        Assert.False(c.tooltipUI!.activeSelf);
        Assert.True(c.AngryEffects!.activeSelf);
    }

    [Theory]
    [InlineData("game")]
    [InlineData("player")]
    [InlineData("onboarding")]
    public void Patience_holds_while_play_is_paused_and_for_onboarding_customers(string hold)
    {
        var (f, shop, c) = Seated();
        using var _ = f;
        switch (hold)
        {
            case "game": f.Z.Level.ToggleGameStatus(false); break;
            case "player": f.Z.Player.ToggleStatus(false); break;
            default: c.onboarding = true; break;
        }
        float before = c.sitDuration;
        // More than twice the 45 s limit, so a timer that kept running would surely end the wait.
        f.W.Seconds(100f);
        Assert.Equal(before, c.sitDuration);
        Assert.True(c.readyForDressUp);
        Assert.Equal(SeatState.sitting, c.state);
    }

    [Fact]
    public void An_unserved_customer_leaves_angry_frees_its_seat_and_order_and_pays_nothing()
    {
        var (f, shop, c) = Seated();
        using var _ = f;
        int coins = f.Z.Data.ZoneData.Coins;
        Assert.Single(shop.activeCustomers);
        Assert.True(f.RunUntil(() => !c.readyForDressUp, 50f));
        Assert.DoesNotContain(shop.activeCustomers, a => a.customer == c);
        Assert.True(f.RunUntil(() => c.state == SeatState.move_to_out, 1f));
        Assert.False(shop.sittingPoints[0].isBusy);
        Assert.False(c.animator!.GetBool("happy"));
        // The engine's truth test turns false once an object is destroyed. The C# object can still
        // be read afterwards, as the next check does with its money list.
        Assert.True(f.RunUntil(() => !c, 10f), "the customer never reached the exit");
        Assert.Empty(c.moneyControllers);
        Assert.Equal(coins, f.Z.Data.ZoneData.Coins);
        Assert.Equal(0, f.Z.Data.ZoneData.CustomerCount);
    }

    /// <summary>
    /// A fifth of 12.5 is 2.5 and goes down to 2, while a fifth of 17.5 is 3.5 and goes up to 4, so
    /// ties go to the even number. A price of 2 gives 0.4 and thus a pile worth 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 2)]
    [InlineData(7f, 1)]
    [InlineData(12.5f, 2)]
    [InlineData(17.5f, 4)]
    [InlineData(22.5f, 4)]
    [InlineData(2f, 0)]
    public void A_pile_is_a_fifth_of_the_price_halves_to_even(float price, int pile) =>
        Assert.Equal(pile, CustomCharacterController.PileValue(price));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_served_customer_pays_five_piles_seen_or_not_and_is_counted(bool seen)
    {
        var (f, shop, c) = Seated();
        using var _ = f;
        c.visible = seen;
        var box = CarriedBox(f);
        f.W.Frames(1);
        c.DressUp(box, false);
        // The customer is counted as soon as it is dressed, before any money drops.
        Assert.Equal(1, f.Z.Data.ZoneData.CustomerCount);
        Assert.Contains(f.W.Analytics.Events, e => e.Kind == "progression" && (string?)e["name"] == "Customer0001");
        Assert.Empty(shop.activeCustomers);
        Assert.False(c.readyForDressUp);
        Assert.True(f.RunUntil(() => c.moneyControllers.Count == 5, 6f), "no money was dropped");
        Assert.All(c.moneyControllers, m => Assert.Equal(2, m.Target!.moneyAmount));
        // Unseen piles lie collectable at once; seen ones jump and land a moment later.
        Assert.All(c.moneyControllers, m => Assert.Equal(!seen, m.Target!.bounce));
        // The carried box is used up by the delivery: the engine reports it destroyed by the time
        // the piles are out.
        Assert.False(box);
        Assert.False(shop.sittingPoints[0].isBusy);
        Assert.Equal(SeatState.move_to_out, c.state);
        f.W.Seconds(1f);
        Assert.All(c.moneyControllers, m => Assert.True(m.Target!.bounce));
        Assert.All(c.moneyControllers, m => Assert.Equal(MoneyController.MoneyLayer, m.Target!.gameObject.layer));
        Assert.All(c.moneyControllers, m => Assert.Same(shop.transform, m.Target!.transform.parent));
        Assert.Contains(c.accessoryControllers, a => a.accessory == f.A && a.gameObject.activeSelf);
        Assert.DoesNotContain(c.accessoryControllers, a => a.accessory != f.A && a.gameObject.activeSelf);
    }

    private static GameObject CarriedBox(ShopFixture f) =>
        Blocks.Make("carried", MeshKind.Box, new Vector3(0, 1, -20), new Vector3(0.4f), "#FF0000");

    [Fact]
    public void The_fiftieth_served_customer_asks_for_a_review_until_one_is_shown()
    {
        var (f, shop, c) = Seated();
        using var _ = f;
        var review = new LocalReviewPrompt { FailLaunch = true };
        f.W.Services.Review = review;
        // From 48, the first customer served makes 49 and asks for nothing; the second makes 50
        // and triggers the request.
        f.Z.Data.ZoneData.CustomerCount = 48;
        c.DressUp(CarriedBox(f), false);
        f.W.Frames(3);
        Assert.Equal(0, review.Requests);
        Assert.True(f.RunUntil(() => f.Spawned.Count > 1 && f.Spawned[^1].readyForDressUp, 30f));
        f.Spawned[^1].DressUp(CarriedBox(f), false);
        f.W.Frames(3);
        Assert.Equal(1, review.Requests);
        Assert.False(f.Z.Data.GameData.InAppReviewCompleted);
        // The failed launch left InAppReviewCompleted false, so customer 51 asks again. Only a
        // review that was really shown sets the flag and stops the asking.
        review.FailLaunch = false;
        Assert.True(f.RunUntil(() => f.Spawned.Count > 2 && f.Spawned[^1].readyForDressUp, 30f));
        f.Spawned[^1].DressUp(CarriedBox(f), false);
        f.W.Frames(3);
        Assert.Equal(2, review.Requests);
        Assert.Equal(1, review.Launches);
        Assert.True(f.Z.Data.GameData.InAppReviewCompleted);
        Assert.Equal(51, f.Z.Data.ZoneData.CustomerCount);
    }

    [Fact]
    public void Staff_get_the_first_waiting_order_they_carry_and_a_lost_shelf_is_reported()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 4, f.A, f.B);
        f.Start();
        Assert.True(f.RunUntil(() => f.Spawned.Count == 4 && f.Spawned.All(c => c.readyForDressUp), 30f));
        // The argument is what the worker carries, and the match is the earliest such order in
        // activeCustomers. Carrying only P, which this shop does not sell, gives null.
        var carryB = shop.GetNewCustomerForStaff([f.B]);
        var firstB = shop.activeCustomers.FirstOrDefault(a => a.customer!.accessory == f.B);
        Assert.Same(firstB, carryB);
        Assert.Null(shop.GetNewCustomerForStaff([f.P]));
        var lost = shop.activeCustomers[0];
        Platform.EngineObject.Destroy(lost.shelf!);
        // Destroy takes effect with the frame, so one must pass before the order's shelf counts as
        // gone. The lookup then returns null and reports an error event instead of throwing.
        f.W.Frames(1);
        Assert.Null(shop.GetNewCustomerForStaff([lost.customer!.accessory!]));
        Assert.Contains(f.W.Analytics.Events, e => e.Kind == "error" && (string?)e["severity"] == "Error");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Piles_land_on_the_floor_ahead_of_the_seat_and_never_beyond_a_wall(bool walled)
    {
        var (f, shop, c) = Seated();
        using var _ = f;
        var seat = c.sittingPoint!.sittingPosition!.transform;
        // The wall's centre is 1.6 ahead of the seat and it is 0.3 thick, so its near face is at
        // 1.45, the upper limit checked below. Without it the piles land 2 to 4 ahead.
        if (walled) Blocks.Solid("Wall", MeshKind.Box, seat.position with { Y = 0.8f } + seat.forward * 1.6f, new Vector3(14f, 1.6f, 0.3f), "#FFFFFF");
        f.W.Frames(2);
        // Unseen piles skip the jump and lie at their final spot at once, so their positions can
        // be read without waiting.
        c.visible = false;
        c.DressUp(CarriedBox(f), false);
        Assert.True(f.RunUntil(() => c.moneyControllers.Count == 5, 6f));
        foreach (var m in c.moneyControllers)
        {
            var p = m.Target!.transform.position;
            // Projecting on the seat's forward direction gives the distance ahead of it, whatever
            // the sideways spread.
            float ahead = Vector3.Dot(p - seat.position, seat.forward);
            Assert.Equal(0f, p.Y, 0.01f);
            if (walled) Assert.InRange(ahead, 0.5f, 1.45f);
            else Assert.InRange(ahead, 1.99f, 4.01f);
        }
    }
}
