using System.Numerics;
using static SoleStreet.Platform.Tests.Cameras.CameraFixtures;

namespace SoleStreet.Platform.Tests.Cameras;

public class VisibilityTests
{
    /// <summary>
    /// The probe goes on before the renderer, so it is already listening at the first pass and
    /// hears the first change to visible.
    /// </summary>
    private static (BoxRenderer Renderer, VisibilityProbe Probe) Box(Vector3 position, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var probe = go.AddComponent<VisibilityProbe>();
        var r = go.AddComponent<BoxRenderer>();
        return (r, probe);
    }

    [Fact]
    public void Leaving_and_re_entering_the_view_gives_one_callback_per_change()
    {
        var engine = NewEngine();
        MainCamera(); // origin, looking along +Z
        var (r, probe) = Box(new Vector3(0, 0, 10));
        // The box is straight ahead, but no pass has run yet, and until then the answer is false.
        Assert.False(r.isVisible);

        engine.Tick(Dt);
        // A second frame with nothing changed must not repeat the callback, so calls still holds a
        // single true.
        engine.Tick(Dt);
        Assert.True(r.isVisible);
        Assert.Equal([true], probe.calls);

        r.transform.position = new Vector3(0, 0, -10); // behind the camera
        engine.Tick(Dt);
        engine.Tick(Dt);
        Assert.False(r.isVisible);

        // Going from behind the camera to far off to the side is unseen to unseen. It adds no
        // callback, which is why the final list has one false for two hidden positions.
        r.transform.position = new Vector3(200, 0, 10); // far off to the side
        engine.Tick(Dt);
        r.transform.position = new Vector3(1, 1, 20);
        engine.Tick(Dt);
        engine.Tick(Dt);
        Assert.True(r.isVisible);
        Assert.Equal([true, false, true], probe.calls);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]       // straight ahead
    [InlineData(0f, 0f, -3f, false)]      // behind
    [InlineData(0f, 0f, 1200f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 0.4f, true)]      // reaches past the near plane
    [InlineData(-11.6f, 0f, 10f, true)]   // past the left edge by less than the margin
    [InlineData(-12.5f, 0f, 10f, false)]  // past it by more
    [InlineData(0f, 6.85f, 10f, true)]    // above the top edge by less than the margin
    [InlineData(0f, 7.5f, 10f, false)]
    public void The_view_volume_test_with_its_margin(float x, float y, float z, bool seen)
    {
        // 60° vertical at 16:9; a unit box at 10 m is wholly outside from x = -11.28 or y = 6.56,
        // and the half-metre margin moves those to -11.99 and 7.14.
        var engine = NewEngine();
        MainCamera().fieldOfView = 60f;
        // The box's far face is at 10.5 m, where half the view is 10.5 × tan 30° = 6.06 high and
        // 16/9 of that, 10.78, wide; half a box more gives 6.56 and 11.28. The margin is measured
        // square to the slanted side planes, so along the axes it is worth more than 0.5: about
        // 0.58 in y and 0.72 in x.
        var (r, _) = Box(new Vector3(x, y, z));
        engine.Tick(Dt);
        Assert.Equal(seen, r.isVisible);
    }

    [Fact]
    public void A_disabled_renderer_reports_invisible_with_a_callback_and_comes_back_when_enabled()
    {
        var engine = NewEngine();
        MainCamera();
        var (r, probe) = Box(new Vector3(0, 0, 10));
        engine.Tick(Dt);

        // Disabling acts at once: the answer and the false callback are both checked before
        // another tick.
        r.enabled = false;
        Assert.False(r.isVisible);
        Assert.Equal([true, false], probe.calls);
        // The box still stands in front of the camera, so a pass that went on testing disabled
        // renderers would turn it visible again here.
        engine.Tick(Dt);
        Assert.False(r.isVisible);

        r.enabled = true;
        engine.Tick(Dt);
        Assert.True(r.isVisible);
        Assert.Equal([true, false, true], probe.calls);
    }

