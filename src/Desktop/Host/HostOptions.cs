namespace SoleStreet.Desktop;

/// <summary>How the local ad network behaves (for tests and demos).</summary>
public enum AdsMode { Ready, Never, NoFill }

/// <summary>How edges are smoothed: chosen by the GL renderer, or forced.</summary>
public enum AaMode { Auto, Msaa, Post, Off }

/// <summary>Everything the command line decides.</summary>
public sealed record HostOptions
{
    public string? DataDir { get; init; }
    public string? RemoteConfig { get; init; }
    public int Seed { get; init; }
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public long? Frames { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>With the bot: the guided newcomer, who plays from what the screen shows alone.</summary>
    public bool Guided { get; init; }
    /// <summary>Writes the run's economy (CSV and chart) into this folder at the end; implies the bot.</summary>
    public string? AutoplayReport { get; init; }
    /// <summary>Every shop open, 40 customers, 200 money piles, the bot playing; frame figures printed at the end.</summary>
    public bool BusyZone { get; init; }
    /// <summary>The busy zone with this many times the customers and money piles (1 when not asked).</summary>
    public int BusyScale { get; init; } = 1;
    /// <summary>Prints where the frame's time goes at the end (headless).</summary>
    public bool Profile { get; init; }
    /// <summary>The busy zone runs without the bot, to measure what the zone itself costs.</summary>
    public bool NoBot { get; init; }
    public bool StepDrawn { get; init; }
    /// <summary>The world map opens as soon as play begins.</summary>
    public bool OpenMap { get; init; }
    /// <summary>The settings window opens as soon as play begins.</summary>
    public bool OpenSettings { get; init; }
    /// <summary>The bot plays: asked for directly, by asking for its report, or in the busy zone unless told not to.</summary>
    public bool BotPlays => Autoplay || AutoplayReport is not null || (BusyZone && !NoBot);
    /// <summary>The bot the run asks for: the guided newcomer, or the regular one.</summary>
    public SoleStreet.Platform.IInputSource NewBot(SoleStreet.Platform.Engine engine) =>
        Guided ? new SoleStreet.Game.GuidedBot(engine) : new SoleStreet.Game.AutoplayBot(engine);
    public string? Screenshot { get; init; }
    public float TimeScale { get; init; } = 1f;
    public bool NoMsaa { get; init; }
    /// <summary>Edge smoothing asked for with --aa (auto picks by the GL renderer).</summary>
    public AaMode Aa { get; init; } = AaMode.Auto;
    /// <summary>Every window frame advances the game by exactly 1/60 s, so two runs show the same frames.</summary>
    public bool FixedStep { get; init; }
    public AdsMode Ads { get; init; } = AdsMode.Ready;
    /// <summary>Renders the benchmark scene for this many frames and prints frame statistics.</summary>
    public int? BenchFrames { get; init; }
    /// <summary>Writes every procedural icon as a PNG into this folder, then exits.</summary>
    public string? DumpIcons { get; init; }
    /// <summary>The window's busy zone writes its last drawn frame into this file (see bench/BareScene).</summary>
    public string? DumpDrawn { get; init; }

    /// <summary>Runs the bot on many seeds at once and writes the pacing report (see <see cref="Simulation"/>).</summary>
    public bool Simulate { get; init; }
    /// <summary>The seeds of --simulate, in order.</summary>
    public IReadOnlyList<int>? SimulateSeeds { get; init; }
    /// <summary>Runs at once with --simulate (null: the core count).</summary>
    public int? Jobs { get; init; }
    /// <summary>The folder --simulate writes its report into.</summary>
    public string? SimulateReport { get; init; }
    /// <summary>--simulate leaves each run's data folder behind.</summary>
    public bool Keep { get; init; }

    /// <summary>Start in this zone, with the zones up to it opened.</summary>
    public int? Zone { get; init; }

    /// <summary>Size the window opens at.</summary>
    public int WindowWidth { get; init; } = WindowHost.DefaultWidth;
    public int WindowHeight { get; init; } = WindowHost.DefaultHeight;
    /// <summary>--window-size was given: it wins over the size the window was left at.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>Open in borderless fullscreen on the window's monitor.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The data folder: the flag, or the per-user data folder + SoleStreet.</summary>
    public string ResolvedDataDir => DataDir ?? DefaultDataDir();

    // One rule for the default folder, shared with the storage layer (which also covers a user without a home).
    public static string DefaultDataDir() => SoleStreet.Platform.Storage.DataFolder.DefaultPath();

    /// <summary>The smoothing asked for: --aa, else --no-msaa turns smoothing off.</summary>
    public AaMode RequestedAa => Aa == AaMode.Auto && NoMsaa ? AaMode.Off : Aa;
}
