using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Services;

/// <summary>How the window smooths edges; <see cref="Auto"/> lets the host pick by the graphics it finds.</summary>
public enum EdgeSmoothing { Auto, Multisampling, EdgePass, Off }

/// <summary>Frame-rate ceiling of the window.</summary>
public enum FrameCap { Sixty, MonitorRate, Unlimited }

/// <summary>The desktop player's display choices, as the settings window shows them.</summary>
public readonly record struct DisplaySettings(bool Fullscreen, EdgeSmoothing Smoothing, int UiScalePercent, FrameCap FrameCap)
{
    public const int MinUiScale = 80;
    public const int MaxUiScale = 150;
    public const int UiScaleStep = 10;

    public static readonly DisplaySettings Default = new(false, EdgeSmoothing.Auto, 100, FrameCap.Sixty);

    /// <summary>The UI scale stepped by <paramref name="steps"/> tens of percent, kept in range.</summary>
    public DisplaySettings StepUiScale(int steps) =>
        this with { UiScalePercent = Math.Clamp(UiScalePercent + steps * UiScaleStep, MinUiScale, MaxUiScale) };

    public static bool IsValidUiScale(int percent) => percent is >= MinUiScale and <= MaxUiScale && percent % UiScaleStep == 0;
}

/// <summary>
/// Where the settings window reads and changes the display choices. The window's host keeps them
/// (applies them to the window, saves them); without one they live in memory for the run.
/// </summary>
public interface IDisplaySettings
{
    DisplaySettings Current { get; }

    /// <summary>Whether the choices act on a real window (the settings window shows its desktop section either way).</summary>
    bool HasWindow { get; }

    /// <summary>Applies and keeps new choices; raises <see cref="Changed"/> when anything changed.</summary>
    void Apply(DisplaySettings settings);

    /// <summary>Raised after a change, from the settings window or from the host (F11, say).</summary>
    event Action<DisplaySettings>? Changed;
}

/// <summary>Display choices kept for the run only (headless, tests).</summary>
public sealed class MemoryDisplaySettings : IDisplaySettings
{
    public DisplaySettings Current { get; private set; } = DisplaySettings.Default;
    public bool HasWindow => false;
    public event Action<DisplaySettings>? Changed;

    public void Apply(DisplaySettings settings)
    {
        if (settings == Current) return;
        Current = settings;
        Changed?.Invoke(settings);
    }
}

/// <summary>Follows the display choices' UI scale in the engine's UI.</summary>
public static class DisplaySettingsUi
{
    public static void Follow(Engine engine, IDisplaySettings settings)
    {
        var ui = UISystem.For(engine);
        ui.uiScale = settings.Current.UiScalePercent / 100f;
        settings.Changed += s => ui.uiScale = s.UiScalePercent / 100f;
    }
}
