using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Content;

/// <summary>A bad content file is reported at load by one line naming the file, the entry and the problem.</summary>
public class ContentValidationTests
{
    private const string Desks = "\"desks\": { \"staff\": [1], \"staffUpgrade\": 1, \"staffStackSize\": 1, \"vacuumUpgrade\": 1, \"vacuumBattery\": 1, \"vacuumCharging\": 1 }";

    [Theory]
    // A missing field.
    [InlineData("{ \"desks\": { \"staff\": [1, 2], \"staffUpgrade\": 1, \"staffStackSize\": 1, \"vacuumUpgrade\": 1, \"vacuumBattery\": 1 }, \"UnlockableObjects\": [] }",
        "desks", "'vacuumCharging' missing")]
    [InlineData("{ " + Desks + ", \"UnlockableObjects\": [ { \"title\": \"Shop 0: seat 4\", \"unlockPrice\": 5 } ] }", "entry 0", "has no 'id'")]
    [InlineData("{ \"UnlockableObjects\": [] }", "'desks'", "must be an object")]
    // A wrong type.
    [InlineData("{ " + Desks + ", \"UnlockableObjects\": [ { \"id\": \"a\" }, { \"id\": \"b\", \"autoUnlock\": \"yes\" } ] }", "entry 1 ('b')", "'autoUnlock' must be true or false")]
    [InlineData("{ " + Desks + ", \"UnlockableObjects\": [ { \"id\": \"a\", \"unlockDuration\": [2] } ] }", "entry 0 ('a')", "'unlockDuration' must be a number")]
    [InlineData("{ \"desks\": { \"staff\": [\"x\"] }, \"UnlockableObjects\": [] }", "desks", "'staff' must be a list of whole numbers")]
    [InlineData("{ " + Desks + ", \"UnlockableObjects\": [ { \"id\": 7 } ] }", "entry 0", "'id' must be text")]
    // An unknown id.
    [InlineData("{ " + Desks + ", \"UnlockableObjects\": [ { \"id\": \"a\" }, { \"id\": \"b\", \"blockedId\": \"nope\" } ] }", "entry 'b'", "blocked by 'nope', which is no entry")]
    public void The_message_names_the_file_the_entry_and_the_problem(string json, string entry, string problem)
    {
        const string file = "content/zone-9.json";
        using (Log.Capture(out var lines))
        {
            ZoneObject.Parse(json, file, out var problems);
            var line = Assert.Single(lines, l => l.Level == LogLevel.Error);
            Assert.StartsWith($"Zone file '{file}': ", line.Message, StringComparison.Ordinal);
            Assert.Contains(entry, line.Message, StringComparison.Ordinal);
            Assert.Contains(problem, line.Message, StringComparison.Ordinal);
            Assert.Equal(line.Message, $"Zone file '{file}': {Assert.Single(problems)}");
        }
    }
}
