/*
 * Boots zone 0 from a seeded save in which the main, first-building, second-main and hoop
 * onboarding flags are already set, so that shop 1 still has its machine or shelf sequence to run.
 * Each test opens the shop with three seats, runs the game until an onboarding customer appears,
 * and compares what that customer wants with a shelf's accessory. Boot has to come first, because
 * Shop1 searches the running GameBrain instance.
 */
using SoleStreet.Game.Tests.Content;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Onboarding;

/// <summary>Shop 1's machine and shelf sequences on the real zone 0: their scripted customers want what the sequence teaches.</summary>
public class SecondShopSequenceTests
{
    /// <summary>
    /// Only the machine flag varies: false leaves the machine sequence to run, true leaves the
    /// shelf sequence, whose own flag is false in both cases.
    /// </summary>
    private static ZoneBoot Boot(bool machineDone) => new(0, before: w => w.Services.Saves.Save("GameData.save", new SoleStreet.Game.Models.GameData
    {
        MainOnboardingCompleted = true, FirstBuildingOnboardingCompleted = true, Main2OnboardingCompleted = true,
        MachineOnboardingCompleted = machineDone, ShelfOnBoardingCompleted = false, HoopOnboardingCompleted = true,
    }));

    private static BuildingController Shop1 => GameBrain.Instance!.GetComponentsInChildren<BuildingController>(true).Single(b => b.index == 1);

    /// <summary>Opens shop 1 with its first <paramref name="seats"/> seats, as a saved game would have them.</summary>
    private static void Open(BuildingController shop, int seats)
    {
        using (Log.Capture(out _))
        {
            shop.Unlock(true, false);
            foreach (var a in shop.GetComponentsInChildren<AreaController>(true).Where(a => a.index == 0)) a.Unlock(true, false);
            // Seat indexes start at zero, so seats = 3 opens seats 0, 1 and 2.
            foreach (var s in shop.seats.Where(s => s.index < seats)) s.Unlock(true, false);
        }
    }

    [Fact]
    public void The_machine_sequence_seats_a_customer_for_what_the_machine_makes_from_shelf_1()
    {
        using var z = Boot(machineDone: false);
        var shop = Shop1;
        Open(shop, 3);
        var input = shop.shelfs.Single(s => s.index == 1);
        Assert.True(input.IsUnlocked, "the machine's input shelf is not there from the start");
        Assert.NotNull(input.accessory?.Produce);
        GameDataController.Instance!.ZoneData.Coins = 5000;
        // Waits at most 120 half-second steps, a minute of game time; if nobody comes,
        // Assert.Single below fails.
        using (Log.Capture(out _))
            for (int i = 0; i < 120 && shop.onboardingCustomers.Count == 0; i++) z.W.Seconds(0.5f);
        var k = Assert.Single(shop.onboardingCustomers).customer!;
        // Compares by reference with what the shelf's accessory produces, not with the accessory
        // lying on the shelf itself.
        Assert.Same(input.accessory!.Produce, k.accessory);
        Assert.True(k.wrongRoom);
    }

    [Fact]
    public void The_shelf_sequence_seats_a_customer_for_the_shelf_still_to_buy()
    {
        using var z = Boot(machineDone: true);
        var shop = Shop1;
        Open(shop, 3);
        var toBuy = shop.shelfs.Single(s => s.index == 0);
        // The shelf must still be locked here, otherwise the match below would say nothing about a
        // shelf yet to buy.
        Assert.False(toBuy.IsUnlocked);
        using (Log.Capture(out _))
            for (int i = 0; i < 120 && shop.onboardingCustomers.Count == 0; i++) z.W.Seconds(0.5f);
        var k = Assert.Single(shop.onboardingCustomers).customer!;
        Assert.Same(toBuy.accessory, k.accessory);
    }
}
