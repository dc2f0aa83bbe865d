/*
 * Tests the two lower layers of remote config: the rhythm rules, which are static functions on
 * plain lists and text, and the typed reads of RemoteConfig. A typed read depends on time and on
 * two sources. Before the ad SDK is ready it gives the type's default; afterwards the server value
 * wins, and the table given to ApplySettings fills in for keys the server lacks.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Core;

public class RemoteConfigTests
{
    /// <summary>
    /// The numbers are steps between unlocks, and the last step repeats: 3,5 unlocks at 3, 8, 13
    /// and so on, with 103 being 3 + 20 × 5. A zero step ends the rhythm, so 2,0,4 unlocks at 2
    /// only and never reaches 6. An empty or null rhythm unlocks nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5 }, new[] { 3, 8, 13, 18, 103 }, new[] { 0, 1, 2, 4, 5, 7, 9, 12 })]
    [InlineData(new[] { 2, 0, 4 }, new[] { 2 }, new[] { 0, 4, 6, 8 })]
    [InlineData(new[] { 1 }, new[] { 1, 2, 3, 50 }, new[] { 0 })]
    [InlineData(new int[0], new int[0], new[] { 0, 1, 2 })]
    public void CanUnlock_follows_the_rhythm(int[] rhythm, int[] yes, int[] no)
    {
        foreach (var i in yes) Assert.True(RemoteConfigSetting.CanUnlock(rhythm, i), $"index {i}");
        foreach (var i in no) Assert.False(RemoteConfigSetting.CanUnlock(rhythm, i), $"index {i}");
        Assert.False(RemoteConfigSetting.CanUnlock(null, 3));
    }

    /// <summary>
    /// Spaces and signs are accepted, but one empty or unreadable piece, even after a trailing
    /// comma, makes the whole result null instead of a shorter list.
    /// </summary>
    [Theory]
    [InlineData("3,5", new[] { 3, 5 })]
    [InlineData("3, 5", new[] { 3, 5 })]
    [InlineData(" -2 ,+4", new[] { -2, 4 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("3,,5", null)]
    [InlineData("3,5,", null)]
    [InlineData("three", null)]
    [InlineData("", null)]
    public void Rhythm_text_parses_or_is_absent(string text, int[]? expected)
    {
        Assert.Equal(expected, RemoteConfigSetting.ParseRhythm(text));
    }

    public static TheoryData<string, string, object?> Reads => new()
    {
        // key, server value, read as (type of the expected value)
        { "n", "42", 42 },
        { "n", "2.5", 2 },          // halves to even
        { "n", "3.5", 4 },
        { "n", "true", 1 },
        { "n", "1,2,3", 0 },        // a list is text, not a number
        { "n", "word", 0 },
        { "n", "99999999999", 0 },  // beyond int32
        { "s", "1,2,3", "1,2,3" },
        { "s", "shop", "shop" },
        { "b", "true", true },
        { "f", "2.25", 2.25f },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Typed_reads_of_server_values(string kind, string value, object? expected)
    {
        using var w = new GameTestWorld(remote: new Dictionary<string, string> { ["k"] = value });
        w.Seconds(1.1f); // ad SDK reports ready after a second
        using var capture = Log.Capture(out var ignored);
        // The kind picks the type argument, and the result is boxed, so the comparison checks the
        // type as well as the value.
        object? got = kind switch
        {
            "n" => RemoteConfig.LoadremoteData<int>("k"),
            "s" => RemoteConfig.LoadremoteData<string>("k"),
            "b" => RemoteConfig.LoadremoteData<bool>("k"),
            _ => RemoteConfig.LoadremoteData<float>("k"),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Reads_before_the_sdk_is_ready_give_defaults_then_the_table_fills_gaps()
    {
        using var w = new GameTestWorld(remote: new Dictionary<string, string> { ["interstitialTimer"] = "40" });
        // The key moneyBagUnlockLevel is listed twice on purpose. An int read must skip the
        // String_ entry holding 9 and give 7, which shows that an entry is matched by type as well
        // as by name.
        RemoteConfig.ApplySettings(
        [
            new RemoteConfigValuesClass { AppVariableName = "startingBlock", varType = myEnum.String_, defaultValue = "shop" },
            new RemoteConfigValuesClass { AppVariableName = "moneyBagUnlockLevel", varType = myEnum.String_, defaultValue = "9" },
            new RemoteConfigValuesClass { AppVariableName = "moneyBagUnlockLevel", varType = myEnum.Int_, defaultValue = "7" },
            new RemoteConfigValuesClass { AppVariableName = "broken", varType = myEnum.Int_, defaultValue = "x" },
        ]);
        using (Log.Capture(out var early))
        {
            // The server already holds 40 for this key, yet an early read gives 0 and logs why.
            Assert.Equal(0, RemoteConfig.LoadremoteData<int>("interstitialTimer"));
            Assert.Contains(early, l => l.Message.Contains("before the ad SDK", StringComparison.Ordinal));
        }
        w.Seconds(1.1f);
        using (Log.Capture(out var lines))
        {
            Assert.Equal(40, RemoteConfig.LoadremoteData<int>("interstitialTimer"));
            Assert.Equal("shop", RemoteConfig.LoadremoteData<string>("startingBlock"));
            Assert.Equal(7, RemoteConfig.LoadremoteData<int>("moneyBagUnlockLevel"));
            Assert.Equal(0, RemoteConfig.LoadremoteData<int>("broken"));
            // Checked before 'nothing' is read, so the message must come from one of the reads
            // above.
            Assert.Contains(lines, l => l.Message == "VARIABLE NOT FOUND IN SETTINGS WINDOW");
            Assert.Equal(0, RemoteConfig.LoadremoteData<int>("nothing"));
            Assert.Null(RemoteConfig.LoadremoteData<string>(null));
        }
    }
}