    [Fact]
    public void A_deactivated_object_is_invisible_without_calling_its_own_switched_off_behaviours()
    {
        var engine = NewEngine();
        MainCamera();
        var (r, probe) = Box(new Vector3(0, 0, 10));
        engine.Tick(Dt);

        // This switches off the probe along with the renderer, so the change to false reaches
        // nobody and calls stays at one entry.
        r.gameObject.SetActive(false);
        Assert.False(r.isVisible);
        Assert.Equal([true], probe.calls);

        r.gameObject.SetActive(true);
        engine.Tick(Dt);
        // Two trues in a row: a listener on the same object cannot count on the values
        // alternating.
        Assert.Equal([true, true], probe.calls);
    }

    [Fact]
    public void The_first_test_is_announced_once_each_time_the_renderer_starts_running()
    {
        var engine = NewEngine();
        MainCamera();
        var (r, probe) = Box(new Vector3(0, 0, 10));
        var heard = new List<string>();
        // Each entry is the answer and the number of change callbacks so far. "True/1" therefore
        // shows that the event came after the callback, with the result already in place.
        r.FirstVisibilityTest += x => heard.Add($"{x.isVisible}/{probe.calls.Count}");
        Assert.False(r.visibilityTested);
        engine.Tick(Dt);
        engine.Tick(Dt);
        Assert.True(r.visibilityTested);
        Assert.Equal(["True/1"], heard); // after the pass's own callback

        // Disabling clears visibilityTested and adds the false callback, which makes the count 2.
        r.enabled = false;
        Assert.False(r.visibilityTested);
        // Moved behind the camera while off, the box is unseen before and after its next test. The
        // count stays at 2, yet the event is raised again because the renderer has started anew.
        r.transform.position = new Vector3(0, 0, -10);
        r.enabled = true;
        engine.Tick(Dt);
        Assert.Equal(["True/1", "False/2"], heard); // unseen: told without a change callback
    }

    [Fact]
    public void Any_enabled_camera_that_draws_the_layer_counts()
    {
        var engine = NewEngine();
        var main = MainCamera();
        var map = MainCamera(new Vector3(500, 0, 0), tag: "Untagged"); // the map's own camera, looking at the globe
        var (zone, _) = Box(new Vector3(0, 0, 10), "zone");
        var (globe, _) = Box(new Vector3(500, 0, 10), "globe");
        engine.Tick(Dt);
        // The two cameras stand 500 m apart with one box in front of each, so both being visible
        // shows that a single camera is enough.
        Assert.True(zone.isVisible && globe.isVisible);

        main.enabled = false; // the map opens
        engine.Tick(Dt);
        Assert.False(zone.isVisible);
        Assert.True(globe.isVisible);
        var drawn = new List<Renderer>();
        Renderer.GetRenderers(drawn, visibleOnly: true);
        Assert.Equal([globe], drawn);
        // The list still holds globe from the call above but comes back as exactly zone and globe,
        // so GetRenderers replaces the contents and does not append.
        Renderer.GetRenderers(drawn);
        Assert.Equal([zone, globe], drawn);

        main.enabled = true;
        globe.gameObject.layer = 5;
        // The mask has every bit set except bit 5, the layer globe was just given. The map camera
        // still faces globe but no longer draws it, and the main camera is too far away to help.
        map.cullingMask = ~(1 << 5);
        engine.Tick(Dt);
        Assert.True(zone.isVisible);
        Assert.False(globe.isVisible);

        main.enabled = false;
        map.enabled = false;
        engine.Tick(Dt);
        Assert.False(zone.isVisible); // nothing draws, nothing is seen
    }

