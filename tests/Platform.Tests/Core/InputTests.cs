/*
 * Drives a ScriptedInput through the engine frame by frame and checks the button edges, touch
 * phases, keys and axes read from it. What is fed to the source shows up only after the next Tick.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Core;

public class InputTests
{
    [Fact]
    public void Pointer_edges_and_touch_phases_follow_the_source_frame_by_frame()
    {
        var e = TestEngine.Create();
        var src = new ScriptedInput();
        e.InputSource = src;
        var seen = new List<string>();

        // Notes one frame as D for down, H for held and U for up, then the touch phase, or "-"
        // when there is no touch.
        void Frame()
        {
            e.Tick(0.02f);
            var s = e.Input;
            var phase = s.TouchCount > 0 ? s.GetTouch(0).phase.ToString() : "-";
            seen.Add($"{(s.GetMouseButtonDown(0) ? "D" : "")}{(s.GetMouseButton(0) ? "H" : "")}{(s.GetMouseButtonUp(0) ? "U" : "")}/{phase}");
        }

        Frame();
        src.Press(new Vector2(100, 50));
        Frame();
        Frame();
        src.MoveTo(new Vector2(140, 80));
        Frame();
        src.Release();
        Frame();
        Frame();
        // D and U last one frame each. The touch outlives the release by one frame, as Ended, and
        // then is gone.
        Assert.Equal(["/-", "DH/Began", "H/Stationary", "H/Moved", "U/Ended", "/-"], seen);
        Assert.Equal(new Vector3(140, 80, 0), Input.mousePosition);
    }

    [Fact]
    public void Keys_report_down_once_and_axes_combine()
    {
        var e = TestEngine.Create();
        var src = new ScriptedInput();
        e.InputSource = src;
        src.KeyDown(KeyCode.W);
        src.KeyDown(KeyCode.LeftArrow);
        e.Tick(0.02f);
        Assert.True(Input.GetKeyDown(KeyCode.W));
        // W alone pushes the vertical axis to 1 and the left arrow the horizontal one to -1.
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        e.Tick(0.02f);
        Assert.False(Input.GetKeyDown(KeyCode.W));
        Assert.True(Input.GetKey(KeyCode.W));
        src.KeyUp(KeyCode.W);
        e.Tick(0.02f);
        Assert.True(Input.GetKeyUp(KeyCode.W));
    }
}
