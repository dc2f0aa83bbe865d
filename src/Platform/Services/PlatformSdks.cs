namespace SoleStreet.Platform.Services;

/// <summary>The attribution service: started once at boot.</summary>
public interface IAttribution
{
    bool Started { get; }
    void Start(AttributionConfig config);
}

public sealed record AttributionConfig(string AppToken, string Environment, bool AllowSuppressLogLevel, string LogLevel, bool SendInBackground);

/// <summary>The social SDK: initialisation, app activation and the app hide/show callback.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete, Action<bool> onHideGame);
    void ActivateApp();
}

/// <summary>A prepared review flow, handed from the request to the launch.</summary>
public sealed record ReviewFlow(int Id);

/// <summary>The in-app review prompt: a flow is requested first, then launched.</summary>
public interface IReviewPrompt
{
    /// <summary>Prepares a review flow; null when the platform cannot show one now.</summary>
    ReviewFlow? RequestReviewFlow();

    /// <summary>Shows the prepared flow; false when it could not be shown.</summary>
    bool LaunchReviewFlow(ReviewFlow flow);
}

/// <summary>Attribution that only logs what it would send.</summary>
public sealed class LoggingAttribution : IAttribution
{
    public bool Started { get; private set; }
    public AttributionConfig? Config { get; private set; }

    public void Start(AttributionConfig config)
    {
        Started = true;
        Config = config;
        Log.Info($"Attribution started ({config.Environment}, log level {config.LogLevel})");
    }
}

/// <summary>
/// The social SDK on the desktop: initialises at once; its hide/show callback is driven by the
/// window (minimised or focus lost = hidden).
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private Action<bool>? hideShow;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    /// <summary>Tests set this to make initialisation fail.</summary>
    public bool FailInit { get; set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        hideShow = onHideGame;
        IsInitialized = !FailInit;
        onInitComplete();
    }

    public void ActivateApp()
    {
        Activations++;
        Log.Info("Social SDK: app activated");
    }

    /// <summary>The host reports the window being shown (true) or hidden (false).</summary>
    public void ReportShown(bool shown) => hideShow?.Invoke(shown);
}

/// <summary>
/// The review prompt on the desktop: there is no store dialog, so it logs the request and the
/// launch; the game may show its own dialog when <see cref="Launched"/> is raised.
/// </summary>
public sealed class LocalReviewPrompt : IReviewPrompt
{
    public int Requests { get; private set; }
    public int Launches { get; private set; }
    public event Action? Launched;

    /// <summary>Tests set these to make a step fail.</summary>
    public bool FailRequest { get; set; }
    public bool FailLaunch { get; set; }

    public ReviewFlow? RequestReviewFlow()
    {
        Requests++;
        if (FailRequest)
        {
            Log.Info("In-app review requested: not available now");
            return null;
        }
        Log.Info("In-app review requested");
        return new ReviewFlow(Requests);
    }

    public bool LaunchReviewFlow(ReviewFlow flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        if (FailLaunch)
        {
            Log.Info("In-app review could not be shown");
            return false;
        }
        Launches++;
        Log.Info("In-app review shown");
        Launched?.Invoke();
        return true;
    }
}
