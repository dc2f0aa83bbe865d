/*
 * Tests the life of a money box: a hidden wait, a minute on show, then an end by claim, refusal or
 * expiry, which saves a tripled prize and a longer wait for the next one. BoxZone builds a shop
 * with two areas, the box, its window and the HUD, then starts the zone. Tests step time with
 * WaitForBox, open the window by walking into the box, and press its buttons. Points gives the
 * candidate places; their order matters, because the number of unlocked areas decides how many of
 * them count.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Level;

/// <summary>A shop's money box: when it shows up, where, for how long, and what it pays.</summary>
public class MoneyBoxTests
{
    // Local to the building: four in the front half, four in the back half, four outside.
    private static readonly Vector3[] Points =
    [
        new(4, 0, -4), new(4, 0, 4), new(2, 0, -4), new(2, 0, 4),
        new(-4, 0, -4), new(-4, 0, 4), new(-2, 0, -4), new(-2, 0, 4),
        new(12, 0, -4), new(12, 0, 4), new(14, 0, -4), new(14, 0, 4),
    ];

    /// <summary>
    /// Also used by MoneyBoxSaveTests. The constructor leaves the zone started, so the first record
    /// is already saved and the first wait is running.
    /// </summary>
    internal sealed class BoxZone : IDisposable
    {
        public ZoneFixture Z { get; }
        public BuildingController Building { get; }
        public AreaController Front { get; }
        public AreaController Back { get; }
        public MoneyBoxController Box { get; }
        public MoneyBoxUiController Window { get; }

        /// <summary>
        /// With backUnlocked false the back area gets a price of 50 and stays locked, so one area
        /// counts towards the candidate points; with true there are two.
        /// </summary>
        public BoxZone(int coins = 0, bool backUnlocked = false)
        {
            Z = new ZoneFixture(coins);
            Building = Z.Building(0, Vector3.Zero);
            Building.autoUnlock = true;
            Front = Z.Area(Building.gameObject, "Area 0");
            Back = Z.Area(Building.gameObject, "Area 1");
            Back.autoUnlock = backUnlocked;
            if (!backUnlocked) Z.Price(Back, 50);
            var hud = UIObject.CreateCanvas("HUD");
            Window = MoneyBoxUiController.Build(hud.transform);
            var ui = new GameObject("hud").AddComponent<LevelUIV2Controller>();
            Z.Level.levelUIController = ui;
            // The box must exist before Start.
            Box = Prefabs.MoneyBox(Building.transform, new Vector3(0, 0, 0), Points);
            Z.Start();
        }

        /// <summary>
        /// The name derives from the building's key, so a building rebuilt after a restart with the
        /// same index uses the same file.
        /// </summary>
        public string SaveFile => Building.unlockKey + "_moneyBox.save";

        /// <summary>
        /// Loads from the store at each read, so it shows what was written and not what the box
        /// holds in memory.
        /// </summary>
        public MoneyBoxController.MoneySave? Saved => Z.W.Services.Saves.Load<MoneyBoxController.MoneySave>(SaveFile);

        /// <summary>Steps until the box shows (or <paramref name="limit"/> seconds pass); returns the seconds waited.</summary>
        public float WaitForBox(float limit = 2000f, float dt = 0.1f)
        {
            float waited = 0;
            // The state is checked before a step, so a box already on show returns 0. The limit
            // ends the loop when no box comes; callers have to check Shown afterwards.
            while (!Box.Shown && waited < limit)
            {
                Z.W.Frames(1, dt);
                waited += dt;
            }
            return waited;
        }

        public void WalkTo(Vector3 to)
        {
            // Moves the body in twenty steps of one frame, so that the trigger contacts on the way
            // are noticed.
            var body = Z.Player.GetComponent<Rigidbody>()!;
            var from = body.position;
            for (int i = 1; i <= 20; i++)
            {
                body.MovePosition(Vector3.Lerp(from, to, i / 20f));
                Z.W.Frames(1);
            }
        }

        public void Dispose() => Z.Dispose();
    }

    [Fact]
    public void Boxes_come_after_growing_waits_stay_a_minute_and_save_the_next_prize_and_wait()
    {
        using var b = new BoxZone();
        // The first record is written at the start, before any box has shown.
        Assert.Equal(100, b.Saved!.lastMoney);
        Assert.Equal(180f, b.Saved!.timeStep);
        var waits = new List<float>();
        var prizes = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            // Read before the box shows, because its end already raises the prize for the next
            // round.
            prizes.Add(b.Box.initialPrice);
            // Rounding removes the error that builds up from adding 0.1 thousands of times.
            waits.Add(MathF.Round(b.WaitForBox()));
            Assert.True(b.Box.Shown);
            Assert.True(b.Box.canvas!.activeSelf);
            float shown = 0;
            while (b.Box.Shown && shown < 100)
            {
                b.Z.W.Frames(1, 0.1f);
                shown += 0.1f;
            }
            // A box stays for 60 s; half a second either way allows for the step size.
            Assert.InRange(shown, 59.5f, 60.5f);
        }
        // The wait grows by 120 s per box from 180 and stops at 900, while the prize goes on
        // tripling. After the eighth box the saved prize is 218700 × 3 = 656100.
        Assert.Equal([180f, 300f, 420f, 540f, 660f, 780f, 900f, 900f], waits);
        Assert.Equal([100, 300, 900, 2700, 8100, 24300, 72900, 218700], prizes);
        Assert.Equal(656100, b.Saved!.lastMoney);
        Assert.Equal(900f, b.Saved!.timeStep);
        // Expired boxes pay nothing.
        Assert.Equal(0, b.Z.Data.ZoneData.Coins);
    }

    /// <summary>
    /// Near 159 million, floats lie 16 apart, so 159,432,300 becomes 159,432,304. 3 × 715,827,882 =
    /// 2,147,483,646 rounds up to 2^31, one past the int maximum, and so is held at that maximum. A
    /// prize of 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(100, 300)]
    [InlineData(17714700, 53144100)]
    // Worked in single precision: 3 × 53,144,100 is rounded to the nearest float.
    [InlineData(53144100, 159432304)]
    [InlineData(478296896, 1434890752)]
    [InlineData(1434890752, int.MaxValue)]
    // 3 × 715,827,882 fits an int32 exactly, but not as a float: it saturates.
    [InlineData(715827882, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(0, 0)]
    public void The_prize_triples_in_single_precision_and_saturates_at_the_int32_maximum(int prize, int next)
    {
        Assert.Equal(next, MoneyBoxController.NextPrize(prize));
    }

    [Fact]
    public void A_restart_carries_on_from_the_saved_prize_and_wait()
    {
        using var b = new BoxZone();
        // DestroyBox ends a box without waiting for it to show. Two calls take the prize from 100
        // to 900 and the wait from 180 to 420.
        b.Box.DestroyBox();
        b.Box.DestroyBox();
        Assert.Equal(900, b.Saved!.lastMoney);
        Assert.Equal(420f, b.Saved!.timeStep);

        b.Z.Restart();
        var building = b.Z.Building(0, Vector3.Zero);
        building.autoUnlock = true;
        b.Z.Area(building.gameObject, "Area 0");
        // Built without a prize or a wait, so 900 and 420 must come from the saved record.
        var box = Prefabs.MoneyBox(building.transform, Vector3.Zero, Points);
        b.Z.Start();
        Assert.Equal(900, box.initialPrice);
        Assert.Equal(420f, box.spawnTimeStep);
    }

    /// <summary>
    /// One bad field is enough to discard both: -5 comes with a valid wait and NaN with a valid
    /// prize, yet either way the box starts at 100 and 180.
    /// </summary>
    [Theory]
    [InlineData(-5, 180f)]
    [InlineData(100, float.NaN)]
    [InlineData(100, -1f)]
    [InlineData(100, float.PositiveInfinity)]
    public void A_saved_record_out_of_range_starts_the_box_over(int lastMoney, float timeStep)
    {
        using var b = new BoxZone();
        // Overwrites the valid record written when BoxZone started; the restarted box is the first
        // to read this one.
        b.Z.W.Services.Saves.Save(b.SaveFile, new MoneyBoxController.MoneySave { lastMoney = lastMoney, timeStep = timeStep });
        b.Z.Restart();
        var building = b.Z.Building(0, Vector3.Zero);
        building.autoUnlock = true;
        b.Z.Area(building.gameObject, "Area 0");
        var box = Prefabs.MoneyBox(building.transform, Vector3.Zero, Points);
        b.Z.Start();
        Assert.Equal(100, box.initialPrice);
        Assert.Equal(180f, box.spawnTimeStep);
        // The starting values are also written back, so the bad record does not remain in the
        // file.
        Assert.Equal(100, b.Saved!.lastMoney);
    }

    [Fact]
    public void The_countdown_reads_whole_seconds_with_two_digits_and_blends_its_colour()
    {
        using var b = new BoxZone();
        b.WaitForBox();
        // Read in the frame the box appears, with the full minute left.
        Assert.Equal("60", b.Box.timerText!.text);
        Assert.Equal(1f, b.Box.timerFill!.fillAmount, 2);
        Assert.Equal(b.Box.timerStartFillColor, b.Box.timerFill.color);
        b.Z.W.Seconds(30f);
        Assert.Equal("30", b.Box.timerText.text);
        var half = b.Box.timerFill.color;
        // At half time the colour lies midway between the start and end colours.
        Assert.Equal((b.Box.timerStartFillColor.r + b.Box.timerEndFillColor.r) / 2, half.r, 2);
        Assert.Equal((b.Box.timerStartFillColor.g + b.Box.timerEndFillColor.g) / 2, half.g, 2);
        // 53.2 s have passed in all, leaving 6.8 s: the label rounds to 7 and pads it, while the
        // fill keeps the fraction, about 0.113.
        b.Z.W.Seconds(23.2f);
        Assert.Equal("07", b.Box.timerText.text);
        Assert.Equal(6.8f / 60f, b.Box.timerFill.fillAmount, 2);
    }

    /// <summary>
    /// The label rounds to the nearest second, so 6.6 gives 07 but 9.4 gives 09. Two digits are a
    /// minimum, as 125 shows, and a negative time reads as 00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00")]
    [InlineData(0.4f, "00")]
    [InlineData(6.6f, "07")]
    [InlineData(9.4f, "09")]
    [InlineData(59.9f, "60")]
    [InlineData(125f, "125")]
    [InlineData(-3f, "00")]
    public void Timer_labels(float seconds, string label) => Assert.Equal(label, MoneyBoxController.TimerLabel(seconds));

    /// <summary>
    /// Points open in groups of four. No unlocked area still allows point 0, and from three areas
    /// on there is no upper bound, so even index 40 passes.
    /// </summary>
    [Theory]
    // One unlocked area: only the first four points.
    [InlineData(1, 3, true)]
    [InlineData(1, 4, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, 5, false)]
    // Two: the first eight.
    [InlineData(2, 7, true)]
    [InlineData(2, 8, false)]
    // Three or more: all.
    [InlineData(3, 11, true)]
    [InlineData(5, 40, true)]
    public void Candidate_points_open_up_with_unlocked_areas(int areas, int index, bool allowed) =>
        Assert.Equal(allowed, MoneyBoxController.PointAllowed(index, areas));

    /// <summary>
    /// Point 5 is (-4, 0, 4), so among points 0 to 3 the nearest is 3 at (2, 0, 4). Point 11 is
    /// (14, 0, 4), and among the first eight the nearest is 1 at (4, 0, 4).
    /// </summary>
    [Theory]
    // Standing by point 5 (back half): with one area the nearest front point (3) wins.
    [InlineData(false, 5, 3)]
    [InlineData(true, 5, 5)]
    // By the outside points: they are not chosen with two areas.
    [InlineData(true, 11, 1)]
    public void The_box_shows_up_at_the_allowed_point_nearest_the_player(bool backUnlocked, int standBy, int expected)
    {
        using var b = new BoxZone(backUnlocked: backUnlocked);
        // Half a metre off the point, so the player is close to it but not exactly on it.
        b.Z.Player.GetComponent<Rigidbody>()!.position = Points[standBy] + new Vector3(0.5f, 0, 0);
        b.Z.W.Frames(1);
        b.WaitForBox();
        Assert.Equal(expected, b.Box.NearestPointIndex());
        // The building stands at the origin, so its local points can be compared directly with
        // world positions.
        Assert.Equal(Points[expected], b.Box.transform.position);
        // The points did not move with the box.
        Assert.NotSame(b.Box.transform, b.Box.moneyBoxPointParent!.parent);
    }

    [Fact]
    public void On_a_tie_the_lower_point_wins()
    {
        using var b = new BoxZone();
        // Halfway between points 0 (4,0,-4) and 2 (2,0,-4).
        b.Z.Player.transform.position = new Vector3(3, 0, -4);
        Assert.Equal(0, b.Box.NearestPointIndex());
    }

    [Fact]
    public void No_box_comes_while_the_zone_has_too_few_seats_or_play_is_paused()
    {
        using var b = new BoxZone();
        LevelController.RemoteConfigSetting.moneyBagUnlockLevel = 3;
        b.Z.Data.ZoneData.SeatCount = 2;
        // 400 s is well past the first wait of 180 s, so the missing third seat is what holds the
        // box back.
        b.WaitForBox(limit: 400f);
        Assert.False(b.Box.Shown);
        // Paused before the seat count reaches three, so that from here on only the pause can stop
        // the box.
        b.Z.Level.ToggleGameStatus(false);
        b.Z.Data.ZoneData.SeatCount = 3;
        b.WaitForBox(limit: 5f);
        Assert.False(b.Box.Shown);
        b.Z.Level.ToggleGameStatus(true);
        b.Z.W.Frames(1);
        // The wait ran out long ago, so the box comes in the first frame in which both conditions
        // hold.
        Assert.True(b.Box.Shown);
    }

    [Fact]
    public void The_first_box_is_free_and_the_next_needs_a_rewarded_ad()
    {
        using var b = new BoxZone(coins: 10);
        b.WaitForBox();
        b.WalkTo(b.Box.transform.position);
        Assert.True(b.Window.gameObject.activeSelf);
        Assert.Same(b.Box, b.Window.moneyBox);
        Assert.Equal("+100", b.Window.prizeText!.text);
        // The button's first child is the ad mark; it is off while MoneyBoxIndex is 0, which makes
        // this box free.
        Assert.False(b.Window.claimButton!.transform.GetChild(0).gameObject.activeSelf);
        // The open window stops the player; claiming or closing starts him again.
        Assert.False(b.Z.Player.playing);

        b.Window.claimButton.onClick.Invoke();
        Assert.False(b.Window.gameObject.activeSelf);
        Assert.False(b.Box.Shown);
        Assert.True(b.Z.Player.playing);
        Assert.Equal(1, b.Z.Data.ZoneData.MoneyBoxIndex);
        // The score is the balance at the moment of the claim, 10, before the prize has been
        // added.
        Assert.Contains(b.Z.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "money_box") && Equals(e["score"], 10));
        // The index moves on at once, but the coins are only checked after three seconds, when 10
        // + 100 = 110 are there.
        b.Z.W.Seconds(3f);
        Assert.Equal(110, b.Z.Data.ZoneData.Coins);
        Assert.Equal(300, b.Saved!.lastMoney);

        // The second box: the ad mark shows, and the prize waits for the ad.
        b.WalkTo(new Vector3(0, 0, -20));
        b.WaitForBox();
        // The player left before the second box came, so this walk is a new contact and opens the
        // window again.
        b.WalkTo(b.Box.transform.position);
        Assert.True(b.Window.gameObject.activeSelf);
        Assert.Equal("+300", b.Window.prizeText.text);
        Assert.True(b.Window.claimButton.transform.GetChild(0).gameObject.activeSelf);
        b.Window.claimButton.onClick.Invoke();
        // A second press while the ad plays pays no second prize.
        b.Window.claimButton.onClick.Invoke();
        b.Z.W.Frames(1);
        Assert.Equal(AdKind.Rewarded, b.Z.W.Ads.Showing?.Kind);
        // While the ad is showing nothing has been paid yet, and the box stays.
        Assert.Equal(110, b.Z.Data.ZoneData.Coins);
        Assert.True(b.Box.Shown);
        // Long enough for the ad to finish. 110 + 300 = 410 shows a single prize in spite of the
        // two presses.
        b.Z.W.Seconds(8f);
        Assert.Null(b.Z.W.Ads.Showing);
        Assert.Equal(410, b.Z.Data.ZoneData.Coins);
        Assert.Equal(2, b.Z.Data.ZoneData.MoneyBoxIndex);
        Assert.False(b.Window.gameObject.activeSelf);
        Assert.False(b.Box.Shown);
        Assert.Equal(900, b.Saved!.lastMoney);
        Assert.Contains(b.Z.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "rv_money_box"));
        Assert.Contains(b.Z.W.Analytics.Events, e => e.Kind == "rvCollected" && Equals(e["reward"], "money_box") && Equals(e["placement"], "Top"));
        Assert.True(b.Z.Level.playing);
        Assert.True(b.Z.Player.playing);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_pays_nothing_and_leaves_the_window_open()
    {
        using var b = new BoxZone();
        // Skips the free box: with an index of 1 the first box already asks for an ad.
        b.Z.Data.ZoneData.MoneyBoxIndex = 1;
        b.WaitForBox();
        b.WalkTo(b.Box.transform.position);
        b.Window.claimButton!.onClick.Invoke();
        b.Z.W.Seconds(1f);
        // CloseShowing returning true confirms that an ad was really on screen to be cut short.
        Assert.True(b.Z.W.Ads.CloseShowing());
        b.Z.W.Seconds(3f);
        Assert.Equal(0, b.Z.Data.ZoneData.Coins);
        // The index counts claimed boxes only, so a failed ad leaves it at 1 and the box can still
        // be claimed.
        Assert.Equal(1, b.Z.Data.ZoneData.MoneyBoxIndex);
        Assert.True(b.Window.gameObject.activeSelf);
        Assert.True(b.Box.Shown);
        // A later rewarded ad for something else does not pay this box.
        int others = 0;
        // Counts the rewards raised by the later ad. If the box were still listening from its
        // failed claim, the same event would pay it here.
        b.Z.Level._adController!.GetPrize += (_, _) => others++;
        b.Z.Level._adController.StartCoroutine(b.Z.Level._adController.ShowAd(AdKind.Rewarded, 0f, false));
        b.Z.W.Seconds(8f);
        Assert.Equal(1, others);
        Assert.Equal(0, b.Z.Data.ZoneData.Coins);
    }

    [Fact]
    public void Closing_the_window_turns_the_box_down_and_still_raises_the_next_prize_and_wait()
    {
        using var b = new BoxZone(coins: 5);
        b.WaitForBox();
        b.WalkTo(b.Box.transform.position);
        b.Window.closeButton!.onClick.Invoke();
        Assert.False(b.Window.gameObject.activeSelf);
        Assert.False(b.Box.Shown);
        Assert.True(b.Z.Player.playing);
        b.Z.W.Seconds(3f);
        Assert.Equal(5, b.Z.Data.ZoneData.Coins);
        // Turning a box down does not use up the free one: the index stays 0. The prize and the
        // wait still move on, 100 to 300 and 180 s to 300 s.
        Assert.Equal(0, b.Z.Data.ZoneData.MoneyBoxIndex);
        Assert.Equal(300, b.Saved!.lastMoney);
        Assert.Equal(300f, b.Saved!.timeStep);
    }

    [Fact]
    public void Esc_closes_the_window_like_its_close_button()
    {
        using var b = new BoxZone();
        b.WaitForBox();
        b.WalkTo(b.Box.transform.position);
        Assert.True(b.Window.gameObject.activeSelf);
        // A frame runs between press and release so that the key is seen as down.
        b.Z.Input.KeyDown(KeyCode.Escape);
        b.Z.W.Frames(1);
        b.Z.Input.KeyUp(KeyCode.Escape);
        b.Z.W.Frames(1);
        Assert.False(b.Window.gameObject.activeSelf);
        Assert.False(b.Box.Shown);
        Assert.True(b.Z.Player.playing);
        Assert.Equal(300, b.Saved!.lastMoney);
    }

    [Fact]
    public void A_box_that_runs_out_while_its_window_is_open_waits_at_zero_until_the_window_closes()
    {
        using var b = new BoxZone();
        b.WaitForBox();
        b.WalkTo(b.Box.transform.position);
        // Ten seconds longer than a box lasts. The timer stops at 0 instead of going negative, and
        // the prize is not raised until the box really ends.
        b.Z.W.Seconds(70f);
        Assert.True(b.Box.Shown);
        Assert.Equal(0f, b.Box.destroyTimer);
        Assert.Equal("00", b.Box.timerText!.text);
        Assert.Equal(100, b.Box.initialPrice);

        // Walking out hides the window; the box then ends.
        b.Z.Player.ToggleStatus(true);
        b.WalkTo(new Vector3(0, 0, -20));
        Assert.False(b.Window.gameObject.activeSelf);
        // Gives the box time to notice that its window has closed; only then does it end and
        // triple the prize to 300.
        b.Z.W.Frames(2);
        Assert.False(b.Box.Shown);
        Assert.Equal(300, b.Box.initialPrice);
    }

    [Fact]
    public void Walking_onto_the_spot_of_a_hidden_box_opens_nothing()
    {
        using var b = new BoxZone();
        // The walk takes twenty frames, far less than the first wait of 180 s, so the box is still
        // hidden when the player reaches its place.
        b.WalkTo(b.Box.transform.position);
        Assert.False(b.Window.gameObject.activeSelf);
        Assert.True(b.Z.Player.playing);
    }
}
