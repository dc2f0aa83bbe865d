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

        Assert.Equal(
            [(DataFolder.WriteStep.Flushed, Path.GetFileName(temp), true), (DataFolder.WriteStep.Renamed, "GameData.save", false)],
            steps);
        Assert.Equal([7, 8, 9], File.ReadAllBytes(parent.File("GameData.save")));
    }
}
