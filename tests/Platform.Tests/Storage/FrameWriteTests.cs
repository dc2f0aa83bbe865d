/*
 * Covers when held-back writes reach the disk. FrameWriteTests runs a real engine: writes made
 * during an update are held by the DataFolder and go out at the end of the tick. WriteBehindTests
 * works without an engine, setting Deferring by hand and calling Flush as the end of a frame
 * would, with WriteBehind handing the work to a writer thread. Drain, WaitForWrites and Dispose
 * then wait for that thread. StepDone serves both classes to record renames, and some tests also
 * use it to stall the writer.
 */
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;
using SoleStreet.Platform.Tests.Core;

namespace SoleStreet.Platform.Tests.Storage;

public class FrameWriteTests
{
    /// <summary>
    /// Runs a delegate from the engine's Update, which is how a test gets its code to run inside a
    /// frame.
    /// </summary>
    private sealed class Runs : Behaviour
    {
        public Action? onUpdate;
        protected override void Update() => onUpdate?.Invoke();
    }

    /// <summary>
    /// Joins a temporary directory, an engine and a DataFolder, and records the name of each file
    /// as it is renamed into place.
    /// </summary>
    private sealed class World : IDisposable
    {
        public readonly TempFolder Dir = new();
        public readonly Engine Engine = TestEngine.Create();
        public readonly DataFolder Folder;
        public readonly List<string> Renamed = [];

        public World()
        {
            Folder = new DataFolder(Dir.Path);
            Folder.StepDone = (step, path) => { if (step == DataFolder.WriteStep.Renamed) Renamed.Add(Path.GetFileName(path)); };
            // Making this store the engine's own is what ties the folder to the frame; a folder
            // whose store has been replaced writes at once again.
            ServiceHub.Of(Engine).Saves = new SaveStore(Folder);
        }

        /// <summary>One frame whose update runs <paramref name="work"/>.</summary>
        public void Frame(Action work)
        {
            var go = new GameObject("writer");
            go.AddComponent<Runs>().onUpdate = work;
            Engine.Tick(0.02f);
            // Destroyed after the tick so that the work does not run again in a later frame.
            EngineObject.Destroy(go);
        }

        public byte[]? OnDisk(string name) => File.Exists(Dir.File(name)) ? File.ReadAllBytes(Dir.File(name)) : null;

        public void Dispose()
        {
            // The folder goes first, because disposing it may still put held writes into the
            // directory that the next line removes.
            Folder.Dispose();
            Dir.Dispose();
        }
    }

    [Fact]
    public void A_frame_writes_each_file_once_at_its_end_with_its_last_bytes_in_the_order_of_the_last_writes()
    {
        using var w = new World();
        Assert.True(w.Folder.WriteAtomic("zone.save", [0]));
        // The write above happened outside a frame and reached the disk at once as the starting
        // state, so its rename is dropped from the record.
        w.Renamed.Clear();
        byte[]? zoneMidFrame = null;

        w.Frame(() =>
        {
            w.Folder.WriteAtomic("zone.save", [1]);
            w.Folder.WriteAtomic("pad.save", [10]);
            // Writing the zone again replaces its held bytes and moves it behind the pad: zone,
            // pad, zone, zone ends as pad [10], then zone [3].
            w.Folder.WriteAtomic("zone.save", [2]);
            w.Folder.WriteAtomic("zone.save", [3]);
            zoneMidFrame = w.OnDisk("zone.save");
        });

        // Until the frame ends the disk keeps the last frame's state: a kill loses this frame only.
        Assert.Equal([0], zoneMidFrame);
        // The zone was written last, so it still reaches the disk after the pad.
        Assert.Equal(["pad.save", "zone.save"], w.Renamed);
        Assert.Equal([3], w.OnDisk("zone.save"));
        Assert.Equal([10], w.OnDisk("pad.save"));
        Assert.Equal(0, w.Folder.PendingWrites);
    }

