using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The zone picker on the world map.</summary>
public sealed partial class WorldMapController : Behaviour
{
    /// <summary>Raised with true when the map opens and false when it closes.</summary>
    public BoolEvent OnMapToggle = new();

    /// <summary>Times the map was asked to open or close.</summary>
    public int toggleCount;

    /// <summary>Opens or closes the map. The zone picker is not here yet: the player is told so, and play goes on.</summary>
    public void Toggle()
    {
        toggleCount++;
        var toast = LevelController.instance?.transform.Find("HUD")?.Find("Toast")?.GetComponent<HudToast>();
        toast?.Show("Coming soon");
    }
}
