/*
 * Checks the line-by-line JSON logs on disk, and the events LocalAnalytics holds in memory beside
 * its file. A file about to pass its byte limit becomes the ".1" file, replacing the one before,
 * and a new file is begun. Memory has a separate cap that leaves the file untouched. Tests work in
 * a TempFolder, feed numbered lines or events, and read the files back to see that the newest are
 * there in order.
 */
using System.Text.Json;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Tests.Core;
using SoleStreet.Platform.Tests.Storage;

namespace SoleStreet.Platform.Tests.Services;

public class LogRolloverTests
{
    [Theory]
    [InlineData(9, false)] // 99 bytes: still fits
    [InlineData(10, true)] // the tenth line would make 110
    [InlineData(40, true)]
    public void A_full_log_becomes_the_previous_one_and_the_newest_lines_are_kept_in_order(int lines, bool rolled)
    {
        using var folder = new TempFolder();
        var path = folder.File("analytics.jsonl");
        var log = new JsonLinesFile(path) { MaxBytes = 100 };

        // Padding the number to four places gives each line the same length, which the byte counts
        // in the cases rely on.
        var written = Enumerable.Range(0, lines).Select(i => $"{{\"n\":{i,4}}}").ToList(); // 11 bytes a line with its newline
        foreach (var line in written) log.Append(line);

        Assert.Equal(folder.File("analytics.1.jsonl"), log.PreviousPath);
        Assert.Equal(rolled ? ["analytics.1.jsonl", "analytics.jsonl"] : ["analytics.jsonl"], folder.Names());
        Assert.InRange(new FileInfo(path).Length, 1, 100);
        var kept = (rolled ? File.ReadAllLines(log.PreviousPath) : []).Concat(File.ReadAllLines(path)).ToList();
        Assert.Equal(written.TakeLast(kept.Count), kept);
        Assert.True(kept.Count >= Math.Min(lines, 9), $"only {kept.Count} lines kept");
    }

    [Fact]
    public void A_log_a_previous_run_left_nearly_full_rolls_over_at_the_first_line()
    {
        using var folder = new TempFolder();
        var path = folder.File("ads.jsonl");
        File.WriteAllText(path, "{\"old\":1}\n{\"old\":2}\n");
        File.WriteAllText(folder.File("ads.1.jsonl"), "{\"older\":1}\n");

        // The file left behind has 20 bytes and the new line adds 10, which passes 25. A count of
        // only what this object wrote would miss that, so the size already on disk must be
        // included. The older ".1" file is replaced, not extended.
        new JsonLinesFile(path) { MaxBytes = 25 }.Append("{\"new\":1}");

        Assert.Equal(["{\"old\":1}", "{\"old\":2}"], File.ReadAllLines(folder.File("ads.1.jsonl")));
        Assert.Equal(["{\"new\":1}"], File.ReadAllLines(path));
    }

    [Fact]
    public void Analytics_and_the_ad_request_log_roll_over_at_their_limit()
    {
        using var folder = new TempFolder();
        var analytics = new LocalAnalytics(folder.File("analytics.jsonl"), () => 1f) { MaxFileBytes = 400 };
        var engine = TestEngine.Create();
        var ads = new LocalAdNetwork(engine, AdNetworkMode.Ready, folder.File("ads.jsonl")) { RequestLogMaxBytes = 400 };

        for (var i = 0; i < 200; i++)
        {
            analytics.Design("tick", i);
            ads.Show(AdKind.Banner, "Bottom", i);
        }

        Assert.Equal(["ads.1.jsonl", "ads.jsonl", "analytics.1.jsonl", "analytics.jsonl"], folder.Names());
        foreach (var name in folder.Names())
        {
            Assert.InRange(new FileInfo(folder.File(name)).Length, 1, 400);
            // Parsing each line shows that no rollover cut one in half.
            foreach (var line in File.ReadAllLines(folder.File(name))) JsonDocument.Parse(line).Dispose();
        }
        Assert.EndsWith("\"value\":199}", File.ReadAllLines(folder.File("analytics.jsonl"))[^1], StringComparison.Ordinal);
        Assert.EndsWith("\"level\":199}", File.ReadAllLines(folder.File("ads.jsonl"))[^1], StringComparison.Ordinal);
        // The byte limit applies to the file alone: all 200 events are still in memory.
        Assert.Equal(200, analytics.Events.Count(e => e.Kind == "design"));
    }

