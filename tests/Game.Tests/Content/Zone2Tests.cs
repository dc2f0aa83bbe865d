using System.Numerics;
using System.Reflection;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Content;

public class Zone2Tests
{
    /// <summary>The real game booted headless into zone 2, the highest zone unlocked in the save.</summary>
    private sealed class Booted : IDisposable
    {
        public GameTestWorld W { get; } = new();

        public Booted(IInputSource? input = null)
        {
            W.Engine.InputSource = input ?? new ScriptedInput();
            W.Services.Saves.Save("GameData.save", new SoleStreet.Game.Models.GameData
            {
                MainOnboardingCompleted = true, FirstBuildingOnboardingCompleted = true, Main2OnboardingCompleted = true,
                MachineOnboardingCompleted = true, ShelfOnBoardingCompleted = true, HoopOnboardingCompleted = true,
                unlockedZoneIndex = 2,
            });
            GameScenes.Boot(W.Engine);
            using (Log.Capture(out _)) W.Seconds(4f);
        }

        public UnlockableController[] All => ParentUnlocklable.Instance!.GetComponentsInChildren<UnlockableController>(true);

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Zone_2_is_the_sports_district_every_pay_zone_priced_and_keyed()
    {
        using var b = new Booted();
        Assert.Equal(2, GameDataController.Instance!._zoneIndex);
        Assert.Equal(GameScenes.StartingMoney, GameDataController.Instance.ZoneData.Coins);
        var zone = ZoneObject.LoadShipped(2)!;
        var all = b.All;
        var ids = all.Select(u => u.objectId).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        // Every entry prices a pay-zone of the scene, and every pay-zone has its entry.
        foreach (var e in zone.UnlockableObjects)
        {
            Assert.Contains(e.id, ids);
            if (e.blockedId.Length > 0) Assert.Contains(e.blockedId, ids);
        }
        Assert.All(all, u => Assert.NotNull(zone.Find(u.objectId)));
        Assert.Equal(zone.UnlockableObjects.Count, zone.UnlockableObjects.Select(e => e.id).Distinct().Count());
        // A shelf announces no unlock, so a pay-zone waiting on one would never open in play.
        var shelves = all.OfType<ShelfController>().Select(s => s.objectId).ToHashSet();
        Assert.All(zone.UnlockableObjects, e => Assert.DoesNotContain(e.blockedId, shelves));

        var shops = all.OfType<BuildingController>().OrderBy(s => s.index).ToList();
        Assert.Equal([0, 1, 2], shops.Select(s => s.index));
        Assert.True(shops[0].IsUnlocked);
        foreach (var s in shops)
        {
            Assert.InRange(s.seats.Count, 6, 12);
            Assert.InRange(s.shelfs.Length, 2, 4);
            Assert.Single(s.staffDeskControllers);
            Assert.Single(s.vacoomStationControllers);
            Assert.NotNull(s.hoverboardBooster);
            Assert.NotNull(s.pushcartBooster);
            Assert.NotNull(s.GetComponentInChildren<MoneyBoxController>(true));
        }
        // Zone 2's goods: balls, rackets, jerseys and wristbands; the machine strings frames into rackets.
        var sold = shops.SelectMany(s => s.shelfs).Select(x => x.accessory!.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "football", "basketball", "wristband", "racket frame", "tennis racket", "jersey" }, sold);
        var machine = Assert.Single(shops[1].accessoryMachines);
        Assert.Equal("tennis racket", machine.GetComponentInParent<BuildingController>()!.shelfs.Select(s => s.accessory!).Single(a => a.Name == "racket frame").Produce?.Name);
        Assert.Contains(shops[2].automatControllers, a => a.unlockType == UnlockType.BasketballMachine);
        Assert.Equal(AccessoryWear.Torso, shops.SelectMany(s => s.shelfs).First(x => x.accessory!.Name == "jersey").accessory!.Wear);

