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
        overlay.Collect(w.Engine);
        var label = Assert.Single(overlay.Commands, c => c.Kind == OverlayCommandKind.Label);
        Assert.Equal(new System.Drawing.RectangleF(100, 500, 400, 200), label.Rect);
        Assert.Equal(22, label.FontSize);
        Assert.Equal(ads.IdleTimerLabel, label.Text);

        // An inactive idle timer has nothing to show.
        ads.idleTimerIsActive = false;
        overlay.Collect(w.Engine);
        Assert.DoesNotContain(overlay.Commands, c => c.Kind == OverlayCommandKind.Label);

        overlay.Visible = false;
        using (Log.Capture(out _)) w.Frames(1);
        Assert.False(level.fpsText.gameObject.activeSelf);
    }
}
