using System.Numerics;
using SoleStreet.Game.Models;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Zones;

/// <summary>The real game booted headless, visiting zones the way the map does: LoadZone then RefreshZoneScene.</summary>
public class ZoneVisitTests
{
    /// <summary>
    /// Takes over the world it is given and disposes it. The constructor sets the input, boots,
    /// runs 6 s and requires the level to be playing, so a test never starts on a half-started
    /// game.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public GameTestWorld W { get; }
        public ScriptedInput Input { get; } = new();

        public Game(GameTestWorld w)
        {
            W = w;
            W.Engine.InputSource = Input;
            GameScenes.Boot(W.Engine);
            Run(6f);
            Assert.True(Level.playing);
        }

        /// <summary>
        /// These read the static instances on each call instead of keeping them, so they give
        /// whatever is current after a swap.
        /// </summary>
        public GameDataController Data => GameDataController.Instance!;
        public LevelController Level => LevelController.instance!;
        public PlayerController Player => Level.playerController!;

        /// <summary>
        /// Null until a test sets it. From then on Run ticks the engine itself, so that the
        /// recorder is updated after every single frame.
        /// </summary>
        public EconomyRecorder? Recorder;

        public void Run(float seconds)
        {
            using (Log.Capture(out _))
            {
                // With a recorder the frame count is rounded up, less a small margin that keeps
                // float error from adding a frame: 0.25 s gives 15 - 0.001, which rounds up to 15.
                if (Recorder is null) W.Seconds(seconds, 1 / 60f);
                else
                    for (int i = 0; i < (int)MathF.Ceiling(seconds * 60f - 1e-3f); i++)
                    {
                        W.Engine.Tick(1 / 60f);
                        Recorder.Update();
                    }
            }
        }

        public void Visit(int zone)
        {
            // LoadZone comes first, so that the refresh builds the scene of the new zone. The
            // second of frames that follows lets the swap finish before the zone index is checked.
            Data.LoadZone(zone);
            Data.RefreshZoneScene();
            Run(1f);
            Assert.Equal(zone, ParentUnlocklable.Instance!.zoneIndex);
        }

        /// <summary>
        /// Inactive pads are included too, which is why OpenPads has to test activeInHierarchy
        /// itself.
        /// </summary>
        public List<UnlockableController> Pads() => EngineObject.FindObjectsOfType<UnlockableController>(true);

        /// <summary>A pad a player can pay into now with money (not a window, a variant or the helicopter).</summary>
        public UnlockableController[] OpenPads() => Pads()
            .Where(u => u.state == UnlockableController.Status.locked && u.unlockObject is { activeInHierarchy: true }
                && u.currencyType == ObjectPresetController.CurrencyType.Money && !u.unlockWithUI && !u.decoratable
                && u.unlockKeyCount == 0 && u.unlockType != UnlockType.Helicopter && u.unlockPrice > 0)
            .OrderBy(u => u.unlockPrice).ToArray();

        /// <summary>Stands on the pad until it is bought, then steps off.</summary>
        public void Buy(UnlockableController pad)
        {
            StandOn(pad);
            // Waits up to 40 steps of 0.25 s, 10 s in all, and leaves early once the pad is
            // unlocked. A pad that costs more than the player holds fails the assert below.
            for (int i = 0; i < 40 && !pad.IsUnlocked; i++) Run(0.25f);
            Assert.True(pad.IsUnlocked, pad.unlockKey + " was not bought");
            StepOff();
        }

        public void StandOn(UnlockableController pad)
        {
            // Only X and Z come from the pad; the height is fixed just above the ground. The pad
            // must have an unlockObject, as those from OpenPads do.
            var at = pad.unlockObject!.transform.position;
            Teleport(new Vector3(at.X, 0.05f, at.Z));
        }

        public void StepOff()
        {
            // Leaving the pad matters: a player left standing there could go on paying into
            // whatever opens next at that spot.
            Teleport(LevelController.PlayerSpawn);
            Run(0.5f);
        }

        public void Teleport(Vector3 at)
        {
            // Body and transform are set to the same point so that they agree, and the velocity is
            // cleared so that earlier movement does not carry the player off the spot.
            if (Player.GetComponent<Rigidbody>() is { } body)
            {
                body.position = at;
                body.velocity = Vector3.Zero;
            }
            Player.transform.position = at;
        }

