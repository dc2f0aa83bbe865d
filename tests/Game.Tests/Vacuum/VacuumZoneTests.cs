/*
 * Boots the whole game into zone 0 and checks that the first shop's robot brings in the money
 * without help from the player. Run advances the game and clears hints that pause it, while its
 * condition doubles as the worker who dresses customers and keeps a list of their money piles. The
 * checks afterwards use those two lists, so they depend on the run having gathered four customers
 * and at least twenty piles. The player is parked far from the shop first and must still be there
 * at the end.
 */
using System.Numerics;
using SoleStreet.Platform;
using Status = SoleStreet.Game.VacoomController.VacoomStatus;

namespace SoleStreet.Game.Tests.Vacuum;

public class VacuumZoneTests
{
    /// <summary>Steps the game, tapping through any hint that pauses it.</summary>
    private static void Run(GameTestWorld w, ScriptedInput input, float seconds, Func<bool>? until = null)
    {
        // Works in half-second steps, so 150 seconds is 300 steps, not counting the frames spent
        // tapping. The condition is tested before a step, and running out of steps returns
        // quietly; callers must assert the outcome themselves.
        for (int s = 0; s < (int)(seconds * 2); s++)
        {
            if (until?.Invoke() == true) return;
            using (Log.Capture(out _)) w.Seconds(0.5f);
            if (LevelController.instance is { playing: false })
            {
                // Press and release need a frame each so that the game sees a complete tap.
                input.Press(new Vector2(640, 360));
                w.Frames(1);
                input.Release();
                w.Frames(1);
            }
        }
    }

    [Fact]
    public void In_zone_0_the_first_shops_robot_collects_its_customers_money_while_the_player_stands_far_away()
    {
        using var w = new GameTestWorld();
        var input = new ScriptedInput();
        w.Engine.InputSource = input;
        GameScenes.Boot(w.Engine);
        Run(w, input, 12f);
        BusyZone.OpenEverything();
        // The refresh follows the opening of everything, and the next six seconds let the scene
        // settle before the shop is looked up.
        GameDataController.Instance!.RefreshZoneScene();
        Run(w, input, 6f);

        var shop = EngineObject.FindObjectsOfType<BuildingController>().Single(b => b.index == 0);
        var station = Assert.Single(shop.vacoomStationControllers);
        Assert.True(station.IsUnlocked);
        var robot = Assert.Single(station.vacoomControllers);
        Assert.True(robot.gameObject.activeInHierarchy);
        var player = LevelController.instance!.playerController!;
        player.transform.position = new Vector3(40, 1, 0);
        // Read back after the move, so that the later comparison uses the position the player
        // really had.
        var stands = player.transform.position;
        Assert.True(Vector3.Distance(stands, shop.transform.position) > 30f);

        var served = new List<CustomCharacterController>();
        var piles = new List<MoneyController>();
        Run(w, input, 150f, () =>
        {
            foreach (var c in EngineObject.FindObjectsOfType<CustomCharacterController>())
            {
                if (c.buildingController != shop || !c.readyForDressUp || served.Contains(c) || served.Count >= 4) continue;
                served.Add(c);
                c.DressUp(Blocks.Make("carried", MeshKind.Box, c.transform.position, new Vector3(0.4f), "#FF0000"), true);
            }
            foreach (var c in served)
                foreach (var m in c.moneyControllers)
                    if (!piles.Contains(m)) piles.Add(m);
            // Four customers with twenty piles is an average of five each. Waiting for every known
            // pile to arrive or merge keeps the checks below from judging money still on its way.
            return served.Count >= 4 && piles.Count >= 20 && piles.All(m => m.Arrived || m.Merged);
        });
        Assert.Equal(4, served.Count);
        Assert.True(piles.Count >= 20, $"{piles.Count} piles");
        // Merged piles are left out because the reachedVacoom check is meant for piles that made
        // the trip themselves.
        var credited = piles.Where(m => !m.Merged).ToList();
        Assert.All(credited, m => Assert.True(m.reachedVacoom, $"a pile was not fetched by the robot: picked {m.picked} toPlayer {m.reachToPlayer} vacoomed {m.vacoomed} player at {player.transform.position}"));
        // Height is not compared, so the player may settle vertically from the 1 it was placed at.
        Assert.Equal(stands.X, player.transform.position.X, 2);
        Assert.Equal(stands.Z, player.transform.position.Z, 2);
        Assert.NotEqual(Status.Off, robot.status);
    }
}
