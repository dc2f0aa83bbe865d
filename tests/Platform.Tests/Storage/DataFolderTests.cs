/*
 * Pins down which file names DataFolder accepts, what it lists, how it treats a missing folder and
 * where its default root lies. Every test works in a TempFolder, calls the folder's methods and
 * then looks at the real directory, so a stray file is noticed as well as a wrong return value.
 * Expected refusals are also checked through the captured log.
 */
using SoleStreet.Platform.Storage;

namespace SoleStreet.Platform.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// No case depends on the operating system: backslashes and drive prefixes must be refused on
    /// Linux too, where they are legal in a file name, so that a name means the same everywhere.
    /// </summary>
    public static TheoryData<string> BadNames() =>
    [
        "", ".", "..", "../GameData.save", "..\\GameData.save", "sub/GameData.save", "sub\\GameData.save",
        "/tmp/GameData.save", "C:\\GameData.save", "C:GameData.save", "Game\0Data.save", "line\nbreak.save",
        "trailing.", "trailing ", " leading.save", "wild*.save", new string('a', 201),
    ];

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_name_that_could_leave_the_folder_is_refused_and_nothing_is_written(string name)
    {
        using var parent = new TempFolder();
        // The root sits one level below the parent, so a name such as ../GameData.save that got
        // through would land in the parent, where the check at the end sees it.
        var folder = new DataFolder(Path.Combine(parent.Path, "data"));
        // The root must exist for that check, since enumerating a missing directory throws.
        Directory.CreateDirectory(folder.Root);

        using (Log.Capture(out var lines))
        {
            Assert.False(folder.WriteAtomic(name, [1, 2, 3]));
            Assert.Null(folder.ReadAllBytes(name));
            Assert.False(folder.Exists(name));
            Assert.False(folder.Delete(name));
            // Four calls, four lines: each operation checks the name itself and reports it once.
            Assert.Equal(4, lines.Count);
            Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
            Assert.All(lines, l => Assert.StartsWith($"Refusing save file name '{name}'", l.Message, StringComparison.Ordinal));
        }
        Assert.Equal(["data"], parent.Names());
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Root));
    }

    /// <summary>
    /// Includes names close to the refused ones: two dots inside a name and a leading dot are both
    /// allowed, so the check cannot simply reject every name containing "..".
    /// </summary>
    public static TheoryData<string> GoodNames() =>
    [
        "GameData.save", "ZoneData_12.save", "zone_0_room_2_moneyBox.save", "zone_1_passivebuilding_0_helicopter_0.save",
        "decoration_zone_0_room_1_flower.save", "a..b.save", ".hidden",
    ];

    [Theory]
    [MemberData(nameof(GoodNames))]
    public void Names_the_game_builds_are_accepted(string name)
    {
        using var parent = new TempFolder();
        var folder = new DataFolder(parent.Path);
        Assert.True(folder.WriteAtomic(name, [1, 2, 3]));
        Assert.True(folder.Exists(name));
        Assert.Equal([1, 2, 3], folder.ReadAllBytes(name));
        // The saved file is the only entry left, so the write has also cleared away its temporary
        // file.
        Assert.Equal([name], parent.Names());
    }

    [Fact]
    public void Names_ending_in_the_temporary_suffix_are_kept_for_writes_in_progress()
    {
        using var parent = new TempFolder();
        using (Log.Capture(out var lines))
        {
            // GameData.save is itself written through GameData.save.tmp, so a record saved under
            // that name could collide with a write in progress.
            Assert.False(new DataFolder(parent.Path).WriteAtomic("GameData.save.tmp", [1]));
            Assert.Single(lines);
        }
    }

    [Fact]
    public void List_is_flat_and_holds_every_file()
    {
        using var parent = new TempFolder();
        var folder = new DataFolder(parent.Path);
        // Written in reverse order, so the expected list shows that names come back sorted and not
        // in order of creation.
        folder.WriteAtomic("b.save", [1]);
        folder.WriteAtomic("a.save", [2]);
        File.WriteAllText(parent.File("a.save.corrupt"), "x");
        Directory.CreateDirectory(parent.File("nested"));
        File.WriteAllText(Path.Combine(parent.File("nested"), "inner.save"), "x");

        Assert.Equal(["a.save", "a.save.corrupt", "b.save"], folder.List());
        // Deleting by listed name works for the .corrupt file too, while the subdirectory, which
        // is not listed, stays.
        foreach (var name in folder.List()) folder.Delete(name);
        Assert.Equal(["nested"], parent.Names());
    }

    [Fact]
    public void A_folder_that_does_not_exist_yet_lists_empty_and_reads_nothing()
    {
        using var parent = new TempFolder();
        var folder = new DataFolder(Path.Combine(parent.Path, "later"));
        using (Log.Capture(out var lines))
        {
            Assert.Empty(folder.List());
            Assert.Null(folder.ReadAllBytes("GameData.save"));
            Assert.False(folder.Exists("GameData.save"));
            // Deleting a file that is not there counts as success, and a missing folder is no
            // reason to log anything.
            Assert.True(folder.Delete("GameData.save"));
            Assert.Empty(lines);
        }
    }

    [Fact]
    public void The_default_folder_is_SoleStreet_in_the_user_data_folder()
    {
        if (!OperatingSystem.IsLinux()) return; // the user data folder below is the Linux one
        using var xdg = new TempFolder();
        using var home = new TempFolder();
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block.
        var before = (Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg.Path);
            Assert.Equal(System.IO.Path.Combine(xdg.Path, "SoleStreet"), DataFolder.DefaultPath());
            Assert.Equal(System.IO.Path.Combine(xdg.Path, "SoleStreet"), new DataFolder().Root);
            // A blank path is treated like no path at all and gives the default folder.
            Assert.Equal(System.IO.Path.Combine(xdg.Path, "SoleStreet"), new DataFolder("  ").Root);

            // Setting null removes the variable, which forces the fallback to .local/share under
            // HOME.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Environment.SetEnvironmentVariable("HOME", home.Path);
            Assert.Equal(home.Path + "/.local/share/SoleStreet", DataFolder.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before.Item1);
            Environment.SetEnvironmentVariable("HOME", before.Item2);
        }
    }
}
