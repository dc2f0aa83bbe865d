using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// Uniform grid of columns over the ground plane (x, z): a collider is listed in every cell its
/// bounds touch. The game's worlds are flat and wide, so height is not divided. Cells are hashed
/// into a fixed table of buckets (no dictionary look-ups on the hot path); two cells sharing a
/// bucket only cost a few extra shape tests. Colliders spanning too many cells (floors, big
/// volumes) live in a separate list every query looks at.
/// </summary>
internal sealed class BroadphaseGrid
{
    /// <summary>Colliders touching more cells than this are kept in the oversize list.</summary>
    public const int MaxCellsPerCollider = 64;

    private const int BucketBits = 12;
    private const int BucketMask = (1 << BucketBits) - 1;
    private readonly List<Collider>[] buckets = new List<Collider>[1 << BucketBits];
    private int usedBuckets;
    private readonly List<Collider> oversize = [];
    private float cellSize;
    private float inv;
    private int occMinX = int.MaxValue, occMinZ = int.MaxValue, occMaxX = int.MinValue, occMaxZ = int.MinValue;

    public BroadphaseGrid(float cellSize) => SetCellSize(cellSize);

    public float CellSize => cellSize;
    public int BucketsInUse => usedBuckets;
    public List<Collider> Oversize => oversize;

    public void SetCellSize(float size)
    {
        cellSize = size;
        inv = 1f / size;
    }

    /// <summary>Forgets every cell (before re-inserting everything at a new cell size).</summary>
    public void Clear()
    {
        Array.Clear(buckets);
        usedBuckets = 0;
        oversize.Clear();
        occMinX = occMinZ = int.MaxValue;
        occMaxX = occMaxZ = int.MinValue;
    }

