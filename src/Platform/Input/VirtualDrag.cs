using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// Keyboard walking as a drag, so the game's one drag-to-walk rule serves both. While walking
/// keys are held and no real button is, the pointer goes down at the screen centre, then is held
/// at the centre plus the key direction times <see cref="Reach"/> pixels. The drag anchors where
/// the pointer went down, so a change of direction lifts the virtual finger for one frame and
/// puts it down at the centre again; otherwise the old anchor would bend the new direction.
/// Screen coordinates, origin bottom-left (up is +y).
/// </summary>
public sealed class VirtualDrag
{
    /// <summary>How far from the centre the held pointer sits, in pixels (the game's full speed).</summary>
    public const float Reach = 100f;

    private enum Phase { Idle, Lifted, Down, Held }

    private Phase phase;
    private Vector2 heldDirection;

    /// <summary>False while the arrows are taken by something else (the UI's focus ring): then only WASD walks.</summary>
    public bool ArrowsWalk { get; set; } = true;

    /// <summary>Whether the virtual finger is on the screen this frame.</summary>
    public bool IsActive => phase is Phase.Down or Phase.Held;

    /// <summary>Unit direction of the held walking keys; zero when none are held or they cancel out.</summary>
    public static Vector2 KeyDirection(bool up, bool down, bool left, bool right)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return MathX.SafeNormalize(v);
    }

    /// <summary>Reads WASD and the arrow keys from a raw input frame.</summary>
    public static Vector2 KeyDirection(RawInput raw) => KeyDirection(
        raw.keys[(int)KeyCode.W] || raw.keys[(int)KeyCode.UpArrow],
        raw.keys[(int)KeyCode.S] || raw.keys[(int)KeyCode.DownArrow],
        raw.keys[(int)KeyCode.A] || raw.keys[(int)KeyCode.LeftArrow],
        raw.keys[(int)KeyCode.D] || raw.keys[(int)KeyCode.RightArrow]);

    /// <summary>Where the held pointer sits for a key direction on a screen of this size.</summary>
    public static Vector2 PointerFor(Vector2 direction, Vector2 screenSize) => screenSize * 0.5f + direction * Reach;

    /// <summary>
    /// Rewrites this frame's raw input so held walking keys act as a drag. A real button wins:
    /// the frame is then left as the mouse made it and the virtual finger is lifted.
    /// </summary>
    public void Apply(RawInput raw)
    {
        var dir = ArrowsWalk ? KeyDirection(raw) : KeyDirection(
            raw.keys[(int)KeyCode.W], raw.keys[(int)KeyCode.S], raw.keys[(int)KeyCode.A], raw.keys[(int)KeyCode.D]);
        bool realButton = false;
        for (int i = 0; i < RawInput.Buttons; i++) realButton |= raw.buttons[i];

        if (dir == Vector2.Zero || realButton)
        {
            phase = Phase.Idle;
            return;
        }

        switch (phase)
        {
            case Phase.Idle:
            case Phase.Lifted:
                phase = Phase.Down;
                heldDirection = dir;
                raw.pointerPosition = raw.screenSize * 0.5f;
                raw.buttons[0] = true;
                return;
            default:
                if (Vector2.DistanceSquared(dir, heldDirection) > 1e-6f)
                {
                    phase = Phase.Lifted;
                    raw.pointerPosition = raw.screenSize * 0.5f;
                    raw.buttons[0] = false;
                    return;
                }
                phase = Phase.Held;
                raw.pointerPosition = PointerFor(dir, raw.screenSize);
                raw.buttons[0] = true;
                return;
        }
    }
}
