using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>Which presses count as "tap the screen" for a guide line or a tooltip.</summary>
public static class GuideTaps
{
    /// <summary>
    /// A press this frame that a UI control took (a HUD button, a window's close button): it was
    /// meant for that control, so it must not also skip or hurry the guide line. Presses on the
    /// guide's own <paramref name="panel"/> and on the open world still count.
    /// </summary>
    public static bool TakenByUi(GameObject? panel)
    {
        var module = EventSystem.current?.GetComponent<StandaloneInputModule>();
        var pressed = module?.PressedThisFrame;
        if (pressed is null) return false;
        if (panel is null) return true;
        return !ReferenceEquals(pressed, panel) && !pressed.transform.IsChildOf(panel.transform);
    }

    /// <summary>The primary pointer went down this frame somewhere a guide line listens.</summary>
    public static bool ScreenTapped(GameObject? panel) => Input.GetMouseButtonDown(0) && !TakenByUi(panel);
}
