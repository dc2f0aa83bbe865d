/*
 * Bakes a walkable grid from a floor rectangle, colliders and the walker's size. Bake checks the
 * settings, sorts solid colliders into floors and obstacles, and reduces each to an XZ footprint
 * with a height range. It opens the cells whose centres lie on floor, closes those too near an
 * edge, then stamps out obstacles and blocked boxes. Erosion has to come before stamping, as both
 * grow by the agent radius. In the 2D vectors, Y stands for world Z.
 */
using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>What a grid is baked from: the floor, what blocks it, and the walker's size.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Walk on the XZ rectangle [<see cref="areaMin"/>, <see cref="areaMax"/>] at <see cref="floorHeight"/>.</summary>
    public bool useArea;
    /// <summary>Lower corner (x, z) of the floor rectangle.</summary>
    public Vector2 areaMin;
    /// <summary>Upper corner (x, z) of the floor rectangle.</summary>
    public Vector2 areaMax;
    /// <summary>
    /// Height given to the grid as a whole; cells under a floor collider may take that collider's
    /// top instead.
    /// </summary>
    public float floorHeight;

    /// <summary>Layers whose solid colliders' top faces are floor (bit mask; 0 = none).</summary>
    public int floorLayers;
    /// <summary>Layers whose solid colliders block walking (bit mask; all by default).</summary>
    public int obstacleLayers = ~0;

    /// <summary>
    /// Halving this gives four times as many cells to bake for the same area.
    /// </summary>
    public float cellSize = 0.5f;
    /// <summary>Obstacles and floor edges are grown by this much, so an agent's body stays clear.</summary>
    public float agentRadius = 0.5f;
    /// <summary>Anything wholly above the floor plus this height is overhead and doesn't block.</summary>
    public float agentHeight = 2f;
    /// <summary>Anything no higher than the floor plus this height is stepped over.</summary>
    public float stepHeight = 0.4f;
    /// <summary>Keep agents an agent radius away from the floor's edges.</summary>
    public bool erodeEdges = true;
    /// <summary>Colliders that move (on a body, or on an agent) don't carve the grid.</summary>
    public bool ignoreMovingColliders = true;
    /// <summary>Extra no-go boxes (their XZ footprints, grown by the agent radius).</summary>
    public List<Bounds> blockedAreas = [];

    public static NavBakeSettings ForArea(Vector2 minXZ, Vector2 maxXZ, float floorHeight = 0f) => new()
    {
        useArea = true,
        areaMin = minXZ,
        areaMax = maxXZ,
        floorHeight = floorHeight,
    };

    public NavBakeSettings Clone()
    {
        var c = (NavBakeSettings)MemberwiseClone();
        // MemberwiseClone copies only the reference, so without a new list, edits to one object's
        // blocked areas would show in the other.
        c.blockedAreas = [.. blockedAreas];
        return c;
    }

    /// <summary>What is wrong with these settings, or null when they can be baked.</summary>
    public string? Problem()
    {
        // IsFinite is tested as well because NaN compares false with everything and would slip
        // past "<= 0".
        if (!float.IsFinite(cellSize) || cellSize <= 0) return $"cell size must be positive, got {cellSize}";
        if (!float.IsFinite(agentRadius) || agentRadius < 0) return $"agent radius must be zero or more, got {agentRadius}";
        if (!float.IsFinite(agentHeight) || agentHeight <= 0) return $"agent height must be positive, got {agentHeight}";
        if (!float.IsFinite(stepHeight) || stepHeight < 0) return $"step height must be zero or more, got {stepHeight}";
        if (!float.IsFinite(floorHeight)) return "floor height must be finite";
        if (useArea)
        {
            if (!float.IsFinite(areaMin.X) || !float.IsFinite(areaMin.Y) || !float.IsFinite(areaMax.X) || !float.IsFinite(areaMax.Y))
                return "floor area corners must be finite";
            // Zero width or depth is refused too, not just swapped corners.
            if (areaMax.X <= areaMin.X || areaMax.Y <= areaMin.Y) return $"floor area is empty: {areaMin} to {areaMax}";
        }
        else if (floorLayers == 0)
        {
            return "nothing to walk on: give a floor area or floor layers";
        }
        return null;
    }
}

