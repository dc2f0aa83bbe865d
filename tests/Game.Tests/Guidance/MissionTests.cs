/*
 * Checks how missions count progress, become claimable and are picked as the active one. Mission
 * works through static methods on a list, reading its counts from the zone data or from the state
 * of the unlock items. GetActiveMission does double duty: it returns the first unclaimed mission
 * and refreshes missionTemp, so the tests call it after each change and before CheckCompletion.
 */
using SoleStreet.Platform;
using MissionType = SoleStreet.Game.Mission.MissionType;

namespace SoleStreet.Game.Tests.Guidance;

public class MissionTests
{
    private static GameDataController Data(GameTestWorld w)
    {
        var d = new GameObject("data");
        using (w.Engine.Batch()) d.AddComponent<GameDataController>();
        return d.GetComponent<GameDataController>()!;
    }

    private static Mission Serve(int id, int target) => new() { missionId = id, type = MissionType.Serve_X_Shoes, targetCount = target, prize = 5 };

    [Fact]
    public void Counted_missions_subtract_the_targets_already_claimed()
    {
        using var w = new GameTestWorld();
        var data = Data(w);
        data.ZoneData.CustomerCount = 12;
        var first = Serve(1, 5);
        var second = Serve(2, 10);
        var list = new List<Mission> { first, second };

        // Being active means unclaimed, not unfinished: the first mission is returned although 12
        // customers already exceed its target of 5.
        Assert.Same(first, Mission.GetActiveMission(list));
        Assert.True(first.CheckCompletion());
        Assert.True(second.CheckCompletion()); // both claimable at 12

        first.completed = true;
        Assert.Same(second, Mission.GetActiveMission(list));
        // 12 customers less the 5 used by the claimed mission leave 7, short of the target of 10.
        Assert.Equal(7, second.missionTemp);

        // the other order: claim the second first
        first.completed = false;
        second.completed = true;
        Mission.GetActiveMission(list);
        // With the second claimed, 12 - 10 = 2 remain for the first, so a mission that was
        // claimable at 12 no longer is.
        Assert.Equal(2, first.missionTemp);
        Assert.False(first.CheckCompletion());
    }

    [Fact]
    public void Unlock_missions_count_their_items_in_any_order_and_feed_the_progress()
    {
        using var w = new GameTestWorld();
        Data(w);
        var items = Enumerable.Range(0, 3).Select(i => new GameObject("pad" + i).AddComponent<SeatController>()).ToList<UnlockableController>();
        var m = new Mission { missionId = 1, type = MissionType.Unlock, targetCount = 3, unlockItems = items };
        var list = new List<Mission> { m };
        foreach (var i in new[] { 2, 0 })
        {
            // The state is set directly, without a purchase, because the mission only looks at how
            // many items are unlocked.
            items[i].state = UnlockableController.Status.unlocked;
            Mission.GetActiveMission(list);
            Assert.False(m.CheckCompletion());
        }
        // Two of three items are open after the loop, which gives 0.6667.
        Assert.Equal(2f / 3f, Mission.GetProgressValue(list), 4);
        items[1].state = UnlockableController.Status.unlocked;
        Mission.GetActiveMission(list);
        Assert.True(m.CheckCompletion());
        Assert.Equal(0f, Mission.GetProgressValue([]));
    }

    [Fact]
    public void Claimed_flags_come_from_the_saved_map_and_all_claimed_means_no_active_mission()
    {
        using var w = new GameTestWorld();
        var data = Data(w);
        data.ZoneData.MissionCompleteList![1] = true;
        data.ZoneData.MissionCompleteList[2] = true;
        var list = new List<Mission> { Serve(1, 5), Serve(2, 5) };
        // The flag is static and outlives a test, so it is reset to keep the result independent of
        // what ran before.
        Mission.missionInit = false;
        Mission.MissionInit(list);
        Assert.Equal(2, Mission.GetCompletedMissionCount(list));
        Assert.Null(Mission.GetActiveMission(list));
        Assert.Equal(Serve(2, 99), list[1]); // equal by id
    }
}
