/*
 * Tests the codec by itself, on byte arrays and without a save folder. Sound records must come
 * back with the same values, and files with missing or extra members must still decode, while a
 * damaged or foreign file must be refused with a problem text that tells why. Record types the
 * codec cannot handle throw instead, because that is a mistake in the program and not in a file.
 * Tripwire and RenameTo, at the end, serve the one test that a class named in the stream is not
 * created.
 */
using System.Runtime.Serialization;
using Models;
using SoleStreet.Platform.Storage;
using Decoration = DecorationParentController.DecorationSaveGameDetail;

namespace SoleStreet.Platform.Tests.Storage;

public class SaveCodecTests
{
    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Every_record_shape_reads_back_to_the_same_values(string name)
    {
        var record = SaveCases.Make(name);
        var decoded = Codec.DecodeOk(record.GetType(), Codec.Encode(record));
        RecordAssert.Equal(record, decoded);
    }

    [Fact]
    public void Encoding_the_same_record_twice_gives_the_same_bytes()
    {
        // The writer buffer is reused between saves; nothing may leak from one into the next.
        var big = SaveCases.Make("ZoneData, played");
        var small = new MoneyBoxController.MoneySave { lastMoney = 3 };
        var first = Codec.Encode(small);
        // The larger record goes in between, so bytes it left in the buffer would show in the
        // second encoding of the small one.
        Codec.Encode(big);
        Assert.Equal(first, Codec.Encode(small));
    }

    [Fact]
    public void A_member_the_file_lacks_keeps_its_default()
    {
        var data = SaveCodec.EncodeToArray(new Impostors.GameDataVersion0 { unlockedZoneIndex = 3 });
        Assert.True(SaveCodec.TryDecode<GameData>(data, out var game, out var problem), problem);
        // 3 is in the file; the values checked below are not, so they must come from GameData's
        // own defaults.
        Assert.Equal(3, game.unlockedZoneIndex);
        Assert.True(game.VibrateStatus);
        Assert.True(game.SoundStatus);
        Assert.Equal(DateTimeKind.Local, game.LastPlayDate.Kind);
    }

    [Fact]
    public void Members_the_record_does_not_know_are_ignored()
    {
        var data = SaveCodec.EncodeToArray(new Impostors.GameDataWithExtras());
        Assert.True(SaveCodec.TryDecode<GameData>(data, out var game, out var problem), problem);
        Assert.Equal(4, game.unlockedZoneIndex);
        // The file says false where the default is true, so the known member was read although
        // unknown ones surround it. SoundStatus is not in the file and keeps its default.
        Assert.False(game.VibrateStatus);
        Assert.True(game.SoundStatus);
    }

    public static TheoryData<string> NameForms() => ["GameData, new", "GameData, UTC date and int max"];

    [Theory]
    [MemberData(nameof(NameForms))]
    public void Plain_and_backing_field_member_names_read_as_each_other(string name)
    {
        var properties = (GameData)SaveCases.Make(name);
        // GameData files its properties under backing-field names and GameDataFields uses plain
        // names, so this step reads the one form and the step back reads the other.
        var fields = (Impostors.GameDataFields)Codec.DecodeOk(typeof(Impostors.GameDataFields), Codec.Encode(properties));
        RecordAssert.Equal(properties, fields);
        var back = Codec.DecodeOk(typeof(GameData), Codec.Encode(fields));
        RecordAssert.Equal(properties, back);
    }

    public static TheoryData<string> Rejected() => [.. rejected.Keys];

