using SoleStreet.Platform;

namespace SoleStreet.Desktop;

/// <summary>
/// Keeps the game's hands off the pointer while something of the host's covers the window (a
/// full-screen ad): the game sees a released pointer, no wheel and no keys. A press that began
/// on the cover stays swallowed until it is let go, so closing the ad doesn't also tap the game.
/// </summary>
public sealed class PointerGate
{
    private bool holding;

    /// <summary>Whether this frame's input is the cover's; updates the press it is holding back.</summary>
    public bool Swallows(bool covered, bool anyButtonDown)
    {
        if (covered)
        {
            holding = anyButtonDown;
            return true;
        }
        if (holding && anyButtonDown) return true;
        holding = false;
        return false;
    }

    /// <summary>Rewrites a frame as "nobody is touching anything", keeping the pointer's position.</summary>
    public static void Release(RawInput raw)
    {
        Array.Clear(raw.buttons);
        Array.Clear(raw.keys);
        raw.scroll = 0;
    }

    /// <summary>Reads a frame through the gate: swallowed frames are released before the game sees them.</summary>
    public void Apply(RawInput raw, bool covered)
    {
        bool down = false;
        for (int i = 0; i < RawInput.Buttons; i++) down |= raw.buttons[i];
        if (Swallows(covered, down)) Release(raw);
    }
}
