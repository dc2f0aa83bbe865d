/*
 * Tests the guided bot, which acts on what a screen shows, first against painted views and then in
 * the real zone. PaintedScreen stands between test and bot: each look clears the view and lets the
 * test's Paint callback fill it from the game time and, where needed, the number of presses so
 * far. The Run helpers tick an engine by hand, read the bot's input after each tick and return its
 * presses and log lines. The later tests boot the game, where the bot finds hints, pads and guide
 * targets by itself, or where ScreenEyes is called directly.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Player;

public class GuidedBotTests
{
    /// <summary>A screen of the test's own: it shows what the test puts on it and nothing else.</summary>
    private sealed class PaintedScreen : IGuidedEyes
    {
        public Action<GuidedView, double>? Paint;
        public readonly List<Vector2> Presses = [];
        private readonly Engine engine;

        public PaintedScreen(Engine engine) => this.engine = engine;

        /// <summary>
        /// The view starts empty at every look, so whatever should stay visible must be painted
        /// again each time. Money is reset to zero, so a test in which the bot can pay has to set
        /// it.
        /// </summary>
        public void Look(GuidedView view)
        {
            view.Clear();
            view.Ready = true;
            view.Money = 0;
            Paint?.Invoke(view, engine.Time.TimeAsDouble);
        }

        /// <summary>
        /// No painted pad ever counts as bought, so the bot gets no purchase signal from this
        /// screen.
        /// </summary>
        public bool LooksBought(object pad) => false;

        /// <summary>
        /// Maps world X to screen X and world Z to screen Y and ignores height: from the origin, a
        /// pad at (10, 0, 0) lies in direction (1, 0), to the right.
        /// </summary>
        public Vector2 ScreenDirection(Vector3 from, Vector3 to) => MathX.SafeNormalize(new Vector2(to.X - from.X, to.Z - from.Z));
    }

    /// <summary>Runs the bot alone for <paramref name="seconds"/> of game time, recording each press it starts.</summary>
    private static (GuidedBot Bot, List<(double At, Vector2 Where)> Presses, List<string> Lines) Run(Action<GuidedView, double> paint, float seconds) =>
        Run((v, t, _) => paint(v, t), seconds);

    /// <param name="paint">Paints the screen from the game time and the presses the bot made so far.</param>
    private static (GuidedBot Bot, List<(double At, Vector2 Where)> Presses, List<string> Lines) Run(Action<GuidedView, double, int> paint, float seconds)
    {
        var engine = new Engine(new ManualClock(), 1);
        var presses = new List<(double, Vector2)>();
        // The callback reads presses.Count at the moment of each look, so a painted screen can
        // react to taps already recorded.
        var screen = new PaintedScreen(engine) { Paint = (v, t) => paint(v, t, presses.Count) };
        var bot = new GuidedBot(engine, screen);
        var raw = new RawInput();
        bool wasDown = false;
        using (Log.Capture(out var lines))
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                engine.Tick(1 / 60f);
                // The bot is not installed as the engine's input source; it is read here by hand,
                // after the tick, so that it sees the new time.
                bot.Read(raw);
                // Only the change from up to down is recorded, so a button held over several
                // frames counts as one press, with the time and place at which it went down.
                if (raw.buttons[0] && !wasDown) presses.Add((engine.Time.TimeAsDouble, raw.pointerPosition));
                wasDown = raw.buttons[0];
            }
            return (bot, presses, lines.Select(l => l.Message).ToList());
        }
    }

    [Theory]
    [InlineData(29f, false)]
    [InlineData(31f, true)]
    public void With_nothing_on_screen_the_bot_stops_after_30_s_and_says_so(float seconds, bool finished)
    {
        var (bot, presses, lines) = Run((_, _) => { }, seconds);

        Assert.Equal(finished, bot.Finished);
        // The message carries a time in the middle, so only its beginning and end are compared.
        Assert.Equal(finished, lines.Any(l => l.StartsWith("autoplay guided: ", StringComparison.Ordinal) && l.EndsWith(" s: the screen has shown nothing to do for 30 s; stopping", StringComparison.Ordinal)));
        Assert.Empty(presses);
    }

    [Fact]
    public void A_hint_on_screen_keeps_the_bot_from_stopping_and_the_30_s_count_from_its_end()
    {
        // A hint shows from 20 s to 25 s (the bot taps it away; the painted screen keeps it up).
        var (bot, _, _) = Run((v, t) =>
        {
            // Counted from the start, the bot would stop at 30 s; counted from the hint's end at
            // 25 s it would stop at 55 s, after this 50 s run is over.
            if (t is >= 20 and < 25) v.Shown = new GuidedView.Popup { Kind = GuidedView.PopupKind.Hint, Identity = "hint", Text = "Stand on the glowing pad.", TapAt = new Vector2(640, 600) };
        }, 50f);
        Assert.False(bot.Finished, "the bot stopped within 30 s of the hint going");
    }

    /// <summary>
    /// One very short and one long text, both held to the same limits, so reading time may grow
    /// with the words only within them.
    /// </summary>
    [Theory]
    [InlineData("Hi!")]
    [InlineData("Welcome to Sole Street! I'm the City Major. Customers come to sit down; bring them what they ask for.")]
    public void A_pop_up_is_read_a_second_or_two_before_its_first_tap_which_lands_on_it(string words)
    {
        var tapAt = new Vector2(640, 620);
        var (_, presses, _) = Run((v, t) =>
        {
            if (t >= 2) v.Shown = new GuidedView.Popup { Kind = GuidedView.PopupKind.Hint, Identity = "hint", Text = words, TapAt = tapAt };
        }, 8f);

        Assert.NotEmpty(presses);
        var first = presses[0];
        // The hint appears at 2 s, so the first tap must fall between 3.0 and 4.6 s of game time.
        Assert.InRange(first.At - 2.0, 1.0, 2.6);
        Assert.Equal(tapAt, first.Where);
    }

    [Fact]
    public void A_window_gets_its_affordable_button_then_its_close_button_each_after_a_read()
    {
        var buy = new Vector2(640, 300);
        var close = new Vector2(900, 600);
        var (_, presses, _) = Run((v, t) =>
        {
            if (t < 1) return;
            // A new Popup is built at each look, but its Identity stays the same, which marks it
            // as one window that is still up.
            v.Shown = new GuidedView.Popup { Kind = GuidedView.PopupKind.Window, Identity = "window", Name = "Staff", TapAt = close };
            // The button stays after it is tapped, so the second press landing on the close button
            // shows that the bot does not tap the same action again.
            v.Shown.Actions.Add(("Hire 40", buy));
        }, 8f);

        Assert.True(presses.Count >= 2);
        Assert.Equal(buy, presses[0].Where);
        Assert.Equal(close, presses[1].Where);
        // Two waits are measured: from the window's appearance at 1 s to the first press, and from
        // the first press to the second.
        Assert.True(presses[0].At - 1.0 >= 1.0 && presses[1].At - presses[0].At >= 1.0, "a tap came before the window was read");
    }

    [Fact]
    public void A_window_that_greys_its_x_until_a_card_is_picked_gets_the_card_then_the_buy_showing_the_same_price_then_the_x()
    {
        var card = new Vector2(350, 145);
        var buy = new Vector2(950, 150);
        var close = new Vector2(1050, 250);
        var (_, presses, _) = Run((v, t, taps) =>
        {
            // The press count drives the window: at 0 only the card is there, at 1 and 2 the buy
            // button, the card and the X are, and from 3 on the screen is empty.
            if (t < 1 || taps >= 3) return;
            var w = new GuidedView.Popup { Kind = GuidedView.PopupKind.Window, Identity = "variants", Name = "Variants" };
            // Until the card is picked the X is greyed out and the buy button shows nothing to buy.
            if (taps == 0) w.Actions.Add(("220", card));
            else
            {
                // Both entries read 220, so the label cannot tell the buy button from the card
                // already tapped; the expected order shows that position has to count too.
                w.Actions.Add(("220", buy));
                w.Actions.Add(("220", card));
                w.TapAt = close;
            }
            v.Shown = w;
        }, 12f);
        Assert.True(presses.Count >= 3, $"{presses.Count} taps");
        Assert.Equal([card, buy, close], presses.Take(3).Select(p => p.Where).ToArray());
    }

    [Fact]
    public void A_window_with_its_x_greyed_and_nothing_left_to_tap_stops_the_bot_after_30_s()
    {
        // With no TapAt and no Actions the window offers nothing to tap, so it must not restart
        // the 30 s count as a hint does.
        var (bot, presses, _) = Run((v, _) =>
            v.Shown = new GuidedView.Popup { Kind = GuidedView.PopupKind.Window, Identity = "stuck", Name = "Stuck" }, 31f);
        Assert.True(bot.Finished);
        Assert.Empty(presses);
    }

    /// <summary>
    /// The outcome of a run: Stays means the pointer was never held down, the other two say to
    /// which side of the screen's middle it was held.
    /// </summary>
    public enum Way { Stays, Right, Left }

    /// <summary>
    /// The newcomer's choice on a painted screen: the player stands at the origin, a pad priced 50
    /// to the right (asking <c>keys</c> keys), the guide's target (when any) to the left.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0, false, Way.Right)]   // money for the price in view: walk onto it
    [InlineData(40, 0, 0, false, Way.Stays)]    // not enough money: stay
    [InlineData(100, 2, 1, false, Way.Stays)]   // the keys it asks for are not on the HUD
    [InlineData(100, 2, 2, false, Way.Right)]
    [InlineData(100, 0, 0, true, Way.Left)]     // the guide leads somewhere: follow it first
    [InlineData(0, 0, 0, true, Way.Left)]
    public void With_money_for_a_price_in_view_it_walks_onto_that_pad_unless_the_guide_leads_elsewhere(int money, int keys, int hudKeys, bool guide, Way expected)
    {
        var engine = new Engine(new ManualClock(), 1);
        var pad = new object();
        var screen = new PaintedScreen(engine)
        {
            Paint = (v, _) =>
            {
                v.Money = money;
                v.Keys = hudKeys;
                // The pad lies at positive X and the guide's target at negative X, so the
                // direction walked reveals which of the two the bot chose.
                v.Prices.Add(new GuidedView.Thing { Identity = pad, Point = new Vector3(10, 0, 0), Amount = 50, Keys = keys, Label = "Seat" });
                if (guide) v.Guide = new GuidedView.Thing { Identity = "target", Point = new Vector3(-10, 0, 0), Label = "Shelf" };
            },
        };
        var bot = new GuidedBot(engine, screen);
        var raw = new RawInput();
        float sum = 0;
        int held = 0;
        using (Log.Capture(out _))
        {
            // Two seconds of game time, enough frames for a held pointer to show a clear
            // direction.
            for (int i = 0; i < 120; i++)
            {
                engine.Tick(1 / 60f);
                bot.Read(raw);
                if (!raw.buttons[0]) continue;
                held++;
                // Adds up how far the pointer is from the middle over the held frames: on a screen
                // 1280 wide, a pointer at 700 adds 60 and one at 600 takes away 40. Summing makes
                // a brief swing to the other side harmless.
                sum += raw.pointerPosition.X - Screen.width * 0.5f;
            }
        }
        var way = held == 0 ? Way.Stays : sum > 0 ? Way.Right : Way.Left;
        Assert.Equal(expected, way);
    }

    /// <summary>
    /// A k multiplies by a thousand and an m by a million, and a comma works as a decimal mark:
    /// 1,5m is 1.5 times 1,000,000. Currency signs and surrounding blanks are ignored, and text
    /// without a number gives null, not zero.
    /// </summary>
    [Theory]
    [InlineData("50", 50)]
    [InlineData("1.2k", 1200)]
    [InlineData("1,5m", 1_500_000)]
    [InlineData("$40", 40)]
    [InlineData(" 7 ", 7)]
    [InlineData("", null)]
    [InlineData("For hire", null)]
    public void Prices_and_balances_are_read_as_the_game_writes_them(string shown, int? expected) =>
        Assert.Equal(expected, ScreenEyes.ParseMoney(shown));

    // ---- in the real zone ----

    private static void Boot(GameTestWorld w, GuidedBot bot)
    {
        // Set before the boot, so the bot has the input from the game's first frame.
        w.Engine.InputSource = bot;
        GameScenes.Boot(w.Engine);
    }

    /// <summary>
    /// From an empty save the newcomer reads every hint at least a second (timed by the test from
    /// the panel, not by the bot) and buys its first pad within a minute of game time.
    /// </summary>
    [Fact]
    public void From_an_empty_save_every_hint_is_read_a_second_and_the_first_pad_is_bought_within_a_minute()
    {
        using var w = new GameTestWorld();
        var bot = new GuidedBot(w.Engine);
        Boot(w, bot);
        var shown = new List<(string Text, double From, double To)>();
        string? text = null;
        double from = 0;
        using (Log.Capture(out _))
        {
            // Runs at most 3600 frames, one minute, and ends at the first purchase; a hint still
            // up at that moment is not added to the list.
            for (int i = 0; i < 60 * 60 && bot.FirstPurchaseAt is null; i++)
            {
                w.Engine.Tick(1 / 60f);
                // Only a visible panel whose first guide has a Duration of zero or less counts as
                // a hint; otherwise the text is null, which ends the interval being timed.
                var g = LevelController.instance?.guiadanceController;
                // One guide from its first letter until the panel shows another or goes.
                string? now = g?.ui is { activeInHierarchy: true } && g.guides.Count > 0 && g.guides[0].Duration <= 0 ? g.guides[0].Description : null;
                // An interval is closed only when the text changes, so the same hint over many
                // frames gives one entry from its first frame to the frame that replaced it.
                if (now == text) continue;
                if (text is not null) shown.Add((text, from, w.Engine.Time.TimeAsDouble));
                text = now;
                from = w.Engine.Time.TimeAsDouble;
            }
        }

        // The pattern is false for null, so a run without a purchase fails here too.
        Assert.True(bot.FirstPurchaseAt is < 60, $"no pad bought by {w.Engine.Time.Time:0} s");
        Assert.True(shown.Count >= 2, "fewer than two hints were shown before the first purchase");
        foreach (var (t, a, b) in shown) Assert.True(b - a >= 1.0, $"\"{t}\" was up for only {b - a:0.00} s");
    }

    [Fact]
    public void The_bot_walks_the_floor_to_what_the_guide_points_at()
    {
        using var w = new GameTestWorld();
        w.OnboardingDone();
        var bot = new GuidedBot(w.Engine);
        Boot(w, bot);
        using (Log.Capture(out _)) w.Seconds(8f, 1 / 60f);
        var player = LevelController.instance!.playerController!;
        // A spot on the floor some way off: another shelf's pick square of the first shop, or a point beside the player.
        var start = player.transform.position;
        var goal = new GameObject("Guide Goal");
        var grid = NavMesh.grid!;
        // Used only if none of the four directions below turns out to be reachable.
        var spot = start + new Vector3(6f, 0, 0);
        foreach (var d in new[] { new Vector3(6, 0, 0), new Vector3(-6, 0, 0), new Vector3(0, 0, 6), new Vector3(0, 0, -6) })
        {
            var path = new NavMeshPath();
            // A path may end short of the point asked for, so its last corner must also lie within
            // 0.3 of the candidate before that spot is taken.
            if (grid.CalculatePath(start, start + d, path) && Vector3.Distance(path.GetCorner(path.cornerCount - 1), start + d) < 0.3f)
            {
                spot = start + d;
                break;
            }
        }
        goal.transform.position = spot;
        // Makes the goal one of the player's waiting missions, which is what the guide leads to;
        // the bot itself is told nothing.
        player.AddWaitingMission(goal, false);
        List<(LogLevel Level, string Message)> lines;
        float closest = float.MaxValue;
        using (Log.Capture(out lines))
        {
            for (int i = 0; i < 60 * 15 && closest > 0.6f; i++)
            {
                w.Engine.Tick(1 / 60f);
                var p = player.transform.position;
                // Keeps the smallest distance on the floor, height left out, and the loop stops
                // once it is 0.6 or less, so the player need not stand still there.
                closest = MathF.Min(closest, new Vector2(p.X - spot.X, p.Z - spot.Z).Length());
            }
        }
        Assert.True(closest <= 0.6f, $"the player came only within {closest:0.0} m of the guide's target");
        // The message ends with the name given to the GameObject above, so renaming the goal means
        // changing this text as well.
        Assert.Contains(lines, l => l.Message.StartsWith("autoplay guided: ", StringComparison.Ordinal) && l.Message.EndsWith(" s: following the guide to Guide Goal", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pad_whose_price_is_out_of_the_camera_view_is_not_seen_and_is_seen_again_in_view()
    {
        using var w = new GameTestWorld();
        var input = new ScriptedInput();
        w.Engine.InputSource = input;
        GameScenes.Boot(w.Engine);
        // The opening pop-ups are clicked away first, so that the scene is in play before the eyes
        // look at it.
        w.ClickUntilPlaying(input);
        var eyes = new ScreenEyes();
        var view = new GuidedView();
        // The first seat's pad, locked and priced, put where the camera looks, then out of its view.
        var pad = EngineObject.FindObjectsOfType<SeatController>(true).Single(u => u.unlockKey == "zone_0_room_0_seat_0");
        Assert.False(pad.IsUnlocked);
        var cam = Camera.main!;
        // The centre of the picture, 12 units in front of the camera.
        var middle = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 12f));
        // The places are in view, 30 units behind the camera, 400 units off to its right, and in
        // view again. The last one shows that a pad once out of sight is picked up anew.
        var places = new (Vector3 At, bool Seen)[]
        {
            (middle, true),
            (cam.transform.position - cam.transform.forward * 30f, false),
            (middle + cam.transform.right * 400f, false),
            (middle, true),
        };
        foreach (var (at, seen) in places)
        {
            pad.transform.position = at;
            // No tick happens between moving the pad and looking, so the result depends on its new
            // position and not on anything the game does meanwhile.
            eyes.Look(view);
            // Matches this very pad together with its price, since other pads may be in view at
            // the same time.
            Assert.Equal(seen, view.Prices.Any(p => ReferenceEquals(p.Identity, pad) && p.Amount == pad.unlockPrice));
        }
    }
}
