/*
 * Plays zone 1 headless, mostly through ZoneBoot, to check that it runs on its own economy, that a
 * start zone can raise the unlocked zone but not lower it, and that the plaza's skaters come with
 * the purchase and keep moving. Game time passes only while a test ticks the engine, through
 * W.Seconds, W.Frames or Engine.Tick, so the checks on moving things follow a stretch of ticks.
 * The route and board tests do without a zone and build the one object they look at.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Content;

public class Zone1Tests
{
    [Fact]
    public void The_bot_plays_zone_1_from_its_own_starting_money_and_leaves_zone_0s_record_alone()
    {
        // The hook runs before the boot, so zone 0's record is already on disk when the game
        // starts. Its 5000 and 30 are compared again at the end.
        using var b = new ZoneBoot(1, bot: true, before: w => w.Services.Saves.Save(GameDataController.ZoneFile(0), new SoleStreet.Game.Models.ZoneData { Coins = 5000, Diamonds = 30 }));
        var data = GameDataController.Instance!;
        Assert.Equal(1, ParentUnlocklable.Instance!.zoneIndex);
        b.W.Engine.Time.timeScale = 4f;
        using (Log.Capture(out _))
        {
            // At four times speed a tick adds 4/60 s, so 300 s of game time takes about 4,500
            // ticks. The cap of 12,000 ends the loop if the clock stalls, and the check after it
            // then fails.
            for (int f = 0; f < 60 * 200 && b.W.Engine.Time.Time < 300f; f++) b.W.Engine.Tick(1 / 60f);
        }
        Assert.True(b.W.Engine.Time.Time >= 300f);
        var seats = b.All.OfType<SeatController>().Where(s => s.IsUnlocked).ToList();
        Assert.True(seats.Count >= 3, $"the bot bought {seats.Count} seats");
        Assert.True(data.ZoneData.CustomerCount >= 5, $"{data.ZoneData.CustomerCount} customers served");
        Assert.True(data.ZoneData.MissionCompleteList![1], "the first mission was not claimed");
        // Zone 1 spent its own money; zone 0's record is as it was.
        var zone0 = b.W.Services.Saves.Load<SoleStreet.Game.Models.ZoneData>(GameDataController.ZoneFile(0))!;
        Assert.Equal((5000, 30), (zone0.Coins, zone0.Diamonds));
        Assert.True(File.Exists(Path.Combine(b.W.DataDir, GameDataController.ZoneFile(1))));
    }

    /// <summary>
    /// The higher of the two indexes wins: saved 0 with start 1 gives 1, saved 2 with start 1 stays
    /// 2. Only the first row moves the player ahead, so only there is the onboarding flag expected
    /// to turn true.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(2, 1, 2)]
    public void A_start_zone_opens_the_zones_up_to_it_and_never_closes_one(int saved, int start, int expected)
    {
        using var w = new GameTestWorld();
        w.Services.Saves.Save("GameData.save", new SoleStreet.Game.Models.GameData { unlockedZoneIndex = saved });
        GameDataController.StartZone = start;
        try
        {
            GameScenes.Boot(w.Engine);
            using (Log.Capture(out _)) w.Seconds(4f);
        }
        finally
        {
            // StartZone is static, so a value left behind would steer the boots of later tests.
            GameDataController.StartZone = null;
        }
        Assert.Equal(expected, ParentUnlocklable.Instance!.zoneIndex);
        var game = w.Services.Saves.Load<SoleStreet.Game.Models.GameData>("GameData.save")!;
        Assert.Equal(expected, game.unlockedZoneIndex);
        // Arriving in a later zone means the first shops' onboarding is behind.
        Assert.Equal(saved < start, game.MainOnboardingCompleted);
    }

    [Fact]
    public void Skaters_ride_the_plaza_once_it_is_bought_and_not_before()
    {
        using var b = new ZoneBoot(1);
        var plaza = b.Find<PassiveBuildingController>(Zone1Ids.Plaza);
        var court = plaza.GetComponent<SkateCourtController>()!;
        using (Log.Capture(out _)) b.W.Seconds(2f);
        Assert.Empty(court.players);

        using (Log.Capture(out _))
        {
            plaza.Unlock(false, false);
            b.W.Seconds(2f);
        }
        // One skater appears for each player point.
        Assert.Equal(court.playerPoints.Count, court.players.Count);
        Assert.True(court.players.Count >= 3);
        var start = court.players.Select(p => p.transform.position).ToList();
        float highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            b.W.Frames(1);
            // Height is sampled every frame because a hop may be over by the last one.
            highest = MathF.Max(highest, court.players.Max(p => p.transform.position.Y - plaza.transform.position.Y));
        }
        for (int i = 0; i < court.players.Count; i++)
        {
            var p = court.players[i].transform.position;
            Assert.True(Vector3.Distance(start[i], p) > 2f, $"skater {i} stayed at {p}");
            // They ride inside the plaza.
            var local = p - plaza.transform.position;
            // The plaza's position is its centre, hence half the size to either side. PlazaSize.Y
            // is the depth, compared with Z below.
            Assert.InRange(local.X, -Zone1.PlazaSize.X / 2, Zone1.PlazaSize.X / 2);
            Assert.InRange(local.Z, -Zone1.PlazaSize.Y / 2, Zone1.PlazaSize.Y / 2);
        }
        Assert.True(highest > 0.2f, "no skater hopped");
    }

    [Fact]
    public void A_skate_loop_rides_its_route_in_order_and_round_again()
    {
        using var w = new GameTestWorld();
        w.Engine.MakeCurrent();
        var go = new GameObject("skater");
        var loop = go.AddComponent<SkateLoop>();
        loop.speed = 5f;
        loop.route = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10)];
        var seen = new List<int>();
        for (int f = 0; f < 60 * 10; f++)
        {
            w.Engine.Tick(1 / 60f);
            var p = go.transform.position;
            // A tick moves 5/60 = 0.083 m, so some tick lands within 0.042 m of each corner
            // passed, inside the 0.05 tolerance. Height is dropped so that a hop does not count,
            // and a corner seen on two ticks running is added once.
            for (int k = 0; k < loop.route.Count; k++)
                if (Vector3.Distance(p with { Y = 0 }, loop.route[k]) < 0.05f && (seen.Count == 0 || seen[^1] != k)) seen.Add(k);
        }
        // It sets off from the corner it stands on; 34 m round at 5 m/s: every corner in turn, back to the start and on.
        Assert.Equal([1, 2, 0, 1], seen);
    }

    /// <summary>
    /// Board wear is enough under any name, while the third row is ridden though worn in the hands.
    /// Sharing the word "skate" is not enough, as the last two rows show.
    /// </summary>
    [Theory]
    [InlineData("cruiser board", AccessoryWear.Board, true)]
    [InlineData("skateboard deck", AccessoryWear.Board, true)]
    [InlineData("skateboard", AccessoryWear.Hands, true)]
    [InlineData("skate wheels", AccessoryWear.Hands, false)]
    [InlineData("skate helmet", AccessoryWear.Head, false)]
    public void Boards_are_ridden_once_worn_whatever_their_name(string name, AccessoryWear wear, bool ridden) =>
        Assert.Equal(ridden, new Accessory { Name = name, Wear = wear }.IsSkateboard);
}
