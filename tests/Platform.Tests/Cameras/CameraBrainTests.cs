/*
 * Checks how a CameraBrain picks among virtual cameras and moves the real camera to the chosen
 * one, by cut or by blend. Rig supplies the engine, a brain on the main camera and a list that
 * records each CameraActivated event, while virtual cameras come from the shared fixtures. A test
 * changes priorities, enabled flags or targets and then calls Tick, since the choice and the
 * camera's pose are updated there. Blend tests count ticks of 0.1 s: the tick that makes the
 * switch shows the old picture, and elapsed time counts from the next one.
 */
using System.Numerics;
using static SoleStreet.Platform.Tests.Cameras.CameraFixtures;

namespace SoleStreet.Platform.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// A blend of 0 makes switches cut, so tests about selection can check positions after a single
    /// tick. The recording listener is attached before any virtual camera exists and so catches the
    /// first activation too.
    /// </summary>
    private static (Engine Engine, CameraBrain Brain, List<(VirtualCamera? New, VirtualCamera? Old)> Events) Rig(float blend = 0f)
    {
        var engine = NewEngine();
        var cam = MainCamera();
        var brain = cam.gameObject.AddComponent<CameraBrain>();
        brain.defaultBlend = blend;
        var events = new List<(VirtualCamera?, VirtualCamera?)>();
        brain.CameraActivated += (now, before) => events.Add((now, before));
        return (engine, brain, events);
    }

    [Fact]
    public void Highest_priority_wins_ties_go_to_the_latest_enabled_and_disabling_falls_back()
    {
        var (engine, brain, events) = Rig();
        var main = Vcam("main", 10, new Vector3(0, 10, -10));
        var side = Vcam("side", 5, new Vector3(8, 2, 0));
        engine.Tick(Dt);
        Assert.Same(main, brain.ActiveVirtualCamera);
        Assert.Same(main, CameraBrain.Active);

        side.Priority = main.Priority + 1;
        engine.Tick(Dt);
        Assert.Same(side, brain.ActiveVirtualCamera);

        // Its priority of 11 equals side's, so only the order of enabling can decide between them.
        var late = Vcam("late", side.Priority, new Vector3(-8, 2, 0)); // same priority, enabled last
        engine.Tick(Dt);
        Assert.Same(late, brain.ActiveVirtualCamera);

        side.enabled = false;
        side.enabled = true; // re-enabling makes it the latest of the two
        engine.Tick(Dt);
        Assert.Same(side, brain.ActiveVirtualCamera);

        side.gameObject.SetActive(false);
        engine.Tick(Dt);
        Assert.Same(late, brain.ActiveVirtualCamera);
        // Needs two ticks: the object still exists during the first and is removed at its end, so
        // the second is the first to choose without it.
        EngineObject.Destroy(late.gameObject);
        engine.Tick(Dt); // destroyed at the end of this frame
        engine.Tick(Dt);
        Assert.Same(main, brain.ActiveVirtualCamera);

        main.enabled = false;
        engine.Tick(Dt);
        Assert.Null(brain.ActiveVirtualCamera);
        // A further tick with nothing to show must not raise another event. The list below would
        // have an eighth entry if it did.
        engine.Tick(Dt);

        // Each pair is the new camera, then the old one. Null stands for no camera, both before
        // the first activation and after the last one is disabled.
        Assert.Equal(
            [(main, null), (side, main), (late, side), (side, late), (late, side), (main, late), (null, main)],
            events.Select(e => (e.New, e.Old)).ToArray());
    }

    [Fact]
    public void Bringing_a_view_to_the_front_and_closing_it_by_raising_priorities()
    {
        var (engine, brain, _) = Rig();
        var main = Vcam("main", 10, new Vector3(0, 10, -10));
        var closeUp = Vcam("closeUp", 10, new Vector3(3, 1.5f, 2));
        // Both cameras have priority 10 and closeUp was enabled last, so it would win the tie if
        // it were not hidden before the first tick.
        closeUp.gameObject.SetActive(false);
        engine.Tick(Dt);
        Assert.Same(main, CameraBrain.Active);

        // Show: enable it with a priority one above the active camera's.
        closeUp.gameObject.SetActive(true);
        closeUp.Priority = CameraBrain.Active!.Priority + 1;
        engine.Tick(Dt);
        Assert.Same(closeUp, CameraBrain.Active);
        AssertNear(closeUp.transform.position, brain.transform.position);

        // Close: main one above the active, then hide the close-up.
        main.Priority = CameraBrain.Active!.Priority + 1;
        // Main was raised to 12 while the close-up, at 11, was still the active camera to measure
        // against. The next tick then goes back to main.
        closeUp.gameObject.SetActive(false);
        engine.Tick(Dt);
        Assert.Same(main, CameraBrain.Active);

        // A second round still works: priorities keep climbing.
        closeUp.gameObject.SetActive(true);
        closeUp.Priority = CameraBrain.Active!.Priority + 1;
        engine.Tick(Dt);
        Assert.Same(closeUp, CameraBrain.Active);
        Assert.Equal(13, closeUp.Priority); // 10 → close-up 11 → main 12 → close-up 13
    }

    [Fact]
    public void A_blend_eases_over_the_blend_time_and_then_sits_on_the_target()
    {
        // With a blend of 2 s and ticks of 0.1 s, the blend ends on the 20th tick after the switch
        // frame.
        var (engine, brain, _) = Rig(blend: 2f);
        var a = Vcam("a", 10, Vector3.Zero);
        var b = Vcam("b", 5, new Vector3(10, 0, 0), new Vector3(0, 90, 0));
        b.fieldOfView = 30f;
        engine.Tick(Dt);
        AssertNear(Vector3.Zero, brain.transform.position); // the first shot cuts
        Assert.False(brain.IsBlending);

        b.Priority = 11;
        engine.Tick(Dt); // switch frame: still on the old picture
        Assert.True(brain.IsBlending);
        Assert.Same(b, brain.ActiveVirtualCamera);
        AssertNear(Vector3.Zero, brain.transform.position);

        var xs = new List<float>();
        // Nineteen ticks reach 1.9 s, one short of the end. At i == 9 ten ticks have passed, which
        // is 1 s, so x is half of 10 and the field of view is 45, midway between a's 60 and b's
        // 30.
        for (int i = 0; i < 19; i++)
        {
            engine.Tick(Dt);
            xs.Add(brain.transform.position.X);
            if (i == 9) // 1 s in: ease-in-out is half way
            {
                AssertNear(5f, brain.transform.position.X, 1e-3f);
                AssertNear(45f, brain.OutputCamera!.fieldOfView, 1e-3f);
            }
        }
        Assert.True(brain.IsBlending, "one frame before the blend time it is still blending");
        // Pairs each sample with the one after it, so a single step that stalls or goes back fails
        // the test.
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second > p.First), "the blend moves steadily towards the target");
        // A linear blend would cover 0.1 / 2 of the 10 units in its first tick, which is 0.5.
        // Easing in has to stay below that.
        Assert.True(xs[0] < 0.5f * 10f * 0.1f, "ease-in-out starts slower than linear");

        engine.Tick(Dt);
        Assert.False(brain.IsBlending);
        AssertNear(new Vector3(10, 0, 0), brain.transform.position);
        Assert.True(MathX.Angle(b.transform.rotation, brain.transform.rotation) < 0.01f);
        // Compared exactly, because a finished blend must take the target's value and not an
        // interpolated one that is merely close.
        Assert.Equal(30f, brain.OutputCamera!.fieldOfView);
    }

    [Theory]
    [InlineData(0f, CameraBlendStyle.EaseInOut)]
    [InlineData(2f, CameraBlendStyle.Cut)]
    public void A_zero_blend_time_or_the_cut_style_cuts(float blend, CameraBlendStyle style)
    {
        var (engine, brain, _) = Rig(blend);
        brain.blendStyle = style;
        Vcam("a", 10, Vector3.Zero);
        var b = Vcam("b", 5, new Vector3(10, 0, 0));
        engine.Tick(Dt);
        b.Priority = 11;
        engine.Tick(Dt);
        Assert.False(brain.IsBlending);
        AssertNear(new Vector3(10, 0, 0), brain.transform.position);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void Blends_run_on_game_time_unless_told_to_ignore_the_time_scale(bool ignoreTimeScale, float expectedX)
    {
        var (engine, brain, _) = Rig(blend: 1f);
        brain.ignoreTimeScale = ignoreTimeScale;
        Vcam("a", 10, Vector3.Zero);
        var b = Vcam("b", 5, new Vector3(10, 0, 0));
        engine.Tick(Dt);
        // Stopped only after the first camera is shown, so the pause affects the blend alone.
        engine.Time.timeScale = 0f;
        b.Priority = 11;
        // The first of the 12 ticks makes the switch and the other 11 give 1.1 s of unscaled time,
        // enough to finish a 1 s blend at x = 10. On scaled time nothing elapses and x stays at 0.
        for (int i = 0; i < 12; i++) engine.Tick(Dt);
        AssertNear(expectedX, brain.transform.position.X);
    }

    [Fact]
    public void Switching_mid_blend_starts_from_the_picture_on_screen()
    {
        var (engine, brain, _) = Rig(blend: 2f);
        var a = Vcam("a", 10, Vector3.Zero);
        var b = Vcam("b", 5, new Vector3(10, 0, 0));
        engine.Tick(Dt);
        b.Priority = 11;
        // One switch tick and ten more put the blend at 1 s of 2 s, around x = 5.
        for (int i = 0; i < 11; i++) engine.Tick(Dt);
        var mid = brain.transform.position;
        Assert.InRange(mid.X, 4f, 6f);

        a.Priority = 12;
        engine.Tick(Dt);
        AssertNear(mid, brain.transform.position); // no jump
        // Twenty ticks give the new blend its full 2 s, counted from the second switch and not
        // from what was left of the first.
        for (int i = 0; i < 20; i++) engine.Tick(Dt);
        AssertNear(Vector3.Zero, brain.transform.position);
    }

    [Fact]
    public void Follow_offset_and_look_at_place_the_virtual_camera_and_move_its_transform()
    {
        var (engine, brain, _) = Rig();
        var player = new GameObject("player");
        var target = new GameObject("target");
        target.transform.position = new Vector3(5, 0, 5);
        var v = Vcam("follow", 10, Vector3.Zero);
        v.Follow = player.transform;
        v.followOffset = new Vector3(0, 10, -8);
        v.LookAt = target.transform;

        player.transform.position = new Vector3(3, 0, 4);
        engine.Tick(Dt);
        // The player's position (3, 0, 4) plus the offset (0, 10, -8). The brain must show this in
        // the same tick, so the virtual camera has to be placed before the brain copies it.
        var expected = new Vector3(3, 10, -4);
        AssertNear(expected, v.transform.position);
        AssertNear(expected, brain.transform.position);
        AssertNear(Vector3.Normalize(target.transform.position - expected), brain.transform.forward, 1e-4f);

        // The object goes at the end of the first tick, so the second one is the frame that runs
        // without a follow target.
        EngineObject.Destroy(player);
        engine.Tick(Dt);
        engine.Tick(Dt);
        AssertNear(expected, v.transform.position); // a lost target leaves the camera where it was
    }

    [Fact]
    public void Follow_damping_closes_nearly_all_of_the_gap_in_the_damping_time()
    {
        var (engine, _, _) = Rig();
        var player = new GameObject("player");
        var v = Vcam("follow", 10, Vector3.Zero);
        v.Follow = player.transform;
        v.followOffset = Vector3.Zero;
        v.followDamping = new Vector3(1f, 0f, 1f);
        // This tick has to come before the player moves. Otherwise the first-frame snap would take
        // the camera straight to the player and no damping would be seen.
        engine.Tick(Dt); // snaps on its first frame

        player.transform.position = new Vector3(10, 10, 0);
        engine.Tick(Dt);
        Assert.InRange(v.transform.position.X, 0.1f, 9f);
        AssertNear(10f, v.transform.position.Y); // no damping on y
        for (int i = 0; i < 9; i++) engine.Tick(Dt);
        // Ten ticks since the move make 1 s, the damping time on x. The tolerance of about 0.1
        // allows 1% of the 10-unit gap to remain.
        AssertNear(10f, v.transform.position.X, 0.1f + 1e-3f);
    }

    [Fact]
    public void With_no_virtual_camera_the_camera_stays_put_and_a_later_one_blends_in_from_there()
    {
        var (engine, brain, _) = Rig(blend: 1f);
        brain.transform.position = new Vector3(1, 2, 3);
        engine.Tick(Dt);
        Assert.Null(CameraBrain.Active);
        AssertNear(new Vector3(1, 2, 3), brain.transform.position);

        Vcam("a", 10, new Vector3(20, 0, 0));
        // The 1 s blend time does not apply here: with no earlier virtual camera to blend from,
        // the view is at the target after one tick.
        engine.Tick(Dt); // the first shot cuts
        AssertNear(new Vector3(20, 0, 0), brain.transform.position);

        // A position written from outside lasts only until the next tick, when the brain puts the
        // camera back on its active virtual camera.
        brain.transform.position = new Vector3(1, 2, 3); // untouched by the brain since a is shown
        engine.Tick(Dt);
        AssertNear(new Vector3(20, 0, 0), brain.transform.position);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_others_still_hear()
    {
        var (engine, brain, events) = Rig();
        engine.ThrowOnCallbackError = false;
        // Added between the recording listener and the counter, so the test covers listeners on
        // both sides of the one that throws.
        brain.CameraActivated += (_, _) => throw new InvalidOperationException("listener bug");
        var heard = 0;
        brain.CameraActivated += (_, _) => heard++;
        Vcam("a", 10, Vector3.Zero);
        using (Log.Capture(out var lines))
        {
            engine.Tick(Dt);
            Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("listener bug", StringComparison.Ordinal));
        }
        Assert.Equal(1, heard);
        Assert.Single(events);
        // Exactly one error shows that the throwing listener was called once and that neither of
        // the others failed.
        Assert.Equal(1, engine.CallbackErrorCount);
    }
}
