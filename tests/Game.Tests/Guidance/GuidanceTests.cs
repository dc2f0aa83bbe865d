/*
 * Plays guide texts, arrow chains and the hovering arrow in a simulated world that the tests step
 * by frames or seconds. The queue tests build a Rig, which wires data, level, ads and the guide
 * panel together, then create items with Item and queue them with ShowGuide. As the world is
 * stepped, finished guides land in Done and pause changes in Toggles, and the asserts compare
 * those logs with the order and timing expected. Taps go through the scripted input that Rig
 * installs before it creates any game object.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using Guide = SoleStreet.Game.GuidanceItemController.Guide;

namespace SoleStreet.Game.Tests.Guidance;

public class GuidanceTests
{
    private sealed class Rig : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public LevelController Level { get; }
        public GuiadanceController G { get; }
        public AdController Ad { get; }
        public GameDataController Data { get; }
        public ScriptedInput Input { get; } = new();
        /// <summary>
        /// Values raised by OnToggleGame, false when the game pauses and true when it resumes. The
        /// listener is added at the end of the constructor, so toggles raised during start-up are
        /// not in the list.
        /// </summary>
        public List<bool> Toggles { get; } = [];
        /// <summary>
        /// Descriptions of finished guides in the order they ended. A skipped guide leaves no
        /// entry, which is how the tests tell skipped from played.
        /// </summary>
        public List<string> Done { get; } = [];

        public Rig()
        {
            W.Engine.InputSource = Input;
            var d = new GameObject("data");
            using (W.Engine.Batch()) d.AddComponent<GameDataController>();
            Data = d.GetComponent<GameDataController>()!;
            var go = new GameObject("level");
            // The references and the panel are assigned inside the batch, so they are in place by
            // the time it closes.
            using (W.Engine.Batch())
            {
                Level = go.AddComponent<LevelController>();
                Ad = go.AddComponent<AdController>();
                G = go.AddComponent<GuiadanceController>();
                Level.guiadanceController = G;
                Level.playerController = new GameObject("player").AddComponent<PlayerController>();
                var canvas = UIObject.CreateCanvas("ui");
                G.ui = UIObject.Create("panel", canvas.transform);
                G.title = UIObject.Create<Text>("title", G.ui.transform);
                G.desc = UIObject.Create<Text>("desc", G.ui.transform);
                G.ui.SetActive(false);
            }
            // Settings as the remote read leaves them (no interstitials within these tests).
            LevelController.RemoteConfigSetting = new RemoteConfigSetting
            {
                interstitialTimerIdle = 300, interstitialStartLevel = 3, interstitialStartTime = 300, interstitialTimer = 300, rvInterstitialTimer = 300,
            };
            W.Frames(2);
            Level.OnToggleGame.AddListener(Toggles.Add);
        }

        /// <summary>
        /// Builds an item without showing it; the caller still has to call ShowGuide, and can set
        /// further fields first. The id matters for run-once guides, whose saved record contains
        /// it. A guide without a description is logged as an empty string.
        /// </summary>
        public GuidanceItemController Item(string id, params Guide[] guides)
        {
            var item = new GameObject("item " + id).AddComponent<GuidanceItemController>();
            item.objectId = id;
            item.guides.AddRange(guides);
            foreach (var g in guides) g.OnCompleted.AddListener(() => Done.Add(g.Description ?? ""));
            return item;
        }

        /// <summary>
        /// Presses and releases in separate frames, so one call advances the world by two frames.
        /// </summary>
        public void Tap()
        {
            Input.Press(new Vector2(640, 360));
            W.Frames(1);
            Input.Release();
            W.Frames(1);
        }

        public void Dispose() => W.Dispose();
    }

    private static Guide Timed(string text, float seconds) => new() { Description = text, Duration = seconds };
    /// <summary>
    /// With Duration left at its default the guide has no time limit and stays until it is tapped
    /// away.
    /// </summary>
    private static Guide Tapped(string text) => new() { Description = text };

    /// <summary>
    /// The second and third items are queued 0.1 s into the first, while it is still playing. Three
    /// guides of 1 s need about 3 s and the test gives them 3.3 s, so a pause between guides would
    /// show up as extra entries in Toggles.
    /// </summary>
    [Fact]
    public void Queued_items_play_in_order_with_one_pause_for_the_whole_run()
    {
        using var r = new Rig();
        r.Item("a", Timed("one", 1f)).ShowGuide();
        r.W.Seconds(0.1f);
        r.Item("b", Timed("two", 1f)).ShowGuide();
        r.Item("c", Timed("three", 1f)).ShowGuide();
        Assert.True(r.G._isActive);
        // Timed sets no title, so this is the name shown when a guide brings none of its own.
        Assert.Equal("City Major", r.G.title!.text);
        r.W.Seconds(3.2f);
        Assert.Equal(["one", "two", "three"], r.Done);
        Assert.Equal([false, true], r.Toggles);
        Assert.False(r.G._isActive);
        Assert.False(r.G.ui!.activeSelf);
        // The ad times in the remote settings are all 300, so the 10 is set by the guide run and
        // not by them. Precision 0 rounds to whole numbers, which leaves room for the frames
        // stepped since.
        Assert.Equal(10f, r.Ad.interstitialShowTimer, 0);
    }

    [Fact]
    public void Text_types_one_character_every_002_seconds_and_a_duration_ends_it_even_mid_typing()
    {
        using var r = new Rig();
        const string text = "Walk over to the glowing pad to open your first shop!";
        r.Item("a", Timed(text, 0.5f)).ShowGuide();
        // At 0.02 s a character, 0.2 s gives about 10; the range 9 to 12 absorbs frame rounding.
        // The whole text has 53 characters and would need about 1.06 s, so the 0.5 s duration cuts
        // it off near the middle.
        r.W.Seconds(0.2f);
        Assert.InRange(r.G.desc!.text.Length, 9, 12);
        Assert.StartsWith(r.G.desc.text, text, StringComparison.Ordinal);
        r.W.Seconds(0.32f);
        Assert.Equal([text], r.Done);
    }

    [Fact]
    public void A_tap_while_typing_shows_the_whole_text_and_a_second_tap_ends_the_guide()
    {
        using var r = new Rig();
        const string text = "Customers pay when they get the shoes they asked for.";
        r.Item("a", Tapped(text)).ShowGuide();
        // About 5 of the 53 characters are typed by now, so the full text seen after the tap comes
        // from the tap and not from the typing.
        r.W.Seconds(0.1f);
        r.Tap();
        r.W.Frames(2);
        Assert.Equal(text, r.G.desc!.text);
        Assert.Empty(r.Done);
        r.W.Seconds(5f);
        Assert.Empty(r.Done); // waits for a tap however long
        r.Tap();
        Assert.Equal([text], r.Done);
    }

    [Fact]
    public void Run_once_is_per_zone_unless_common_to_all_zones()
    {
        using var r = new Rig();
        var local = r.Item("local", new Guide { Description = "x", Duration = 0.1f, RunOneTime = true });
        var common = r.Item("common", new Guide { Description = "y", Duration = 0.1f, RunOneTime = true });
        // Set before the first ShowGuide, so the first run is already recorded under the name
        // shared by the zones.
        common.commonForAllZones = true;
        local.ShowGuide();
        common.ShowGuide();
        r.W.Seconds(1f);
        local.ShowGuide();
        common.ShowGuide();
        r.W.Seconds(1f);
        Assert.Equal(["x", "y"], r.Done);

        // After the zone change the local item plays once more, since its record names zone 0,
        // while the common one stays silent although its record sits in zone 0's list.
        r.Data.LoadZone(1);
        local.ShowGuide();
        common.ShowGuide();
        r.W.Seconds(1f);
        Assert.Equal(["x", "y", "x"], r.Done);
        Assert.Contains("guidance-0-local", r.Data.GetZone(0).completedGuidances!);
        Assert.Contains("guidance-common", r.Data.GetZone(0).completedGuidances!);
    }

    [Fact]
    public void Guides_for_another_variant_are_skipped()
    {
        using var r = new Rig();
        // The setting is static and outlives the test, but the Rig constructor puts a new object
        // in its place, so this choice does not reach the next test that builds one.
        LevelController.RemoteConfigSetting.ABTestingType = ABTestingType.A;
        r.Item("a",
            new Guide { Description = "for B", Duration = 0.1f, aBTestingType = GuidanceItemController.ABTestingType.B },
            new Guide { Description = "for all", Duration = 0.1f }).ShowGuide();
        r.W.Seconds(1f);
        Assert.Equal(["for all"], r.Done);
    }

    [Fact]
    public void A_queue_filled_while_paused_waits_and_starts_2_seconds_after_play_resumes()
    {
        using var r = new Rig();
        r.Level.ToggleGameStatus(false);
        r.Item("a", Timed("later", 0.1f)).ShowGuide();
        r.W.Seconds(3f);
        Assert.Empty(r.Done);
        r.Level.ToggleGameStatus(true);
        r.W.Seconds(1.9f);
        Assert.Empty(r.Done);
        // This makes 2.3 s since play resumed: 2 s of delay, 0.1 s for the guide and a little to
        // spare.
        r.W.Seconds(0.4f);
        Assert.Equal(["later"], r.Done);
    }

    [Fact]
    public void Arrow_chain_shows_each_next_arrow_when_the_previous_is_disabled()
    {
        using var r = new Rig();
        var a = new GameObject("a").AddComponent<ArrowController>();
        var b = new GameObject("b").AddComponent<ArrowController>();
        var c = new GameObject("c").AddComponent<ArrowController>();
        b.gameObject.SetActive(false);
        c.gameObject.SetActive(false);
        int completed = 0;
        a.Completed.AddListener(() => completed++);
        // SetNext returns the arrow it was given, not the one it was called on. The chained call
        // therefore links a to b and then b to c, and its result is c.
        Assert.Same(c, a.SetNext(b).SetNext(c));
        a.Disable();
        Assert.True(a.processed);
        Assert.Equal(1, completed);
        Assert.True(b.gameObject.activeSelf);
        Assert.False(c.gameObject.activeSelf);
        b.Disable();
        Assert.True(c.gameObject.activeSelf);
    }

    /// <summary>A HUD with one button at the bottom-left and an event system routing the pointer.</summary>
    private static (Button Button, Func<int> Clicks) HudButton(Rig r)
    {
        using (r.W.Engine.Batch())
        {
            var es = new GameObject("EventSystem");
            es.AddComponent<EventSystem>();
            es.AddComponent<StandaloneInputModule>();
        }
        var hud = UIObject.CreateCanvas("hud", 5);
        var go = UIObject.Create("Missions", hud.transform);
        UiKit.Place(go, new Vector2(0, 0), new Vector2(100, 100), new Vector2(120, 60));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        // The caller gets a function that reads this variable, not its value, because the clicks
        // happen after the method has returned.
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        r.W.Frames(1);
        return (button, () => clicks);
    }

    [Theory]
    [InlineData(true, false)]  // a HUD click, pressed and released in two frames
    [InlineData(true, true)]   // a HUD click that came and went within one frame
    [InlineData(false, false)] // a tap on the open screen
    [InlineData(false, true)]
    public void A_click_meant_for_a_HUD_button_neither_hurries_nor_skips_the_line(bool onButton, bool withinOneFrame)
    {
        using var r = new Rig();
        var (button, clicks) = HudButton(r);
        const string text = "Walk onto the glowing shelf to pick up the shoes.";
        r.Item("a", Tapped(text)).ShowGuide();
        r.W.Seconds(0.1f); // the line has begun typing

        // Aims at the middle of the button's measured rectangle, so the click still hits if the
        // button is placed elsewhere. The other point has to stay clear of the button.
        var rect = ((RectTransform)button.transform).GetScreenRect();
        var at = onButton ? new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2) : new Vector2(900, 500);
        void Click()
        {
            if (withinOneFrame)
            {
                r.Input.Tap(at);
                r.W.Frames(1);
                return;
            }
            r.Input.Press(at);
            r.W.Frames(1);
            r.Input.Release();
            r.W.Frames(1);
        }

        Click();
        r.W.Frames(2);
        // Proves that the click reached the button; otherwise untouched typing could just mean
        // that the click missed.
        Assert.Equal(onButton ? 1 : 0, clicks());
        Assert.Equal(onButton, r.G.desc!.text != text); // a HUD click leaves the typing alone
        // The 49 characters take about 1 s to type, so after 3 s the line is complete in every
        // case and the second click tests skipping alone.
        r.W.Seconds(3f);
        Assert.Equal(text, r.G.desc!.text);
        Click();
        r.W.Frames(2);
        if (onButton)
        {
            Assert.Empty(r.Done);
            Assert.Equal(2, clicks());
            Assert.True(r.G.isActive);
        }
        else
        {
            Assert.Equal([text], r.Done);
            Assert.Equal(0, clicks());
        }
    }
}

public class GuideArrowTests
{
    /// <summary>
    /// The low point must lie in 2.3 to 2.6 and the high point in 2.6 to 2.9. An arrow standing
    /// still at 2.6 would pass both, so the swing of more than 0.3 is what proves the bobbing.
    /// </summary>
    [Fact]
    public void The_arrow_model_hovers_over_its_target_and_bobs_while_shown()
    {
        using var w = new GameTestWorld();
        var target = new GameObject("shelf");
        target.transform.position = new Vector3(5, 0, 5);
        var arrow = GuideArrow.Create(target.transform);
        Assert.False(arrow.gameObject.activeSelf);
        arrow.Activate();
        var heights = new List<float>();
        for (int i = 0; i < 100; i++) // more than one bob
        {
            w.Frames(1);
            heights.Add(arrow.transform.position.Y);
        }
        Assert.InRange(heights.Min(), 2.3f, 2.6f);
        Assert.InRange(heights.Max(), 2.6f, 2.9f);
        Assert.True(heights.Max() - heights.Min() > 0.3f);
        Assert.Equal(5f, arrow.transform.position.X, 3);
    }

}