        var keyOf = all.ToDictionary(u => u.objectId, u => u.unlockKey);
        Assert.Equal(keyOf.Count, keyOf.Values.Distinct().Count());
        Assert.All(keyOf.Values, k => Assert.StartsWith("zone_2_", k));
        Assert.Equal("zone_2_passivebuilding_0_helicopter_0", keyOf[Zone2Ids.Helicopter]);
        Assert.Equal("zone_2_passivebuilding_0", keyOf[Zone2Ids.Club]);
        Assert.Equal("zone_2_room_2_seat_7", keyOf[Zone2Ids.B2Seat7]);
        var club = all.OfType<PassiveBuildingController>().Single();
        Assert.NotNull(club.GetComponent<TennisCourtController>());
        Assert.NotNull(club.GetComponent<PassiveIncomeController>());

        var markers = ParentUnlocklable.Instance!.GetComponent<ZoneMarkers>()!;
        Assert.True(markers.moneyBoxPoints.Count >= 4);
        Assert.NotNull(markers.mapTrigger);
        Assert.NotEmpty(EngineObject.FindObjectsOfType<CarController>(true));
        Assert.Contains(EngineObject.FindObjectsOfType<CharacterController>(true), c => c.run);
    }

    [Fact]
    public void Zone_2_missions_name_its_pay_zones_and_their_prizes_price_the_helicopter()
    {
        using var b = new Booted();
        var missions = MissionAsset.LoadShipped(2)!;
        var ids = b.All.Select(u => u.objectId).ToHashSet();
        Assert.All(missions.missionObjects.SelectMany(m => m.unlockItems), id => Assert.Contains(id, ids));
        Assert.Equal(missions.missionObjects.Count, missions.missionObjects.Select(m => m.missionId).Distinct().Count());
        var heli = Assert.Single(b.All.OfType<HelicopterController>());
        int prizes = missions.missionObjects.Sum(m => m.prize);
        Assert.Equal(prizes, heli.diamondCount);
        Assert.Equal(prizes, heli.unlockPrice);
        Assert.Equal(prizes, ZoneObject.LoadShipped(2)!.Find(Zone2Ids.Helicopter)!.unlockPrice);
    }

    [Fact]
    public void No_pay_zone_id_is_shared_between_zones()
    {
        static string[] Consts(Type t) => t.GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!).ToArray();
        var byZone = new[] { Consts(typeof(Zone0Ids)), Consts(typeof(Zone1Ids)), Consts(typeof(Zone2Ids)) };
        var files = Enumerable.Range(0, byZone.Length).Select(z => ZoneObject.LoadShipped(z)!.UnlockableObjects.Select(e => e.id).ToArray()).ToArray();
        for (int z = 0; z < byZone.Length; z++)
        {
            // Each zone's constants are its file's entries, and no other zone uses them.
            Assert.Equal(byZone[z].Length, byZone[z].Distinct().Count());
            Assert.Subset(files[z].ToHashSet(), byZone[z].ToHashSet());
            for (int other = 0; other < byZone.Length; other++)
                if (other != z) Assert.Empty(byZone[z].Intersect(files[other]));
        }
    }

    [Fact]
    public void The_bot_plays_zone_2_headless_buying_seats_and_serving_customers()
    {
        using var b = new Booted(null);
        b.W.Engine.InputSource = new AutoplayBot(b.W.Engine);
        using (Log.Capture(out _))
        {
            for (int f = 0; f < 20_000 && b.W.Engine.Time.Time < 150f; f++) b.W.Engine.Tick(1 / 30f);
        }
        var data = GameDataController.Instance!;
        Assert.Equal(2, data._zoneIndex);
        var seats = EngineObject.FindObjectsOfType<SeatController>(true);
        Assert.True(seats.Count(s => s.IsUnlocked) >= 2, "the bot bought fewer than two seats");
        Assert.True(data.ZoneData.CustomerCount >= 3, $"{data.ZoneData.CustomerCount} customers served");
        // Served customers walk off wearing what they bought.
        Assert.Contains(EngineObject.FindObjectsOfType<AccessoryController>(false), a => a.gameObject.activeInHierarchy && a.GetComponentInParent<CustomCharacterController>() is not null);
        // Zone 0's record is untouched: zone 2 keeps its own economy.
        Assert.False(b.W.Services.Saves.Exists("ZoneData_0.save"));
    }
}