    [Fact]
    public void Callbacks_may_switch_off_and_destroy_renderers_during_the_pass()
    {
        var engine = NewEngine();
        MainCamera();
        // Six boxes at x = -3 to 2, in view together and tested in the order they were made.
        var boxes = Enumerable.Range(0, 6).Select(i => Box(new Vector3(i - 3, 0, 10), $"b{i}")).ToArray();
        boxes[1].Probe.onChange = (_, seen) =>
        {
            // The work is done on the change to visible only, so a later false would not destroy
            // or add anything a second time.
            if (!seen) return;
            boxes[2].Renderer.enabled = false;          // later in the pass
            boxes[0].Renderer.enabled = false;          // already tested
            EngineObject.DestroyImmediate(boxes[3].Renderer.gameObject);
            Box(new Vector3(0, 0, 12), "added");        // joins from the next frame
        };
        engine.Tick(Dt);
        Assert.False(boxes[0].Renderer.isVisible);
        Assert.False(boxes[2].Renderer.isVisible);
        Assert.True(boxes[4].Renderer.isVisible && boxes[5].Renderer.isVisible);
        // Box 0 was tested before box 1's callback ran, so it heard true and then false from being
        // disabled. Box 2 was switched off before its turn, was never visible, and so hears
        // nothing at all.
        Assert.Equal([true, false], boxes[0].Probe.calls);
        Assert.Empty(boxes[2].Probe.calls);
        engine.Tick(Dt);
        Assert.True(GameObject.Find("added")!.GetComponent<BoxRenderer>()!.isVisible);
    }

    [Fact]
    public void A_renderer_with_broken_bounds_is_reported_and_unseen_while_the_rest_carry_on()
    {
        var engine = NewEngine();
        // With this off, an error over one renderer does not come out of Tick, and the test can go
        // on to look at the other box.
        engine.ThrowOnCallbackError = false;
        MainCamera();
        var (bad, _) = Box(new Vector3(0, 0, 10), "bad");
        // Ordered comparisons with NaN are false, so a plain "is it outside this plane" check
        // would let the box through as seen. The broken box is also made first, so the pass has to
        // get past it to reach the good one.
        bad.transform.position = new Vector3(float.NaN, 0, 10);
        var (good, _) = Box(new Vector3(0, 0, 10), "good");
        engine.Tick(Dt);
        Assert.False(bad.isVisible);
        Assert.True(good.isVisible);
    }

    [Fact]
    public void A_renderer_nobody_listens_to_answers_when_asked_against_the_cameras_of_the_last_pass()
    {
        var engine = NewEngine();
        var cam = MainCamera();
        // Built without Box, because a probe would make this a watched renderer.
        var go = new GameObject("scenery");
        go.transform.position = new Vector3(0, 0, 10);
        var r = go.AddComponent<BoxRenderer>();
        Assert.False(r.isVisible);
        Assert.False(r.visibilityTested);

        engine.Tick(Dt);
        Assert.True(r.visibilityTested);
        Assert.True(r.isVisible);
        var drawn = new List<Renderer>();
        Renderer.GetRenderers(drawn, visibleOnly: true);
        Assert.Equal([r], drawn);

        cam.transform.eulerAngles = new Vector3(0, 180, 0); // turned away, but no pass yet
        // The answer is worked out when asked, but with the cameras as the last pass found them,
        // so turning the camera shows only after the next tick.
        Assert.True(r.isVisible);
        engine.Tick(Dt);
        Assert.False(r.isVisible);
        Renderer.GetRenderers(drawn, visibleOnly: true);
        Assert.Empty(drawn);

        r.enabled = false;
        Assert.False(r.visibilityTested);
        cam.transform.eulerAngles = Vector3.Zero;
        r.enabled = true;
        engine.Tick(Dt);
        Assert.True(r.isVisible);
    }

