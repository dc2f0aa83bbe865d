/*
 * Turns the process arguments into a HostOptions record, or into an exit code when there is
 * nothing to run. Parse declares the flags with System.CommandLine, gives the numeric ones custom
 * parsers, gives flags with limits validators, and adds a root validator for combinations that
 * clash. It then parses once and leaves in one of three ways: errors printed, a built-in action
 * such as help run, or options filled in. The helpers work in two stages: WholeNumber and Number
 * turn text into a value or record an error, then TryValue and Positive check what did convert. No
 * state outlives a call.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace SoleStreet.Desktop;

/// <summary>The command line: flags to <see cref="HostOptions"/>, with clear errors and exit codes.</summary>
public static class HostCommandLine
{
    public const int ExitOk = 0;
    /// <summary>
    /// Covers whatever the parser or a validator refuses, so a mistyped number, an unknown flag and
    /// a forbidden combination end with the same code.
    /// </summary>
    public const int ExitUsage = 1;
    public const int ExitNoDisplay = 2;

    /// <summary>Result of parsing: options to run with, or an exit code (help shown or an error printed).</summary>
    public sealed record Outcome(HostOptions? Options, int ExitCode);

    /// <summary>
    /// Options is set only on the last path, together with ExitOk. Callers must test Options rather
    /// than the code, because help that printed normally also ends with 0.
    /// </summary>
    public static Outcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Keep saves, analytics.jsonl and screenshots in DIR.", HelpName = "DIR" };
        var remoteConfig = new Option<string>("--remote-config") { Description = "Read remote variables from FILE instead of remote-config.json in the data folder.", HelpName = "FILE" };
        var seed = new Option<int>("--seed") { Description = "Seed the game's random source.", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "No window: run the loop at a fixed step as fast as it goes." };
        // Nullable, like --frames and --bench-scene, so an absent flag stays null and can't be
        // mistaken for a number. --seed has no such state: 0 means both "not given" and "given as
        // 0", and only GetResult tells them apart.
        var seconds = new Option<double?>("--seconds") { Description = "Stop after N seconds of game time.", HelpName = "N" };
        var frames = new Option<long?>("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        // The value is optional, so two questions are asked of this flag: whether it is present
        // (GetResult) and which word it carries (GetValue). Bare --autoplay has a result but a
        // null value; "--autoplay guided" has both.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "A bot plays through the same input a person uses: fetches what seated customers want from shelves and machines, serves them, sweeps money, collects keys, takes the free money box, pays into the cheapest pad, taps through hints and claims missions. "
                + "With \"guided\": a newcomer who sees only the screen instead (the pop-ups, the guide, the prices in view, the HUD); it logs its first purchase and stops the run after 30 s with nothing to do.",
            HelpName = "guided",
            Arity = ArgumentArity.ZeroOrOne,
        };
        // Limits the word when there is one: "--autoplay fast" is refused, while bare --autoplay
        // still passes.
        autoplay.AcceptOnlyFromAmong("guided");
        // Asking for the report doesn't set the Autoplay option. HostOptions.BotPlays counts a
        // non-null AutoplayReport as a request for the bot, so code that needs to know whether a
        // bot runs must read BotPlays.
        var autoplayReport = new Option<string>("--autoplay-report") { Description = "Write the run's economy into DIR when it ends: economy.csv (game time, money, diamonds, keys, served, unlocked, boosters bought, hires, upgrades, income paid; a row per unlock) and an economy.png chart. Turns --autoplay on.", HelpName = "DIR" };
        var busyZone = new Option<bool>("--busy-zone") { Description = "Measure the busiest zone 0: every shop open, 40 customers, 200 money piles, the bot playing; prints frame times, game seconds per wall second, managed bytes a frame and peak memory at the end (the window runs unpaced)." };
        var busyScale = new Option<int?>("--busy-scale") { Description = "With --busy-zone: N times the customers and money piles (1, 2, 4...), to see how the frame time grows.", HelpName = "N" };
        // With two arguments C# picks the int overload of WholeNumber, since it needs no default
        // parameters filled in. Text that isn't a whole number, or doesn't fit an int, is reported
        // there.
        busyScale.CustomParser = r => WholeNumber(r, "--busy-scale");
        // The pattern reads as "v is (below 1 or above 16)". A null v matches neither half and
        // adds no error; 0 and 17 are refused, 1 and 16 pass.
        busyScale.Validators.Add(r => { if (TryValue(r, out int? v) && v is < 1 or > 16) r.AddError($"--busy-scale must be a whole number from 1 to 16 (got {Token(r)})."); });
        var profile = new Option<bool>("--profile") { Description = "Headless: print at the end the microseconds and managed bytes a frame of each system and each kind of behaviour (with --busy-zone, over the measured frames), and how many exceptions were thrown, caught or not." };
        var openMap = new Option<bool>("--open-map") { Description = "Open the world map as soon as play begins (to look at it or screenshot it)." };
        var openSettings = new Option<bool>("--open-settings") { Description = "Open the settings window as soon as play begins (to look at it or screenshot it)." };
        var stepAll = new Option<bool>("--step-drawn") { Description = "Headless: also step what only a window needs (poses, fades, the visibility pass, particles), as a window does; the game comes out the same, only slower." };
        var noBot = new Option<bool>("--no-bot") { Description = "With --busy-zone: nobody plays, so the figures are the zone's own." };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame, smoothed as shown, as a PNG.", HelpName = "FILE" };
        var timeScale = new Option<float>("--time-scale") { Description = $"Run game time X times faster, {TimeScaleRange}: more 1/60 s game frames per drawn frame, never longer ones (as fast as the machine allows).", HelpName = "X", DefaultValueFactory = _ => 1f };
        var noMsaa = new Option<bool>("--no-msaa") { Description = "Turn off 4x multisampling (edges are not smoothed unless --aa post)." };
        // The default factory makes GetValue return "auto" when the flag is absent, so the root
        // validator and the switch further down needn't handle null.
        var aa = new Option<string>("--aa") { Description = "Edge smoothing: 4x multisampling, a post-process edge pass, none, or auto (the edge pass on software GL, multisampling on a graphics card).", HelpName = "auto|msaa|post|off", DefaultValueFactory = _ => "auto" };
        aa.AcceptOnlyFromAmong("auto", "msaa", "post", "off");
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Advance the game by exactly 1/60 s each window frame, so runs with the same seed show the same frames." };
        // Numbers read the same on every machine and for every flag: spaces around them are
        // trimmed, "1,5" is refused (not taken as 15 or 1.5), and the message says what was expected.
        seed.CustomParser = r => WholeNumber(r, "--seed") ?? 0;
        // Number lets "NaN" and "Infinity" through, as double.TryParse accepts them; Positive
        // refuses them afterwards.
        seconds.CustomParser = r => Number(r, "--seconds");
        // The limits are spelled out to reach the long overload. With two arguments the int
        // overload would be chosen, and a count such as 3000000000 would be refused.
        frames.CustomParser = r => WholeNumber(r, "--frames", long.MinValue, long.MaxValue);
        // The 1 after ?? only satisfies the return type when the text is bad: Number has recorded
        // an error by then, so no run starts with it. A double too large for a float becomes
        // infinity in the cast and fails the range check.
        timeScale.CustomParser = r => (float?)Number(r, "--time-scale") ?? 1f;
        var ads = new Option<string>("--ads") { Description = "How the local ad network behaves.", HelpName = "ready|never|nofill", DefaultValueFactory = _ => "ready" };
        ads.AcceptOnlyFromAmong("ready", "never", "nofill");
        var bench = new Option<int?>("--bench-scene") { Description = "Render the benchmark scene (2,000 primitives, 300 panels) for N frames and print frame times.", HelpName = "N" };
        bench.CustomParser = r => WholeNumber(r, "--bench-scene");
        var windowSize = new Option<string>("--window-size") { Description = "Open the window at W×H pixels (for example 1920x1080).", HelpName = "WxH" };
        // Uses the same TryWindowSize that later fills in the options, so a size accepted here
        // can't fall back to the default there.
        windowSize.Validators.Add(r =>
        {
            if (!TryWindowSize(r.GetValueOrDefault<string>(), out _, out _))
                r.AddError($"--window-size must be WIDTHxHEIGHT, 320 to 7680 wide and 240 to 4320 high (got {Token(r)}).");
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen on the window's monitor (F11 or Alt+Enter switches back)." };
        var zone = new Option<int?>("--zone") { Description = "Start in zone N, with the zones up to it opened and the first onboarding behind (to try a zone out; the data folder keeps it).", HelpName = "N" };
        zone.CustomParser = r => WholeNumber(r, "--zone");
        // Zones count from 0, so the last one is the count less one: with 5 authored zones, 4
        // passes and 5 is refused.
        zone.Validators.Add(r =>
        {
            int last = SoleStreet.Game.GameScenes.AuthoredZoneCount - 1;
            if (TryValue(r, out int? v) && v is int z && (z < 0 || z > last)) r.AddError($"--zone must be a zone from 0 to {last} (got {Token(r)}).");
        });
        var simulate = new Option<bool>("--simulate") { Description = "Run the bot headless on many seeds at once for --seconds of game time each (default 3600) and write runs.csv, unlocks.csv, pacing.png, gaps.png and summary.md into --report DIR." };
        var seeds = new Option<string>("--seeds") { Description = "With --simulate: the seeds, as N, A-B or a list such as 1,4,9 (default 1-8).", HelpName = "SEEDS" };
        // A null list means the text was refused, and problem then holds the message. The list
        // itself is dropped here; the text is parsed again when the options are built.
        seeds.Validators.Add(r => { if (Simulation.ParseSeeds(r.GetValueOrDefault<string>(), out var problem) is null) r.AddError(problem!); });
        var jobs = new Option<int?>("--jobs") { Description = "With --simulate: runs at once, one game world per thread (default: the core count).", HelpName = "N" };
        jobs.CustomParser = r => WholeNumber(r, "--jobs");
        jobs.Validators.Add(r => { if (TryValue(r, out int? v) && v is < 1 or > 1024) r.AddError($"--jobs must be a whole number from 1 to 1024 (got {Token(r)})."); });
        var report = new Option<string>("--report") { Description = "With --simulate: the folder the report is written into.", HelpName = "DIR" };
        // A folder that doesn't exist yet passes; only a blank path or one that names an existing
        // file is refused. --data-dir and --autoplay-report follow the same rule.
        report.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--report needs a folder path.");
            else if (File.Exists(path)) r.AddError($"--report: {path} is a file, not a folder.");
        });
        var keep = new Option<bool>("--keep") { Description = "With --simulate: keep each run's data folder (saves, ads.jsonl, analytics.jsonl) instead of deleting it." };
        var dumpDrawn = new Option<string>("--dump-drawn") { Description = "With --busy-zone in the window: write what the last frame drew (shapes, instances, camera, light) into FILE, for the bare-Raylib comparison in bench/BareScene.", HelpName = "FILE" };
        var dumpIcons = new Option<string>("--dump-icons") { Description = "Write every procedural icon as a PNG into DIR, then exit.", HelpName = "DIR" };

        // A value that doesn't even convert has its error already; the checks below skip it.
        seconds.Validators.Add(r => { if (TryValue(r, out double? v)) Positive(r, v, "--seconds"); });
        frames.Validators.Add(r => { if (TryValue(r, out long? v)) Positive(r, v, "--frames"); });
        bench.Validators.Add(r => { if (TryValue(r, out int? v)) Positive(r, v, "--bench-scene"); });
        // The test is written as "not inside the range" because NaN fails both comparisons and is
        // refused this way; "below or above" would let it pass. TimeScaleRange repeats the limits
        // in words, so it has to change along with MinScale and MaxScale.
        timeScale.Validators.Add(r =>
        {
            // Slower than the range, a run of a few game seconds would take days (and 1e-30 never ends).
            if (TryValue(r, out float v) && !(v >= FrameStepper.MinScale && v <= FrameStepper.MaxScale))
                r.AddError($"--time-scale takes a number {TimeScaleRange}, got '{Token(r)}'.");
        });
        // This file is only read, so it must already exist. File.Exists is also false for a
        // folder, which therefore gets the "not found" message.
        remoteConfig.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--remote-config needs a file path.");
            else if (!File.Exists(path)) r.AddError($"--remote-config: file not found: {path}");
        });
        dataDir.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--data-dir needs a folder path.");
            else if (File.Exists(path)) r.AddError($"--data-dir: {path} is a file, not a folder.");
        });
        autoplayReport.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--autoplay-report needs a folder path.");
            else if (File.Exists(path)) r.AddError($"--autoplay-report: {path} is a file, not a folder.");
        });
        // Case is ignored, so "shot.PNG" passes. The check looks at the name alone and doesn't
        // touch the disk.
        screenshot.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--screenshot needs a file path.");
            else if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--screenshot: the file must end in .png (got {path}).");
        });

        // An option declared above is known to the parser only once it is listed here; left out,
        // its flag would be refused as unrecognized.
        var root = new RootCommand("Sole Street: a 3D idle shop game.")
        {
            dataDir, remoteConfig, seed, headless, seconds, frames, autoplay, autoplayReport, busyZone, busyScale, profile, stepAll, noBot, openMap, openSettings, screenshot, timeScale, noMsaa, aa, fixedStep, ads, bench, dumpIcons, dumpDrawn, windowSize, fullscreen, zone,
            simulate, seeds, jobs, report, keep,
        };
        // Rules that involve more than one flag. The tests are separate ifs, so several clashes
        // can be reported in one go. Switches are read with GetValue, so "--headless false" counts
        // as off; flags where being given is what matters are looked up with GetResult.
        root.Validators.Add(r =>
        {
            if (r.GetValue(stepAll) && !r.GetValue(headless))
                r.AddError("--step-drawn only applies to --headless (a window steps everything anyway).");
            if (r.GetValue(noBot) && !r.GetValue(busyZone))
                r.AddError("--no-bot only applies to --busy-zone.");
            // Without this rule --no-bot would have no effect here: BotPlays is true as soon as
            // Autoplay or AutoplayReport is set, whatever NoBot says. GetResult catches bare
            // --autoplay, whose value is null.
            if (r.GetValue(noBot) && (r.GetResult(autoplay) is not null || r.GetValue(autoplayReport) is not null))
                r.AddError("--no-bot cannot be combined with --autoplay or --autoplay-report: they ask for the bot.");
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs a window: it cannot be combined with --headless.");
            // Only this pair clashes. With --aa post or off the explicit choice wins, and with
            // auto HostOptions.RequestedAa turns --no-msaa into Off.
            if (r.GetValue(noMsaa) && r.GetValue(aa) == "msaa")
                r.AddError("--no-msaa and --aa msaa ask for opposite things: give one of them.");
            if (r.GetValue(headless) && r.GetValue(fullscreen))
                r.AddError("--fullscreen needs a window: it cannot be combined with --headless.");
            if (r.GetValue(headless) && r.GetValue(bench) is not null)
                r.AddError("--bench-scene needs a window: it cannot be combined with --headless.");
            if (r.GetValue(profile) && !r.GetValue(headless))
                r.AddError("--profile times the headless frame: it needs --headless.");
            bool simulating = r.GetValue(simulate);
            if (simulating && r.GetValue(report) is null)
                r.AddError("--simulate needs --report DIR to write its report into.");
            // The reverse of the rule above: these flags without --simulate are an error rather
            // than being ignored.
            if (!simulating && (r.GetResult(seeds) is not null || r.GetResult(jobs) is not null || r.GetResult(report) is not null || r.GetValue(keep)))
                r.AddError("--seeds, --jobs, --report and --keep belong to --simulate.");
            // --seconds is missing from this list on purpose of the rule: with --simulate it sets
            // the game time of each run.
            if (simulating && (r.GetResult(seed) is not null || r.GetResult(dataDir) is not null || r.GetValue(busyZone) || r.GetResult(autoplayReport) is not null || r.GetResult(frames) is not null || r.GetResult(zone) is not null))
                r.AddError("--simulate gives every run its own seed and data folder: it cannot be combined with --seed, --data-dir, --frames, --zone, --busy-zone or --autoplay-report.");
            if (r.GetResult(dumpDrawn) is not null && (!r.GetValue(busyZone) || r.GetValue(headless)))
                r.AddError("--dump-drawn writes the window's busy-zone frame: it needs --busy-zone and no --headless.");
            // Presence is tested, not the value, so even "--busy-scale 1" needs --busy-zone.
            if (r.GetResult(busyScale) is not null && !r.GetValue(busyZone))
                r.AddError("--busy-scale scales the busy zone: it needs --busy-zone.");
        });

        var result = root.Parse(args);
        // Errors are dealt with before the action, so a refused command line gets these messages
        // and ExitUsage, and no options are built from it.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run with --help to see the flags.");
            return new Outcome(null, ExitUsage);
        }

        // --help (and other terminating actions) print and stop here.
        if (result.Action is not null)
        {
            // The root command is given no action of its own, so an ordinary run has none and
            // skips this block. Passing the writers sends help text to the caller's output instead
            // of the console.
            var config = new InvocationConfiguration { Output = output, Error = error };
            int code = result.Invoke(config);
            return new Outcome(null, code);
        }

        // Values have passed their checks by now. Seconds, Jobs and SimulateSeeds stay null when
        // not given: the defaults their help texts name aren't filled in here. BusyScale becomes
        // 1, and an absent window size makes TryWindowSize return false, which selects the
        // WindowHost defaults.
        var options = new HostOptions
        {
            DataDir = result.GetValue(dataDir),
            RemoteConfig = result.GetValue(remoteConfig),
            Seed = result.GetValue(seed),
            Headless = result.GetValue(headless),
            Seconds = result.GetValue(seconds),
            Frames = result.GetValue(frames),
            Autoplay = result.GetResult(autoplay) is not null,
            Guided = result.GetValue(autoplay) == "guided",
            AutoplayReport = result.GetValue(autoplayReport),
            BusyZone = result.GetValue(busyZone),
            BusyScale = result.GetValue(busyScale) ?? 1,
            Profile = result.GetValue(profile),
            NoBot = result.GetValue(noBot),
            StepDrawn = result.GetValue(stepAll),
            OpenMap = result.GetValue(openMap),
            OpenSettings = result.GetValue(openSettings),
            Screenshot = result.GetValue(screenshot),
            TimeScale = result.GetValue(timeScale),
            NoMsaa = result.GetValue(noMsaa),
            Aa = result.GetValue(aa) switch
            {
                "msaa" => AaMode.Msaa,
                "post" => AaMode.Post,
                "off" => AaMode.Off,
                _ => AaMode.Auto,
            },
            FixedStep = result.GetValue(fixedStep),
            Ads = result.GetValue(ads) switch
            {
                "never" => AdsMode.Never,
                "nofill" => AdsMode.NoFill,
                _ => AdsMode.Ready,
            },
            BenchFrames = result.GetValue(bench),
            DumpIcons = result.GetValue(dumpIcons),
            DumpDrawn = result.GetValue(dumpDrawn),
            Zone = result.GetValue(zone),
            WindowWidth = TryWindowSize(result.GetValue(windowSize), out var ww, out _) ? ww : WindowHost.DefaultWidth,
            WindowHeight = TryWindowSize(result.GetValue(windowSize), out _, out var wh) ? wh : WindowHost.DefaultHeight,
            WindowSizeGiven = result.GetResult(windowSize) is not null,
            Fullscreen = result.GetValue(fullscreen),
            Simulate = result.GetValue(simulate),
            SimulateSeeds = result.GetValue(seeds) is { } seedText ? Simulation.ParseSeeds(seedText, out _) : null,
            Jobs = result.GetValue(jobs),
            SimulateReport = result.GetValue(report),
            Keep = result.GetValue(keep),
        };
        return new Outcome(options, ExitOk);
    }

    /// <summary>"1920x1080" (or with a capital X or ×) to a width and height within sensible window sizes.</summary>
    public static bool TryWindowSize(string? text, out int width, out int height)
    {
        // Callers must go by the return value, not the sizes: "1920x" returns false with width
        // already set to 1920 and height 0.
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        // Empty pieces are kept, so "1920xx1080" splits into three parts and is refused, as is
        // "1x2x3".
        var parts = text.Split(['x', 'X', '×']);
        if (parts.Length != 2) return false;
        // NumberStyles.None takes digits alone: "-800x600", "+800x600" and "1920 x 1080" all fail.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        // Both ends are included: 320x240 and 7680x4320 pass, 319x240 doesn't.
        return width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }

    /// <summary>The time scales honoured, in words (help and messages).</summary>
    public const string TimeScaleRange = "from 0.01 to 100";

    /// <summary>
    /// A missing value becomes an empty string, which the number parsers then refuse with their
    /// usual message.
    /// </summary>
    private static string RawToken(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    // Integer flags: an optional sign and digits, nothing else, whatever the culture.
    private static int? WholeNumber(ArgumentResult r, string name)
    {
        // The four arguments select the long overload, so this is no recursion. Its range check
        // runs before the cast below, which therefore can't cut off digits.
        long? n = WholeNumber(r, name, int.MinValue, int.MaxValue);
        return n is long v ? (int)v : null;
    }

    /// <summary>
    /// A number outside min to max gets the same message as text that is no number. Null means an
    /// error has been recorded, so callers needn't add one.
    /// </summary>
    private static long? WholeNumber(ArgumentResult r, string name, long min = long.MinValue, long max = long.MaxValue)
    {
        var raw = RawToken(r);
        // Trim is needed because the style allows no spaces itself. " +5 " gives 5, while "5.0"
        // and "1,000" are refused.
        if (long.TryParse(raw.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v >= min && v <= max) return v;
        r.AddError($"{name} takes a whole number, got '{raw}'.");
        return null;
    }

    // Decimal flags: a decimal point (never a comma) and an optional exponent, whatever the culture.
    private static double? Number(ArgumentResult r, string name)
    {
        var raw = RawToken(r);
        // Thousands separators are left out: with them "1,5" would be read as 15. "1e3" is
        // accepted and gives 1000.
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        if (double.TryParse(raw.Trim(), style, CultureInfo.InvariantCulture, out double v)) return v;
        r.AddError($"{name} takes a number, got '{raw}'.");
        return null;
    }

    private static bool TryValue<T>(OptionResult r, out T value)
    {
        // Reading a value whose conversion failed throws InvalidOperationException. Turning that
        // into false lets a validator skip its own check, so one bad value isn't reported twice.
        // True can still come with a null value when T is nullable.
        try
        {
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default!;
            return false;
        }
    }

    /// <summary>
    /// Serves int, long and double alike through IComparable. A null value means there is no number
    /// to judge and passes.
    /// </summary>
    private static void Positive<T>(OptionResult r, T? value, string name) where T : struct, IComparable<T>
    {
        if (value is null) return;
        // default is zero for these types, so 0 is refused along with negatives. NaN sorts below
        // every number in CompareTo and falls to the first test; positive infinity passes that one
        // and is caught by IsFinite.
        if (value.Value.CompareTo(default) <= 0 || (value.Value is double d && !double.IsFinite(d)))
            r.AddError($"{name} must be a positive number (got {Token(r)}).");
    }

    /// <summary>
    /// Quotes the text as typed rather than the converted value, so the message matches what the
    /// user sees on the command line; only the first token is shown.
    /// </summary>
    private static string Token(OptionResult r) =>
        r.Tokens.Count > 0 ? r.Tokens[0].Value : "nothing";
}
