/*
 * Drives HostCommandLine.Parse with argument arrays and checks the three things it yields: the
 * outcome (options and exit code), the normal output and the error text. Accepted flags go through
 * the Flags table, refused ones through inline rows that name a fragment of the message. A refusal
 * leaves the options null with ExitUsage, while help also leaves them null but exits 0. Number
 * parsing is repeated under several cultures through InCulture, which swaps the current culture
 * and puts it back. The last test checks DisplayCheck against a made-up environment.
 */
namespace SoleStreet.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Gives each call its own pair of writers, so a test can tell help text from error text and
    /// sees nothing left by an earlier parse.
    /// </summary>
    private static (HostCommandLine.Outcome Outcome, string Out, string Err) Parse(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var outcome = HostCommandLine.Parse(args, o, e);
        return (outcome, o.ToString(), e.ToString());
    }

    [Fact]
    public void No_flags_give_the_defaults()
    {
        // An empty argument list is a valid command line: it must succeed with no error text and
        // produce real options, not null.
        var (outcome, _, err) = Parse();
        Assert.Equal(0, outcome.ExitCode);
        Assert.Equal("", err);
        var o = Assert.IsType<HostOptions>(outcome.Options);
        // Compares by value with a newly built HostOptions, so the parser may not set anything of
        // its own when no flag is given. A default changed in HostOptions passes here, but the
        // lines below pin some of them separately.
        Assert.Equal(new HostOptions(), o);
        Assert.Equal(AaMode.Auto, o.RequestedAa);
        Assert.False(o.FixedStep);
        Assert.Equal(AdsMode.Ready, o.Ads);
        // Without --data-dir the resolved folder still has a value, and only its ending is checked
        // because the part before it depends on the machine.
        Assert.EndsWith("SoleStreet", o.ResolvedDataDir, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs arguments with a predicate over the options, so it can check derived values
    /// beside the raw ones. BotPlays, for example, is true for --autoplay, --busy-zone and
    /// --autoplay-report, but --no-bot turns it off for the busy zone. RequestedAa combines two
    /// flags: --no-msaa alone gives Off, while --aa post with --no-msaa stays Post. The 800X500 row
    /// shows that a capital X also separates width from height.
    /// </summary>
    public static TheoryData<string[], Func<HostOptions, bool>> Flags => new()
    {
        { ["--data-dir", "/tmp/ss-data"], o => o.DataDir == "/tmp/ss-data" && o.ResolvedDataDir == "/tmp/ss-data" },
        { ["--seed", "42"], o => o.Seed == 42 },
        { ["--seed", "-3"], o => o.Seed == -3 },
        { ["--headless"], o => o.Headless },
        { ["--headless", "--frames", "10"], o => o.Headless && o.Frames == 10 },
        { ["--seconds", "2.5"], o => o.Seconds == 2.5 },
        { ["--autoplay"], o => o.Autoplay && o.BotPlays && !o.Guided },
        { ["--autoplay", "--headless"], o => o.Autoplay && !o.Guided && o.Headless },
        { ["--autoplay", "guided", "--seconds", "300"], o => o.Autoplay && o.Guided && o.BotPlays && o.Seconds == 300 },
        { ["--busy-zone"], o => o.BusyZone && o.BotPlays && !o.Autoplay && o.BusyScale == 1 },
        { ["--headless", "--busy-zone", "--busy-scale", "4", "--profile"], o => o.BusyZone && o.BusyScale == 4 && o.Profile },
        { ["--busy-zone", "--no-bot"], o => o.BusyZone && o.NoBot && !o.BotPlays },
        { ["--headless", "--autoplay", "--step-drawn"], o => o.Headless && o.StepDrawn && HeadlessHost.DrawnHeadless(o) },
        { ["--headless", "--autoplay"], o => !o.StepDrawn && !HeadlessHost.DrawnHeadless(o) },
        // The guided bot reads what the screen would show, so its world is drawn.
        { ["--headless", "--autoplay", "guided"], o => HeadlessHost.DrawnHeadless(o) },
        { ["--busy-zone", "--dump-drawn", "/tmp/frame.bin"], o => o.BusyZone && o.DumpDrawn == "/tmp/frame.bin" },
        { ["--autoplay-report", "/tmp/ss-report"], o => o.AutoplayReport == "/tmp/ss-report" && o.BotPlays && !o.Autoplay },
        // The screenshot reads back the smoothed frame, so it no longer turns smoothing off.
        { ["--screenshot", "/tmp/x.png"], o => o.Screenshot == "/tmp/x.png" && o.RequestedAa == AaMode.Auto },
        { ["--time-scale", "4"], o => o.TimeScale == 4f },
        { ["--no-msaa"], o => o.NoMsaa && o.RequestedAa == AaMode.Off },
        { ["--aa", "msaa"], o => o.RequestedAa == AaMode.Msaa },
        { ["--aa", "post"], o => o.RequestedAa == AaMode.Post },
        { ["--aa", "off"], o => o.RequestedAa == AaMode.Off },
        { ["--aa", "auto"], o => o.RequestedAa == AaMode.Auto },
        { ["--aa", "post", "--no-msaa"], o => o.RequestedAa == AaMode.Post },
        { ["--fixed-step"], o => o.FixedStep },
        { ["--window-size", "1920x1080"], o => o.WindowWidth == 1920 && o.WindowHeight == 1080 && o.WindowSizeGiven && !o.Fullscreen },
        { ["--fullscreen"], o => o.Fullscreen && !o.WindowSizeGiven && o.WindowWidth == WindowHost.DefaultWidth },
        { ["--zone", "1"], o => o.Zone == 1 },
        { ["--window-size", "800X500"], o => o.WindowWidth == 800 && o.WindowHeight == 500 },
        { ["--ads", "never"], o => o.Ads == AdsMode.Never },
        { ["--ads", "nofill"], o => o.Ads == AdsMode.NoFill },
        { ["--ads", "ready"], o => o.Ads == AdsMode.Ready },
        { ["--bench-scene", "100", "--no-msaa"], o => o.BenchFrames == 100 && o.RequestedAa == AaMode.Off },
        { ["--bench-scene", "100"], o => o.BenchFrames == 100 && o.RequestedAa == AaMode.Auto },
        { ["--dump-icons", "/tmp/icons"], o => o.DumpIcons == "/tmp/icons" },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Flags_map_to_options(string[] args, Func<HostOptions, bool> check)
    {
        var (outcome, _, err) = Parse(args);
        // The parser's error text is the assertion message, so a failing row shows why the
        // arguments were refused. This comes before the null check, which would say less.
        Assert.True(outcome.ExitCode == 0, err);
        Assert.NotNull(outcome.Options);
        Assert.True(check(outcome.Options));
    }

    [Fact]
    public void Remote_config_must_exist()
    {
        // GetTempFileName creates an empty file on disk, so the path passes the existence check,
        // and adding ".nope" below gives a path with no file behind it. Parsing succeeds on the
        // empty file, so its content is not judged at this stage.
        var file = Path.GetTempFileName();
        try
        {
            var ok = Parse("--remote-config", file);
            Assert.Equal(file, ok.Outcome.Options?.RemoteConfig);
            var missing = Parse("--remote-config", file + ".nope");
            Assert.Equal(HostCommandLine.ExitUsage, missing.Outcome.ExitCode);
            Assert.Contains("file not found", missing.Err, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion throws, so a failed test leaves no temp file behind.
            File.Delete(file);
        }
    }

    /// <summary>
    /// The rows separate text that is no number from a number out of range: "--frames zero" gets
    /// "takes a whole number", "--frames 0" gets "must be a positive number". Range rows sit just
    /// outside the limits, such as 0.009 and 100.5 for a time scale of 0.01 to 100, or 0 and 17 for
    /// a busy scale of 1 to 16. NaN does parse as a number, so the range check has to refuse it.
    /// Other rows cover flags that clash or that need another flag.
    /// </summary>
    [Theory]
    [InlineData("--seed abc", "--seed takes a whole number, got 'abc'")]
    [InlineData("--frames 0", "--frames must be a positive number")]
    [InlineData("--frames zero", "--frames takes a whole number, got 'zero'")]
    [InlineData("--seconds soon", "--seconds takes a number, got 'soon'")]
    [InlineData("--time-scale fast", "--time-scale takes a number, got 'fast'")]
    [InlineData("--frames -5", "--frames must be a positive number")]
    [InlineData("--seconds 0", "--seconds must be a positive number")]
    [InlineData("--seconds NaN", "--seconds must be a positive number")]
    [InlineData("--time-scale -1", "--time-scale takes a number from 0.01 to 100, got '-1'")]
    [InlineData("--time-scale 1000", "--time-scale takes a number from 0.01 to 100, got '1000'")]
    [InlineData("--time-scale 100.5", "--time-scale takes a number from 0.01 to 100, got '100.5'")]
    [InlineData("--time-scale 1e-30 --seconds 1", "--time-scale takes a number from 0.01 to 100, got '1e-30'")]
    [InlineData("--time-scale 0.009", "--time-scale takes a number from 0.01 to 100, got '0.009'")]
    [InlineData("--time-scale 1e39", "--time-scale takes a number from 0.01 to 100, got '1e39'")]
    [InlineData("--time-scale NaN", "--time-scale takes a number from 0.01 to 100, got 'NaN'")]
    [InlineData("--ads sometimes", "sometimes")]
    [InlineData("--aa fxaa", "fxaa")]
    [InlineData("--aa msaa --no-msaa", "--no-msaa and --aa msaa ask for opposite things")]
    [InlineData("--window-size 1920", "--window-size must be WIDTHxHEIGHT")]
    [InlineData("--window-size 100x100", "--window-size must be WIDTHxHEIGHT")]
    [InlineData("--window-size -800x600", "--window-size must be WIDTHxHEIGHT")]
    [InlineData("--window-size 1920x1080x2", "--window-size must be WIDTHxHEIGHT")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--headless --screenshot x.png", "cannot be combined with --headless")]
    [InlineData("--headless --bench-scene 5", "cannot be combined with --headless")]
    [InlineData("--headless --fullscreen", "--fullscreen needs a window")]
    [InlineData("--time-scale 0 --seconds 3", "--time-scale takes a number from 0.01 to 100, got '0'")]
    [InlineData("--no-bot", "--no-bot only applies to --busy-zone")]
    [InlineData("--step-drawn", "--step-drawn only applies to --headless")]
    [InlineData("--busy-zone --no-bot --autoplay", "cannot be combined with --autoplay")]
    [InlineData("--autoplay-report", "--autoplay-report")]
    [InlineData("--autoplay blind", "blind")]
    [InlineData("--busy-zone --no-bot --autoplay guided", "cannot be combined with --autoplay")]
    [InlineData("--headless --busy-scale 2", "it needs --busy-zone")]
    [InlineData("--headless --busy-zone --busy-scale 0", "--busy-scale must be a whole number from 1 to 16")]
    [InlineData("--headless --busy-zone --busy-scale 17", "--busy-scale must be a whole number from 1 to 16")]
    [InlineData("--headless --busy-zone --busy-scale two", "--busy-scale takes a whole number, got 'two'")]
    [InlineData("--busy-zone --profile", "it needs --headless")]
    [InlineData("--dump-drawn f.bin", "--dump-drawn writes the window's busy-zone frame: it needs --busy-zone and no --headless")]
    [InlineData("--headless --busy-zone --dump-drawn f.bin", "--dump-drawn writes the window's busy-zone frame: it needs --busy-zone and no --headless")]
    [InlineData("--wat", "--wat")]
    [InlineData("--zone 99", "--zone must be a zone from 0 to")]
    [InlineData("--zone -1", "--zone must be a zone from 0 to")]
    [InlineData("--zone one", "--zone takes a whole number, got 'one'")]
    public void Bad_values_fail_with_a_clear_message_and_exit_code_1(string line, string expected)
    {
        // Splits on single spaces, so a row here cannot hold a value that contains a space; such
        // values are passed separately in the trimming test.
        var (outcome, _, err) = Parse(line.Split(' '));
        Assert.Null(outcome.Options);
        Assert.Equal(HostCommandLine.ExitUsage, outcome.ExitCode);
        Assert.Contains(expected, err, StringComparison.Ordinal);
        // Every refusal in these rows must also point the user to --help.
        Assert.Contains("--help", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// These values mean different things by culture: "1,5" is one and a half in German, but a
    /// lenient English parse could drop the comma and give 15. "1.000" is a thousand in German.
    /// Refusing them everywhere stops one command line from running differently on two machines.
    /// </summary>
    [Theory]
    [InlineData("--seconds 1,5", "--seconds takes a number, got '1,5'")]
    [InlineData("--time-scale 2,5", "--time-scale takes a number, got '2,5'")]
    [InlineData("--frames 1.000", "--frames takes a whole number, got '1.000'")]
    [InlineData("--seed 1.000", "--seed takes a whole number, got '1.000'")]
    [InlineData("--bench-scene 1.000", "--bench-scene takes a whole number, got '1.000'")]
    public void Numbers_with_a_local_separator_are_refused_whatever_the_culture(string line, string expected)
    {
        foreach (var culture in new[] { "de-DE", "fr-FR", "en-US" })
        {
            // The parse runs inside the culture, but the assertions run after it has been
            // restored.
            var (outcome, _, err) = InCulture(culture, () => Parse(line.Split(' ')));
            Assert.Null(outcome.Options);
            Assert.Equal(HostCommandLine.ExitUsage, outcome.ExitCode);
            Assert.Contains(expected, err, StringComparison.Ordinal);
            Assert.Contains("--help", err, StringComparison.Ordinal);
        }
    }

    // Every number flag trims or refuses alike; a message never names a .NET type.
    [Theory]
    [InlineData("--seed", " 1", true)]
    [InlineData("--seconds", " 5", true)]
    [InlineData("--frames", "7 ", true)]
    [InlineData("--time-scale", " 2 ", true)]
    [InlineData("--zone", " 1", true)]
    [InlineData("--bench-scene", " 3", true)]
    [InlineData("--seed", "", false)]
    [InlineData("--seconds", "   ", false)]
    [InlineData("--frames", "1 2", false)]
    [InlineData("--seed", "0x10", false)]
    [InlineData("--frames", "99999999999999999999", false)]
    [InlineData("--seed", "3000000000", false)]
    public void Number_flags_trim_spaces_and_refuse_the_rest_alike(string flag, string value, bool accepted)
    {
        // Flag and value go in as two arguments, so the spaces and the empty string reach the
        // parser intact.
        var (outcome, _, err) = Parse(flag, value);
        // Options are non-null exactly when the value is accepted. Among the refused ones,
        // 3000000000 is above the int maximum of 2147483647, so it must fail and not wrap to a
        // negative seed.
        Assert.Equal(accepted, outcome.Options is not null);
        Assert.DoesNotContain("System.", err, StringComparison.Ordinal);
        // The word "type" is barred from the error text altogether, so a reworded message for
        // these flags must avoid it too.
        Assert.DoesNotContain("type", err, StringComparison.Ordinal);
        // Stops at "takes a" because whole-number flags go on with "whole number" and the others
        // with "number".
        if (!accepted) Assert.Contains($"{flag} takes a", err, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_states_the_time_scale_range_it_honours()
    {
        // The limits are written out in the help text, and the bad-value rows above expect the
        // same ones, so a new range has to change in both places.
        var (_, output, _) = Parse("--help");
        Assert.Contains("from 0.01 to 100", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Numbers_read_with_a_decimal_point_under_a_decimal_comma_culture(string culture)
    {
        // In German the point groups thousands, so reading "1.5" by the current culture could give
        // 15 instead of 1.5. All four numbers go in one call to cover both fractions and whole
        // numbers, one of them negative.
        var (outcome, _, err) = InCulture(culture, () => Parse("--seconds", "1.5", "--time-scale", "2.5", "--frames", "1000", "--seed", "-7"));
        Assert.True(outcome.ExitCode == 0, err);
        Assert.Equal(1.5, outcome.Options!.Seconds);
        Assert.Equal(2.5f, outcome.Options.TimeScale);
        Assert.Equal(1000, outcome.Options.Frames);
        Assert.Equal(-7, outcome.Options.Seed);
    }

    /// <summary>
    /// Runs the delegate under the named culture and returns its result. The delegate must finish
    /// its work before it returns, because the old culture comes back right after.
    /// </summary>
    private static T InCulture<T>(string name, Func<T> run)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);
        try
        {
            return run();
        }
        finally
        {
            // Restores the culture even if the delegate throws, so later code on this thread does
            // not inherit it.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Help_lists_every_flag_and_exits_0()
    {
        var (outcome, output, _) = Parse("--help");
        // Null options with exit code 0 mean there is nothing to run and nothing went wrong, so a
        // caller has to look at the exit code as well.
        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        // The list is kept by hand: a flag is checked only once it is named here.
        foreach (var flag in new[] { "--data-dir", "--remote-config", "--seed", "--headless", "--seconds", "--frames", "--autoplay", "--autoplay-report", "--busy-zone", "--no-bot", "--screenshot", "--time-scale", "--no-msaa", "--aa", "--fixed-step", "--ads", "--bench-scene" })
            Assert.Contains(flag, output, StringComparison.Ordinal);
    }

    /// <summary>
    /// On Unix either variable is enough, and blank text counts as unset: "  " with "" gives false.
    /// Off Unix the answer is true even with both missing.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, "", "wayland-0", true)]
    [InlineData(true, "  ", "", false)]
    [InlineData(false, null, null, true)]
    public void A_display_is_an_X_server_or_a_Wayland_compositor(bool unix, string? display, string? wayland, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup is passed in as a function, so the result does not depend on the display of
        // the machine running the tests.
        Assert.Equal(expected, DisplayCheck.HasDisplay(unix, k => env.GetValueOrDefault(k)));
    }
}
