/*
 * Exercises the lock that lets one opener at a time use a data folder. TryTake returns the lock or
 * null, and its two out values explain a null: a problem text, and a flag that is true when
 * another opener has the folder. Taking the lock also sweeps up stray temporary files.
 */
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
        // Disposing the first lock is enough to free the folder, even within the same process.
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
        // The flag stays false here: the refusal comes from the link, not from another opener.
        Assert.False(held);
        Assert.Contains("symbolic link", problem, StringComparison.Ordinal);
        // The link's target did not exist beforehand, so its absence shows that nothing was
        // created through the link.
        Assert.False(File.Exists(outside.File("victim")));
    }

    [Fact]
    public void Taking_the_lock_clears_what_killed_writes_left_and_nothing_else()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        File.WriteAllText(outside.File("victim"), "kept");
        File.WriteAllBytes(dir.File("GameData.save.4711.tmp"), [1]);
        File.CreateSymbolicLink(dir.File("ZoneData_0.save.tmp"), outside.File("victim"));
        Directory.CreateDirectory(dir.File("odd.tmp"));
        File.WriteAllBytes(dir.File("GameData.save"), [2]);

        using var held = FolderLock.TryTake(dir.Path, out _, out _);
        // The leftover file and the link are gone, while the folder named odd.tmp stays despite
        // its ending. The lock's own file is listed because the lock is still held.
        Assert.Equal([DataFolder.LockName, "GameData.save", "odd.tmp"], dir.Names());
        Assert.Equal("kept", File.ReadAllText(outside.File("victim")));
    }
}
