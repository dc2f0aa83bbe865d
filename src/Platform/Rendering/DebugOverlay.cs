using System.Drawing;

namespace SoleStreet.Platform;

public enum OverlayCommandKind { Label, Texture, Box }

/// <summary>One drawing request of the overlay pass, in pixels from the top-left corner.</summary>
public readonly struct OverlayCommand
{
    public OverlayCommandKind Kind { get; init; }
    public RectangleF Rect { get; init; }
    public string? Text { get; init; }
    public Sprite? Sprite { get; init; }
    public Color Color { get; init; }
    public int FontSize { get; init; }
}

/// <summary>
/// Immediate-mode drawing for OnGUI: components call it during the host's overlay pass and the
/// host draws what was collected on top of the frame. Rectangles are in pixels from the top-left
/// corner, as the overlay pass has always measured them. Labels are debug text and show only
/// while the debug overlay is switched on; textures (joystick images) always show.
/// </summary>
public static class DebugOverlay
{
    public const int DefaultFontSize = 16;

    /// <summary>Whether the player has switched the debug overlay on (F3); debug-only HUD bits follow it.</summary>
    public static bool IsVisible => Engine.CurrentOrNull is { } e && DebugOverlayBuffer.Of(e).Visible;

    public static void Label(RectangleF rect, string text) => Label(rect, text, Color.white, DefaultFontSize);

    public static void Label(RectangleF rect, string text, int fontSize) => Label(rect, text, Color.white, fontSize);

    public static void Label(RectangleF rect, string text, Color color, int fontSize) =>
        Buffer.Add(new OverlayCommand { Kind = OverlayCommandKind.Label, Rect = rect, Text = text ?? "", Color = color, FontSize = fontSize > 0 ? fontSize : DefaultFontSize });

    public static void DrawTexture(RectangleF rect, string spriteName) => DrawTexture(rect, Sprite.Icon(spriteName ?? ""), Color.white);

    public static void DrawTexture(RectangleF rect, Sprite sprite) => DrawTexture(rect, sprite, Color.white);

    public static void DrawTexture(RectangleF rect, Sprite? sprite, Color color)
    {
        if (sprite is null) return;
        Buffer.Add(new OverlayCommand { Kind = OverlayCommandKind.Texture, Rect = rect, Sprite = sprite, Color = color });
    }

    /// <summary>A filled rectangle (backgrounds behind debug text).</summary>
    public static void Box(RectangleF rect, Color color) =>
        Buffer.Add(new OverlayCommand { Kind = OverlayCommandKind.Box, Rect = rect, Color = color });

    private static DebugOverlayBuffer Buffer => DebugOverlayBuffer.Of(Engine.Current);
}

/// <summary>The overlay commands of the current frame; the host clears it before each overlay pass.</summary>
public sealed class DebugOverlayBuffer
{
    private readonly List<OverlayCommand> commands = new(64);

    public static DebugOverlayBuffer Of(Engine engine) => engine.GetOrAddSystem(static _ => new DebugOverlayBuffer());

    public IReadOnlyList<OverlayCommand> Commands => commands;

    /// <summary>Set by the host when the debug overlay is switched on or off.</summary>
    public bool Visible { get; set; }

    public void Add(in OverlayCommand command) => commands.Add(command);

    public void Clear() => commands.Clear();

    /// <summary>Clears the buffer and runs every OnGUI of the engine, collecting what they draw.</summary>
    public void Collect(Engine engine)
    {
        commands.Clear();
        engine.RunGuiPass();
    }
}
