/*
 * Follows the robot through its states: On at the dock, Working once it has a place to go,
 * BackToCharging when the battery is used up, Charging at the dock, then On or Working again.
 * Places wait in a list and the nearest is taken next; piles touched on the way are claimed.
 * Several tests set status or call SetCharging directly to begin in the middle of this cycle.
 * Frame counts rest on VacuumFixture.Dt, 32 frames to a second.
 */
using System.Numerics;
using SoleStreet.Platform;
using Status = SoleStreet.Game.VacoomController.VacoomStatus;

namespace SoleStreet.Game.Tests.Vacuum;

public class VacuumRobotTests
{
    /// <summary>
    /// 40 units from the shop, a long trip, so the battery tests measure time at work and not an
    /// arrival.
    /// </summary>
    private static readonly Vector3 Far = VacuumFixture.ShopAt + new Vector3(0, 0, -40);

    [Fact]
    public void A_set_up_robot_waits_at_its_dock_without_using_battery_until_a_place_comes()
    {
        using var v = new VacuumFixture();
        Assert.Equal(Status.On, v.Robot.status);
        var dock = v.Robot.transform.position;
        Assert.Equal(dock, v.Robot.defaultLocation);
        v.Frames(200);
        Assert.Equal(0f, v.Robot.batteryTimer);
        Assert.Equal("%100", v.Robot.batterPercentageText!.text);
        v.Robot.AddMoneyDestination(Far);
        // The state changes inside AddMoneyDestination; no frame has run since the call.
        Assert.Equal(Status.Working, v.Robot.status);
    }

    [Fact]
    public void Battery_of_ten_seconds_reads_half_after_five_and_sends_the_robot_home_once_more_than_ten_are_used()
    {
        using var v = new VacuumFixture(battery: 10);
        v.Robot.AddMoneyDestination(Far);
        v.Frames(160); // 5 s of work
        Assert.Equal("%50", v.Robot.batterPercentageText!.text);
        Assert.Equal(0.5f, v.Robot.fillBarImage!.fillAmount, 4);
        Assert.True(v.Robot.brushesShown());
        v.Frames(160); // exactly 10 s: not yet more than the battery holds
        Assert.Equal(Status.Working, v.Robot.status);
        // The limit is strict: 320 frames add up to exactly 10 seconds and the robot still works,
        // and frame 321 brings it to 10.03125. The timer is cleared at this switch, not at the
        // dock, while the text shows %0.
        v.Frames(1);
        Assert.Equal(Status.BackToCharging, v.Robot.status);
        Assert.Equal("%0", v.Robot.batterPercentageText.text);
        Assert.Equal(0f, v.Robot.batteryTimer);
        // The place it was heading for is given up.
        Assert.Equal(0, v.Robot.GetDestinationCount());
    }

    [Fact]
    public void Home_it_fits_into_the_dock_charges_for_its_charging_time_and_waits_again()
    {
        using var v = new VacuumFixture(battery: 2, charging: 4);
        var dock = v.Robot.defaultLocation;
        v.Robot.AddMoneyDestination(dock + new Vector3(-6, 0, 0));
        // The battery of 2 seconds runs out whether or not the place is reached, because a robot
        // with nothing left to visit keeps working.
        Assert.True(v.RunUntil(() => v.Robot.status == Status.BackToCharging, 4f));
        Assert.True(v.RunUntil(() => v.Robot.status == Status.Charging, 10f), "the robot never docked");
        v.Frames(1);
        Assert.False(v.Robot.brushesShown());
        // The agent stops near its target rather than on it, so docking has to move the robot the
        // rest of the way; a twentieth of a unit is allowed.
        Assert.True(Vector3.Distance(dock, v.Robot.transform.position) < 0.05f, $"docked at {v.Robot.transform.position}, dock {dock}");
        Assert.True(v.RunUntil(() => v.Robot.status != Status.Charging, 10f));
        Assert.Equal(Status.On, v.Robot.status);
        Assert.Equal("%100", v.Robot.batterPercentageText!.text);
        Assert.True(v.Robot.reachedDestination);
    }

    [Fact]
    public void Charging_of_twenty_seconds_reads_half_after_ten_and_full_when_it_ends()
    {
        using var v = new VacuumFixture(charging: 20);
        // Skips the trip home. 320 frames are 10 of the 20 seconds, hence half. After 640 the time
        // is exactly used and the robot still charges; one more frame ends it, as with the
        // battery.
        v.Robot.SetCharging();
        v.Frames(320);
        Assert.Equal("%50", v.Robot.batterPercentageText!.text);
        Assert.Equal(0.5f, v.Robot.fillBarImage!.fillAmount, 4);
        v.Frames(320);
        Assert.Equal(Status.Charging, v.Robot.status);
        v.Frames(1);
        Assert.Equal(Status.On, v.Robot.status);
        Assert.Equal("%100", v.Robot.batterPercentageText.text);
    }

    [Theory]
    [InlineData(Status.Charging)]
    [InlineData(Status.BackToCharging)]
    public void A_place_added_while_going_home_or_charging_waits_and_work_starts_when_charging_ends(Status state)
    {
        using var v = new VacuumFixture(charging: 1);
        v.Robot.status = state;
        v.Robot.AddMoneyDestination(Far);
        Assert.Equal(state, v.Robot.status);
        Assert.Equal(1, v.Robot.GetDestinationCount());
        v.Robot.SetCharging();
        Assert.True(v.RunUntil(() => v.Robot.status != Status.Charging, 3f));
        // With a place waiting, charging ends in Working and not in On. The target is picked in
        // the frames after that, so two are run before lastDestination is read.
        Assert.Equal(Status.Working, v.Robot.status);
        v.Frames(2);
        Assert.Equal(Far, v.Robot.lastDestination);
    }

