/*
 * Checks how FillLevels extends the three vacuum upgrade lists to ten levels, in place. Index 0 is
 * the authored starting level and the rest are worked out from what the lists already hold.
 * Filled() gives each list one authored entry with the same cost, so a single price row can be
 * checked against all three.
 */
namespace SoleStreet.Game.Tests.Vacuum;

public class UpgradeTableTests
{
    private static (List<VacoomStationController.SpeedUpgrades> S, List<VacoomStationController.BatteryUpgrades> B, List<VacoomStationController.ChargingUpgrades> C) Filled(int cost, float speed = 1f, int battery = 1, float charging = 100f)
    {
        var s = new List<VacoomStationController.SpeedUpgrades> { new() { speedMultiplier = speed, upgradeCost = cost } };
        var b = new List<VacoomStationController.BatteryUpgrades> { new() { batteryPower = battery, upgradeCost = cost } };
        var c = new List<VacoomStationController.ChargingUpgrades> { new() { chargingTime = charging, upgradeCost = cost } };
        VacoomStationController.FillLevels(s, b, c);
        return (s, b, c);
    }

    /// <summary>
    /// The cost at a level is first × (1 + 1.5 × (level − 1)), so it grows by a fixed step and
    /// doesn't compound. For 25 the step is 37.5: level 1 costs 25, level 2 62.5, level 9 25 + 8 ×
    /// 37.5 = 325.
    /// </summary>
    [Theory]
    [InlineData(25, 1, 25)]
    [InlineData(25, 2, 62)]   // 62.5 goes to the even neighbour
    [InlineData(25, 3, 100)]
    [InlineData(25, 4, 138)]  // 137.5 goes to the even neighbour
    [InlineData(25, 9, 325)]
    [InlineData(150, 2, 375)]
    [InlineData(0, 5, 0)]
    public void Reaching_a_level_costs_the_first_price_times_one_and_a_half_per_level_rounded_half_to_even(int first, int level, int cost)
    {
        var (s, b, c) = Filled(first);
        Assert.Equal(10, s.Count);
        Assert.Equal(10, b.Count);
        Assert.Equal(10, c.Count);
        Assert.Equal(cost, s[level].upgradeCost);
        Assert.Equal(cost, b[level].upgradeCost);
        Assert.Equal(cost, c[level].upgradeCost);
    }

    /// <summary>
    /// Nine levels take off 18 seconds: 20 becomes 2, and 10 becomes -8.
    /// </summary>
    [Theory]
    [InlineData(20f, 9, 2f)]
    [InlineData(10f, 9, -8f)]
    [InlineData(100f, 1, 98f)]
    [InlineData(100f, 0, 100f)]
    public void Each_charging_level_takes_two_seconds_off(float first, int level, float seconds)
    {
        Assert.Equal(seconds, Filled(10, charging: first).C[level].chargingTime, 3);
    }

    /// <summary>
    /// Both grow from the authored value: 1.5 + 4 × 0.1 = 1.9 and 10 + 4 × 2 = 18.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1, 1.1f, 3)]
    [InlineData(1f, 1, 9, 1.9f, 19)]
    [InlineData(1.5f, 10, 4, 1.9f, 18)]
    public void Each_level_adds_a_tenth_of_speed_and_two_seconds_of_battery(float speed, int battery, int level, float multiplier, int seconds)
    {
        var (s, b, _) = Filled(10, speed, battery);
        Assert.Equal(multiplier, s[level].speedMultiplier, 3);
        Assert.Equal(seconds, b[level].batteryPower);
    }

    [Fact]
    public void Lists_authored_with_more_than_one_level_keep_them_and_grow_to_ten()
    {
        var s = new List<VacoomStationController.SpeedUpgrades> { new() { speedMultiplier = 1, upgradeCost = 10 }, new() { speedMultiplier = 2, upgradeCost = 99 } };
        var b = new List<VacoomStationController.BatteryUpgrades>();
        var c = new List<VacoomStationController.ChargingUpgrades>();
        VacoomStationController.FillLevels(s, b, c);
        Assert.Equal(10, s.Count);
        Assert.Equal(99, s[1].upgradeCost);
        // Speed continues from the level before (2 + 0.1), but the cost goes back to the first
        // price: 10 × 2.5 = 25, whatever the authored 99 says. The empty lists are filled to ten
        // as well.
        Assert.Equal(2.1f, s[2].speedMultiplier, 3);
        Assert.Equal(25, s[2].upgradeCost);
        Assert.Equal(10, b.Count);
        Assert.Equal(10, c.Count);
    }
}
