using SoleStreet.Game.Models;
using SoleStreet.Platform;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game.Tests.Ads;

/// <summary>The bot playing a returning player's game: it takes the welcome-back money and plays on.</summary>
public class WelcomeBackBotTests
{
    [Fact]
    public void The_bot_claims_the_welcome_back_offer_plainly()
    {
        using var w = new GameTestWorld();
        var clock = (ManualClock)w.Engine.Time.clock;
        var away = clock.Now.AddHours(-1);
        new SaveStore(new DataFolder(w.DataDir)).Save(GameDataController.GameDataFile, new GameData { LastPlayDate = away });
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        GameScenes.Boot(w.Engine);

        using (Log.Capture(out _)) w.Seconds(20f);
        var level = LevelController.instance!;
        Assert.Equal(100, level.welcomeBackUI!.GetComponent<WelcomeBackUIController>()!.prize);
        Assert.False(level.welcomeBackUI!.activeSelf);
        // Only a claim from the open window resets the date.
        Assert.Equal(clock.Now, GameDataController.Instance!.GameData.LastPlayDate);
        Assert.DoesNotContain(w.Analytics.Events, e => Equals(e["name"], "rv_welcome_back"));
    }
}
