/*
 * Checks how a record is read when a member has the wrong type, an impossible value, or is missing
 * or unknown. The main theory takes a row from the cases table, writes its bytes to a temporary
 * folder, loads them through SaveStore and compares the value shown, the neighbouring data and the
 * log lines. The other tests call SaveCodec.TryDecode directly and look at the notes it returns.
 * Those notes are the contract here: a clean conversion leaves none, while a dropped or defaulted
 * value leaves one that names the member.
 */
using System.Collections;
using Models;
using SoleStreet.Platform.Storage;
using SoleStreet.Platform.Tests.Storage.Impostors;
using Decoration = DecorationParentController.DecorationSaveGameDetail;
using ItemType = DecorationItemController.DecorationItemType;

namespace SoleStreet.Platform.Tests.Storage;

/// <summary>One odd member costs that member, never the record around it.</summary>
public class MemberReadingTests
{
    private const string FileName = "ZoneData_0.save";

    /// <summary>
    /// Bytes builds the file, As is the type it is read as, and Show turns the loaded record into
    /// the text compared with Expected. A null Note means the value must convert silently;
    /// otherwise Note is a part of the one message expected.
    /// </summary>
    private sealed record Case(Func<byte[]> Bytes, Type As, Func<object, string> Show, string Expected, string? Note);

    /// <summary>
    /// Shortens the rows read as ZoneData. The main theory also checks Diamonds for these, so a
    /// writer passed in here must set it to 77.
    /// </summary>
    private static Case Zone(Func<object> writer, Func<ZoneData, string> show, string expected, string? note) =>
        new(() => Codec.Encode(writer()), typeof(ZoneData), r => show((ZoneData)r), expected, note);

