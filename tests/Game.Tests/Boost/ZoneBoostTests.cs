/*
 * Runs the booster unlock against the fully built zone 0 instead of hand-set counts alone. It
 * first checks that pick-ups start hidden in the shops, then buys seats until the pushcart's rule
 * holds and follows the result: the saved unlock, the visible pick-ups and the guide. Objects are
 * looked up with inactive ones included, since much of the zone starts hidden.
 */
using SoleStreet.Game.Tests.Player;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Boost;

/// <summary>The boosters in the real zone 0.</summary>
public class ZoneBoostTests
{
    [Fact]
    public void Every_shop_holds_both_pick_ups_hidden_until_the_kind_unlocks()
    {
        using var z = new ZoneWalkTests.Zone();
        var shops = EngineObject.FindObjectsOfType<BuildingController>(true);
        Assert.Equal(3, shops.Count);
        Assert.All(shops, b =>
        {
            Assert.NotNull(b.hoverboardBooster?.GetComponent<Boost3DController>());
            Assert.NotNull(b.pushcartBooster?.GetComponent<Boost3DController>());
            Assert.False(b.hoverboardBooster!.activeSelf);
            Assert.False(b.pushcartBooster!.activeSelf);
        });
        Assert.All(EngineObject.FindObjectsOfType<BoostController>(true), boost => Assert.False(boost.onBoardingCompleted));
    }

    [Fact]
    public void The_last_seat_of_the_given_shop_shows_the_pick_ups_and_the_guide_runs()
    {
        using var z = new ZoneWalkTests.Zone();
        var shops = EngineObject.FindObjectsOfType<BuildingController>(true);
        var shop = shops.Single(b => b.index == 0);
        Assert.True(shop.IsUnlocked);
        var seats = shop.GetComponentsInChildren<SeatController>(true);
        var boost = EngineObject.FindObjectsOfType<BoostController>(true).Single(b => b.boostType == BoostType.Pushcart);
        boost.buildingForUnlock = shop;
        var zone = GameDataController.Instance!.ZoneData;

        // A seat of the open front room, whose places count once it is bought.
        var last = seats.Last(s => !s.IsUnlocked && s.transform.parent!.GetComponentInParent<AreaController>(true) is { IsUnlocked: true });
        // Buys the other locked seats first, so that the one held back is the single step between
        // the shop's count and the threshold.
        foreach (var s in seats) if (s != last && !s.IsUnlocked) s.Unlock(true, false);
        zone.BuildingCount = 2;
        z.W.Frames(10, 1 / 60f);
        int before = shop.GetUnlockedSeatCount();
        // Set from the measured count, so the test does not depend on how many seats the shop has.
        // One seat short, the rule must stay unmet even with two buildings.
        boost.unlockAfterXSeats = before + 1;
        z.W.Frames(10, 1 / 60f);
        Assert.False(boost.onBoardingCompleted);
        Assert.All(shops, b => Assert.False(b.pushcartBooster!.activeSelf));

        last.Unlock(true, false);
        zone.BuildingCount = 2;
        z.W.Frames(10, 1 / 60f);
        Assert.Equal(before + 1, shop.GetUnlockedSeatCount());
        Assert.True(boost.onBoardingCompleted);
        Assert.True(zone.BoosterUnlocks![BoostType.Pushcart]);
        // Only the given shop's seats were counted, but the unlock belongs to the kind: its
        // pick-ups appear in all the shops, while those of the hoverboard stay hidden.
        Assert.All(shops, b => Assert.True(b.pushcartBooster!.activeSelf));
        Assert.All(shops, b => Assert.False(b.hoverboardBooster!.activeSelf));
        Assert.True(z.Level.guiadanceController!._isActive, "the pushcart guide did not show");
    }
}
