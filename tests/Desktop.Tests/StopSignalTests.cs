using System.Formats.Nrbf;

namespace SoleStreet.Desktop.Tests;

public class StopSignalTests
{
    // A stop by signal is a quit like closing the window: the frame's state is saved, exit 0.
    [SkippableTheory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("HUP", "SIGHUP")]
    [InlineData("INT", "SIGINT")]
    public void A_signal_ends_the_headless_game_with_its_balance_saved_and_exit_0(string signal, string logged)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "POSIX signals only");
        // A shell's background job inherits SIGINT ignored, nohup SIGHUP, and the runtime keeps
        // them so: a game started from such a test run rightly never hears that signal.
        Skip.If(InheritsIgnored(signal), $"SIG{signal} is ignored by this test run's parent");
        var dir = Directory.CreateTempSubdirectory("ss-signal-").FullName;
        try
        {
            var r = HostProcess.RunAndSignal(["--data-dir", dir, "--headless", "--autoplay", "--seconds", "100000"], "autoplay: serving a customer", signal);
            Assert.True(r.ExitCode == 0, r.Error);
            Assert.Contains($"{logged} received", r.Error, StringComparison.Ordinal);
            var line = r.Error.Split('\n').Last(l => l.Contains("saved: zone ", StringComparison.Ordinal));
            var m = System.Text.RegularExpressions.Regex.Match(line, @"zone (\d+) with (-?\d+) money");
            Assert.True(m.Success, line);
            using var file = File.OpenRead(Path.Combine(dir, $"ZoneData_{m.Groups[1].Value}.save"));
            var record = NrbfDecoder.DecodeClassRecord(file);
            Assert.Equal(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), record.GetInt32("<Coins>k__BackingField"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static bool InheritsIgnored(string signal)
    {
        if (!OperatingSystem.IsLinux()) return false;
        int number = signal switch { "HUP" => 1, "INT" => 2, "TERM" => 15, _ => throw new ArgumentException(signal) };
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line.AsSpan(7).Trim(), System.Globalization.NumberStyles.HexNumber, null, out var mask)
            && (mask & (1UL << (number - 1))) != 0;
    }
}
