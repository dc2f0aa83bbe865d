using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>Navigation queries on the current engine's walkable grid, named as game code expects.</summary>
public static class NavMesh
{
    /// <summary>Area masks are accepted for familiarity; the grid has one kind of walkable area.</summary>
    public const int AllAreas = -1;

    private static NavigationSystem System => NavigationSystem.Of(Engine.Current);

    /// <summary>The current grid, or null before anything is baked.</summary>
    public static NavGrid? grid => System.grid;

    /// <summary>Bakes a grid from the current engine's colliders and makes it current (null, logged, on bad settings).</summary>
    public static NavGrid? Bake(NavBakeSettings settings) => System.Bake(settings);

    /// <summary>Bakes again with the last settings, e.g. after an unlock added or removed obstacles.</summary>
    public static NavGrid? Rebake() => System.Rebake();

    /// <summary>Uses a grid built by hand (or none).</summary>
    public static void SetGrid(NavGrid? value) => System.SetGrid(value);

    public static void Clear() => System.SetGrid(null);

    /// <summary>Plans a path; true for a complete or partial one, false without a grid or for bad input.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var g = grid;
        if (g is null)
        {
            path.ClearCorners();
            return false;
        }
        return g.CalculatePath(sourcePosition, targetPosition, path);
    }

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, path);

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        var g = grid;
        return g is not null && g.SamplePosition(sourcePosition, out hit, maxDistance);
    }

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        SamplePosition(sourcePosition, out hit, maxDistance);

    /// <summary>True when the straight walk from source to target meets a blocked cell (hit = where).</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit)
    {
        var g = grid;
        if (g is null)
        {
            hit = new NavMeshHit { position = sourcePosition, hit = true };
            return true;
        }
        return g.Raycast(sourcePosition, targetPosition, out hit);
    }

    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        Raycast(sourcePosition, targetPosition, out hit);
}
