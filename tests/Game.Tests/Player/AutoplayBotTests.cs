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
}
