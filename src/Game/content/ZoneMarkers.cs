using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The authored points of a zone that are not pay-zones: where money boxes may appear, the
/// hoverboard and pushcart pick-up spots, the stack cleaner, the map trigger, street corners and
/// the routes walkers follow. The systems that use them look them up here.
/// </summary>
public sealed class ZoneMarkers : Behaviour
{
    public Transform? playerSpawn;
    public List<Transform> moneyBoxPoints = [];
    public Transform? hoverboardSpot;
    public Transform? pushcartSpot;
    public Transform? stackCleaner;
    public Transform? mapTrigger;
    public List<Transform> intersections = [];
    public List<List<Transform>> pedestrianRoutes = [];
}
