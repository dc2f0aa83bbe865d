using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Player;

public class AutoplayBotTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(10f)]
    public void The_bot_plays_zone_0_through_input_alone_buying_seats_and_claiming_missions(float timeScale)
    {
        using var w = new GameTestWorld();
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        w.Engine.Time.timeScale = timeScale;
        GameScenes.Boot(w.Engine);
        // The same stretch of game time at every scale: faster scales take fewer, longer frames.
        using (Log.Capture(out _))
        {
            for (int f = 0; f < 20_000 && w.Engine.Time.Time < 90f; f++) w.Engine.Tick(1 / 60f);
        }
        Assert.True(w.Engine.Time.Time >= 90f);

        var seats = EngineObject.FindObjectsOfType<SeatController>(true);
        Assert.True(seats.Count(s => s.IsUnlocked) >= 2, "the bot bought fewer than two seats");
        var data = GameDataController.Instance!;
        Assert.True(data.ZoneData.MissionCompleteList![1], "the first mission was not claimed");
        Assert.True(data.ZoneData.Diamonds >= 5);
        Assert.Contains(w.Ads.Requests, r => r.Kind == SoleStreet.Platform.Services.AdKind.Rewarded);
    }

    // A frame at a high time scale moves the player up to ten times as far: the bot must still stop on a pad.
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(100f)]
    public void At_any_time_scale_the_bot_stops_on_the_first_seat_pad_and_buys_it(float scale)
    {
        using var w = new GameTestWorld();
        w.Engine.Time.timeScale = scale;
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _))
        {
            for (int i = 0; i < 60 * 300 && w.Engine.Time.Time < 40f; i++) w.Engine.Tick(1 / 60f);
        }

        Assert.True(w.Engine.Time.Time >= 40f);
        var seat = EngineObject.FindObjectsOfType<SeatController>(true).Single(s => s.unlockKey == "zone_0_room_0_seat_0");
        Assert.True(seat.IsUnlocked, $"seat 0 not bought by {w.Engine.Time.Time:0} s at time scale {scale}");
    }

    [Fact]
    public void The_economy_rows_name_the_unlocks_the_game_logged_in_the_same_order()
    {
        using var w = new GameTestWorld();
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        var recorder = new EconomyRecorder(w.Engine);
        GameScenes.Boot(w.Engine);
        double firstRow = -1;
        var balances = new List<(int Coins, int Keys)>();
        using (Log.Capture(out _))
        {
            for (int i = 0; i < 60 * 80; i++)
            {
                w.Engine.Tick(1 / 60f);
                recorder.Update();
                if (firstRow < 0 && recorder.Samples.Count > 0) firstRow = recorder.Samples[0].Time;
                var z = GameDataController.Instance?.ZoneData;
                while (z is not null && balances.Count < recorder.Samples.Count) balances.Add((z.Coins, z.Keys));
            }
        }

        var rows = recorder.Samples.Where(s => s.UnlockKey is not null).Select(s => s.UnlockKey!).ToArray();
        var logged = w.Analytics.Events
            .Where(e => e.Kind == "progression" && e.Time > firstRow + 1e-3 && ((string)e["name"]!).StartsWith("unlock_", StringComparison.Ordinal))
            .Select(e => ((string)e["name"]!)["unlock_".Length..])
            .ToArray();
        Assert.True(rows.Length >= 2, "fewer than two unlocks in 80 s");
        Assert.Equal(logged, rows);
        // Samples every 5 s in between, each with the zone's balances of the frame it was taken in.
        var regular = recorder.Samples.Where(s => s.UnlockKey is null).ToArray();
        Assert.InRange(regular.Length, 14, 17);
        Assert.Equal(balances, recorder.Samples.Select(s => (s.Money, s.Keys)).ToList());
    }

    /// <summary>
    /// Zone 0 for three minutes with the bot and no ads (so no money arrives but the start
    /// balance, the one free money box and what customers pay): customers are served and saved as
    /// such, every credit is saved as the analytics balance line says, and the pads bought cost
    /// more than the money that was not earned.
    /// </summary>
    [Fact]
    public void Three_minutes_of_the_bot_serve_customers_sweep_their_money_and_buy_pads_with_it()
    {
        using var w = new GameTestWorld(SoleStreet.Platform.Services.AdNetworkMode.Never);
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        GameScenes.Boot(w.Engine);
        var disk = new SoleStreet.Platform.Storage.SaveStore(new SoleStreet.Platform.Storage.DataFolder(w.DataDir));
        int credits = 0, mismatches = 0;
        int? credited = null;
        LevelController? hooked = null;
        void OnCredit(object? sender, EventArgs e)
        {
            // Diamond and key credits raise the same event; a money credit has just logged its balance.
            var line = w.Analytics.Events.Count > 0 ? w.Analytics.Events[^1] : null;
            if (line is null || line.Kind != "balance" || (string?)line["currency"] != "soft") return;
            credited = (int)line["balance"]!;
        }
        using (Log.Capture(out _))
        {
            for (int i = 0; i < 60 * 180; i++)
            {
                w.Engine.Tick(1 / 60f);
                // The writes of a frame reach the disk at its end: by then the file holds the frame's last credit.
                if (credited is int balance && disk.Load<SoleStreet.Game.Models.ZoneData>(GameDataController.ZoneFile(0)) is { } saved)
                {
                    credits++;
                    if (balance != saved.Coins) mismatches++;
                }
                credited = null;
                if (hooked is null && LevelController.instance is { } l)
                {
                    hooked = l;
                    l.OnMoneyEarned += OnCredit;
                }
            }
        }

        var zone = disk.Load<SoleStreet.Game.Models.ZoneData>(GameDataController.ZoneFile(0))!;
        Assert.True(zone.CustomerCount >= 10, $"only {zone.CustomerCount} customers served and saved");
        // A serve is counted in memory and written with the next save (the piles it drops, a pay-in).
        Assert.InRange(zone.CustomerCount, GameDataController.Instance!.ZoneData.CustomerCount - 5, GameDataController.Instance!.ZoneData.CustomerCount);
        Assert.True(credits >= 20, $"only {credits} credits");
        Assert.Equal(0, mismatches);

        var bought = Directory.GetFiles(w.DataDir, "zone_0_*.save")
            .Select(f => disk.Load<UnlockableController.UnlockedSave>(Path.GetFileName(f)))
            .Where(r => r is { Unlocked: true })
            .Sum(r => r!.unlockPrice);
        int gifts = GameScenes.StartingMoney + (zone.MoneyBoxIndex > 0 ? 100 : 0);
        Assert.True(bought > gifts, $"pads worth {bought} bought, no more than the {gifts} given");
    }
}
