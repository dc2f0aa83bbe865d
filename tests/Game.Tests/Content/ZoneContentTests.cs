/*
 * Compares what a booted zone holds with the price and mission files shipped for it, so that a
 * pay-zone, price or mission changed on one side only fails here. The large theory boots through
 * ZoneBoot and works from one list of the zone's unlockables, matching them to the files by id.
 * The other test reads the price files alone, without an engine, to find ids that clash between
 * zones, which a look at one zone cannot show.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Content;

/// <summary>Every authored zone, booted as a player finds it: its pay-zones, prices, shops, missions and points.</summary>
public class ZoneContentTests
{
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_scene_and_the_price_file_name_the_same_pay_zones_the_shops_are_complete_and_the_missions_price_the_helicopter(int zone)
    {
        // Ends the test here as skipped when the zone has no layout, before anything is booted.
        Skip.If(GameScenes.LayoutOf(zone) is null, $"zone {zone} is not authored in this build");
        using var capture = Log.Capture(out var lines);
        using var b = new ZoneBoot(zone);
        Assert.Equal(zone, ParentUnlocklable.Instance!.zoneIndex);
        var file = ZoneObject.LoadShipped(zone);
        Assert.NotNull(file);
        var all = b.All;
        var ids = all.Select(u => u.objectId).ToList();
        // Ids must be unique before they can be matched: the sorted comparison and the dictionary
        // of keys below both rely on it.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        // Both ways: nothing in the scene comes free for want of an entry, and no entry prices a pay-zone that is not there.
        Assert.Equal(ids.Order(), file.UnlockableObjects.Select(e => e.id).Order());
        // An empty blockedId means the entry waits on nothing. Any other must name a pay-zone of
        // this scene.
        Assert.All(file.UnlockableObjects.Where(e => e.blockedId.Length > 0), e => Assert.Contains(e.blockedId, ids));
        // A shelf's unlock raises no unlock event, so whatever waited on one would never open.
        Assert.All(all.Where(u => u.blockedBy is not null), u => Assert.False(u.blockedBy is ShelfController, $"{u.unlockKey} waits on the shelf {u.blockedBy!.unlockKey}"));

        var shops = all.OfType<BuildingController>().OrderBy(s => s.index).ToList();
        Assert.Equal([0, 1, 2], shops.Select(s => s.index));
        Assert.True(shops[0].IsUnlocked);
        foreach (var s in shops)
        {
            Assert.InRange(s.seats.Count, 6, 12);
            Assert.InRange(s.shelfs.Length, 2, 4);
            Assert.All(s.shelfs, x => Assert.NotNull(x.accessory));
            // No two shelves in a shop may sell the same goods.
            Assert.Equal(s.shelfs.Length, s.shelfs.Select(x => x.accessory!.Name).Distinct().Count());
            Assert.Single(s.staffDeskControllers);
            Assert.Single(s.vacoomStationControllers);
            Assert.NotNull(s.hoverboardBooster);
            Assert.NotNull(s.pushcartBooster);
        }
        // The accessory machine makes something of what the zone's own shelves sell.
        Assert.Single(shops.SelectMany(s => s.accessoryMachines));
        Assert.Contains(shops.SelectMany(s => s.shelfs), x => x.accessory!.Produce is not null);

        var keyOf = all.ToDictionary(u => u.objectId, u => u.unlockKey);
        // Each pay-zone's record is saved under its key, so two equal keys would share one record.
        // The zone prefix keeps the zones' records apart in the same save folder.
        Assert.Equal(keyOf.Count, keyOf.Values.Distinct().Count());
        Assert.All(keyOf.Values, k => Assert.StartsWith($"zone_{zone}_", k, StringComparison.Ordinal));
        var heli = Assert.Single(all.OfType<HelicopterController>());
        Assert.Equal($"zone_{zone}_passivebuilding_0_helicopter_0", heli.unlockKey);
        var income = all.OfType<PassiveBuildingController>().OrderBy(p => p.index).ToList();
        // Indexes must run from 0 without a gap, so three buildings have to be 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, income.Count), income.Select(p => p.index));
        Assert.All(income, p => Assert.NotNull(p.GetComponent<PassiveIncomeController>()));

        var asset = MissionAsset.LoadShipped(zone)!;
        var level = LevelController.instance!;
        Assert.InRange(asset.missionObjects.Count, 8, 12);
        Assert.Equal(4, asset.missionObjects.Select(m => m.type).Distinct().Count());
        Assert.Equal(asset.missionObjects.Count, level.missions.Count);
        Assert.All(asset.missionObjects.SelectMany(m => m.unlockItems), id => Assert.Contains(id, ids));
        // The missions together pay exactly the helicopter's price, so changing one prize means
        // changing the price by the same amount.
        Assert.Equal(asset.missionObjects.Sum(m => m.prize), heli.unlockPrice);
        Assert.DoesNotContain(lines, l => l.Message.Contains("matches no", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);

        // A zone keeps its own economy: it starts from the starting money, and its first purchase is a seat that money buys.
        Assert.InRange(GameDataController.Instance!.ZoneData.Coins, 0, GameScenes.StartingMoney);
        // The cheapest pay-zone that is still locked and on show, which is what a new player can
        // buy first. One hidden behind another purchase is left out, however cheap.
        var first = all.Where(u => u.state == UnlockableController.Status.locked && u.unlockObject!.activeInHierarchy).MinBy(u => u.unlockPrice)!;
        Assert.Equal(UnlockType.Seat, first.unlockType);
        // The lower bound of 1 rules out a free first purchase.
        Assert.InRange(first.unlockPrice, 1, GameScenes.StartingMoney);

        var markers = ParentUnlocklable.Instance!.GetComponent<ZoneMarkers>()!;
        Assert.NotNull(markers.mapTrigger);
        Assert.NotNull(markers.stackCleaner);
        Assert.True(markers.moneyBoxPoints.Count >= 4);
        Assert.NotEmpty(markers.pedestrianRoutes);
        Assert.True(markers.intersections.Count >= 3);
        var street = EngineObject.FindObjectOfType<EnvironmentController>(true)!;
        Assert.True(street.cars.Length > 0 && street.characters.Length > 0);
    }

    [Fact]
    public void No_id_is_used_twice_across_the_zone_files()
    {
        // Tries indexes 0 to 9 and drops those for which no file loads, so a new zone in that
        // range is covered without a change here.
        var files = Enumerable.Range(0, 10).Select(ZoneObject.LoadShipped).Where(z => z is not null).ToList();
        // Without this, the test would pass with nothing to compare.
        Assert.True(files.Count >= 2, "fewer than two zone files ship");
        var ids = files.SelectMany(z => z!.UnlockableObjects.Select(e => e.id)).ToList();
        // All ids are pooled first, so an id repeated inside a single file is caught as well.
        var twice = ids.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
    }
}
