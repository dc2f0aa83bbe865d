using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The one player character of a zone.</summary>
public sealed partial class PlayerController : Behaviour
{
    /// <summary>The player may move and act (some windows stop only the player).</summary>
    public bool playing = true;

    public BoolEvent OnTogglePlayer = new();

    public void ToggleStatus(bool status)
    {
        playing = status;
        if (!status) ResetPlayer();
        OnTogglePlayer.Invoke(status);
    }

    /// <summary>Ends a drag: the character stands still until a new touch begins.</summary>
    public void ResetPlayer()
    {
        ResetDrag();
    }

    partial void ResetDrag();

    /// <summary>Drops everything carried.</summary>
    public void ClearStackedList() => ClearStack();

    partial void ClearStack();
}
