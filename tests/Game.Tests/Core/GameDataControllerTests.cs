/*
 * Exercises the controller that owns the player's saved progress: general game data plus one
 * record per zone. Each test builds a fresh world, starts the controller through Boot, changes
 * data through it and then looks at the balances, the files on disk or the log. The starting
 * balance of 100 coins set in Boot is the value that marks a zone as newly started. Anything meant
 * to exist from an earlier run, such as a damaged file or another world's save store, has to be in
 * place before Boot, since the controller picks its zone and loads it while starting.
 */
using SoleStreet.Game.Models;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Core;

public class GameDataControllerTests
{
    private static GameDataController Boot(GameTestWorld w)
    {
        var go = new GameObject("data");
        // The balances are assigned inside the batch so that they are set by the time the
        // controller starts its first zone; the tests expecting 100 coins depend on it.
        using (w.Engine.Batch())
        {
            var c = go.AddComponent<GameDataController>();
            c.defaultMoneyForDebug = 100;
            c.defaultDiamondForDebug = 0;
        }
        return go.GetComponent<GameDataController>()!;
    }

    [Fact]
    public void Fresh_install_has_defaults_and_writes_nothing_until_the_first_save()
    {
        using var w = new GameTestWorld();
        var c = Boot(w);
        Assert.Equal(0, c._zoneIndex);
        Assert.Equal(100, c.ZoneData.Coins);
        Assert.True(c.GameData.SoundStatus);
        Assert.Empty(w.Files());
        c.SaveGame();
        Assert.Equal(["GameData.save", "ZoneData_0.save"], w.Files());
    }

    [Fact]
    public void GetZone_of_an_unvisited_zone_is_empty_while_LoadZone_starts_with_the_authored_balance()
    {
        using var w = new GameTestWorld();
        var c = Boot(w);
        // GetZone only looks, so it gives 0 coins for a zone without a save, while LoadZone
        // applies the starting balance and makes zone 1 current.
        Assert.Equal(0, c.GetZone(1).Coins);
        Assert.Equal(100, c.LoadZone(1).Coins);
        Assert.Equal(1, c._zoneIndex);
    }

    [Fact]
    public void Zones_keep_separate_balances_across_a_restart()
    {
        using var w = new GameTestWorld();
        var c = Boot(w);
        c.ZoneData.Coins = 555;
        c.SaveGame();
        c.LoadZone(1);
        c.ZoneData.Coins = 7;
        // This index decides which zone the next run boots into, so it must be set before the
        // second SaveGame.
        c.GameData.unlockedZoneIndex = 1;
        c.SaveGame();

        // a second run boots into the highest unlocked zone
        using var w2 = new GameTestWorld();
        // Handing the first world's save store to the second turns a new world into a restart of
        // the same game.
        w2.Services.Saves = w.Services.Saves;
        var c2 = Boot(w2);
        Assert.Equal(1, c2._zoneIndex);
        Assert.Equal(7, c2.ZoneData.Coins);
        Assert.Equal(555, c2.GetZone(0).Coins);
    }

    [Fact]
    public void IsGuidanceCompleted_is_a_saved_test_and_set()
    {
        using var w = new GameTestWorld();
        var c = Boot(w);
        Assert.Null(c.ZoneData.completedGuidances);
        // The first call answers false and records the name, so the same question answers true
        // from then on.
        Assert.False(c.IsGuidanceCompleted("walk"));
        Assert.True(c.IsGuidanceCompleted("walk"));
        Assert.Equal(["walk"], c.GetZone(0).completedGuidances);
    }

    [Fact]
    public void UnlockZoneFromUI_sets_unlocked_and_keeps_the_rest_of_an_existing_file()
    {
        using var w = new GameTestWorld();
        var c = Boot(w);
        const string file = "zone_1_passivebuilding_0_helicopter_0.save";
        // Unlocked is left at false here; the other three fields hold non-default values, so
        // overwriting the file with a new record would show.
        w.Services.Saves.Save(file, new UnlockableController.UnlockedSave { PaidPrice = 40, logged = true, modelIndex = 2 });
        c.UnlockZoneFromUI(1);
        var s = w.Services.Saves.Load<UnlockableController.UnlockedSave>(file)!;
        Assert.True(s.Unlocked);
        Assert.Equal(40, s.PaidPrice);
        Assert.True(s.logged);
        Assert.Equal(2, s.modelIndex);
    }

    [Fact]
    public void A_corrupt_zone_file_is_set_aside_and_the_zone_starts_afresh()
    {
        using var w = new GameTestWorld();
        File.WriteAllBytes(Path.Combine(w.DataDir, "ZoneData_0.save"), [0, 1, 2, 3, 4, 5]);
        using var capture = Log.Capture(out var lines);
        var c = Boot(w);
        Assert.Equal(100, c.ZoneData.Coins);
        Assert.Contains("ZoneData_0.save.corrupt", w.Files());
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("ZoneData_0.save", StringComparison.Ordinal));
    }

    [Fact]
    public void Second_instance_destroys_itself()
    {
        using var w = new GameTestWorld();
        var first = Boot(w);
        var second = Boot(w);
        w.Frames(1);
        Assert.True(second == null);
        Assert.Same(first, GameDataController.Instance);
    }
}