/// <summary>Rasterises floors and obstacles into a grid.</summary>
internal static class NavGridBaker
{
    /// <summary>
    /// Decides which Footprint fields count: a polygon uses count and p0 to p7, a circle uses a and
    /// radius, a segment uses a, b and radius.
    /// </summary>
    private enum Kind { Polygon, Circle, Segment }

    /// <summary>An XZ footprint: a convex polygon, a disc, or a segment with a radius (capsule).</summary>
    private struct Footprint
    {
        public Kind kind;
        public Vector2 a, b;
        public float radius;
        public int count;
        /// <summary>
        /// Eight separate fields hold the corners without an array per footprint; eight is enough
        /// because a box has eight corners to project.
        /// </summary>
        public Vector2 p0, p1, p2, p3, p4, p5, p6, p7;
        public float minY, maxY;
        public Vector2 lo, hi; // XZ bounds of the shape itself

        public readonly Vector2 Point(int i) => i switch
        {
            0 => p0, 1 => p1, 2 => p2, 3 => p3, 4 => p4, 5 => p5, 6 => p6, _ => p7,
        };
    }

    /// <summary>
    /// Throws ArgumentException when the settings are unusable or no floor is found; otherwise
    /// returns a finished grid.
    /// </summary>
    public static NavGrid Bake(NavBakeSettings s, IReadOnlyList<Collider> colliders)
    {
        var problem = s.Problem();
        if (problem is not null) throw new ArgumentException(problem, nameof(s));

        var floors = new List<Footprint>();
        var obstacles = new List<Footprint>();
        foreach (var c in colliders)
        {
            // Enabled and active is enough: a bake inside a batch sees colliders that haven't woken yet.
            if (!EngineObject.IsAlive(c) || !c.enabled || !c.gameObject.activeInHierarchy || c.isTrigger) continue;
            // Something that moves would leave a hole in the grid at the place where it happened
            // to stand during the bake.
            if (s.ignoreMovingColliders && (c.attachedRigidbody is not null || c.GetComponentInParent<NavMeshAgent>(true) is not null)) continue;
            int bit = 1 << c.gameObject.layer;
            // Floor is tested first because obstacleLayers covers all layers by default, and a
            // floor collider would otherwise block itself.
            if ((s.floorLayers & bit) != 0) floors.Add(FootprintOf(c));
            else if ((s.obstacleLayers & bit) != 0) obstacles.Add(FootprintOf(c));
        }

        bool any = s.useArea || floors.Count > 0;
        if (!any) throw new ArgumentException("nothing to walk on: the floor layers hold no solid collider and no floor area is set", nameof(s));
        // Starting from inverted infinities lets the first rectangle set both corners.
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        if (s.useArea)
        {
            lo = Vector2.Min(s.areaMin, s.areaMax);
            hi = Vector2.Max(s.areaMin, s.areaMax);
        }
        foreach (var f in floors)
        {
            lo = Vector2.Min(lo, f.lo);
            hi = Vector2.Max(hi, f.hi);
        }

        var grid = new NavGrid(lo, hi, s.cellSize, s.floorHeight);
        // These arrays are edited in place from here on, by Stamp and Erode too.
        var open = grid.WalkableCells;
        var heights = grid.Heights;
        int w = grid.width;

        // Floor: the area rectangle plus the top faces of floor colliders.
        if (!s.useArea || floors.Count > 0)
        {
            // The grid spans the bounds of all floors together, which may include gaps, so
            // everything starts closed and only covered cells open. With a plain area this is
            // skipped and the grid's initial cells stand.
            Array.Fill(open, false);
            if (s.useArea)
            {
                grid.CellRange(s.areaMin, s.areaMax, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++) open[z * w + x] = true;
            }
            foreach (var f in floors)
            {
                grid.CellRange(f.lo, f.hi, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = Center(grid, x, z);
                        // With radius 0, a cell is floor only if its centre lies on the footprint;
                        // touching a corner of the cell isn't enough.
                        if (!Inside(f, p, 0f)) continue;
                        int i = z * w + x;
                        // Where floors overlap the highest top wins: tops at 0 and 0.3 give 0.3. A
                        // cell that isn't open yet has no floor height to compare with, so it just
                        // takes this one.
                        heights[i] = open[i] ? MathF.Max(heights[i], f.maxY) : f.maxY;
                        open[i] = true;
                    }
                }
            }
        }