        /// <summary>
        /// Reads the record from the save store, not from the live pad, so it also works for a pad
        /// whose object went away with its zone.
        /// </summary>
        public UnlockableController.UnlockedSave? Saved(string key) =>
            W.Services.Saves.Load<UnlockableController.UnlockedSave>(key + ".save");

        public void Dispose() => W.Dispose();
    }

    /// <summary>A saved game with zones 0 to <paramref name="other"/> open and records for zone 0 and that zone.</summary>
    private static GameTestWorld World(int zone0Coins, int zone1Coins, int zone0Diamonds = 3, int zone1Diamonds = 9, int other = 1)
    {
        var w = new GameTestWorld();
        w.OnboardingDone();
        // The record left by OnboardingDone is loaded and changed, not replaced, so that the
        // finished onboarding stays in it.
        var g = w.Services.Saves.Load<GameData>("GameData.save")!;
        g.unlockedZoneIndex = other;
        w.Services.Saves.Save("GameData.save", g);
        w.Services.Saves.Save("ZoneData_0.save", new ZoneData { Coins = zone0Coins, Diamonds = zone0Diamonds, Keys = 2 });
        // The zone 1 arguments go to whichever zone is passed as other. Diamonds and keys differ
        // from zone 0's by default, so a balance read from the wrong zone shows up.
        w.Services.Saves.Save($"ZoneData_{other}.save", new ZoneData { Coins = zone1Coins, Diamonds = zone1Diamonds, Keys = 5 });
        return w;
    }

    [Fact]
    public void Boot_lands_in_the_highest_unlocked_zone_and_shows_its_own_balances()
    {
        using var game = new Game(World(zone0Coins: 900, zone1Coins: 765));
        Assert.Equal(1, game.Data._zoneIndex);
        Assert.Equal(1, ParentUnlocklable.Instance!.zoneIndex);
        var hud = game.Level.levelUIController!;
        Assert.Equal(("765", "9", "5"), (hud.moneyText!.text, hud.diamondText!.text, hud.keyText!.text));
    }

    [Fact]
    public void Each_zone_visited_has_its_own_walkable_grid_while_it_runs()
    {
        // The zone left behind is destroyed after the new one baked its floor: it must not take
        // the new floor with it, or customers walk through walls until the next purchase.
        using var game = new Game(World(zone0Coins: 900, zone1Coins: 765));
        var nav = NavigationSystem.Of(game.W.Engine);
        foreach (int zone in new[] { 0, 1, 2, 1 })
        {
            game.Visit(zone);
            game.Run(2f);
            Assert.NotNull(nav.grid);
            var layout = SoleStreet.Game.Zones.All[zone].Layout;
            Assert.Equal((layout.NavAreaMin, layout.NavAreaMax), (nav.bakeSettings!.areaMin, nav.bakeSettings.areaMax));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_first_zones_guided_start_never_runs_in_another_zone(int zone)
    {
        // A player whose onboarding is still to do, but who has reached another zone.
        using var w = new GameTestWorld();
        // OnboardingDone is not called here, so the guided start would still be due if the game
        // went by that flag alone.
        w.Services.Saves.Save("GameData.save", new GameData { unlockedZoneIndex = zone, VibrateStatus = true, SoundStatus = true });
        using var game = new Game(w);
        game.Run(4f);
        Assert.Equal(zone, ParentUnlocklable.Instance!.zoneIndex);
        Assert.All(EngineObject.FindObjectsOfType<BuildingController>(true), b => Assert.False(b.onboarding, b.unlockKey));
        Assert.False(game.Level.guiadanceController!._isActive);
        Assert.True(game.Level.playing && game.Player.playing);
        // Still false, so the guided start was left undone and not quietly marked as finished.
        Assert.False(game.Data.GameData.MainOnboardingCompleted);
    }

    [Fact]
    public void Visiting_swaps_only_the_zone_and_the_hud_shows_each_zones_own_balance_at_once()
    {
        using var game = new Game(World(zone0Coins: 900, zone1Coins: 765));
        // Taken before the first visit, so the Same checks compare against the objects the game
        // booted with.
        var level = game.Level;
        var player = game.Player;
        var hud = level.levelUIController!;

        game.Visit(0);
        Assert.Same(level, LevelController.instance);
        Assert.Same(player, LevelController.instance!.playerController);
        Assert.False(player.IsDestroyed);
        Assert.Same(hud, LevelController.instance.levelUIController);
        Assert.Equal(("900", "3", "2"), (hud.moneyText!.text, hud.diamondText!.text, hud.keyText!.text));
        // Nothing of zone 1 is left in the world: every pay-zone and shop belongs to zone 0.
        Assert.All(game.Pads(), u => Assert.StartsWith("zone_0_", u.unlockKey, StringComparison.Ordinal));
        Assert.All(BuildingController.Shops, b => Assert.Equal(0, b.zoneIndex));
        Assert.Single(EngineObject.FindObjectsOfType<ParentUnlocklable>(true));
        Assert.Equal("1/3", level.buildingInfoText!.text);

        // Play goes on in zone 0 after the swap: the player walks onto a pad and buys it.
        var pad = game.OpenPads().First();
        // OpenPads sorts by price, so the first is the cheapest and 900 coins have the best chance
        // of covering it.
        game.Buy(pad);
        Assert.True(game.Data.ZoneData.Coins < 900);

        game.Visit(1);
        // The purchase came out of zone 0's coins, so zone 1 must still show its full 765.
        Assert.Equal(("765", "9", "5"), (hud.moneyText!.text, hud.diamondText!.text, hud.keyText!.text));
        // The missions are the new zone's, and point at its own pay-zones.
        var ids = ParentUnlocklable.Instance!.missionObject!.missionObjects.Select(m => m.missionId).ToHashSet();
        // Needed because Assert.All passes on an empty list, which would make the two checks below
        // prove nothing.
        Assert.NotEmpty(level.missions);
        Assert.All(level.missions, m => Assert.Contains(m.missionId, ids));
        Assert.All(level.missions.SelectMany(m => m.unlockItems), u =>
        {
            Assert.False(u.IsDestroyed);
            Assert.StartsWith("zone_1_", u.unlockKey, StringComparison.Ordinal);
        });
        Assert.All(game.Pads(), u => Assert.StartsWith("zone_1_", u.unlockKey, StringComparison.Ordinal));
        Assert.DoesNotContain(BuildingController.Shops, b => b.zoneIndex != 1);
    }

    [Fact]
    public void A_visit_puts_the_player_at_the_zones_spawn_with_an_empty_stack_and_no_booster()
    {
        using var game = new Game(World(zone0Coins: 5000, zone1Coins: 700));
        game.Visit(0);
        var player = game.Player;
        // Moves the player well away from the spawn and loads the stack, so that the visit has
        // something to undo.
        game.Teleport(new Vector3(-20, 0.05f, 60));
        var keys = EngineObject.FindObjectOfType<PlayerDebugKeys>()!;
        Assert.True(keys.AddTestProduct() && keys.AddTestProduct());
        Assert.Equal(2, player.stackedObjects.Count);

        game.Visit(1);
        var markers = EngineObject.FindObjectsOfType<ZoneMarkers>(true);
        // A zone may bring its own spawn marker; without one the level's common spawn point
        // applies.
        var spawn = markers.Count > 0 && markers[0].playerSpawn is { } s ? s.position : LevelController.PlayerSpawn;
        var at = player.transform.position;
        // Compares X and Z only and allows half a unit, since height does not matter and the
        // player has had a second of frames to settle.
        Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(spawn.X, spawn.Z)), 0f, 0.5f);
        Assert.Empty(player.stackedObjects);
        Assert.Empty(player.stackedAccessories);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Visiting_another_zone_and_back_keeps_both_zones_pay_zone_records(int other)
    {
        using var game = new Game(World(zone0Coins: 6000, zone1Coins: 6000, other: other));
        game.Visit(0);
        var bought0 = game.OpenPads().First();
        // Keys are kept as strings because the pad objects do not outlive the swap; after it the
        // pads are looked up again by key.
        string key0 = bought0.unlockKey;
        game.Buy(bought0);
        // A second pad paid in part, and the player still on it when the zone changes.
        game.Run(3f);
        // Takes the dearest open pad, which gives the most room to stop between the first payment
        // and the last.
        var partial0 = game.OpenPads().LastOrDefault();
        Assert.True(partial0 is not null, string.Join("\n", game.Pads().Select(u => $"{u.unlockKey} {u.state} {u.unlockPrice} {u.unlockObject?.activeInHierarchy} {u.currencyType} {u.unlockWithUI} {u.decoratable} {u.unlockKeyCount}")));
        string partialKey0 = partial0.unlockKey;
        int fullPrice = partial0.unlockPrice;
        game.StandOn(partial0);
        // Goes frame by frame until the price first drops, then a few frames more, so the player
        // leaves while the payment is still running.
        for (int i = 0; i < 600 && partial0.unlockPrice == fullPrice; i++) game.Run(1 / 60f);
        game.Run(3 / 60f);
        // unlockPrice counts down as money goes in: a pad of 500 that now shows 440 has taken 60.
        int paidAtLeave = fullPrice - partial0.unlockPrice;
        Assert.InRange(paidAtLeave, 1, fullPrice - 1);
        // Coins in hand plus coins in the pad stay the same however far the payment gets: 5500 +
        // 60 and 5480 + 80 both make 5560. This sum is compared again after the return.
        int worthAtLeave = game.Data.ZoneData.Coins + paidAtLeave;
        // The part-paid pad is left out because its amount is checked through that sum; every
        // other zone 0 file must come back byte for byte the same.
        var zone0Files = SnapshotZoneFiles(game, "zone_0_", except: partialKey0);

        game.Visit(other);
        Assert.Equal(6000, game.Data.ZoneData.Coins);
        // Stays null when the zone has no pads, and the check of its saved record at the end is
        // then skipped.
        string? key1 = null;
        // A zone with content has something to buy at the start; bare ground only earns.
        if (game.Pads().Count > 0)
        {
            var pad1 = game.OpenPads().First();
            key1 = pad1.unlockKey;
            game.Buy(pad1);
            Assert.True(game.Data.ZoneData.Coins < 6000);
        }
        else game.Level.ReachMoney(250, false);
        int coins1 = game.Data.ZoneData.Coins;

        game.Visit(0);
        Assert.True(game.Saved(key0)!.Unlocked);
        Assert.Contains(game.Pads(), u => u.unlockKey == key0 && u.IsUnlocked);
        // What zone 0 had in hand and in the pad is still zone 0's, counted once: not lost, not minted.
        var partialNow = game.Saved(partialKey0)!;
        Assert.False(partialNow.Unlocked);
        Assert.Equal(worthAtLeave, game.Data.ZoneData.Coins + partialNow.PaidPrice);
        Assert.Equal(zone0Files, SnapshotZoneFiles(game, "zone_0_", except: partialKey0));
        Assert.All(game.Pads(), u => Assert.StartsWith("zone_0_", u.unlockKey, StringComparison.Ordinal));

        game.Visit(other);
        Assert.Equal(coins1, game.Data.ZoneData.Coins);
        if (key1 is not null) Assert.True(game.Saved(key1)!.Unlocked);
        Assert.All(game.Pads(), u => Assert.StartsWith($"zone_{other}_", u.unlockKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Zone_records_stay_apart_across_a_restart()
    {
        var w = World(zone0Coins: 900, zone1Coins: 765);
        string dir = w.DataDir;
        // The block ends the first game before the second one boots, as both use the same static
        // instances.
        using (var game = new Game(w))
        {
            // Zone 1 goes to 765 + 100 = 865 coins and 9 + 4 = 13 diamonds; zone 0 later goes to
            // 900 + 10 = 910. All differ, so a mix-up after the restart would show.
            game.Level.ReachMoney(100, false);
            game.Level.ReachDiamond(4, false);
            game.Visit(0);
            game.Level.ReachMoney(10, false);
            Assert.Equal(910, game.Data.ZoneData.Coins);
            // Keep the folder for the second run.
            Directory.CreateDirectory(dir + "-kept");
            // Copied while the first game is still running, so the balances must already be on
            // disk without help from a shutdown.
            foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(dir + "-kept", Path.GetFileName(f)));
        }
        using var again = new Game(new GameTestWorld(dataDir: dir + "-kept"));
        // The restart lands in the highest unlocked zone with that zone's own money, not the last visited one's.
        Assert.Equal(1, again.Data._zoneIndex);
        Assert.Equal((865, 13), (again.Data.ZoneData.Coins, again.Data.ZoneData.Diamonds));
        Assert.Equal(("865", "13"), (again.Level.levelUIController!.moneyText!.text, again.Level.levelUIController.diamondText!.text));
        var zone0 = again.Data.GetZone(0);
        Assert.Equal((910, 3), (zone0.Coins, zone0.Diamonds));
    }

    [Fact]
    public void Economy_rows_name_the_zone_whose_balances_they_show()
    {
        using var game = new Game(World(zone0Coins: 900, zone1Coins: 765));
        // Set after boot, so the first row already belongs to zone 1 in normal play.
        game.Recorder = new EconomyRecorder(game.W.Engine, sampleInterval: 0.5f);
        game.Run(1f);
        game.Visit(0);
        var pad = game.OpenPads().First();
        game.Buy(pad);
        game.Run(1f);
        game.Visit(1);
        game.Run(1f);

        var rows = game.Recorder.Samples;
        // The swap happens between two rows; each row's balances are its zone's.
        Assert.Contains(rows, r => r.Zone == 0);
        // Nothing is bought or earned in zone 1, so any other amount there would be zone 0's money
        // under the wrong zone number.
        Assert.All(rows.Where(r => r.Zone == 1), r => Assert.Equal(765, r.Money));
        Assert.All(rows.Where(r => r.Zone == 0), r => Assert.InRange(r.Money, 0, 900));
        // The purchase must appear in exactly one row, and that row must carry the zone it was
        // made in.
        var bought = Assert.Single(rows, r => r.UnlockKey == pad.unlockKey);
        Assert.Equal(0, bought.Zone);
        Assert.Equal(1, rows[^1].Zone);
        Assert.Equal(1, rows[0].Zone);
    }

    /// <summary>Runs a hook in its Update: the map swaps zones from a frame's updates, not between frames.</summary>
    private sealed class OnUpdate : Behaviour
    {
        public Action? hook;

        protected override void Update()
        {
            // The hook is cleared before it is called, so each one runs once, and a hook that sets
            // another does not have it wiped.
            var h = hook;
            hook = null;
            h?.Invoke();
        }
    }

    /// <summary>
    /// Pays through the current level after one frame, so the money goes to whichever zone is
    /// loaded by then. If it outlived the swap below, zone 1 would end at 765 + 500 = 1265.
    /// </summary>
    private static IEnumerator<Wait> EarnNextFrame(int amount)
    {
        yield return Wait.NextFrame;
        LevelController.instance!.ReachMoney(amount, false);
    }

    [Fact]
    public void A_sequence_of_the_zone_being_left_cannot_pay_into_the_zone_that_comes_next()
    {
        using var game = new Game(World(zone0Coins: 900, zone1Coins: 765));
        game.Visit(0);
        var driver = new GameObject("driver").AddComponent<OnUpdate>();
        // A zone-0 object is in the middle of a timed step that pays (a customer being served, say)
        // when the zone is swapped, in the frame's updates as the map does it.
        driver.hook = () => ParentUnlocklable.Instance!.StartCoroutine(EarnNextFrame(500));
        // One frame runs the first hook and leaves the sequence waiting at its yield. The second
        // hook then swaps the zone in the next frame, just when the payment is due.
        game.W.Frames(1, 1 / 60f);
        driver.hook = () =>
        {
            game.Data.LoadZone(1);
            game.Data.RefreshZoneScene();
        };
        game.Run(1f);

        Assert.Equal(1, ParentUnlocklable.Instance!.zoneIndex);
        Assert.Equal(765, game.Data.ZoneData.Coins);
        // The live balance, the saved record and the HUD are checked apart, as a stray payment
        // could reach one and not the others.
        Assert.Equal(765, game.W.Services.Saves.Load<ZoneData>("ZoneData_1.save")!.Coins);
        Assert.Equal("765", game.Level.levelUIController!.moneyText!.text);
    }

    private static Dictionary<string, string> SnapshotZoneFiles(Game game, string prefix, string except) =>
        // The records themselves: a last good copy (.bak) changes whenever its record is written.
        game.W.Files().Where(f => f.StartsWith(prefix, StringComparison.Ordinal) && f.EndsWith(".save", StringComparison.Ordinal) && f != except + ".save")
            .ToDictionary(f => f, f => Convert.ToBase64String(File.ReadAllBytes(Path.Combine(game.W.DataDir, f))));
}
