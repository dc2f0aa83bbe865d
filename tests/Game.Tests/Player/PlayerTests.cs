/*
 * Checks the player's joystick walking, pausing, stack size and layout, money label, banknote pile
 * and guide arrow, along with the chest lean and the swipe detector. Apart from the chest lean, a
 * test builds a Rig with its own world, data, level, player and scripted pointer. It then moves
 * the pointer, sets fields or calls the player directly, and advances frames where the result
 * depends on them. Pointer changes are made between frames, so they show only after the next frame
 * has run.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Player;

public class PlayerTests
{
    private sealed class Rig : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public LevelController Level { get; }
        public PlayerController P { get; }
        public Rigidbody Body { get; }
        public GameDataController Data { get; }
        public ScriptedInput Input { get; } = new();

        public Rig(int seats = 0, int coins = 0)
        {
            W.Engine.InputSource = Input;
            var d = new GameObject("data");
            using (W.Engine.Batch()) d.AddComponent<GameDataController>().defaultMoneyForDebug = coins;
            Data = d.GetComponent<GameDataController>()!;
            Data.ZoneData.SeatCount = seats;
            Level = new GameObject("level").AddComponent<LevelController>();
            var go = new GameObject("player");
            using (W.Engine.Batch())
            {
                Body = go.AddComponent<Rigidbody>();
                // There is no floor here, and falling would add to the velocity that the tests
                // read as walking speed.
                Body.useGravity = false;
                Body.freezeRotation = true;
                P = go.AddComponent<PlayerController>();
                P.stackArea = new GameObject("stack");
                P.stackArea.transform.SetParent(go.transform, false);
            }
            // The level is given its player before StartGame, and one frame runs before a test
            // touches anything.
            Level.playerController = P;
            Level.StartGame();
            W.Frames(1);
        }

        /// <summary>Press at the centre, then hold the pointer <paramref name="offset"/> away for some frames.</summary>
        public void Drag(Vector2 offset, int frames)
        {
            var c = new Vector2(640, 360);
            // The frame between press and move makes the centre the anchor; without it the pointer
            // would already be away when the press is first seen. The pointer stays held
            // afterwards, so callers can steer, pause or release it.
            Input.Press(c);
            W.Frames(1);
            Input.MoveTo(c + offset);
            W.Frames(frames);
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Speed is 1.04 per 10 px up to 100 px: 50 / 10 × 1.04 = 5.2, while 100 and 300 px both give
    /// 10.4. At 10 px the value is exactly 1, which does not exceed the threshold, so the player
    /// stands still.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(10.5f, 0f)]    // 1.05 speed units: still above the 1.0 threshold? no — 10.5/10 = 1.05 > 1 moves
    [InlineData(50f, 5.2f)]
    [InlineData(100f, 10.4f)]
    [InlineData(300f, 10.4f)]
    public void Drag_distance_sets_the_walking_speed(float pixels, float expectedSpeed)
    {
        using var r = new Rig();
        r.P.fixedJoystick = true; // keep the anchor where the drag began
        r.Drag(new Vector2(0, pixels), 5);
        float speed = r.Body.velocity.Length();
        // The 10.5 px row ignores its table value and is checked as a range around 10.5 / 10 ×
        // 1.04 = 1.092.
        if (pixels == 10.5f) Assert.InRange(speed, 1.08f, 1.1f);
        else Assert.Equal(expectedSpeed, speed, 2);
    }

    [Fact]
    public void Dragging_up_walks_along_minus_x_and_right_along_plus_z()
    {
        // The zone camera looks along −X, so this is "away from the camera" and "to the right".
        using var r = new Rig();
        r.Drag(new Vector2(0, 100), 10);
        Assert.True(r.P.transform.position.X < -1f, $"{r.P.transform.position}");
        Assert.Equal(0f, r.P.transform.position.Z, 3);
        // Letting go for one frame ends the first drag, so the second press sets a new anchor at
        // the centre. The position is read again because the first walk has already moved the
        // player.
        r.Input.Release();
        r.W.Frames(1);
        var before = r.P.transform.position;
        r.Drag(new Vector2(100, 0), 10);
        Assert.True(r.P.transform.position.Z - before.Z > 1f, $"{r.P.transform.position}");
    }

    [Fact]
    public void A_drag_moved_before_a_frame_steers_that_frames_physics_steps()
    {
        using var r = new Rig();
        r.P.fixedJoystick = true;
        r.Drag(new Vector2(0, 100), 3);             // walking along −X
        r.Input.MoveTo(new Vector2(640 + 100, 360)); // now to the right: +Z
        // A single frame is enough only if the pointer is read before that frame's physics steps.
        // The velocity is replaced and not blended, so nothing of the earlier motion along X
        // remains.
        r.W.Frames(1);
        Assert.Equal(new Vector3(740, 360, 0), r.P.presentInputPos);
        Assert.True(r.Body.velocity.Z > 1f && MathF.Abs(r.Body.velocity.X) < 1e-3f, $"{r.Body.velocity}");
    }

    [Fact]
    public void A_fixed_joystick_draws_its_two_images_where_the_drag_is()
    {
        using var r = new Rig();
        r.P.joystickBig = Sprite.Icon("joystick-base");
        r.P.joystickSmall = Sprite.Icon("joystick-knob");
        var overlay = DebugOverlayBuffer.Of(r.W.Engine);
        // Without a touch nothing is drawn, although both sprites are set.
        overlay.Collect(r.W.Engine);
        Assert.Empty(overlay.Commands);

        r.P.fixedJoystick = true;
        r.Drag(new Vector2(40, 0), 2);
        overlay.Collect(r.W.Engine);
        var rects = r.P.JoystickRects()!.Value;
        // Assert.Collection fixes both the number and the order of the commands: the base first,
        // then the knob.
        Assert.Collection(overlay.Commands,
            c => Assert.Equal((OverlayCommandKind.Texture, "joystick-base", rects.Big.x, rects.Big.width), (c.Kind, c.Sprite!.name, c.Rect.X, c.Rect.Width)),
            c => Assert.Equal((OverlayCommandKind.Texture, "joystick-knob", rects.Small.x, rects.Small.width), (c.Kind, c.Sprite!.name, c.Rect.X, c.Rect.Width)));
        // The knob sits where the pointer is (top-left origin): 40 px right of the anchor's centre.
        Assert.Equal(40f, rects.Small.center.X - rects.Big.center.X, 2);
    }

    [Fact]
    public void The_anchor_is_dragged_along_to_stay_within_the_joystick_radius()
    {
        using var r = new Rig();
        r.Drag(new Vector2(0, 200), 2);
        float radius = r.P.jostickBigSize;
        Assert.Equal(48f, radius);
        // The pointer is 200 px from where it was pressed, so the anchor must have followed it by
        // 200 - 48 = 152 px.
        Assert.Equal(radius, Vector3.Distance(r.P.firstInputPos, r.P.presentInputPos), 2);
    }

    [Fact]
    public void Pausing_mid_drag_needs_a_new_touch_to_walk_again()
    {
        using var r = new Rig();
        r.Drag(new Vector2(0, 100), 3);
        Assert.True(r.Body.velocity.Length() > 1f);
        // The pointer is not released in this test. Pausing drops the press itself, so resuming
        // with the pointer still held finds no drag to continue.
        r.Level.ToggleGameStatus(false);
        r.W.Frames(2);
        Assert.Equal(Vector3.Zero, r.Body.velocity);
        r.Level.ToggleGameStatus(true);
        r.W.Frames(5);
        Assert.Equal(Vector3.Zero, r.Body.velocity);
        Assert.False(r.P.pressed);
    }

    /// <summary>
    /// The step lies between 4 and 5 seats. Frames run after the booster is activated, so the value
    /// checked is the one the player's update settles on, not the one the booster first sets.
    /// </summary>
    [Theory]
    [InlineData(0, false, 6)]
    [InlineData(4, false, 6)]
    [InlineData(5, false, 10)]
    [InlineData(4, true, 6)]    // the pushcart's 40 is overwritten while seats are few
    [InlineData(5, true, 40)]
    public void Stack_size_follows_the_seat_count_and_the_pushcart(int seats, bool pushcart, int expected)
    {
        using var r = new Rig(seats);
        if (pushcart) r.P.ActivateBooster(BoostType.Pushcart);
        r.W.Frames(2);
        Assert.Equal(expected, r.P.currentStackSize);
    }

    [Fact]
    public void Pushcart_lays_the_stack_out_in_two_columns()
    {
        using var r = new Rig();
        var cart = new GameObject("cart");
        cart.transform.SetParent(r.P.transform, false);
        r.P.transporterStackArea = cart;
        var shoe = new Accessory { Name = "shoe", stackOffset = new Vector3(0, 0.3f, 0) };
        for (int i = 0; i < 5; i++)
        {
            r.P.stackedObjects.Add(new GameObject("item" + i));
            r.P.stackedAccessories.Add(shoe);
        }
        r.P.SetStackedList(true);
        // On the cart, height is 0.5 + 0.3 × (i / 2) and Z is 1.3 × (i % 2), so product 4 gets 0.5
        // + 0.6 = 1.1 at Z 0.
        var pos = r.P.stackedObjects.Select(o => o.transform.localPosition).ToArray();
        Assert.Equal(new Vector3(0, 0.5f, 0), pos[0]);
        Assert.Equal(new Vector3(0, 0.5f, 1.3f), pos[1]);
        Assert.Equal(new Vector3(0, 0.8f, 0), pos[2]);
        Assert.Equal(new Vector3(0, 0.8f, 1.3f), pos[3]);
        Assert.Equal(new Vector3(0, 1.1f, 0), pos[4]);
        // The five products share one Accessory, so its targetStackPos ends as the place of the
        // last one laid out.
        Assert.Equal(pos[4], shoe.targetStackPos);
        Assert.All(r.P.stackedObjects, o => Assert.Same(cart.transform, o.transform.parent));

        cart.SetActive(false); // back on foot: one column
        r.P.SetStackedList(true);
        // The single column has no 0.5 base: 4 × 0.3 = 1.2.
        Assert.Equal(new Vector3(0, 1.2f, 0), r.P.stackedObjects[4].transform.localPosition);
    }

    [Fact]
    public void Money_label_sums_quick_pick_ups_and_starts_over_after_it_fades()
    {
        using var r = new Rig();
        var canvas = UIObject.CreateCanvas("c");
        var holder = UIObject.Create("holder", canvas.transform);
        var inner = UIObject.Create("inner", holder.transform);
        r.P.playerMoneyText = UIObject.Create<Text>("label", inner.transform);
        r.P.moneyTextFadeDuration = 1f;
        // Both amounts arrive before the label has faded, so they add up to 25. After 1.2 s, past
        // the 1 s fade, the label is hidden and the sum has started over, so 7 does not become 32.
        r.P.SetMoney(20);
        r.P.SetMoney(5);
        Assert.Equal("+25$", r.P.playerMoneyText.text);
        r.W.Seconds(1.2f);
        Assert.False(r.P.playerMoneyText.gameObject.activeSelf);
        r.P.SetMoney(7);
        Assert.Equal("+7$", r.P.playerMoneyText.text);
    }

    /// <summary>
    /// The division is whole: 19 / 2 = 9, and a single coin gives no note.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(19, 9)]
    [InlineData(20, 10)]
    public void Banknote_pile_has_a_note_per_two_coins(int coins, int notes)
    {
        using var r = new Rig(coins: coins);
        r.P.visualMoneyStacking = true;
        r.P.moneyStackArea = new GameObject("pile");
        r.P.moneyInstanceForStack = new GameObject("note");
        r.P.moneyInstanceForStack.SetActive(false);
        r.P.SetMoneyStackArea();
        Assert.Equal(notes, r.P.moneyStackArea.transform.childCount);
        // Notes 8 and 9 lie on either side of a layer change: 8 is the last of nine in the bottom
        // layer, and 9 starts the next, 0.1 higher. Only the row with 10 notes has both.
        if (notes >= 10)
        {
            Assert.Equal(new Vector3(-0.2f, 0.1f, 0), r.P.moneyStackArea.transform.GetChild(9).localPosition);
            Assert.Equal(new Vector3(-0.6f, 0, -0.6f), r.P.moneyStackArea.transform.GetChild(8).localPosition);
        }
    }

    [Fact]
    public void SpendMoney_alternates_and_never_takes_the_last_note()
    {
        using var r = new Rig(coins: 2);
        r.P.visualMoneyStacking = true;
        r.P.moneyStackArea = new GameObject("pile");
        r.P.moneyInstanceForStack = new GameObject("note");
        r.P.SetMoneyStackArea();
        Assert.Equal(1, r.P.moneyStackArea.transform.childCount);
        // The hit flag flips on each of the two calls, even though the pile is left alone. Two
        // coins make one note, and a note leaves only while more than one lies there.
        r.P.SpendMoney(1, Vector3.Zero);
        Assert.Equal(1, r.P.moneyStackArea.transform.childCount); // one note is not more than one
        Assert.True(r.P.hit);
        r.P.SpendMoney(1, Vector3.Zero);
        Assert.False(r.P.hit);
    }

    /// <summary>
    /// The limit is strict: at exactly 4 m the arrow stays hidden.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.01f, true)]
    public void Guide_arrow_points_at_targets_farther_than_4_metres(float distance, bool shown)
    {
        using var r = new Rig();
        r.P.arrowObject = new GameObject("arrow");
        r.P.arrowObject.transform.SetParent(r.P.transform, false);
        var target = new GameObject("target");
        target.transform.position = new Vector3(distance, 0, 0);
        r.P.AddWaitingMission(target, true);
        r.W.Frames(1);
        Assert.Equal(shown, r.P.arrowObject.activeSelf);
        // Nobody tells the player that the target is gone; the mission has to be dropped during
        // the next frames, and the arrow must hide with it.
        EngineObject.Destroy(target);
        r.W.Frames(2);
        Assert.Empty(r.P.waitingMissions);
        Assert.False(r.P.arrowObject.activeSelf);
    }

    /// <summary>
    /// The lean is half of 3 + 4 = 7, the sum of the ground components. Half of the vector's length
    /// of 5 would give 2.5. Carrying flips the sign.
    /// </summary>
    [Theory]
    [InlineData(false, 3.5f)]
    [InlineData(true, -3.5f)]
    public void Riding_leans_the_chest_by_half_the_ground_speed(bool carrying, float degrees) =>
        Assert.Equal(degrees, PlayerAnimatorController.ChestLean(new Vector3(3, 0, 4), carrying), 4);

    /// <summary>
    /// A move of 15 px is too short and 21 px is enough. The other axis stays at 10 px or less, so
    /// no row can fire in two directions.
    /// </summary>
    [Theory]
    [InlineData(0, 15, 0, "")]
    [InlineData(10, 25, 0, "up")]
    [InlineData(-30, 5, 0, "left")]
    [InlineData(0, -21, 0, "down")]
    public void Swipes_need_more_than_the_threshold(float dx, float dy, int _, string expected)
    {
        using var r = new Rig();
        var s = new GameObject("swipe").AddComponent<SwipeDetector>();
        var seen = new List<string>();
        s.OnSwipeUp.AddListener(() => seen.Add("up"));
        s.OnSwipeDown.AddListener(() => seen.Add("down"));
        s.OnSwipeLeft.AddListener(() => seen.Add("left"));
        s.OnSwipeRight.AddListener(() => seen.Add("right"));
        // A frame follows each pointer change, so that the detector sees press, move and release
        // as separate states.
        r.Input.Press(new Vector2(500, 300));
        r.W.Frames(1);
        r.Input.MoveTo(new Vector2(500 + dx, 300 + dy));
        r.W.Frames(1);
        r.Input.Release();
        r.W.Frames(1);
        // Comparing the whole list also catches a swipe that is reported twice.
        Assert.Equal(expected == "" ? [] : [expected], seen);
    }
}
