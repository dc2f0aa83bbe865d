using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Tests;

/// <summary>A scripted pad played through the window's input source, frame by frame as the window reads it.</summary>
public class GamepadTests
{
    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly Vector2 Centre = Screen * 0.5f;
    private static readonly Vector2 Mouse = new(100, 600);

    // Read would ask the window's mouse and keys too, so each frame's pad state goes in through Compose.
    private sealed class NoPad : IGamepad
    {
        public PadFrame Poll() => PadFrame.None;
    }

    private readonly RaylibInput input = new(new NoPad());
    private readonly RawInput raw = new() { screenSize = Screen };

    /// <summary>One window frame: the mouse and keys as the devices give them, then the pad.</summary>
    private RawInput Frame(PadFrame pad, bool mouseDown = false, KeyCode? key = null)
    {
        raw.pointerPosition = Mouse;
        Array.Clear(raw.buttons);
        raw.buttons[0] = mouseDown;
        Array.Clear(raw.keys);
        if (key is KeyCode k) raw.keys[(int)k] = true;
        input.Compose(raw, pad);
        return raw;
    }

    private static PadFrame Stick(float x, float y, bool back = false) => new(true, new Vector2(x, y), back);

    [Fact]
    public void The_stick_presses_at_the_centre_then_holds_the_finger_along_the_stick()
    {
        var first = Frame(Stick(1, 0));
        Assert.True(first.buttons[0]);
        Assert.Equal(Centre, first.pointerPosition);
        var held = Frame(Stick(0, 1));
        Assert.True(held.buttons[0]);
        // Up on the stick is up on the screen (origin bottom-left), a full drag's reach away.
        Assert.Equal(Centre + new Vector2(0, VirtualDrag.Reach), held.pointerPosition);
        Assert.True(input.PadWalking);
    }

    [Theory]
    [InlineData(0.6f, 0.5f)]  // half-way past the dead zone: half a drag, so half speed
    [InlineData(1.0f, 1.0f)]
    [InlineData(1.4f, 1.0f)]  // pads that overshoot on the diagonal still walk at full speed only
    public void A_partial_tilt_is_a_shorter_drag(float tilt, float dragFraction)
    {
        Frame(Stick(tilt, 0));
        var held = Frame(Stick(tilt, 0));
        Assert.Equal(VirtualDrag.Reach * dragFraction, Vector2.Distance(held.pointerPosition, Centre), 3);
    }

    [Theory]
    [InlineData(0.15f, 0.1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void Drift_and_broken_readings_do_not_walk(float x, float y)
    {
        Frame(Stick(x, y));
        var held = Frame(Stick(x, y));
        Assert.False(held.buttons[0]);
        Assert.Equal(Mouse, held.pointerPosition);
    }

    [Fact]
    public void The_mouse_and_the_walking_keys_win_over_the_stick()
    {
        Frame(Stick(1, 0));
        var mouse = Frame(Stick(1, 0), mouseDown: true);
        Assert.Equal(Mouse, mouse.pointerPosition);
        Assert.False(input.PadWalking);
        Frame(Stick(1, 0), key: KeyCode.W);
        var keys = Frame(Stick(1, 0), key: KeyCode.W);
        Assert.Equal(VirtualDrag.PointerFor(new Vector2(0, 1), Screen), keys.pointerPosition);
    }

    [Fact]
    public void Letting_go_or_unplugging_lifts_the_finger_and_a_new_pad_walks_again()
    {
        Frame(Stick(1, 0));
        Frame(Stick(1, 0));
        Assert.False(Frame(Stick(0, 0)).buttons[0]);
        Frame(Stick(1, 0));
        Frame(Stick(1, 0));
        var unplugged = Frame(PadFrame.None);
        Assert.False(unplugged.buttons[0]);
        Assert.Equal(Mouse, unplugged.pointerPosition);
        // Plugged back in: a fresh press at the centre, as when a finger goes down.
        var again = Frame(Stick(-1, 0));
        Assert.True(again.buttons[0]);
        Assert.Equal(Centre, again.pointerPosition);
    }

    [Fact]
    public void B_is_one_back_press_per_push()
    {
        Frame(Stick(0, 0, back: true));
        Frame(Stick(0, 0, back: true));
        Assert.True(input.TakeBackPress());
        Assert.False(input.TakeBackPress());
        Frame(Stick(0, 0, back: true));
        Assert.False(input.TakeBackPress());
        Frame(Stick(0, 0));
        Frame(Stick(0, 0, back: true));
        Assert.True(input.TakeBackPress());
        // Unplugged and plugged back in with B held: that is a new push.
        Frame(PadFrame.None);
        Frame(Stick(0, 0, back: true));
        Assert.True(input.TakeBackPress());
    }

    [Fact]
    public void Under_an_ad_the_stick_is_ignored_but_B_still_closes_it()
    {
        input.Covered = true;
        Frame(Stick(1, 0, back: true));
        var covered = Frame(Stick(1, 0, back: true));
        Assert.False(covered.buttons[0]);
        Assert.True(input.TakeBackPress());
    }
}
