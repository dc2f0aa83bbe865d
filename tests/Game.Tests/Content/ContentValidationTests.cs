/*
 * Feeds faulty JSON to the five content readers and checks both the logged error and the returned
 * problem list. The reader name in a data row picks the parser and the prefix its message must
 * carry. A row holds a single fault, since the test demands exactly one problem and one error
 * line. The entry and problem texts are looked up separately, which leaves the wording between
 * them free.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Content;

/// <summary>A bad content file is reported at load by one line naming the file, the entry and the problem.</summary>
public class ContentValidationTests
{
    /// <summary>
    /// A complete desks block for zone rows whose fault lies in the entries. Without it the missing
    /// desks would be reported too, and the check for a single problem would fail.
    /// </summary>
    private const string Desks = "\"desks\": { \"staff\": [1], \"staffUpgrade\": 1, \"staffStackSize\": 1, \"vacuumUpgrade\": 1, \"vacuumBattery\": 1, \"vacuumCharging\": 1 }";

    /// <summary>
    /// Entries are counted from zero, and the id is added where it can be read: a bad autoUnlock on
    /// the second entry gives "entry 1 ('b')", while an entry whose id is missing or a number gives
    /// just "entry 0". Faults in references between entries, such as an unknown blockedId, name the
    /// id alone.
    /// </summary>
    [Theory]
    // A missing field.
    [InlineData("zone", "{ \"desks\": { \"staff\": [1, 2], \"staffUpgrade\": 1, \"staffStackSize\": 1, \"vacuumUpgrade\": 1, \"vacuumBattery\": 1 }, \"UnlockableObjects\": [] }",
        "desks", "'vacuumCharging' missing")]
    [InlineData("zone", "{ " + Desks + ", \"UnlockableObjects\": [ { \"title\": \"Shop 0: seat 4\", \"unlockPrice\": 5 } ] }", "entry 0", "has no 'id'")]
    [InlineData("zone", "{ \"UnlockableObjects\": [] }", "'desks'", "must be an object")]
    // A wrong type.
    [InlineData("zone", "{ " + Desks + ", \"UnlockableObjects\": [ { \"id\": \"a\" }, { \"id\": \"b\", \"autoUnlock\": \"yes\" } ] }", "entry 1 ('b')", "'autoUnlock' must be true or false")]
    [InlineData("zone", "{ " + Desks + ", \"UnlockableObjects\": [ { \"id\": \"a\", \"unlockDuration\": [2] } ] }", "entry 0 ('a')", "'unlockDuration' must be a number")]
    [InlineData("zone", "{ \"desks\": { \"staff\": [\"x\"] }, \"UnlockableObjects\": [] }", "desks", "'staff' must be a list of whole numbers")]
    [InlineData("accessories", "{ \"Accessories\": [ { \"name\": \"a\", \"model\": 3 } ] }", "entry 0 ('a')", "'model' must be an object")]
    [InlineData("zone", "{ " + Desks + ", \"UnlockableObjects\": [ { \"id\": 7 } ] }", "entry 0", "'id' must be text")]
    [InlineData("missions", "{ \"missionObjects\": [ { \"missionId\": 4, \"type\": \"Hire_Staff\", \"targetCount\": 1, \"prize\": \"lots\" } ] }", "entry 0 (mission 4)", "'prize' must be a whole number")]
    [InlineData("missions", "{ \"missionObjects\": [ { \"missionId\": 4, \"type\": \"Hire_Staff\", \"targetCount\": 1, \"prize\": 1, \"unlockItems\": \"a\" } ] }", "entry 0 (mission 4)", "'unlockItems' must be a list of texts")]
    [InlineData("missions", "{ \"missionObjects\": [ { \"missionId\": 4, \"type\": \"Hire_Staff\", \"prize\": 1 } ] }", "entry 0 (mission 4)", "'targetCount' must be a whole number of at least 1")]
    [InlineData("accessories", "{ \"Accessories\": [ { \"name\": \"a\", \"isBall\": \"yes\" } ] }", "entry 0 ('a')", "'isBall' must be true or false")]
    [InlineData("accessories", "{ \"Accessories\": [ { \"name\": \"a\", \"model\": { \"size\": [1, \"2\", 3] } } ] }", "entry 0 ('a')", "'model.size' must be a list of numbers")]
    [InlineData("decoration", "{ \"presets\": [ { \"type\": \"floor\", \"items\": [ { \"color\": \"#FFFFFF\", \"default\": true }, { \"color\": \"#000000\", \"price\": \"free\" } ] } ] }", "preset 0 ('floor'), item 1", "'price' must be a whole number")]
    [InlineData("decoration", "{ \"presets\": [], \"seatVariants\": [ { \"color\": \"#FFFFFF\", \"reward\": 1 } ] }", "seat variant 0", "'reward' must be true or false")]
    [InlineData("remote-defaults", "[ { \"AppVariableName\": \"a\", \"varType\": \"Int_\", \"defaultValue\": 5 } ]", "entry 0", "'defaultValue' must be text")]
    // An unknown id.
    [InlineData("decoration", "{ \"presets\": [ { \"type\": \"roof\", \"items\": [] } ] }", "preset 0", "unknown type 'roof'")]
    [InlineData("accessories", "{ \"Accessories\": [ { \"name\": \"a\", \"produce\": \"b\" } ] }", "'a'", "produces 'b', which is no accessory")]
    [InlineData("missions", "{ \"missionObjects\": [ { \"missionId\": 4, \"type\": \"hire_staff\", \"targetCount\": 1, \"prize\": 1 } ] }", "entry 0 (mission 4)", "has an unknown 'type' \"hire_staff\"")]
    [InlineData("zone", "{ " + Desks + ", \"UnlockableObjects\": [ { \"id\": \"a\" }, { \"id\": \"b\", \"blockedId\": \"nope\" } ] }", "entry 'b'", "blocked by 'nope', which is no entry")]
    public void The_message_names_the_file_the_entry_and_the_problem(string reader, string json, string entry, string problem)
    {
        // The JSON is passed in as text, so this path serves as the label expected in the message.
        string file = $"content/{reader}-9.json";
        // The capture must be open before the parse, as the error is logged while parsing.
        using (Log.Capture(out var lines))
        {
            List<string> problems;
            // The parsed results are dropped; only the problems and the log count here. A new
            // reader name needs a branch in this chain and an arm in the switch below, otherwise
            // it runs as remote defaults and expects the "Content" prefix.
            if (reader == "zone") ZoneObject.Parse(json, file, out problems);
            else if (reader == "missions") MissionAsset.Parse(json, file, out problems);
            else if (reader == "accessories") AccessoryCatalog.Parse(json, file, out problems);
            else if (reader == "decoration") DecorationContent.Parse(json, file, out problems);
            else ContentFiles.ParseRemoteDefaults(json, file, out problems);
            // Filters on the error level, so lines of other levels do not disturb the count.
            var line = Assert.Single(lines, l => l.Level == LogLevel.Error);
            var kind = reader switch { "zone" => "Zone", "missions" => "Mission", "accessories" => "Accessory", "decoration" => "Decoration", _ => "Content" };
            Assert.StartsWith($"{kind} file '{file}': ", line.Message, StringComparison.Ordinal);
            // Ordinal comparison keeps case significant, which matters for the row where
            // "hire_staff" is unknown although "Hire_Staff" is valid.
            Assert.Contains(entry, line.Message, StringComparison.Ordinal);
            Assert.Contains(problem, line.Message, StringComparison.Ordinal);
            // Ties log and list together: the line must be the prefix plus the only problem and
            // nothing more, so a zone row reads "Zone file 'content/zone-9.json': " followed by
            // problems[0]. A second problem fails the inner Single.
            Assert.Equal(line.Message, $"{kind} file '{file}': {Assert.Single(problems)}");
        }
    }
}
