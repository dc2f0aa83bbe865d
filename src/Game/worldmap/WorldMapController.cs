using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The zone picker on the world map.</summary>
public sealed partial class WorldMapController : Behaviour
{
    /// <summary>Raised with true when the map opens and false when it closes.</summary>
    public BoolEvent OnMapToggle = new();
}
