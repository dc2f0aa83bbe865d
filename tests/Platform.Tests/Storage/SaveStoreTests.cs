/*
 * Exercises SaveStore on real temporary folders: records go out through Save and come back through
 * Load or TryLoad, and the tests inspect the files, the log and DataFolder.FilesWritten. Two
 * tables of named cases feed theories, one with bytes that do not read as GameData, the other with
 * things done to a file between two saves. That second theory and the last test settle when an
 * unchanged record may skip its write: while the file is still as the store last saved or loaded
 * it. The remaining tests cover missing files, taken names, a failed rename and deletion.
 */
using System.Buffers.Binary;
using Models;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Platform.Tests.Storage;

public class SaveStoreTests
{
    [Fact]
    public void A_missing_file_is_none_and_quiet()
    {
        using var folder = new TempFolder();
        using (Log.Capture(out var lines))
        {
            var store = new SaveStore(new DataFolder(folder.Path));
            // Having no file is the normal state before a first save, so neither way of loading
            // may throw or log.
            Assert.Null(store.Load<GameData>("GameData.save"));
            Assert.False(store.TryLoad<ZoneData>("ZoneData_0.save", out _));
            Assert.False(store.Exists("GameData.save"));
            Assert.Empty(lines);
        }
    }

    [Fact]
    public void Save_then_load_gives_the_record_and_leaves_only_the_file()
    {
        using var folder = new TempFolder();
        // The folder does not exist yet, so the first Save has to create it.
        var store = new SaveStore(new DataFolder(Path.Combine(folder.Path, "not-yet-created")));
        var zone = (ZoneData)SaveCases.Make("ZoneData, played");

        Assert.True(store.Save("ZoneData_1.save", zone));
        // The change makes the second save a real replacement, since an unchanged record may be
        // skipped. The load must then give the newer value.
        zone.Coins = 17;
        Assert.True(store.Save("ZoneData_1.save", zone));

        Assert.True(store.TryLoad<ZoneData>("ZoneData_1.save", out var loaded));
        RecordAssert.Equal(zone, loaded);
        Assert.Equal(["ZoneData_1.save"], store.Folder.List());
    }

    /// <summary>
    /// Gives the theory the case names; the bytes are built inside the test.
    /// </summary>
    public static TheoryData<string> Corruptions() => [.. corruptions.Keys];

    /// <summary>
    /// The theory calls a factory twice, to plant the file and later to compare the copy that was
    /// set aside, so a factory must give the same bytes on each call.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> corruptions = new()
    {
        ["garbage"] = () => "\x00\x01 this is not a save"u8.ToArray(),
        ["empty"] = () => [],
        ["torn write"] = () => Codec.Encode(SaveCases.Make("GameData, new"))[..40],
        ["another record's file"] = () => Codec.Encode(new MoneyBoxController.MoneySave()),
        ["a list at the root"] = () => Bf.Serialize(new List<int> { 1 }),
        ["date ticks out of range"] = () =>
        {
            // A DateTime cannot be constructed out of range, so a valid one with recognisable
            // ticks is encoded, found by its eight bytes and overwritten with a number above
            // DateTime.MaxValue.Ticks. This needs the codec to store the ticks as plain
            // little-endian bytes. Were they not found, at would be -1 and AsSpan would throw, so
            // the case cannot quietly turn into a valid file.
            var data = Codec.Encode(new GameData { LastPlayDate = new DateTime(0x0123456789ABCDEF, DateTimeKind.Unspecified) });
            var at = data.AsSpan().IndexOf(BitConverter.GetBytes(0x0123456789ABCDEF));
            BinaryPrimitives.WriteInt64LittleEndian(data.AsSpan(at), 0x3FFF_FFFF_FFFF_FFFF);
            return data;
        },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupt_file_is_logged_set_aside_and_read_as_none(string name)
    {
        using var folder = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        File.WriteAllBytes(folder.File("GameData.save"), corruptions[name]());
        // The name for the set-aside copy is already taken, so the move has to replace the older
        // one. The byte comparison below shows that the newer file is the one kept.
        File.WriteAllText(folder.File("GameData.save.corrupt"), "an older corrupt file");

        using (Log.Capture(out var lines))
        {
            Assert.Null(store.Load<GameData>("GameData.save"));
            var line = Assert.Single(lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.StartsWith("Save file 'GameData.save' is corrupt: ", line.Message, StringComparison.Ordinal);
            Assert.Contains("moved it aside as 'GameData.save.corrupt'", line.Message, StringComparison.Ordinal);
        }
        Assert.Equal(corruptions[name](), File.ReadAllBytes(folder.File("GameData.save.corrupt")));
        Assert.False(store.Exists("GameData.save"));

        // The game goes on from defaults and its next save is read back normally.
        Assert.True(store.Save("GameData.save", new GameData { unlockedZoneIndex = 2 }));
        Assert.Equal(2, store.Load<GameData>("GameData.save")!.unlockedZoneIndex);
    }

    [Fact]
    public void Folders_and_links_squatting_on_temporary_names_neither_stop_the_save_nor_redirect_it()
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        // This save puts a file in place, so the later one has to replace it while four
        // neighbouring names are taken: two spelled out here and two given by TempPathOf.
        Assert.True(store.Save("GameData.save", new GameData { unlockedZoneIndex = 1 }));
        var victim = outside.File("victim");
        File.WriteAllText(victim, "not the game's");
        Directory.CreateDirectory(folder.File("GameData.save" + DataFolder.TempSuffix));
        File.CreateSymbolicLink(folder.File("GameData.save.tmp.x"), victim);
        Directory.CreateDirectory(DataFolder.TempPathOf(folder.File("GameData.save")));
        File.CreateSymbolicLink(DataFolder.TempPathOf(folder.File("GameData.save"), 1), victim);

        using (Log.Capture(out var lines))
        {
            Assert.True(store.Save("GameData.save", new GameData { unlockedZoneIndex = 2 }));
            // A taken temporary name is not a failure, so nothing is logged.
            Assert.Empty(lines);
        }
        Assert.Equal(2, store.Load<GameData>("GameData.save")!.unlockedZoneIndex);
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal(FileKind.Regular, FileKinds.Of(folder.File("GameData.save")));
    }

    [Fact]
    public void A_rename_that_fails_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        // A folder where the save file should be: the rename over it fails.
        Directory.CreateDirectory(folder.File("GameData.save"));

        using (Log.Capture(out var lines))
        {
            Assert.False(store.Save("GameData.save", new GameData()));
            Assert.Single(lines);
        }
        // The one entry left is the folder planted above; a leftover temporary file would show up
        // as a second.
        Assert.Equal(["GameData.save"], folder.Names());
    }