    private int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * inv, -1e9f, 1e9f));

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & BucketMask;

    private List<Collider> GetOrAddCell(int x, int z)
    {
        ref var list = ref buckets[Bucket(x, z)];
        if (list is null)
        {
            list = new List<Collider>(4);
            usedBuckets++;
        }
        return list;
    }

    private List<Collider>? CellAt(int x, int z) => buckets[Bucket(x, z)];

    public void Insert(Collider c)
    {
        ref readonly var s = ref c.shape;
        int x0 = Cell(s.min.X), x1 = Cell(s.max.X), z0 = Cell(s.min.Z), z1 = Cell(s.max.Z);
        c.cellMinX = x0;
        c.cellMaxX = x1;
        c.cellMinZ = z0;
        c.cellMaxZ = z1;
        c.inGrid = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            c.oversize = true;
            c.cellSlotInOversize = oversize.Count;
            oversize.Add(c);
            return;
        }
        c.oversize = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++) GetOrAddCell(x, z).Add(c);
        if (x0 < occMinX) occMinX = x0;
        if (z0 < occMinZ) occMinZ = z0;
        if (x1 > occMaxX) occMaxX = x1;
        if (z1 > occMaxZ) occMaxZ = z1;
    }

    public void Remove(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.oversize)
        {
            int i = c.cellSlotInOversize;
            int last = oversize.Count - 1;
            if (i != last)
            {
                oversize[i] = oversize[last];
                oversize[i].cellSlotInOversize = i;
            }
            oversize.RemoveAt(last);
            c.cellSlotInOversize = -1;
            c.oversize = false;
            return;
        }
        for (int x = c.cellMinX; x <= c.cellMaxX; x++)
        {
            for (int z = c.cellMinZ; z <= c.cellMaxZ; z++)
            {
                var list = CellAt(x, z);
                if (list is null) continue;
                int i = IndexOf(list, c);
                if (i < 0) continue;
                int last = list.Count - 1;
                list[i] = list[last];
                list.RemoveAt(last);
            }
        }
    }

    private static int IndexOf(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    /// <summary>Moves a collider to the cells of its current shape, if they changed.</summary>
    public void Update(Collider c)
    {
        ref readonly var s = ref c.shape;
        int x0 = Cell(s.min.X), x1 = Cell(s.max.X), z0 = Cell(s.min.Z), z1 = Cell(s.max.Z);
        if (c.inGrid && x0 == c.cellMinX && x1 == c.cellMaxX && z0 == c.cellMinZ && z1 == c.cellMaxZ) return;
        Remove(c);
        Insert(c);
    }

    /// <summary>Looks at each collider a box query finds.</summary>
    public interface IVisitor
    {
        void Visit(Collider c);
    }

    private struct ListVisitor(List<Collider> result) : IVisitor
    {
        public readonly void Visit(Collider c) => result.Add(c);
    }

    /// <summary>
    /// Adds to <paramref name="result"/> each collider whose cells meet the box, once: colliders are
    /// stamped with <paramref name="stamp"/> as they are taken.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> result, int stamp)
    {
        var v = new ListVisitor(result);
        Query(min, max, ref v, stamp);
    }

    /// <summary>
    /// Hands each collider whose cells meet the box to <paramref name="visitor"/>, once and in the order
    /// the list form returns them. The visitor must not change the grid.
    /// </summary>
    public void Query<T>(Vector3 min, Vector3 max, ref T visitor, int stamp) where T : struct, IVisitor
    {
        if (occMaxX >= occMinX)
        {
            int x0 = Math.Max(Cell(min.X), occMinX), x1 = Math.Min(Cell(max.X), occMaxX);
            int z0 = Math.Max(Cell(min.Z), occMinZ), z1 = Math.Min(Cell(max.Z), occMaxZ);
            if (x0 <= x1 && z0 <= z1 && (long)(x1 - x0 + 1) * (z1 - z0 + 1) > buckets.Length)
            {
                // A box wider than the table: every bucket is cheaper than every cell.
                for (int b = 0; b < buckets.Length; b++)
                {
                    var list = buckets[b];
                    if (list is null) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (c.stamp == stamp) continue;
                        c.stamp = stamp;
                        visitor.Visit(c);
                    }
                }
                x1 = x0 - 1;
            }
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    var list = CellAt(x, z);
                    if (list is null) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (c.stamp == stamp) continue;
                        c.stamp = stamp;
                        visitor.Visit(c);
                    }
                }
            }
        }
        for (int i = 0; i < oversize.Count; i++)
        {
            var c = oversize[i];
            if (c.stamp == stamp) continue;
            c.stamp = stamp;
            visitor.Visit(c);
        }
    }

    /// <summary>Receives the cells a ray crosses, nearest first.</summary>
    public interface IRayVisitor
    {
        /// <summary>Looks at one cell's colliders; returns false to stop the walk.</summary>
        bool Visit(List<Collider> cell, float exitDistance);
    }

    /// <summary>
    /// Walks the cells under a ray from its origin to <paramref name="maxDistance"/>, clipped to the
    /// occupied area. Returns false when the walk would be too long to pay off (the caller then tests
    /// every collider instead). The oversize list is not visited.
    /// </summary>
    public bool WalkRay<T>(Vector3 o, Vector3 d, float maxDistance, ref T visitor) where T : struct, IRayVisitor
    {
        if (occMaxX < occMinX) return true;
        float lo = occMinX * cellSize, hi = (occMaxX + 1) * cellSize;
        float loZ = occMinZ * cellSize, hiZ = (occMaxZ + 1) * cellSize;
        float t0 = 0f, t1 = maxDistance;
        if (!Clip(o.X, d.X, lo, hi, ref t0, ref t1) || !Clip(o.Z, d.Z, loZ, hiZ, ref t0, ref t1)) return true;

        float span = float.IsFinite(t1) ? (t1 - t0) * (MathF.Abs(d.X) + MathF.Abs(d.Z)) * inv + 2f : 2f;
        if (span > 2f * usedBuckets + 64f) return false;

        var p = o + d * t0;
        int x = Math.Clamp(Cell(p.X), occMinX, occMaxX);
        int z = Math.Clamp(Cell(p.Z), occMinZ, occMaxZ);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) * cellSize - o.X) / d.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : ((z + (stepZ > 0 ? 1 : 0)) * cellSize - o.Z) / d.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(d.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(d.Z);

        while (true)
        {
            float exit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            var list = CellAt(x, z);
            if (list is not null && list.Count > 0 && !visitor.Visit(list, exit)) return true;
            if (exit >= t1 || !float.IsFinite(exit)) return true;
            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
            if (x < occMinX || x > occMaxX || z < occMinZ || z > occMaxZ) return true;
        }
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
