using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// A zone's walkable grid as a scene component: bakes on its first frame (or on request) and
/// takes its grid away again when disabled or destroyed, so an unloaded zone leaves no stale floor.
/// The floor rectangle is centred on the object (plus <see cref="center"/>), <see cref="size"/> x by z.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public bool useArea = true;
    public Vector3 center;
    public Vector3 size = new(100f, 0f, 100f);
    public int floorLayers;
    public int obstacleLayers = ~0;
    public float cellSize = 0.5f;
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    public float stepHeight = 0.4f;
    public bool erodeEdges = true;
    public bool buildOnStart = true;
    public List<Bounds> blockedAreas = [];

    /// <summary>The grid this surface baked last, while it is the current one.</summary>
    public NavGrid? grid
    {
        get
        {
            var sys = NavigationSystem.Of(gameObject.engine);
            return ReferenceEquals(sys.owner, this) ? sys.grid : null;
        }
    }

    public NavBakeSettings ToSettings()
    {
        var c = transform.position + center;
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f;
        return new NavBakeSettings
        {
            useArea = useArea,
            areaMin = new Vector2(c.X, c.Z) - half,
            areaMax = new Vector2(c.X, c.Z) + half,
            floorHeight = c.Y,
            floorLayers = floorLayers,
            obstacleLayers = obstacleLayers,
            cellSize = cellSize,
            agentRadius = agentRadius,
            agentHeight = agentHeight,
            stepHeight = stepHeight,
            erodeEdges = erodeEdges,
            blockedAreas = [.. blockedAreas],
        };
    }

    /// <summary>Bakes now and makes the result the engine's current grid.</summary>
    public NavGrid? BuildNavMesh() => NavigationSystem.Of(gameObject.engine).Bake(ToSettings(), this);

    /// <summary>Takes this surface's grid away, if it is the current one.</summary>
    public void RemoveData()
    {
        var sys = NavigationSystem.Of(gameObject.engine);
        if (ReferenceEquals(sys.owner, this)) sys.SetGrid(null);
    }

    protected override void Start()
    {
        if (buildOnStart) BuildNavMesh();
    }

    protected override void OnDisable() => RemoveData();
}
