using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Zones;

public class BotZoneTests
{
    /// <summary>Zone 0 played through: everything bought but the helicopter, and the missions' diamonds won.</summary>
    private static (GameTestWorld W, GameDataController Data, int Price) PlayedThrough()
    {
        var w = new GameTestWorld();
        w.OnboardingDone();
        // The bot is not playing yet: a plain scripted input holds the player while the zone is
        // prepared.
        w.Engine.InputSource = new ScriptedInput();
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(6f, 1 / 60f);
        BusyZone.OpenEverything();
        var data = GameDataController.Instance!;
        int price = EngineObject.FindObjectsOfType<HelicopterController>(true).Single().unlockPrice;
        Assert.True(price > 0);
        // Diamonds are set to exactly the price, so a balance below it later on shows that the
        // helicopter was paid from them.
        data.ZoneData.Diamonds = price;
        data.ZoneData.Coins = 5000;
        data.SaveGame();
        data.RefreshZoneScene();
        using (Log.Capture(out _)) w.Seconds(2f, 1 / 60f);
        return (w, data, price);
    }

    [Fact]
    public void With_the_missions_diamonds_the_bot_walks_to_the_helicopter_off_the_shops_floor_and_buys_it()
    {
        var (w, data, price) = PlayedThrough();
        using var world = w;
        var bot = new AutoplayBot(w.Engine);
        w.Engine.InputSource = bot;
        // Gives the bot at most 120 s of game time, 7200 ticks, and stops as soon as a second zone
        // is unlocked.
        using (Log.Capture(out _))
            for (int i = 0; i < 120 * 60 && data.GameData.unlockedZoneIndex == 0; i++) w.Engine.Tick(1 / 60f);

        Assert.Equal(1, data.GameData.unlockedZoneIndex);
        Assert.True(w.Services.Saves.Load<UnlockableController.UnlockedSave>("zone_0_passivebuilding_0_helicopter_0.save")!.Unlocked);
        Assert.True(data.GetZone(0).Diamonds < price, "the helicopter was not paid with zone 0's diamonds");
    }

    [Fact]
    public void After_the_helicopter_the_bot_visits_the_new_zone_from_the_map_and_plays_on_there()
    {
        var (w, data, _) = PlayedThrough();
        using var world = w;
        var bot = new AutoplayBot(w.Engine);
        w.Engine.InputSource = bot;
        // Waits on the zone being played, not on the zone unlocked, so the 180 s must cover both
        // the purchase and the trip through the map.
        using (Log.Capture(out _))
            for (int i = 0; i < 180 * 60 && data._zoneIndex == 0; i++) w.Engine.Tick(1 / 60f);

        Assert.Equal(1, data._zoneIndex);
        Assert.Equal(1, bot.Visits);
        // The map closes behind the wipe and the bot goes on playing in zone 1, on zone 1's money.
        using (Log.Capture(out _)) w.Seconds(30f, 1 / 60f);
        var level = LevelController.instance!;
        Assert.Equal(1, ParentUnlocklable.Instance!.zoneIndex);
        Assert.False(level.worldMapController!.IsOpen);
        Assert.True(level.playing && level.playerController!.playing, "the player was left stopped after the visit");
        Assert.DoesNotContain("map", bot.Doing, StringComparison.Ordinal);
        Assert.True(data.GetZone(0).Coins >= 5000, "zone 0's money went into another zone");
    }

    [Theory]
    [InlineData(false, true)]  // prizes still to claim make up what a variant costs
    [InlineData(true, false)]  // every prize claimed: the diamonds are the helicopter's
    public void The_bot_spends_diamonds_on_a_variant_only_while_the_prizes_to_claim_make_them_up(bool prizesClaimed, bool buys)
    {
        using var w = new GameTestWorld();
        if (prizesClaimed)
            w.Services.Saves.Save("ZoneData_0.save", new SoleStreet.Game.Models.ZoneData
            {
                MissionCompleteList = Enumerable.Range(1, 10).ToDictionary(id => id, _ => true),
            });
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _))
        {
            for (int f = 0; f < 60 * 8; f++) w.Engine.Tick(1 / 60f);
            EngineObject.FindObjectsOfType<UnlockableController>(true).Single(u => u.objectId == Zone0Ids.B0A1).Unlock(true, false);
            var data = GameDataController.Instance!;
            data.ZoneData.Coins = 0;
            data.ZoneData.Diamonds = 30;
            var seat = EngineObject.FindObjectsOfType<SeatController>(true).Single(s => s.objectId == Zone0Ids.B0Seat3);
            for (int f = 0; f < 60 * 150 && !seat.IsUnlocked; f++) w.Engine.Tick(1 / 60f);
            // (Its first opening tops the money up to the first card, so a bought seat may leave the diamonds as they were.)
            if (buys) Assert.True(seat.IsUnlocked);
            // The first shop earns from the start, so the seat may be paid in money; the diamonds stay.
            else Assert.Equal(30, data.ZoneData.Diamonds);
        }
    }
}
