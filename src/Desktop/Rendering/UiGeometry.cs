using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// A drawn rect on the window: its four corners in pixels from the top-left. Normalised rect
/// coordinates (uv) run from (0, 0) at the bottom-left corner to (1, 1) at the top-right, as
/// the UI model measures them.
/// </summary>
public readonly struct ScreenQuad
{
    public Vector2 BottomLeft { get; init; }
    public Vector2 TopLeft { get; init; }
    public Vector2 TopRight { get; init; }
    public Vector2 BottomRight { get; init; }

    /// <summary>The window point of a normalised rect point (bilinear, so projected quads stay joined).</summary>
    public Vector2 Map(Vector2 uv)
    {
        var bottom = Vector2.Lerp(BottomLeft, BottomRight, uv.X);
        var top = Vector2.Lerp(TopLeft, TopRight, uv.X);
        return Vector2.Lerp(bottom, top, uv.Y);
    }

    public float Width => Vector2.Distance(BottomLeft, BottomRight);
    public float Height => Vector2.Distance(BottomLeft, TopLeft);

    /// <summary>Upright and unrotated: the fast rectangle calls can draw it.</summary>
    public bool IsAxisAligned =>
        MathF.Abs(BottomLeft.X - TopLeft.X) < 0.05f && MathF.Abs(BottomRight.X - TopRight.X) < 0.05f &&
        MathF.Abs(BottomLeft.Y - BottomRight.Y) < 0.05f && MathF.Abs(TopLeft.Y - TopRight.Y) < 0.05f &&
        TopLeft.Y <= BottomLeft.Y && BottomLeft.X <= BottomRight.X;

    /// <summary>Top-left corner and size of the axis-aligned box around the corners.</summary>
    public (float X, float Y, float W, float H) Bounds
    {
        get
        {
            float x0 = MathF.Min(MathF.Min(BottomLeft.X, TopLeft.X), MathF.Min(TopRight.X, BottomRight.X));
            float x1 = MathF.Max(MathF.Max(BottomLeft.X, TopLeft.X), MathF.Max(TopRight.X, BottomRight.X));
            float y0 = MathF.Min(MathF.Min(BottomLeft.Y, TopLeft.Y), MathF.Min(TopRight.Y, BottomRight.Y));
            float y1 = MathF.Max(MathF.Max(BottomLeft.Y, TopLeft.Y), MathF.Max(TopRight.Y, BottomRight.Y));
            return (x0, y0, x1 - x0, y1 - y0);
        }
    }
}

/// <summary>The maths between the UI model's draw list and the window, kept free of drawing calls.</summary>
public static class UiGeometry
{
    /// <summary>Corners nearer than this (metres along the view) count as behind the camera.</summary>
    public const float NearClip = 0.05f;

    /// <summary>A screen canvas item: its corners are already pixels, but measured from the bottom.</summary>
    public static ScreenQuad FromScreen(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, float screenHeight) => new()
    {
        BottomLeft = new Vector2(bl.X, screenHeight - bl.Y),
        TopLeft = new Vector2(tl.X, screenHeight - tl.Y),
        TopRight = new Vector2(tr.X, screenHeight - tr.Y),
        BottomRight = new Vector2(br.X, screenHeight - br.Y),
    };

    /// <summary>
    /// A world canvas item seen through <paramref name="camera"/>; false when any corner is behind
    /// it or too near (a half-projected label would smear across the window).
    /// </summary>
    public static bool TryProject(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Camera camera, float screenHeight, out ScreenQuad quad)
    {
        var a = camera.WorldToScreenPoint(bl);
        var b = camera.WorldToScreenPoint(tl);
        var c = camera.WorldToScreenPoint(tr);
        var d = camera.WorldToScreenPoint(br);
        if (!(a.Z >= NearClip && b.Z >= NearClip && c.Z >= NearClip && d.Z >= NearClip))
        {
            quad = default;
            return false;
        }
        quad = FromScreen(a, b, c, d, screenHeight);
        return true;
    }

    /// <summary>Where one draw item lands on the window; false when it cannot be seen.</summary>
    public static bool TryGetQuad(in UIDrawItem item, Camera? camera, float screenHeight, out ScreenQuad quad)
    {
        if (item.canvas is null || item.canvas.renderMode != RenderMode.WorldSpace)
        {
            quad = FromScreen(item.bottomLeft, item.topLeft, item.topRight, item.bottomRight, screenHeight);
            return true;
        }
        var cam = item.canvas.worldCamera is { isActiveAndEnabled: true } own ? own : camera;
        if (cam is null)
        {
            quad = default;
            return false;
        }
        return TryProject(item.bottomLeft, item.topLeft, item.topRight, item.bottomRight, cam, screenHeight, out quad);
    }

    /// <summary>Whether a quad lies entirely off a window of this size.</summary>
    public static bool IsOffScreen(in ScreenQuad q, float width, float height)
    {
        var (x, y, w, h) = q.Bounds;
        return x > width || y > height || x + w < 0 || y + h < 0;
    }

    /// <summary>Window pixels per local unit of a rect drawn as <paramref name="quad"/>.</summary>
    public static float PixelsPerUnit(in ScreenQuad quad, Rect local)
    {
        if (local.height > 1e-4f) return quad.Height / local.height;
        if (local.width > 1e-4f) return quad.Width / local.width;
        return 1f;
    }

