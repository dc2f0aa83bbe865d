/*
 * Puts stores, codec and log files in front of a folder whose contents have been changed behind
 * their back. Most of the store tests save a record twice, because the second save leaves the
 * first value as the last good copy in a .bak file, and then spoil the record and load it. A load
 * that falls back leaves a log line, and for a damaged or refused record also a one-time repair
 * notice. The remaining tests cover damaged names inside a record, many writes behind a stalled
 * writer, and append-only logs whose path is unusable for a time.
 */
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;
using Models;

namespace SoleStreet.Platform.Tests.Storage;

/// <summary>A data folder someone has been tampering with: special files, links, damaged records.</summary>
public class HostileFolderTests
{
    public enum Planted { Fifo, Directory, LinkInside, LinkOutside }

    // Plants a non-regular entry named NAME; false where the machine cannot make one (no mkfifo).
    private static bool Plant(TempFolder folder, TempFolder outside, string name, Planted kind)
    {
        var path = folder.File(name);
        switch (kind)
        {
            case Planted.Fifo: return NonRegularFileTests.TryMakeFifo(path);
            case Planted.Directory: Directory.CreateDirectory(path); return true;
            case Planted.LinkInside:
                // The target is a valid record with index 7, so following the link would load 7
                // and not the expected 2.
                File.WriteAllBytes(folder.File("other.save"), SaveCodec.EncodeToArray(new GameData { unlockedZoneIndex = 7 }));
                File.CreateSymbolicLink(path, folder.File("other.save"));
                return true;
            default:
                File.WriteAllBytes(outside.File("victim"), SaveCodec.EncodeToArray(new GameData { unlockedZoneIndex = 7 }));
                File.CreateSymbolicLink(path, outside.File("victim"));
                return true;
        }
    }

    [Theory]
    [InlineData(Planted.Fifo)]
    [InlineData(Planted.Directory)]
    [InlineData(Planted.LinkInside)]
    [InlineData(Planted.LinkOutside)]
    public void A_record_that_is_no_regular_file_is_refused_by_name_and_its_last_good_copy_read(Planted kind)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        Assert.True(store.Save("GameData.save", new GameData { unlockedZoneIndex = 2 }));
        // This save moves index 2 into the copy, so once the record is deleted 2 is the value left
        // to restore and 3 is lost.
        Assert.True(store.Save("GameData.save", new GameData { unlockedZoneIndex = 3 }));
        File.Delete(folder.File("GameData.save"));
        // Ends the case early on a machine where the entry cannot be made.
        if (!Plant(folder, outside, "GameData.save", kind)) return;

        using (Log.Capture(out var lines))
        {
            // Would block for ever on a FIFO if the file were opened.
            var loaded = store.Load<GameData>("GameData.save");
            Assert.Equal(2, loaded!.unlockedZoneIndex);
            Assert.Contains(lines, l => l.Message.Contains("'GameData.save'", StringComparison.Ordinal)
                && (l.Message.Contains("not a regular file", StringComparison.Ordinal) || l.Message.Contains("a folder of that name is in the way", StringComparison.Ordinal)));
        }
        // Falling back to the copy also queues a notice for the player, apart from the log line.
        Assert.True(store.TryTakeRepairNotice(out var repair));
        Assert.Equal(SaveRepair.Restored, repair);

