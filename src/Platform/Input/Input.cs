using System.Numerics;

namespace SoleStreet.Platform;

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace, Delete,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>
    /// Sizes the key arrays, which are indexed by the enum's values, so it has to stay last; None
    /// takes slot 0 and the letters start at 1.
    /// </summary>
    Count,
}

/// <summary>The gamepad buttons the UI listens to (the stick and B reach the game as a drag and Esc).</summary>
public enum PadButton { DpadUp, DpadDown, DpadLeft, DpadRight, A, Start, Count }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>What an input source reports each frame: the raw state right now.</summary>
public sealed class RawInput
{
    public const int Buttons = 3;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 pointerPosition;
    public readonly bool[] buttons = new bool[Buttons];
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    public readonly bool[] pad = new bool[(int)PadButton.Count];
    /// <summary>
    /// A press began since the last read, even if the button is already up again: a click that
    /// fits between two frames still counts. The engine clears these before each read.
    /// </summary>
    public readonly bool[] pressedSinceLastRead = new bool[Buttons];
    /// <summary>The same for keys: a key tapped between two frames.</summary>
    public readonly bool[] keysPressedSinceLastRead = new bool[(int)KeyCode.Count];
    /// <summary>Wheel movement since the last frame (positive = away from the user).</summary>
    public float scroll;
    public Vector2 screenSize = new(1280, 720);

    public void Clear()
    {
        Array.Clear(buttons);
        Array.Clear(keys);
        Array.Clear(pad);
        ClearPresses();
        scroll = 0;
    }

    public void ClearPresses()
    {
        Array.Clear(pressedSinceLastRead);
        Array.Clear(keysPressedSinceLastRead);
    }
}

/// <summary>Feeds the engine's input: the window, a test, or the autoplay bot.</summary>
public interface IInputSource
{
    /// <summary>Write the current state into <paramref name="raw"/> (it holds last frame's state).</summary>
    void Read(RawInput raw);
}

/// <summary>An input source driven from code: set the pointer and keys, then tick.</summary>
public sealed class ScriptedInput : IInputSource
{
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public float Scroll { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    private readonly HashSet<KeyCode> held = [];
    private readonly HashSet<PadButton> padHeld = [];
    private readonly HashSet<KeyCode> tappedKeys = [];
    private bool tapped;

    /// <summary>A click pressed and released before the next frame: that frame sees both edges.</summary>
    public void Tap(Vector2 at)
    {
        PointerPosition = at;
        tapped = true;
    }

    /// <summary>A key pressed and released before the next frame.</summary>
    public void TapKey(KeyCode k) => tappedKeys.Add(k);

    /// <summary>
    /// State is sampled, not queued: a Press and Release both made before the next Read go unseen.
    /// </summary>
    public void Press(Vector2 at)
    {
        PointerPosition = at;
        PointerDown = true;
    }

    public void MoveTo(Vector2 at) => PointerPosition = at;
    public void Release() => PointerDown = false;
    public void KeyDown(KeyCode k) => held.Add(k);
    public void KeyUp(KeyCode k) => held.Remove(k);
    public void PadDown(PadButton b) => padHeld.Add(b);
    public void PadUp(PadButton b) => padHeld.Remove(b);

    public void Read(RawInput raw)
    {
        raw.pointerPosition = PointerPosition;
        raw.buttons[0] = PointerDown;
        Array.Clear(raw.keys);
        foreach (var k in held) raw.keys[(int)k] = true;
        Array.Clear(raw.pad);
        foreach (var b in padHeld) raw.pad[(int)b] = true;
        if (tapped) raw.pressedSinceLastRead[0] = true;
        foreach (var k in tappedKeys) raw.keysPressedSinceLastRead[(int)k] = true;
        tapped = false;
        tappedKeys.Clear();
        raw.scroll = Scroll;
        Scroll = 0;
        raw.screenSize = ScreenSize;
    }
}

/// <summary>
/// The frame's input, taken once per frame from the source: held / pressed this frame / released
/// this frame for pointer buttons and keys, the pointer as touch 0, wheel and pointer axes.
/// </summary>
public sealed class InputState
{
    private readonly RawInput raw = new();
    private readonly bool[] prevButtons = new bool[RawInput.Buttons];
    private readonly bool[] prevKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] prevPad = new bool[(int)PadButton.Count];
    private Vector2 prevPointer;
    private bool hasPrevPointer;
    private Touch touch;
    private int touchCount;

