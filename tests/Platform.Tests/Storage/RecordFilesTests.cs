/*
 * Drives RecordFiles against real folders: what Read refuses, what Write replaces and what gets
 * logged. Plant puts an unsuitable entry at the record's path and returns words the warning must
 * contain, so one theory covers the refusals. The write tests occupy the temporary names or the
 * record's own path beforehand, then look at a file in a second folder to see that no link was
 * written through. Log.Capture has to come before the call under test, since the assertions read
 * the lines it collects.
 */
using SoleStreet.Platform.Storage;

namespace SoleStreet.Platform.Tests.Storage;

/// <summary>The host's small records beside the saves: only regular files of a record's size are read or replaced.</summary>
public class RecordFilesTests
{
    /// <summary>
    /// Handed to Read as wording for its warning; the refusal theory looks for it in the logged
    /// line.
    /// </summary>
    private const string Fallback = "the defaults are used";

    // Each way a planted entry could hang, flood or lead a read outside the folder; null where the
    // machine cannot make it.
    private static string? Plant(string kind, string path, TempFolder outside)
    {
        switch (kind)
        {
            case "fifo":
                return NonRegularFileTests.TryMakeFifo(path) ? "FIFO" : null;
            case "folder":
                Directory.CreateDirectory(path);
                return "folder";
            case "link to a file":
                File.WriteAllText(outside.File("target.json"), "{}");
                File.CreateSymbolicLink(path, outside.File("target.json"));
                return "symbolic link";
            case "link to /dev/zero":
                if (!File.Exists("/dev/zero")) return null;
                File.CreateSymbolicLink(path, "/dev/zero");
                return "symbolic link";
            case "oversize":
                // One byte past the limit, the smallest size that must be refused. The test at
                // exactly the limit covers the other side.
                File.WriteAllBytes(path, new byte[RecordFiles.MaxRecordBytes + 1]);
                return "larger than";
            default:
                // A kind listed in the theory but not here fails the test, where returning null
                // would only skip it.
                throw new ArgumentException(kind);
        }
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to a file")]
    [InlineData("link to /dev/zero")]
    [InlineData("oversize")]
    public void Anything_but_a_regular_file_of_a_record_size_is_refused_with_its_name(string kind)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var path = dir.File("record.json");
        var said = Plant(kind, path, outside);
        Skip.If(said is null, $"{kind} cannot be made here");

        using var _ = Log.Capture(out var lines);
        // On a worker: a FIFO opened by mistake would block the test run for good.
        var sink = Log.ThreadSink;
        // The sink taken on the test's thread is routed in on the worker, so that the warning Read
        // logs there ends up in lines.
        var read = Task.Run(() =>
        {
            using (Log.Route(sink)) return RecordFiles.Read(path, Fallback);
        });
        // Wait gives false after 30 seconds, which turns a blocked read into a failed test. Result
        // is touched only after that, because it would block as well.
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the read hung");
        Assert.Null(read.Result);
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(path, line.Message, StringComparison.Ordinal);
        Assert.Contains(said, line.Message, StringComparison.Ordinal);
        Assert.Contains(Fallback, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_at_the_limit_is_read_whole_and_a_missing_one_says_nothing()
    {
        using var dir = new TempFolder();
        var bytes = new byte[RecordFiles.MaxRecordBytes];
        // The non-zero last byte makes the comparison catch a buffer whose tail was never filled.
        bytes[^1] = 7;
        File.WriteAllBytes(dir.File("full.json"), bytes);
        using var _ = Log.Capture(out var lines);
        Assert.Equal(bytes, RecordFiles.Read(dir.File("full.json"), Fallback));
        Assert.Null(RecordFiles.Read(dir.File("missing.json"), Fallback));
        Assert.Empty(lines);
    }

    /// <summary>
    /// The three leading bytes are the UTF-8 mark, which a plain UTF-8 decode would keep as U+FEFF
    /// in front of the brace.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_is_dropped_from_the_text() =>
        Assert.Equal("{}", RecordFiles.Text([0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']));

    [Fact]
    public void Links_and_folders_planted_at_the_temporary_names_are_never_written_through()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var path = dir.File("record.json");
        var victim = outside.File("victim");
        File.WriteAllText(victim, "not the game's");
        // Three temporary names are taken before the write: two by links to the victim, one by a
        // folder. Opening either link for writing would change the victim's text, which is checked
        // below.
        File.CreateSymbolicLink(RecordFiles.TempPathOf(path), victim);
        Directory.CreateDirectory(RecordFiles.TempPathOf(path, 1));
        File.CreateSymbolicLink(RecordFiles.TempPathOf(path, 2), victim);

        Assert.True(RecordFiles.Write(path, "{\"a\": 1}"u8, "the record"));

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal(FileKind.Regular, FileKinds.Of(path));
        Assert.Equal("{\"a\": 1}", File.ReadAllText(path));
        // The planted links were removed, not followed; the folder is left alone.
        Assert.Equal(FileKind.Missing, FileKinds.Of(RecordFiles.TempPathOf(path)));
        Assert.Equal(FileKind.Directory, FileKinds.Of(RecordFiles.TempPathOf(path, 1)));
    }

    [Fact]
    public void A_link_in_the_record_place_is_left_as_it_is_and_logged()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var path = dir.File("record.json");
        var victim = outside.File("victim");
        File.WriteAllText(victim, "not the game's");
        File.CreateSymbolicLink(path, victim);

        using var _ = Log.Capture(out var lines);
        Assert.False(RecordFiles.Write(path, "{}"u8, "the record"));

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal(FileKind.Link, FileKinds.Of(path));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal) && l.Message.Contains("symbolic link", StringComparison.Ordinal));
        // A refused write must not leave its temporary file beside the link either.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(dir.Path), e => e.EndsWith(DataFolder.TempSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_folder_is_made_and_the_old_record_replaced_whole()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "sub", "record.json");
        // The first text has 14 bytes and the second 3, so writing over the old bytes without
        // cutting the file would leave a tail after "new".
        Assert.True(RecordFiles.Write(path, "old and longer"u8, "the record"));
        Assert.True(RecordFiles.Write(path, "new"u8, "the record"));
        Assert.Equal("new", File.ReadAllText(path));
        // Two writes leave the record alone in its folder, with no temporary or backup copy next
        // to it.
        Assert.Equal(["record.json"], Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }
}
