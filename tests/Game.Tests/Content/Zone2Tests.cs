/*
 * Boots the game into zone 2 and checks that its authored content fits together and that the
 * autoplay bot can make headway in it. Both tests start from Booted, which writes the save, boots,
 * and runs four seconds so that the zone is loaded and ParentUnlocklable.Instance can be read. The
 * first test then only reads the scene and its shipped files, while the second hands input to the
 * bot and plays on.
 */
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
            // This must be saved before the boot, which picks the zone from unlockedZoneIndex. The
            // flags mark every hint as done, so that none stops play.
            W.Services.Saves.Save("GameData.save", new SoleStreet.Game.Models.GameData
            {
                MainOnboardingCompleted = true, FirstBuildingOnboardingCompleted = true, Main2OnboardingCompleted = true,
                MachineOnboardingCompleted = true, ShelfOnBoardingCompleted = true, HoopOnboardingCompleted = true,
                unlockedZoneIndex = 2,
            });
            GameScenes.Boot(W.Engine);
            using (Log.Capture(out _)) W.Seconds(4f);
        }

        /// <summary>
        /// Searches the scene anew on each call and includes inactive objects, so pay-zones that
        /// are not yet on show are found too.
        /// </summary>
        public UnlockableController[] All => ParentUnlocklable.Instance!.GetComponentsInChildren<UnlockableController>(true);

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Zone_2_sells_sports_goods_in_three_halls_and_its_tennis_club_holds_the_helicopter()
    {
        using var b = new Booted();
        Assert.Equal(2, GameDataController.Instance!._zoneIndex);
        var zone = ZoneObject.LoadShipped(2)!;
        var all = b.All;
        // The price file's own entry for the helicopter says what the missions pay.
        Assert.Equal(MissionAsset.LoadShipped(2)!.missionObjects.Sum(m => m.prize), zone.Find(Zone2Ids.Helicopter)!.unlockPrice);

        // Sorted by index, so that shops[1] below is the Racket Club and shops[2] the Team Store.
        var shops = all.OfType<BuildingController>().OrderBy(s => s.index).ToList();
        Assert.Equal(["Ball Room", "Racket Club", "Team Store"], shops.Select(s => s.unlockWithUITitle));
        Assert.All(shops, s => Assert.NotNull(s.GetComponentInChildren<MoneyBoxController>(true)));
        // Zone 2's goods: balls, rackets, jerseys and wristbands; the machine strings frames into rackets.
        var sold = shops.SelectMany(s => s.shelfs).Select(x => x.accessory!.Name).ToHashSet();
        // The shops may sell more than these six goods, but none of the six may be missing.
        Assert.Superset(new HashSet<string> { "football", "basketball", "wristband", "racket frame", "tennis racket", "jersey" }, sold);
        var machine = Assert.Single(shops[1].accessoryMachines);
        // Goes from the machine up to its own building, so the frame it works on must be sold in
        // the same shop. Single also fails if two shelves there sell frames.
        Assert.Equal("tennis racket", machine.GetComponentInParent<BuildingController>()!.shelfs.Select(s => s.accessory!).Single(a => a.Name == "racket frame").Produce?.Name);
        Assert.Contains(shops[2].automatControllers, a => a.unlockType == UnlockType.BasketballMachine);
        Assert.Equal(AccessoryWear.Torso, shops.SelectMany(s => s.shelfs).First(x => x.accessory!.Name == "jersey").accessory!.Wear);

        // ToDictionary throws if two pay-zones share an id. The keys are spelled out because
        // unlock records are saved under them, as "<key>.save", and a changed key would no longer
        // find its record.
        var keyOf = all.ToDictionary(u => u.objectId, u => u.unlockKey);
        Assert.Equal("zone_2_passivebuilding_0_helicopter_0", keyOf[Zone2Ids.Helicopter]);
        Assert.Equal("zone_2_passivebuilding_0", keyOf[Zone2Ids.Club]);
        Assert.Equal("zone_2_room_2_seat_7", keyOf[Zone2Ids.B2Seat7]);
        var club = all.OfType<PassiveBuildingController>().Single();
        Assert.NotNull(club.GetComponent<TennisCourtController>());
        Assert.NotNull(club.GetComponent<PassiveIncomeController>());

        // Street life runs: cars on the district's streets, walkers on its pavements.
        Assert.NotEmpty(EngineObject.FindObjectsOfType<CarController>(true));
        Assert.Contains(EngineObject.FindObjectsOfType<CharacterController>(true), c => c.run);
    }

    [Fact]
    public void The_bot_plays_zone_2_headless_buying_seats_and_serving_customers()
    {
        using var b = new Booted(null);
        // The bot needs the engine, which exists only once Booted is built, so it takes over from
        // the scripted input after the boot.
        b.W.Engine.InputSource = new AutoplayBot(b.W.Engine);
        using (Log.Capture(out _))
        {
            // The clock already holds the four boot seconds, so about 4,400 ticks of 1/30 s reach
            // 150 s. The cap of 20,000 only stops a clock that does not advance.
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
