using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The physics layers the game tells bodies apart by.</summary>
public static class GameLayers
{
    public const string PlayerName = "Player";

    /// <summary>The player's layer in the current world, named on first use.</summary>
    public static int Player => Physics.DefineLayer(PlayerName);

    /// <summary>Is this the player's body? Pay-zones, pads and desks react to nothing else.</summary>
    public static bool IsPlayer(Collider? other)
    {
        if (other is null || other == null) return false;
        int layer = LayerMask.NameToLayer(PlayerName);
        return layer >= 0 && other.gameObject.layer == layer;
    }
}
