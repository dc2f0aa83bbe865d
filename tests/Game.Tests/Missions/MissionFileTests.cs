/*
 * Checks how mission lists are read from JSON and how the start text pulses. Each parsing test
 * opens a GameTestWorld, captures the log while MissionAsset parses or loads, then compares the
 * returned asset with the captured lines. Bad entries cost one log line each and leave their
 * neighbours intact, while a document of the wrong shape gives null. The last test steps the
 * world's clock through the fade of MainUIController.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using MissionType = SoleStreet.Game.Mission.MissionType;

namespace SoleStreet.Game.Tests.Missions;

public class MissionFileTests
{
    /// <summary>
    /// The one valid entry, placed first in the list under test. Its id 1 is also what the
    /// repeated-id case collides with.
    /// </summary>
    private const string Good = """{ "missionId": 1, "type": "Serve_X_Shoes", "targetCount": 5, "prize": 3, "missionIcon": "shoe", "missionText": "Serve" }""";

    /// <summary>
    /// Every case spoils one thing only, so exactly one message is expected. The text is matched as
    /// a fragment, which lets the wording around it change.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Serve_X_Shoes", "targetCount": 5, "prize": 3 }""", "no whole-number 'missionId'")]
    [InlineData("""{ "missionId": 7, "type": "Sell", "targetCount": 5, "prize": 3 }""", "mission 7) has an unknown 'type'")]
    [InlineData("""{ "missionId": 7, "type": 9, "targetCount": 5, "prize": 3 }""", "unknown 'type'")]
    [InlineData("""{ "missionId": 7, "type": "Hire_Staff", "targetCount": 0, "prize": 3 }""", "'targetCount' must be")]
    [InlineData("""{ "missionId": 7, "type": "Hire_Staff", "targetCount": 1, "prize": -1 }""", "'prize' must be")]
    [InlineData("""{ "missionId": 7, "type": "Unlock", "targetCount": 1, "prize": 1 }""", "without unlock items")]
    [InlineData("""{ "missionId": 1, "type": "Hire_Staff", "targetCount": 1, "prize": 1 }""", "repeats the mission id 1")]
    [InlineData("[]", "is not an object")]
    public void A_bad_entry_is_reported_by_file_and_entry_and_the_rest_is_kept(string bad, string message)
    {
        using var w = new GameTestWorld();
        // With two dollar signs only double braces interpolate, so the single braces stay literal
        // JSON.
        var json = $$"""{ "missionObjects": [ {{Good}}, {{bad}} ] }""";
        List<(LogLevel Level, string Message)> lines;
        MissionAsset? asset;
        using (Log.Capture(out lines)) asset = MissionAsset.Parse(json, "missions-test.json", out _);
        Assert.NotNull(asset);
        var only = Assert.Single(asset.missionObjects);
        Assert.Equal(1, only.missionId);
        Assert.Equal(MissionType.Serve_X_Shoes, only.type);
        Assert.Equal("shoe", only.missionIcon!.name);
        var line = Assert.Single(lines);
        Assert.Contains("missions-test.json", line.Message, StringComparison.Ordinal);
        // Entries are counted from 0: the valid one is entry 0 and the bad one entry 1.
        Assert.Contains("entry 1", line.Message, StringComparison.Ordinal);
        Assert.Contains(message, line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ nope")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "missions": [] }""")]
    public void A_file_that_is_no_mission_list_gives_nothing_and_says_why(string json)
    {
        using var w = new GameTestWorld();
        List<(LogLevel Level, string Message)> lines;
        // Covers broken syntax, a root that is an array, and an object without 'missionObjects'.
        // All three return null with a single line naming the file, rather than throwing.
        using (Log.Capture(out lines)) Assert.Null(MissionAsset.Parse(json, "missions-x.json", out _));
        Assert.Contains("missions-x.json", Assert.Single(lines).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_zone_0_missions_read_cleanly_and_mix_all_kinds()
    {
        using var w = new GameTestWorld();
        List<(LogLevel Level, string Message)> lines;
        MissionAsset? asset;
        using (Log.Capture(out lines)) asset = MissionAsset.LoadShipped(0);
        Assert.Empty(lines);
        Assert.NotNull(asset);
        var list = asset.missionObjects;
        Assert.InRange(list.Count, 8, 12);
        // Comparing both sorted sets means each mission type must occur at least once in the
        // shipped list. A new enum value fails here until a mission uses it.
        Assert.Equal(Enum.GetValues<MissionType>().Order(), list.Select(m => m.type).Distinct().Order());
        Assert.Equal(list.Count, list.Select(m => m.missionId).Distinct().Count());
        // MissionFlowTests shows the helicopter priced at the sum of the zone's prizes, so
        // changing one prize here moves that price too unless another makes up for it.
        Assert.Equal(100, list.Sum(m => m.prize));
        Assert.All(list, m => Assert.False(string.IsNullOrWhiteSpace(m.missionText)));
        // A target above the number of items could not be reached, and one below it would be met
        // before all items are unlocked.
        Assert.All(list.Where(m => m.type == MissionType.Unlock), m => Assert.Equal(m.targetCount, m.unlockItems.Length));
    }

    [Fact]
    public void The_tap_to_start_text_pulses_while_enabled_and_stops_when_disabled()
    {
        using var w = new GameTestWorld();
        var go = new GameObject("tap");
        MainUIController pulse;
        using (w.Engine.Batch())
        {
            pulse = go.AddComponent<MainUIController>();
            pulse.tapToStartText = go.AddComponent<Text>();
            // Starts at 0.3 so that the alpha of 1 read right after the batch proves that the
            // pulse sets its own starting value.
            pulse.tapToStartText.color = Color.white.WithAlpha(0.3f);
        }
        Assert.Equal(1f, pulse.tapToStartText.color.a);
        w.Seconds(1.1f); // down over 0.5..1.1 s
        Assert.InRange(pulse.tapToStartText.color.a, 0.19f, 0.3f);
        w.Seconds(0.7f); // up over 1.1..1.7 s
        Assert.Equal(1f, pulse.tapToStartText.color.a, 3);
        // The clock is now at 1.1 + 0.7 + 0.6 = 2.4 s, 0.3 s into a fade of 0.6 s, so the alpha
        // lies about midway.
        w.Seconds(0.6f); // the next fade began at 2.1 s
        Assert.InRange(pulse.tapToStartText.color.a, 0.3f, 0.9f); // the next fade is under way
        go.SetActive(false);
        // Stopped in the middle of a fade, the alpha must stay where it was; 2 s is longer than a
        // whole pulse.
        float held = pulse.tapToStartText.color.a;
        w.Seconds(2f);
        Assert.Equal(held, pulse.tapToStartText.color.a);
    }
}