        // Done before the obstacles: holes they cut would count as missing floor here and be grown
        // by the radius a second time.
        if (s.erodeEdges && s.agentRadius > 0) Erode(grid, s.agentRadius);

        float r = s.agentRadius;
        foreach (var f in obstacles) Stamp(grid, f, r, s.stepHeight, s.agentHeight, true);
        foreach (var b in s.blockedAreas)
        {
            // Blocked areas close cells at any height, so the height test is switched off and the
            // step and height passed are ignored.
            var f = Box(new Vector2(b.min.X, b.min.Z), new Vector2(b.max.X, b.max.Z));
            Stamp(grid, f, r, 0, 0, false);
        }
        // Comes after the last direct write to the cell arrays, so the grid learns of the finished
        // result.
        grid.Changed();
        return grid;
    }

    /// <summary>
    /// The half-cell shift gives the middle of the cell: with min 0 and cell size 0.5, x = 3 lies
    /// at 1.75.
    /// </summary>
    private static Vector2 Center(NavGrid g, int x, int z) => new(g.min.X + (x + 0.5f) * g.cellSize, g.min.Y + (z + 0.5f) * g.cellSize);

    /// <summary>
    /// Closes open cells whose centre is within r of the footprint, and never opens one, so stamps
    /// can be applied in any order.
    /// </summary>
    private static void Stamp(NavGrid grid, in Footprint f, float r, float step, float height, bool heightTest)
    {
        var open = grid.WalkableCells;
        var heights = grid.Heights;
        // The range is widened by r, since the grown shape reaches past its own bounds.
        grid.CellRange(f.lo - new Vector2(r), f.hi + new Vector2(r), out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * grid.width + x;
                if (!open[i]) continue;
                if (heightTest)
                {
                    float h = heights[i];
                    // Measured from this cell's floor. At floor 0, step 0.4 and height 2, a box up
                    // to 0.4 is stepped over, one starting at 2 is overhead, and one from 0 to 1
                    // blocks.
                    if (f.maxY <= h + step || f.minY >= h + height) continue;
                }
                if (Inside(f, Center(grid, x, z), r)) open[i] = false;
            }
        }
    }

    /// <summary>Closes floor cells whose centre lies closer than r to anything that isn't floor (or the grid's edge).</summary>
    private static void Erode(NavGrid grid, float r)
    {
        int w = grid.width, d = grid.depth;
        var open = grid.WalkableCells;
        // Edges are judged on this copy; reading the array being edited would turn freshly closed
        // cells into new edges and eat the floor away.
        var floor = (bool[])open.Clone();
        // The rounded-up radius plus one cell is a generous search range; the exact distance test
        // below decides.
        int rc = (int)MathF.Ceiling(r / grid.cellSize) + 1;
        float rr = r / grid.cellSize;
        float rr2 = rr * rr;

        // Cells outside the grid count as non-floor. The cast to uint turns -1 into a huge number,
        // so one comparison checks both ends.
        bool IsFloor(int x, int z) => (uint)x < (uint)w && (uint)z < (uint)d && floor[z * w + x];

        void StampFrom(int nx, int nz)
        {
            for (int dz = -rc; dz <= rc; dz++)
            {
                int z = nz + dz;
                if ((uint)z >= (uint)d) continue;
                // Distance in cells from a floor cell's centre to the near side of the non-floor
                // cell, hence the half taken off; zero within the same row.
                float ez = MathF.Max(0, MathF.Abs(dz) - 0.5f);
                for (int dx = -rc; dx <= rc; dx++)
                {
                    int x = nx + dx;
                    if ((uint)x >= (uint)w) continue;
                    float ex = MathF.Max(0, MathF.Abs(dx) - 0.5f);
                    // With radius and cell size both 0.5, rr2 is 1: a direct neighbour gives 0.25
                    // and closes, a cell two away gives 2.25 and stays open.
                    if (ex * ex + ez * ez < rr2) open[z * w + x] = false;
                }
            }
        }

        // Runs one cell beyond the grid on each side, so the floor is worn back from the grid's
        // own border too.
        for (int z = -1; z <= d; z++)
        {
            for (int x = -1; x <= w; x++)
            {
                if (IsFloor(x, z)) continue;
                // Only edges matter: a non-floor cell with floor next to it.
                if (IsFloor(x - 1, z) || IsFloor(x + 1, z) || IsFloor(x, z - 1) || IsFloor(x, z + 1) ||
                    IsFloor(x - 1, z - 1) || IsFloor(x + 1, z - 1) || IsFloor(x - 1, z + 1) || IsFloor(x + 1, z + 1))
                    StampFrom(x, z);
            }
        }
    }

    /// <summary>
    /// Tells whether p lies on the footprint grown by r. Floors ask with r = 0, obstacles with the
    /// agent radius.
    /// </summary>
    private static bool Inside(in Footprint f, Vector2 p, float r)
    {
        switch (f.kind)
        {
            case Kind.Circle:
            {
                float rad = f.radius + r;
                // The strict comparison would reject even the centre at radius zero, so that point
                // is accepted separately.
                return Vector2.DistanceSquared(p, f.a) < rad * rad || (rad == 0 && p == f.a);
            }
            case Kind.Segment:
            {
                float rad = f.radius + r;
                return SegmentDistance2(p, f.a, f.b) < rad * rad;
            }
            default:
            {
                // A hull that collapsed to a point or line has no inside, so only the distance to
                // it counts; with r = 0 it covers nothing.
                if (f.count <= 2)
                {
                    var b = f.count == 2 ? f.p1 : f.p0;
                    return SegmentDistance2(p, f.p0, b) < r * r;
                }
                bool inside = true;
                for (int i = 0; i < f.count; i++)
                {
                    var a = f.Point(i);
                    var b = f.Point((i + 1) % f.count);
                    // Corners run counter-clockwise, so a negative cross product puts p outside
                    // that edge. Points exactly on an edge count as inside.
                    if (Cross(b - a, p - a) < 0)
                    {
                        inside = false;
                        break;
                    }
                }
                if (inside) return true;
                if (r <= 0) return false;
                float r2 = r * r;
                for (int i = 0; i < f.count; i++)
                {
                    // Distance to the edges rounds the grown corners: with a corner at (1, 1) and
                    // r = 0.5, the point (1.4, 1.4) is about 0.57 away and stays free.
                    if (SegmentDistance2(p, f.Point(i), f.Point((i + 1) % f.count)) < r2) return true;
                }
                return false;
            }
        }
    }

    /// <summary>
    /// Positive when b lies counter-clockwise from a: (1, 0) and (0, 1) give 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float SegmentDistance2(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point between the ends; a segment of almost no length is
        // treated as the point a.
        float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>
    /// The outline comes from the collider's shape, while heights and XZ limits come from its
    /// bounds.
    /// </summary>
    private static Footprint FootprintOf(Collider c)
    {
        var bounds = c.bounds;
        Footprint f;
        switch (c)
        {
            case BoxCollider box:
            {
                var m = box.transform.localToWorldMatrix;
                var e = box.size * 0.5f;
                // All eight corners are projected because a tilted box can cast an outline of up
                // to six corners; Hull picks out the ones that matter.
                Span<Vector2> pts = stackalloc Vector2[8];
                int n = 0;
                for (int sx = -1; sx <= 1; sx += 2)
                    for (int sy = -1; sy <= 1; sy += 2)
                        for (int sz = -1; sz <= 1; sz += 2)
                        {
                            var wp = Vector3.Transform(box.center + new Vector3(sx * e.X, sy * e.Y, sz * e.Z), m);
                            pts[n++] = new Vector2(wp.X, wp.Z);
                        }
                f = Hull(pts);
                break;
            }
            case SphereCollider sphere:
            {
                var wc = sphere.WorldCenter;
                f = new Footprint { kind = Kind.Circle, a = new Vector2(wc.X, wc.Z), radius = sphere.WorldRadius };
                break;
            }
            case CapsuleCollider cap:
            {
                var s = cap.transform.lossyScale;
                var abs = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
                var axis = cap.direction switch { 0 => MathX.Right, 2 => MathX.Forward, _ => MathX.Up };
                float along = cap.direction switch { 0 => abs.X, 2 => abs.Z, _ => abs.Y };
                // The radius grows with the larger of the two scales across the axis, so uneven
                // scaling never makes the footprint too thin.
                float across = cap.direction switch
                {
                    0 => MathF.Max(abs.Y, abs.Z),
                    2 => MathF.Max(abs.X, abs.Y),
                    _ => MathF.Max(abs.X, abs.Z),
                };
                float rad = cap.radius * across;
                // Height includes the round caps, so they are taken off: height 2 and radius 0.5
                // at scale 1 leave 0.5 each way. A capsule shorter than its caps gives 0 and acts
                // as a disc.
                float half = MathF.Max(0, cap.height * along * 0.5f - rad);
                var wc = cap.transform.TransformPoint(cap.center);
                var dir = MathX.SafeNormalize(cap.transform.TransformDirection(axis));
                var a = wc - dir * half;
                var b = wc + dir * half;
                f = new Footprint { kind = Kind.Segment, a = new Vector2(a.X, a.Z), b = new Vector2(b.X, b.Z), radius = rad };
                break;
            }
            default:
                // Other collider types use their bounding rectangle, which may cover more ground
                // than the shape does.
                f = Box(new Vector2(bounds.min.X, bounds.min.Z), new Vector2(bounds.max.X, bounds.max.Z));
                break;
        }
        // Set for all kinds after the switch, because Hull leaves these fields at zero and Box
        // fills in infinite heights.
        f.minY = bounds.min.Y;
        f.maxY = bounds.max.Y;
        f.lo = new Vector2(bounds.min.X, bounds.min.Z);
        f.hi = new Vector2(bounds.max.X, bounds.max.Z);
        return f;
    }

    private static Footprint Box(Vector2 lo, Vector2 hi)
    {
        // Corners are listed counter-clockwise, as Inside expects.
        var f = new Footprint
        {
            kind = Kind.Polygon,
            count = 4,
            p0 = new Vector2(lo.X, lo.Y),
            p1 = new Vector2(hi.X, lo.Y),
            p2 = new Vector2(hi.X, hi.Y),
            p3 = new Vector2(lo.X, hi.Y),
            lo = lo,
            hi = hi,
            minY = float.NegativeInfinity,
            maxY = float.PositiveInfinity,
        };
        return f;
    }

    /// <summary>Convex hull, counter-clockwise (monotone chain); duplicates and collinear points dropped.</summary>
    private static Footprint Hull(Span<Vector2> pts)
    {
        // Insertion sort: eight points.
        for (int i = 1; i < pts.Length; i++)
        {
            // Sorted by X, then Y, the order in which the chains below must meet the points.
            var v = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y)))
            {
                pts[j + 1] = pts[j];
                j--;
            }
            pts[j + 1] = v;
        }
        // Both chains together stay under twice the number of points, so this can't overflow.
        Span<Vector2> h = stackalloc Vector2[pts.Length * 2];
        int k = 0;
        // Builds the lower chain, dropping the last point whenever the new one makes no left turn.
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(h[k - 1] - h[k - 2], pts[i] - h[k - 2]) <= 1e-9f) k--;
            h[k++] = pts[i];
        }
        // Walks back for the upper chain; t keeps the popping from reaching into the finished
        // lower chain.
        for (int i = pts.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 1] - h[k - 2], pts[i] - h[k - 2]) <= 1e-9f) k--;
            h[k++] = pts[i];
        }
        // The last point repeats the first, so it isn't counted. An upright box has each corner
        // twice and ends with 4; points on one line end with 2, which Inside handles apart.
        int count = Math.Max(1, k - 1);
        var f = new Footprint { kind = Kind.Polygon, count = Math.Min(count, 8) };
        for (int i = 0; i < f.count; i++)
        {
            var p = h[i];
            switch (i)
            {
                case 0: f.p0 = p; break;
                case 1: f.p1 = p; break;
                case 2: f.p2 = p; break;
                case 3: f.p3 = p; break;
                case 4: f.p4 = p; break;
                case 5: f.p5 = p; break;
                case 6: f.p6 = p; break;
                default: f.p7 = p; break;
            }
        }
        return f;
    }
}
