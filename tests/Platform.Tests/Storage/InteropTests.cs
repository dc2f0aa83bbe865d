/*
 * Sends records through one writer and the other implementation's reader, then compares the values
 * with RecordAssert. A mistake made alike in our writer and our reader would cancel out in a plain
 * round trip, but shows up here. The records come from SaveCases by name, so a row added there is
 * tested in both directions.
 */
using Models;

namespace SoleStreet.Platform.Tests.Storage;

/// <summary>Our files against BinaryFormatter, an independent MS-NRBF implementation, both ways.</summary>
public class InteropTests
{
    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void BinaryFormatter_reads_our_files_to_the_same_values(string name)
    {
        var record = SaveCases.Make(name);
        var read = Bf.Deserialize(Codec.Encode(record));
        Assert.IsType(record.GetType(), read);
        RecordAssert.Equal(record, read);
    }

    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void We_read_BinaryFormatter_files_to_the_same_values(string name)
    {
        var record = SaveCases.Make(name);
        var read = Codec.DecodeOk(record.GetType(), Bf.Serialize(record));
        RecordAssert.Equal(record, read);
    }

    [Fact]
    public void We_read_property_backed_members_of_BinaryFormatter_files_into_plain_fields()
    {
        var record = (GameData)SaveCases.Make("GameData, UTC date and int max");
        var read = Codec.DecodeOk(typeof(Impostors.GameDataFields), Bf.Serialize(record));
        RecordAssert.Equal(record, read);
    }

    [Fact]
    public void A_map_that_has_been_emptied_reads_as_empty()
    {
        // BinaryFormatter writes a zero-length pair array for such a map, not the short form.
        var zone = new ZoneData { MissionCompleteList = new() { [1] = true } };
        // Add and then Remove leaves the dictionary's buckets allocated, which is what makes it
        // write a pair array; a map that never held an entry would not test this.
        zone.MissionCompleteList.Remove(1);
        var read = (ZoneData)Codec.DecodeOk(typeof(ZoneData), Bf.Serialize(zone));
        Assert.NotNull(read.MissionCompleteList);
        Assert.Empty(read.MissionCompleteList);
    }
}
