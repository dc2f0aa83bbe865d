using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Every window of the game's HUD, built hidden in one place when the HUD is built. The order is
/// the drawing order: a window built later draws over those before it.
/// </summary>
public static class HudWindows
{
    /// <param name="shade">The break before an interstitial: it shades the windows built before it, not those after.</param>
    public static void Build(LevelController level, Transform canvas, Transform shade)
    {
        SettingsUIController.Build(canvas);
        level.welcomeBackUI = WelcomeBackUIController.Build(canvas).gameObject;
        shade.SetAsLastSibling();

        UnlockUIController.Build(canvas);
        UnlockPopUpController.Build(canvas);
        DecorationWindows.BuildVariantWindow(canvas);
        DecorationWindows.BuildPresetWindow(canvas);
        StaffUIController.Build(canvas);
        BoostController.BuildBoth(canvas);
        VacoomUIController.Build(canvas);
        MoneyBoxUiController.Build(canvas);
    }
}