    [Theory]
    [InlineData(10, 9)]   // below the cap: every event kept
    [InlineData(10, 10)]  // the tenth drops the older half first
    [InlineData(10, 95)]
    [InlineData(2, 7)]
    public void Memory_keeps_only_the_latest_events_while_the_file_keeps_all(int cap, int sent)
    {
        using var folder = new TempFolder();
        var analytics = new LocalAnalytics(folder.File("analytics.jsonl"), () => 1f) { MaxEventsKept = cap };

        for (var i = 0; i < sent; i++) analytics.Design("tick", i);

        // Dropping the older half may leave as few as cap / 2 events, unless fewer were sent: at
        // least 1 for a cap of 2, at least 5 for a cap of 10.
        Assert.InRange(analytics.Events.Count, Math.Min(sent, cap / 2), cap);
        // The newest ones, in order, with none skipped.
        var values = analytics.Events.Select(e => (float)e["value"]!).ToArray();
        Assert.Equal(Enumerable.Range(sent - values.Length, values.Length).Select(i => (float)i), values);
        Assert.Equal(sent, File.ReadAllLines(folder.File("analytics.jsonl")).Length);
    }

    /// <summary>
    /// The clock is fixed at 2.5, so the lines can be compared as whole text, including the order
    /// of the fields. A score or value left out must leave out its field too, not write null.
    /// </summary>
    [Fact]
    public void Each_event_writes_its_line_and_a_missing_score_or_value_writes_no_field()
    {
        using var folder = new TempFolder();
        var a = new LocalAnalytics(folder.File("analytics.jsonl"), () => 2.5f);
        a.Progression("unlock", 100);
        a.Progression("unlock");
        a.Design("tick", 0.25f);
        a.Design("tock");
        a.Balance("soft", -7);
        a.LevelComplete(3, 1, 250);
        Assert.Equal(
        [
            """{"t":2.5,"kind":"progression","status":"complete","name":"unlock","score":100}""",
            """{"t":2.5,"kind":"progression","status":"complete","name":"unlock"}""",
            """{"t":2.5,"kind":"design","name":"tick","value":0.25}""",
            """{"t":2.5,"kind":"design","name":"tock"}""",
            """{"t":2.5,"kind":"balance","currency":"soft","balance":-7}""",
            """{"t":2.5,"kind":"levelComplete","level":3,"attempt":1,"score":250}""",
        ], File.ReadAllLines(folder.File("analytics.jsonl")));
        // The kept copies hold the numbers as they were given.
        Assert.Equal(100, a.Events[0]["score"]);
        Assert.Null(a.Events[1]["score"]);
        Assert.Equal(0.25f, a.Events[2]["value"]);
        Assert.Equal(-7, a.Events[4]["balance"]);
    }

    /// <summary>
    /// With KeepEvents off an event must give the same text as with it on. The odd time of 1.23456
    /// and the mix of whole numbers, fractions and missing values would bring out a difference in
    /// how the two write numbers.
    /// </summary>
    [Fact]
    public void Events_not_kept_in_memory_reach_the_file_as_kept_ones_do_and_are_kept_once_it_fails()
    {
        using var folder = new TempFolder();
        var kept = new LocalAnalytics(folder.File("kept.jsonl"), () => 1.23456f);
        var written = new LocalAnalytics(folder.File("written.jsonl"), () => 1.23456f) { KeepEvents = false };
        foreach (var a in new[] { kept, written })
        {
            a.ConfigureBuild("1.0");
            a.Initialize();
            a.Progression("unlock", 100);
            a.Progression("unlock");
            a.Design("tick", 0.5f);
            a.Balance("soft", 42);
            a.RewardedVideoCollected("Top", "hire_staff", 3);
        }
        Assert.Equal(File.ReadAllLines(folder.File("kept.jsonl")), File.ReadAllLines(folder.File("written.jsonl")));
        Assert.Empty(written.Events);

        // A folder in the file's place: the write fails, and from that event on they are kept.
        Directory.CreateDirectory(folder.File("broken.jsonl"));
        var broken = new LocalAnalytics(folder.File("broken.jsonl"), () => 1f) { KeepEvents = false };
        broken.Balance("soft", 1);
        broken.Balance("soft", 2);
        // The first balance is in the list too, so the event whose own write failed is kept and
        // not lost.
        Assert.Equal([1, 2], broken.Events.Select(e => (int)e["balance"]!));
    }
}
