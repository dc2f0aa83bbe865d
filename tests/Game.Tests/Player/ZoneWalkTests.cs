/*
 * Boots the game into zone 0 and checks how the player moves, how the camera frames it and how
 * carried items and the hoverboard are placed. The nested Zone does the set-up and drives the run:
 * scripted presses and keys go in through Input, and they take effect as W steps frames. A drag to
 * the right walks towards +Z and a drag upwards towards -X, which the expected positions rely on.
 * Each test builds its own Zone and disposes it at the end.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Player;

/// <summary>The real game booted into zone 0: the player, its rig, the camera and the crates.</summary>
public class ZoneWalkTests
{
    /// <summary>
    /// Owns the test world and hands it over ready to play; other test classes use it too, so a
    /// change to its start-up affects them as well.
    /// </summary>
    internal sealed class Zone : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public ScriptedInput Input { get; } = new();
        /// <summary>
        /// Level and P are looked up through the static instance at each use, so they have a value
        /// only after the boot has created the level.
        /// </summary>
        public LevelController Level => LevelController.instance!;
        public PlayerController P => Level.playerController!;

        /// <summary>
        /// The input source is set before the boot, so the game starts with the scripted one in
        /// place. After 6 s of running, the loop taps until play resumes. A tap takes 2 + 10
        /// frames, or 0.2 s, so 40 of them give the hints about 8 s before the assertion fails.
        /// </summary>
        public Zone()
        {
            W.Engine.InputSource = Input;
            W.OnboardingDone();
            GameScenes.Boot(W.Engine);
            using (Log.Capture(out _))
            {
                W.Seconds(6f, 1 / 60f);
                // Tap through the welcome hints until play resumes.
                for (int i = 0; i < 40 && !Level.playing; i++)
                {
                    // Press and release fall on different frames, so the game can see the pointer
                    // both down and up.
                    Input.Press(new Vector2(640, 600));
                    W.Frames(2, 1 / 60f);
                    Input.Release();
                    W.Frames(10, 1 / 60f);
                }
            }
            Assert.True(Level.playing, "the welcome hints did not let go");
        }

        /// <summary>Moves the player out onto the open pavement before the first shop's door, clear of walls and furniture.</summary>
        public void ToStreet()
        {
            // Uses the spawn point at ground height, and sets body and transform alike so that
            // physics does not work from the old place.
            var at = LevelController.PlayerSpawn with { Y = 0 };
            P.GetComponent<Rigidbody>()!.position = at;
            P.transform.position = at;
            W.Frames(5, 1 / 60f);
        }

        /// <summary>
        /// Holds the key for one frame and leaves it up for one, so repeated calls with the same
        /// key count as separate presses.
        /// </summary>
        public void Key(KeyCode k)
        {
            Input.KeyDown(k);
            W.Frames(1, 1 / 60f);
            Input.KeyUp(k);
            W.Frames(1, 1 / 60f);
        }

        /// <summary>
        /// The press gets a frame of its own before the pointer moves, which fixes the point the
        /// offset is measured from. The pointer is still down on return, so the player keeps
        /// walking through later frames until Release is called; several tests measure during that
        /// time.
        /// </summary>
        public void Drag(Vector2 offset, float seconds)
        {
            var c = new Vector2(640, 360);
            Input.Press(c);
            W.Frames(1, 1 / 60f);
            Input.MoveTo(c + offset);
            W.Seconds(seconds, 1 / 60f);
        }

        public void Release()
        {
            Input.Release();
            W.Frames(2, 1 / 60f);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Player_walks_under_a_held_drag()
    {
        using var z = new Zone();
        var start = z.P.transform.position;
        z.Input.Press(new Vector2(640, 360));
        z.W.Frames(1, 1 / 60f);
        z.Input.MoveTo(new Vector2(640, 560));
        z.W.Seconds(0.5f, 1 / 60f);
        var end = z.P.transform.position;
        // At the full speed of 10.4 m/s half a second covers 5.2 m, so 4 m leaves room for getting
        // under way.
        Assert.True(start.X - end.X > 4f, $"{start} -> {end}");
    }

    [Fact]
    public void Player_stands_on_the_ground_and_runs_at_full_speed()
    {
        using var z = new Zone();
        z.ToStreet();
        Assert.InRange(z.P.transform.position.Y, -0.03f, 0.03f);
        // The first 0.2 s get the player up to speed; the measured half second starts after that,
        // with the drag still held.
        z.Drag(new Vector2(150, 0), 0.2f);
        var a = z.P.transform.position;
        z.W.Seconds(0.5f, 1 / 60f);
        var b = z.P.transform.position;
        // Precision 0 rounds both sides to whole numbers, so a measured speed from about 9.5 to
        // 10.5 m/s passes.
        Assert.Equal(10.4f, (b.Z - a.Z) / 0.5f, 0); // right on screen walks +Z
        Assert.Equal(0f, b.X - a.X, 2);
        Assert.InRange(b.Y, -0.03f, 0.03f);
        var anim = z.P.playerAnimatorController!.animator!;
        Assert.Equal(1f, anim.GetFloat("speed"), 3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("run"));
    }

    /// <summary>
    /// The tolerance applies to both sides horizontally but only to the lower edge vertically. With
    /// 0.12 the chest may lie at 0.38 to 0.62 of the width and 0.25 to 0.47 of the height; the
    /// upper edge stays at 0.47 in all cases.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.02f)]      // standing
    [InlineData(0f, 150f, 0.12f)]    // walking away from the camera
    [InlineData(150f, 0f, 0.12f)]    // walking right
    [InlineData(-110f, -110f, 0.12f)]
    public void Zone_camera_keeps_the_player_a_little_below_the_centre(float dx, float dy, float tolerance)
    {
        using var z = new Zone();
        // Standing is tested with no press at all, not with a drag of zero length.
        if (dx != 0 || dy != 0) z.Drag(new Vector2(dx, dy), 0.8f);
        else z.W.Seconds(1f, 1 / 60f);
        var cam = Camera.main!;
        var chest = z.P.transform.position + new Vector3(0, 0.9f, 0);
        var p = cam.WorldToScreenPoint(chest);
        // Z is the depth in front of the camera. A point behind it could still give plausible X
        // and Y values, so this is checked first.
        Assert.True(p.Z > 0, "the player is behind the camera");
        Assert.InRange(p.X / Screen.width, 0.5f - tolerance, 0.5f + tolerance);
        // Below the middle (screen y grows upwards), so the HUD columns at the top cover no play near the player.
        Assert.InRange(p.Y / Screen.height, 0.37f - tolerance, 0.47f);
        // up and right on the screen are away from the camera and +Z in the world
        var ahead = cam.WorldToScreenPoint(chest + new Vector3(-2, 0, 0));
        var right = cam.WorldToScreenPoint(chest + new Vector3(0, 0, 2));
        // A point 2 m further away must appear more than 40 pixels higher and drift sideways by
        // less than a tenth of that, so the camera may not be turned. The next line asks the same
        // of a point 2 m to the right.
        Assert.True(ahead.Y > p.Y + 40 && MathF.Abs(ahead.X - p.X) < 0.1f * (ahead.Y - p.Y), $"{p} -> {ahead}");
        Assert.True(right.X > p.X + 40 && MathF.Abs(right.Y - p.Y) < 0.1f * (right.X - p.X), $"{p} -> {right}");
        // the character still reads at 720p in a view that shows a whole shop
        var head = cam.WorldToScreenPoint(z.P.transform.position + new Vector3(0, 1.8f, 0));
        var feet = cam.WorldToScreenPoint(z.P.transform.position);
        // At a height of 720 pixels this allows a figure of roughly 40 to 216 pixels.
        Assert.InRange(head.Y - feet.Y, 0.055f * Screen.height, 0.3f * Screen.height);
    }

    [Fact]
    public void Drawn_body_moves_evenly_between_physics_steps()
    {
        using var z = new Zone();
        z.ToStreet();
        // The offset is about 150 pixels long, like the straight drag that reaches full speed.
        z.Drag(new Vector2(-106, -106), 0.3f); // towards the camera and left: open street, inside the district
        var visual = z.P.transform.Find("Visual")!;
        var bodySteps = new List<float>();
        var drawnSteps = new List<float>();
        var body = z.P.transform.position;
        var drawn = visual.position;
        for (int i = 0; i < 60; i++)
        {
            z.W.Frames(1, 1 / 60f);
            bodySteps.Add(Vector3.Distance(body, z.P.transform.position));
            drawnSteps.Add(Vector3.Distance(drawn, visual.position));
            body = z.P.transform.position;
            drawn = visual.position;
        }
        // 50 Hz steps under 60 Hz frames: the body moves 0 or 0.208 m a frame, the picture 10.4/60
        Assert.Contains(bodySteps, d => d < 0.01f);
        // A frame at 10.4 m/s covers about 0.173 m, and every drawn step must be within 0.01 m of
        // it. The check before this one needs at least one frame in which the body stood still;
        // without such a frame, smooth drawing would prove nothing. On failure both series are
        // printed for comparison.
        Assert.True(drawnSteps.All(d => MathF.Abs(d - 10.4f / 60) < 0.01f), string.Join(" ", drawnSteps.Select(d => d.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture))) + " | " + string.Join(" ", bodySteps.Select(d => d.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture))));
        // The limit lies just above one physics step of 10.4 / 50 = 0.208 m.
        Assert.True(Vector3.Distance(visual.position, z.P.transform.position) < 0.21f, "the picture trails by at most a step");
        // the camera follows the picture, not the stepping body
        var cam = Camera.main!;
        var last = cam.transform.position;
        for (int i = 0; i < 30; i++)
        {
            z.W.Frames(1, 1 / 60f);
            float moved = Vector3.Distance(last, cam.transform.position);
            // Steps of 0 or 0.208 m both fall outside this range of about 0.153 to 0.193 m, so a
            // camera tied to the body would fail.
            Assert.InRange(moved, 10.4f / 60 - 0.02f, 10.4f / 60 + 0.02f);
            last = cam.transform.position;
        }
    }

    [Fact]
    public void Player_slides_along_a_crate_instead_of_stopping()
    {
        using var z = new Zone();
        // the long crate at (-2.5, 56) spans x -3..-2 and z 54.8..57.2; come at it from +X, heading diagonally
        var rb = z.P.GetComponent<Rigidbody>()!;
        rb.position = new Vector3(-0.8f, 0f, 55.2f);
        z.P.transform.position = rb.position;
        z.W.Frames(2, 1 / 60f);
        z.Input.Press(new Vector2(640, 360));
        z.W.Frames(1, 1 / 60f);
        z.Input.MoveTo(new Vector2(710, 430)); // up-right: −X and +Z
        var at = z.P.transform.position;
        for (int i = 0; i < 20; i++)
        {
            z.W.Frames(1, 1 / 60f);
            at = z.P.transform.position;
            // While the player is beside the crate, its centre must stay 0.3 m clear of the face
            // at x = -2, so above -1.7. Past the end at z = 57.2 it may turn in behind the crate,
            // and the check no longer applies.
            if (at.Z < 57.2f) Assert.True(at.X > -2f + 0.3f, $"frame {i}: walked into the crate: {at}");
        }
        // From z = 55.2 this asks for more than 1.3 m in 20 frames, which a player stopped by the
        // crate would not cover.
        Assert.True(at.Z > 56.5f, $"stuck on the crate instead of sliding along it: {at}");
        Assert.InRange(at.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void F5_stacks_test_products_and_F6_swaps_to_the_pushcart_layout()
    {
        using var z = new Zone();
        var p = z.P;
        var pac = p.playerAnimatorController!;
        var rig = pac.model!.GetComponent<CharacterRig>()!;
        z.Key(KeyCode.F5);
        z.Key(KeyCode.F5);
        z.Key(KeyCode.F5);
        Assert.Equal(3, p.GetStackedObjectsCount());
        for (int i = 0; i < 3; i++)
        {
            var t = p.stackedObjects[i].transform;
            Assert.Same(p.stackArea!.transform, t.parent);
            // Carried by hand, the items form one column with 0.35 m between them.
            Assert.Equal(0.35f * i, t.localPosition.Y, 4);
            Assert.Equal(0f, t.localPosition.X, 4);
            Assert.True(p.stackedObjects[i].activeInHierarchy);
        }
        // the hands hold the handles on the box sides
        z.W.Frames(2, 1 / 60f);
        Assert.True(Vector3.Distance(rig.GetGoalPoint(AvatarIKGoal.LeftHand), pac.leftHandle!.position) < 0.03f);
        Assert.True(Vector3.Distance(rig.GetGoalPoint(AvatarIKGoal.RightHand), pac.rightHandle!.position) < 0.03f);

        z.Key(KeyCode.F6);
        Assert.True(pac.transporter!.activeInHierarchy);
        z.Key(KeyCode.F5);
        // The pushcart holds two columns, filled in turn: item i has z = 1.3 * (i % 2) and y = 0.5
        // + 0.35 * (i / 2). Item 3 is thus second in the rear or front column at (0, 0.85, 1.3).
        // The three items carried before the swap are laid out anew together with the one added
        // after it.
        var expected = new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 0.5f, 1.3f), new Vector3(0, 0.85f, 0), new Vector3(0, 0.85f, 1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var t = p.stackedObjects[i].transform;
            Assert.Same(p.transporterStackArea!.transform, t.parent);
            Assert.True(Vector3.Distance(expected[i], t.localPosition) < 1e-4f, $"item {i} at {t.localPosition}");
        }
        z.W.Frames(2, 1 / 60f);
        Assert.True(Vector3.Distance(rig.GetGoalPoint(AvatarIKGoal.LeftHand), pac.leftTransporterHandle!.position) < 0.03f);

        z.Key(KeyCode.F6);
        Assert.False(pac.transporter.activeInHierarchy);
        // Swapping back keeps all four items and returns them to the single column, where the last
        // sits at 3 * 0.35 = 1.05 m.
        Assert.Equal(4, p.GetStackedObjectsCount());
        Assert.All(p.stackedObjects, o => Assert.Same(p.stackArea!.transform, o.transform.parent));
        Assert.Equal(0.35f * 3, p.stackedObjects[3].transform.localPosition.Y, 4);
    }

    [Fact]
    public void F5_stops_at_the_stack_size()
    {
        using var z = new Zone();
        // Nine presses against room for six, so the last three must add nothing.
        for (int i = 0; i < 9; i++) z.Key(KeyCode.F5);
        Assert.Equal(z.P.currentStackSize, z.P.GetStackedObjectsCount());
        Assert.Equal(6, z.P.currentStackSize); // few seats: the small stack
    }

    [Fact]
    public void Hoverboard_lifts_the_model_and_puts_the_soles_on_the_deck()
    {
        using var z = new Zone();
        var pac = z.P.playerAnimatorController!;
        z.P.ActivateBooster(BoostType.Hoverboard);
        z.Drag(new Vector2(0, 150), 0.5f);
        var rig = pac.model!.GetComponent<CharacterRig>()!;
        Assert.True(pac.hoverboard!.activeInHierarchy);
        Assert.True(Vector3.Distance(rig.GetGoalPoint(AvatarIKGoal.LeftFoot), pac.leftHoverboardFootPosition!.transform.position) < 0.03f);
        Assert.True(Vector3.Distance(rig.GetGoalPoint(AvatarIKGoal.RightFoot), pac.rightHoverboardFootPosition!.transform.position) < 0.03f);
        z.P.DectivateBooster(BoostType.Hoverboard);
        // The drag is still held, so the board goes away while the player moves; half a second is
        // allowed for the skating pose to fade to zero.
        z.W.Frames(30, 1 / 60f);
        Assert.False(pac.hoverboard.activeInHierarchy);
        Assert.Equal(0f, rig.SkateBlend, 2);
    }
}