    public Vector2 PointerPosition => raw.pointerPosition;
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta => raw.scroll;
    public Vector2 ScreenSize => raw.screenSize;

    internal void Snapshot(IInputSource? source, float dt)
    {
        Array.Copy(raw.buttons, prevButtons, prevButtons.Length);
        Array.Copy(raw.keys, prevKeys, prevKeys.Length);
        Array.Copy(raw.pad, prevPad, prevPad.Length);
        prevPointer = raw.pointerPosition;
        raw.scroll = 0;
        raw.ClearPresses();
        if (source is not null) source.Read(raw);
        else raw.Clear();
        PointerDelta = hasPrevPointer ? raw.pointerPosition - prevPointer : Vector2.Zero;
        hasPrevPointer = true;

        // The primary button is touch 0.
        bool down = raw.buttons[0], was = prevButtons[0];
        if ((down && !was) || raw.pressedSinceLastRead[0])
        {
            touch = new Touch { fingerId = 0, position = raw.pointerPosition, phase = TouchPhase.Began, tapCount = 1 };
            touchCount = 1;
        }
        else if (down)
        {
            touch.deltaPosition = PointerDelta;
            touch.position = raw.pointerPosition;
            touch.phase = PointerDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            touchCount = 1;
        }
        else if (was)
        {
            touch.deltaPosition = PointerDelta;
            touch.position = raw.pointerPosition;
            touch.phase = TouchPhase.Ended;
            touchCount = 1;
        }
        else
        {
            touchCount = 0;
        }
    }

    public bool GetMouseButton(int button) => button is >= 0 and < RawInput.Buttons && raw.buttons[button];
    // A press that came and went between two frames gives that frame both its down and its up.
    public bool GetMouseButtonDown(int button) => button is >= 0 and < RawInput.Buttons && ((raw.buttons[button] && !prevButtons[button]) || raw.pressedSinceLastRead[button]);
    public bool GetMouseButtonUp(int button) => button is >= 0 and < RawInput.Buttons && !raw.buttons[button] && (prevButtons[button] || raw.pressedSinceLastRead[button]);

    public bool GetKey(KeyCode k) => k is > KeyCode.None and < KeyCode.Count && raw.keys[(int)k];
    public bool GetKeyDown(KeyCode k) => k is > KeyCode.None and < KeyCode.Count && ((raw.keys[(int)k] && !prevKeys[(int)k]) || raw.keysPressedSinceLastRead[(int)k]);
    public bool GetKeyUp(KeyCode k) => k is > KeyCode.None and < KeyCode.Count && !raw.keys[(int)k] && (prevKeys[(int)k] || raw.keysPressedSinceLastRead[(int)k]);

    public bool GetPadButton(PadButton b) => b is >= 0 and < PadButton.Count && raw.pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => b is >= 0 and < PadButton.Count && raw.pad[(int)b] && !prevPad[(int)b];

    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        // There is at most one touch, and only index 0 of a frame whose TouchCount is 1 is
        // accepted.
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        return touch;
    }

    public bool AnyKey
    {
        get
        {
            foreach (var b in raw.buttons) if (b) return true;
            foreach (var k in raw.keys) if (k) return true;
            foreach (var b in raw.pressedSinceLastRead) if (b) return true;
            foreach (var k in raw.keysPressedSinceLastRead) if (k) return true;
            return false;
        }
    }

    /// <summary>"Mouse X" / "Mouse Y": pointer movement this frame in pixels / 10; "Horizontal" / "Vertical" from WASD and arrows.</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Mouse X" => PointerDelta.X * 0.1f,
        "Mouse Y" => PointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => raw.scroll * 0.1f,
        "Horizontal" => (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f),
        "Vertical" => (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f),
        _ => 0f,
    };
}

/// <summary>Static view of the current engine's input, named as game code expects.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static Vector3 mousePosition => new(S.PointerPosition, 0);
    public static Vector2 mouseScrollDelta => new(0, S.ScrollDelta);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetPadButtonDown(PadButton b) => S.GetPadButtonDown(b);
    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool anyKey => S.AnyKey;
    public static float GetAxis(string axis) => S.GetAxis(axis);
    public static float GetAxisRaw(string axis) => S.GetAxis(axis);
}
