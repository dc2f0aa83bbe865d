using System.Numerics;
using Raylib_cs;
using SoleStreet.Platform;

namespace SoleStreet.Desktop;

/// <summary>
/// The window's input for the engine: the mouse as pointer and touch 0 (origin moved to the
/// bottom-left), the wheel, the keys, WASD / arrows turned into the virtual walking drag, and a
/// gamepad's left stick walking the same way.
/// </summary>
public sealed class RaylibInput(IGamepad? pad = null) : IInputSource
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();
    private readonly VirtualDrag drag = new();
    private readonly PointerGate gate = new();
    private readonly GamepadWalk padWalk = new();
    private readonly IGamepad pad = pad ?? new RaylibGamepad();

    /// <summary>Whether the pad's B went down since the last call: the host takes it as Esc.</summary>
    public bool TakeBackPress() => padWalk.TakeBackPress();

    /// <summary>Shakes the pad in use (the haptic pulse of the game's feedback); nothing without one.</summary>
    public void Rumble(float strength, float seconds) => this.pad.Rumble(strength, seconds);

    /// <summary>Set while the focus ring is shown: the arrows then move it instead of walking.</summary>
    public bool ArrowsMoveFocus
    {
        get => !drag.ArrowsWalk;
        set => drag.ArrowsWalk = !value;
    }

    /// <summary>Whether the stick is walking this frame.</summary>
    public bool PadWalking => padWalk.IsActive;

    /// <summary>Set by the host while a full-screen ad covers the game: the game then sees no input.</summary>
    public bool Covered { get; set; }

    /// <summary>
    /// Set by the host: false for the second and later game frames of one drawn frame, which see
    /// the same buttons held but not the wheel again (a fast time scale would multiply it).
    /// </summary>
    public bool FirstOfDrawnFrame { get; set; } = true;

    /// <summary>Whether the keyboard is walking this frame (for the debug overlay).</summary>
    public bool KeyboardWalking => drag.IsActive;

    private readonly bool[] tappedKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] pressedButtons = new bool[RawInput.Buttons];
    private static readonly Dictionary<int, KeyCode> CodeOfKey = BuildCodeOfKey();

    private static Dictionary<int, KeyCode> BuildCodeOfKey()
    {
        var map = new Dictionary<int, KeyCode>();
        foreach (var (code, key) in Keys) map[(int)key] = code;
        return map;
    }

    /// <summary>
    /// Called once a frame right after the window's events were taken: keeps every key that went
    /// down since then from the window's key queue (a tap that also let go before the frame shows
    /// as not held) and every button press, until the game's next read.
    /// </summary>
    public void Latch()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (CodeOfKey.TryGetValue(k, out var code)) tappedKeys[(int)code] = true;
        pressedButtons[0] |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        pressedButtons[1] |= Raylib.IsMouseButtonPressed(MouseButton.Right);
        pressedButtons[2] |= Raylib.IsMouseButtonPressed(MouseButton.Middle);
    }

    private readonly bool[] swallowedKeys = new bool[(int)KeyCode.Count];

    /// <summary>The host used this key press itself (Esc closing an ad): the game doesn't see it until it is let go.</summary>
    public void Swallow(KeyCode code) => swallowedKeys[(int)code] = true;

    /// <summary>Counts as a tap of <paramref name="code"/> at the game's next read (the pad's B is Esc).</summary>
    public void Tap(KeyCode code) => tappedKeys[(int)code] = true;

    /// <summary>Whether <paramref name="code"/> went down since the last frame (for the host's own keys).</summary>
    public bool WasPressed(KeyCode code) => tappedKeys[(int)code];

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. list];
    }

    public void Read(RawInput raw)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        raw.screenSize = new Vector2(w, h);
        var m = Raylib.GetMousePosition();
        raw.pointerPosition = ToBottomLeft(m, h);
        raw.buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw.buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        raw.scroll = FirstOfDrawnFrame ? Raylib.GetMouseWheelMove() : 0f;
        Array.Clear(raw.keys);
        foreach (var (code, key) in Keys) raw.keys[(int)code] = Raylib.IsKeyDown(key);
        Array.Copy(tappedKeys, raw.keysPressedSinceLastRead, tappedKeys.Length);
        Array.Copy(pressedButtons, raw.pressedSinceLastRead, pressedButtons.Length);
        Array.Clear(tappedKeys);
        Array.Clear(pressedButtons);
        for (int k = 0; k < swallowedKeys.Length; k++)
        {
            if (!swallowedKeys[k]) continue;
            raw.keysPressedSinceLastRead[k] = false;
            if (raw.keys[k]) raw.keys[k] = false;
            else swallowedKeys[k] = false;
        }
        Compose(raw, pad.Poll());
    }

    /// <summary>The devices' frame as the game gets it: the ad's cover, then the walking keys, then the pad.</summary>
    internal void Compose(RawInput raw, PadFrame padFrame)
    {
        gate.Apply(raw, Covered);
        drag.Apply(raw);
        // Under an ad only B counts (it closes the ad, as Esc does).
        padWalk.Apply(raw, Covered ? padFrame with { LeftStick = Vector2.Zero, Buttons = 0 } : padFrame);
    }

    /// <summary>The window reports y from the top; the game measures it from the bottom.</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, float screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}
