using SoleStreet.Platform.Storage;

namespace SoleStreet.Platform.Tests.Storage;

public class FolderLockTests
{
    [Fact]
    public void A_second_opener_is_refused_until_the_first_lets_go()
    {
        using var dir = new TempFolder();
        var first = FolderLock.TryTake(dir.Path, out var problem, out var held);
        Assert.NotNull(first);
        Assert.Null(problem);
        Assert.False(held);

        Assert.Null(FolderLock.TryTake(dir.Path, out problem, out held));
        Assert.True(held);
        Assert.NotNull(problem);

        first.Dispose();
        using var again = FolderLock.TryTake(dir.Path, out _, out held);
        Assert.NotNull(again);
        Assert.False(held);
    }

    [Fact]
    public void Folders_of_their_own_are_locked_apart()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        using var lockA = FolderLock.TryTake(a.Path, out _, out _);
        using var lockB = FolderLock.TryTake(b.Path, out _, out _);
        Assert.NotNull(lockA);
        Assert.NotNull(lockB);
    }

    [Fact]
    public void A_lock_file_that_is_a_link_is_not_opened()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        File.CreateSymbolicLink(dir.File(DataFolder.LockName), outside.File("victim"));
        Assert.Null(FolderLock.TryTake(dir.Path, out var problem, out var held));
        Assert.False(held);
        Assert.Contains("symbolic link", problem, StringComparison.Ordinal);
        Assert.False(File.Exists(outside.File("victim")));
    }
}
