/*
 * Turns the economy samples of a run into two files in one folder: a CSV table for exact figures
 * and a PNG chart for a quick look. Write is the entry point; it makes the folder, saves the text
 * that Csv builds, and only then has Chart draw the picture from the same samples. The class keeps
 * no state between calls, so the result depends on the arguments alone. Failures it catches go to
 * the log and come back as false.
 */
using System.Globalization;
using System.Text;
using SoleStreet.Game;
using SoleStreet.Platform;

namespace SoleStreet.Desktop;

/// <summary>Writes a run's economy samples as economy.csv and a chart, economy.png, into a folder.</summary>
public static class EconomyReport
{
    public const string CsvName = "economy.csv";
    public const string ChartName = "economy.png";
    /// <summary>
    /// The column order is a contract with the append chain in Csv: both hold 14 columns, and one
    /// added, removed or moved here must change there too.
    /// </summary>
    public const string Header = "time,money,diamonds,keys,served,unlocked,boosts,hires,upgrades,income,unlock_key,zone,decorations,machine_money";

    /// <summary>Writes both files; a failure is logged and reported as false, never thrown.</summary>
    public static bool Write(string dir, IReadOnlyList<EconomySample> samples)
    {
        try
        {
            Directory.CreateDirectory(dir);
            // Saved before the chart is tried, so a drawing failure still leaves the table on
            // disk. An existing file of this name is replaced.
            File.WriteAllText(Path.Combine(dir, CsvName), Csv(samples));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"autoplay report: {Path.Combine(dir, CsvName)} could not be written: {ex.Message}");
            return false;
        }
        try
        {
            Chart(samples, Path.Combine(dir, ChartName));
        }
        catch (Exception ex)
        {
            // The chart is a convenience on top of the CSV: a missing native library must not lose the numbers.
            Log.Error($"autoplay report: {Path.Combine(dir, ChartName)} could not be drawn: {ex.Message}");
            // False here means the chart failed; the CSV from this call has already been written.
            return false;
        }
        Log.Info($"autoplay report: {samples.Count} rows in {Path.GetFullPath(dir)}");
        return true;
    }

    /// <summary>
    /// Builds the whole table in memory, one row per sample in list order; with no samples the
    /// result is just the header line.
    /// </summary>
    public static string Csv(IReadOnlyList<EconomySample> samples)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(Header.Length + samples.Count * 40);
        sb.Append(Header).Append('\n');
        foreach (var s in samples)
        {
            // The invariant culture keeps the decimal sign a point; a culture with a decimal comma
            // would turn 12.35 into two columns.
            sb.Append(s.Time.ToString("0.00", inv)).Append(',')
              .Append(s.Money.ToString(inv)).Append(',')
              .Append(s.Diamonds.ToString(inv)).Append(',')
              .Append(s.Keys.ToString(inv)).Append(',')
              .Append(s.Served.ToString(inv)).Append(',')
              .Append(s.Unlocked.ToString(inv)).Append(',')
              .Append(s.Boosts.ToString(inv)).Append(',')
              .Append(s.Hires.ToString(inv)).Append(',')
              .Append(s.Upgrades.ToString(inv)).Append(',')
              .Append(s.Income.ToString(inv)).Append(',')
              .Append(Field(s.UnlockKey)).Append(',')
              .Append(s.Zone.ToString(inv)).Append(',')
              .Append(s.Decorations.ToString(inv)).Append(',')
              .Append(s.MachineMoney.ToString(inv)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Keys are authored names; quote one that would break the row all the same.</summary>
    private static string Field(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (value.IndexOfAny([',', '"', '\n', '\r']) < 0) return value;
        // Quotes inside are doubled and the whole is wrapped, so a"b,c becomes "a""b,c" and stays
        // one column.
        return "\"" + value.Replace("\"", "\"\"") + "\"";
    }

    /// <summary>Money as a line on the left axis, the unlocked count as steps on the right, a thin mark at each unlock.</summary>
    public static void Chart(IReadOnlyList<EconomySample> samples, string path, int width = 1200, int height = 600)
    {
        var plot = new ScottPlot.Plot();
        plot.Title("Zone economy over game time");
        plot.XLabel("game time (s)");
        plot.YLabel("money");
        plot.Axes.Right.Label.Text = "unlocked";
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };

        var times = new double[samples.Count];
        var money = new double[samples.Count];
        var unlocked = new double[samples.Count];
        for (int i = 0; i < samples.Count; i++)
        {
            times[i] = samples[i].Time;
            money[i] = samples[i].Money;
            unlocked[i] = samples[i].Unlocked;
        }
        // With no samples the PNG is still saved, with its title and axis labels but no lines or
        // legend.
        if (samples.Count > 0)
        {
            foreach (var s in samples)
            {
                if (s.UnlockKey is null) continue;
                var mark = plot.Add.VerticalLine(s.Time, 1f, ScottPlot.Colors.Gray.WithAlpha(0.35));
                mark.LinePattern = ScottPlot.LinePattern.Dotted;
            }
            // Added after the unlock marks, so the curves are drawn over them.
            var moneyLine = plot.Add.ScatterLine(times, money, ScottPlot.Colors.SeaGreen);
            moneyLine.LineWidth = 2f;
            moneyLine.LegendText = "money";
            var unlockSteps = plot.Add.ScatterLine(times, unlocked, ScottPlot.Colors.DarkOrange);
            // A count holds until the next sample and then jumps: 3 at 10 s and 4 at 20 s draws
            // flat at 3 up to 20 s, not a slope through 3.5.
            unlockSteps.ConnectStyle = ScottPlot.ConnectStyle.StepHorizontal;
            unlockSteps.LineWidth = 2f;
            unlockSteps.LegendText = "unlocked";
            // On the money axis, small counts would be squashed flat beside large sums.
            unlockSteps.Axes.YAxis = plot.Axes.Right;
            plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        }
        plot.SavePng(path, width, height);
    }
}