    [Fact]
    public void Inside_the_frame_the_game_reads_back_what_it_wrote_and_a_delete_cancels_the_write()
    {
        using var w = new World();
        var store = ServiceHub.Of(w.Engine).Saves;
        bool existed = false, listed = false;
        byte[]? read = null;

        w.Frame(() =>
        {
            w.Folder.WriteAtomic("a.save", [4, 5]);
            w.Folder.WriteAtomic("gone.save", [6]);
            // Neither file is on disk yet, so Exists, List and ReadAllBytes have to answer from
            // the held writes.
            existed = store.Exists("a.save");
            listed = w.Folder.List().SequenceEqual(["a.save", "gone.save"]);
            read = w.Folder.ReadAllBytes("a.save");
            w.Folder.Delete("gone.save");
        });

        Assert.True(existed);
        Assert.True(listed);
        Assert.Equal([4, 5], read);
        // The deleted file was never renamed into place, so its write was dropped and not carried
        // out and then undone.
        Assert.Equal(["a.save"], w.Renamed);
        Assert.Null(w.OnDisk("gone.save"));
    }

    [Fact]
    public void Writes_between_frames_go_out_at_once()
    {
        using var w = new World();
        // A whole frame runs first, so this also shows that holding back ends with the tick.
        w.Engine.Tick(0.02f);

        Assert.True(w.Folder.WriteAtomic("settings.save", [9]));

        Assert.Equal([9], w.OnDisk("settings.save"));
    }

    [Fact]
    public void A_store_replaced_mid_frame_writes_what_it_held_first()
    {
        using var w = new World();
        var other = new TempFolder();
        try
        {
            w.Frame(() =>
            {
                w.Folder.WriteAtomic("old.save", [1]);
                // The swap must push out what the old folder holds, since the end of this frame
                // serves the new store.
                ServiceHub.Of(w.Engine).Saves = new SaveStore(new DataFolder(other.Path));
            });

            Assert.Equal([1], w.OnDisk("old.save"));
            // The old folder is no longer the game's: its writes are no longer held back.
            Assert.True(w.Folder.WriteAtomic("later.save", [2]));
            Assert.Equal([2], w.OnDisk("later.save"));
        }
        finally
        {
            other.Dispose();
        }
    }
}

/// <summary>
/// Each test decides through Deferring whether writes are held, and the writer thread is steered
/// with events, so the order of steps does not depend on timing.
/// </summary>
public class WriteBehindTests
{
    [Fact]
    public void While_the_disk_is_busy_later_writes_wait_together_and_land_after_it_in_the_order_of_their_last_write()
    {
        using var dir = new TempFolder();
        var folder = new DataFolder(dir.Path) { WriteBehind = true };
        var renamed = new List<string>();
        using var held = new ManualResetEventSlim(false);
        using var gate = new ManualResetEventSlim(false);
        // The hook runs on the writer thread, so waiting in it stops the writer between the disk
        // flush and the rename. At Flushed the path is the temporary one, hence the comparison
        // with TempPathOf. The list is locked because the test thread owns it too.
        folder.StepDone = (step, path) =>
        {
            if (step == DataFolder.WriteStep.Flushed && Path.GetFileName(path) == Path.GetFileName(DataFolder.TempPathOf(dir.File("slow.save"))))
            {
                held.Set();
                gate.Wait();
            }
            if (step == DataFolder.WriteStep.Renamed) lock (renamed) renamed.Add(Path.GetFileName(path));
        };
        folder.Deferring = () => true;

        folder.WriteAtomic("slow.save", [1]);
        folder.Flush(); // the writer takes it and is held on its disk flush
        // From here the writer is known to be stuck, so the flushes below surely meet a busy disk.
        // The time limit turns a writer that never arrives into a failure instead of a hang.
        Assert.True(held.Wait(TimeSpan.FromSeconds(30)));
        folder.WriteAtomic("zone.save", [1]);
        folder.WriteAtomic("pad.save", [1]);
        folder.Flush(); // busy: both stay behind
        folder.WriteAtomic("zone.save", [2]);
        folder.Flush();
        // Three writes are waiting but they cover two files: zone [2] took the place of zone [1].
        // The write the writer has in hand is not counted.
        Assert.Equal(2, folder.PendingWrites);
        // What waits is what the game reads back.
        Assert.Equal([2], folder.ReadAllBytes("zone.save"));

        // The gate has to open before Drain, which would otherwise wait for a writer that cannot
        // move.
        gate.Set();
        folder.Drain();

        Assert.Equal(["slow.save", "pad.save", "zone.save"], renamed);
        Assert.Equal([2], File.ReadAllBytes(dir.File("zone.save")));
        Assert.Equal(0, folder.PendingWrites);
    }

