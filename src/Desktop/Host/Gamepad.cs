using System.Numerics;
using Raylib_cs;
using SoleStreet.Platform;

namespace SoleStreet.Desktop;

/// <summary>
/// One frame of a gamepad: the left stick (screen convention, up is +y), B, and the buttons the
/// UI takes (d-pad, A, Start) as bits of <see cref="PadButton"/>.
/// </summary>
public readonly record struct PadFrame(bool Connected, Vector2 LeftStick, bool BackDown, int Buttons = 0)
{
    public static readonly PadFrame None = default;

    public bool IsDown(PadButton b) => (Buttons & (1 << (int)b)) != 0;

    public PadFrame With(PadButton b) => this with { Buttons = Buttons | (1 << (int)b) };
}

/// <summary>Where pad frames come from: the real pads, or a script in tests.</summary>
public interface IGamepad
{
    PadFrame Poll();

    /// <summary>Shakes the pad (0..1 for so many seconds); nothing when no pad is there.</summary>
    void Rumble(float strength, float seconds) { }
}

/// <summary>
/// The gamepad as the game sees it: the left stick walks as a drag does (the virtual finger goes
/// down at the screen centre and is held at the centre plus the stick times the drag's full-speed
/// reach, so half a tilt walks at half speed, like half a drag), and B is Esc. A real button or
/// the walking keys win over the stick.
/// </summary>
public sealed class GamepadWalk
{
    /// <summary>Stick travel ignored as drift; the rest is stretched back to the full 0..1.</summary>
    public const float DeadZone = 0.2f;

    private bool down;
    private bool backWasDown;
    private bool backPending;

    public bool IsActive => down;

    /// <summary>The stick with its dead zone taken out, at most 1 long.</summary>
    public static Vector2 Shape(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        float length = stick.Length();
        if (length <= DeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick / length * scaled;
    }

    /// <summary>Rewrites this frame's raw input for the pad (after the mouse and the walking keys are in it).</summary>
    public void Apply(RawInput raw, PadFrame pad)
    {
        bool back = pad.Connected && pad.BackDown;
        if (back && !backWasDown) backPending = true;
        backWasDown = back;
        for (int i = 0; i < (int)PadButton.Count; i++) raw.pad[i] = pad.Connected && pad.IsDown((PadButton)i);

        var stick = pad.Connected ? Shape(pad.LeftStick) : Vector2.Zero;
        bool taken = false;
        for (int i = 0; i < RawInput.Buttons; i++) taken |= raw.buttons[i];
        if (stick == Vector2.Zero || taken)
        {
            down = false;
            return;
        }
        var centre = raw.screenSize * 0.5f;
        // The first frame presses at the centre, where the drag anchors; then the finger follows the stick.
        raw.pointerPosition = down ? centre + stick * VirtualDrag.Reach : centre;
        raw.buttons[0] = true;
        down = true;
    }

    /// <summary>Whether B went down since the last call (the host treats it as Esc).</summary>
    public bool TakeBackPress()
    {
        bool pressed = backPending;
        backPending = false;
        return pressed;
    }

    /// <summary>The input source lost the pad's frames (an ad covers the game): nothing stays held.</summary>
    public void Release() => down = false;
}

/// <summary>The first connected gamepad, found again every frame so pads can come and go.</summary>
public sealed class RaylibGamepad : IGamepad
{
    private const int Slots = 4;
    private int current = -1;

    public PadFrame Poll()
    {
        if (current >= 0 && !Raylib.IsGamepadAvailable(current))
        {
            Log.Info($"gamepad {current} disconnected");
            current = -1;
        }
        if (current < 0)
        {
            for (int i = 0; i < Slots; i++)
            {
                if (!Raylib.IsGamepadAvailable(i)) continue;
                current = i;
                Log.Info($"gamepad {i} connected: {Raylib.GetGamepadName_(i)}");
                break;
            }
            if (current < 0) return PadFrame.None;
        }
        // The pad reports y growing downwards; the game's screen grows upwards.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(current, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(current, GamepadAxis.LeftY));
        bool back = Raylib.IsGamepadButtonDown(current, GamepadButton.RightFaceRight);
        int buttons = 0;
        foreach (var (ours, theirs) in UiButtons)
            if (Raylib.IsGamepadButtonDown(current, theirs)) buttons |= 1 << (int)ours;
        return new PadFrame(true, stick, back, buttons);
    }

    private static readonly (PadButton, GamepadButton)[] UiButtons =
    [
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.Start, GamepadButton.MiddleRight),
    ];

    public void Rumble(float strength, float seconds)
    {
        if (current < 0 || !Raylib.IsGamepadAvailable(current)) return;
        float s = Math.Clamp(strength, 0f, 1f);
        Raylib.SetGamepadVibration(current, s, s, Math.Max(0f, seconds));
    }
}