    /// <summary>A point in a rect's local space, normalised to the rect.</summary>
    public static Vector2 ToUv(Rect local, Vector2 point) => new(
        local.width != 0 ? (point.X - local.x) / local.width : 0f,
        local.height != 0 ? (point.Y - local.y) / local.height : 0f);

    /// <summary>Most points <see cref="RadialFan"/> writes: centre, start, up to four corners, end.</summary>
    public const int MaxFanPoints = 7;

    /// <summary>
    /// The filled part of a radial fill as a triangle fan in normalised rect coordinates: the
    /// centre first, then the rim from the start angle to the end in the sweep's direction, with
    /// every rect corner the sweep passes. The sector clipped to the rect is exactly that fan,
    /// because the rim between two corners is a straight edge. Returns the number of points.
    /// </summary>
    public static int RadialFan(in ImageFill fill, Span<Vector2> into)
    {
        if (fill.shape != FillShape.Radial || into.Length < MaxFanPoints) return 0;
        var c = fill.center;
        float sweep = Math.Clamp(fill.sweepAngle, -360f, 360f);
        float span = MathF.Abs(sweep);
        if (span < 1e-3f) return 0;
        int n = 0;
        into[n++] = c;
        into[n++] = Rim(c, fill.startAngle);

        // Corners strictly inside the sweep, ordered by how far along it they lie.
        Span<float> along = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 1 or 2 ? 1 : 0, i >= 2 ? 1 : 0);
            var d = corner - c;
            if (d.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float t = sweep >= 0 ? angle - fill.startAngle : fill.startAngle - angle;
            t %= 360f;
            if (t < 0) t += 360f;
            if (t <= 1e-3f || t >= span - 1e-3f) continue;
            int j = k++;
            while (j > 0 && along[j - 1] > t)
            {
                along[j] = along[j - 1];
                corners[j] = corners[j - 1];
                j--;
            }
            along[j] = t;
            corners[j] = corner;
        }
        for (int i = 0; i < k; i++) into[n++] = corners[i];
        into[n++] = Rim(c, fill.startAngle + sweep);
        return n;
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    public static Vector2 Rim(Vector2 c, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0;
        float t = float.PositiveInfinity;
        if (d.X > 0) t = MathF.Min(t, (1 - c.X) / d.X);
        else if (d.X < 0) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 0) t = MathF.Min(t, (1 - c.Y) / d.Y);
        else if (d.Y < 0) t = MathF.Min(t, -c.Y / d.Y);
        if (!float.IsFinite(t) || t < 0) t = 0;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    /// <summary>A clip rect (pixels, origin bottom-left) as a scissor box from the top-left; empty boxes stay empty.</summary>
    public static (int X, int Y, int W, int H) Scissor(Rect clip, int screenHeight)
    {
        int x0 = (int)MathF.Floor(clip.xMin), x1 = (int)MathF.Ceiling(clip.xMax);
        int y0 = (int)MathF.Floor(screenHeight - clip.yMax), y1 = (int)MathF.Ceiling(screenHeight - clip.yMin);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Corner radius of a plain panel: soft corners scaled with the UI, never more than half its short side.</summary>
    public static float PanelRadius(float width, float height, float pixelsPerUnit, float screenWidth, float screenHeight)
    {
        // Full-window backdrops keep square corners.
        if (width >= screenWidth - 1 && height >= screenHeight - 1) return 0f;
        return MathF.Min(14f * pixelsPerUnit, MathF.Min(width, height) * 0.5f);
    }
}

/// <summary>
/// The depth a flat world canvas has on the window: GL depth (−1 near … 1 far) as an affine
/// function of the window pixel, A·x + B·y + C. Depth of a plane is affine in screen space, so
/// three projected corners fix it; labels drawn with it are hidden by whatever stands in front.
/// </summary>
public readonly record struct DepthPlane(float A, float B, float C)
{
    public float At(Vector2 pixel) => A * pixel.X + B * pixel.Y + C;

    /// <summary>GL depth of a point <paramref name="distance"/> along the view for a lens of these clip planes.</summary>
    public static float NdcDepth(float distance, float near, float far) =>
        (far + near) / (far - near) - 2f * far * near / ((far - near) * distance);

    /// <summary>
    /// The plane through three window points at these view distances. A plane seen edge-on has no
    /// single answer: it gets the depth of its nearest corner everywhere.
    /// </summary>
    public static DepthPlane Through(Vector2 p0, float d0, Vector2 p1, float d1, Vector2 p2, float d2, float near, float far)
    {
        float z0 = NdcDepth(d0, near, far), z1 = NdcDepth(d1, near, far), z2 = NdcDepth(d2, near, far);
        // Solve [x y 1]·(A B C) = z for the three points (Cramer's rule on the differences).
        float ux = p1.X - p0.X, uy = p1.Y - p0.Y, uz = z1 - z0;
        float vx = p2.X - p0.X, vy = p2.Y - p0.Y, vz = z2 - z0;
        float det = ux * vy - uy * vx;
        if (MathF.Abs(det) < 1e-3f) return new DepthPlane(0, 0, MathF.Min(z0, MathF.Min(z1, z2)));
        float a = (uz * vy - uy * vz) / det;
        float b = (ux * vz - uz * vx) / det;
        return new DepthPlane(a, b, z0 - a * p0.X - b * p0.Y);
    }
}
