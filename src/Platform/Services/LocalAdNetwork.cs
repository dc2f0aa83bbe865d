using System.Globalization;
using System.Text.Json;

namespace SoleStreet.Platform.Services;

/// <summary>How the local ad network behaves (the host's --ads flag).</summary>
public enum AdNetworkMode
{
    /// <summary>Initialises after a second; every load fills after a short latency.</summary>
    Ready,
    /// <summary>The SDK never reports that it initialised.</summary>
    Never,
    /// <summary>Initialises, but no load ever fills.</summary>
    NoFill,
}

/// <summary>A full-screen ad on screen: what the host draws and lets the player close.</summary>
public sealed class ShownAd
{
    public required AdKind Kind { get; init; }
    public required string Product { get; init; }
    public float Elapsed { get; internal set; }
    public float Duration { get; init; }
    /// <summary>Seconds after which the close button works (rewarded: closing earlier forfeits the reward).</summary>
    public float ClosableAfter { get; init; }
    public bool CanClose => Elapsed >= ClosableAfter;
    public float Remaining => MathF.Max(0, Duration - Elapsed);
}

/// <summary>
/// An ad network that runs on this machine: no network, made-up advertisers, a countdown overlay.
/// Time runs on the unscaled clock so ads play while the game is paused. Every request is appended
/// to a JSON-lines log when a path is given.
/// </summary>
public sealed class LocalAdNetwork : IAdService
{
    private enum UnitState { Idle, Loading, Ready }

    private static readonly string[] Products =
    [
        "Bubble Tea Tycoon", "Sockmatic 3000", "Cloud Nine Pillows", "Turbo Taco Truck",
        "Pocket Garden Kit", "Moonwalk Sneaker Wax", "Pixel Pup Adventures", "Glow-Up Shoelaces",
    ];

    private readonly Engine engine;
    private readonly GameRandom random;
    private readonly string? requestLogPath;
    private readonly JsonLinesFile? requestLog;
    private readonly UnitState[] units = new UnitState[3];
    private readonly float[] loadDoneAt = new float[3];
    private float clock;
    private bool initRaised;

    public AdNetworkMode Mode { get; set; }

    /// <summary>Seconds from creation to the SDK-initialised notification.</summary>
    public float InitDelay { get; set; } = 1f;

    /// <summary>Load latency range in seconds; tests pin it with equal bounds.</summary>
    public float MinLoadLatency { get; set; } = 0.5f;
    public float MaxLoadLatency { get; set; } = 1.5f;

    /// <summary>The next this-many loads fail (tests drive failures with it).</summary>
    public int FailNextLoads { get; set; }

    public float InterstitialDuration { get; set; } = 5f;
    public float InterstitialClosableAfter { get; set; } = 3f;
    public float RewardedDuration { get; set; } = 5f;

    /// <summary>Size at which the request log rolls over to ads.1.jsonl.</summary>
    public long RequestLogMaxBytes
    {
        get => requestLog?.MaxBytes ?? JsonLinesFile.DefaultMaxBytes;
        set
        {
            if (requestLog is not null) requestLog.MaxBytes = value;
        }
    }

    public bool IsInitialized { get; private set; }
    public event Action? SdkInitialized;

    public AdUnitEvents Interstitial { get; } = new();
    public AdUnitEvents Rewarded { get; } = new();
    public AdUnitEvents Banner { get; } = new();

    /// <summary>The full-screen ad being shown, or null.</summary>
    public ShownAd? Showing { get; private set; }
    public bool BannerVisible { get; private set; }

    /// <summary>Every request, in order (kind, placement, level).</summary>
    public List<(AdKind Kind, string Placement, int? Level)> Requests { get; } = [];

    public LocalAdNetwork(Engine engine, AdNetworkMode mode, string? requestLogPath = null, int seed = 0)
    {
        this.engine = engine;
        Mode = mode;
        this.requestLogPath = requestLogPath;
        if (requestLogPath is not null) requestLog = new JsonLinesFile(requestLogPath);
        random = new GameRandom(seed);
        engine.Hook(FramePhase.Services, Update);
    }

    public bool IsReady(AdKind kind) => IsInitialized && (kind == AdKind.Banner ? Mode == AdNetworkMode.Ready : units[(int)kind] == UnitState.Ready);

    public void Load(AdKind kind)
    {
        if (!IsInitialized || kind == AdKind.Banner) return;
        if (units[(int)kind] != UnitState.Idle) return;
        units[(int)kind] = UnitState.Loading;
        loadDoneAt[(int)kind] = clock + random.Range(MinLoadLatency, MaxLoadLatency);
    }

