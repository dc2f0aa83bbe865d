/*
 * Tests the upgrade window from both sides: how the player opens and closes it, and what its rows
 * show and sell. The opening tests move the player on and off the station and count frames of 1/32
 * second against the 0.4 second wait. The row tests open the window directly with SetUpgradeUI,
 * then press its buttons or call the station and read the texts back. Balance, station level and
 * row must agree after a purchase, whether it was paid with coins or with an ad.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using Type = SoleStreet.Game.VacoomStationController.UpgradeType;

namespace SoleStreet.Game.Tests.Vacuum;

public class VacuumWindowTests
{
    [Fact]
    public void Standing_on_an_unlocked_station_for_four_tenths_of_a_second_opens_the_window_and_stops_the_player_and_Esc_closes_it()
    {
        using var v = new VacuumFixture();
        v.Z.StandOn(v.Station);
        v.Frames(8); // 0.25 s
        Assert.False(v.Ui.gameObject.activeSelf);
        // Sixteen frames make 0.5 seconds, past the 0.4 second mark that the first eight fell
        // short of.
        v.Frames(8);
        Assert.True(v.Ui.gameObject.activeSelf);
        Assert.Same(v.Station, v.Ui.stationController);
        // Opening the window halts the player alone; the level keeps running behind it.
        Assert.False(v.Z.Player.playing);
        Assert.True(v.Z.Level.playing);
        AppLifecycle.Current.RaiseBackRequested();
        Assert.False(v.Ui.gameObject.activeSelf);
        Assert.True(v.Z.Player.playing);
        // Still standing there: it stays closed until the player steps off and on again.
        v.Frames(40);
        Assert.False(v.Ui.gameObject.activeSelf);
        // Leaving the station re-arms it, and the few frames in between let the game notice that
        // the player has gone.
        v.Z.StepOff();
        v.Frames(4);
        v.Z.StandOn(v.Station);
        v.Frames(16);
        Assert.True(v.Ui.gameObject.activeSelf);
        v.Ui.closeButton2!.onClick.Invoke();
        Assert.False(v.Ui.gameObject.activeSelf);
    }

    [Fact]
    public void Paying_off_a_station_while_standing_on_it_opens_the_window_only_after_stepping_off_and_on()
    {
        using var v = new VacuumFixture(price: 100);
        v.Z.StandOn(v.Station);
        Assert.True(v.RunUntil(() => v.Station.IsUnlocked, 5f));
        // Two seconds is five times the normal wait, so a window that was merely slow to open
        // would have shown by now.
        v.Frames(64);
        Assert.False(v.Ui.gameObject.activeSelf);
        v.Z.StepOff();
        v.Frames(4);
        v.Z.StandOn(v.Station);
        v.Frames(16);
        Assert.True(v.Ui.gameObject.activeSelf);
    }

    [Fact]
    public void Rows_read_the_change_the_level_and_the_price_and_the_price_button_follows_the_balance()
    {
        using var v = new VacuumFixture(cost: 1500, battery: 10, charging: 20);
        // One coin short of the price, so that earning a single coin later tips the button from
        // disabled to enabled.
        v.Coins = 1499;
        v.Ui.SetUpgradeUI(v.Station);
        v.Frames(1);
        var speed = v.Row(Type.Speed);
        Assert.Equal("Increase from 1x to <color=green>1.1x</color>", speed.detailText!.text);
        Assert.Equal("Increase from 10 to <color=green>12</color>", v.Row(Type.BatteryPower).detailText!.text);
        Assert.Equal("Increase from 20 to <color=green>18</color>", v.Row(Type.ChargingTime).detailText!.text);
        Assert.Equal("1.50k", speed.unlockMoneyText!.text);
        // The label counts from one while the stored level counts from zero, so a new station
        // reads LV1 and has one dot lit.
        Assert.Equal("LV1", speed.levelText!.text);
        Assert.False(speed.unlockButton!.interactable);
        Assert.Equal(1, speed.levelDots.Count(d => d.color == VacoomUIController.DotOn));
        // Money earned while the window is open arms the button.
        v.Z.Level.ReachMoney(1, false);
        // No frame is run after the money arrives, so the row has to react to the change of
        // balance itself.
        Assert.True(speed.unlockButton.interactable);
        speed.unlockButton.onClick.Invoke();
        Assert.Equal(0, v.Coins);
        Assert.Equal("LV2", speed.levelText.text);
        Assert.Equal("Increase from 1.1x to <color=green>1.2x</color>", speed.detailText.text);
        Assert.Equal(2, speed.levelDots.Count(d => d.color == VacoomUIController.DotOn));
        Assert.Contains(v.Z.W.Analytics.Events, e => e.Kind == "progression" && (string?)e["name"] == "vacuum_speed_upgrade");
    }

    [Fact]
    public void At_the_last_level_a_row_reads_its_value_and_a_disabled_Max()
    {
        using var v = new VacuumFixture(charging: 20);
        for (int i = 0; i < 9; i++) v.Station.UpgradeStation(Type.ChargingTime, true);
        v.Ui.SetUpgradeUI(v.Station);
        var row = v.Row(Type.ChargingTime);
        // Nine levels of 2 seconds bring 20 down to 2. With no next level the row states the value
        // in place of an increase.
        Assert.Equal("Charging Time : <color=green>2</color>", row.detailText!.text);
        Assert.Equal("Max", row.unlockMoneyText!.text);
        Assert.Equal("LV10", row.levelText!.text);
        Assert.False(row.unlockButton!.interactable);
        Assert.True(row.unlockButton.gameObject.activeSelf);
        Assert.False(row.watchAdButton!.gameObject.activeSelf);
        // The button stays visible at the last level, but its first child is hidden.
        Assert.False(row.unlockButton.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(10, row.levelDots.Count(d => d.color == VacoomUIController.DotOn));
    }

    [Fact]
    public void The_ad_button_shows_where_the_rhythm_allows_and_its_reward_buys_the_level_for_free()
    {
        // The setting is put in place through the fixture's before hook, and its single entry asks
        // for an ad when the battery counter stands at 1.
        using var v = new VacuumFixture(before: _ => LevelController.RemoteConfigSetting.rewardedUnlockVacoomUpgradeBattery = [1]);
        v.Coins = 0;
        v.Ui.SetUpgradeUI(v.Station);
        var battery = v.Row(Type.BatteryPower);
        Assert.False(battery.watchAdButton!.gameObject.activeSelf); // counter 0: money
        // A free upgrade also moves the counter, from 0 to 1, and the open window swaps its
        // buttons without a frame being run.
        v.Station.UpgradeStation(Type.BatteryPower, true);
        Assert.True(battery.watchAdButton.gameObject.activeSelf); // counter 1: the rhythm's first step
        Assert.False(battery.unlockButton!.gameObject.activeSelf);
        // The rhythm is kept per line, so the speed row still sells for money.
        Assert.False(v.Row(Type.Speed).watchAdButton!.gameObject.activeSelf);
        v.Z.W.Seconds(2f); // the ad network is up and has an ad
        battery.watchAdButton.onClick.Invoke();
        Assert.True(v.RunUntil(() => v.Station.GetUpgradeLevel(Type.BatteryPower) == 2, 40f), "the rewarded ad never paid");
        Assert.Equal(0, v.Coins);
        var events = v.Z.W.Analytics.Events;
        Assert.Contains(events, e => e.Kind == "progression" && (string?)e["name"] == "rv_vacuum_batterypower_upgrade");
        Assert.Contains(events, e => e.Kind == "rvCollected" && (string?)e["reward"] == "vacuum_batterypower_upgrade" && (string?)e["placement"] == "Top");
        // A further 200 frames, over 6 seconds, would reveal a reward that was paid twice.
        v.Frames(200);
        Assert.Equal(2, v.Station.GetUpgradeLevel(Type.BatteryPower));
    }
}
