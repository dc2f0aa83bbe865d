/*
 * Covers the station's rules for buying upgrades, charging its robot and handing out places to
 * collect from. Upgrades go through UpgradeStation, whose second argument is true for a free,
 * rewarded purchase and false for a paid one, and their effect is read from the robot itself. The
 * place tests look at queue lengths, first with two robots and then with a station that is still
 * locked. Time moves in frames of 1/32 second, so tests that call no stepping method see the
 * immediate effect of a call.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using Status = SoleStreet.Game.VacoomController.VacoomStatus;
using Type = SoleStreet.Game.VacoomStationController.UpgradeType;

namespace SoleStreet.Game.Tests.Vacuum;

public class VacuumStationTests
{
    [Theory]
    [InlineData(150, 1, 0)]
    [InlineData(149, 0, 149)]
    [InlineData(1000, 1, 850)]
    public void A_paid_upgrade_happens_only_with_enough_money_and_an_exact_price_leaves_nothing(int coins, int level, int left)
    {
        using var v = new VacuumFixture(cost: 150);
        v.Coins = coins;
        // At a price of 150, a balance of 150 ends at 0 and 1000 ends at 850, while 149 is refused
        // and left untouched.
        v.Station.UpgradeStation(Type.Speed, false);
        Assert.Equal(level, v.Station.GetUpgradeLevel(Type.Speed));
        Assert.Equal(left, v.Coins);
        Assert.Equal(Prefabs.RobotSpeed * (level == 1 ? 1.1f : 1f), v.Robot.navMeshAgent!.speed, 4);
        // The analytics event must be absent after a refused purchase, not just present after a
        // paid one.
        Assert.Equal(level == 1, v.Z.W.Analytics.Events.Any(e => (string?)e["name"] == v.Station.unlockKey + "_SpeedUpgrade_Level1"));
    }

    [Theory]
    [InlineData(Type.Speed)]
    [InlineData(Type.BatteryPower)]
    [InlineData(Type.ChargingTime)]
    public void Each_line_rises_alone_and_is_counted_for_the_rewarded_rhythm(Type type)
    {
        using var v = new VacuumFixture(battery: 10, charging: 20);
        v.Coins = 10_000;
        v.Station.UpgradeStation(type, false);
        v.Station.UpgradeStation(type, false);
        // The second level costs 2.5 times the first, 375 after 150, so 9475 coins remain.
        Assert.Equal(10_000 - 150 - 375, v.Coins);
        foreach (var t in Enum.GetValues<Type>()) Assert.Equal(t == type ? 2 : 0, v.Station.GetUpgradeLevel(t));
        // Two levels add 0.2 to the speed factor, add 4 to the battery or take 4 seconds off the
        // charge; the two lines not bought must keep their starting values.
        Assert.Equal(type == Type.Speed ? 1.2f : 1f, v.Robot.navMeshAgent!.speed / Prefabs.RobotSpeed, 3);
        Assert.Equal(type == Type.BatteryPower ? 14 : 10, v.Robot.batteryPower);
        Assert.Equal(type == Type.ChargingTime ? 16f : 20f, v.Robot.chargingTime, 3);
        var zone = v.Z.Data.ZoneData;
        Assert.Equal((type == Type.Speed ? 2 : 0, type == Type.BatteryPower ? 2 : 0, type == Type.ChargingTime ? 2 : 0),
            (zone.RewardVacoomSpeedIndexer, zone.RewardVacoomBatteryIndexer, zone.RewarVacoomChargingIndexer));
        Assert.Contains(v.Z.W.Analytics.Events, e => (string?)e["name"] == v.Station.unlockKey + "_" + type + "Upgrade_Level2");
    }

    [Fact]
    public void A_rewarded_upgrade_is_free_and_the_last_level_buys_nothing_more()
    {
        using var v = new VacuumFixture();
        v.Coins = 5;
        // Twelve calls are three more than the nine levels on offer; the surplus ones must change
        // neither the level nor the balance.
        for (int i = 0; i < 12; i++) v.Station.UpgradeStation(Type.BatteryPower, true);
        Assert.Equal(5, v.Coins);
        Assert.Equal(9, v.Station.GetUpgradeLevel(Type.BatteryPower));
        // Nine levels of 2 make up 18 of the 28.
        Assert.Equal(28, v.Robot.batteryPower);
        Assert.Null(v.Station.GetNextBatteryUpgrade());
    }

    [Fact]
    public void A_shorter_charging_time_bought_during_a_charge_applies_to_that_charge()
    {
        using var v = new VacuumFixture(charging: 10);
        v.Coins = 150;
        v.Robot.SetCharging();
        v.Frames(288); // 9 s of a 10 s charge
        Assert.Equal(Status.Charging, v.Robot.status);
        Assert.Equal("%90", v.Robot.batterPercentageText!.text);
        v.Station.UpgradeStation(Type.ChargingTime, false); // now 8 s
        // The 9 seconds already spent exceed the new 8, so one more frame ends the charge. With no
        // place queued the robot goes to On, not Working.
        v.Frames(1);
        Assert.Equal(Status.On, v.Robot.status);
        Assert.Equal("%100", v.Robot.batterPercentageText.text);
    }

    [Fact]
    public void A_charging_time_at_or_below_zero_ends_the_charge_on_its_first_frame()
    {
        using var v = new VacuumFixture(charging: 10);
        for (int i = 0; i < 9; i++) v.Station.UpgradeStation(Type.ChargingTime, true);
        // Nine levels take 18 seconds off a base of 10.
        Assert.Equal(-8f, v.Robot.chargingTime, 3);
        // A queued place makes the end of the charge visible as Working; it lies 30 units off, so
        // the robot cannot have finished it within the one frame.
        v.Robot.AddMoneyDestination(v.Robot.transform.position + new Vector3(0, 0, -30));
        v.Robot.SetCharging();
        v.Frames(1);
        Assert.Equal(Status.Working, v.Robot.status);
        Assert.Equal("%100", v.Robot.batterPercentageText!.text);
    }

    [Fact]
    public void Places_go_to_the_robot_with_fewest_skipping_robots_that_are_off_or_full()
    {
        using var v = new VacuumFixture();
        var second = Prefabs.VacuumRobot(v.Station.vacoomObject!.transform, new Vector3(4f, 0, 0));
        second.SetVacoomSettings(true, 1, 10, 20);
        second.status = Status.Charging;
        // The station picks from this list, so the second robot gets no places until it is added.
        v.Station.vacoomControllers.Add(second);
        var first = v.Robot;
        first.status = Status.Charging;
        var p = new Vector3(1, 0, 1);
        v.Station.SetNewDestinationForVacoom(p); // tie: the earlier robot
        Assert.Equal((1, 0), (first.GetDestinationCount(), second.GetDestinationCount()));
        v.Station.SetNewDestinationForVacoom(p);
        Assert.Equal((1, 1), (first.GetDestinationCount(), second.GetDestinationCount()));
        // The first robot now has the shorter queue, 1 against 1, on the tie rule, yet being off
        // it must be passed over: both new places go to the second, making 3.
        first.status = Status.Off;
        v.Station.SetNewDestinationForVacoom(p);
        v.Station.SetNewDestinationForVacoom(p);
        Assert.Equal((1, 3), (first.GetDestinationCount(), second.GetDestinationCount()));
        while (second.GetDestinationCount() < VacoomController.MaxDestinations) second.customerMoneyDestinations.Add(p);
        v.Station.SetNewDestinationForVacoom(p); // nobody can take it: dropped
        Assert.Equal((1, VacoomController.MaxDestinations), (first.GetDestinationCount(), second.GetDestinationCount()));
    }

    [Fact]
    public void A_locked_station_still_hands_places_to_its_robot_which_works_through_them_once_unlocked()
    {
        using var v = new VacuumFixture(price: 100);
        Assert.False(v.Station.IsUnlocked);
        Assert.Equal(Status.On, v.Robot.status);
        Assert.False(v.Robot.gameObject.activeInHierarchy);
        // The place is given through the shop while the robot's object is inactive, and must still
        // be queued.
        v.Shop.AddDestinationToVaccom(v.Robot.defaultLocation + new Vector3(-2, 0, 0));
        Assert.Equal(1, v.Robot.GetDestinationCount());
        v.Z.StandOn(v.Station);
        Assert.True(v.RunUntil(() => v.Station.IsUnlocked, 5f));
        // An empty queue shows that the place accepted before the unlock was not lost.
        Assert.True(v.RunUntil(() => v.Robot.GetDestinationCount() == 0, 10f));
    }
}
