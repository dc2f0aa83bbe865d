/*
 * Checks that VirtualDrag turns held direction keys into a pointer drag by rewriting a RawInput in
 * place. The drag keeps state between frames: the first frame with a direction presses at the
 * screen centre and the next moves the pointer out by Reach. Tests therefore feed successive
 * frames to one instance. The last test puts the drag behind an input source and lets the engine
 * turn its frames into touch phases.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Tests;

public class VirtualDragTests
{
    private static readonly Vector2 Screen = new(1280, 720);
    /// <summary>
    /// Static fields are initialised in the order they are written, so this has to stay below
    /// Screen; above it, the centre would come out as (0, 0).
    /// </summary>
    private static readonly Vector2 Centre = Screen / 2;
    /// <summary>
    /// One over the square root of two: a diagonal with both parts at this value has length 1, so
    /// it reaches as far as a straight direction.
    /// </summary>
    private const float D = 0.70710677f;

    /// <summary>
    /// Opposite keys cancel, so W, S and D together leave plain right. Two keys for the same
    /// direction, such as W and the up arrow, still give length 1 and not 2.
    /// </summary>
    public static TheoryData<KeyCode[], float, float> KeyCombos => new()
    {
        { [KeyCode.W], 0, 1 },
        { [KeyCode.S], 0, -1 },
        { [KeyCode.A], -1, 0 },
        { [KeyCode.D], 1, 0 },
        { [KeyCode.W, KeyCode.D], D, D },
        { [KeyCode.W, KeyCode.A], -D, D },
        { [KeyCode.S, KeyCode.D], D, -D },
        { [KeyCode.S, KeyCode.A], -D, -D },
        { [KeyCode.UpArrow], 0, 1 },
        { [KeyCode.LeftArrow, KeyCode.DownArrow], -D, -D },
        { [KeyCode.W, KeyCode.UpArrow], 0, 1 },
        { [KeyCode.W, KeyCode.S], 0, 0 },
        { [KeyCode.A, KeyCode.D], 0, 0 },
        { [KeyCode.W, KeyCode.S, KeyCode.D], 1, 0 },
        { [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D], 0, 0 },
        { [KeyCode.Space], 0, 0 },
    };

    /// <summary>
    /// Builds a fresh frame each time, so whatever carries over between frames lives in the drag.
    /// The default pointer (10, 10) lies far from the centre, which shows whether Apply moved it.
    /// </summary>
    private static RawInput Frame(KeyCode[] keys, bool mouseDown = false, Vector2? mouse = null)
    {
        var raw = new RawInput { screenSize = Screen, pointerPosition = mouse ?? new Vector2(10, 10) };
        foreach (var k in keys) raw.keys[(int)k] = true;
        raw.buttons[0] = mouseDown;
        return raw;
    }

    [Theory]
    [MemberData(nameof(KeyCombos))]
    public void Keys_hold_the_pointer_at_the_centre_plus_direction_times_reach(KeyCode[] keys, float x, float y)
    {
        var drag = new VirtualDrag();
        var first = Frame(keys);
        drag.Apply(first);
        var second = Frame(keys);
        drag.Apply(second);

        if (x == 0 && y == 0)
        {
            // Keys that cancel out or carry no direction must leave the frame as it came: button
            // up and pointer where the mouse had it.
            Assert.False(second.buttons[0]);
            Assert.Equal(new Vector2(10, 10), second.pointerPosition);
            return;
        }
        // The finger goes down at the centre (the drag's anchor), then sits at centre + dir × 100.
        Assert.True(first.buttons[0]);
        Assert.Equal(Centre, first.pointerPosition);
        Assert.True(second.buttons[0]);
        var expected = Centre + new Vector2(x, y) * VirtualDrag.Reach;
        // A small tolerance absorbs float rounding on the diagonals.
        Assert.InRange(Vector2.Distance(expected, second.pointerPosition), 0f, 0.01f);
    }

    [Fact]
    public void A_real_mouse_button_wins_over_the_keys()
    {
        var drag = new VirtualDrag();
        var raw = Frame([KeyCode.W], mouseDown: true, mouse: new Vector2(300, 200));
        drag.Apply(raw);
        Assert.Equal(new Vector2(300, 200), raw.pointerPosition);
        Assert.True(raw.buttons[0]);
        // The held W must not start a drag in the background while the real button is down.
        Assert.False(drag.IsActive);
    }

    [Fact]
    public void Changing_direction_lifts_the_finger_for_one_frame_and_starts_again_at_the_centre()
    {
        var drag = new VirtualDrag();
        // Two frames bring the drag to its held state: pressed at the centre, then moved up. The
        // turn below therefore interrupts a drag in progress.
        drag.Apply(Frame([KeyCode.W]));
        drag.Apply(Frame([KeyCode.W]));
        // Although D is already down, this frame is spent on the release. The next presses at the
        // centre and the one after that moves right, to (740, 360).
        var turn = Frame([KeyCode.D]);
        drag.Apply(turn);
        Assert.False(turn.buttons[0]);
        var down = Frame([KeyCode.D]);
        drag.Apply(down);
        Assert.True(down.buttons[0]);
        Assert.Equal(Centre, down.pointerPosition);
        var held = Frame([KeyCode.D]);
        drag.Apply(held);
        Assert.Equal(Centre + new Vector2(VirtualDrag.Reach, 0), held.pointerPosition);
    }

    [Fact]
    public void Through_the_engine_the_keys_make_one_touch_that_begins_moves_and_ends()
    {
        var engine = new Engine(new ManualClock(), 1) { ThrowOnCallbackError = true };
        var source = new KeysOnly();
        engine.InputSource = source;
        var phases = new List<TouchPhase>();
        var positions = new List<Vector2>();
        // Runs one frame and notes the touch if there is exactly one. Frames without a touch leave
        // no entry, so the lists hold the touch's own history.
        void Step()
        {
            engine.Tick(1 / 60f);
            if (engine.Input.TouchCount == 1)
            {
                var t = engine.Input.GetTouch(0);
                phases.Add(t.phase);
                positions.Add(t.position);
            }
        }
        source.Held.Add(KeyCode.A);
        Step();
        Step();
        Step();
        // Letting go of the key still yields one more frame with a touch in it, the one that
        // reports Ended.
        source.Held.Clear();
        Step();
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], phases);
        Assert.Equal(new Vector2(640, 360), positions[0]);
        // Left by the reach of 100: 640 - 100 = 540. The third frame stays there, which is why its
        // phase is Stationary.
        Assert.Equal(new Vector2(540, 360), positions[1]);
        Assert.True(engine.Input.GetMouseButtonUp(0));
    }

    private sealed class KeysOnly : IInputSource
    {
        private readonly VirtualDrag drag = new();
        public HashSet<KeyCode> Held { get; } = [];

        /// <summary>
        /// Fills the whole frame from Held. Both arrays are cleared first, so nothing left in the
        /// buffer from an earlier frame can count as pressed. Apply has to come last: it reads the
        /// keys and overwrites the pointer and button set above it.
        /// </summary>
        public void Read(RawInput raw)
        {
            raw.screenSize = Screen;
            raw.pointerPosition = new Vector2(5, 5);
            Array.Clear(raw.buttons);
            Array.Clear(raw.keys);
            foreach (var k in Held) raw.keys[(int)k] = true;
            drag.Apply(raw);
        }
    }
}
