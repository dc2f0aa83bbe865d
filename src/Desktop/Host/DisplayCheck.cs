namespace SoleStreet.Desktop;

/// <summary>
/// Whether a window can be opened. The windowing layer aborts the whole process when there is
/// no display, so the host asks first and fails with a message instead.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display found: run with a display, under xvfb-run, or with --headless.";

    public static bool HasDisplay() => HasDisplay(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable);

    /// <summary>On Linux and the BSDs a display is an X server (DISPLAY) or a Wayland compositor (WAYLAND_DISPLAY); elsewhere there always is one.</summary>
    public static bool HasDisplay(bool unixDesktop, Func<string, string?> env)
    {
        if (!unixDesktop) return true;
        return !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
    }
}