    public void Show(AdKind kind, string placement, int? level)
    {
        Requests.Add((kind, placement, level));
        WriteRequest(kind, placement, level);
        if (!IsInitialized) return;
        var ev = EventsOf(kind);
        if (kind == AdKind.Banner)
        {
            if (Mode != AdNetworkMode.Ready)
            {
                ev.RaiseLoadFailed();
                return;
            }
            if (!BannerVisible)
            {
                BannerVisible = true;
                ev.RaiseDisplayed();
            }
            return;
        }
        if (Showing is not null || units[(int)kind] != UnitState.Ready)
        {
            ev.RaiseDisplayFailed();
            return;
        }
        units[(int)kind] = UnitState.Idle;
        bool rewarded = kind == AdKind.Rewarded;
        Showing = new ShownAd
        {
            Kind = kind,
            Product = Products[random.Range(0, Products.Length)],
            Duration = rewarded ? RewardedDuration : InterstitialDuration,
            ClosableAfter = rewarded ? 0f : InterstitialClosableAfter,
        };
        BannerVisible = false; // a full-screen ad covers the banner
        ev.RaiseDisplayed();
    }

    /// <summary>The player pressed the close button: a rewarded ad closed early pays nothing.</summary>
    public bool CloseShowing()
    {
        var ad = Showing;
        if (ad is null || !ad.CanClose) return false;
        End(ad, rewarded: ad.Kind == AdKind.Rewarded && ad.Elapsed >= ad.Duration);
        return true;
    }

    /// <summary>Advance the network by <paramref name="dt"/> seconds (the engine does this every frame).</summary>
    public void Advance(float dt)
    {
        clock += dt;
        if (!IsInitialized && Mode != AdNetworkMode.Never && clock >= InitDelay && !initRaised)
        {
            initRaised = true;
            IsInitialized = true;
            Log.Info("Ad SDK initialised");
            Load(AdKind.Interstitial);
            Load(AdKind.Rewarded);
            try
            {
                SdkInitialized?.Invoke();
            }
            catch (Exception ex) when (!engine.ThrowOnCallbackError)
            {
                engine.ReportError(ex, "ad SDK initialised handler");
            }
        }
        for (int k = 0; k < 2; k++)
        {
            if (units[k] != UnitState.Loading || clock < loadDoneAt[k]) continue;
            var ev = EventsOf((AdKind)k);
            if (Mode == AdNetworkMode.NoFill || FailNextLoads > 0)
            {
                if (FailNextLoads > 0) FailNextLoads--;
                units[k] = UnitState.Idle;
                ev.RaiseLoadFailed();
            }
            else
            {
                units[k] = UnitState.Ready;
                ev.RaiseLoaded();
            }
        }
        var ad = Showing;
        if (ad is not null)
        {
            ad.Elapsed += dt;
            if (ad.Elapsed >= ad.Duration) End(ad, rewarded: ad.Kind == AdKind.Rewarded);
        }
    }

    private void Update() => Advance(engine.Time.UnscaledDeltaTime);

    private void End(ShownAd ad, bool rewarded)
    {
        Showing = null;
        var ev = EventsOf(ad.Kind);
        if (rewarded) ev.RaiseRewardReceived();
        ev.RaiseHidden();
    }

    private AdUnitEvents EventsOf(AdKind kind) => kind switch
    {
        AdKind.Interstitial => Interstitial,
        AdKind.Rewarded => Rewarded,
        _ => Banner,
    };

    private void WriteRequest(AdKind kind, string placement, int? level)
    {
        if (requestLog is null || requestLog.Resting) return;
        bool wasFailing = requestLog.Failing;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(96);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(engine.Time.Time, 3));
            w.WriteString("kind", kind.ToString().ToLowerInvariant());
            w.WriteString("placement", placement);
            if (level.HasValue) w.WriteNumber("level", level.Value);
            w.WriteEndObject();
        }
        try
        {
            requestLog.Append(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
            if (wasFailing) Log.Info($"Ad request log '{requestLogPath}' is written again");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Told once a spell; the log is tried again every little while.
            if (!wasFailing) Log.Error($"Ad request log '{requestLogPath}' cannot be written: {ex.Message}");
        }
    }

    public static bool TryParseMode(string? text, out AdNetworkMode mode)
    {
        mode = AdNetworkMode.Ready;
        switch (text?.Trim().ToLower(CultureInfo.InvariantCulture))
        {
            case null or "" or "ready": return true;
            case "never": mode = AdNetworkMode.Never; return true;
            case "nofill": mode = AdNetworkMode.NoFill; return true;
            default: return false;
        }
    }
}
