/*
 * Boots the real zone 0, opens everything in it, parks the player far from the first shop and
 * checks that the shop's robot clears the money of four customers. Run drives the game in
 * half-second steps and calls the test's callback before each one; that callback serves customers,
 * updates the list of known piles and then adds new ones. A pile is known by its object together
 * with its life number, because pooled objects are used again.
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
        // Twelve seconds make 24 steps, and the frames spent tapping hints come on top. Running
        // out of time is silent and the condition is not tested after the last step, so callers
        // must assert their result themselves.
        for (int s = 0; s < (int)(seconds * 2); s++)
        {
            if (until?.Invoke() == true) return;
            using (Log.Capture(out _)) w.Seconds(0.5f);
            if (LevelController.instance is { playing: false })
            {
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
        GameDataController.Instance!.RefreshZoneScene();
        Run(w, input, 6f);

        var shop = EngineObject.FindObjectsOfType<BuildingController>().Single(b => b.index == 0);
        // Assert.Single returns the one element and fails on none or several, so the robot watched
        // below is the only one this shop has.
        var station = Assert.Single(shop.vacoomStationControllers);
        Assert.True(station.IsUnlocked);
        var robot = Assert.Single(station.vacoomControllers);
        Assert.True(robot.gameObject.activeInHierarchy);
        var player = LevelController.instance!.playerController!;
        player.transform.position = new Vector3(40, 1, 0);
        var stands = player.transform.position;
        Assert.True(Vector3.Distance(stands, shop.transform.position) > 30f);

        var served = new List<CustomCharacterController>();
        // Collected piles come back as later drops: each is followed in the life it was dropped in,
        // its flags read every frame until that life ends.
        var piles = new List<(MoneyController Object, int Life, bool Done, bool Fetched, bool Merged, bool ToPlayer)>();
        Run(w, input, 150f, () =>
        {
            foreach (var c in EngineObject.FindObjectsOfType<CustomCharacterController>())
            {
                if (c.buildingController != shop || !c.readyForDressUp || served.Contains(c) || served.Count >= 4) continue;
                served.Add(c);
                c.DressUp(Blocks.Make("carried", MeshKind.Box, c.transform.position, new Vector3(0.4f), "#FF0000"), true);
            }
            // Known piles are updated before new ones are added. Once the life number differs, the
            // object's flags belong to another pile, so the last flags seen decide: a pile noted
            // in life 3 as not fetched and now found in life 4 is closed as merged.
            for (int i = 0; i < piles.Count; i++)
            {
                var p = piles[i];
                if (p.Done) continue;
                // Back in a new life already: a pile credited stays a while with its flag up, so one
                // gone within the frame it was last seen in merged into another.
                if (Pools.LifeOf(p.Object) != p.Life) piles[i] = p with { Done = true, Merged = p.Merged || !p.Fetched };
                else piles[i] = p with { Done = p.Object.IsDestroyed, Fetched = p.Object.reachedVacoom, Merged = p.Object.Merged, ToPlayer = p.Object.reachToPlayer };
            }
            // The same object may be listed again under a later life, so both are compared.
            // Without the life check, a reused pile would be taken for one already known and never
            // followed.
            foreach (var c in served)
                foreach (var m in c.moneyControllers)
                    if (m.SameLife && !piles.Exists(p => ReferenceEquals(p.Object, m.Object) && p.Life == m.Life))
                        piles.Add((m.Object!, m.Life, m.Object!.IsDestroyed, m.Object.reachedVacoom, m.Object.Merged, m.Object.reachToPlayer));
            // All is true for an empty list, so the minimum of 20 piles keeps the run from ending
            // before the money has dropped.
            return served.Count >= 4 && piles.Count >= 20 && piles.All(p => p.Fetched || p.Merged);
        });
        // Run may have stopped on time alone, so the counts are checked again here.
        Assert.Equal(4, served.Count);
        Assert.True(piles.Count >= 20, $"{piles.Count} piles");
        Assert.All(piles, p => Assert.False(p.ToPlayer, "a pile flew to the player"));
        Assert.All(piles.Where(p => !p.Merged), p => Assert.True(p.Fetched, $"a pile was not fetched by the robot: player at {player.transform.position}"));
        // Only the ground position is compared, to two decimals; the height may change without
        // failing the test.
        Assert.Equal(stands.X, player.transform.position.X, 2);
        Assert.Equal(stands.Z, player.transform.position.Z, 2);
        Assert.NotEqual(Status.Off, robot.status);
    }
}
