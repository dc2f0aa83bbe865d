using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SoleStreet.Desktop.Icons;
using SoleStreet.Desktop.Text;
using SoleStreet.Platform;
using RColor = Raylib_cs.Color;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// Draws what OnGUI collected (textures always, labels only with the debug overlay on) and the
/// F3 panel: frame rate, frame time, what the scene drew and the memory in use.
/// </summary>
public sealed class OverlayRenderer
{
    private readonly FontLibrary fonts;
    private readonly IconLibrary icons;
    private readonly char[] line = new char[128];
    private float smoothedDt = 1f / 60f;

    public bool ShowDebug { get; set; }

    public OverlayRenderer(FontLibrary fonts, IconLibrary icons)
    {
        this.fonts = fonts;
        this.icons = icons;
    }

    public void DrawCommands(IReadOnlyList<OverlayCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            switch (c.Kind)
            {
                case OverlayCommandKind.Texture when c.Sprite is not null:
                    icons.Draw(c.Sprite.name, r, SceneRenderer.ToRaylib(c.Color * c.Sprite.tint));
                    break;
                case OverlayCommandKind.Box when ShowDebug:
                    Raylib.DrawRectangleRec(r, SceneRenderer.ToRaylib(c.Color));
                    break;
                case OverlayCommandKind.Label when ShowDebug && c.Text is not null:
                    // A dark tag behind debug labels, so a bare number reads as a debug readout, not part of the game.
                    var size = fonts.Measure(c.Text, c.FontSize);
                    Raylib.DrawRectangleRounded(new Rectangle(r.X - 6, r.Y - 3, size.X + 12, size.Y + 6), 0.3f, 4, new RColor(15, 20, 35, 170));
                    fonts.Draw(c.Text, new Vector2(r.X, r.Y), c.FontSize, SceneRenderer.ToRaylib(c.Color), TextEffect.Shadow);
                    break;
            }
        }
    }

    /// <summary>The F3 panel in the top-left corner; formats into a reused buffer, so it costs no garbage.</summary>
    public void DrawStats(float frameSeconds, in SceneStats s, int hapticPulses, bool audible, bool paused)
    {
        smoothedDt += (frameSeconds - smoothedDt) * 0.1f;
        if (!ShowDebug) return;
        var inv = CultureInfo.InvariantCulture;
        // Below the mission card and the HUD's own FPS line, so neither is covered.
        Raylib.DrawRectangleRounded(new Rectangle(PanelLeft, PanelTop, 360, 126), 0.12f, 6, new RColor(15, 20, 35, 170));
        float y = PanelTop + 6;
        var buf = line.AsSpan();
        int n;
        buf.TryWrite(inv, $"FPS : {MathF.Ceiling(1f / MathF.Max(smoothedDt, 1e-4f))}   {smoothedDt * 1000f:0.0} ms", out n);
        Line(buf[..n], ref y);
        buf.TryWrite(inv, $"meshes {s.Meshes}  culled {s.Culled}  shadows {s.Shadows}", out n);
        Line(buf[..n], ref y);
        buf.TryWrite(inv, $"sprites {s.Sprites}  particles {s.Particles}  draw calls {s.DrawCalls}", out n);
        Line(buf[..n], ref y);
        buf.TryWrite(inv, $"heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB  gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}", out n);
        Line(buf[..n], ref y);
        buf.TryWrite(inv, $"audio {(audible ? "on" : "silent")}  haptic pulses {hapticPulses}{(paused ? "  PAUSED" : "")}", out n);
        Line(buf[..n], ref y);
    }

    /// <summary>Top-left corner of the F3 panel, in window pixels.</summary>
    public const float PanelLeft = 8f, PanelTop = 190f;

    private void Line(ReadOnlySpan<char> text, ref float y)
    {
        fonts.Draw(text, new Vector2(PanelLeft + 8, y), 18, RColor.White, TextEffect.Shadow);
        y += 23;
    }
}
