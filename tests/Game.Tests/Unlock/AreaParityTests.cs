/*
 * Checks that the rule for offering an area by reward counts the unlocked areas of the world it is
 * asked in, with two worlds alive at once. An even count allows the offer and an odd one refuses
 * it. The counting function is reached through a static member but belongs to the current engine,
 * so both helpers make their engine current before they touch anything.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Unlock;

public class AreaParityTests
{
    private static AreaController AreaIn(Engine e)
    {
        e.MakeCurrent();
        var building = new GameObject("building");
        using (e.Batch()) building.AddComponent<BuildingController>();
        var area = new GameObject("area");
        // The area is parented before its controller is added, so the controller finds the
        // building above it from the start.
        area.transform.SetParent(building.transform);
        using (e.Batch()) area.AddComponent<AreaController>();
        return area.GetComponent<AreaController>()!;
    }

    private static bool AreaOffered(Engine e, AreaController area)
    {
        e.MakeCurrent();
        return new RemoteConfigSetting().CanUnlockRewarded(UnlockType.Area, 0, area);
    }

    [Fact]
    public void Each_world_reaches_its_own_zone_for_the_area_rule()
    {
        using var a = new GameTestWorld();
        var areaA = AreaIn(a.Engine);
        int calledA = 0;
        RemoteConfigSetting.UnlockedAreasOfBuilding = _ => { calledA++; return 2; };
        using var b = new GameTestWorld();
        var areaB = AreaIn(b.Engine);
        int calledB = 0;
        // World b is current here, so this must not replace the function set for a. The counters
        // prove it: each function is called exactly once.
        RemoteConfigSetting.UnlockedAreasOfBuilding = _ => { calledB++; return 1; };

        Assert.True(AreaOffered(a.Engine, areaA));   // two unlocked areas: even
        Assert.False(AreaOffered(b.Engine, areaB));  // one: odd
        Assert.Equal((1, 1), (calledA, calledB));
    }

    [Fact]
    public void A_zone_set_up_installs_the_rule_in_its_own_world_only()
    {
        using var a = new GameTestWorld();
        var areaA = AreaIn(a.Engine);
        new GameObject("zone").AddComponent<ParentUnlocklable>(); // its creation installs the rule
        using var b = new GameTestWorld();
        var areaB = AreaIn(b.Engine);

        Assert.True(AreaOffered(a.Engine, areaA)); // no area unlocked yet: zero is even
        Assert.False(AreaOffered(b.Engine, areaB)); // no zone here: nothing to count with
        // The static member answers for the current world, so b has to be made current before it
        // is read.
        b.Engine.MakeCurrent();
        Assert.Null(RemoteConfigSetting.UnlockedAreasOfBuilding);
    }
}
