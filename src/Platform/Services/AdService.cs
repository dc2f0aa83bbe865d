namespace SoleStreet.Platform.Services;

public enum AdKind { Interstitial, Rewarded, Banner }

/// <summary>The callbacks of one ad kind, as the ad SDK delivers them (on the main thread).</summary>
public sealed class AdUnitEvents
{
    public event Action? Loaded;
    public event Action? LoadFailed;
    public event Action? Displayed;
    public event Action? DisplayFailed;
    public event Action? Hidden;
    /// <summary>Rewarded ads only: the player earned the reward.</summary>
    public event Action? RewardReceived;

    public void RaiseLoaded() => Safe(Loaded, "loaded");
    public void RaiseLoadFailed() => Safe(LoadFailed, "load failed");
    public void RaiseDisplayed() => Safe(Displayed, "displayed");
    public void RaiseDisplayFailed() => Safe(DisplayFailed, "display failed");
    public void RaiseHidden() => Safe(Hidden, "hidden");
    public void RaiseRewardReceived() => Safe(RewardReceived, "reward received");

    private static void Safe(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action)h)();
            }
            catch (Exception ex) when (Engine.CurrentOrNull is not { ThrowOnCallbackError: true })
            {
                Log.Error($"ad callback ({what}) failed: {ex}");
            }
        }
    }
}

/// <summary>The ad service: interstitial, rewarded and banner ads.</summary>
public interface IAdService
{
    /// <summary>The SDK has reported that it initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once, when the SDK reports that it initialised.</summary>
    event Action? SdkInitialized;

    AdUnitEvents Interstitial { get; }
    AdUnitEvents Rewarded { get; }
    AdUnitEvents Banner { get; }

    bool IsReady(AdKind kind);
    void Load(AdKind kind);

    /// <summary>Shows an ad; <paramref name="level"/> is the zone's seat count, or null where none is passed.</summary>
    void Show(AdKind kind, string placement, int? level);
}
