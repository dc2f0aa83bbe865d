/*
 * Drives the settings window inside a small simulated level and checks when it may open, what its
 * switches show, and when a change takes effect and reaches the disk. Each test builds a Rig,
 * which owns a test world with game data, a level, a player and the window on a canvas. A press on
 * a switch acts on the services and the in-memory data at once, while the save file is checked
 * after the window has closed. Passing a data folder to a new Rig plays the part of a restart,
 * because the second world starts from the files of the first.
 */
using SoleStreet.Game.Models;
using SoleStreet.Platform;
using SoleStreet.Platform.Storage;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Street;

public class SettingsWindowTests
{
    private sealed class Rig : IDisposable
    {
        public GameTestWorld W { get; }
        public LevelController Level { get; }
        public GameDataController Data { get; }
        public SettingsUIController Ui { get; }

        /// <summary>
        /// The player and the window are attached inside the level's batch, so the level has both
        /// before its first frame. The constructor then insists that the level is playing, because
        /// ShowUI does nothing otherwise and a later failure would be hard to place.
        /// </summary>
        public Rig(string? dataDir = null)
        {
            W = new GameTestWorld(dataDir: dataDir);
            var d = new GameObject("data");
            using (W.Engine.Batch()) d.AddComponent<GameDataController>();
            Data = d.GetComponent<GameDataController>()!;
            var go = new GameObject("level");
            using (W.Engine.Batch())
            {
                Level = go.AddComponent<LevelController>();
                Level.playerController = new GameObject("player").AddComponent<PlayerController>();
                var canvas = UIObject.CreateCanvas("HUD", 10);
                canvas.transform.SetParent(go.transform, false);
                Ui = SettingsUIController.Build(canvas.transform);
            }
            W.Frames(3);
            Assert.True(Level.playing);
        }

        public bool Open => Ui.gameObject.activeSelf;

        /// <summary>
        /// The knob's local X tells the state: 10 is on, -10 is off.
        /// </summary>
        public float KnobX(GameObject item) => item.transform.Find("Switch")!.Find("Circle")!.localPosition.X;

        public Color TrackColour(GameObject item) => item.transform.Find("Switch")!.gameObject.GetComponent<Image>()!.color;

        public void Press(GameObject item) => item.GetComponentInChildren<Button>(true)!.onClick.Invoke();

        /// <summary>
        /// Reads through a fresh SaveStore on the data folder, so the result is what the disk holds
        /// and not the live object in Data.
        /// </summary>
        public GameData Saved() => new SaveStore(new DataFolder(W.DataDir)).Load<GameData>(GameDataController.GameDataFile)!;

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(false, true)] // the game is paused (an ad, a focus camera)
    [InlineData(true, false)] // another window holds the player
    public void Opening_while_play_is_paused_does_nothing(bool levelPlaying, bool playerPlaying)
    {
        using var r = new Rig();
        r.Level.playing = levelPlaying;
        // Each row turns off one of the two flags and leaves the other on, so either flag alone
        // must be enough to keep the window shut.
        r.Level.playerController!.ToggleStatus(playerPlaying);
        r.Ui.ShowUI();
        r.W.Frames(2);
        Assert.False(r.Open);
    }

    [Fact]
    public void Opening_stops_the_player_and_shows_both_switches_as_saved()
    {
        using var r = new Rig();
        // Changed in memory before opening, so the -10 expected below proves that the switches are
        // set from the data when the window opens. One frame is enough because they appear in
        // place without sliding.
        r.Data.GameData.VibrateStatus = false;
        r.Ui.ShowUI();
        r.W.Frames(1);
        Assert.True(r.Open);
        Assert.False(r.Level.playerController!.playing);
        Assert.Equal(10f, r.KnobX(r.Ui.soundItem!));
        Assert.Equal(-10f, r.KnobX(r.Ui.vibrationItem!));
        Assert.Equal(r.Ui.switchActiveColor, r.TrackColour(r.Ui.soundItem!));
        Assert.Equal(r.Ui.switchPassiveColor, r.TrackColour(r.Ui.vibrationItem!));
    }

    [Fact]
    public void Sound_off_mutes_at_once_is_saved_on_close_and_shows_off_on_the_next_start()
    {
        string copy;
        using (var r = new Rig())
        {
            r.Ui.ShowUI();
            r.W.Frames(1);
            r.Press(r.Ui.soundItem!);
            Assert.Equal(0f, r.W.Services.MasterVolume);
            Assert.False(r.Data.GameData.SoundStatus);
            r.W.Seconds(0.2f); // the knob slides over
            Assert.Equal(-10f, r.KnobX(r.Ui.soundItem!), 3);
            Assert.Equal(r.Ui.itemPassiveColor, r.Ui.soundItem!.transform.Find("Title")!.gameObject.GetComponent<Text>()!.color);
            // Not on disk until the window closes.
            if (File.Exists(Path.Combine(r.W.DataDir, GameDataController.GameDataFile))) Assert.True(r.Saved().SoundStatus);
            r.Ui.closeButton!.onClick.Invoke();
            Assert.False(r.Open);
            Assert.True(r.Level.playerController!.playing);
            Assert.False(r.Saved().SoundStatus);
            Assert.True(r.Saved().VibrateStatus);
            // Copied while the first world is still alive and after the window has closed, into a
            // folder with a unique name, so the second run has its own files.
            copy = Path.Combine(Path.GetTempPath(), "sole-street-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(copy);
            foreach (var f in Directory.GetFiles(r.W.DataDir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        }
        using var again = new Rig(copy);
        // Checked before the window is opened: the mute has to come from start-up, not from
        // drawing the switch.
        Assert.Equal(0f, again.W.Services.MasterVolume);
        again.Ui.ShowUI();
        again.W.Frames(1);
        Assert.Equal(-10f, again.KnobX(again.Ui.soundItem!));
        Assert.Equal(10f, again.KnobX(again.Ui.vibrationItem!));
        // And back on.
        again.Press(again.Ui.soundItem!);
        Assert.Equal(1f, again.W.Services.MasterVolume);
    }

    [Fact]
    public void Vibration_off_switches_the_haptics_off_at_once()
    {
        using var r = new Rig();
        Assert.True(r.W.Services.HapticsEnabled);
        r.Ui.ShowUI();
        r.W.Frames(1);
        r.Press(r.Ui.vibrationItem!);
        Assert.False(r.W.Services.HapticsEnabled);
        // The sound must be untouched, which catches the two switches being wired to the same
        // setting.
        Assert.True(r.W.Services.MasterVolume > 0f);
        r.Ui.CloseUI();
        Assert.False(r.Saved().VibrateStatus);
        Assert.True(r.Saved().SoundStatus);
    }
}