    [Fact]
    public void Delete_removes_only_the_named_file()
    {
        using var folder = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        // The second name begins with the stem of the first, so a delete that matched by prefix
        // would take both files.
        store.Save("zone_0_room_2.save", new UnlockableController.UnlockedSave());
        store.Save("zone_0_room_2_moneyBox.save", new MoneyBoxController.MoneySave());

        Assert.True(store.Delete("zone_0_room_2.save"));
        // The file is already gone, and the answer is still true: it says that the file is absent,
        // not that this call removed it.
        Assert.True(store.Delete("zone_0_room_2.save"));
        Assert.Equal(["zone_0_room_2_moneyBox.save"], store.Folder.List());
    }

    public static TheoryData<string> BehindOurBack() => [.. behindOurBack.Keys];

    /// <summary>
    /// Act runs between two saves of the same unchanged record and gets the store and the file's
    /// full path. Rewritten tells whether the second save must write the file again.
    /// </summary>
    private static readonly Dictionary<string, (Action<SaveStore, string> Act, bool Rewritten)> behindOurBack = new()
    {
        ["nothing"] = ((_, _) => { }, false),
        ["overwritten by another program"] = ((_, path) =>
        {
            File.WriteAllBytes(path, [1, 2, 3]);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1)); // coarse file clocks
        }, true),
        ["deleted by another program"] = ((_, path) => File.Delete(path), true),
        ["deleted through the store"] = ((store, _) => store.Delete("GameData.save"), true),
        ["set aside as corrupt and reloaded"] = ((store, path) =>
        {
            File.WriteAllBytes(path, [1, 2, 3]);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
            // This load finds the damage and moves the file aside, so the store must no longer
            // count the record as saved. The error it logs is expected and captured out of the
            // way.
            using (Log.Capture(out _)) store.Load<GameData>("GameData.save");
        }, true),
    };

    [Theory]
    [MemberData(nameof(BehindOurBack))]
    public void Saving_an_unchanged_record_writes_only_if_the_file_changed_since(string name)
    {
        using var folder = new TempFolder();
        var data = new DataFolder(folder.Path);
        var store = new SaveStore(data);
        var game = new GameData { unlockedZoneIndex = 5 };
        Assert.True(store.Save("GameData.save", game));
        var (act, rewritten) = behindOurBack[name];

        act(store, folder.File("GameData.save"));
        Assert.True(store.Save("GameData.save", game));

        // The count includes the first save: 1 means the second was skipped, 2 that it wrote. Save
        // returns true in both cases, so its result cannot tell them apart.
        Assert.Equal(rewritten ? 2 : 1, data.FilesWritten);
        Assert.Equal(5, store.Load<GameData>("GameData.save")!.unlockedZoneIndex);
    }

    [Fact]
    public void A_record_saved_unchanged_right_after_loading_is_not_rewritten()
    {
        // Objects write their file straight after loading it; an earlier run made that file.
        using var folder = new TempFolder();
        // The file is made without the store, so Load is the store's only chance to learn what is
        // on disk. The save that follows must recognise the same content and leave FilesWritten at
        // 0.
        File.WriteAllBytes(folder.File("zone_0_room_2.save"), Codec.Encode(new UnlockableController.UnlockedSave { PaidPrice = 40 }));
        var data = new DataFolder(folder.Path);
        var store = new SaveStore(data);

        var record = store.Load<UnlockableController.UnlockedSave>("zone_0_room_2.save")!;
        Assert.True(store.Save("zone_0_room_2.save", record));
        Assert.Equal(0, data.FilesWritten);

        // The same object is changed in place, so the store has to compare content; comparing
        // references would miss the new price.
        record.PaidPrice = 50;
        Assert.True(store.Save("zone_0_room_2.save", record));
        Assert.Equal(1, data.FilesWritten);
        Assert.Equal(50, store.Load<UnlockableController.UnlockedSave>("zone_0_room_2.save")!.PaidPrice);
    }
}
