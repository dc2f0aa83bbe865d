/*
 * Feeds cut, bit-flipped and oversized save files to SaveStore and checks how each load ends. A
 * rejected file gives null, is moved aside with a .corrupt ending and logs one line; an accepted
 * one gives a value of the right type and may log warnings. The encoded bytes come from named
 * sample records, and each round writes the damaged file anew and clears the captured lines before
 * loading.
 */
using Models;
using SoleStreet.Platform.Storage;
using Decoration = DecorationParentController.DecorationSaveGameDetail;

namespace SoleStreet.Platform.Tests.Storage;

/// <summary>Damaged files of every kind end as a value or as "corrupt", never as an exception.</summary>
public class HostileInputTests
{
    private const string FileName = "damaged.save";

    /// <summary>
    /// Each name is turned into a record by SaveCases.Make, so it must match a case known there.
    /// </summary>
    public static TheoryData<string> Files() =>
        ["GameData, UTC date and int max", "ZoneData, played", "UnlockedSave, logged true", "Decoration, flowers", "AllShapes, full"];

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_truncation_is_corrupt_and_set_aside(string name)
    {
        var record = SaveCases.Make(name);
        var data = Codec.Encode(record);
        using var folder = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        using (Log.Capture(out var lines))
        {
            // Runs from the empty file to one byte short of the whole; the complete file is left
            // out because it would load.
            for (var length = 0; length < data.Length; length++)
            {
                File.WriteAllBytes(folder.File(FileName), data[..length]);
                // Cleared each round so that the single line checked below belongs to this length.
                lines.Clear();
                Assert.Null(Load(store, record.GetType()));
                Assert.False(File.Exists(folder.File(FileName)), $"length {length}: the corrupt file was left in place");
                Assert.True(File.Exists(folder.File(FileName + ".corrupt")));
                var line = Assert.Single(lines);
                Assert.Equal(LogLevel.Error, line.Level);
                Assert.Contains($"'{FileName}'", line.Message, StringComparison.Ordinal);
            }
        }
    }

    private const string RenamedNote = "its class, library or member names are damaged; the members were read by position";

    [Theory]
    [MemberData(nameof(Files))]
    public void Seeded_bit_flips_end_as_a_value_or_as_corrupt(string name)
    {
        var record = SaveCases.Make(name);
        var data = Codec.Encode(record);
        // The seed comes from the name's length, so a run can be repeated: "Decoration, flowers"
        // has 19 characters and gives 19 * 7919 = 150461.
        var random = new Random(name.Length * 7919);
        using var folder = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        var outcomes = (values: 0, corrupt: 0);
        using (Log.Capture(out var lines))
        {
            for (var i = 0; i < 800; i++)
            {
                var damaged = (byte[])data.Clone();
                // The upper bound of Next is exclusive, so a file gets one to three flips.
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                {
                    // The mask has one bit set, so XOR turns over just that bit: a draw of 3 gives
                    // 1 << 3 = 8.
                    damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));
                }
                File.WriteAllBytes(folder.File(FileName), damaged);
                lines.Clear();
                var loaded = Load(store, record.GetType());
                if (loaded is null)
                {
                    outcomes.corrupt++;
                    Assert.False(File.Exists(folder.File(FileName)));
                    var line = Assert.Single(lines);
                    Assert.Contains($"'{FileName}' is corrupt", line.Message, StringComparison.Ordinal);
                    // Our own mapping must reject by checking, not by tripping over the data.
                    Assert.DoesNotContain("NullReference", line.Message, StringComparison.Ordinal);
                    Assert.DoesNotContain("InvalidCast", line.Message, StringComparison.Ordinal);
                    Assert.DoesNotContain("IndexOutOfRange", line.Message, StringComparison.Ordinal);
                }
                else
                {
                    outcomes.values++;
                    Assert.IsType(record.GetType(), loaded);
                    // An accepted file stays where it is, even when some of its members were given
                    // up.
                    Assert.True(File.Exists(folder.File(FileName)));
                    // Whatever was given up on is a warning naming the file and the member.
                    Assert.All(lines, l => Assert.Equal(LogLevel.Warning, l.Level));
                    // ... or says the names were damaged and the members were read by position.
                    Assert.All(lines, l => Assert.True(
                        l.Message.StartsWith($"Save file '{FileName}': member", StringComparison.Ordinal)
                        || l.Message == $"Save file '{FileName}': {RenamedNote}.", l.Message));
                }
            }
        }
        // Guards the test itself: if no flip led to a rejection, the corrupt branch above would
        // never have been checked.
        Assert.True(outcomes.corrupt > 0, $"{outcomes}: the flips should break the structure at least sometimes");
    }

    [Fact]
    public void A_file_over_1_MiB_is_corrupt_without_being_decoded()
    {
        using var folder = new TempFolder();
        var data = Codec.Encode(new GameData());
        // The file starts with a complete valid record and goes past the limit by that record's
        // length. The "larger than" message shows that size, not content, decided.
        File.WriteAllBytes(folder.File(FileName), [.. data, .. new byte[SaveCodec.MaxFileLength]]);
        using (Log.Capture(out var lines))
        {
            Assert.Null(new SaveStore(new DataFolder(folder.Path)).Load<GameData>(FileName));
            Assert.Contains("larger than", Assert.Single(lines).Message, StringComparison.Ordinal);
        }
        Assert.True(File.Exists(folder.File(FileName + ".corrupt")));
    }

    /// <summary>
    /// The record type is known only at run time here, so the load goes through a helper that takes
    /// a Type and not a type argument.
    /// </summary>
    private static object? Load(SaveStore store, Type type) => Codec.Load(store, type, FileName);
}
