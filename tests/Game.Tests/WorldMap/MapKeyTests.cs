/*
 * Checks that the M key leaves the map shut while the welcome back window is up, and toggles it
 * once that window has been claimed. TapM does the pressing and waits out the wipe, so the map's
 * state is final when a check reads it.
 */
using SoleStreet.Game.Models;
using SoleStreet.Platform;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game.Tests.WorldMap;

/// <summary>The M key follows the HUD's Map button: only in play, never over a window that holds the player.</summary>
public class MapKeyTests
{
    private static void TapM(GameTestWorld w, ScriptedInput input)
    {
        input.KeyDown(KeyCode.M);
        w.Frames(1);
        input.KeyUp(KeyCode.M);
        // Past the whole wipe, which ignores presses while it runs.
        using (Log.Capture(out _)) w.Seconds(3f);
        Assert.False(LevelController.instance!.worldMapController!.TransitionRunning);
    }

    [Fact]
    public void M_does_not_open_the_map_over_welcome_back_but_does_once_it_is_claimed()
    {
        using var w = new GameTestWorld();
        var clock = (ManualClock)w.Engine.Time.clock;
        // The save must be written before the boot that reads it. Dating it an hour back by the
        // engine's own clock is what brings up the welcome back window.
        new SaveStore(new DataFolder(w.DataDir)).Save(GameDataController.GameDataFile, new GameData { LastPlayDate = clock.Now.AddHours(-1) });
        var input = new ScriptedInput();
        w.Engine.InputSource = input;
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(12f);
        var level = LevelController.instance!;
        var welcome = level.welcomeBackUI!;
        Assert.True(welcome.activeSelf);
        var map = level.worldMapController!;

        TapM(w, input);
        Assert.False(map.IsOpen);
        Assert.True(welcome.activeSelf);

        welcome.GetComponent<WelcomeBackUIController>()!.Claim();
        using (Log.Capture(out _)) w.Seconds(1f);
        TapM(w, input);
        Assert.True(map.IsOpen);
        TapM(w, input);
        Assert.False(map.IsOpen);
    }
}
