/*
 * Boots the game, opens the vacuum and staff windows together by moving the player from one pad to
 * the other, and checks that play resumes only when both are closed, in either order. Until steps
 * the clock while a window is awaited, and Flat turns a pad's position into a spot to stand on.
 * The whole zone is opened first, because both pads must belong to unlocked objects.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Level;

public class WindowPauseTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_staff_and_vacuum_windows_open_together_play_comes_back_once_both_are_closed(bool staffFirst)
    {
        using var w = new GameTestWorld();
        var input = new ScriptedInput();
        w.Engine.InputSource = input;
        w.OnboardingDone();
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(4f);
        w.ClickUntilPlaying(input);
        using (Log.Capture(out _)) BusyZone.OpenEverything();
        using (Log.Capture(out _)) w.Seconds(1f);
        w.ClickUntilPlaying(input);

        var level = LevelController.instance!;
        var player = level.playerController!;
        // First throws when no desk is unlocked, so a zone that did not open fails here and not in
        // the timed waits below.
        var desk = EngineObject.FindObjectsOfType<StaffDeskController>().First(d => d.IsUnlocked);
        var station = EngineObject.FindObjectsOfType<VacoomStationController>().First(s => s.IsUnlocked);
        var staffUi = EngineObject.FindObjectOfType<StaffUIController>(true)!;
        var vacuumUi = EngineObject.FindObjectOfType<VacoomUIController>(true)!;

        // The vacuum window first (it lets the game run), then the staff window on top of it.
        player.transform.position = Flat(station.unlockObject!.transform.position);
        using (Log.Capture(out _)) Assert.True(Until(w, () => vacuumUi.gameObject.activeSelf, 3f), "the vacuum window did not open");
        player.transform.position = Flat(desk.unlockObject!.transform.position);
        using (Log.Capture(out _)) Assert.True(Until(w, () => staffUi.gameObject.activeSelf, 3f), "the staff window did not open");
        Assert.False(level.playing);

        // True closes the staff window, which was opened last; false closes the vacuum window that
        // was opened before it.
        if (staffFirst) staffUi.Close(); else vacuumUi.Close();
        w.Frames(2);
        // One still open: the player still stands.
        Assert.False(level.playing && player.playing);
        if (staffFirst) vacuumUi.Close(); else staffUi.Close();
        w.Frames(2);
        Assert.False(staffUi.gameObject.activeSelf || vacuumUi.gameObject.activeSelf);
        Assert.True(level.playing, "the game stayed paused with no window open");
        Assert.True(player.playing, "the player stayed stopped with no window open");
        Assert.False(level.AnyWindowOpen);
    }

    /// <summary>
    /// Keeps X and Z but fixes the height at 0.05, so the height of the pad's own object does not
    /// lift or sink the player.
    /// </summary>
    private static Vector3 Flat(Vector3 at) => new(at.X, 0.05f, at.Z);

    /// <summary>
    /// Tests the condition before each step of 1/30 s and once more after the last, so one met on
    /// the final frame still counts. It returns false on a timeout, and the caller supplies the
    /// message.
    /// </summary>
    private static bool Until(GameTestWorld w, Func<bool> done, float seconds)
    {
        for (float t = 0; t < seconds; t += 1 / 30f)
        {
            if (done()) return true;
            w.Frames(1, 1 / 30f);
        }
        return done();
    }
}
