using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The walkable floor customers find their way on. Walls, benches and counters appear as their
/// pay-zones unlock, so the floor is baked once the zone has set itself up and again after each
/// unlock (a moment later, once the unlock's pop has settled).
/// </summary>
public sealed class ZoneNavigation : Behaviour
{
    public Vector2 areaMin;
    public Vector2 areaMax;
    public float cellSize = 0.5f;
    public float agentRadius = 0.3f;
    /// <summary>Seconds between an unlock and the bake it asks for.</summary>
    public float rebakeDelay = 0.3f;

    private float rebakeIn = -1f;
    private bool subscribed;

    /// <summary>How many times the floor was baked (for tests and the debug overlay).</summary>
    public int Bakes { get; private set; }

    protected override void Start() => rebakeIn = 0f;

    public void RequestRebake() => rebakeIn = rebakeIn < 0f ? rebakeDelay : MathF.Min(rebakeIn, rebakeDelay);

    protected override void LateUpdate()
    {
        if (!subscribed)
        {
            subscribed = true;
            foreach (var u in GetComponentsInChildren<UnlockableController>(true)) u.OnUnlock.AddListener(RequestRebake);
        }
        if (rebakeIn < 0f) return;
        rebakeIn -= Time.deltaTime;
        if (rebakeIn > 0f) return;
        rebakeIn = -1f;
        Bake();
    }

    // An unloaded zone leaves no floor behind for the next one.
    protected override void OnDestroy()
    {
        if (Bakes > 0) NavigationSystem.Of(Engine.Current).SetGrid(null);
    }

    public void Bake()
    {
        var s = NavBakeSettings.ForArea(areaMin, areaMax);
        s.cellSize = cellSize;
        s.agentRadius = agentRadius;
        s.obstacleLayers = ~(1 << GameLayers.Player);
        if (NavigationSystem.Of(Engine.Current).Bake(s) is not null) Bakes++;
    }
}