    [Fact]
    public void Places_are_visited_nearest_next_and_two_drops_at_one_spot_are_two_visits()
    {
        using var v = new VacuumFixture(battery: 100);
        var dock = v.Robot.defaultLocation;
        var near = dock + new Vector3(-3, 0, 0);
        var far = dock + new Vector3(-3, 0, -7);
        var mid = dock + new Vector3(3, 0, -2);
        // All four are added before a frame runs, with the farthest first, so order of arrival
        // can't give the expected result. From the dock near is 3 away, mid about 3.6 and far
        // about 7.6; from near, mid is about 6.3 and far 7.
        foreach (var p in new[] { far, near, mid, near }) v.Robot.AddMoneyDestination(p);
        var visited = new List<Vector3>();
        int left = v.Robot.GetDestinationCount();
        Assert.True(v.RunUntil(() =>
        {
            int n = v.Robot.GetDestinationCount();
            // A visit shows as a drop in the count, and lastDestination then names the place. One
            // place is recorded per drop, so two places removed in one step would leave the list
            // short and fail the test.
            if (n < left) visited.Add(v.Robot.lastDestination);
            left = n;
            return n == 0;
        }, 60f), $"places left: {v.Robot.GetDestinationCount()}");
        Assert.Equal([near, near, mid, far], visited);
        // Done, it stays working where it stopped and the battery runs on.
        Assert.Equal(Status.Working, v.Robot.status);
        float used = v.Robot.batteryTimer;
        v.Frames(10);
        Assert.True(v.Robot.batteryTimer > used);
    }

    [Fact]
    public void The_nearest_place_is_measured_in_the_ground_plane_and_the_earlier_of_equals_wins()
    {
        using var v = new VacuumFixture();
        var p = v.Robot.transform.position;
        // On the ground the distances are 2, 1.5 and 1.5. Index 1 hangs 50 units up and would lose
        // if height counted; it ties with index 2 and wins by coming first. In the second half the
        // new entry at index 0 ties with the last one in the same way.
        v.Robot.customerMoneyDestinations.AddRange([p + new Vector3(2, 0, 0), p + new Vector3(0, 50, 1.5f), p + new Vector3(0, 0, -1.5f)]);
        Assert.Equal(1, v.Robot.NearestIndex());
        v.Robot.customerMoneyDestinations.RemoveAt(1);
        v.Robot.customerMoneyDestinations.Insert(0, p + new Vector3(-1.5f, 0, 0));
        Assert.Equal(0, v.Robot.NearestIndex());
    }

    [Theory]
    [InlineData(Status.Working, true)]
    [InlineData(Status.BackToCharging, false)]
    [InlineData(Status.On, false)]
    [InlineData(Status.Charging, false)]
    public void Only_a_working_robot_claims_the_piles_it_touches(Status state, bool claimed)
    {
        using var v = new VacuumFixture();
        // Set directly, so the working case has no destination either and the pile is claimed by
        // touch alone. The big battery keeps the robot from leaving this state during the 30
        // frames.
        v.Robot.status = state;
        v.Robot.batteryPower = 1000;
        var pile = EngineObject.Instantiate(v.F.Pile, null);
        pile.transform.position = v.Robot.transform.position;
        pile.SetActive(true);
        var money = pile.GetComponent<MoneyController>()!;
        money.StartCoroutine(money.Bounce(0));
        int coins = v.Coins;
        v.Frames(30);
        Assert.Equal(claimed, money.vacoomed);
        Assert.Equal(claimed ? coins + money.moneyAmount : coins, v.Coins);
    }

    [Fact]
    public void A_pile_already_claimed_by_another_robot_stays_with_it()
    {
        using var v = new VacuumFixture();
        v.Robot.status = Status.Working;
        v.Robot.batteryPower = 1000;
        var other = new GameObject("other robot").transform;
        other.position = v.Robot.transform.position + new Vector3(0, 0, 30);
        var pile = EngineObject.Instantiate(v.F.Pile, null);
        pile.transform.position = v.Robot.transform.position;
        pile.SetActive(true);
        var money = pile.GetComponent<MoneyController>()!;
        // Claimed before the pile is let loose, so the working robot standing on it meets a pile
        // that already has an owner.
        money.SetVacoom(other);
        money.StartCoroutine(money.Bounce(0));
        v.Frames(3);
        Assert.Same(other, money.vacoom);
    }

    [Fact]
    public void Settings_scale_the_authored_agent_values_from_the_first_capture_on()
    {
        using var v = new VacuumFixture();
        var agent = v.Robot.navMeshAgent!;
        v.Robot.SetVacoomSettings(false, 1.5f, 30, 7f);
        Assert.Equal(Prefabs.RobotSpeed * 1.5f, agent.speed, 4);
        Assert.Equal(v.Robot.defaultStoppingDistance * 1.5f, agent.stoppingDistance, 4);
        // A second call shows that the factor applies to the captured values and not to the
        // current ones: the speed becomes 2 times the authored one, not 1.5 × 2 = 3 times.
        v.Robot.SetVacoomSettings(false, 2f, 30, 7f);
        Assert.Equal(Prefabs.RobotSpeed * 2f, agent.speed, 4);
        Assert.Equal(v.Robot.defaultAngularSpeed * 2f, agent.angularSpeed, 4);
        Assert.Equal(30, v.Robot.batteryPower);
        Assert.Equal(7f, v.Robot.chargingTime);
    }
}

internal static class RobotLook
{
    /// <summary>
    /// Reads the sprite object's own switch; activeSelf doesn't depend on whether its parents are
    /// active.
    /// </summary>
    public static bool brushesShown(this VacoomController r) => r.vacoomSprite!.activeSelf;
}