        // Nor is it replaced: the write is refused and whatever it leads to stays as it was.
        using (Log.Capture(out var lines))
        {
            Assert.False(store.Save("GameData.save", new GameData { unlockedZoneIndex = 4 }));
            Assert.Contains("'GameData.save'", Assert.Single(lines).Message, StringComparison.Ordinal);
        }
        // A target that no longer decodes yields -1, so damage to it fails the comparison with 7.
        if (kind == Planted.LinkOutside)
            Assert.Equal(7, SaveCodec.TryDecode<GameData>(File.ReadAllBytes(outside.File("victim")), out var victim, out _) ? victim.unlockedZoneIndex : -1);
        // The refused save must not leave its temporary file behind either.
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith(DataFolder.TempSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_record_falls_back_to_its_last_good_copy_and_the_player_is_told_once()
    {
        using var folder = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        Assert.True(store.Save("ZoneData_0.save", new ZoneData { Coins = 500 }));
        // Now the copy holds 500 and the record 650. Overwriting the record with three stray bytes
        // loses 650, so 500 is what comes back.
        Assert.True(store.Save("ZoneData_0.save", new ZoneData { Coins = 650 }));
        File.WriteAllBytes(folder.File("ZoneData_0.save"), [1, 2, 3]);

        using (Log.Capture(out var lines))
        {
            Assert.Equal(500, store.Load<ZoneData>("ZoneData_0.save")!.Coins);
            var line = Assert.Single(lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("'ZoneData_0.save' is corrupt", line.Message, StringComparison.Ordinal);
            Assert.Contains("restored from its last good copy 'ZoneData_0.save.bak'", line.Message, StringComparison.Ordinal);
        }
        // The damaged bytes are kept under a new name and not thrown away.
        Assert.True(File.Exists(folder.File("ZoneData_0.save.corrupt")));
        // Read again (the map cards do): still the copy, and told only once.
        Assert.Equal(500, store.Load<ZoneData>("ZoneData_0.save")!.Coins);
        Assert.True(store.TryTakeRepairNotice(out var repair));
        Assert.Equal(SaveRepair.Restored, repair);
        // Taking the notice clears it, and the second load did not queue another.
        Assert.False(store.TryTakeRepairNotice(out _));

        // The next write keeps the copy it came from, and a record with no good copy starts afresh.
        Assert.True(store.Save("ZoneData_0.save", new ZoneData { Coins = 510 }));
        Assert.Equal(510, store.Load<ZoneData>("ZoneData_0.save")!.Coins);
        // This record was never saved in this folder, so there is no copy and the load gives null.
        File.WriteAllBytes(folder.File("GameData.save"), [9]);
        using (Log.Capture(out var lines))
        {
            Assert.Null(store.Load<GameData>("GameData.save"));
            Assert.Contains("no last good copy; that record starts afresh", Assert.Single(lines).Message, StringComparison.Ordinal);
        }
        Assert.True(store.TryTakeRepairNotice(out repair));
        Assert.Equal(SaveRepair.StartedAfresh, repair);
    }

    /// <summary>
    /// Each damaged name is exactly as long as the one it overwrites, so the bytes after it keep
    /// their places and only the name is wrong.
    /// </summary>
    [Theory]
    [InlineData("Models.ZoneData", "Models[ZoneData")]        // a class name the decoder cannot parse
    [InlineData("Assembly-CSharp", "Assembly=CSharp")]         // a broken library name
    [InlineData("<Coins>k__BackingField", "<Coinz>k__BackingField")] // a member name that is no longer ours
    public void Damaged_root_names_cost_no_values_when_the_layout_is_ours(string name, string damaged)
    {
        var data = SaveCodec.EncodeToArray(new ZoneData { Coins = 4321, Diamonds = 12, Keys = 3 });
        // The character index is used as a byte offset, which holds while each byte before the
        // name decodes to one character.
        var at = System.Text.Encoding.UTF8.GetString(data).IndexOf(name, StringComparison.Ordinal);
        // IndexOf gives -1 for a name that is absent, so this stops the test from passing on
        // undamaged data.
        Assert.True(at > 0);
        System.Text.Encoding.UTF8.GetBytes(damaged).CopyTo(data, at);

        Assert.True(SaveCodec.TryDecode<ZoneData>(data, out var read, out _, out var notes));
        // Coins must survive even when its own member name is the damaged one, since its position
        // still identifies it.
        Assert.Equal((4321, 12, 3), (read.Coins, read.Diamonds, read.Keys));
        Assert.Contains("its class, library or member names are damaged; the members were read by position", notes);
    }

    [Fact]
    public void A_root_laid_out_otherwise_is_not_read_by_position()
    {
        // Another record's file under this name: its members are of other kinds, so nothing is taken.
        var other = SaveCodec.EncodeToArray(new GameData { unlockedZoneIndex = 3 });
        // Reading by position needs matching member kinds. Without that check a GameData file
        // could pass for a ZoneData with made-up values.
        Assert.False(SaveCodec.TryDecode<ZoneData>(other, out _, out var problem, out _));
        Assert.Contains("expected 'Models.ZoneData'", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_deleted_record_takes_its_last_good_copy_with_it()
    {
        using var folder = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        store.Save("ZoneData_1.save", new ZoneData { Coins = 1 });
        store.Save("ZoneData_1.save", new ZoneData { Coins = 2 });
        Assert.True(File.Exists(folder.File("ZoneData_1.save.bak")));
        // The copy is on disk but List leaves it out, so callers see records only.
        Assert.Equal(["ZoneData_1.save"], store.Folder.List());

        // If the copy stayed behind, the next load would bring the deleted record back.
        Assert.True(store.Delete("ZoneData_1.save"));
        Assert.Null(store.Load<ZoneData>("ZoneData_1.save"));
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void A_kill_between_keeping_the_copy_and_renaming_leaves_the_copy_to_read()
    {
        using var folder = new TempFolder();
        var store = new SaveStore(new DataFolder(folder.Path));
        store.Save("ZoneData_0.save", new ZoneData { Coins = 40 });
        // Moving the only save to the copy's name gives the state of a kill between the two steps:
        // no record, one good copy.
        File.Move(folder.File("ZoneData_0.save"), folder.File("ZoneData_0.save.bak"));

        using (Log.Capture(out _)) Assert.Equal(40, store.Load<ZoneData>("ZoneData_0.save")!.Coins);
        // Unlike a damaged record, a missing one that is read from its copy queues no repair
        // notice.
        Assert.False(store.TryTakeRepairNotice(out _));
    }

    [Fact]
    public void Seventy_writes_of_one_file_while_the_writer_is_blocked_put_only_the_newest_on_disk()
    {
        using var dir = new TempFolder();
        var folder = new DataFolder(dir.Path) { WriteBehind = true, Deferring = () => true };
        var written = new List<(string File, byte Value)>();
        using var gate = new ManualResetEventSlim(false);
        using var held = new ManualResetEventSlim(false);
        folder.StepDone = (step, path) =>
        {
            // The path at this step is the temporary one, which contains the record's name, so a
            // partial match is used. Waiting here blocks the writer thread before the rename.
            if (step == DataFolder.WriteStep.Flushed && path.Contains("slow.save", StringComparison.Ordinal))
            {
                held.Set();
                gate.Wait();
            }
            // Reading the first byte back after the rename records which frame's write really
            // landed.
            if (step == DataFolder.WriteStep.Renamed) lock (written) written.Add((Path.GetFileName(path), File.ReadAllBytes(path)[0]));
        };
        folder.WriteAtomic("slow.save", [1]);
        folder.Flush();
        // Without this wait the loop could start before the writer is blocked, and an early
        // frame's value might reach the disk.
        Assert.True(held.Wait(TimeSpan.FromSeconds(30)));
        for (int frame = 1; frame <= 70; frame++)
        {
            folder.WriteAtomic("zone.save", [(byte)frame]);
            folder.Flush();
            Assert.Equal(1, folder.PendingWrites); // one write of the file waits, never a queue of them
        }

        gate.Set();
        folder.Drain();
        // Frames 1 to 69 were each replaced while waiting, so the zone file is renamed once, with
        // 70.
        Assert.Equal([("slow.save", (byte)1), ("zone.save", (byte)70)], written);
    }

    [Fact]
    public void A_log_that_is_a_link_is_not_appended_to_and_is_taken_up_again_once_it_is_a_file()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        File.WriteAllText(outside.File("victim"), "");
        File.CreateSymbolicLink(dir.File("analytics.jsonl"), outside.File("victim"));
        // A zero RetryAfter lets each event try the file again at once, with no rest after a
        // failure.
        var analytics = new LocalAnalytics(dir.File("analytics.jsonl"), () => 1f) { KeepEvents = false, RetryAfter = TimeSpan.Zero };

        using (Log.Capture(out var lines))
        {
            analytics.Balance("soft", 1);
            analytics.Balance("soft", 2);
            // Two events fail but one line is logged, so a lasting fault does not fill the log.
            Assert.Contains("symbolic link", Assert.Single(lines).Message, StringComparison.Ordinal);
        }
        Assert.Equal("", File.ReadAllText(outside.File("victim")));
        Assert.Equal(2, analytics.Events.Count); // kept in memory meanwhile

        // This removes the link and not its target; the next event can then create a regular file
        // at the path.
        File.Delete(dir.File("analytics.jsonl"));
        using (Log.Capture(out var lines))
        {
            analytics.Balance("soft", 3);
            // Recovery is reported once as well.
            Assert.Contains("written again", Assert.Single(lines).Message, StringComparison.Ordinal);
        }
        Assert.Contains("\"balance\":3", File.ReadAllText(dir.File("analytics.jsonl")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_that_failed_rests_a_while_then_writes_again()
    {
        using var dir = new TempFolder();
        var file = new JsonLinesFile(dir.File("ads.jsonl")) { RetryAfter = TimeSpan.FromHours(1) };
        // A folder at the log's path makes Append fail. The assert accepts IOException and its
        // subclasses, which UnauthorizedAccessException is not.
        Directory.CreateDirectory(dir.File("ads.jsonl"));
        Assert.ThrowsAny<IOException>(() => file.Append("{}"));
        Assert.True(file.Failing);
        // With an hour to wait, the log is both failing and resting.
        Assert.True(file.Resting);

        Directory.Delete(dir.File("ads.jsonl"));
        file.RetryAfter = TimeSpan.Zero;
        Assert.ThrowsAny<IOException>(() => { Directory.CreateDirectory(dir.File("ads.jsonl")); file.Append("{}"); });
        // The second failure happens under a zero RetryAfter, so its rest is over as soon as it
        // begins.
        Assert.False(file.Resting);
        Directory.Delete(dir.File("ads.jsonl"));
        file.Append("{\"a\":1}");
        Assert.False(file.Failing);
        // Only the line that succeeded is in the file, closed by a newline; the two failed "{}"
        // lines were not saved up.
        Assert.Equal("{\"a\":1}\n", File.ReadAllText(dir.File("ads.jsonl")));
    }
}
