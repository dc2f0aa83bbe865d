using System.Numerics;

namespace SoleStreet.Platform;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested point.</summary>
    PathComplete,
    /// <summary>The requested point can't be reached; the path ends at the nearest point that can.</summary>
    PathPartial,
    /// <summary>No path (no grid, or bad input).</summary>
    PathInvalid,
}

/// <summary>A walkable route as a list of corner points joined by straight segments.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> cornerList = new(16);

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners, first one at the start (allocates; see <see cref="GetCornersNonAlloc"/>).</summary>
    public Vector3[] corners => [.. cornerList];

    public int cornerCount => cornerList.Count;

    public Vector3 GetCorner(int index) => cornerList[index];

    /// <summary>Copies as many corners as fit and returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, cornerList.Count);
        for (int i = 0; i < n; i++) results[i] = cornerList[i];
        return n;
    }

    public void ClearCorners()
    {
        cornerList.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Horizontal length of the whole path.</summary>
    public float length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < cornerList.Count; i++) sum += NavGrid.FlatDistance(cornerList[i - 1], cornerList[i]);
            return sum;
        }
    }

    internal void CopyFrom(NavMeshPath other)
    {
        cornerList.Clear();
        cornerList.AddRange(other.cornerList);
        status = other.status;
    }
}

/// <summary>Result of a grid query: where it landed and how far that was.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    /// <summary>For a ray query: true when the ray met an unwalkable cell.</summary>
    public bool hit;
}
