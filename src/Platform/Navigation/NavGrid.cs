using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// A walkable grid over an XZ rectangle: square cells that are walkable or blocked, each with
/// a floor height. Obstacles are already grown by the agent radius when the grid is baked, so an
/// agent's centre may stand anywhere in a walkable cell. Queries (paths, nearest points, line of
/// sight) reuse scratch arrays and allocate nothing once warmed up; a grid belongs to one thread.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Upper bound on cells, so a typo in a zone's size fails clearly instead of eating memory.</summary>
    public const int MaxCells = 4_000_000;

    private readonly bool[] walkable;
    private readonly float[] heights;
    private int[]? components;
    private bool componentsDirty = true;
    private readonly float invCell;

    /// <summary>Lower XZ corner (x, z) of the grid.</summary>
    public Vector2 min { get; }
    /// <summary>Upper XZ corner (x, z) of the grid; a whole number of cells from <see cref="min"/>.</summary>
    public Vector2 max { get; }
    public float cellSize { get; }
    /// <summary>Cells along X.</summary>
    public int width { get; }
    /// <summary>Cells along Z.</summary>
    public int depth { get; }
    public int cellCount => walkable.Length;

    /// <summary>Bumped on every change, so agents know their paths are stale.</summary>
    public int version { get; private set; }

    /// <summary>A grid over [minXZ, maxXZ] (x, z), every cell walkable at the given floor height.</summary>
    public NavGrid(Vector2 minXZ, Vector2 maxXZ, float cellSize = 0.5f, float height = 0f)
    {
        if (!float.IsFinite(cellSize) || cellSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be a positive number of metres");
        if (!float.IsFinite(minXZ.X) || !float.IsFinite(minXZ.Y) || !float.IsFinite(maxXZ.X) || !float.IsFinite(maxXZ.Y))
            throw new ArgumentException($"grid corners must be finite, got {minXZ} to {maxXZ}");
        if (maxXZ.X <= minXZ.X || maxXZ.Y <= minXZ.Y)
            throw new ArgumentException($"grid area is empty: {minXZ} to {maxXZ}");
        if (!float.IsFinite(height)) throw new ArgumentException("floor height must be finite", nameof(height));
        double w = Math.Ceiling((maxXZ.X - minXZ.X) / cellSize - 1e-4);
        double d = Math.Ceiling((maxXZ.Y - minXZ.Y) / cellSize - 1e-4);
        w = Math.Max(1, w);
        d = Math.Max(1, d);
        if (w * d > MaxCells)
            throw new ArgumentException($"grid of {w}×{d} cells is larger than {MaxCells}; use a bigger cell size or a smaller area");
        this.cellSize = cellSize;
        invCell = 1f / cellSize;
        width = (int)w;
        depth = (int)d;
        min = minXZ;
        max = minXZ + new Vector2(width * cellSize, depth * cellSize);
        walkable = new bool[width * depth];
        heights = new float[width * depth];
        Array.Fill(walkable, true);
        Array.Fill(heights, height);
    }

    // ---- cells ----

    public bool InBounds(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && walkable[z * width + x];

    /// <summary>True when the point's cell is inside the grid and walkable.</summary>
    public bool IsWalkable(Vector3 position) => TryGetCell(position, out int x, out int z) && walkable[z * width + x];

    public void SetWalkable(int x, int z, bool value)
    {
        if (!InBounds(x, z)) return;
        ref bool cell = ref walkable[z * width + x];
        if (cell == value) return;
        cell = value;
        Changed();
    }

    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, depth - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetHeight(int x, int z, float height)
    {
        if (!InBounds(x, z) || !float.IsFinite(height)) return;
        heights[z * width + x] = height;
        version++;
    }

    /// <summary>Floor height under a point (the nearest cell's when outside the grid).</summary>
    public float HeightAt(Vector3 position)
    {
        ClampedCell(position.X, position.Z, out int x, out int z);
        return heights[z * width + x];
    }

    /// <summary>The cell that holds the point; false when the point is outside the grid.</summary>
    public bool TryGetCell(Vector3 position, out int x, out int z)
    {
        float gx = (position.X - min.X) * invCell;
        float gz = (position.Z - min.Y) * invCell;
        x = (int)MathF.Floor(gx);
        z = (int)MathF.Floor(gz);
        return gx >= 0 && gz >= 0 && x < width && z < depth;
    }

    public Vector3 CellCenter(int x, int z) =>
        new(min.X + (x + 0.5f) * cellSize, GetHeight(x, z), min.Y + (z + 0.5f) * cellSize);

    /// <summary>Blocks every cell whose centre lies inside the box's XZ footprint.</summary>
    public void MarkBlocked(Bounds box) => MarkBlocked(new Vector2(box.min.X, box.min.Z), new Vector2(box.max.X, box.max.Z));

    /// <summary>Blocks every cell whose centre lies inside the XZ rectangle.</summary>
    public void MarkBlocked(Vector2 minXZ, Vector2 maxXZ) => SetRect(minXZ, maxXZ, false);

    /// <summary>Opens every cell whose centre lies inside the XZ rectangle.</summary>
    public void MarkWalkable(Vector2 minXZ, Vector2 maxXZ) => SetRect(minXZ, maxXZ, true);

    private void SetRect(Vector2 a, Vector2 b, bool value)
    {
        CellRange(Vector2.Min(a, b), Vector2.Max(a, b), out int x0, out int z0, out int x1, out int z1);
        bool any = false;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                ref bool cell = ref walkable[z * width + x];
                if (cell == value) continue;
                cell = value;
                any = true;
            }
        }
        if (any) Changed();
    }

    /// <summary>Cells whose centres lie in [a, b] (inclusive); empty range when none do.</summary>
    internal void CellRange(Vector2 a, Vector2 b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Ceiling((a.X - min.X) * invCell - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((a.Y - min.Y) * invCell - 0.5f));
        x1 = Math.Min(width - 1, (int)MathF.Floor((b.X - min.X) * invCell - 0.5f));
        z1 = Math.Min(depth - 1, (int)MathF.Floor((b.Y - min.Y) * invCell - 0.5f));
    }

    internal bool[] WalkableCells => walkable;
    internal float[] Heights => heights;

    internal void Changed()
    {
        componentsDirty = true;
        version++;
    }

    public int walkableCount
    {
        get
        {
            int n = 0;
            foreach (bool w in walkable) if (w) n++;
            return n;
        }
    }

    private void ClampedCell(float wx, float wz, out int x, out int z)
    {
        x = Math.Clamp((int)MathF.Floor((wx - min.X) * invCell), 0, width - 1);
        z = Math.Clamp((int)MathF.Floor((wz - min.Y) * invCell), 0, depth - 1);
    }

    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- connected regions ----

    private int[] Components()
    {
        if (!componentsDirty && components is not null) return components;
        components ??= new int[walkable.Length];
        var queue = Scratch.Queue(walkable.Length);
        Array.Clear(components);
        int label = 0;
        for (int start = 0; start < walkable.Length; start++)
        {
            if (!walkable[start] || components[start] != 0) continue;
            label++;
            int head = 0, tail = 0;
            queue[tail++] = start;
            components[start] = label;
            while (head < tail)
            {
                int c = queue[head++];
                int cx = c % width, cz = c / width;
                if (cx > 0) Visit(c - 1);
                if (cx < width - 1) Visit(c + 1);
                if (cz > 0) Visit(c - width);
                if (cz < depth - 1) Visit(c + width);
            }

            void Visit(int n)
            {
                if (!walkable[n] || components![n] != 0) return;
                components[n] = label;
                queue[tail++] = n;
            }
        }
        componentsDirty = false;
        return components;
    }

    /// <summary>Region label of a cell: cells with the same label reach each other; 0 = blocked.</summary>
    internal int RegionOf(int x, int z) => InBounds(x, z) ? Components()[z * width + x] : 0;

    // ---- nearest cells ----

    /// <summary>
    /// The walkable cell nearest to a point (distance to the cell's square), optionally only
    /// among cells of one region; searches rings outwards and stops once no closer cell can exist.
    /// </summary>
    private int Nearest(float px, float pz, float maxDistance, int region, out float bestDistance)
    {
        var comps = region != 0 ? Components() : null;
        ClampedCell(px, pz, out int cx, out int cz);
        int best = -1;
        float bestD2 = float.PositiveInfinity;
        float maxD2 = maxDistance * maxDistance;
        int maxRing = Math.Max(width, depth);
        for (int k = 0; k <= maxRing; k++)
        {
            float bound = (k - 1) * cellSize;
            if (k > 1 && (bound * bound > bestD2 || bound * bound > maxD2)) break;
            int x0 = cx - k, x1 = cx + k, z0 = cz - k, z1 = cz + k;
            if (x0 < 0 && z0 < 0 && x1 >= width && z1 >= depth) break;
            for (int z = Math.Max(0, z0); z <= Math.Min(depth - 1, z1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : x1 - x0;
                for (int x = x0; x <= x1; x += step)
                {
                    if ((uint)x >= (uint)width) continue;
                    int i = z * width + x;
                    if (!walkable[i] || (comps is not null && comps[i] != region)) continue;
                    float d2 = SquareDistance2(px, pz, x, z);
                    if (d2 < bestD2)
                    {
                        bestD2 = d2;
                        best = i;
                    }
                }
            }
        }
        bestDistance = MathF.Sqrt(bestD2);
        return best <= -1 || bestD2 > maxD2 ? -1 : best;
    }

    private float SquareDistance2(float px, float pz, int x, int z)
    {
        float lx = min.X + x * cellSize, lz = min.Y + z * cellSize;
        float dx = MathF.Max(0, MathF.Max(lx - px, px - (lx + cellSize)));
        float dz = MathF.Max(0, MathF.Max(lz - pz, pz - (lz + cellSize)));
        return dx * dx + dz * dz;
    }

    /// <summary>The point of a cell closest to p, a hair inside the cell so it rounds back into it.</summary>
    private Vector3 ClosestInCell(float px, float pz, int cell)
    {
        int x = cell % width, z = cell / width;
        float inset = MathF.Min(1e-3f, cellSize * 0.01f);
        float lx = min.X + x * cellSize, lz = min.Y + z * cellSize;
        float qx = Math.Clamp(px, lx + inset, lx + cellSize - inset);
        float qz = Math.Clamp(pz, lz + inset, lz + cellSize - inset);
        return new Vector3(qx, heights[cell], qz);
    }

    /// <summary>
    /// The nearest walkable point within <paramref name="maxDistance"/> (horizontally). A point
    /// in a walkable cell is its own answer, at the floor height.
    /// </summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!IsFinite(position) || float.IsNaN(maxDistance) || maxDistance < 0) return false;
        int cell = Nearest(position.X, position.Z, maxDistance, 0, out float d);
        if (cell < 0) return false;
        hit.position = ClosestInCell(position.X, position.Z, cell);
        hit.distance = d;
        hit.hit = true;
        return true;
    }

    // ---- line of sight ----

    /// <summary>True when the straight segment crosses walkable cells only (no squeezing between diagonal cells).</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => Trace(from.X, from.Z, to.X, to.Z, out _);

    /// <summary>
    /// Walks the segment's cells; stops at the first blocked one and reports how far along the
    /// segment (0..1) that cell begins.
    /// </summary>
    internal bool Trace(float ax, float az, float bx, float bz, out float blockedAt)
    {
        blockedAt = 0;
        float gx = (ax - min.X) * invCell, gz = (az - min.Y) * invCell;
        float hx = (bx - min.X) * invCell, hz = (bz - min.Y) * invCell;
        int x = (int)MathF.Floor(gx), z = (int)MathF.Floor(gz);
        if (!IsWalkable(x, z)) return false;
        float dx = hx - gx, dz = hz - gz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = dx != 0 ? (dx > 0 ? (x + 1 - gx) : (gx - x)) * tdx : float.PositiveInfinity;
        float tz = dz != 0 ? (dz > 0 ? (z + 1 - gz) : (gz - z)) * tdz : float.PositiveInfinity;
        int guard = Math.Abs((int)MathF.Floor(hx) - x) + Math.Abs((int)MathF.Floor(hz) - z) + 2;
        while (guard-- > 0)
        {
            float t;
            if (tx > 1f && tz > 1f) return true;
            if (MathF.Abs(tx - tz) < 1e-5f)
            {
                // Through a cell corner: both side cells must be open, as for a diagonal step.
                t = tx;
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz))
                {
                    blockedAt = t;
                    return false;
                }
                x += sx;
                z += sz;
                tx += tdx;
                tz += tdz;
            }
            else if (tx < tz)
            {
                t = tx;
                x += sx;
                tx += tdx;
            }
            else
            {
                t = tz;
                z += sz;
                tz += tdz;
            }
            if (!IsWalkable(x, z))
            {
                blockedAt = t;
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Traces from <paramref name="from"/> towards <paramref name="to"/>; true when it meets a
    /// blocked cell, with the hit at the point where it does (the walkable end of the ray otherwise).
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        bool clear = Trace(from.X, from.Z, to.X, to.Z, out float t);
        var p = clear ? to : Vector3.Lerp(from, to, MathF.Max(0, t - 1e-4f));
        p.Y = HeightAt(p);
        hit = new NavMeshHit { position = p, distance = FlatDistance(from, p), hit = !clear };
        return !clear;
    }

    // ---- paths ----

    /// <summary>
    /// A* over the cells (8 neighbours, no corner cutting), then string-pulled into straight
    /// segments. A start in a blocked cell first steps to the nearest walkable point; a target
    /// that can't be reached gives a partial path to the nearest reachable point. Returns false
    /// only for bad input.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.cornerList.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        if (!IsFinite(from) || !IsFinite(to)) return false;
        var comps = Components();

        // Start: its own cell, or the nearest walkable one.
        int startCell;
        Vector3 start = new(from.X, 0, from.Z);
        bool startInside = TryGetCell(from, out int sx, out int sz) && walkable[sz * width + sx];
        if (startInside)
        {
            startCell = sz * width + sx;
            start.Y = heights[startCell];
            path.cornerList.Add(start);
        }
        else
        {
            startCell = Nearest(from.X, from.Z, float.PositiveInfinity, 0, out _);
            if (startCell < 0) return false; // nothing walkable at all
            path.cornerList.Add(new Vector3(from.X, HeightAt(from), from.Z));
            start = ClosestInCell(from.X, from.Z, startCell);
            if (FlatDistance(start, path.cornerList[0]) > 1e-4f) path.cornerList.Add(start);
        }
        int region = comps[startCell];

        // Goal: its own cell when reachable, else the nearest reachable point.
        int goalCell;
        Vector3 goal;
        if (TryGetCell(to, out int gx, out int gz) && comps[gz * width + gx] == region)
        {
            goalCell = gz * width + gx;
            goal = new Vector3(to.X, heights[goalCell], to.Z);
            path.status = NavMeshPathStatus.PathComplete;
        }
        else
        {
            goalCell = Nearest(to.X, to.Z, float.PositiveInfinity, region, out _);
            goal = ClosestInCell(to.X, to.Z, goalCell);
            path.status = NavMeshPathStatus.PathPartial;
        }

        if (goalCell == startCell || Trace(start.X, start.Z, goal.X, goal.Z, out _))
        {
            AddEnd(path, goal);
            return true;
        }

        var search = Scratch.For(this);
        int cells = search.Search(this, startCell, goalCell);
        if (cells == 0)
        {
            // Same region guarantees a route; this only guards against a bug turning into a hang.
            AddEnd(path, goal);
            return true;
        }
        search.Smooth(this, start, goal, cells, path.cornerList);
        return true;
    }

    private static void AddEnd(NavMeshPath path, Vector3 goal)
    {
        var last = path.cornerList[^1];
        if (FlatDistance(last, goal) > 1e-5f || path.cornerList.Count == 1) path.cornerList.Add(goal);
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Per-grid search state: A* arrays with generation stamps so nothing is cleared per query.</summary>
    private sealed class Scratch
    {
        [ThreadStatic] private static int[]? queue;

        public static int[] Queue(int n)
        {
            if (queue is null || queue.Length < n) queue = new int[n];
            return queue;
        }

        // A zone is baked again after each purchase; the new grid takes over the last one's
        // arrays when they are large enough (generation stamps keep an old search from showing).
        [ThreadStatic] private static Scratch? last;

        public static Scratch For(NavGrid grid)
        {
            if (grid.scratch is { } own) return own;
            var reuse = last is { } l && l.g.Length >= grid.cellCount ? l : new Scratch(grid.cellCount);
            last = reuse;
            return grid.scratch = reuse;
        }

        private readonly float[] g;
        private readonly int[] parent;
        private readonly int[] seen;
        private readonly int[] closed;
        private readonly int[] route;
        private int generation;
        private int[] heapCell = new int[1024];
        private float[] heapKey = new float[1024];
        private int heapCount;
        private readonly List<Vector3> points = new(64);

        private Scratch(int cells)
        {
            g = new float[cells];
            parent = new int[cells];
            seen = new int[cells];
            closed = new int[cells];
            route = new int[cells];
        }

        private const float Diagonal = 1.41421356f;

        /// <summary>Finds the cell route; returns its length (cells, start and goal included), 0 if none.</summary>
        public int Search(NavGrid grid, int start, int goal)
        {
            if (++generation == int.MaxValue)
            {
                Array.Clear(seen);
                Array.Clear(closed);
                generation = 1;
            }
            int gen = generation;
            int w = grid.width, d = grid.depth;
            var open = grid.walkable;
            int goalX = goal % w, goalZ = goal / w;
            heapCount = 0;
            g[start] = 0;
            parent[start] = -1;
            seen[start] = gen;
            Push(start, Heuristic(start % w, start / w, goalX, goalZ));
            bool found = false;
            while (heapCount > 0)
            {
                int c = Pop();
                if (closed[c] == gen) continue;
                closed[c] = gen;
                if (c == goal)
                {
                    found = true;
                    break;
                }
                int cx = c % w, cz = c / w;
                float gc = g[c];
                bool l = cx > 0 && open[c - 1];
                bool r = cx < w - 1 && open[c + 1];
                bool dn = cz > 0 && open[c - w];
                bool up = cz < d - 1 && open[c + w];
                if (l) Relax(c, c - 1, cx - 1, cz, gc + 1f, gen, goalX, goalZ);
                if (r) Relax(c, c + 1, cx + 1, cz, gc + 1f, gen, goalX, goalZ);
                if (dn) Relax(c, c - w, cx, cz - 1, gc + 1f, gen, goalX, goalZ);
                if (up) Relax(c, c + w, cx, cz + 1, gc + 1f, gen, goalX, goalZ);
                // Diagonals only when both side cells are open: never squeeze past a corner.
                if (l && dn && open[c - w - 1]) Relax(c, c - w - 1, cx - 1, cz - 1, gc + Diagonal, gen, goalX, goalZ);
                if (r && dn && open[c - w + 1]) Relax(c, c - w + 1, cx + 1, cz - 1, gc + Diagonal, gen, goalX, goalZ);
                if (l && up && open[c + w - 1]) Relax(c, c + w - 1, cx - 1, cz + 1, gc + Diagonal, gen, goalX, goalZ);
                if (r && up && open[c + w + 1]) Relax(c, c + w + 1, cx + 1, cz + 1, gc + Diagonal, gen, goalX, goalZ);
            }
            if (!found) return 0;
            int count = 0;
            for (int c = goal; c >= 0; c = parent[c]) route[count++] = c;
            Array.Reverse(route, 0, count);
            return count;
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        private void Relax(int from, int n, int nx, int nz, float ng, int gen, int goalX, int goalZ)
        {
            if (closed[n] == gen) return;
            if (seen[n] == gen && ng >= g[n]) return;
            seen[n] = gen;
            g[n] = ng;
            parent[n] = from;
            Push(n, ng + Heuristic(nx, nz, goalX, goalZ));
        }

        private static float Heuristic(int x, int z, int gx, int gz)
        {
            int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
            int lo = Math.Min(dx, dz);
            // Octile distance, weighted: an exact heuristic makes A* flood a wide band whenever
            // shops force a detour (5000+ cells corner to corner on a 100 m zone); 1.2 keeps the
            // search to a few hundred cells, and string pulling straightens what it gives up.
            return (dx + dz + (Diagonal - 2f) * lo) * 1.2f;
        }

        /// <summary>
        /// String-pulls the cell route. Only the cells where the route changes direction can be
        /// corners, so the scan jumps between those: from each anchor, on to the farthest one in sight.
        /// </summary>
        public void Smooth(NavGrid grid, Vector3 start, Vector3 goal, int count, List<Vector3> corners)
        {
            int w = grid.width;
            // Consecutive points are always in sight of each other: start and goal lie in the
            // first and last cells, and between turns the route runs straight through cell centres.
            points.Clear();
            points.Add(start);
            AddPoint(grid.CellCenter(route[0] % w, route[0] / w));
            for (int i = 1; i < count - 1; i++)
            {
                int prev = route[i - 1], c = route[i], next = route[i + 1];
                if (c - prev == next - c) continue; // straight on: not a corner
                AddPoint(grid.CellCenter(c % w, c / w));
            }
            AddPoint(grid.CellCenter(route[count - 1] % w, route[count - 1] / w));
            AddPoint(goal);
            int last = points.Count - 1;
            int anchor = 0;
            while (anchor < last)
            {
                var a = points[anchor];
                int next;
                if (grid.Trace(a.X, a.Z, goal.X, goal.Z, out _))
                {
                    next = last;
                }
                else
                {
                    next = anchor + 1;
                    while (next < last && grid.Trace(a.X, a.Z, points[next + 1].X, points[next + 1].Z, out _)) next++;
                }
                corners.Add(points[next]);
                anchor = next;
            }
        }

        private void AddPoint(Vector3 p)
        {
            if (points[^1] != p) points.Add(p);
        }

        private void Push(int cell, float key)
        {
            if (heapCount == heapCell.Length)
            {
                Array.Resize(ref heapCell, heapCount * 2);
                Array.Resize(ref heapKey, heapCount * 2);
            }
            int i = heapCount++;
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (heapKey[p] <= key) break;
                heapCell[i] = heapCell[p];
                heapKey[i] = heapKey[p];
                i = p;
            }
            heapCell[i] = cell;
            heapKey[i] = key;
        }

        private int Pop()
        {
            int top = heapCell[0];
            int n = --heapCount;
            if (n == 0) return top;
            int cell = heapCell[n];
            float key = heapKey[n];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= n) break;
                if (c + 1 < n && heapKey[c + 1] < heapKey[c]) c++;
                if (heapKey[c] >= key) break;
                heapCell[i] = heapCell[c];
                heapKey[i] = heapKey[c];
                i = c;
            }
            heapCell[i] = cell;
            heapKey[i] = key;
            return top;
        }
    }

    private Scratch? scratch;
}
