/*
 * Holds collider shapes in world space and answers contact, overlap, nearest-point and ray queries
 * about them. WorldShape carries either a round shape (a core segment with a radius) or an
 * oriented box; its Round and Box factories also fill in the world-aligned bounds that the cheap
 * early tests read. Narrow picks a routine from the shapes' kinds: Contact goes to a round-round,
 * round-box or box-box test, and Ray to an exact ray test or a stepped sweep. Results come back
 * through return values and out parameters, and Narrow keeps no state between calls.
 */
using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// The tests branch on Round and treat anything else as a box, so a further kind would need its own
/// branch in each of them.
/// </summary>
internal enum ShapeKind : byte
{
    /// <summary>A sphere swept along a segment; a sphere is the zero-length case.</summary>
    Round,
    /// <summary>An oriented box.</summary>
    Box,
}

/// <summary>A collider's shape in world space, recomputed when its transform moves.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which of the fields below carry meaning; the factories leave the other kind's
    /// radius, axes or extents at zero.
    /// </summary>
    public ShapeKind kind;
    /// <summary>
    /// For a round shape this is the midpoint of the core, used to pick a normal when two cores
    /// cross.
    /// </summary>
    public Vector3 center;
    // Round: the core segment and radius.
    public Vector3 p0, p1;
    public float radius;
    // Box: unit axes and half extents along them.
    public Vector3 ax, ay, az;
    /// <summary>
    /// Expected to be zero or more, since the code clamps local points between -half and half.
    /// </summary>
    public Vector3 half;
    /// <summary>
    /// World-aligned bounds of the whole shape, radius included. They are stored rather than
    /// derived on demand, so code that changes the shape must change them too.
    /// </summary>
    public Vector3 min, max;

    /// <summary>
    /// Shifts every stored position so the bounds stay in step with the shape; radius, axes and
    /// half extents don't depend on position. Each addition rounds, so moving there and back may
    /// not restore the exact bits that SameBits compares.
    /// </summary>
    public void Translate(Vector3 d)
    {
        center += d;
        p0 += d;
        p1 += d;
        min += d;
        max += d;
    }

    public readonly Bounds Aabb => Bounds.FromMinMax(min, max);

    /// <summary>Bit for bit the same shape (so every test on it answers the same).</summary>
    public static bool SameBits(in WorldShape a, in WorldShape b) =>
        a.kind == b.kind && Same(a.min, b.min) && Same(a.max, b.max) && Same(a.center, b.center) && Same(a.p0, b.p0) &&
        Same(a.p1, b.p1) && Same(a.radius, b.radius) && Same(a.ax, b.ax) && Same(a.ay, b.ay) && Same(a.az, b.az) && Same(a.half, b.half);

    /// <summary>
    /// Comparing bits makes a NaN equal to an identical NaN and keeps 0 and -0 apart, which ==
    /// would not do.
    /// </summary>
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    /// <summary>
    /// Looks at the bounds only. For a shape made by Box they are summed from the centre, axes and
    /// half extents, so a NaN or infinity in any of those shows up here.
    /// </summary>
    public readonly bool IsFinite =>
        float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z) &&
        float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);

    /// <summary>Half of the thinnest dimension: how far the shape may move in one go without skipping a wall.</summary>
    public readonly float Thickness => kind == ShapeKind.Round ? radius : MathF.Min(half.X, MathF.Min(half.Y, half.Z));

    public static WorldShape Round(Vector3 a, Vector3 b, float r)
    {
        var s = new WorldShape { kind = ShapeKind.Round, p0 = a, p1 = b, radius = r, center = (a + b) * 0.5f };
        var rv = new Vector3(r);
        s.min = Vector3.Min(a, b) - rv;
        s.max = Vector3.Max(a, b) + rv;
        return s;
    }

    public static WorldShape Box(Vector3 c, Vector3 x, Vector3 y, Vector3 z, Vector3 h)
    {
        // p0 and p1 are set to the centre so that they hold a defined value, which Translate and
        // SameBits also process for boxes.
        var s = new WorldShape { kind = ShapeKind.Box, center = c, ax = x, ay = y, az = z, half = h, p0 = c, p1 = c };
        // Each axis adds its reach along X, Y and Z, whatever its sign. A box with half extents of
        // 1 turned 45° about Z reaches 0.707 + 0.707 = 1.414 along X.
        var e = Vector3.Abs(x) * h.X + Vector3.Abs(y) * h.Y + Vector3.Abs(z) * h.Z;
        s.min = c - e;
        s.max = c + e;
        return s;
    }

    /// <summary>
    /// The dot products undo FromLocal only while the axes are unit length and at right angles. It
    /// is meant for boxes: a shape from Round has zero axes, so every point would map to zero.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - center;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public readonly Vector3 FromLocal(Vector3 l) => center + ax * l.X + ay * l.Y + az * l.Z;

    /// <summary>
    /// Turns without adding the centre, for normals and other directions.
    /// </summary>
    public readonly Vector3 DirFromLocal(Vector3 l) => ax * l.X + ay * l.Y + az * l.Z;
}

