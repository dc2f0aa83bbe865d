namespace SoleStreet.Platform;

/// <summary>The window's size in pixels, set by the host every frame (1280×720 headless).</summary>
public static class Screen
{
    [ThreadStatic] private static int widthValue;
    [ThreadStatic] private static int heightValue;

    public static int width
    {
        get => widthValue > 0 ? widthValue : 1280;
        set => widthValue = value;
    }

    public static int height
    {
        get => heightValue > 0 ? heightValue : 720;
        set => heightValue = value;
    }

    /// <summary>Screen sleep setting asked for by the game; the desktop host has nothing to do with it.</summary>
    public static int sleepTimeout { get; set; }
}
