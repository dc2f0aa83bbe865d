/*
 * Tests the batch simulation that plays the game for a list of seeds and reports on its economy.
 * The first class feeds hand-made samples to SimulationReport and checks percentiles, unlock
 * tables and quiet stretches, then checks seed parsing. It goes on to run real simulations, in
 * this process and through the host, and compares the save files byte for byte to show that
 * parallel jobs and time scale do not change the outcome. The last two classes cover the command
 * line's rules and a run that fails to start.
 */
using SoleStreet.Game;

namespace SoleStreet.Desktop.Tests;

public class SimulationTests
{
    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sole-street-simulate-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// The rank is p * (n - 1), counted from 0 in sorted order. For 10, 20, 30, 40, 100 the tenth
    /// percentile has rank 0.4, giving 10 + 0.4 * 10 = 14, and the ninetieth has rank 3.6, giving
    /// 40 + 0.6 * 60 = 76.
    /// </summary>
    [Theory]
    // 11 evenly spaced values: the ranks fall on values exactly.
    [InlineData(new double[] { 11, 1, 10, 2, 9, 3, 8, 4, 7, 5, 6 }, 2, 6, 10)]
    // 5 values: p10 and p90 lie between ranks (0.4 and 3.6), the median on the middle one.
    [InlineData(new double[] { 40, 10, 30, 20, 100 }, 14, 30, 76)]
    // One value is every percentile; an even count's median is the mean of the middle two.
    [InlineData(new double[] { 7 }, 7, 7, 7)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 1.3, 2.5, 3.7)]
    public void Percentiles_interpolate_between_the_closest_ranks(double[] values, double p10, double median, double p90)
    {
        // Some inputs are deliberately out of order, so Spread cannot rely on the caller to sort.
        var (a, b, c) = SimulationReport.Spread(values);
        Assert.Equal(p10, a, 9);
        Assert.Equal(median, b, 9);
        Assert.Equal(p90, c, 9);
        // No values means no percentile: the answer is NaN, not 0 and not an exception.
        Assert.True(double.IsNaN(SimulationReport.Percentile([], 0.5)));
    }

    [Fact]
    public void The_unlock_table_gives_each_key_its_spread_and_how_many_runs_bought_it()
    {
        static EconomySample Unlock(double t, string key) => new(t, 0, 0, 0, 0, 1, key);
        // Eleven runs buy "seat" at 10, 20 and so on up to 110 seconds, and again a second later;
        // a twelfth buys just "shelf", at 5 seconds.
        var runs = new[] { 10.0, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110 }
            .Select((t, i) => new SimulationRun(i, [Unlock(t, "seat"), Unlock(t + 1, "seat")], 0, 200, null))
            .Append(new SimulationRun(99, [Unlock(5, "shelf")], 0, 200, null))
            .ToList();
        var lines = SimulationReport.UnlocksCsv(runs).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("unlock_key,runs,p10,median,p90", lines[0]);
        // Sorted by median; a key bought twice in a run counts its first purchase.
        Assert.Equal("shelf,1,5.0,5.0,5.0", lines[1]);
        // The count is 11 runs, not 22 purchases. "shelf" stands above although "seat" comes first
        // in the alphabet, which shows that the median decides the order.
        Assert.Equal("seat,11,20.0,60.0,100.0", lines[2]);
    }

    /// <summary>
    /// Builds a run's samples: a regular row every 5 seconds from 0 to 600, with the given events
    /// sorted in between.
    /// </summary>
    private static List<EconomySample> Rows(params (double Time, string? Key, int Hires)[] rows)
    {
        var list = new List<EconomySample>();
        for (double t = 0; t <= 600; t += 5) list.Add(new EconomySample(t, 10, 0, 0, 0, 0, null));
        foreach (var r in rows) list.Add(new EconomySample(r.Time, 10, 0, 0, 0, 0, r.Key, Hires: r.Hires));
        // A hire shows on the regular rows after it as well.
        list.Sort((a, b) => a.Time.CompareTo(b.Time));
        // Carries the hire count forward, so a hire at 132.5 s also shows in the row at 135 s and
        // on. Rows with a key are left as given, so a purchase after a hire must be passed with
        // the count reached by then, as the one at 372.5 s is.
        for (int i = 1; i < list.Count; i++)
            if (list[i].UnlockKey is null && list[i].Hires < list[i - 1].Hires) list[i] = list[i] with { Hires = list[i - 1].Hires };
        return list;
    }

    [Fact]
    public void A_four_minute_stretch_without_anything_new_is_found_and_a_two_minute_one_is_not()
    {
        // Bought at 10 s and 130 s (2 minutes apart), a hire at 132.5 s, then nothing until 372.5 s (4 minutes).
        var rows = Rows((10, "seat_0", 0), (130, "shelf_0", 0), (132.5, null, 1), (372.5, "seat_1", 1));
        // News at 10, 130, 132.5 and 372.5 s leaves stretches of 120, 2.5 and 240 seconds; the
        // next line must keep just the last.
        var gaps = SimulationReport.Gaps(7, rows);
        var longGaps = gaps.Where(g => g.Length > SimulationReport.LongGap).ToList();
        var gap = Assert.Single(longGaps);
        Assert.Equal(132.5, gap.Start, 6);
        Assert.Equal(372.5, gap.End, 6);
        // The hire opened this stretch but has no key, so the last purchase is still the shelf
        // from 130 s.
        Assert.Equal("shelf_0", gap.LastBought);
        Assert.Equal(7, gap.Seed);
        // The two-minute stretch is in the full list; it is the LongGap filter that drops it.
        Assert.Contains(gaps, g => Math.Abs(g.Start - 10) < 1e-6 && Math.Abs(g.End - 130) < 1e-6);
        // The quiet time after the last purchase is the run's end, not a stretch.
        Assert.DoesNotContain(gaps, g => g.Start >= 372.5);

        var summary = SimulationReport.Summary([new SimulationRun(7, rows, 0, 600, null)], 600);
        // The 240 seconds appear as 4.0 minutes, against the item bought last before the stretch.
        Assert.Contains("| 0 | shelf_0 | 1 of 1 | 1 | 4.0 min |", summary);
    }

    [Fact]
    public void A_new_zone_resetting_the_counts_is_not_news_but_its_purchases_are()
    {
        // On entering zone 1 at 105 s, hires fall from 3 to 0 and upgrades from 4 to 0. A falling
        // count is not news, while the rise from 0 to 1 hire at 110 s is; the counts already there
        // in the first row are not.
        var rows = new List<EconomySample>
        {
            new(0, 0, 0, 0, 0, 0, null, Hires: 3, Upgrades: 4),
            new(100, 0, 0, 0, 0, 1, "zone_0_passivebuilding_0_helicopter_0", Hires: 3, Upgrades: 4),
            new(105, 0, 0, 0, 0, 0, null, Hires: 0, Upgrades: 0, Zone: 1),
            new(110, 0, 0, 0, 0, 0, null, Hires: 1, Upgrades: 0, Zone: 1),
        };
        Assert.Equal([100.0, 110.0], SimulationReport.NewThings(rows));
        // Helicopters gives one list per run, and here the single run has one entry, the purchase
        // at 100 s.
        var heli = Assert.Single(SimulationReport.Helicopters([new SimulationRun(1, rows, 0, 200, null)])[0]);
        Assert.Equal(100, heli.Row.Time);
    }

    /// <summary>
    /// Spaces are ignored and a seed named twice is kept once. In "-2--1" the first dash is a sign,
    /// the second separates the ends and the third is a sign again.
    /// </summary>
    [Theory]
    [InlineData("3", new[] { 3 })]
    [InlineData("1-4", new[] { 1, 2, 3, 4 })]
    [InlineData("1,4,9", new[] { 1, 4, 9 })]
    [InlineData(" 2-3 , 9, 3", new[] { 2, 3, 9 })]
    [InlineData("-2--1", new[] { -2, -1 })]
    public void Seeds_read_as_ranges_and_lists(string text, int[] expected) =>
        Assert.Equal(expected, Simulation.ParseSeeds(text, out _));

    /// <summary>
    /// Refused are an empty text, a range that runs backwards, a non-number, an empty list item and
    /// a range that is too long. The result is then null, and the message names the flag to
    /// correct.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("4-1")]
    [InlineData("a")]
    [InlineData("1,,2")]
    [InlineData("1-100000")]
    public void Malformed_seeds_are_refused_with_a_message(string text)
    {
        Assert.Null(Simulation.ParseSeeds(text, out var problem));
        Assert.Contains("--seeds", problem);
    }

    /// <summary>
    /// Maps file name to content for the save files directly in the folder; files of other kinds
    /// are not compared.
    /// </summary>
    private static Dictionary<string, byte[]> Records(string dir) =>
        Directory.GetFiles(dir, "*.save").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    /// <summary>Same files, same bytes, except the 8-byte wall-clock date in GameData.save.</summary>
    internal static void SameRecords(string a, string b)
    {
        var ra = Records(a);
        var rb = Records(b);
        // Two folders without saves would otherwise count as equal.
        Assert.NotEmpty(ra);
        Assert.Equal(ra.Keys.Order(), rb.Keys.Order());
        foreach (var (name, bytes) in ra)
        {
            var other = rb[name];
            Assert.True(bytes.Length == other.Length, $"{name}: {bytes.Length} bytes against {other.Length}");
            var differ = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] != other[i]).ToList();
            if (differ.Count == 0) continue;
            // The differing positions are in ascending order, so last minus first gives their
            // spread. Differences at bytes 40 and 47 fit in 8 bytes and pass; 40 and 48 do not.
            Assert.True(name == "GameData.save" && differ[^1] - differ[0] < 8, $"{name} differs at bytes {string.Join(", ", differ.Take(10))}");
        }
    }

    [Fact]
    public void Two_seeds_run_at_once_leave_the_same_records_and_rows_as_each_run_alone()
    {
        var root = TempDir();
        var together = Simulation.RunAll([3, 4], 30, jobs: 2, Path.Combine(root, "together"));
        var alone3 = Simulation.RunOne(3, 30, Path.Combine(root, "alone", "seed-3"));
        var alone4 = Simulation.RunOne(4, 30, Path.Combine(root, "alone", "seed-4"));

        Assert.All(together, r => Assert.Null(r.Error));
        // Results come back in the order of the seeds, whichever job ends first; the indexes below
        // rely on that.
        Assert.Equal([3, 4], together.Select(r => r.Seed));
        Assert.Equal(alone3.Samples, together[0].Samples);
        Assert.Equal(alone4.Samples, together[1].Samples);
        // Makes sure the comparison covers a run in which something was bought.
        Assert.Contains(alone3.Samples, s => s.UnlockKey is not null);
        SameRecords(Path.Combine(root, "together", "seed-3"), Path.Combine(root, "alone", "seed-3"));
        SameRecords(Path.Combine(root, "together", "seed-4"), Path.Combine(root, "alone", "seed-4"));
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_headless_seed_leaves_the_same_records_at_time_scale_1_and_5()
    {
        var root = TempDir();
        foreach (var scale in new[] { "1", "5" })
        {
            // Apart from the data folder, the time scale is the one option that differs, so a
            // difference in the saves must come from it.
            var run = HostProcess.Run(["--headless", "--autoplay", "--seed", "5", "--seconds", "90", "--time-scale", scale, "--data-dir", Path.Combine(root, scale)], underXvfb: false);
            Assert.True(run.ExitCode == 0, run.Error);
        }
        SameRecords(Path.Combine(root, "1"), Path.Combine(root, "5"));
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Simulate_writes_the_five_files_and_deletes_its_data_folders()
    {
        // The parent folder exists but "report" does not, so the command has to create it.
        var report = Path.Combine(TempDir(), "report");
        var run = HostProcess.Run(["--simulate", "--seeds", "1-2", "--seconds", "40", "--report", report], underXvfb: false);
        Assert.True(run.ExitCode == 0, run.Error);
        foreach (var f in new[] { "runs.csv", "unlocks.csv", "pacing.png", "gaps.png", "summary.md" })
            Assert.True(new FileInfo(Path.Combine(report, f)).Length > 0, f);
        Assert.Contains("simulate: 2/2 runs done", run.Error);
        var rows = File.ReadAllLines(Path.Combine(report, "runs.csv"));
        Assert.Equal("seed," + EconomyReport.Header, rows[0]);
        // The first column is the seed. Distinct keeps the order of first appearance, so seed 1's
        // rows must also begin before seed 2's.
        Assert.Equal(["1", "2"], rows.Skip(1).Select(r => r.Split(',')[0]).Distinct());
        // The folder's path is known just from the log, so it is cut out of that line. If the line
        // is missing, First throws and the test fails.
        var folders = run.Error.Split('\n').First(l => l.Contains("data folders under")).Split("data folders under ")[1].Trim();
        Assert.False(Directory.Exists(folders), $"{folders} was left behind");
    }
}

public class SimulateCommandLineTests
{
    /// <summary>
    /// The writers swallow what the parser prints, so refused flags do not clutter the test output.
    /// </summary>
    private static HostCommandLine.Outcome Parse(params string[] args) => HostCommandLine.Parse(args, new StringWriter(), new StringWriter());

    [Fact]
    public void Simulate_reads_its_seeds_jobs_report_and_keep()
    {
        var o = Parse("--simulate", "--seeds", "1,4,9", "--jobs", "3", "--seconds", "60", "--report", "/tmp/r", "--keep").Options!;
        Assert.True(o.Simulate);
        Assert.Equal([1, 4, 9], o.SimulateSeeds!);
        Assert.Equal(3, o.Jobs);
        Assert.Equal("/tmp/r", o.SimulateReport);
        Assert.True(o.Keep);
        // Without --seeds the option stays null, so the parser leaves the choice of seeds to its
        // caller.
        Assert.Null(Parse("--simulate", "--report", "/tmp/r").Options!.SimulateSeeds);
    }

    /// <summary>
    /// In turn: no report folder, a backward range, zero jobs, then --data-dir and --seed, which
    /// --simulate does not accept, and last two simulation flags used without --simulate.
    /// </summary>
    [Theory]
    [InlineData("--simulate")]
    [InlineData("--simulate", "--report", "/tmp/r", "--seeds", "9-1")]
    [InlineData("--simulate", "--report", "/tmp/r", "--jobs", "0")]
    [InlineData("--simulate", "--report", "/tmp/r", "--data-dir", "/tmp/d")]
    [InlineData("--simulate", "--report", "/tmp/r", "--seed", "3")]
    [InlineData("--seeds", "1-4")]
    [InlineData("--headless", "--keep")]
    public void Simulate_flags_out_of_place_are_refused(params string[] args) =>
        Assert.Equal(HostCommandLine.ExitUsage, Parse(args).ExitCode);
}

public class SimulationFailureTests
{
    [Fact]
    public void A_run_that_cannot_start_is_reported_with_its_seed_and_the_others_go_on()
    {
        var root = Path.Combine(Path.GetTempPath(), "sole-street-simulate-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // Seed 1's data folder is taken by a file: its run cannot start.
        File.WriteAllText(Path.Combine(root, "seed-1"), "");
        // RunAll gives each seed a folder "seed-N" under the root, so the file of that name blocks
        // seed 1 alone.
        var runs = Simulation.RunAll([1, 2], 10, jobs: 2, root);
        Assert.Contains("seed-1", runs[0].Error);
        // A failed run keeps its place in the results with an empty sample list, not null, so the
        // report can go over it like the others.
        Assert.Empty(runs[0].Samples);
        Assert.Null(runs[1].Error);
        Assert.NotEmpty(runs[1].Samples);
        var summary = SimulationReport.Summary(runs, 10);
        // The summary must still be written when a run has no samples, and must name the seed that
        // failed.
        Assert.Contains("**seed 1 failed**", summary);
        Directory.Delete(root, recursive: true);
    }
}
