using System.Numerics;

namespace SoleStreet.Desktop.Icons;

/// <summary>Outlines of the icon shapes in a unit square (y down, centre 0.5, 0.5), independent of drawing.</summary>
public static class IconGeometry
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A star's outline: 2 × <paramref name="points"/> vertices alternating outer and inner radius, first tip straight up.</summary>
    public static Vector2[] Star(int points, float outer, float inner)
    {
        points = Math.Max(2, points);
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            v[i] = Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    /// <summary>Centres and angles (degrees) of a gear's teeth, evenly round the rim.</summary>
    public static (Vector2 Center, float AngleDegrees)[] GearTeeth(int teeth, float radius)
    {
        var t = new (Vector2, float)[Math.Max(1, teeth)];
        for (int i = 0; i < t.Length; i++)
        {
            float a = i * MathF.Tau / t.Length;
            t[i] = (Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, a * 180f / MathF.PI);
        }
        return t;
    }

    /// <summary>The cut gem: crown (top) and pavilion (bottom point) of a diamond.</summary>
    public static Vector2[] Diamond() =>
    [
        new(0.22f, 0.18f), new(0.78f, 0.18f), new(0.95f, 0.40f), new(0.5f, 0.90f), new(0.05f, 0.40f),
    ];

    /// <summary>An arrow pointing right: head triangle and shaft, as polygon points.</summary>
    public static Vector2[] ArrowRight() =>
    [
        new(0.12f, 0.40f), new(0.55f, 0.40f), new(0.55f, 0.18f), new(0.92f, 0.5f), new(0.55f, 0.82f), new(0.55f, 0.60f), new(0.12f, 0.60f),
    ];

    /// <summary>Rotates unit-square points about the centre by quarter turns (clockwise on screen).</summary>
    public static Vector2[] Turn(Vector2[] points, int quarterTurns)
    {
        var r = new Vector2[points.Length];
        int q = ((quarterTurns % 4) + 4) % 4;
        for (int i = 0; i < points.Length; i++)
        {
            var d = points[i] - Center;
            for (int k = 0; k < q; k++) d = new Vector2(-d.Y, d.X);
            r[i] = Center + d;
        }
        return r;
    }

    /// <summary>Signed area of a polygon (positive when its points run clockwise on a y-down screen).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i];
            var w = p[(i + 1) % p.Length];
            a += u.X * w.Y - w.X * u.Y;
        }
        return a * 0.5f;
    }
}
