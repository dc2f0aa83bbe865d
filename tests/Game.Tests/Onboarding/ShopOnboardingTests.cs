/*
 * Plays the scripted customer sequences of the first two shops and checks when each begins and
 * ends. FirstShop and SecondShop prepare a shop and set the saved flags of earlier onboardings,
 * which decide the sequence that comes next. Tests then advance time with RunUntil, which reports
 * whether a condition came true within the given seconds, and serve customers by calling DressUp
 * themselves. Scripted customers are told from regular ones by their onboarding flag.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Building;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Onboarding;

public class ShopOnboardingTests
{
    /// <summary>
    /// Stands in for the goods a player would carry, since DressUp needs an object to hand over.
    /// </summary>
    private static GameObject CarriedBox() => Blocks.Make("carried", MeshKind.Box, new Vector3(0, 1, -20), new Vector3(0.4f), "#FF0000");

    /// <summary>
    /// Two very short steps, so the guide runs for real but hardly delays the sequence.
    /// </summary>
    private static GuidanceItemController TwoSteps(string id)
    {
        var item = new GameObject("guide " + id).AddComponent<GuidanceItemController>();
        item.objectId = id;
        item.guides.Add(new GuidanceItemController.Guide { Description = "one", Duration = 0.1f });
        item.guides.Add(new GuidanceItemController.Guide { Description = "two", Duration = 0.1f });
        return item;
    }

    /// <summary>The first shop of zone 0 with its main onboarding behind it and its guided sequences on.</summary>
    private static (ShopFixture f, BuildingController shop, ShelfController s1, ShelfController s2) FirstShop()
    {
        var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 3, f.A, f.B);
        shop.onBoardingActive = true;
        shop.ftueGuidanceItem = TwoSteps("ftue");
        // Saved flags are set before Start, so the shop finds them when it first looks for an
        // onboarding to run.
        f.Z.Data.GameData.MainOnboardingCompleted = true;
        f.Start();
        // Ordered by index, because s1 and s2 must be the first and second shelf whatever order
        // the shop holds them in.
        var shelves = shop.shelfs.OrderBy(s => s.index).ToArray();
        return (f, shop, shelves[0], shelves[1]);
    }

    [Fact]
    public void The_first_scripted_customers_shelf_opens_only_when_they_sit_and_the_second_follows_the_first_serve()
    {
        var (f, shop, s1, s2) = FirstShop();
        // A deconstructed tuple cannot be declared with using, so the fixture gets a second name
        // that disposes it at the end.
        using var _ = f;
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0, 5f), "no scripted customer came in");
        var c1 = f.Spawned[0];
        Assert.True(c1.onboarding);
        // The customer orders what the first shelf holds, which ties the order of customers to the
        // order of shelves.
        Assert.Same(s1.accessory, c1.accessory);
        Assert.True(shop.onboarding);
        Assert.Equal(SeatState.move_to_seat, c1.state);
        Assert.False(s1.canPick, "the first shelf opened before its customer sat");
        Assert.False(s2.canPick);
        Assert.Empty(shop.activeCustomers); // staff never take a scripted order

        Assert.True(f.RunUntil(() => c1.state == SeatState.sitting, 20f), "the customer never sat down");
        // The shelf opens in reaction to the customer sitting, so one frame is allowed for that.
        f.W.Frames(1);
        Assert.True(s1.canPick);
        Assert.False(s2.canPick);
        // Nobody else comes in while the first customer waits, and it never loses patience.
        f.W.Seconds(50f);
        Assert.Single(f.Spawned);
        Assert.Equal(SeatState.sitting, c1.state);

        Assert.True(f.RunUntil(() => c1.readyForDressUp, 5f));
        c1.DressUp(CarriedBox(), false);
        Assert.True(f.RunUntil(() => f.Spawned.Count == 2, 8f), "the second scripted customer never came");
        var c2 = f.Spawned[1];
        Assert.True(c2.onboarding);
        Assert.Same(s2.accessory, c2.accessory);
        Assert.True(s2.canPick);
        // Serving the first customer is only half of it: the saved flag waits for the second serve
        // and the end of the sequence.
        Assert.False(f.Z.Data.GameData.FirstBuildingOnboardingCompleted);

        Assert.True(f.RunUntil(() => c2.readyForDressUp, 20f));
        c2.DressUp(CarriedBox(), false);
        Assert.True(f.RunUntil(() => !shop.onboarding, 8f));
        Assert.True(f.Z.Data.GameData.FirstBuildingOnboardingCompleted);
        Assert.True(f.Z.Data.GameData.MainOnboardingCompleted);
        // The regular flow takes over.
        Assert.True(f.RunUntil(() => shop.activeCustomers.Count > 0, 10f), "no regular customer after the onboarding");
        Assert.All(f.Spawned.Skip(2), c => Assert.False(c.onboarding));
    }

    [Fact]
    public void A_second_shelf_not_bought_yet_sends_the_second_customer_to_the_first()
    {
        var f = new ShopFixture();
        using var _ = f;
        var shop = f.Shop(0, Vector3.Zero, 3, f.A, f.B);
        shop.onBoardingActive = true;
        // The price keeps the second shelf locked, so only the first can supply a customer.
        f.Z.Price(shop.GetComponentsInChildren<ShelfController>(true)[1], 900);
        f.Z.Data.GameData.MainOnboardingCompleted = true;
        f.Start();
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0 && f.Spawned[0].readyForDressUp, 20f),
            $"spawned {f.Spawned.Count}, onboarding {shop.onboarding}, state {(f.Spawned.Count > 0 ? f.Spawned[0].state : default)}");
        f.Spawned[0].DressUp(CarriedBox(), false);
        Assert.True(f.RunUntil(() => f.Spawned.Count == 2, 8f));
        // Without a second shelf to draw from, the second customer asks for the first shelf's
        // goods again, and the sequence goes on instead of stalling.
        Assert.Same(f.A, f.Spawned[1].accessory);
    }

    /// <summary>Shop 1 of zone 0 with a machine of the given price, the machine onboarding still ahead.</summary>
    private static (ShopFixture f, BuildingController shop, AccessoryMachineController m) SecondShop(int coins, int machinePrice)
    {
        // Leaves Start to the caller, unlike FirstShop, so a test can still change the set-up. The
        // two earlier flags are set because the machine onboarding comes after them.
        var f = new ShopFixture(new ZoneFixture(coins));
        var shop = f.Shop(1, Vector3.Zero, 8, f.A, f.B);
        shop.onBoardingActive = true;
        var m = f.Machine(shop, new Vector3(3, 0, 3));
        f.Z.Price(m, machinePrice);
        f.Z.Data.GameData.MainOnboardingCompleted = true;
        f.Z.Data.GameData.FirstBuildingOnboardingCompleted = true;
        return (f, shop, m);
    }

    [Fact]
    public void The_machine_onboarding_waits_for_the_balance_then_seats_a_customer_for_the_product()
    {
        var (f, shop, m) = SecondShop(100, 500);
        using var _ = f;
        f.Start();
        // The balance of 100 is below the price of 500, and 10 s give the shop's repeated check
        // ample time to start the sequence wrongly.
        f.W.Seconds(10f);
        Assert.DoesNotContain(f.Spawned, c => c.onboarding);
        Assert.False(shop.onboarding);
        Assert.False(f.Z.Data.GameData.MachineOnboardingCompleted);

        f.Z.Data.ZoneData.Coins = 600;
        Assert.True(f.RunUntil(() => f.Spawned.Any(c => c.onboarding), 5f), "no scripted customer once the machine was affordable");
        var k = f.Spawned.Single(c => c.onboarding);
        // The customer wants the machine's product, not the goods of either shelf.
        Assert.Same(f.P, k.accessory);
        Assert.True(k.wrongRoom);
        Assert.DoesNotContain(shop.activeCustomers, a => a.customer == k);
        // This flag is saved as soon as the customer sits, while the sequence itself is still
        // running, as the last assertion shows. A restart after this point would find the machine
        // onboarding completed.
        Assert.True(f.RunUntil(() => f.Z.Data.GameData.MachineOnboardingCompleted, 20f), "not completed once the customer sat");
        Assert.Equal(SeatState.sitting, k.state);
        Assert.True(shop.onboarding);
    }

    [Fact]
    public void A_machine_already_bought_ends_the_machine_onboarding_at_the_next_check_with_a_regular_customer()
    {
        var (f, shop, m) = SecondShop(100, 0);
        using var _ = f;
        f.Start();
        // Bought before the shop's next check, so that check finds nothing to teach, sets the flag
        // and lets regular customers in.
        m.Unlock(true, false);
        Assert.True(m.IsUnlocked);
        Assert.True(f.RunUntil(() => f.Z.Data.GameData.MachineOnboardingCompleted, 3f));
        Assert.False(shop.onboarding);
        Assert.True(f.RunUntil(() => shop.activeCustomers.Count > 0, 3f));
        Assert.DoesNotContain(f.Spawned, c => c.onboarding);
    }

    /// <summary>
    /// Two and three seats lie on either side of the limit. All else is equal, so the seat count
    /// alone decides.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_shelf_onboarding_waits_for_three_seats(int seats, bool starts)
    {
        var f = new ShopFixture();
        using var _ = f;
        var shop = f.Shop(1, Vector3.Zero, seats, f.A, f.B);
        shop.onBoardingActive = true;
        var first = shop.GetComponentsInChildren<ShelfController>(true)[0];
        // The first shelf must still be for sale, as buying it is part of this sequence.
        f.Z.Price(first, 900);
        var g = f.Z.Data.GameData;
        // The three onboardings before this one are marked as done, otherwise one of them would be
        // next in line.
        g.MainOnboardingCompleted = g.FirstBuildingOnboardingCompleted = g.MachineOnboardingCompleted = true;
        f.Start();
        // Makes sure that the first shelf found in the hierarchy is also the shop's shelf 0.
        Assert.Equal(0, first.index);
        // With two seats this wait runs its full 10 s, which is what shows that nobody scripted
        // comes.
        bool came = f.RunUntil(() => f.Spawned.Any(c => c.onboarding), 10f);
        Assert.Equal(starts, came);
        Assert.Equal(starts, shop.onboarding);
        if (!starts) return;
        var k = f.Spawned.Single(c => c.onboarding);
        Assert.Same(first.accessory, k.accessory);
        Assert.True(k.wrongRoom);
        // As with the machine, the flag is set before the customer is served; shop.onboarding ends
        // only after the serve.
        Assert.True(f.RunUntil(() => g.ShelfOnBoardingCompleted, 20f));
        // Bought and served: the design event closes it.
        first.Unlock(true, false);
        Assert.True(f.RunUntil(() => k.readyForDressUp, 5f));
        k.DressUp(CarriedBox(), false);
        Assert.True(f.RunUntil(() => !shop.onboarding, 8f));
        // The event's fields are untyped, so the value is converted before it is compared.
        Assert.Contains(f.W.Analytics.Events, e => e.Kind == "design" && (string?)e["name"] == "on_board_completed" && Convert.ToSingle(e["value"]) == 4f);
    }
}
