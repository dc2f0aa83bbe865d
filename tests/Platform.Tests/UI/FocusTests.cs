/*
 * The focus tests drive a keyboard and gamepad focus ring through scripted input, then read which
 * button is focused and how many clicks each counter saw. Rig builds the shared scene, a HUD
 * button covered by a window, and its Key and Pad helpers play one full press over two frames. The
 * later tests use UiHarness directly to check the UI scale: its effect on canvas and hit area, its
 * handling of odd values, and its stepping. Expected positions rest on the harness's 1280x720
 * screen, whose centre is (640, 360).
 */
using System.Numerics;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

/// <summary>The focus ring's keys and pad buttons, played through the same scripted input the pointer uses.</summary>
public class FocusTests
{
    /// <summary>A HUD button, and over it a window with a backdrop and a 2x2 grid of buttons.</summary>
    private sealed class Rig
    {
        public readonly UiHarness H = new();
        public readonly Button Hud;
        public readonly Func<int> HudClicks;
        public readonly GameObject Window;
        public readonly Button TopLeft, TopRight, BottomLeft, BottomRight;
        public readonly Func<int> BottomRightClicks;

        public Rig()
        {
            (Hud, HudClicks) = H.MakeButton("Hud", new Vector2(-500, 300), new Vector2(100, 50));
            var backdrop = H.Centered("Window", Vector2.Zero, new Vector2(1280, 720));
            // The backdrop is as large as the screen and takes raycasts, which is how it covers
            // the HUD button made before it.
            backdrop.gameObject.AddComponent<Image>().raycastTarget = true;
            Window = backdrop.gameObject;
            (TopLeft, _) = H.MakeButton("TL", new Vector2(-100, 60), new Vector2(120, 60), backdrop);
            (TopRight, _) = H.MakeButton("TR", new Vector2(100, 60), new Vector2(120, 60), backdrop);
            (BottomLeft, _) = H.MakeButton("BL", new Vector2(-100, -60), new Vector2(120, 60), backdrop);
            (BottomRight, BottomRightClicks) = H.MakeButton("BR", new Vector2(100, -60), new Vector2(120, 60), backdrop);
            H.Tick(2);
        }

        public UIFocus Focus => UIFocus.Of(H.Engine);

        /// <summary>
        /// Plays one press and release, each seen by its own frame. The held key goes down before
        /// the main key and up after it, so the frame that sees the press also sees the modifier.
        /// </summary>
        public void Key(KeyCode k, KeyCode? held = null)
        {
            if (held is KeyCode h) H.Input.KeyDown(h);
            H.Input.KeyDown(k);
            H.Tick();
            H.Input.KeyUp(k);
            if (held is KeyCode h2) H.Input.KeyUp(h2);
            H.Tick();
        }

        public void Pad(PadButton b)
        {
            H.Input.PadDown(b);
            H.Tick();
            H.Input.PadUp(b);
            H.Tick();
        }
    }

    [Fact]
    public void Tab_walks_only_the_top_windows_buttons_in_reading_order_and_shift_tab_goes_back()
    {
        var r = new Rig();
        Assert.False(r.Focus.Visible);
        var seen = new List<Button?>();
        // Five presses for four buttons: the fifth has to wrap round to TopLeft.
        for (int i = 0; i < 5; i++)
        {
            r.Key(KeyCode.Tab);
            seen.Add(r.Focus.Focused);
        }
        // The HUD button lies under the window's backdrop: never focused.
        Assert.Equal([r.TopLeft, r.TopRight, r.BottomLeft, r.BottomRight, r.TopLeft], seen);
        // Focus is on TopLeft again, so going back one wraps to BottomRight.
        r.Key(KeyCode.Tab, held: KeyCode.LeftShift);
        Assert.Same(r.BottomRight, r.Focus.Focused);
        Assert.True(r.Focus.TryGetRing(out var ring));
        // BottomRight sits at (100, -60) from the centre: 640 + 100 = 740 and 360 - 60 = 300.
        Assert.Equal(new Vector2(740, 300), ring.center);
    }

    [Fact]
    public void The_dpad_and_arrows_move_the_same_ring_and_A_or_Enter_taps_it()
    {
        var r = new Rig();
        // Arrows walk the player until the ring is up; the d-pad brings it up.
        r.Key(KeyCode.DownArrow);
        Assert.False(r.Focus.Visible);
        // The first press only shows the ring, on TopLeft; it does not also move down to
        // BottomLeft.
        r.Pad(PadButton.DpadDown);
        Assert.Same(r.TopLeft, r.Focus.Focused);
        r.Pad(PadButton.DpadRight);
        Assert.Same(r.TopRight, r.Focus.Focused);
        // The same key that did nothing above now moves the ring, because the ring is visible.
        r.Key(KeyCode.DownArrow);
        Assert.Same(r.BottomRight, r.Focus.Focused);
        r.Pad(PadButton.DpadDown); // nothing further down: stays
        Assert.Same(r.BottomRight, r.Focus.Focused);
        r.Pad(PadButton.A);
        Assert.Equal(1, r.BottomRightClicks());
        r.Key(KeyCode.Return);
        Assert.Equal(2, r.BottomRightClicks());
        // Alt+Enter is fullscreen, not a tap.
        r.Key(KeyCode.Return, held: KeyCode.LeftAlt);
        Assert.Equal(2, r.BottomRightClicks());
    }

