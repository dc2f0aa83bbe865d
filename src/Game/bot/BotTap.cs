using System.Numerics;

namespace SoleStreet.Game;

/// <summary>
/// The bots' tap: the finger presses at a point for three frames. A drag still held is let go first,
/// so a press that began elsewhere never clicks a button.
/// </summary>
internal struct BotTap
{
    private int holdFrames, releaseFrames;
    private Vector2? pending;

    /// <summary>Moves a tap in progress on by a frame; true while it has the finger this frame.</summary>
    public bool Step(ref Vector2 pointer, ref bool down)
    {
        if (holdFrames > 0)
        {
            if (--holdFrames == 0)
            {
                down = false;
                releaseFrames = 3;
            }
            return true;
        }
        if (releaseFrames > 0)
        {
            releaseFrames--;
            return true;
        }
        if (pending is { } at)
        {
            pending = null;
            Start(at, ref pointer, ref down);
            return true;
        }
        return false;
    }

    public void Start(Vector2 at, ref Vector2 pointer, ref bool down)
    {
        if (down)
        {
            down = false;
            releaseFrames = 2;
            pending = at;
            return;
        }
        pointer = at;
        down = true;
        holdFrames = 3;
    }
}
