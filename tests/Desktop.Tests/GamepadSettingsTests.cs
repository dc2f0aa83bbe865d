/*
 * Drives the settings window, the focus ring and rumble with a scripted gamepad, inside a real
 * Engine but without a window. Rig builds the game and installs PadOnly as the input source; on
 * each tick the pad's current frame goes through RaylibInput.Compose into the raw input the game
 * reads. Tests change ScriptedPad.Frame, usually through Rig.Tap, and then look at the resulting
 * game state. Rumble goes the other way, from the feedback service through RaylibInput to the list
 * on the pad.
 */
using System.Numerics;
using SoleStreet.Desktop.Audio;
using SoleStreet.Game;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;
using SoleStreet.Platform.UI;

namespace SoleStreet.Desktop.Tests;

/// <summary>A scripted pad played into the game through the window's input source: focus, taps, Start, rumble.</summary>
public class GamepadSettingsTests
{
    private sealed class ScriptedPad : IGamepad
    {
        /// <summary>
        /// Stays in force until a test replaces it, so a button left set here reads as held on
        /// every tick.
        /// </summary>
        public PadFrame Frame = new(true, Vector2.Zero, false);
        public readonly List<(float Strength, float Seconds)> Rumbles = [];
        public PadFrame Poll() => Frame;
        public void Rumble(float strength, float seconds) => Rumbles.Add((strength, seconds));
    }

    /// <summary>The window's input source without the window: no mouse, no keys, then the pad as Read composes it.</summary>
    private sealed class PadOnly(RaylibInput input, ScriptedPad pad) : IInputSource
    {
        public void Read(RawInput raw)
        {
            raw.screenSize = new Vector2(1280, 720);
            raw.pointerPosition = new Vector2(5, 5);
            // Mouse and key state is wiped before Compose runs, so whatever is pressed afterwards
            // came from the pad and nothing lingers from the tick before.
            Array.Clear(raw.buttons);
            Array.Clear(raw.keys);
            input.Compose(raw, pad.Poll());
        }
    }

    private sealed class Rig
    {
        public readonly Engine Engine;
        public readonly ScriptedPad Pad = new();
        public readonly RaylibInput Input;
        public readonly GameDataController Data;
        public readonly LevelController Level;
        public readonly SettingsUIController Window;

        /// <summary>
        /// Order matters: the services are set before any component exists, and the data controller
        /// is created before the level. The last ticks let the new objects settle before a test
        /// presses anything.
        /// </summary>
        public Rig()
        {
            // Matches the screen size that PadOnly reports in the raw input, so layout and pointer
            // share one coordinate range.
            Screen.width = 1280;
            Screen.height = 720;
            Engine = new Engine(new ManualClock(), 1) { ThrowOnCallbackError = true };
            // A new folder for each rig keeps settings saved by one test from changing the
            // starting state of another.
            var dir = Path.Combine(Path.GetTempPath(), "sole-street-tests", Guid.NewGuid().ToString("N"));
            ServiceHub.Of(Engine).Saves = new SaveStore(new DataFolder(dir));
            ServiceHub.Of(Engine).RemoteVariables = new JsonFileRemoteVariables(new Dictionary<string, string>());
            Input = new RaylibInput(Pad);
            Engine.InputSource = new PadOnly(Input, Pad);
            var d = new GameObject("data");
            using (Engine.Batch()) d.AddComponent<GameDataController>();
            Data = d.GetComponent<GameDataController>()!;
            var go = new GameObject("level");
            using (Engine.Batch())
            {
                Level = go.AddComponent<LevelController>();
                Level.playerController = new GameObject("player").AddComponent<PlayerController>();
                var canvas = UIObject.CreateCanvas("HUD", 10);
                canvas.transform.SetParent(go.transform, false);
                Window = SettingsUIController.Build(canvas.transform);
            }
            Frames(3);
        }

