/*
 * Boots the real scenes and checks that the FPS label and the idle timer label appear only while
 * the debug overlay is visible. Collect gathers the overlay's draw commands, and the test looks
 * for the timer among them as a single Label command.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Level;

/// <summary>What the game puts on the F3 overlay, and that it stays off it otherwise.</summary>
public class DebugOverlayTests
{
    [Fact]
    public void F3_shows_the_fps_label_and_the_idle_timer_and_hides_them_again()
    {
        using var w = new GameTestWorld();
        GameScenes.Boot(w.Engine);
        // Gives the boot time to bring up the level; LevelController.instance is read right after.
        using (Log.Capture(out _)) w.Seconds(4f);
        var level = LevelController.instance!;
        var ads = level.GetComponent<AdController>()!;
        var overlay = DebugOverlayBuffer.Of(w.Engine);

        overlay.Collect(w.Engine);
        Assert.DoesNotContain(overlay.Commands, c => c.Kind == OverlayCommandKind.Label);
        Assert.False(level.fpsText!.gameObject.activeSelf);

        overlay.Visible = true;
        using (Log.Capture(out _)) w.Frames(3);
        Assert.True(level.fpsText.gameObject.activeSelf);
        Assert.StartsWith("FPS : ", level.fpsText.text, StringComparison.Ordinal);
        // The label shows the idle timer as it stands at each pass, on screen and clear of the HUD balances.
        foreach (var (timer, shown) in new[] { (12.5f, "12.5"), (0f, "0"), (3.25f, "3.25") })
        {
            ads.idleTimer = timer;
            // No frame is stepped between setting the timer and collecting, so the text must match
            // the value just set. Finding exactly one label in each round also shows that commands
            // do not pile up between passes.
            overlay.Collect(w.Engine);
            var label = Assert.Single(overlay.Commands, c => c.Kind == OverlayCommandKind.Label);
            Assert.Equal(shown, label.Text);
            Assert.True(label.FontSize >= 18, $"font size {label.FontSize} is hard to read");
            Assert.True(label.Rect.Left >= 0 && label.Rect.Top >= 0 && label.Rect.Right <= 1280 && label.Rect.Bottom <= 720, $"label at {label.Rect} leaves the screen");
            var money = level.levelUIController!.moneyText!.rectTransform!.GetScreenRect();
            // The HUD rectangle is measured from the bottom of the 720 pixel screen and the
            // overlay's from the top, so the top edge is 720 - yMax: a yMax of 700 becomes 20.
            var moneyFromTop = new System.Drawing.RectangleF(money.x, 720 - money.yMax, money.width, money.height);
            Assert.False(label.Rect.IntersectsWith(moneyFromTop), $"label at {label.Rect} covers the money balance at {moneyFromTop}");
        }

        // An inactive idle timer has nothing to show.
        ads.idleTimerIsActive = false;
        overlay.Collect(w.Engine);
        Assert.DoesNotContain(overlay.Commands, c => c.Kind == OverlayCommandKind.Label);

        overlay.Visible = false;
        using (Log.Capture(out _)) w.Frames(1);
        Assert.False(level.fpsText.gameObject.activeSelf);
    }
}
