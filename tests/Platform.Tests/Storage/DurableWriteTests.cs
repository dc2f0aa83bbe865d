/*
 * Pins the order of steps inside an atomic write. Both tests hook DataFolder.StepDone, which is
 * called as each step completes, and look at the disk at that moment. A first write reports
 * Flushed then Renamed; a write over an existing record reports BackedUp between them.
 */
using SoleStreet.Platform.Storage;

namespace SoleStreet.Platform.Tests.Storage;

public class DurableWriteTests
{
    [Fact]
    public void The_temporary_file_reaches_the_disk_before_it_is_renamed_into_place()
    {
        using var parent = new TempFolder();
        var folder = new DataFolder(parent.Path);
        var steps = new List<(DataFolder.WriteStep Step, string File, bool TempHoldsBytes)>();
        var temp = DataFolder.TempPathOf(parent.File("GameData.save"));
        folder.StepDone = (step, path) => steps.Add((step, Path.GetFileName(path), File.Exists(temp)));

        Assert.True(folder.WriteAtomic("GameData.save", [7, 8, 9]));

        // At Flushed the hook gets the temporary path and that file exists; at Renamed it gets the
        // final name and the temporary file is gone, because the rename moved it.
        Assert.Equal(
            [(DataFolder.WriteStep.Flushed, Path.GetFileName(temp), true), (DataFolder.WriteStep.Renamed, "GameData.save", false)],
            steps);
        Assert.Equal([7, 8, 9], File.ReadAllBytes(parent.File("GameData.save")));
    }

    [Fact]
    public void Replacing_a_record_keeps_its_last_good_copy_and_never_leaves_the_record_missing()
    {
        using var parent = new TempFolder();
        var folder = new DataFolder(parent.Path);
        var record = parent.File("ZoneData_0.save");
        // Written before the hook is set, so its steps stay out of the list and the second write
        // has something to back up.
        Assert.True(folder.WriteAtomic("ZoneData_0.save", [1, 2, 3]));
        // A kill may land between any two steps: at each, the record must still be there, whole.
        var seen = new List<(DataFolder.WriteStep Step, byte[]? Record, byte[]? Copy)>();
        folder.StepDone = (step, _) => seen.Add((step,
            File.Exists(record) ? File.ReadAllBytes(record) : null,
            File.Exists(record + DataFolder.BackupSuffix) ? File.ReadAllBytes(record + DataFolder.BackupSuffix) : null));

        Assert.True(folder.WriteAtomic("ZoneData_0.save", [4, 5, 6, 7]));

        Assert.Equal([DataFolder.WriteStep.Flushed, DataFolder.WriteStep.BackedUp, DataFolder.WriteStep.Renamed], seen.Select(s => s.Step));
        // The record reads [1, 2, 3] until the rename, and by then the copy holds those bytes too.
        Assert.Equal([1, 2, 3], seen[0].Record);
        Assert.Equal([1, 2, 3], seen[1].Record);
        Assert.Equal([1, 2, 3], seen[1].Copy);
        Assert.Equal([4, 5, 6, 7], seen[2].Record);
        Assert.Equal([1, 2, 3], seen[2].Copy);
        Assert.Empty(Directory.GetFiles(parent.Path, "*.tmp"));
    }
}
