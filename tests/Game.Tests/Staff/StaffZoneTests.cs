/*
 * Plays the booted game scene, not a hand-built shop, to show that a hired worker serves customers
 * without the player's help. The test opens a shelf, some seats and the staff desk of shop 0,
 * hires or does not hire, and compares the customer count before and after 90 rounds of Play. Play
 * keeps time moving by clicking away whatever has stopped the game.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Staff;

public class StaffZoneTests
{
    /// <summary>Runs <paramref name="seconds"/> of play, clicking through any hint that pauses it.</summary>
    private static void Play(GameTestWorld w, ScriptedInput input, float seconds)
    {
        // Fractions of a second are cut off: 6f gives six rounds, 0.9f none. A round that has to
        // click runs two frames more.
        for (int i = 0; i < (int)seconds; i++)
        {
            using (Log.Capture(out _)) w.Seconds(1f);
            // A missing LevelController counts as not playing, so the click is sent then too.
            if (LevelController.instance?.playing ?? false) continue;
            // Press and release each get their own frame, so the game can see both states.
            input.Press(new Vector2(640, 360));
            w.Frames(1);
            input.Release();
            w.Frames(1);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // without the worker nobody serves: the count is the worker's doing
    public void A_zone_0_shop_with_a_hired_worker_serves_customers_while_the_player_stands_still(bool hire)
    {
        using var w = new GameTestWorld();
        var input = new ScriptedInput();
        w.Engine.InputSource = input;
        w.OnboardingDone();
        GameScenes.Boot(w.Engine);
        Play(w, input, 6f);
        var shop = ParentUnlocklable.Instance!.GetComponentsInChildren<BuildingController>(true).Single(b => b.index == 0);
        Assert.True(shop.IsUnlocked);
        foreach (var s in shop.GetComponentsInChildren<ShelfController>(true).Where(s => !s.IsUnlocked).Take(1)) s.Unlock(true, false);
        foreach (var seat in shop.GetComponentsInChildren<SeatController>(true).Where(s => !s.IsUnlocked).Take(3)) seat.Unlock(true, false);
        var desk = shop.GetComponentInChildren<StaffDeskController>(true)!;
        desk.Unlock(true, false);
        if (hire) Assert.True(desk.HireNewStaff(false, true));
        Assert.Equal(hire ? 1 : 0, ActiveWorkers().Count);

        // The player stands well away from every seat, shelf and pile of the shop.
        var player = LevelController.instance!.playerController!;
        var away = shop.transform.position + new Vector3(0, 0, -30);
        // Read after the setup, so customers counted during the boot do not add to the result.
        int start = GameDataController.Instance!.ZoneData.CustomerCount;
        for (int t = 0; t < 90; t++)
        {
            // Put back before each second, so that movement caused by the clicks in Play cannot
            // add up and bring the player near the shop.
            player.transform.position = away;
            Play(w, input, 1f);
        }
        int served = GameDataController.Instance.ZoneData.CustomerCount - start;
        if (hire) Assert.True(served >= 3, $"only {served} customers were served");
        else Assert.Equal(0, served);
        Assert.True(Vector3.Distance(player.transform.position, away) < 0.5f);
    }

    private static List<StaffController> ActiveWorkers() => EngineObject.FindObjectsOfType<StaffController>().ToList();
}