    /// <summary>
    /// Each row names part of the expected problem, so a file refused for another reason fails the
    /// test. The stray-bytes row adds one zero to a sound file, while the no-end row cuts off its
    /// last byte. The oversized row appends MaxFileLength zeros, which would also count as stray
    /// bytes, so "larger" shows that the length is checked first.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> Bytes, Type As, string Problem)> rejected = new()
    {
        ["wrong root class"] = (() => SaveCodec.EncodeToArray(new MoneyBoxController.MoneySave()), typeof(GameData), "'MoneyBoxController+MoneySave', expected 'Models.GameData'"),
        ["root of the same simple name nested elsewhere"] = (() => SaveCodec.EncodeToArray(new StaffDeskController.UnlockedSave()), typeof(UnlockableController.UnlockedSave), "expected 'UnlockableController+UnlockedSave'"),
        ["stray bytes after the end"] = (() => [.. SaveCodec.EncodeToArray(new GameData()), 0], typeof(GameData), "stray bytes"),
        ["no end record"] = (() => SaveCodec.EncodeToArray(new GameData())[..^1], typeof(GameData), "Exception"),
        ["not a stream"] = (() => "not a save file"u8.ToArray(), typeof(GameData), "serialization header"),
        ["empty"] = (() => [], typeof(GameData), "serialization header"),
        ["root is a string"] = (() => Bf.Serialize("Models.GameData"), typeof(GameData), "not an object"),
        ["over 1 MiB"] = (() => [.. SaveCodec.EncodeToArray(new GameData()), .. new byte[SaveCodec.MaxFileLength]], typeof(GameData), "larger"),
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Unexpected_content_makes_the_file_corrupt(string name)
    {
        var (bytes, type, problemPart) = rejected[name];
        var (ok, _, problem) = Codec.Decode(type, bytes());
        Assert.False(ok);
        Assert.Contains(problemPart, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Decoding_never_creates_a_type_the_stream_names()
    {
        // The counter is static, so it is cleared before use.
        Tripwire.Created = 0;
        var data = Bf.Serialize(new Impostors.GameDataCarryingTripwire(), new RenameTo("Models.GameData"));
        // Writing counts once, through GetObjectData. This proves that the tripwire is in the data
        // and does count; without it, the zero at the end would prove nothing.
        Assert.Equal(1, Tripwire.Created);
        Tripwire.Created = 0;

        Assert.True(SaveCodec.TryDecode<GameData>(data, out var game, out var problem), problem);
        Assert.Equal(6, game.unlockedZoneIndex);
        Assert.Equal(0, Tripwire.Created);
    }

    [Fact]
    public void A_record_type_without_a_stream_name_is_refused_when_first_used()
    {
        var error = Assert.Throws<InvalidOperationException>(() => SaveCodec.EncodeToArray(new Impostors.Unnamed()));
        Assert.Contains("SaveRecord", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_member_type_files_cannot_hold_is_refused_with_its_name()
    {
        var error = Assert.Throws<InvalidOperationException>(() => SaveCodec.EncodeToArray(new Impostors.UnsupportedMember()));
        Assert.Contains("position", error.Message, StringComparison.Ordinal);
    }

    /// <summary>Makes BinaryFormatter file one root type under another class name.</summary>
    private sealed class RenameTo(string className) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // Only the root is renamed. Null for both names makes BinaryFormatter keep its own, so
            // Tripwire stays in the stream under its real class name.
            var isRoot = serializedType == typeof(Impostors.GameDataCarryingTripwire);
            assemblyName = isRoot ? NrbfWriter.LibraryName : null;
            typeName = isRoot ? className : null;
        }

        /// <summary>
        /// The base class declares this abstract, so it must exist, but writing does not call it.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => null;
    }
}

[Serializable]
public sealed class Tripwire : ISerializable
{
    /// <summary>
    /// Counts writes and deserializations, but not the public constructor, so building the test
    /// record leaves it at zero.
    /// </summary>
    public static int Created;

    public Tripwire()
    {
    }

    /// <summary>
    /// BinaryFormatter finds this constructor by its signature, private or not, and would call it
    /// to rebuild the object from a stream.
    /// </summary>
    private Tripwire(SerializationInfo info, StreamingContext context) => Created++;

    public void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        Created++;
        info.AddValue("armed", true);
    }
}
