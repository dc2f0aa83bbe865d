/*
 * Turns the finished runs of a simulation into a folder of tables, a Markdown summary and two PNG
 * charts, with Write as the entry point. Each run's time-ordered samples are first reduced to
 * events (first unlocks, helicopter purchases, stretches without news), and Percentile then
 * describes how those events spread across runs. The CSV builders, the summary and the charts
 * share these reductions, so a change to Gaps or Helicopters moves the text and the pictures
 * together. Runs without samples stay out of the statistics, while a run that failed after
 * producing rows still counts in them. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using SoleStreet.Game;
using SoleStreet.Platform;

namespace SoleStreet.Desktop;

/// <summary>A stretch of game time in which nothing new came: no purchase, hire, upgrade, booster or reward.</summary>
/// <param name="LastBought">The unlock bought last before the stretch began (null: none yet).</param>
public readonly record struct Gap(int Seed, double Start, double End, int Zone, string? LastBought)
{
    /// <summary>
    /// In game seconds. Gaps adds a stretch only when its end is later than its start, so the
    /// lengths it yields are above zero.
    /// </summary>
    public double Length => End - Start;
}

/// <summary>The five files of a simulation: runs.csv, unlocks.csv, pacing.png, gaps.png and summary.md.</summary>
public static class SimulationReport
{
    /// <summary>Stretches longer than this (game seconds) are called out in the summary.</summary>
    public const double LongGap = 180;

    /// <summary>
    /// Used for the CSV numbers: under a culture with a decimal comma, 12.5 would be written as
    /// 12,5 and split into two columns.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns true only when tables and charts were all written. Simulation.Run makes its exit
    /// code depend on this, so a chart failure alone makes the command return 1, even though the
    /// tables are already on disk.
    /// </summary>
    public static bool Write(string dir, IReadOnlyList<SimulationRun> runs, double seconds)
    {
        // The tables go first and have their own try block, so they are complete before any
        // drawing starts. A failure here returns before the charts are tried, and files written up
        // to that point stay in the folder.
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "runs.csv"), RunsCsv(runs));
            File.WriteAllText(Path.Combine(dir, "unlocks.csv"), UnlocksCsv(runs));
            File.WriteAllText(Path.Combine(dir, "summary.md"), Summary(runs, seconds));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"simulate: the report could not be written into {dir}: {ex.Message}");
            return false;
        }
        // This catch takes every exception type, unlike the one above: a native library that
        // cannot load throws types such as DllNotFoundException or TypeInitializationException,
        // which a filter for file errors would let through.
        try
        {
            PacingChart(runs, seconds, Path.Combine(dir, "pacing.png"));
            GapsChart(runs, Path.Combine(dir, "gaps.png"));
        }
        catch (Exception ex)
        {
            // The charts sit on top of the tables: a missing native library must not lose the numbers.
            Log.Error($"simulate: the charts could not be drawn into {dir}: {ex.Message}");
            return false;
        }
        return true;
    }

    /// <summary>Linear interpolation between the closest ranks (p in 0..1); NaN for no values.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        // NaN rather than an exception lets callers pass empty groups; Minutes prints it as a dash
        // and Panel drops such points.
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        // The rank is a fractional index into the sorted values. For 10, 20, 30, 40 and p = 0.9 it
        // is 0.9 * 3 = 2.7, so lo is 2, hi is 3 and the result is 30 + 10 * 0.7 = 37.
        double rank = Math.Clamp(p, 0, 1) * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank);
        // At p = 1, or with a single value, lo is already the last index; the Min keeps hi inside
        // the array and the interpolation then adds nothing.
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static (double P10, double Median, double P90) Spread(IReadOnlyList<double> values) =>
        (Percentile(values, 0.1), Percentile(values, 0.5), Percentile(values, 0.9));

    public static string RunsCsv(IReadOnlyList<SimulationRun> runs)
    {
        var sb = new StringBuilder();
        sb.Append("seed,").Append(EconomyReport.Header).Append('\n');
        foreach (var run in runs)
        {
            // Each run's CSV brings its own header line, which Skip(1) drops because the shared
            // header with the seed column is already written. The length test discards the empty
            // piece that Split leaves after a final line break.
            var csv = EconomyReport.Csv(run.Samples);
            foreach (var line in csv.Split('\n').Skip(1))
                if (line.Length > 0) sb.Append(run.Seed.ToString(Inv)).Append(',').Append(line).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Per unlock key: the game time of its first purchase in each run that bought it.</summary>
    public static Dictionary<string, List<double>> UnlockTimes(IReadOnlyList<SimulationRun> runs)
    {
        var times = new Dictionary<string, List<double>>();
        foreach (var run in runs)
        {
            // A fresh set for each run lets a key add at most one time per run. The length of a
            // key's list is therefore the number of runs that bought it, which UnlocksCsv prints
            // as its runs column.
            var seen = new HashSet<string>();
            foreach (var s in run.Samples)
            {
                if (s.UnlockKey is not { } key || !seen.Add(key)) continue;
                if (!times.TryGetValue(key, out var list)) times[key] = list = [];
                list.Add(s.Time);
            }
        }
        return times;
    }

    public static string UnlocksCsv(IReadOnlyList<SimulationRun> runs)
    {
        var sb = new StringBuilder("unlock_key,runs,p10,median,p90\n");
        // Rows follow the median purchase time, so the file reads roughly in the order things are
        // bought. A key is present only if some run bought it, so its percentiles are never NaN.
        foreach (var (key, times) in UnlockTimes(runs).OrderBy(kv => Percentile(kv.Value, 0.5)))
        {
            var (p10, med, p90) = Spread(times);
            sb.Append(Quote(key)).Append(',').Append(times.Count.ToString(Inv)).Append(',')
              .Append(p10.ToString("0.0", Inv)).Append(',').Append(med.ToString("0.0", Inv)).Append(',').Append(p90.ToString("0.0", Inv)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Quotes a field only when it holds a comma, a quote or a line break, and doubles inner
    /// quotes: a"b becomes "a""b".
    /// </summary>
    private static string Quote(string v) => v.IndexOfAny([',', '"', '\n', '\r']) < 0 ? v : "\"" + v.Replace("\"", "\"\"") + "\"";

    /// <summary>
    /// The moments something new came: an unlock row, or more hires, upgrade levels, boosters or
    /// diamonds (mission and ad rewards) than the row before. Counts that drop mean a new zone began.
    /// </summary>
    public static List<double> NewThings(IReadOnlyList<EconomySample> samples)
    {
        var times = new List<double>();
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            // An unlock counts on any row, even the first one or the first of a new zone; the
            // count comparisons below need an earlier row from the same zone.
            bool news = s.UnlockKey is not null;
            if (i > 0)
            {
                var p = samples[i - 1];
                // Only a rise counts, so spending diamonds is not news. Across a zone change the
                // counts are not compared, since they belong to different zones.
                if (s.Zone == p.Zone && (s.Hires > p.Hires || s.Upgrades > p.Upgrades || s.Boosts > p.Boosts || s.Diamonds > p.Diamonds)) news = true;
            }
            if (news) times.Add(s.Time);
        }
        return times;
    }

    /// <summary>
    /// Every stretch between one new thing and the next (the run's first row counts as a start), with
    /// the zone and the last unlock before it. The time after the last new thing is left out: the run
    /// ended there, not the game.
    /// </summary>
    public static List<Gap> Gaps(int seed, IReadOnlyList<EconomySample> samples)
    {
        var gaps = new List<Gap>();
        if (samples.Count == 0) return gaps;
        // The times are copied unchanged from these same samples, so exact comparison of doubles
        // finds them again. The set also absorbs rows that share a time.
        var news = new HashSet<double>(NewThings(samples));
        double start = samples[0].Time;
        int zone = samples[0].Zone;
        string? lastBought = null;
        foreach (var s in samples)
        {
            if (!news.Contains(s.Time)) continue;
            // With rows at 0 s, 60 s (an unlock) and 300 s (a hire), this adds 0 to 60 and 60 to
            // 300; the second lasts 240 s and so passes LongGap. A second row at the same time
            // adds no zero-length stretch but still updates the state below.
            if (s.Time > start) gaps.Add(new Gap(seed, start, s.Time, zone, lastBought));
            // Start, zone and last unlock are moved on only after the gap is added, so a gap
            // carries the situation in which it began. A hire or a reward ends a stretch but
            // leaves lastBought as it was.
            start = s.Time;
            zone = s.Zone;
            if (s.UnlockKey is not null) lastBought = s.UnlockKey;
        }
        return gaps;
    }

    /// <summary>Each run's unlock row for a zone's helicopter (the purchase that flies the player on).</summary>
    public static Dictionary<int, List<(int Seed, EconomySample Row)>> Helicopters(IReadOnlyList<SimulationRun> runs)
    {
        var byZone = new Dictionary<int, List<(int, EconomySample)>>();
        foreach (var run in runs)
        {
            var seen = new HashSet<int>();
            foreach (var s in run.Samples)
            {
                // The test order matters: seen.Add comes last, so a zone is marked only by a real
                // helicopter row, and only its first one in this run is kept. The key match is
                // case-sensitive.
                if (s.UnlockKey is null || !s.UnlockKey.Contains("helicopter", StringComparison.Ordinal) || !seen.Add(s.Zone)) continue;
                if (!byZone.TryGetValue(s.Zone, out var list)) byZone[s.Zone] = list = [];
                list.Add((run.Seed, s));
            }
        }
        return byZone;
    }

    /// <summary>Boosters bought over the run: the count is per zone, so each zone's highest adds up.</summary>
    public static int BoostersBought(IReadOnlyList<EconomySample> samples) =>
        samples.GroupBy(s => s.Zone).Sum(g => g.Max(s => s.Boosts));

    /// <summary>
    /// NaN, the result of a percentile over nothing, becomes a dash so that empty statistics stay
    /// readable in the tables.
    /// </summary>
    private static string Minutes(double seconds) => double.IsNaN(seconds) ? "–" : $"{seconds / 60:0.0} min";

    public static string Summary(IReadOnlyList<SimulationRun> runs, double seconds)
    {
        var sb = new StringBuilder();
        // The filter is on rows, not on Error: a run that threw halfway is listed as failed and
        // still feeds the figures below with what it recorded.
        var ok = runs.Where(r => r.Samples.Count > 0).ToList();
        sb.Append("# Simulated pacing\n\n");
        sb.Append($"{runs.Count} bot runs (seeds {string.Join(", ", runs.Select(r => r.Seed))}) of {seconds / 60:0.#} game minutes each; p10 / median / p90 across the runs.\n\n");
        foreach (var failed in runs.Where(r => r.Error is not null))
            sb.Append($"- **seed {failed.Seed} failed** after {failed.GameSeconds:0} s: {failed.Error}\n");
        // The blank line ends the Markdown list of failures before the next heading.
        if (runs.Any(r => r.Error is not null)) sb.Append('\n');

        sb.Append("## Time to each zone's helicopter\n\nGame time from the run's start; the money is what the player holds just after paying for it.\n\n| zone | runs that bought it | p10 | median | p90 | money unspent p10 / median / p90 |\n|---|---|---|---|---|---|\n");
        var helis = Helicopters(ok);
        // A table without rows would look broken, so a line of dashes stands in when no run bought
        // a helicopter.
        if (helis.Count == 0) sb.Append("| – | 0 of ").Append(ok.Count).Append(" | – | – | – | – |\n");
        foreach (var (zone, list) in helis.OrderBy(kv => kv.Key))
        {
            // Each percentile covers only the runs that bought this zone's helicopter. Slower runs
            // that never got there are missing from it, which is why the row also shows how many
            // of the runs are included.
            var (p10, med, p90) = Spread(list.Select(x => x.Row.Time).ToList());
            var (m10, mmed, m90) = Spread(list.Select(x => (double)x.Row.Money).ToList());
            sb.Append($"| {zone} | {list.Count} of {ok.Count} | {Minutes(p10)} | {Minutes(med)} | {Minutes(p90)} | {m10:0} / {mmed:0} / {m90:0} |\n");
        }

        var gaps = ok.SelectMany(r => Gaps(r.Seed, r.Samples)).ToList();
        var longGaps = gaps.Where(g => g.Length > LongGap).ToList();
        sb.Append($"\n## Stretches over {LongGap / 60:0} minutes without a purchase, hire, upgrade, booster or reward\n\n");
        sb.Append($"{longGaps.Count} stretches in {longGaps.Select(g => g.Seed).Distinct().Count()} of {ok.Count} runs. ");
        // Max throws on an empty sequence, so a run without any stretch counts as 0. With no
        // usable runs the list itself is empty, and Spread then gives NaN, printed as dashes.
        var longest = ok.Select(r => Gaps(r.Seed, r.Samples).Select(g => g.Length).DefaultIfEmpty(0).Max()).ToList();
        var (l10, lmed, l90) = Spread(longest);
        sb.Append($"Longest stretch per run: p10 {Minutes(l10)}, median {Minutes(lmed)}, p90 {Minutes(l90)}.\n\n");
        if (longGaps.Count > 0)
        {
            sb.Append("| zone | after buying | runs | stretches | median length | longest | median start |\n|---|---|---|---|---|---|---|\n");
            // Stretches are grouped by where the player was and what was bought last, so the same
            // stall in several runs becomes one row. Stalls that hit the most distinct seeds come
            // first, and ties go to the earliest start.
            foreach (var g in longGaps.GroupBy(g => (g.Zone, g.LastBought)).OrderByDescending(g => g.Select(x => x.Seed).Distinct().Count()).ThenBy(g => g.Min(x => x.Start)))
            {
                sb.Append($"| {g.Key.Zone} | {g.Key.LastBought ?? "(nothing yet)"} | {g.Select(x => x.Seed).Distinct().Count()} of {ok.Count} | {g.Count()} | ")
                  .Append($"{Minutes(Percentile(g.Select(x => x.Length).ToList(), 0.5))} | {Minutes(g.Max(x => x.Length))} | {Minutes(Percentile(g.Select(x => x.Start).ToList(), 0.5))} |\n");
            }
        }

        double hours = ok.Sum(r => r.GameSeconds) / 3600;
        sb.Append("\n## Ads and boosters\n\n");
        if (hours > 0)
        {
            // Runs with no game time are left out to avoid dividing by zero. The overall rate
            // divides totals, so long runs weigh more: 10 ads in 1 hour and 2 ads in half an hour
            // give 12 / 1.5 = 8 overall, while the per-run rates are 10 and 4.
            var perRunAds = ok.Where(r => r.GameSeconds > 0).Select(r => r.Interstitials / (r.GameSeconds / 3600)).ToList();
            var perRunBoost = ok.Where(r => r.GameSeconds > 0).Select(r => BoostersBought(r.Samples) / (r.GameSeconds / 3600)).ToList();
            var (a10, amed, a90) = Spread(perRunAds);
            var (b10, bmed, b90) = Spread(perRunBoost);
            sb.Append($"- Interstitials per game hour: {ok.Sum(r => r.Interstitials) / hours:0.0} over all runs (per run p10 {a10:0.0}, median {amed:0.0}, p90 {a90:0.0}).\n");
            sb.Append($"- Boosters bought per game hour: {ok.Sum(r => BoostersBought(r.Samples)) / hours:0.0} over all runs (per run p10 {b10:0.0}, median {bmed:0.0}, p90 {b90:0.0}).\n");
        }
        else sb.Append("No game time was played.\n");
        sb.Append("\nFiles: runs.csv (every row of every run), unlocks.csv (game seconds of each unlock), pacing.png, gaps.png.\n");
        return sb.ToString();
    }

    /// <summary>Each run's value at the times on the grid: the last row at or before, NaN before its first row or after its end.</summary>
    public static double[] Resample(IReadOnlyList<EconomySample> samples, double[] grid, Func<EconomySample, int, double> value)
    {
        var result = new double[grid.Length];
        // -1 means that no row has been reached yet; such grid points become NaN.
        int i = -1;
        // The row index only moves forward, so one pass serves the whole grid. This needs both the
        // samples and the grid in ascending time order.
        for (int g = 0; g < grid.Length; g++)
        {
            while (i + 1 < samples.Count && samples[i + 1].Time <= grid[g] + 1e-9) i++;
            // The last row's value is held for up to 5.01 s past its time, then the run counts as
            // over. With rows at 0, 5 and 10, grid time 7 takes the row at 5, 15 still takes the
            // row at 10, and 16 gives NaN. For empty samples i stays negative, so the last row is
            // never looked up.
            result[g] = i < 0 || grid[g] > samples[^1].Time + 5.01 ? double.NaN : value(samples[i], i);
        }
        return result;
    }

    /// <summary>
    /// Takes the percentiles across runs separately at each grid point; each array in perRun must
    /// hold at least n values.
    /// </summary>
    private static (double[] P10, double[] Median, double[] P90) Bands(List<double[]> perRun, int n)
    {
        double[] p10 = new double[n], med = new double[n], p90 = new double[n];
        for (int g = 0; g < n; g++)
        {
            // A run that has ended drops out instead of counting as zero, so late points may rest
            // on fewer runs. Where no run has a value, all three results are NaN.
            var values = perRun.Select(r => r[g]).Where(v => !double.IsNaN(v)).ToList();
            p10[g] = Percentile(values, 0.1);
            med[g] = Percentile(values, 0.5);
            p90[g] = Percentile(values, 0.9);
        }
        return (p10, med, p90);
    }

    /// <summary>Two panels over game minutes: money held, and things unlocked over all zones; median lines in p10–p90 bands, helicopters marked.</summary>
    public static void PacingChart(IReadOnlyList<SimulationRun> runs, double seconds, string path, int width = 1400, int height = 1000)
    {
        var ok = runs.Where(r => r.Samples.Count > 0).ToList();
        // Keeps the grid to about 600 steps however long the runs are: 3600 s gives a 6 s step and
        // 601 points, while 600 s hits the 5 s minimum and gives 121.
        double step = Math.Max(5, seconds / 600);
        var grid = Enumerable.Range(0, (int)(seconds / step) + 1).Select(i => i * step).ToArray();
        var minutes = grid.Select(t => t / 60).ToArray();

        var money = ok.Select(r => Resample(r.Samples, grid, (s, _) => s.Money)).ToList();
        var unlocked = ok.Select(r =>
        {
            // Every zone counts its own pads; the running count of unlock rows goes on across zones.
            var running = new int[r.Samples.Count];
            int c = 0;
            // A purchase row already includes itself: rows with none, key, none, key give 0, 1, 1,
            // 2. Resample then picks from this array by the row index it passes along.
            for (int i = 0; i < r.Samples.Count; i++) running[i] = r.Samples[i].UnlockKey is null ? c : ++c;
            return Resample(r.Samples, grid, (_, i) => running[i]);
        }).ToList();

        var helis = Helicopters(ok);
        var top = Panel($"Money held, {ok.Count} runs: median line in its p10–p90 band; each zone's helicopter at its median, p10–p90 shaded blue", "money", minutes, Bands(money, grid.Length), ScottPlot.Colors.SeaGreen, helis);
        var bottom = Panel("Things unlocked, all zones together", "unlocked", minutes, Bands(unlocked, grid.Length), ScottPlot.Colors.DarkOrange, helis);
        bottom.XLabel("game time (minutes)");
        Stack(path, width, height, top, bottom);
    }

    private static ScottPlot.Plot Panel(string title, string yLabel, double[] x, (double[] P10, double[] Median, double[] P90) band, ScottPlot.Color color,
        Dictionary<int, List<(int Seed, EconomySample Row)>> helis)
    {
        var plot = new ScottPlot.Plot();
        plot.Title(title);
        plot.YLabel(yLabel);
        // Points where no run has a value are removed before plotting. Testing the median is
        // enough, because Bands makes all three percentiles NaN at the same points.
        var keep = Enumerable.Range(0, x.Length).Where(i => !double.IsNaN(band.Median[i])).ToArray();
        if (keep.Length > 0)
        {
            var xs = keep.Select(i => x[i]).ToArray();
            var fill = plot.Add.FillY(xs, keep.Select(i => band.P90[i]).ToArray(), keep.Select(i => band.P10[i]).ToArray());
            fill.FillColor = color.WithAlpha(0.25);
            fill.LineColor = color.WithAlpha(0);
            fill.LegendText = "p10–p90";
            var line = plot.Add.ScatterLine(xs, keep.Select(i => band.Median[i]).ToArray(), color);
            line.LineWidth = 2.5f;
            line.LegendText = "median";
        }
        foreach (var (zone, list) in helis.OrderBy(kv => kv.Key))
        {
            // Row times are in seconds and the axis is in minutes, so they are converted before
            // the percentiles are taken. With a single run the span has no width and only the
            // dashed line marks the purchase.
            var times = list.Select(h => h.Row.Time / 60).ToList();
            var span = plot.Add.HorizontalSpan(Percentile(times, 0.1), Percentile(times, 0.9), ScottPlot.Colors.SteelBlue.WithAlpha(0.12));
            span.LineColor = ScottPlot.Colors.SteelBlue.WithAlpha(0);
            var mark = plot.Add.VerticalLine(Percentile(times, 0.5), 2f, ScottPlot.Colors.SteelBlue);
            mark.LinePattern = ScottPlot.LinePattern.Dashed;
            mark.Text = $"zone {zone} helicopter";
        }
        // The axis spans the full requested time even when the runs stopped early, so both stacked
        // panels share one scale and the helicopter marks can be compared between them.
        plot.Axes.SetLimitsX(0, x.Length > 0 ? x[^1] : 1);
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        return plot;
    }

    /// <summary>The longest stretch without anything new, one per run, counted into one-minute bins.</summary>
    public static void GapsChart(IReadOnlyList<SimulationRun> runs, string path, int width = 1200, int height = 600)
    {
        // The same per-run longest stretch as in the summary, here in minutes; a run without
        // stretches counts as 0 and lands in the first bin.
        var longest = runs.Where(r => r.Samples.Count > 0)
            .Select(r => Gaps(r.Seed, r.Samples).Select(g => g.Length).DefaultIfEmpty(0).Max() / 60).ToList();
        var plot = new ScottPlot.Plot();
        plot.Title($"Longest stretch without a purchase, hire, upgrade, booster or reward ({longest.Count} runs)");
        plot.XLabel("longest stretch (minutes, one-minute bins)");
        plot.YLabel("runs");
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        // With no usable runs the chart is still saved, with titles but no bars; Max on the empty
        // list would throw.
        if (longest.Count > 0)
        {
            // A longest stretch of 4.2 minutes needs bins 0 to 4, hence floor plus one; without
            // the extra bin the largest value would index past the array.
            int bins = (int)Math.Floor(longest.Max()) + 1;
            var counts = new double[bins];
            foreach (var m in longest) counts[(int)Math.Floor(m)]++;
            var bars = new List<ScottPlot.Bar>();
            for (int b = 0; b < bins; b++)
            {
                if (counts[b] == 0) continue;
                // Bin b covers b to b + 1 minutes. With the limit at 3 minutes, bin 2 ends exactly
                // there and stays blue, and bin 3 is the first red one.
                bool tooLong = b + 1 > LongGap / 60;
                bars.Add(new ScottPlot.Bar { Position = b + 0.5, Value = counts[b], Size = 0.9, FillColor = tooLong ? ScottPlot.Colors.IndianRed : ScottPlot.Colors.SteelBlue });
            }
            plot.Add.Bars(bars);
            var limit = plot.Add.VerticalLine(LongGap / 60, 2f, ScottPlot.Colors.IndianRed);
            limit.LinePattern = ScottPlot.LinePattern.Dashed;
            limit.LegendText = $"{LongGap / 60:0} minutes: longer stretches are listed in summary.md";
            plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
            // The upper limit leaves one run's worth of space above the tallest bar.
            plot.Axes.SetLimits(0, bins, 0, counts.Max() + 1);
        }
        plot.SavePng(path, width, height);
    }

    /// <summary>
    /// Draws the plots one below another, in argument order, into a single PNG. It needs at least
    /// one plot, since the height is divided by their number.
    /// </summary>
    private static void Stack(string path, int width, int height, params ScottPlot.Plot[] plots)
    {
        // Integer division may drop a few pixels, so the surface height is taken from each *
        // plots.Length rather than height, leaving no empty strip at the bottom.
        int each = height / plots.Length;
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(width, each * plots.Length));
        surface.Canvas.Clear(SkiaSharp.SKColors.White);
        for (int i = 0; i < plots.Length; i++)
        {
            // Each plot is rendered to encoded image bytes and decoded again as a Skia bitmap,
            // which is then copied to its own band of the canvas.
            var bytes = plots[i].GetImage(width, each).GetImageBytes();
            using var bitmap = SkiaSharp.SKBitmap.Decode(bytes);
            surface.Canvas.DrawBitmap(bitmap, 0, i * each);
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        // The file is opened only after drawing and encoding have succeeded, so a failure in those
        // steps leaves an existing chart at this path untouched.
        using var file = File.Create(path);
        png.SaveTo(file);
    }
}
