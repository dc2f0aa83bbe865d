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

    [Fact]
    public void With_the_bot_tapping_through_hints_every_seat_fills_and_the_floor_keeps_its_piles()
    {
        using var w = new GameTestWorld();
        var busy = BusyZone.Install(w.Engine);
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(30f, 1 / 60f);
        // The bot serves as it goes, and a seat it just served is given up only once its customer
        // has stood up and left it: let the bot rest over a few top-ups so the check sees the
        // zone's fill, not where the bot's serving happened to be at the last frame.
        w.Engine.InputSource = new ScriptedInput();
        using (Log.Capture(out _)) w.Seconds(3.5f, 1 / 60f);

        var points = EngineObject.FindObjectsOfType<BuildingController>().SelectMany(b => b.sittingPoints).ToArray();
        Assert.Equal(21, points.Length);
        // Sitting places show (the shop models came back with the reload) and are taken: a seat a
        // customer has just left waits for the next top-up, a second at most.
        Assert.All(points, p => Assert.True(p.sittingPosition!.activeInHierarchy, p.seatController!.unlockKey));
        Assert.InRange(points.Count(p => p.isBusy), 19, 21);
        Assert.InRange(busy.CustomerCount, 21, busy.customerTarget);
        var piles = EngineObject.FindObjectsOfType<MoneyController>().Count(m => m.bounce && !m.picked);
        Assert.InRange(piles, 150, 200);
    }

    [Fact]
    public void A_scaled_busy_zone_sends_its_extra_walkers_out_once_on_the_street_routes()
    {
        using var w = new GameTestWorld();
        var busy = BusyZone.Install(w.Engine, customers: 80, piles: 400, extraWalkers: 30);
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(10f, 1 / 60f);

        Assert.True(busy.Ready);
        Assert.Equal(30, busy.ExtraWalkerCount);
        var street = EngineObject.FindObjectOfType<EnvironmentController>()!;
        Assert.Equal(street.customerCount + 30, street.spawnedWalkers.Count);
        Assert.All(street.spawnedWalkers, c => Assert.True(c.run && c.gameObject.activeInHierarchy, c.name));
        using (Log.Capture(out _)) w.Seconds(3f, 1 / 60f); // more top-ups send no more
        Assert.Equal(street.customerCount + 30, street.spawnedWalkers.Count);
    }
}
