/*
 * Puts AutoplayBot in place of the scripted input, with the vacuum window open, and checks that it
 * buys one speed level when the coins suffice and otherwise closes the window.
 */
using Type = SoleStreet.Game.VacoomStationController.UpgradeType;

namespace SoleStreet.Game.Tests.Vacuum;

public class VacuumBotTests
{
    [Theory]
    [InlineData(1000, 1, 850)]  // affords the first line: buys it
    [InlineData(100, 0, 100)]   // affords nothing: closes the window and walks on
    public void The_bot_buys_a_robot_upgrade_it_can_afford_or_closes_the_vacuum_window(int coins, int speedLevel, int left)
    {
        using var v = new VacuumFixture(cost: 150);
        v.Coins = coins;
        v.Z.W.Engine.InputSource = new AutoplayBot(v.Z.W.Engine);
        v.Ui.SetUpgradeUI(v.Station);
        v.Z.Player.ToggleStatus(false);
        v.Frames(2);
        // Stops at whichever outcome comes first, so the checks below see a single purchase: 1000
        // − 150 = 850, with the battery still at level 0.
        Assert.True(v.RunUntil(() => v.Station.GetUpgradeLevel(Type.Speed) > 0 || !v.Ui.gameObject.activeSelf, 5f), "the bot neither bought nor closed");
        Assert.Equal(speedLevel, v.Station.GetUpgradeLevel(Type.Speed));
        Assert.Equal(left, v.Coins);
        Assert.Equal(0, v.Station.GetUpgradeLevel(Type.BatteryPower));
        if (speedLevel == 0) Assert.True(v.Z.Player.playing);
    }
}