    [Theory]
    [InlineData(true, true)]   // polled before the next pass: still the last pass's answer
    [InlineData(false, false)] // nobody watches it: tested where it is now
    public void A_watched_renderer_keeps_the_answer_of_the_last_pass_until_the_next(bool watch, bool seenAfterMoving)
    {
        var engine = NewEngine();
        MainCamera();
        var go = new GameObject("part");
        go.transform.position = new Vector3(0, 0, 10);
        var r = go.AddComponent<BoxRenderer>();
        // There is no probe here; the flag alone makes the pass settle the answer and hold it.
        r.watchVisibility = watch;
        engine.Tick(Dt);
        Assert.True(r.isVisible);

        go.transform.position = new Vector3(0, 0, -10);
        // Watched, it still gives the true stored by the pass. Unwatched, it is tested at its new
        // place behind the camera and gives false. After the next tick both agree.
        Assert.Equal(seenAfterMoving, r.isVisible);
        engine.Tick(Dt);
        Assert.False(r.isVisible);
    }

    [Fact]
    public void A_listener_added_to_a_running_renderer_hears_only_the_changes_after_it()
    {
        var engine = NewEngine();
        MainCamera();
        var go = new GameObject("late");
        go.transform.position = new Vector3(0, 0, 10);
        var r = go.AddComponent<BoxRenderer>();
        engine.Tick(Dt);

        var probe = go.AddComponent<VisibilityProbe>();
        engine.Tick(Dt);
        // A late listener is not told the current state; it has to read isVisible for that.
        Assert.Empty(probe.calls); // it was in view before the listener came

        go.transform.position = new Vector3(0, 0, -10);
        engine.Tick(Dt);
        go.transform.position = new Vector3(0, 0, 10);
        engine.Tick(Dt);
        Assert.Equal([false, true], probe.calls);
        Assert.True(r.isVisible);
    }

    [Theory]
    [InlineData("layer")] // moved to a layer the camera doesn't draw
    [InlineData("size")]  // shrunk out of the corner of the view, the transform untouched
    public void A_renderer_that_did_not_move_is_tested_again_when_its_layer_or_shape_changes(string change)
    {
        var engine = NewEngine();
        var cam = MainCamera();
        cam.fieldOfView = 60f;
        cam.cullingMask = ~(1 << 5);
        // Its centre is outside the left edge; only its size reaches into view.
        var (r, probe) = Box(new Vector3(-14f, 0, 10));
        // The right end is at -14 + 3 = -11. At 10.5 m the view ends at -10.78 and the margin
        // carries it to about -11.49, so the box just counts as seen. At unit size the end is at
        // -13.5, well outside.
        r.size = new Vector3(6f, 1f, 1f);
        engine.Tick(Dt);
        // An unchanged frame first, so that a pass which skips renderers that stayed put would be
        // caught by the change below.
        engine.Tick(Dt);
        Assert.True(r.isVisible);

        if (change == "layer") r.gameObject.layer = 5;
        else r.size = Vector3.One;
        engine.Tick(Dt);
        Assert.False(r.isVisible);
        Assert.Equal([true, false], probe.calls);
    }
}

/// <summary>The on-demand answer the game's "seen" rules use, in worlds drawn and not.</summary>
public class SightTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sight_answers_from_the_cameras_placement_whether_or_not_the_world_is_drawn(bool drawn)
    {
        var engine = NewEngine();
        engine.Drawn = drawn;
        MainCamera().fieldOfView = 60f; // origin, looking along +Z
        var box = new GameObject("box").AddComponent<BoxRenderer>();
        engine.Tick(Dt);

        var half = new Vector3(0.5f);
        Assert.True(Sight.Sees(engine, new Vector3(0, 0, 10), half, 0));
        Assert.False(Sight.Sees(engine, new Vector3(0, 0, -3), half, 0));
        Assert.False(Sight.Sees(engine, new Vector3(-12.5f, 0, 10), half, 0));
        // Asked right after the camera turned, before any pass: the answer is already the new view's.
        engine.FindObjectsOfType<Camera>()[0].transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.True(Sight.Sees(engine, new Vector3(0, 0, -3), half, 0));
        Assert.False(Sight.Sees(engine, new Vector3(0, 0, 10), half, 0));
        // Only a drawn world runs the pass that tells renderers they are seen.
        Assert.Equal(drawn ? 1 : 0, VisibilitySystem.Of(engine).PassCount);
        _ = box;
    }
}
