/*
 * Parses remote defaults twice: once from the shipped content, which must log no error, and once
 * from damaged JSON typed into the test. The log is captured first in both, because the parser
 * reports a bad entry as a log line and not as an exception.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Core;

public class ContentFileTests
{
    [Fact]
    public void Shipped_remote_defaults_are_thirty_valid_entries_covering_every_key_read()
    {
        using var capture = Log.Capture(out var lines);
        var list = ContentFiles.ParseRemoteDefaults(ContentFiles.Read(ContentFiles.RemoteDefaults)!, ContentFiles.RemoteDefaults);
        // The count must equal the capacity, so adding or removing a shipped entry means changing
        // RemoteConfig.Capacity with it.
        Assert.Equal(RemoteConfig.Capacity, list.Count);
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
        foreach (var key in new[] { "startingBlock", "version", "interstitialTimer", "moneyBagUnlockLevel", "rewardedUnlockRhythmSeat", "rewardedUnlockRhythmPushCart" })
            Assert.Contains(list, e => e.AppVariableName == key);
        Assert.Equal(list.Count, list.Select(e => e.AppVariableName).Distinct().Count());
    }

    [Fact]
    public void A_broken_defaults_file_is_reported_by_file_and_entry_and_the_rest_is_kept()
    {
        using var capture = Log.Capture(out var lines);
        // Messages number entries from 0: "a" is entry 0 and is kept, the nameless one is entry 1,
        // and "b" with the type Nope is entry 2.
        var list = ContentFiles.ParseRemoteDefaults("""[{"AppVariableName":"a","varType":"Int_","defaultValue":"1"},{"varType":"Int_"},{"AppVariableName":"b","varType":"Nope"}]""", "defaults.json");
        Assert.Single(list);
        Assert.Contains(lines, l => l.Message.Contains("defaults.json': entry 1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Message.Contains("entry 2", StringComparison.Ordinal) && l.Message.Contains("Nope", StringComparison.Ordinal));
        Assert.Empty(ContentFiles.ParseRemoteDefaults("{not json", "x.json"));
        Assert.Contains(lines, l => l.Message.Contains("'x.json': not valid JSON", StringComparison.Ordinal));
    }
}
