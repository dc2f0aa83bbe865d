/*
 * Drives the ad scheduling of a small simulated game and checks when ads are asked for, shown,
 * paid out or given up. Rig builds the world, saved data, level, player and ad controller, sets
 * the timer configuration and runs two frames. Tests then either let the idle and countdown timers
 * run or start the ShowAd coroutine themselves, advance simulated time, and read the timers, the
 * hasActiveAd flag, the play state and the network's list of requests. The timer configuration is
 * static, so each Rig sets it anew.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game.Tests.Ads;

public class AdControllerTests
{
    /// <summary>
    /// A running game with one level. It owns the world, so disposing of the rig disposes of the
    /// world too.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public GameTestWorld W { get; }
        public LevelController Level { get; }
        public AdController Ad { get; }
        public GameDataController Data { get; }
        public ScriptedInput Input { get; } = new();
        /// <summary>
        /// Values of TimeBreakShown in the order they were raised: true when the notice appears,
        /// false when it goes.
        /// </summary>
        public List<bool> TimeBreak { get; } = [];

        public Rig(int seats = 5, AdNetworkMode ads = AdNetworkMode.Ready)
        {
            W = new GameTestWorld(ads);
            W.Engine.InputSource = Input;
            var d = new GameObject("data");
            using (W.Engine.Batch()) d.AddComponent<GameDataController>();
            Data = d.GetComponent<GameDataController>()!;
            // The seat count serves as the level number the ad rules compare with
            // interstitialStartLevel. With 5 seats interstitials are allowed, with 2 they are not.
            Data.ZoneData.SeatCount = seats;
            var go = new GameObject("level");
            using (W.Engine.Batch())
            {
                Level = go.AddComponent<LevelController>();
                Ad = go.AddComponent<AdController>();
                Level.playerController = new GameObject("player").AddComponent<PlayerController>();
            }
            // Subscribed before the first frame runs, so no early notice is missed.
            Ad.TimeBreakShown += TimeBreak.Add;
            // Set before the first frames so the controller starts from these numbers: 30 s
            // without input counts as idle, the first interstitial countdown is 15 s, later ones
            // 40 s, and a rewarded ad holds interstitials back for 20 s.
            LevelController.RemoteConfigSetting = new RemoteConfigSetting
            {
                interstitialTimerIdle = 30,
                interstitialStartLevel = 3,
                interstitialStartTime = 15,
                interstitialTimer = 40,
                rvInterstitialTimer = 20,
            };
            W.Frames(2); // first frame: event system, welcome-back check, ad subscriptions
            Assert.True(Level.playing);
        }

        public int Shown(AdKind k) => W.Ads.Requests.Count(r => r.Kind == k);

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Below_the_start_level_timers_stand_still_and_requests_end_without_an_ad()
    {
        using var r = new Rig(seats: 2);
        r.W.Seconds(60f);
        // Still the full start value of 15 after a minute, so the countdown has not moved.
        Assert.Equal(15f, r.Ad.interstitialShowTimer);
        Assert.Equal(0f, r.Ad.idleTimer);
        r.Ad.StartCoroutine(r.Ad.ShowAd(AdKind.Interstitial, 0, false));
        // Checked with no frame in between: StartCoroutine runs the request up to its first wait,
        // and here it has already given up by then.
        Assert.False(r.Ad.hasActiveAd);
        r.W.Seconds(5f);
        Assert.Equal(0, r.Shown(AdKind.Interstitial));
    }

    [Fact]
    public void A_held_touch_freezes_the_idle_timer_and_a_new_touch_resets_it()
    {
        using var r = new Rig();
        r.W.Seconds(5f);
        Assert.InRange(r.Ad.idleTimer, 4.9f, 5.1f);
        r.Input.Press(new Vector2(100, 100));
        r.W.Seconds(3f);
        // Zero after three seconds of holding shows both effects: the press cleared the 5 s
        // gathered so far, and the held touch added nothing.
        Assert.Equal(0f, r.Ad.idleTimer);
        r.Input.Release();
        r.W.Seconds(2f);
        Assert.InRange(r.Ad.idleTimer, 1.9f, 2.1f);
    }

    [Fact]
    public void An_idle_player_gets_an_interstitial_behind_the_time_break_and_then_the_banner()
    {
        using var r = new Rig();
        int endNotices = 0;
        r.Ad.OnInterstitialEnd += (_, e) => { endNotices++; Assert.Null(e.eventInfo); };
        r.Ad.interstitialShowTimer = 1000f; // the timed countdown is far off: only idleness can trigger
        // Just past the 30 s idle limit. At this point the time break is up and play has stopped,
        // and the ad follows within the next 1.5 s.
        r.W.Seconds(30.05f);
        Assert.True(r.Ad.hasActiveAd);
        Assert.Equal([true], r.TimeBreak);
        Assert.False(r.Level.playing);
        r.W.Seconds(1.5f);
        Assert.Equal(1, r.Shown(AdKind.Interstitial));
        Assert.NotNull(r.W.Ads.Showing);
        r.W.Seconds(5.1f);                // the local ad ends by itself
        Assert.Null(r.W.Ads.Showing);
        Assert.False(r.Ad.hasActiveAd);
        Assert.True(r.Level.playing);
        Assert.Equal([true, false], r.TimeBreak);
        Assert.InRange(r.Ad.interstitialShowTimer, 39.5f, 40f); // restarted when the ad ended
        Assert.Equal(1, endNotices);
        Assert.Equal(AdKind.Banner, r.W.Ads.Requests[^1].Kind);
    }

    /// <summary>
    /// The request counts as active during its 4 s delay, but at the end the interstitial countdown
    /// still has over 900 s left, so no ad is asked for. About 20 s have passed by then, below the
    /// 30 s idle limit, so idleness cannot interfere.
    /// </summary>
    [Fact]
    public void A_purchase_request_while_a_countdown_runs_ends_without_an_ad()
    {
        using var r = new Rig();
        r.Ad.interstitialShowTimer = 1000f;
        r.W.Seconds(16f);
        r.Ad.StartCoroutine(r.Ad.ShowAd(AdKind.Interstitial, 4f, false));
        Assert.True(r.Ad.hasActiveAd);
        r.W.Seconds(4.1f);
        Assert.False(r.Ad.hasActiveAd);
        Assert.Equal(0, r.Shown(AdKind.Interstitial));
    }

    [Fact]
    public void A_paused_request_waits_plays_on_resume_and_its_follow_up_finds_nothing()
    {
        using var r = new Rig();
        r.Level.ToggleGameStatus(false);  // countdowns stand still while paused
        r.W.Seconds(16f);
        // Both countdowns are forced past zero, so the pause is the one thing left to hold the
        // request back.
        r.Ad.interstitialShowTimer = -1f;
        r.Ad.rvInterstitialShowTimer = -1f;
        r.Ad.StartCoroutine(r.Ad.ShowAd(AdKind.Interstitial, 0, false));
        r.W.Seconds(3f);
        Assert.Equal(0, r.Shown(AdKind.Interstitial));
        r.Level.ToggleGameStatus(true);
        r.W.Seconds(1.6f);
        Assert.Equal(1, r.Shown(AdKind.Interstitial));
        r.W.Seconds(8f);                  // the ad ends; the 2 s follow-up ran meanwhile
        Assert.Equal(1, r.Shown(AdKind.Interstitial));
        Assert.False(r.Ad.hasActiveAd);
    }

    [Fact]
    public void Two_subscribers_share_one_reward_and_are_then_dropped()
    {
        using var r = new Rig();
        r.W.Seconds(2f); // SDK up and ads loaded
        var got = new List<string?>();
        // The tags record which handler ran and in what order; both get the same event for a
        // single ad.
        r.Ad.GetPrize += (_, e) => got.Add("a:" + e.eventInfo);
        r.Ad.GetPrize += (_, e) => got.Add("b:" + e.eventInfo);
        r.Ad.StartCoroutine(r.Ad.ShowAd(AdKind.Rewarded, 0, false));
        Assert.False(r.Level.playing);
        r.W.Seconds(5.1f);
        Assert.Equal(["a:rv_recieved", "b:rv_recieved"], got);
        // Handlers are dropped after the payout, so a later rewarded ad cannot pay the same
        // subscribers again.
        Assert.Empty(r.Ad.rewardedDelegates);
        Assert.True(r.Level.playing);
        Assert.Equal(20f, r.Ad.rvInterstitialShowTimer, 0);
        Assert.Equal(AdKind.Banner, r.W.Ads.Requests[^1].Kind);
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_pays_nothing()
    {
        using var r = new Rig();
        r.W.Seconds(2f);
        int paid = 0;
        r.Ad.GetPrize += (_, _) => paid++;
        r.Ad.StartCoroutine(r.Ad.ShowAd(AdKind.Rewarded, 0, false));
        r.W.Seconds(2f);
        // Two seconds into an ad that takes about five, so the reward has not been earned.
        Assert.True(r.W.Ads.CloseShowing());
        r.W.Frames(1);
        Assert.Equal(0, paid);
        // The handlers go even though nothing was paid; otherwise the next ad watched to its end
        // would pay for this request too.
        Assert.Empty(r.Ad.rewardedDelegates);
        Assert.False(r.Ad.hasActiveAd);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(6f, false)]
    public void A_rewarded_request_is_served_by_a_load_within_5_seconds_only(float latency, bool served)
    {
        using var r = new Rig();
        // Equal bounds fix the load time exactly. They are set before the SDK comes up, so they
        // hold for the first loads.
        r.W.Ads.MinLoadLatency = r.W.Ads.MaxLoadLatency = latency;
        r.W.Ads.FailNextLoads = 0;
        r.W.Seconds(1.05f); // SDK up; first loads take `latency`
        int paid = 0;
        r.Ad.GetPrize += (_, _) => paid++;
        r.Ad.StartCoroutine(r.Ad.ShowAd(AdKind.Rewarded, 0, false)); // nothing ready yet
        // With 4 s the ad arrives inside the waiting time and is on screen here. With 6 s the
        // request has already given up, so the ad that loads later is not shown for it.
        r.W.Seconds(latency + 0.1f);
        Assert.Equal(served, r.W.Ads.Showing is { Kind: AdKind.Rewarded });
        r.W.Seconds(5.2f);
        Assert.Equal(served ? 1 : 0, paid);
        Assert.False(r.Ad.hasActiveAd);
        Assert.Empty(r.Ad.rewardedDelegates);
    }

    [Fact]
    public void Ad_requests_are_logged_one_json_object_per_line()
    {
        using var r = new Rig();
        r.W.Seconds(2f);
        r.Ad.StartCoroutine(r.Ad.ShowAd(AdKind.Rewarded, 0, false));
        r.W.Frames(1);
        var lines = File.ReadAllLines(Path.Combine(r.W.DataDir, "ads.jsonl"));
        // The fragment fixes key order and spacing as well as values. Level 5 is the rig's default
        // seat count.
        Assert.Contains(lines, l => l.Contains("\"kind\":\"banner\",\"placement\":\"Bottom\",\"level\":5", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"kind\":\"rewarded\",\"placement\":\"Top\",\"level\":5", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)] // loads never come back: every frame an idle player asks in vain
    [InlineData(true)]  // ads fill: one plays after every idle spell
    public void An_hour_of_idle_play_keeps_the_live_sequences_few(bool adsFill)
    {
        using var r = new Rig();
        // Ten million seconds is far longer than the simulated hour, so no load finishes during
        // the test.
        if (!adsFill) r.W.Ads.MinLoadLatency = r.W.Ads.MaxLoadLatency = 1e7f;
        int most = 0;
        // 3600 s at 50 frames a second, 180,000 frames. The count is checked after each one, so
        // sequences that pile up fail the test early and the message tells when.
        for (int frame = 1; frame <= 3600 * 50; frame++)
        {
            r.W.Frames(1);
            int live = r.W.Engine.Sequences.RunningCount;
            if (live > 4) Assert.Fail($"{live} live sequences after {frame / 50f} s");
            most = Math.Max(most, live);
        }
        Assert.True(most >= 1); // the attempts did run
        // 3600 / 36 gives about 100 ads; the range leaves room for the exact length of each cycle.
        if (adsFill) Assert.InRange(r.Shown(AdKind.Interstitial), 80, 120); // one per ~36 s idle spell and ad
        else Assert.Equal(0, r.Shown(AdKind.Interstitial));
    }
}
