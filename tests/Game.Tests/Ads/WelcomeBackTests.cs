/*
 * Checks the offer made to a returning player: a prize worked out from the time since
 * LastPlayDate, paid plainly or three times over after a rewarded ad, and offered when such an ad
 * is ready. Rig builds the level with its window and sets how long the player was away, either by
 * dating fresh data back or by moving the clock on over a saved folder. Tests run frames, press
 * the window's buttons and read the coins, the saved date, the play state and the analytics
 * events.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Ads;

public class WelcomeBackTests
{
    /// <summary>
    /// Builds a game on the point of its first frame; no frame has run when the constructor
    /// returns, so a test can still change ad delays or take the first frames itself.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public GameTestWorld W { get; }
        public LevelController Level { get; }
        public GameDataController Data { get; }
        public WelcomeBackUIController Ui { get; }
        public ManualClock Clock { get; }

        /// <param name="away">Time since the last claim when the game starts.</param>
        /// <param name="adReadyAtStart">The rewarded ad is loaded before the level's first frame.</param>
        public Rig(TimeSpan away, bool adReadyAtStart = true, AdNetworkMode ads = AdNetworkMode.Ready, string? dataDir = null)
        {
            W = new GameTestWorld(ads, dataDir: dataDir);
            Clock = (ManualClock)W.Engine.Time.clock;
            if (adReadyAtStart)
            {
                // With both delays at zero, two short advances bring the rewarded ad to ready. The
                // assert makes sure of it before the level exists, so the offer can open in the
                // first frames.
                W.Ads.InitDelay = 0f;
                W.Ads.MinLoadLatency = W.Ads.MaxLoadLatency = 0f;
                W.Ads.Advance(0.01f);
                W.Ads.Advance(0.01f);
                Assert.True(W.Ads.IsReady(AdKind.Rewarded));
            }
            // A restart: the saved date stays, the clock has moved on.
            if (dataDir is not null) Clock.Now += away;
            var d = new GameObject("data");
            using (W.Engine.Batch()) d.AddComponent<GameDataController>();
            Data = d.GetComponent<GameDataController>()!;
            // Fresh data gets known values: 100 coins, 4 seats and a date set back by the time
            // away. With a given folder the saved values are left alone, since they are what the
            // restart is meant to read.
            if (dataDir is null)
            {
                Data.ZoneData.Coins = 100;
                Data.ZoneData.SeatCount = 4;
                Data.GameData.LastPlayDate = Clock.Now - away;
            }
            var go = new GameObject("level");
            using (W.Engine.Batch())
            {
                Level = go.AddComponent<LevelController>();
                Level.levelUIController = go.AddComponent<LevelUIV2Controller>();
                go.AddComponent<AdController>();
                Level.playerController = new GameObject("player").AddComponent<PlayerController>();
                var canvas = UIObject.CreateCanvas("HUD", 10);
                canvas.transform.SetParent(go.transform, false);
                Ui = WelcomeBackUIController.Build(canvas.transform);
                Level.welcomeBackUI = Ui.gameObject;
            }
            // With 4 seats the level is far below 100, so no interstitial can interrupt the offer.
            LevelController.RemoteConfigSetting = new RemoteConfigSetting { interstitialStartLevel = 100 };
        }

        public bool WindowOpen => Ui.gameObject.activeSelf;

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The prize is 100 times the hours away. 90 s is 0.025 h, so 2.5, which rounds to the even 2;
    /// 162 s gives 4.5 and so 4, while 270 s gives 7.5 and so 8. 300000 s would give 8333 but stops
    /// at the 2400 of one day. There is no lower limit: two hours backwards gives -200, which
    /// offers nothing.
    /// </summary>
    [Theory]
    [InlineData(1800, 50, true)] // 30 minutes
    [InlineData(36000, 1000, true)] // 10 hours
    [InlineData(86400, 2400, true)] // a day
    [InlineData(300000, 2400, true)] // capped beyond a day
    [InlineData(36, 1, false)] // 0.01 h: below 2
    [InlineData(90, 2, true)] // 2.5 rounds to even
    [InlineData(162, 4, true)] // 4.5
    [InlineData(270, 8, true)] // 7.5
    [InlineData(54, 2, true)] // 1.5
    [InlineData(-7200, -200, false)] // the clock was set back
    public void The_prize_is_a_hundred_an_hour_rounded_to_even_and_below_two_offers_nothing(int secondsAway, int prize, bool window)
    {
        using var r = new Rig(TimeSpan.FromSeconds(secondsAway));
        r.W.Frames(3);
        // The prize is worked out even when it is too small for the window to open.
        Assert.Equal(prize, r.Ui.prize);
        Assert.Equal(window, r.WindowOpen);
        // The level keeps playing in both cases; the window holds back the player alone.
        Assert.True(r.Level.playing);
        // The window keeps the player still; without it the player walks at once.
        Assert.Equal(!window, r.Level.playerController!.playing);
        if (window) Assert.Equal("+" + prize, r.Ui.prizeText!.text);
    }

    [Fact]
    public void The_plain_claim_pays_the_prize_resets_the_date_and_a_restart_offers_nothing()
    {
        string dir;
        var claimedAt = default(DateTime);
        // The first game lives in its own block, so it is closed before the second one starts.
        using (var r = new Rig(TimeSpan.FromMinutes(30)))
        {
            dir = r.W.DataDir;
            r.W.Frames(3);
            Assert.True(r.WindowOpen);
            // Half an hour is worth 50, and the ad claim three times that.
            Assert.Equal("+150", r.Ui.multiplyPrize!.text);
            Assert.Equal("x3", r.Ui.multiplierText!.text);
            r.Ui.claimButton!.onClick.Invoke();
            claimedAt = r.Clock.Now;
            Assert.False(r.WindowOpen);
            Assert.True(r.Level.playerController!.playing);
            r.W.Seconds(3f); // the count-up lands and saves
            // The 100 coins at the start plus the prize of 50. The date must equal the moment of
            // the click, not the moment the count-up finished.
            Assert.Equal(150, r.Data.ZoneData.Coins);
            Assert.Equal(claimedAt, r.Data.GameData.LastPlayDate);
            Assert.DoesNotContain(r.W.Analytics.Events, e => Equals(e["name"], "rv_welcome_back"));
            // Copied while the first world is still open, so the restart does not depend on what
            // disposing of it leaves in the folder.
            dir = CopyOf(dir);
        }
        // Five minutes later the saved date counts from the claim (8 money); the old date would give 58.
        using var again = new Rig(TimeSpan.FromMinutes(5), dataDir: dir);
        again.W.Frames(3);
        Assert.Equal(8, again.Ui.prize);
    }

    [Fact]
    public void The_multiplied_claim_pays_three_times_after_the_ad_and_reports_both_events()
    {
        using var r = new Rig(TimeSpan.FromHours(10));
        r.W.Frames(3);
        Assert.True(r.WindowOpen);
        r.Ui.multiplyButton!.onClick.Invoke();
        r.W.Frames(2);
        Assert.NotNull(r.W.Ads.Showing);
        // The window stays up behind the ad; it closes after the reward, so an ad cut short can
        // still return to it.
        Assert.True(r.WindowOpen);
        r.W.Seconds(8f); // the ad plays out (5 s), then the count-up
        Assert.False(r.WindowOpen);
        // 100 coins plus three times the 1000 for ten hours.
        Assert.Equal(3100, r.Data.ZoneData.Coins);
        Assert.True(r.Level.playing);
        Assert.True(r.Level.playerController!.playing);
        Assert.Equal(r.Clock.Now, r.Data.GameData.LastPlayDate);
        Assert.Contains(r.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "rv_welcome_back") && Equals(e["score"], 100));
        // Level 4 is the seat count the rig set.
        Assert.Contains(r.W.Analytics.Events, e => e.Kind == "rvCollected" && Equals(e["reward"], "welcome_back") && Equals(e["placement"], "Top") && Equals(e["level"], 4));
    }

    [Fact]
    public void An_ad_closed_early_pays_nothing_and_leaves_both_claims_open()
    {
        using var r = new Rig(TimeSpan.FromHours(10));
        r.W.Frames(3);
        r.Ui.multiplyButton!.onClick.Invoke();
        r.W.Seconds(1f);
        // One second into the ad, before the reward is due.
        Assert.True(r.W.Ads.CloseShowing());
        r.W.Seconds(3f);
        Assert.True(r.WindowOpen);
        Assert.Equal(100, r.Data.ZoneData.Coins);
        Assert.DoesNotContain(r.W.Analytics.Events, e => Equals(e["name"], "rv_welcome_back"));
        r.Ui.claimButton!.onClick.Invoke();
        r.W.Seconds(3f);
        // The plain claim after the failed one pays the prize once, 100 + 1000, so the closed ad
        // neither used it up nor added to it.
        Assert.Equal(1100, r.Data.ZoneData.Coins);
    }

    [Fact]
    public void An_ad_ready_two_seconds_in_opens_the_window_once_play_has_run_three_seconds()
    {
        using var r = new Rig(TimeSpan.FromHours(1), adReadyAtStart: false);
        // The delays are changed before any frame has run, so the ad becomes ready 1.5 + 0.5 = 2 s
        // into play.
        r.W.Ads.InitDelay = 1.5f;
        r.W.Ads.MinLoadLatency = r.W.Ads.MaxLoadLatency = 0.5f;
        r.W.Seconds(1f);
        Assert.True(r.Level.playing);
        Assert.True(r.Level.playerController!.playing);
        Assert.False(r.WindowOpen);
        r.W.Seconds(1.5f);
        Assert.True(r.W.Ads.IsReady(AdKind.Rewarded));
        // At 2.5 s the ad is ready but the three seconds of play are not over, so the window stays
        // shut. The next step, to 3.2 s, passes the limit.
        Assert.False(r.WindowOpen);
        r.W.Seconds(0.7f);
        Assert.True(r.WindowOpen);
        Assert.Equal(100, r.Ui.prize);
        Assert.False(r.Level.playerController.playing);
    }

    [Fact]
    public void The_late_offer_waits_while_play_is_paused()
    {
        using var r = new Rig(TimeSpan.FromHours(1), adReadyAtStart: false);
        r.W.Frames(2);
        r.Level.playerController!.ToggleStatus(false); // another window holds the player
        // Long enough for both the ad and the three seconds, so the held player is what keeps the
        // window closed.
        r.W.Seconds(6f);
        Assert.False(r.WindowOpen);
        r.Level.playerController.ToggleStatus(true);
        // Two frames suffice, which shows that the three-second wait does not start over when play
        // resumes.
        r.W.Frames(2);
        Assert.True(r.WindowOpen);
    }

    [Theory]
    [InlineData(AdNetworkMode.NoFill)]
    [InlineData(AdNetworkMode.Never)]
    public void Without_a_rewarded_ad_there_is_no_offer_and_nothing_is_recorded(AdNetworkMode mode)
    {
        using var r = new Rig(TimeSpan.FromHours(5), adReadyAtStart: false, ads: mode);
        // Five hours away would be worth 500. The date must stay as it was, because the prize
        // counts from it and moving it without a claim would lose that time.
        var before = r.Data.GameData.LastPlayDate;
        r.W.Seconds(10f);
        Assert.False(r.WindowOpen);
        Assert.True(r.Level.playing);
        Assert.Equal(before, r.Data.GameData.LastPlayDate);
        Assert.Equal(100, r.Data.ZoneData.Coins);
    }

    /// <summary>
    /// Copies the files directly inside the folder, not its subfolders, into a new folder under the
    /// temp path. The random name keeps test runs from sharing a save.
    /// </summary>
    private static string CopyOf(string dir)
    {
        var copy = Path.Combine(Path.GetTempPath(), "sole-street-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }
}
