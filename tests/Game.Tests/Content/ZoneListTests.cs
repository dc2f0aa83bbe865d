/*
 * Boots zones from their ZoneDefinition and compares pads, prices, keys and map cards with the
 * data behind them. The first test does this for the listed zones, reading the zone file a second
 * time as the reference for what was built. The second adds a fourth definition to the list passed
 * to ZoneBoot, which shows that the layout, card and files are enough to put a zone on the map and
 * build it.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Content;

/// <summary>Every zone comes from its one definition in <see cref="Game.Zones.All"/>, and a new zone is a definition and its data.</summary>
public class ZoneListTests
{
    // The staff and robot prices each zone had while they were written in code.
    [Theory]
    [InlineData(0, new[] { 150, 300, 600 }, 200, 150)]
    [InlineData(1, new[] { 220, 450, 900 }, 300, 220)]
    [InlineData(2, new[] { 200, 400, 800 }, 260, 200)]
    public void Each_zone_of_the_list_builds_with_its_pads_and_the_prices_of_its_file(int zone, int[] staff, int staffUpgrade, int vacuumUpgrade)
    {
        var definition = Game.Zones.All[zone];
        // A zone's position in the list must equal its Index, because the same number is used for
        // the list, the map's zones and the save keys.
        Assert.Equal(zone, definition.Index);
        using var b = new ZoneBoot(zone);
        Assert.Equal(zone, ParentUnlocklable.Instance!.zoneIndex);
        var file = definition.LoadZoneObject()!;
        var pads = b.All.ToDictionary(u => u.objectId);
        // Both id lists are sorted and compared whole, so a pad without an entry fails just like
        // an entry without a pad.
        Assert.Equal(file.UnlockableObjects.Select(e => e.id).Order(), pads.Keys.Order());
        // The helicopter is priced in diamonds by the zone's missions, not by its entry.
        Assert.All(file.UnlockableObjects.Where(e => pads[e.id] is not HelicopterController), e => Assert.True(e.unlockPrice == pads[e.id].unlockPrice, $"{e.title}: {pads[e.id].unlockPrice} for {e.unlockPrice}"));
        // The prefix keeps the saved records of different zones apart.
        Assert.All(b.All, u => Assert.StartsWith($"zone_{zone}_", u.unlockKey, StringComparison.Ordinal));

        var staffDesks = b.All.OfType<StaffDeskController>().ToList();
        var stations = b.All.OfType<VacoomStationController>().ToList();
        Assert.Equal(3, staffDesks.Count);
        Assert.Equal(3, stations.Count);
        Assert.All(staffDesks, d => Assert.Equal(staff, d.pricesForStaffs));
        // Index 0 is the first upgrade step; cost and resulting stack size are compared together
        // as a tuple.
        Assert.All(staffDesks, d => Assert.Equal((staffUpgrade, 2), (d.speedUpgrades[0].upgradeCost, d.stackUpgrades[0].staffStackSize)));
        Assert.All(stations, v => Assert.Equal((vacuumUpgrade, 20, 20f), (v.speedUpgrades[0].upgradeCost, v.batteryUpgrades[0].batteryPower, v.chargingUpgrades[0].chargingTime)));

        var map = LevelController.instance!.worldMapController!;
        Assert.Equal(Game.Zones.All.Count, map.zones.Length);
        // The map card is reached through the zone's entry on the world map, so this also proves
        // that the entry at this index belongs to this zone.
        Assert.Equal(definition.Card.Name, map.zones[zone].ZoneMap!.GetComponent<WorldMapPointController>()!.worldMapItemController!.zoneName!.text);
    }

    [Fact]
    public void A_fourth_zone_made_from_data_alone_is_on_the_map_and_builds_with_its_own_prices()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Content");
        // Reuses zone 0's layout with only the zone index changed. The pad ids therefore stay
        // those of zone 0, while the keys start with zone_3_.
        var fourth = new ZoneDefinition(3, Zone0.Layout with { ZoneIndex = 3 }, new ZoneCard("Test Town", "Made from data", "#2A9D8F", new Vector3(14, 300, 0)))
        {
            // Read looks in the test's Content folder first and falls back to the shipped files,
            // so zone-3.json can come from the test while missions and decoration use zone 0's
            // file names.
            ZoneFile = "zone-3.json",
            MissionsFile = MissionAsset.FileName(0),
            DecorationFile = DecorationContent.FileName(0),
            Read = name => File.Exists(Path.Combine(dir, name)) ? File.ReadAllText(Path.Combine(dir, name)) : ContentFiles.ReadShipped(name),
        };
        using var capture = Log.Capture(out var lines);
        // The new definition is appended after the shipped zones, which puts index 3 at position
        // 3.
        using var b = new ZoneBoot(3, zones: [.. Game.Zones.All, fourth]);
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);

        var map = LevelController.instance!.worldMapController!;
        Assert.Equal(4, map.zones.Length);
        var card = map.zones[3].ZoneMap!.GetComponent<WorldMapPointController>()!.worldMapItemController!;
        Assert.Equal(("Test Town", 3), (card.zoneName!.text, card.index));

        Assert.Equal(3, ParentUnlocklable.Instance!.zoneIndex);
        Assert.All(b.All, u => Assert.StartsWith("zone_3_", u.unlockKey, StringComparison.Ordinal));
        // The same layout must yield the same number of pads as zone 0 has entries.
        Assert.Equal(Game.Zones.All[0].LoadZoneObject()!.UnlockableObjects.Count, b.All.Length);
        // Its prices are the test file's, not zone 0's.
        var seat = b.All.Single(u => u.objectId == Zone0.Layout.Shops[0].Front.Seats[0]);
        Assert.Equal(55, seat.unlockPrice);
        Assert.All(b.All.OfType<StaffDeskController>(), d => Assert.Equal([111, 222, 333], d.pricesForStaffs));
        Assert.All(b.All.OfType<StaffDeskController>(), d => Assert.Equal((123, 3), (d.stackUpgrades[0].upgradeCost, d.stackUpgrades[0].staffStackSize)));
        Assert.All(b.All.OfType<VacoomStationController>(), v => Assert.Equal((25, 15f), (v.batteryUpgrades[0].batteryPower, v.chargingUpgrades[0].chargingTime)));
    }
}
