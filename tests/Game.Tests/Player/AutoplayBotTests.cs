using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Player;

public class AutoplayBotTests
{
    [Fact]
    public void The_bot_plays_zone_0_through_input_alone_buying_seats_and_claiming_missions()
    {
        using var w = new GameTestWorld();
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(90f, 1 / 60f);

        var seats = EngineObject.FindObjectsOfType<SeatController>(true);
        Assert.True(seats.Count(s => s.IsUnlocked) >= 2, "the bot bought fewer than two seats");
        var data = GameDataController.Instance!;
        Assert.True(data.ZoneData.MissionCompleteList![1], "the first mission was not claimed");
        Assert.True(data.ZoneData.Diamonds >= 5);
        Assert.Contains(w.Ads.Requests, r => r.Kind == SoleStreet.Platform.Services.AdKind.Rewarded);
    }
}