        /// <summary>
        /// Each tick is 0.02 s of game time, so the three ticks at the end of the constructor make
        /// 0.06 s.
        /// </summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Engine.Tick(0.02f);
        }

        /// <summary>
        /// Holds the button for one tick and releases it for two. The release is what makes a
        /// second tap of the same button a new press, as with the two A taps on the UI scale.
        /// </summary>
        public void Tap(PadButton b)
        {
            // Clears the other buttons first so that only this one is down; the stick and back
            // state are carried over.
            Pad.Frame = (Pad.Frame with { Buttons = 0 }).With(b);
            Frames(1);
            Pad.Frame = Pad.Frame with { Buttons = 0 };
            Frames(2);
        }

        public UIFocus Focus => UIFocus.Of(Engine);
    }

    [Fact]
    public void Start_opens_settings_the_dpad_moves_the_ring_and_A_taps_what_it_is_on()
    {
        var r = new Rig();
        // Sound must start switched on, or the later check that A turned it off would prove
        // nothing.
        Assert.True(r.Data.GameData.SoundStatus);
        r.Tap(PadButton.Start);
        Assert.True(r.Window.gameObject.activeSelf);
        // Down from nothing lands on the window's top button (its X), down again on the row below it.
        r.Tap(PadButton.DpadDown);
        Assert.Same(r.Window.closeButton, r.Focus.Focused);
        r.Tap(PadButton.DpadDown);
        Assert.Same(r.Window.soundItem!.GetComponent<Button>(), r.Focus.Focused);
        Assert.True(r.Focus.TryGetRing(out _));
        r.Tap(PadButton.A);
        Assert.False(r.Data.GameData.SoundStatus);
        // Down through the rows to UI scale's "+", then A twice: 120 %, at once in the UI.
        r.Tap(PadButton.DpadDown); // vibration
        r.Tap(PadButton.DpadDown); // fullscreen
        r.Tap(PadButton.DpadDown); // edge smoothing
        r.Tap(PadButton.DpadDown); // UI scale: its "-" first, "+" to the right
        Assert.Same(r.Window.uiScaleDownButton, r.Focus.Focused);
        r.Tap(PadButton.DpadRight);
        Assert.Same(r.Window.uiScaleUpButton, r.Focus.Focused);
        r.Tap(PadButton.A);
        r.Tap(PadButton.A);
        // The same change is checked in three places: the stored setting, the live scale (120 /
        // 100 = 1.2) and the label.
        Assert.Equal(120, ServiceHub.Of(r.Engine).Display.Current.UiScalePercent);
        Assert.Equal(1.2f, UISystem.For(r.Engine).uiScale, 4);
        Assert.Equal("120 %", r.Window.uiScaleValue!.text);
        r.Tap(PadButton.Start);
        Assert.False(r.Window.gameObject.activeSelf);
        // Closing the window must also hand control back to the player.
        Assert.True(r.Level.playerController!.playing);
    }

    [Fact]
    public void Under_a_full_screen_ad_the_pads_buttons_do_not_reach_the_game()
    {
        var r = new Rig();
        // The first test shows that this same tap opens the window, so here only the cover can be
        // what stops it.
        r.Input.Covered = true;
        r.Tap(PadButton.Start);
        Assert.False(r.Window.gameObject.activeSelf);
    }

    [Fact]
    public void A_haptic_pulse_rumbles_the_pad_while_vibration_is_on()
    {
        var r = new Rig();
        // Connects the service to the input object's Rumble, which passes the pulse on to the
        // scripted pad that records it.
        var feedback = new DesktopFeedbackService(r.Engine, new SilentAudioService()) { Rumble = r.Input.Rumble };
        feedback.Play("massiveMoneyFeedbacks");
        Assert.Equal([(0.7f, 0.04f)], r.Pad.Rumbles);
        feedback.HapticsEnabled = false;
        feedback.Play("massiveMoneyFeedbacks");
        // Still the one pulse from before: the second Play added none.
        Assert.Single(r.Pad.Rumbles);
    }
}