    [Fact]
    public void A_with_no_ring_shows_it_first_then_taps()
    {
        var r = new Rig();
        r.Pad(PadButton.A);
        Assert.True(r.Focus.Visible);
        Assert.Same(r.TopLeft, r.Focus.Focused);
        Assert.Equal(0, r.BottomRightClicks());
    }

    [Fact]
    public void A_pointer_tap_on_the_ui_hides_the_ring_and_a_closed_window_gives_the_hud_back()
    {
        var r = new Rig();
        r.Key(KeyCode.Tab);
        Assert.True(r.Focus.Visible);
        // This is the centre of BottomRight, so the tap both clicks that button and hides the
        // ring.
        r.H.Input.Press(new Vector2(740, 300));
        r.H.Tick();
        r.H.Input.Release();
        r.H.Tick();
        Assert.False(r.Focus.Visible);
        Assert.Equal(1, r.BottomRightClicks());

        r.Key(KeyCode.Tab);
        // Deactivating the window also removes the backdrop, so the next Tab can reach the HUD
        // button.
        r.Window.SetActive(false);
        r.H.Tick();
        // The focused button went with its window: no ring on anything.
        Assert.False(r.Focus.TryGetRing(out _));
        r.Key(KeyCode.Tab);
        Assert.Same(r.Hud, r.Focus.Focused);
        r.Key(KeyCode.Return);
        Assert.Equal(1, r.HudClicks());
    }

    [Fact]
    public void A_button_that_is_not_interactable_is_skipped()
    {
        var r = new Rig();
        // The first Tab lands on TopLeft; the second passes over TopRight and lands on BottomLeft.
        r.TopRight.interactable = false;
        r.Key(KeyCode.Tab);
        r.Key(KeyCode.Tab);
        Assert.Same(r.BottomLeft, r.Focus.Focused);
    }

    [Theory]
    [InlineData(100, 1.0f)]
    [InlineData(80, 0.8f)]
    [InlineData(150, 1.5f)]
    public void The_ui_scale_scales_the_screen_canvases_and_what_the_pointer_hits(int percent, float scale)
    {
        var h = new UiHarness();
        var (button, clicks) = h.MakeButton("B", Vector2.Zero, new Vector2(100, 100));
        h.Tick();
        // The percentage goes in through the display service, and the tick after it lets the
        // canvas and layout take it up before they are read.
        ServiceHub.Of(h.Engine).Display.Apply(DisplaySettings.Default with { UiScalePercent = percent });
        h.Tick();
        Assert.Equal(scale, h.Canvas.scaleFactor, 4);
        var rect = ((RectTransform)button.transform).GetScreenRect();
        // At 80 percent the 100-unit button is 80 pixels wide, and it scales about its centre,
        // which stays at (640, 360).
        Assert.Equal(100 * scale, rect.width, 3);
        Assert.Equal(new Vector2(640, 360), rect.center);
        // Just inside the scaled edge is a hit; just outside is not.
        float edge = 50 * scale;
        Assert.True(h.Ui.Raycast(new Vector2(640 + edge - 1, 360)).isValid);
        Assert.False(h.Ui.Raycast(new Vector2(640 + edge + 1, 360)).isValid);
        _ = clicks;
    }

    /// <summary>
    /// NaN and negative values end as 1, while a value that is too large is cut to 2. NaN needs its
    /// own care because every ordered comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(9f, 2f)]
    public void An_odd_ui_scale_is_not_taken(float asked, float kept)
    {
        var h = new UiHarness();
        h.Ui.uiScale = asked;
        Assert.Equal(kept, h.Ui.uiScale);
    }

    /// <summary>
    /// Each step is 10 points and the result is held within 80 to 150: 100 + 50 gives 150, 100 - 30
    /// = 70 is raised to 80, and 120 + 10 gives 130.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 150)]
    [InlineData(100, -3, 80)]
    [InlineData(120, 1, 130)]
    public void The_ui_scale_steps_by_ten_and_stays_in_range(int from, int steps, int to) =>
        Assert.Equal(to, (DisplaySettings.Default with { UiScalePercent = from }).StepUiScale(steps).UiScalePercent);
}
