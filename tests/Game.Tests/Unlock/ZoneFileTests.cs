/*
 * Pins down how zone data is read and what happens without it. ZoneObject.Parse turns JSON text
 * into a zone and lists problems through its out parameter, and LoadShipped gives null for a zone
 * number that has no file. The tests take one complete file, a set of files with one fault each,
 * and a zone started with no data.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Unlock;

public class ZoneFileTests
{
    [Fact]
    public void A_good_file_reads_every_field()
    {
        const string json = """
            { "hoverboardPrice": 300, "pushcartPrice": 200,
              "desks": { "staff": [10, 20, 30], "staffUpgrade": 40, "staffStackSize": 3, "vacuumUpgrade": 50, "vacuumBattery": 60, "vacuumCharging": 7.5 },
              "UnlockableObjects": [
              { "id": "a", "title": "Shop", "unlockPrice": 150, "unlockKeyCount": 2, "autoUnlock": false },
              { "id": "b", "blockedId": "a", "unlockWithUI": true, "unlockWithSeatCount": 3, "canUnlockWithBuildingCount": 1,
                "activateLockWhenPriceEarned": true, "focusWhenUnlockPriceEarned": true, "unlockDuration": 2.5 } ] }
            """;
        var zone = ZoneObject.Parse(json, "zone-0.json", out var problems)!;
        Assert.Empty(problems);
        Assert.Equal((300, 200), (zone.hoverboardPrice, zone.pushcartPrice));
        Assert.Equal([10, 20, 30], zone.desks.Staff);
        Assert.Equal((40, 3, 50, 60, 7.5f), (zone.desks.StaffUpgrade, zone.desks.StaffStackSize, zone.desks.VacuumUpgrade, zone.desks.VacuumBattery, zone.desks.VacuumCharging));
        // The blockedId of b names an entry that exists, which is why the problem list stays
        // empty.
        var b = zone.Find("b")!;
        Assert.Equal(("a", true, 3, 1, true, true, 2.5f), (b.blockedId, b.unlockWithUI, b.unlockWithSeatCount, b.canUnlockWithBuildingCount, b.activateLockWhenPriceEarned, b.focusWhenUnlockPriceEarned, b.unlockDuration));
        Assert.Equal((150, 2), (zone.Find("a")!.unlockPrice, zone.Find("a")!.unlockKeyCount));
    }

    /// <summary>
    /// The last value is the number of entries kept, or -1 when Parse returns null, as it does for
    /// broken JSON or a top level that is no object. A bad price drops its entry, a repeated id
    /// keeps one of the two, and an unknown blockedId is reported while its entry stays.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "top level must be an object", -1)]
    [InlineData("{ \"UnlockableObjects\": 3 }", "'UnlockableObjects' must be an array", 0)]
    [InlineData("{ \"UnlockableObjects\": [ { \"title\": \"x\" } ] }", "entry 0 has no 'id'", 0)]
    [InlineData("{ \"UnlockableObjects\": [ { \"id\": \"a\", \"unlockPrice\": \"ten\" } ] }", "entry 0 ('a'): 'unlockPrice' must be a whole number", 0)]
    [InlineData("{ \"UnlockableObjects\": [ { \"id\": \"a\", \"unlockPrice\": -5 } ] }", "entry 0 ('a') has a negative price", 0)]
    [InlineData("{ \"UnlockableObjects\": [ { \"id\": \"a\" }, { \"id\": \"a\" } ] }", "entry 1 repeats the id 'a'", 1)]
    [InlineData("{ \"UnlockableObjects\": [ { \"id\": \"a\", \"blockedId\": \"zz\" } ] }", "blocked by 'zz', which is no entry", 1)]
    [InlineData("{ oops", "not valid JSON", -1)]
    public void Problems_name_the_file_and_the_entry_and_bad_entries_are_left_out(string json, string expected, int entries)
    {
        using (Log.Capture(out var lines))
        {
            var zone = ZoneObject.Parse(json, "zone-7.json", out var problems);
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Message.Contains("zone-7.json", StringComparison.Ordinal));
            Assert.Equal(entries, zone?.UnlockableObjects.Count ?? -1);
        }
    }

    [Fact]
    public void A_zone_without_a_shipped_file_has_no_data_and_its_pay_zones_come_free()
    {
        Assert.Null(ZoneObject.LoadShipped(99));
        using var z = new ZoneFixture();
        // The fixture gives the root an empty ZoneObject, so it has to be cleared before Start
        // runs the first frames. The building helper does not set autoUnlock, so the value
        // asserted below is not the fixture's doing.
        z.Root.zoneObject = null;
        var b = z.Building(0, System.Numerics.Vector3.Zero);
        z.Start();
        Assert.True(b.autoUnlock);
        Assert.True(b.IsUnlocked);
    }
}
