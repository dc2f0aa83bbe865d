/*
 * These tests check that input pressed and released between two ticks is not lost, for the mouse
 * and for Escape, and that it counts only once. Each queues scripted input, ticks once so the
 * engine sees it, then ticks on to check that nothing repeats.
 */
using System.Numerics;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

/// <summary>A press let go again before the next frame is still a click (or a key press).</summary>
public class OneFrameTapTests
{
    [Fact]
    public void A_down_and_up_between_two_frames_clicks_the_button_once()
    {
        var ui = new UiHarness();
        var (_, clicks) = ui.MakeButton("Ok", Vector2.Zero, new Vector2(200, 80));
        ui.Tick();
        // The button spans x 540 to 740 and y 320 to 400, so this point is its centre.
        ui.Input.Tap(new Vector2(640, 360));
        ui.Tick();
        // Down and up are both reported in the same frame, while the held state is already false.
        Assert.True(ui.Engine.Input.GetMouseButtonDown(0));
        Assert.True(ui.Engine.Input.GetMouseButtonUp(0));
        Assert.False(ui.Engine.Input.GetMouseButton(0));
        Assert.Equal(1, clicks());
        // Further frames must clear both edges and add no second click.
        ui.Tick(3);
        Assert.False(ui.Engine.Input.GetMouseButtonDown(0));
        Assert.False(ui.Engine.Input.GetMouseButtonUp(0));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_tap_beside_the_button_does_not_click_it()
    {
        var ui = new UiHarness();
        var (_, clicks) = ui.MakeButton("Ok", Vector2.Zero, new Vector2(200, 80));
        ui.Tick();
        ui.Input.Tap(new Vector2(100, 100));
        ui.Tick();
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_down_for_one_frame_and_Esc_asks_to_go_back()
    {
        // No event system is created, so the back request has to arrive without one.
        var ui = new UiHarness(eventSystem: false);
        int backs = 0;
        AppLifecycle.Of(ui.Engine).BackRequested += () => backs++;
        ui.Input.TapKey(KeyCode.Escape);
        ui.Tick();
        Assert.True(ui.Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(ui.Engine.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(ui.Engine.Input.GetKey(KeyCode.Escape));
        Assert.Equal(1, backs);
        ui.Tick(2);
        Assert.False(ui.Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Holding_Esc_asks_to_go_back_once()
    {
        var ui = new UiHarness(eventSystem: false);
        int backs = 0;
        AppLifecycle.Of(ui.Engine).BackRequested += () => backs++;
        ui.Input.KeyDown(KeyCode.Escape);
        // Neither the four extra held frames nor the release may raise a second request.
        ui.Tick(5);
        ui.Input.KeyUp(KeyCode.Escape);
        ui.Tick(2);
        Assert.Equal(1, backs);
    }
}
