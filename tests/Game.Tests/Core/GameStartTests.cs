/*
 * Covers the start-up step that turns remote config text into LevelController.RemoteConfigSetting
 * and then starts the other services. Most tests put raw strings into a world, let 1.1 seconds
 * pass so that the ad SDK is ready, call GameStart.InitRemoteConfigs directly and inspect the
 * settings, the log or the analytics events. The last two add a GameStart component instead and
 * let it do this work itself as time runs. The settings are read through a static member, so a
 * test must run the initialisation in its own world before it looks at them.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Core;

public class GameStartTests
{
    /// <summary>
    /// Gives the settings that result from the given remote values alone. No shipped defaults are
    /// installed here, so an empty value ends at a minimum rather than at a default. The settings
    /// are fetched before the world is disposed on return.
    /// </summary>
    private static RemoteConfigSetting Read(Dictionary<string, string> remote)
    {
        using var w = new GameTestWorld(remote: remote);
        w.Seconds(1.1f);
        using (Log.Capture(out _)) GameStart.InitRemoteConfigs();
        return LevelController.RemoteConfigSetting;
    }

    /// <summary>
    /// Timers have a floor of 15 and levels a floor of 3: 14 becomes 15, 15 stays and 16 passes
    /// through. Empty text and negative numbers end at the floor as well.
    /// </summary>
    [Theory]
    [InlineData("interstitialTimer", "10", 15)]
    [InlineData("interstitialTimer", "14", 15)]
    [InlineData("interstitialTimer", "15", 15)]
    [InlineData("interstitialTimer", "16", 16)]
    [InlineData("interstitialTimerIdle", "", 15)]
    [InlineData("rvInterstitialTimer", "-3", 15)]
    [InlineData("interstitialStartTime", "60", 60)]
    [InlineData("interstitialStartLevel", "2", 3)]
    [InlineData("interstitialStartLevel", "4", 4)]
    [InlineData("moneyBagUnlockLevel", "", 3)]
    public void Timers_and_levels_are_clamped(string key, string value, int expected)
    {
        var s = Read(new Dictionary<string, string> { [key] = value });
        // The last arm stands for moneyBagUnlockLevel; a row with a new key needs its own arm, or
        // it would be compared with the wrong setting.
        int got = key switch
        {
            "interstitialTimer" => s.interstitialTimer,
            "interstitialTimerIdle" => s.interstitialTimerIdle,
            "rvInterstitialTimer" => s.rvInterstitialTimer,
            "interstitialStartTime" => s.interstitialStartTime,
            "interstitialStartLevel" => s.interstitialStartLevel,
            _ => s.moneyBagUnlockLevel,
        };
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The expected numbers come from the shipped defaults file and must follow it when it changes.
    /// The rows cover a word, a number beyond int32 and a list where one number is wanted. None of
    /// these is treated as 0, which would have been clamped to 15 or 3.
    /// </summary>
    [Theory]
    [InlineData("interstitialTimer", "soon", 90)]
    [InlineData("interstitialTimer", "99999999999", 90)]
    [InlineData("moneyBagUnlockLevel", "lots", 4)]
    [InlineData("interstitialStartLevel", "1,2", 6)]
    public void An_unreadable_value_takes_the_shipped_default(string key, string value, int expected)
    {
        using var w = new GameTestWorld(remote: new Dictionary<string, string> { [key] = value });
        // Has to run before InitRemoteConfigs, which otherwise has no shipped default to fall back
        // on.
        ContentFiles.InstallRemoteDefaults();
        w.Seconds(1.1f);
        using (Log.Capture(out var lines))
        {
            GameStart.InitRemoteConfigs();
            Assert.Contains(lines, l => l.Message.Contains($"'{key}'", StringComparison.Ordinal) && l.Message.Contains("using the default", StringComparison.Ordinal));
        }
        var s = LevelController.RemoteConfigSetting;
        Assert.Equal(expected, key == "interstitialTimer" ? s.interstitialTimer : key == "moneyBagUnlockLevel" ? s.moneyBagUnlockLevel : s.interstitialStartLevel);
    }

    /// <summary>
    /// The ceilings are 86400 for timers and usage durations and 10000 for levels, so 86401 becomes
    /// 86400 and 10001 becomes 10000.
    /// </summary>
    [Theory]
    [InlineData("interstitialTimer", "10", 15)]
    [InlineData("interstitialTimer", "86401", 86400)]
    [InlineData("rvInterstitialTimer", "2147483647", 86400)]
    [InlineData("interstitialStartLevel", "10001", 10000)]
    [InlineData("moneyBagUnlockLevel", "-5", 3)]
    [InlineData("defaultHoverboardUsageDuration", "100000", 86400)]
    public void Each_clamp_is_logged_with_the_key_and_both_values(string key, string value, int expected)
    {
        using var w = new GameTestWorld(remote: new Dictionary<string, string> { [key] = value });
        w.Seconds(1.1f);
        using var capture = Log.Capture(out var lines);
        GameStart.InitRemoteConfigs();
        // Compared as a whole: the received value comes first and the one used instead comes last.
        Assert.Contains(lines, l => l.Message == $"remote config {key}: {value} is out of range, using {expected}");
    }

    /// <summary>
    /// Both ceilings are inclusive. A usage duration of -1 is kept, so the floor of 15 for the
    /// interstitial timers does not apply to it.
    /// </summary>
    [Theory]
    [InlineData("interstitialTimer", "86400", 86400)]
    [InlineData("interstitialStartLevel", "10000", 10000)]
    [InlineData("upgradedPushcartUsageDuration", "86400", 86400)]
    [InlineData("defaultPushcartUsageDuration", "-1", -1)]
    public void Values_at_the_limits_are_kept_without_a_clamp(string key, string value, int expected)
    {
        var s = Read(new Dictionary<string, string> { [key] = value });
        int got = key switch
        {
            "interstitialTimer" => s.interstitialTimer,
            "interstitialStartLevel" => s.interstitialStartLevel,
            "upgradedPushcartUsageDuration" => s.upgradedPushcartUsageDuration,
            _ => s.defaultPushcartUsageDuration,
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_huge_rhythm_list_keeps_its_first_thousand_entries()
    {
        // Builds 200,000 single digits running 2, 3, 4, 5, 6, 7, 1 and round again, about 400,000
        // characters with the commas. The room list is the same text with one unreadable piece at
        // its very end.
        var huge = string.Join(",", Enumerable.Range(1, 200_000).Select(i => (i % 7 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        using var w = new GameTestWorld(remote: new Dictionary<string, string> { ["rewardedUnlockRhythmSeat"] = huge, ["rewardedUnlockRhythmRoom"] = huge + ",x" });
        w.Seconds(1.1f);
        using var capture = Log.Capture(out var lines);
        GameStart.InitRemoteConfigs();
        var s = LevelController.RemoteConfigSetting;
        Assert.Equal(Enumerable.Range(1, 1000).Select(i => i % 7 + 1), s.rewardedUnlockRhythmSeat!);
        Assert.Contains(lines, l => l.Message == "remote config rewardedUnlockRhythmSeat: 200000 entries, only the first 1000 are kept");
        Assert.Null(s.rewardedUnlockRhythmRoom); // a bad piece beyond the kept ones still spoils the list
        Assert.All(lines, l => Assert.True(l.Message.Length < 1000, "a log line repeats the whole list"));
    }

    /// <summary>
    /// The match is case-sensitive: 'Shop' and empty text both fall to variant A. The cohort
    /// reported is the name of the chosen variant, not the text received.
    /// </summary>
    [Theory]
    [InlineData("shop", ABTestingType.B, "shop")]
    [InlineData("Shop", ABTestingType.A, "basketballCourt")]
    [InlineData("", ABTestingType.A, "basketballCourt")]
    public void Starting_block_picks_the_variant_and_reports_the_cohort(string value, ABTestingType type, string cohort)
    {
        using var w = new GameTestWorld(remote: new Dictionary<string, string> { ["startingBlock"] = value });
        w.Seconds(1.1f);
        using (Log.Capture(out _)) GameStart.InitRemoteConfigs();
        Assert.Equal(type, LevelController.RemoteConfigSetting.ABTestingType);
        var e = Assert.Single(w.Analytics.Events, x => x.Kind == "abCohort");
        Assert.Equal("startingBlock", e["experiment"]);
        Assert.Equal(cohort, e["cohort"]);
    }

    [Fact]
    public void Rhythms_parse_and_a_bad_one_is_logged_and_left_absent()
    {
        // Spaces around a number are accepted and a single number makes a list of one, but the
        // empty piece in '2,,3' discards that whole list.
        using var w = new GameTestWorld(remote: new Dictionary<string, string>
        {
            ["rewardedUnlockRhythmSeat"] = "3, 5",
            ["rewardedUnlockRhythmRoom"] = "4",
            ["rewardedUnlockRhythShelf"] = "2,,3",
        });
        w.Seconds(1.1f);
        using var capture = Log.Capture(out var lines);
        GameStart.InitRemoteConfigs();
        var s = LevelController.RemoteConfigSetting;
        Assert.Equal(new[] { 3, 5 }, s.rewardedUnlockRhythmSeat);
        Assert.Equal(new[] { 4 }, s.rewardedUnlockRhythmRoom);
        Assert.Null(s.rewardedUnlockRhythShelf);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message == "remote config rewardedUnlockRhythShelf parse error.");
        // This key was not supplied at all; an absent rhythm logs the same message as a malformed
        // one.
        Assert.Contains(lines, l => l.Message == "remote config rewardedUnlockRhythmPushCart parse error.");
    }

    /// <summary>
    /// The remote part becomes the third number of the label; null and empty text both give 0.
    /// </summary>
    [Theory]
    [InlineData("1.4", "7", "1.4.7")]
    [InlineData("1.4", "", "1.4.0")]
    [InlineData("1.4", null, "1.4.0")]
    public void Build_label(string app, string? remote, string expected) => Assert.Equal(expected, GameStart.BuildLabel(app, remote));

    [Fact]
    public void Sdk_ready_reads_config_and_starts_analytics_attribution_and_social()
    {
        using var w = new GameTestWorld(remote: new Dictionary<string, string> { ["version"] = "3", ["interstitialTimer"] = "30" });
        w.Services.AppVersion = "1.2";
        var go = new GameObject("start");
        go.AddComponent<GameStart>();
        // Ten frames end before the SDK is ready. The timer still at 0 proves that no config was
        // read, as reading would have raised it to at least 15.
        w.Frames(10);
        Assert.False(w.Services.Analytics.IsInitialized);
        Assert.Equal(0, LevelController.RemoteConfigSetting.interstitialTimer);
        using (Log.Capture(out _)) w.Seconds(1f);
        Assert.True(w.Services.Analytics.IsInitialized);
        Assert.Equal(30, LevelController.RemoteConfigSetting.interstitialTimer);
        Assert.Equal("1.2.3", w.Analytics.Build);
        Assert.True(w.Services.Attribution.Started);
        Assert.Equal(1, ((SoleStreet.Platform.Services.LocalSocialSdk)w.Services.Social).Activations);
        // Order matters: the build event has to be logged before init.
        Assert.Equal(["build", "init"], w.Analytics.Events.Where(e => e.Kind is "build" or "init").Select(e => e.Kind));
        var lines = File.ReadAllLines(Path.Combine(w.DataDir, "analytics.jsonl"));
        Assert.Contains(lines, l => l.Contains("\"kind\":\"build\",\"build\":\"1.2.3\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Hide_and_show_of_the_app_pause_the_clock()
    {
        using var w = new GameTestWorld();
        var social = (SoleStreet.Platform.Services.LocalSocialSdk)w.Services.Social;
        new GameObject("start").AddComponent<GameStart>();
        // The hide and show reports come after the ready moment, since the social SDK is only
        // activated once start-up gets that far.
        using (Log.Capture(out _)) w.Seconds(1.2f);
        social.ReportShown(false);
        Assert.Equal(0f, Time.timeScale);
        social.ReportShown(true);
        Assert.Equal(1f, Time.timeScale);
    }
}
