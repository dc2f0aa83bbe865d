using SoleStreet.Platform.Storage;

namespace SoleStreet.Platform.Services;

/// <summary>
/// The platform services of one game world. The host (or a test) fills it before the first scene
/// loads; whatever is left unset gets a local implementation that works without a network.
/// </summary>
public sealed class ServiceHub
{
    private readonly Engine engine;
    private IAdService? ads;
    private IAnalytics? analytics;
    private IRemoteVariables? remote;
    private SaveStore? saves;

    private ServiceHub(Engine engine) => this.engine = engine;

    public static ServiceHub Of(Engine engine) => engine.GetOrAddSystem(static e => new ServiceHub(e));

    /// <summary>The services of the current engine.</summary>
    public static ServiceHub Current => Of(Engine.Current);

    /// <summary>The application version shown on the splash and in the build label.</summary>
    public string AppVersion { get; set; } = "1.0";

    public IAdService Ads
    {
        get => ads ??= new LocalAdNetwork(engine, AdNetworkMode.Ready, null, 0);
        set => ads = value;
    }

    public IAnalytics Analytics
    {
        get => analytics ??= new LocalAnalytics(null);
        set => analytics = value;
    }

    public IRemoteVariables RemoteVariables
    {
        get => remote ??= new JsonFileRemoteVariables((string?)null);
        set => remote = value;
    }

    private IDisplaySettings? display;

    /// <summary>The display choices (fullscreen, edge smoothing, UI scale, frame cap); the window host sets its own.</summary>
    public IDisplaySettings Display
    {
        get
        {
            if (display is null) Display = new MemoryDisplaySettings();
            return display!;
        }
        set
        {
            if (ReferenceEquals(display, value)) return;
            display = value;
            DisplaySettingsUi.Follow(engine, value);
        }
    }

    public IAttribution Attribution { get; set; } = new LoggingAttribution();
    public ISocialSdk Social { get; set; } = new LocalSocialSdk();
    public IReviewPrompt Review { get; set; } = new LocalReviewPrompt();

    /// <summary>Save files in the data folder; by default a fresh temporary folder so tests never touch real saves.</summary>
    /// <remarks>
    /// Writes made during a frame reach the disk together at its end, one per file: a kill loses at
    /// most that frame. Writes made between frames (set-up, shutdown) go out at once.
    /// </remarks>
    public SaveStore Saves
    {
        get => saves ?? (Saves = new SaveStore(new DataFolder(Path.Combine(Path.GetTempPath(), "SoleStreet-" + Guid.NewGuid().ToString("N")))));
        set
        {
            if (ReferenceEquals(saves, value)) return;
            // Whatever the store being replaced still holds goes out now.
            saves?.Folder.Flush();
            if (saves is not null) saves.Folder.Deferring = null;
            saves = value;
            if (value is null) return;
            value.Folder.Deferring = InFrame;
            if (!saveHooked)
            {
                saveHooked = true;
                engine.Hook(FramePhase.Saves, FlushSaves);
            }
        }
    }

    private bool saveHooked;

    private bool InFrame() => engine.CurrentStage != FrameStage.Idle;

    private void FlushSaves() => saves?.Folder.Flush();

    /// <summary>Master volume 0..1 (the audio service's).</summary>
    public float MasterVolume
    {
        get => AudioListener.Of(engine).MasterVolume;
        set => AudioListener.Of(engine).MasterVolume = value;
    }

    /// <summary>Haptic pulses on or off (the feedback service's switch).</summary>
    public bool HapticsEnabled
    {
        get => Feedback.Of(engine).HapticsEnabled;
        set => Feedback.Of(engine).HapticsEnabled = value;
    }

    /// <summary>Frame rate the game asks for; the host honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
