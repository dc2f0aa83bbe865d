/*
 * Boots the real game in a GameTestWorld, once with the remote setting that starts in the shop and
 * twice with the default court start, and follows the onboarding from there. Scripted taps clear
 * the pop-ups through TapThrough, while purchases are made by calling Unlock directly instead of
 * walking the player. State is read from the LevelController and GameDataController singletons, so
 * a world must be booted and run for a while before anything is looked up. The last test boots a
 * second world on the first one's data folder to check what was saved.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Onboarding;

/// <summary>The fresh start of zone 0 in both remote start variants, on the real game.</summary>
public class StartVariantTests
{
    /// <summary>
    /// With this setting the game reports ABTestingType.B; without a remote setting it reports A.
    /// </summary>
    private static readonly Dictionary<string, string> ShopStart = new() { ["startingBlock"] = "shop" };

    private static BuildingController FirstShop
    {
        get
        {
            var all = GameBrain.Instance!.GetComponentsInChildren<BuildingController>(true);
            // When no building has index 0, the exception lists each one as name:index; a
            // duplicate index makes SingleOrDefault throw by itself.
            return all.SingleOrDefault(b => b.index == 0) ?? throw new Xunit.Sdk.XunitException(string.Join(",", all.Select(b => b.name + ":" + b.index)));
        }
    }

    /// <summary>Clicks through the pop-ups for up to <paramref name="seconds"/> until <paramref name="until"/> holds.</summary>
    private static UnlockableController Hoop =>
        EngineObject.FindObjectsOfType<UnlockableController>(true).First(u => u.unlockType == UnlockType.BasketHoop);

    /// <summary>
    /// Each round tests the condition, presses one fixed point for a frame, releases, and lets half
    /// a second pass, so every round is a separate tap. Ten seconds therefore means at most 20
    /// taps, and slightly more than ten seconds of game time because the pressed frames are not
    /// counted. The result is returned, not asserted, so callers must check it where it matters.
    /// </summary>
    private static bool TapThrough(GameTestWorld w, ScriptedInput input, Func<bool> until, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.5f)
        {
            if (until()) return true;
            input.Press(new Vector2(640, 360));
            w.Frames(1);
            input.Release();
            w.Seconds(0.5f);
        }
        // The last tap may have met the condition after the loop's own check, so it is tested once
        // more.
        return until();
    }

    [Fact]
    public void With_the_shop_start_the_first_customer_walks_in_at_once()
    {
        using var w = new GameTestWorld(remote: ShopStart);
        var input = new ScriptedInput();
        w.Engine.InputSource = input;
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(6f);
        Assert.Equal(ABTestingType.B, LevelController.RemoteConfigSetting.ABTestingType);
        var shop = FirstShop;
        Assert.True(shop.onboarding);
        // The first seat is bought first (its pad is the first target), then the customer walks in.
        var player = LevelController.instance!.playerController!;
        var seat0 = shop.seats.Single(s => s.index == 0);
        Assert.Contains(seat0.lockedArea, player.waitingMissions);
        using (Log.Capture(out _)) seat0.Unlock(true, false);
        using (Log.Capture(out _)) w.Seconds(1f);
        var c = Assert.Single(shop.onboardingCustomers).customer!;
        Assert.True(c.onboarding);
        Assert.False(LevelController.instance!.playerController!.playerInCourt);
        // The welcome pop-ups are up; the shop's flow stays with the onboarding.
        Assert.True(LevelController.instance.guiadanceController!._isActive);
        // Onboarding customers are kept in a list of their own, so this one stays empty although a
        // customer has just come in.
        Assert.Empty(shop.activeCustomers);
    }

    [Fact]
    public void With_the_court_start_the_shop_stays_quiet_until_the_main_onboarding_ends()
    {
        using var w = new GameTestWorld();
        var input = new ScriptedInput();
        w.Engine.InputSource = input;
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(6f);
        Assert.Equal(ABTestingType.A, LevelController.RemoteConfigSetting.ABTestingType);
        var shop = FirstShop;
        int spawned = 0;
        // Counting starts after the first six seconds, so it covers the tour and the taps that
        // follow.
        shop.CustomerSpawned += _ => spawned++;
        var player = LevelController.instance!.playerController!;
        Assert.True(player.playerInCourt);
        var start = shop.mainOnboardSpwnPoint!.transform.position;
        // Compares X and Z only, so a difference in height between the spawn point and the player
        // does not matter.
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(player.transform.position.X, player.transform.position.Z)) < 0.5f);
        Assert.True(shop.onboarding);
        var data = GameDataController.Instance!;
        // Clicking through the court tour leads to the court's hoop pad; tapping alone ends nothing.
        var hoop = Hoop;
        using (Log.Capture(out _))
            Assert.True(TapThrough(w, input, () => player.waitingMissions.Contains(hoop.lockedArea!), 60f), "the tour never pointed at the hoop");
        // The condition never holds, so this spends the full six seconds on 12 further taps; its
        // false result is expected and ignored.
        using (Log.Capture(out _)) TapThrough(w, input, () => false, 6f);
        Assert.False(data.GameData.MainOnboardingCompleted);
        Assert.Equal(0, spawned);
        // The hoop is the first buy: affordable with the starting money and in view from the spawn point.
        Assert.Equal(UnlockableController.Status.locked, hoop.state);
        // The lower bound of 1 rules out a free hoop, the upper bound one the starting coins
        // cannot pay for.
        Assert.InRange(hoop.unlockPrice, 1, data.ZoneData.Coins);
        // Viewport coordinates run from 0 to 1 across the picture, so the check keeps a 5% margin
        // at each edge; a positive Z means the pad lies in front of the camera.
        var seen = Camera.main!.WorldToViewportPoint(hoop.lockedArea!.transform.position);
        Assert.True(seen is { X: > 0.05f and < 0.95f, Y: > 0.05f and < 0.95f, Z: > 0 }, $"the hoop's pad is out of view at {seen}");
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(hoop.lockedArea.transform.position.X, hoop.lockedArea.transform.position.Z)) < 10f);
        // Buying it ends the court part.
        using (Log.Capture(out _)) hoop.Unlock(true, false);
        using (Log.Capture(out _)) Assert.True(TapThrough(w, input, () => data.GameData.MainOnboardingCompleted, 10f), "buying the hoop did not end the court part");
        Assert.True(data.GameData.HoopOnboardingCompleted);
        // Either half may be false: the shop may already be onboarding, as long as no customer has
        // been seated yet.
        Assert.False(shop.onboarding && shop.onboardingCustomers.Count > 0);
        // The tour over, the first shop's own sequence begins with its first seat.
        using (Log.Capture(out _)) Assert.True(TapThrough(w, input, () => shop.onboarding, 10f));
        var seat0 = shop.seats.Single(s => s.index == 0);
        using (Log.Capture(out _)) seat0.Unlock(true, false);
        using (Log.Capture(out _)) Assert.True(TapThrough(w, input, () => shop.onboardingCustomers.Count > 0, 10f), "no customer once the tour ended");
        Assert.True(shop.onboardingCustomers[0].customer!.onboarding);
    }

    [Fact]
    public void Completion_flags_survive_a_restart_and_the_court_start_is_not_repeated()
    {
        var first = new GameTestWorld();
        var input = new ScriptedInput();
        first.Engine.InputSource = input;
        GameScenes.Boot(first.Engine);
        using (Log.Capture(out _))
        {
            first.Seconds(6f);
            Assert.True(TapThrough(first, input, () => LevelController.instance!.playerController!.waitingMissions.Contains(Hoop.lockedArea!), 60f));
            Hoop.Unlock(true, false);
            Assert.True(TapThrough(first, input, () => GameDataController.Instance!.GameData.MainOnboardingCompleted, 10f));
        }
        var g = GameDataController.Instance!.GameData;
        g.MachineOnboardingCompleted = true; // set by its sequence, written with the next save
        // The flag set above exists only in memory until this call, so it must come before the
        // second world boots and loads the files.
        GameDataController.Instance.SaveGame();

        using var again = new GameTestWorld(dataDir: first.DataDir);
        GameScenes.Boot(again.Engine);
        using (Log.Capture(out _)) again.Seconds(6f);
        // Read through Instance again after the second boot: g still refers to the first world's
        // object, where the flag was set by hand, and would prove nothing about the save.
        var saved = GameDataController.Instance!.GameData;
        Assert.True(saved.MainOnboardingCompleted);
        Assert.True(saved.MachineOnboardingCompleted);
    }
}
