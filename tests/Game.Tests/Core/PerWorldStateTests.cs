/*
 * Builds two worlds in one test and switches between them, to show that members reached through a
 * class name, such as GameDataController.StartZone or the PassiveIncomeRequested event, work on
 * the state of the current world. Creating a GameTestWorld makes it current and Engine.MakeCurrent
 * switches back, so the order of these calls decides which world a line touches.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests;

/// <summary>The host's start flags and the game's leftover switches belong to one world: a second world on the same thread starts clean.</summary>
public class PerWorldStateTests
{
    [Fact]
    public void Start_flags_and_switches_set_in_one_world_are_not_seen_by_the_next()
    {
        using var first = new GameTestWorld();
        GameDataController.StartZone = 2;
        DebugKeys.OpenMapAtStart = true;
        SettingsPadButton.OpenAtStart = true;
        Mission.missionInit = true;
        // Later checks only ask whether this is null, so an empty delegate is enough.
        BusyZone.FillCustomers = _ => { };

        using var second = new GameTestWorld(); // now current
        Assert.Null(GameDataController.StartZone);
        Assert.False(DebugKeys.OpenMapAtStart);
        Assert.False(SettingsPadButton.OpenAtStart);
        Assert.False(Mission.missionInit);
        Assert.Null(BusyZone.FillCustomers);

        // The first world's values must come back; if a new world merely reset shared values,
        // these checks would fail.
        first.Engine.MakeCurrent();
        Assert.Equal(2, GameDataController.StartZone);
        Assert.True(DebugKeys.OpenMapAtStart && SettingsPadButton.OpenAtStart && Mission.missionInit);
        Assert.NotNull(BusyZone.FillCustomers);
    }

    [Fact]
    public void A_passive_income_request_reaches_only_the_listeners_of_its_own_world()
    {
        using var first = new GameTestWorld();
        var heardInFirst = new List<int>();
        // Kept in a variable because the removal further down needs the same delegate.
        Action<UnlockableController, int> inFirst = (_, level) => heardInFirst.Add(level);
        UnlockableController.PassiveIncomeRequested += inFirst;

        using var second = new GameTestWorld(); // now current
        var heardInSecond = new List<int>();
        UnlockableController.PassiveIncomeRequested += (_, level) => heardInSecond.Add(level);
        var go = new GameObject("income pad");
        UnlockableController pad;
        using (second.Engine.Batch()) pad = go.AddComponent<UnlockableController>();
        pad.SetPassiveIncome();

        Assert.Equal([0], heardInSecond);
        Assert.Empty(heardInFirst);

        // Unsubscribing also acts on the current world, so the first world is made current to drop
        // its listener. The second world's listener must survive that and hear another 0.
        first.Engine.MakeCurrent();
        UnlockableController.PassiveIncomeRequested -= inFirst;
        second.Engine.MakeCurrent();
        pad.SetPassiveIncome();
        Assert.Equal([0, 0], heardInSecond);
    }
}