    [Fact]
    public void A_write_that_fails_on_the_writer_thread_is_still_told_to_the_player()
    {
        using var dir = new TempFolder();
        // A folder under the record's name makes the write fail, and only once the writer tries
        // it.
        Directory.CreateDirectory(dir.File("ZoneData_0.save"));
        var folder = new DataFolder(dir.Path) { WriteBehind = true, Deferring = () => true };

        List<(LogLevel Level, string Message)> lines;
        using (Log.Capture(out lines))
        {
            folder.WriteAtomic("ZoneData_0.save", [1]);
            // Draining inside the capture makes sure the failure is logged before the capture
            // ends.
            folder.Drain();
        }

        // The writer's line reached the capture of the thread that queued the write, not stderr.
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("'ZoneData_0.save'") && l.Message.Contains("folder of that name"));
        // The notice for the player is kept apart from the log and carries the cause.
        Assert.True(folder.TryTakeFailureNotice(out var cause));
        Assert.Equal(SaveFailure.NotWritable, cause);
    }

    [Fact]
    public void Two_threads_writing_through_one_writer_each_get_their_own_lines()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("a.save"));
        Directory.CreateDirectory(dir.File("b.save"));
        var folder = new DataFolder(dir.Path) { WriteBehind = true, Deferring = () => true };
        List<(LogLevel Level, string Message)> linesA = [], linesB = [];

        using (Log.Capture(out linesA))
        {
            folder.WriteAtomic("a.save", [1]);
            folder.Flush();
            // The wait must come before the capture closes, or the writer could report a.save when
            // this thread no longer collects lines.
            folder.WaitForWrites();
        }
        var other = new Thread(() =>
        {
            using (Log.Capture(out linesB))
            {
                folder.WriteAtomic("b.save", [1]);
                folder.Flush();
                folder.WaitForWrites();
            }
        });
        other.Start();
        // Joining first means linesB is complete when it is read below.
        other.Join();
        folder.Dispose();

        Assert.Contains(linesA, l => l.Message.Contains("'a.save'"));
        Assert.DoesNotContain(linesA, l => l.Message.Contains("'b.save'"));
        Assert.Contains(linesB, l => l.Message.Contains("'b.save'"));
        Assert.DoesNotContain(linesB, l => l.Message.Contains("'a.save'"));
    }

    [Fact]
    public void Dispose_puts_every_write_on_disk_and_ends_the_writer_thread()
    {
        using var dir = new TempFolder();
        var folder = new DataFolder(dir.Path) { WriteBehind = true, Deferring = () => true };
        folder.WriteAtomic("zone.save", [1]);
        folder.Flush();
        folder.WriteAtomic("zone.save", [2]);
        folder.WriteAtomic("pad.save", [3]);
        // The first Flush started the writer. The second zone write and the pad have not been
        // flushed, so Dispose has to send them out itself.
        Assert.True(folder.WriterRunning);

        folder.Dispose();

        Assert.False(folder.WriterRunning);
        Assert.Equal(0, folder.PendingWrites);
        Assert.Equal([2], File.ReadAllBytes(dir.File("zone.save")));
        Assert.Equal([3], File.ReadAllBytes(dir.File("pad.save")));
        // Later writes still land, on the caller's thread, and start no new writer.
        folder.WriteAtomic("late.save", [4]);
        folder.Flush();
        Assert.Equal([4], File.ReadAllBytes(dir.File("late.save")));
        Assert.False(folder.WriterRunning);
        // A second Dispose must be accepted, also after the late write.
        folder.Dispose();
    }

    [Fact]
    public void A_write_between_frames_goes_out_after_the_writes_still_on_their_way()
    {
        using var dir = new TempFolder();
        bool inFrame = true;
        // Deferring is asked again for later writes, so flipping the local variable ends the frame
        // for the folder.
        var folder = new DataFolder(dir.Path) { WriteBehind = true, Deferring = () => inFrame };
        var renamed = new List<string>();
        folder.StepDone = (step, path) => { if (step == DataFolder.WriteStep.Renamed) lock (renamed) renamed.Add(Path.GetFileName(path)); };

        folder.WriteAtomic("a.save", [1]);
        folder.Flush();
        folder.WriteAtomic("b.save", [1]);
        inFrame = false;
        // At this point a.save may still be with the writer and b.save is queued without a Flush.
        // Writing c.save directly must first let both land, which is why no Drain is needed before
        // the assert.
        folder.WriteAtomic("c.save", [1]);

        // The immediate write waited for everything before it: all three are on disk, in order.
        Assert.Equal(["a.save", "b.save", "c.save"], renamed);
    }
}
