/*
 * Checks the economy report, a CSV of samples and unlocks plus a PNG chart, from two sides. One
 * test plays a real headless run through HostProcess and cross-checks the rows against each other
 * and against the game's analytics log. The others call EconomyReport directly with handmade
 * samples for number formats, quoting, an unusable folder and an empty run. Columns are addressed
 * by index, so the expected header line is the key to the numbers used here.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using SoleStreet.Game;

namespace SoleStreet.Desktop.Tests;

public class EconomyReportTests
{
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sole-street-report-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Does not understand quotes, which is enough while no unlock key in the run holds a comma;
    /// the check for 14 cells would fail if one did.
    /// </summary>
    private static string[] Cells(string row) => row.Split(',');

    [Fact]
    public void A_headless_bot_run_writes_sampled_rows_a_row_per_logged_unlock_and_a_chart()
    {
        var root = TempDir();
        var data = Path.Combine(root, "data");
        var report = Path.Combine(root, "report");
        // The data folder is new, so the bot starts without a save and the zone check below can
        // expect 0 throughout.
        var run = HostProcess.Run(["--headless", "--seconds", "45", "--data-dir", data, "--autoplay-report", report], underXvfb: false);
        Assert.True(run.ExitCode == 0, run.Error);

        var lines = File.ReadAllLines(Path.Combine(report, EconomyReport.CsvName));
        // New columns go at the end, so a reader of the first twelve still works.
        Assert.Equal("time,money,diamonds,keys,served,unlocked,boosts,hires,upgrades,income,unlock_key,zone,decorations,machine_money", lines[0]);
        var rows = lines.Skip(1).Select(Cells).ToArray();
        Assert.All(rows, r => Assert.Equal(14, r.Length));
        // A fresh game plays zone 0 all along.
        Assert.All(rows, r => Assert.Equal("0", r[11]));
        var times = rows.Select(r => double.Parse(r[0], CultureInfo.InvariantCulture)).ToArray();
        // Zipping the list with itself shifted by one pairs each row with the next. Equal times
        // pass, because an unlock can share its time with another row.
        Assert.True(times.Zip(times.Skip(1)).All(p => p.First <= p.Second), "rows are not in time order");
        Assert.InRange(times[^1], 40, 45.01);

        // Regular samples every 5 game seconds, give or take one frame.
        var sampled = rows.Where(r => r[10] == "").Select(r => double.Parse(r[0], CultureInfo.InvariantCulture)).ToArray();
        // Only rows with an empty unlock key count as samples; unlock rows fall between them at
        // irregular times and would break the spacing.
        Assert.All(sampled.Zip(sampled.Skip(1)), p => Assert.InRange(p.Second - p.First, 4.98, 5.05));

        // Each unlock row adds one to the count, and names an unlock the game itself logged.
        var logged = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "progression")
            .Select(e => e.GetProperty("name").GetString()!)
            .ToHashSet();
        // The index is kept from the full list, so an unlock can be compared with the row just
        // before it, whether that is a sample or another unlock.
        var unlockRows = rows.Select((r, i) => (r, i)).Where(x => x.r[10] != "").ToArray();
        Assert.NotEmpty(unlockRows);
        foreach (var (r, i) in unlockRows)
        {
            Assert.Contains("unlock_" + r[10], logged);
            Assert.True(i > 0, "an unlock row came before any sample");
            Assert.Equal(int.Parse(rows[i - 1][5], CultureInfo.InvariantCulture) + 1, int.Parse(r[5], CultureInfo.InvariantCulture));
        }
        // Boosters bought never go down.
        // Boosters bought, hires, upgrades and income paid never go down.
        // So do decoration bought and machine money collected.
        foreach (var column in new[] { 6, 7, 8, 9, 12, 13 })
        {
            // In header order these are boosts, hires, upgrades, income, decorations and machine
            // money. Money, diamonds and keys are left out because they can be spent.
            var counts = rows.Select(r => long.Parse(r[column], CultureInfo.InvariantCulture)).ToArray();
            Assert.True(counts.Zip(counts.Skip(1)).All(p => p.First <= p.Second), $"column {column} went down");
        }
        // Closes the gap left by the loop above: a count that rose in a plain sample, without an
        // unlock row of its own, would make the growth larger than the number of unlock rows.
        Assert.True(int.Parse(rows[^1][5], CultureInfo.InvariantCulture) - int.Parse(rows[0][5], CultureInfo.InvariantCulture) == unlockRows.Length,
            "the unlocked count grew by a different number than the unlock rows");

        using var chart = SKBitmap.Decode(Path.Combine(report, EconomyReport.ChartName));
        Assert.NotNull(chart);
        Assert.Equal((1200, 600), (chart.Width, chart.Height));
        Assert.True(CountNear(chart, new SKColor(46, 139, 87)) > 100, "the money line is not drawn");
        Assert.True(CountNear(chart, new SKColor(255, 140, 0)) > 100, "the unlock steps are not drawn");
    }

    /// <summary>
    /// Adds up the differences of the three channels and counts a pixel below 30, so slightly
    /// blended line edges still match. Being off by 10, 10 and 9 counts; 10, 10 and 10 does not.
    /// </summary>
    private static int CountNear(SKBitmap bmp, SKColor c)
    {
        int n = 0;
        for (int y = 0; y < bmp.Height; y += 1)
        for (int x = 0; x < bmp.Width; x += 1)
        {
            var p = bmp.GetPixel(x, y);
            if (Math.Abs(p.Red - c.Red) + Math.Abs(p.Green - c.Green) + Math.Abs(p.Blue - c.Blue) < 30) n++;
        }
        return n;
    }

    [Fact]
    public void Rows_use_a_dot_for_decimals_in_any_culture_and_quote_a_key_that_would_split_the_row()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma, so a number formatted in the current culture
            // would come out as 12,35 and add a cell to the row.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var csv = EconomyReport.Csv([
                new EconomySample(12.345, 1500, 3, 1, 7, 11, null),
                new EconomySample(13.5, -20, 0, 0, 8, 12, "odd,\"key\"", 3, 2, 5, 120, 2, 4, 9000),
            ]);
            // The first sample gives no optional values, so they print as 0 and its null key as an
            // empty cell. In the second, the comma forces quotes around the key and each inner
            // quote is doubled.
            Assert.Equal(
                "time,money,diamonds,keys,served,unlocked,boosts,hires,upgrades,income,unlock_key,zone,decorations,machine_money\n12.35,1500,3,1,7,11,0,0,0,0,,0,0,0\n13.50,-20,0,0,8,12,3,2,5,120,\"odd,\"\"key\"\"\",2,4,9000\n",
                csv);
        }
        finally
        {
            // Restored even after a failed assert, so that later code on this thread does not
            // format in German.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_report_folder_that_cannot_be_made_is_logged_and_reported_not_thrown()
    {
        var root = TempDir();
        // A folder cannot be created beneath a regular file, which forces the failure without
        // relying on permissions.
        var blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "x");
        using (SoleStreet.Platform.Log.Capture(out var log))
        {
            Assert.False(EconomyReport.Write(Path.Combine(blocker, "report"), [new EconomySample(1, 2, 3, 4, 5, 6, null)]));
            Assert.Contains(log, l => l.Message.Contains("economy.csv could not be written", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void An_empty_run_still_writes_the_header_and_a_decodable_chart()
    {
        var dir = TempDir();
        Assert.True(EconomyReport.Write(dir, []));
        Assert.Equal(EconomyReport.Header + "\n", File.ReadAllText(Path.Combine(dir, EconomyReport.CsvName)));
        // Decode returns null for data it cannot read, so this shows that zero samples still give
        // a valid image.
        using var chart = SKBitmap.Decode(Path.Combine(dir, EconomyReport.ChartName));
        Assert.NotNull(chart);
    }
}
