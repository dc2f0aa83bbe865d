using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Debug;

public class BusyZoneTests
{
    [Fact]
    public void The_busy_zone_opens_every_shop_and_pay_zone_but_the_helicopter_and_saves_them()
    {
        using var w = new GameTestWorld();
        var busy = BusyZone.Install(w.Engine);
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(8f, 1 / 60f);

        Assert.True(busy.Ready);
        var all = EngineObject.FindObjectsOfType<UnlockableController>(true);
        var shut = all.Where(u => !u.IsUnlocked).Select(u => $"{u.unlockKey} ({u.unlockType}, {u.state})").ToArray();
        Assert.Equal(["zone_0_passivebuilding_0_helicopter_0 (Helicopter, locked)"], shut);
        Assert.Equal(3, all.OfType<BuildingController>().Count(b => b.IsUnlocked));
        var saved = w.Files();
        Assert.All(all.Where(u => u.IsUnlocked && u.unlockType == UnlockType.Seat), s => Assert.Contains(s.unlockKey + ".save", saved));
    }
}
