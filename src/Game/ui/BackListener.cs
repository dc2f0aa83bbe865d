using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game;

/// <summary>
/// Esc closes the open window: the host raises "back", and each open window listens for it once
/// while it shows (a second subscription would close it twice).
/// </summary>
public sealed class BackListener(Action close)
{
    private bool listening;

    public void Start()
    {
        if (listening) return;
        listening = true;
        AppLifecycle.Current.BackRequested += close;
    }

    public void Stop()
    {
        if (!listening) return;
        listening = false;
        if (Engine.CurrentOrNull is { } e) AppLifecycle.Of(e).BackRequested -= close;
    }
}