/// <summary>Shape-against-shape and ray-against-shape tests.</summary>
internal static class Narrow
{
    /// <summary>
    /// Compared with squared lengths in ClosestSegmentSegment, where cores up to 0.001 long
    /// therefore count as points; elsewhere it is squared first or compared with plain lengths.
    /// </summary>
    private const float Eps = 1e-6f;

    /// <summary>
    /// Penetration of <paramref name="a"/> into <paramref name="b"/>: a positive depth overlaps, a
    /// negative one is a gap (exact for round shapes, a lower bound for boxes). The normal points from
    /// b towards a: moving a by normal × depth separates them.
    /// </summary>
    public static float Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (a.kind == ShapeKind.Round)
        {
            if (b.kind == ShapeKind.Round) return RoundRound(a, b, out normal, out point);
            return RoundBox(a, b, out normal, out point);
        }
        if (b.kind == ShapeKind.Round)
        {
            // RoundBox wants the round shape first, so the arguments are swapped and the normal is
            // flipped to point from b to a again. The point stays on the box's surface in either
            // order.
            float d = RoundBox(b, a, out var n, out point);
            normal = -n;
            return d;
        }
        return BoxBox(a, b, out normal, out point);
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // The bounds enclose the shapes, so if they are apart the costlier contact test cannot
        // succeed.
        if (!AabbOverlap(a, b)) return false;
        // A depth of exactly zero counts, so shapes that only touch overlap.
        return Contact(a, b, out _, out _) >= 0f;
    }

    /// <summary>
    /// Edges are inclusive, in line with Overlaps. A NaN bound fails its comparison and gives no
    /// overlap.
    /// </summary>
    public static bool AabbOverlap(in WorldShape a, in WorldShape b) =>
        a.min.X <= b.max.X && a.max.X >= b.min.X &&
        a.min.Y <= b.max.Y && a.max.Y >= b.min.Y &&
        a.min.Z <= b.max.Z && a.max.Z >= b.min.Z;

    private static float RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        ClosestSegmentSegment(a.p0, a.p1, b.p0, b.p1, out var ca, out var cb);
        var d = ca - cb;
        float len = d.Length();
        // Below this length the difference is too short to give a reliable direction, and dividing
        // by zero would give NaN.
        if (len > Eps) normal = d / len;
        else
        {
            // Cores cross: separate along the line between the centres, or upwards if they coincide.
            var cc = a.center - b.center;
            normal = cc.LengthSquared() > Eps * Eps ? Vector3.Normalize(cc) : MathX.Up;
        }
        point = cb + normal * b.radius;
        // Radii 0.5 and 0.3 with cores 0.6 apart give a depth of 0.2; with cores 1 apart they give
        // -0.2, a gap.
        return a.radius + b.radius - len;
    }

    private static float RoundBox(in WorldShape r, in WorldShape box, out Vector3 normal, out Vector3 point)
    {
        // In the box's own space it is axis-aligned and centred on zero, so the nearest point is a
        // plain clamp.
        var l0 = box.ToLocal(r.p0);
        var l1 = box.ToLocal(r.p1);
        var dir = l1 - l0;
        float t = SegmentBoxParameter(l0, dir, box.half);
        var q = l0 + dir * t;
        var c = Vector3.Clamp(q, -box.half, box.half);
        var d = q - c;
        float dist = d.Length();
        if (dist > 1e-5f)
        {
            normal = box.DirFromLocal(d / dist);
            point = box.FromLocal(c);
            return r.radius - dist;
        }

        // The core is inside the box: push out along the box face that needs the least travel.
        var lo = Vector3.Min(l0, l1) - new Vector3(r.radius);
        var hi = Vector3.Max(l0, l1) + new Vector3(r.radius);
        float best = float.MaxValue;
        var bestLocal = Vector3.UnitY;
        // The depth is how far the lowest point must travel to clear the face. With half.X = 1 and
        // a sphere of radius 0.5 at x = 0.8, leaving by +X takes 1 - 0.3 = 0.7 and leaving by -X
        // takes 1.3 + 1 = 2.3, so +X is the better of the two.
        Face(box.half.X - lo.X, Vector3.UnitX, ref best, ref bestLocal);
        Face(hi.X + box.half.X, -Vector3.UnitX, ref best, ref bestLocal);
        Face(box.half.Y - lo.Y, Vector3.UnitY, ref best, ref bestLocal);
        Face(hi.Y + box.half.Y, -Vector3.UnitY, ref best, ref bestLocal);
        Face(box.half.Z - lo.Z, Vector3.UnitZ, ref best, ref bestLocal);
        Face(hi.Z + box.half.Z, -Vector3.UnitZ, ref best, ref bestLocal);
        normal = box.DirFromLocal(bestLocal);
        var onFace = q;
        // bestLocal has a single non-zero component, 1 or -1, so the product is the signed
        // position of the chosen face.
        if (bestLocal.X != 0) onFace.X = box.half.X * bestLocal.X;
        else if (bestLocal.Y != 0) onFace.Y = box.half.Y * bestLocal.Y;
        else onFace.Z = box.half.Z * bestLocal.Z;
        point = box.FromLocal(onFace);
        return best;
    }

    private static void Face(float depth, Vector3 n, ref float best, ref Vector3 bestN)
    {
        // The strict comparison keeps the earlier face on a tie, so the order of the calls settles
        // equal depths.
        if (depth < best)
        {
            best = depth;
            bestN = n;
        }
    }

    /// <summary>
    /// The parameter in [0, 1] of the point of segment a + d·t nearest to the box [−h, h]. The squared
    /// distance is piecewise quadratic between the parameters where the segment crosses a face plane,
    /// so each piece is minimised exactly.
    /// </summary>
    public static float SegmentBoxParameter(Vector3 a, Vector3 d, Vector3 h)
    {
        // A segment this short is treated as its start point, which is how a sphere takes this
        // path.
        if (d.LengthSquared() < Eps * Eps) return 0f;
        // Room for 0, 1 and at most two crossings on each of three axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        AddCrossings(a.X, d.X, h.X, ts, ref n);
        AddCrossings(a.Y, d.Y, h.Y, ts, ref n);
        AddCrossings(a.Z, d.Z, h.Z, ts, ref n);
        ts[n++] = 1f;
        // Insertion sort of the few parameters. Ascending order is required: Math.Clamp below
        // throws if t0 is greater than t1.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v)
            {
                ts[j + 1] = ts[j];
                j--;
            }
            ts[j + 1] = v;
        }

        float bestT = 0f, bestF = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            // No face plane is crossed inside a piece, so its middle tells which side of each
            // plane the whole piece lies on.
            float mid = (t0 + t1) * 0.5f;
            float qa = 0f, qb = 0f;
            Piece(a.X, d.X, h.X, mid, ref qa, ref qb);
            Piece(a.Y, d.Y, h.Y, mid, ref qa, ref qb);
            Piece(a.Z, d.Z, h.Z, mid, ref qa, ref qb);
            // qb is half the linear coefficient, so the minimum is at -qb / qa. When qa is about
            // zero the distance does not change along the piece and its start will do.
            float t = qa > Eps ? Math.Clamp(-qb / qa, t0, t1) : t0;
            var q = a + d * t;
            float f = Vector3.DistanceSquared(q, Vector3.Clamp(q, -h, h));
            // Strict, so the earliest of equally near points wins. For a = (-3, 2, 0), d = (6, 0,
            // 0) and half extents of 1, the crossings are 1/3 and 2/3, the stretch between them is
            // equally near, and the result is about 1/3.
            if (f < bestF)
            {
                bestF = f;
                bestT = t;
            }
        }
        return bestT;
    }

    private static void AddCrossings(float a, float d, float h, Span<float> ts, ref int n)
    {
        // A segment parallel to these two planes doesn't cross them, and the division would blow
        // up.
        if (MathF.Abs(d) < Eps) return;
        float t = (h - a) / d;
        if (t > 0f && t < 1f) ts[n++] = t;
        t = (-h - a) / d;
        if (t > 0f && t < 1f) ts[n++] = t;
    }

    // Adds one axis's share of the squared distance, (a + d·t − face)², as d²·t² + 2·off·d·t + …
    private static void Piece(float a, float d, float h, float mid, ref float qa, ref float qb)
    {
        float q = a + d * mid;
        float off;
        if (q > h) off = a - h;
        else if (q < -h) off = a + h;
        else return;
        qa += d * d;
        qb += off * d;
    }

    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        // Separating-axis test: two boxes are apart exactly when some face normal or cross product
        // of edges shows a gap. Axis keeps the smallest overlap seen, which is the shortest push
        // out, or a negative value if there is a gap.
        var t = a.center - b.center;
        float best = float.MaxValue;
        var bestAxis = MathX.Up;

        Axis(a.ax, a, b, t, ref best, ref bestAxis);
        Axis(a.ay, a, b, t, ref best, ref bestAxis);
        Axis(a.az, a, b, t, ref best, ref bestAxis);
        Axis(b.ax, a, b, t, ref best, ref bestAxis);
        Axis(b.ay, a, b, t, ref best, ref bestAxis);
        Axis(b.az, a, b, t, ref best, ref bestAxis);

        // Edge-edge axes only win when clearly better, so resting boxes keep face normals.
        float face = best;
        float edge = float.MaxValue;
        var edgeAxis = bestAxis;
        Span<Vector3> aa = [a.ax, a.ay, a.az];
        Span<Vector3> ba = [b.ax, b.ay, b.az];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++) Axis(Vector3.Cross(aa[i], ba[j]), a, b, t, ref edge, ref edgeAxis);
        }
        // With a face overlap of 0.1 an edge axis must be below 0.094 to win. Aligned boxes
        // produce cross products that repeat the face axes, and the margin stops rounding from
        // choosing between them.
        if (edge < face * 0.95f - 1e-3f)
        {
            best = edge;
            bestAxis = edgeAxis;
        }

        normal = bestAxis;
        // A contact point good enough for reporting: b's surface point nearest a's centre.
        var local = b.ToLocal(a.center);
        // If a's centre lies inside b the clamp changes nothing, and the point is that centre
        // rather than one on b's surface.
        point = b.FromLocal(Vector3.Clamp(local, -b.half, b.half));
        return best;
    }

    private static void Axis(Vector3 l, in WorldShape a, in WorldShape b, Vector3 t, ref float best, ref Vector3 bestAxis)
    {
        float len2 = l.LengthSquared();
        // Cross products of nearly parallel edges have no usable direction; the face axes already
        // cover that case.
        if (len2 < 1e-8f) return;
        l /= MathF.Sqrt(len2);
        float ra = a.half.X * MathF.Abs(Vector3.Dot(a.ax, l)) + a.half.Y * MathF.Abs(Vector3.Dot(a.ay, l)) + a.half.Z * MathF.Abs(Vector3.Dot(a.az, l));
        float rb = b.half.X * MathF.Abs(Vector3.Dot(b.ax, l)) + b.half.Y * MathF.Abs(Vector3.Dot(b.ay, l)) + b.half.Z * MathF.Abs(Vector3.Dot(b.az, l));
        float dist = Vector3.Dot(t, l);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap < best)
        {
            best = overlap;
            // Turns the axis to point from b to a, as Contact promises.
            bestAxis = dist >= 0f ? l : -l;
        }
    }

    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        // From here s runs along the first segment and t along the second. Segments too short to
        // have a direction are handled first, so a and e are never divided by when near zero.
        if (a <= Eps && e <= Eps)
        {
            s = t = 0f;
        }
        else if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearest point on the first segment to the second's infinite line. Parallel lines
                // have no single answer, so s starts at 0 and the steps below correct it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so s must be solved again for that end. For
                // (0,0,0)-(4,0,0) against (1,1,0)-(3,3,0), s starts at 0 and t at -0.5; t becomes
                // 0 and s becomes 4/16 = 0.25, giving (1,0,0) and (1,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < Eps * Eps) return a;
        // Clamping keeps the result on the segment when p projects beyond an end.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The point of the shape nearest to p; p itself when it is inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Round)
        {
            var q = ClosestOnSegment(s.p0, s.p1, p);
            var d = p - q;
            float len = d.Length();
            // Past the first test len exceeds the radius, so with a radius of zero or more the
            // division is never by zero.
            return len <= s.radius ? p : q + d * (s.radius / len);
        }
        var l = s.ToLocal(p);
        return s.FromLocal(Vector3.Clamp(l, -s.half, s.half));
    }

    /// <summary>
    /// Strict comparisons: a point exactly on the surface is not contained.
    /// </summary>
    public static bool Contains(in WorldShape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Round)
            return Vector3.DistanceSquared(ClosestOnSegment(s.p0, s.p1, p), p) < s.radius * s.radius;
        var l = Vector3.Abs(s.ToLocal(p));
        return l.X < s.half.X && l.Y < s.half.Y && l.Z < s.half.Z;
    }

    /// <summary>First entry of a ray into the shape, within maxDistance. A ray that starts inside misses.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, float inflate, out float distance, out Vector3 normal)
    {
        // d must be unit length, since the round tests leave out d·d and the sweep advances by
        // world distances. Growing a round shape by inflate is just a larger radius, but a grown
        // box has rounded edges and corners and needs the sweep.
        return s.kind == ShapeKind.Round
            ? RayRound(s.p0, s.p1, s.radius + inflate, o, d, maxDistance, out distance, out normal)
            : inflate > 0f ? SweepBox(s, o, d, maxDistance, inflate, out distance, out normal)
            : RayBox(s, o, d, maxDistance, out distance, out normal);
    }

    private static bool RayRound(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r2 = r * r;
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, o), o) < r2) return false;

        float best = float.MaxValue;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Eps * Eps)
        {
            // The side of the cylinder between the two caps.
            var oa = o - a;
            float bard = Vector3.Dot(ba, d);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(d, oa);
            float oaoa = Vector3.Dot(oa, oa);
            // Quadratic for the infinite cylinder around the core, multiplied through by baba to
            // avoid a division.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r2 * baba;
            float h = qb * qb - qa * qc;
            // qa near zero means the ray runs along the core, so it can only enter through a cap.
            if (qa > Eps && h >= 0f)
            {
                float t = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + t * bard;
                // y is the position along the core scaled by baba; outside 0 to baba the hit lies
                // beyond the ends, where the cap spheres decide.
                if (t >= 0f && y > 0f && y < baba) best = t;
            }
        }
        SphereHit(a, r2, o, d, ref best);
        if (baba > Eps * Eps) SphereHit(b, r2, o, d, ref best);
        if (best == float.MaxValue || best > maxDistance) return false;
        distance = best;
        var p = o + d * best;
        normal = MathX.SafeNormalize(p - ClosestOnSegment(a, b, p));
        return true;
    }

    private static void SphereHit(Vector3 c, float r2, Vector3 o, Vector3 d, ref float best)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - r2;
        float h = b * b - cc;
        if (h < 0f) return;
        // The smaller root is the entry. A sphere of radius 1 centred 5 ahead gives b = -5, cc =
        // 24, h = 1 and t = 4; a sphere behind gives a negative t and is dropped.
        float t = -b - MathF.Sqrt(h);
        if (t >= 0f && t < best) best = t;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var lo = s.ToLocal(o);
        var ld = new Vector3(Vector3.Dot(d, s.ax), Vector3.Dot(d, s.ay), Vector3.Dot(d, s.az));
        float tmin = float.MinValue, tmax = float.MaxValue;
        int axis = -1;
        float sign = 0f;
        if (!Slab(lo.X, ld.X, s.half.X, 0, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (!Slab(lo.Y, ld.Y, s.half.Y, 1, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (!Slab(lo.Z, ld.Z, s.half.Z, 2, ref tmin, ref tmax, ref axis, ref sign)) return false;
        // tmin is the last slab entered and tmax the first one left. A negative tmin means the ray
        // starts inside or the box is behind it.
        if (tmin < 0f || tmin > tmax || tmin > maxDistance || axis < 0) return false;
        distance = tmin;
        normal = axis switch { 0 => s.ax, 1 => s.ay, _ => s.az } * sign;
        return true;
    }

    private static bool Slab(float o, float d, float h, int index, ref float tmin, ref float tmax, ref int axis, ref float sign)
    {
        // A ray parallel to the slab never crosses its planes, so it passes only if it already
        // lies between them.
        if (MathF.Abs(d) < 1e-9f) return o >= -h && o <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv;
        float t2 = (h - o) * inv;
        // A ray going towards +axis enters through the -h face, whose normal is negative; the swap
        // below handles the other direction. From o = -3 with d = 1 and h = 1, t1 = 2, t2 = 4 and
        // the sign stays -1.
        float s = -1f;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            s = 1f;
        }
        if (t1 > tmin)
        {
            tmin = t1;
            axis = index;
            sign = s;
        }
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    // A sphere swept against a box: step forward by the clearance until it touches. Distance to a
    // convex shape never overshoots, so this stops at the first contact or gives up past maxDistance.
    private static bool SweepBox(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // A sphere that already overlaps the box at the start misses, matching the plain rays.
        if (Vector3.Distance(ClosestPoint(s, o), o) < radius) return false;
        // Skip straight to the inflated box so long casts start near the target.
        var inflated = s;
        // Only half changes in this copy, leaving its bounds out of date; that is enough because
        // Contains and RayBox don't read them.
        inflated.half += new Vector3(radius);
        float t = 0f;
        if (!Contains(inflated, o))
        {
            if (!RayBox(inflated, o, d, maxDistance, out t, out _)) return false;
        }
        // The sharp-cornered inflated box encloses the rounded one, so t starts at or before the
        // true contact. The step count is capped at 64, and running out of steps reports a miss.
        for (int i = 0; i < 64 && t <= maxDistance; i++)
        {
            var p = o + d * t;
            var c = ClosestPoint(s, p);
            float gap = Vector3.Distance(p, c) - radius;
            // Each step shrinks the gap without necessarily closing it, so within 0.0001 counts as
            // touching.
            if (gap < 1e-4f)
            {
                distance = t;
                normal = MathX.SafeNormalize(p - c);
                return true;
            }
            t += gap;
        }
        return false;
    }
}