    /// <summary>
    /// Rows come in pairs where a rule has a limit: Keys as 2.0 reads as 2 silently, while 2.5
    /// would lose its fraction and so reads as 0 with a note. A bad entry in a map or list costs
    /// only that entry, as where key 3 goes but keys 1 and 2 stay. Where the expected text equals
    /// the member's default, as with wall or the Local date kind, the note is what proves the
    /// refusal.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["SeatCount and Coins as Int64"] = Zone(() => new ZoneDataWideCounts(), z => $"{z.SeatCount} {z.Coins}", "3 1234", null),
        ["Coins as an Int64 beyond Int32"] = Zone(() => new ZoneDataHugeCoins(), z => $"{z.Coins}", "0", "'Coins' holds the Int64 5000000000"),
        ["Keys as a whole Single"] = Zone(() => new ZoneDataSingleKeys(), z => $"{z.Keys}", "2", null),
        ["Keys as a Single with a fraction"] = Zone(() => new ZoneDataSingleKeys { Keys = 2.5f }, z => $"{z.Keys}", "0", "'Keys' holds the Single 2.5"),
        ["MoneyBoxIndex as Boolean"] = Zone(() => new ZoneDataBooleanMoneyBox(), z => $"{z.MoneyBoxIndex}", "1", null),
        ["map values as Int32"] = Zone(() => new ZoneDataNumberedMissions(), z => Show(z.MissionCompleteList), "1:True 2:False", "'MissionCompleteList' entry 2 (key 3)"),
        ["undeclared enum key"] = Zone(() => new ZoneDataBoosters(), z => Show(z.BoosterUnlocks), "Hoverboard:True", "9 is not a value of BoostType"),
        ["enum key named Models.BoostType"] = Zone(() => new ZoneDataBoostersInModels(), z => Show(z.BoosterUnlocks), "Pushcart:True", null),
        ["record and enum key in SoleStreet.Game"] = Zone(() => new ZoneDataInGameNamespace(), z => Show(z.BoosterUnlocks), "Pushcart:True", null),
        ["numbers where guidance ids"] = Zone(() => new ZoneDataTextGuidance(), z => Show(z.completedGuidances), "", "'completedGuidances' item 0"),
        ["whole Single where Int32"] = new(() => SaveCodec.EncodeToArray(new GameDataFloatZone()), typeof(GameData), r => $"{((GameData)r).unlockedZoneIndex}", "1", null),
        ["text where a date"] = new(() => SaveCodec.EncodeToArray(new GameDataStringDate()), typeof(GameData), r => $"{((GameData)r).LastPlayDate.Kind}", "Local", "'LastPlayDate' holds the text \"yesterday\""),
        ["Int32 1 where a nullable Boolean"] = new(() => SaveCodec.EncodeToArray(new UnlockedSaveIntLogged()), typeof(UnlockableController.UnlockedSave), r => $"{((UnlockableController.UnlockedSave)r).logged}", "True", null),
        ["Int32 keys where enum keys"] = Zone(() => new ZoneDataIntBoosters(), z => Show(z.BoosterUnlocks), "Hoverboard:True", null),
        ["enum of another class"] = new(() => SaveCodec.EncodeToArray(new DecorationOtherEnum()), typeof(Decoration), r => $"{((Decoration)r).decorationItemType}", "wall", "'decorationItemType' holds an object of class 'OtherEnum'"),
        ["undeclared enum member"] = new(() => SaveCodec.EncodeToArray(new Decoration { decorationItemType = (ItemType)99, unlocks = [true, false] }), typeof(Decoration), r => $"{((Decoration)r).decorationItemType} {Show(((Decoration)r).unlocks)}", "wall True False", "99 is not a value"),
        ["a map key twice"] = new(DuplicateKeyFile, typeof(ZoneData), r => Show(((ZoneData)r).MissionCompleteList), "287454020:True", "the key 287454020 is there twice"),
    };

    public static TheoryData<string> Cases() => [.. cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_odd_member_is_converted_or_defaulted_and_the_rest_is_kept(string name)
    {
        var c = cases[name];
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File(FileName), c.Bytes());
        var store = new SaveStore(new DataFolder(folder.Path));

        object? record;
        List<(LogLevel Level, string Message)> lines;
        // The capture covers only the load, so the lines checked below all come from reading this
        // one file.
        using (Log.Capture(out lines)) record = Load(store, c.As);

        Assert.NotNull(record);
        Assert.Equal(c.Expected, c.Show(record));
        if (record is ZoneData zone) Assert.Equal(77, zone.Diamonds);
        // An odd member must not get the file renamed, removed or joined by another; the folder
        // still holds just the one name.
        Assert.Equal([FileName], folder.Names());
        Assert.All(lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.All(lines, l => Assert.StartsWith($"Save file '{FileName}': member", l.Message, StringComparison.Ordinal));
        // The impostors leave out many real members, so a line about missing ones is expected and
        // is set aside before the odd ones are counted.
        var odd = lines.Where(l => !l.Message.Contains(" missing; using ", StringComparison.Ordinal)).ToList();
        if (c.Note is null) Assert.Empty(odd);
        else Assert.Contains(c.Note, Assert.Single(odd).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Counts_read_below_zero_are_logged_and_read_as_zero()
    {
        var data = SaveCodec.EncodeToArray(new CountsWritten());
        Assert.True(SaveCodec.TryDecode<Counts>(data, out var counts, out var problem, out var notes), problem);
        Assert.Equal((0, 3, -1.5f), (counts.Coins, counts.Keys, counts.ratio));
        // Only Coins is noted: Keys is not negative, and ratio is a float, which the rule for
        // counts does not cover.
        Assert.Equal(["member 'Coins' reads -5, below zero; using 0"], notes);
    }

    [Fact]
    public void A_long_run_of_bad_items_is_noted_by_its_first_few_and_a_count()
    {
        var data = SaveCodec.EncodeToArray(new ZoneDataTextGuidance { completedGuidances = [.. Enumerable.Range(0, 1000)] });
        Assert.True(SaveCodec.TryDecode<ZoneData>(data, out var zone, out var problem, out var notes), problem);
        Assert.Empty(zone.completedGuidances!);
        Assert.Equal(77, zone.Diamonds);
        // 20 notes for items 0 to 19, one line counting the other 980 of the 1000, and one line
        // for the missing members.
        Assert.Equal(22, notes.Count);
        Assert.Equal("member 'completedGuidances' item 19 holds the Int32 19, which is not a System.String; dropped it", notes[19]);
        Assert.Equal("member problems beyond these: 980 more", notes[20]);
        Assert.StartsWith("members 'SeatCount', 'BuildingCount', ", notes[21], StringComparison.Ordinal);
        Assert.EndsWith(" are missing; using their defaults", notes[21], StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_member_is_noted_and_an_unknown_one_is_not()
    {
        Assert.True(SaveCodec.TryDecode<GameData>(SaveCodec.EncodeToArray(new GameDataVersion0()), out _, out _, out var missing));
        // All missing members share one note, so Single holds however many GameDataVersion0 leaves
        // out.
        Assert.Contains("'VibrateStatus'", Assert.Single(missing), StringComparison.Ordinal);
        Assert.DoesNotContain(missing, n => n.Contains("unlockedZoneIndex", StringComparison.Ordinal));

        Assert.True(SaveCodec.TryDecode<GameData>(SaveCodec.EncodeToArray(new GameDataWithExtras()), out _, out _, out var extras));
        Assert.DoesNotContain(extras, n => n.Contains("future", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Our_files_and_BinaryFormatter_files_read_without_a_note(string name)
    {
        var record = SaveCases.Make(name);
        Assert.Empty(Notes(record.GetType(), Codec.Encode(record)));
        Assert.Empty(Notes(record.GetType(), Bf.Serialize(record)));
    }

    /// <summary>
    /// The record type is known only at run time, so NotesAs is closed over it by reflection; it is
    /// private and static, hence the binding flags and the null target.
    /// </summary>
    private static IReadOnlyList<string> Notes(Type type, byte[] data) =>
        (IReadOnlyList<string>)typeof(MemberReadingTests).GetMethod(nameof(NotesAs), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(type).Invoke(null, [data])!;

    /// <summary>
    /// A failed decode comes back as a note, so the caller's Assert.Empty fails and prints the
    /// problem instead of passing on an empty list.
    /// </summary>
    private static IReadOnlyList<string> NotesAs<T>(byte[] data) where T : class, new() =>
        SaveCodec.TryDecode<T>(data, out _, out var problem, out var notes) ? notes : [$"failed: {problem}"];

    private static object? Load(SaveStore store, Type type) => Codec.Load(store, type, FileName);

    /// <summary>
    /// Sorts the entries as text so the result does not depend on map order: key 10 would come
    /// before key 2. Null shows as "null" and an empty map as "", which keeps the two apart.
    /// </summary>
    private static string Show(IDictionary? map) =>
        map is null ? "null" : string.Join(" ", map.Keys.Cast<object>().Select(k => $"{k}:{map[k]}").Order(StringComparer.Ordinal));

    private static string Show(IList? list) => list is null ? "null" : string.Join(" ", list.Cast<object>());

    /// <summary>A map whose second key was patched to equal the first.</summary>
    private static byte[] DuplicateKeyFile()
    {
        // Two keys with distinctive bytes, so the search below finds the second key and not some
        // other number. A dictionary cannot hold a key twice, so the duplicate has to be patched
        // into the encoded bytes.
        const int first = 0x11223344, second = 0x55667788;
        var data = SaveCodec.EncodeToArray(new ZoneData { MissionCompleteList = new() { [first] = true, [second] = false }, Diamonds = 77 });
        var pattern = BitConverter.GetBytes(second);
        var at = data.AsSpan().IndexOf(pattern);
        Assert.True(at > 0);
        // Both keys take four bytes, so the overwrite shifts nothing. The file now holds 287454020
        // (0x11223344) twice, first with true and then with false, and the reader is expected to
        // keep the true.
        BitConverter.GetBytes(first).CopyTo(data, at);
        return data;
    }
}
