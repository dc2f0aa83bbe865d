using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Holds its collider off until the zone's first frame, so nothing touches it while the zone is still being set up.</summary>
public sealed class ZoneController : Behaviour
{
    public Collider? cl;

    protected override void Awake()
    {
        if (cl is not null) cl.enabled = false;
    }

    protected override void Start()
    {
        if (cl is not null) cl.enabled = true;
    }
}
