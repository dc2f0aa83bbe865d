/*
 * Checks the UI drawing geometry without opening a window: radial fills turned into triangle fans,
 * laid-out items into screen quads, clip rectangles into scissor boxes, plus corner radii and the
 * choice of text shadow. The fan tests rebuild the drawn area with a point-in-triangle test and
 * compare it, sample by sample, with what ImageFill.IsFilled answers. The canvas tests follow the
 * path of a frame: build UI objects, force the layout, collect draw items, then hand one to
 * UiGeometry. The pixel numbers rest on the 1280 by 720 screen size set in the constructor.
 */
using System.Numerics;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using UiImage = SoleStreet.Platform.UI.Image;

namespace SoleStreet.Desktop.Tests;

/// <summary>The UI drawing maths that needs no window: where items land, what a pie covers, what clips.</summary>
public sealed class UiDrawTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// canvases through this engine. The field is initialised before the constructor body runs, so
    /// the engine already exists when the screen size is set.
    /// </summary>
    private readonly Engine engine = new(new ManualClock(), 1) { ThrowOnCallbackError = true };

    public UiDrawTests()
    {
        // Screen is static, so the size is set again for each case. The height has to agree with
        // the 720 passed to UiGeometry, because y is flipped against it.
        Screen.width = 1280;
        Screen.height = 720;
    }

    public void Dispose() { }

    /// <summary>
    /// Columns are method, origin, clockwise and amount. The rows mix both directions and several
    /// origins, with amounts from a thin slice (0.1) to an almost complete circle (0.999).
    /// </summary>
    public static TheoryData<UiImage.FillMethod, int, bool, float> RadialCases => new()
    {
        { UiImage.FillMethod.Radial360, 0, true, 0.25f },
        { UiImage.FillMethod.Radial360, 0, true, 0.6f },
        { UiImage.FillMethod.Radial360, 2, false, 0.9f },
        { UiImage.FillMethod.Radial360, 1, true, 0.1f },
        { UiImage.FillMethod.Radial360, 3, false, 0.5f },
        { UiImage.FillMethod.Radial360, 2, true, 0.999f },
        { UiImage.FillMethod.Radial180, 0, true, 0.3f },
        { UiImage.FillMethod.Radial180, 1, false, 0.75f },
        { UiImage.FillMethod.Radial90, 0, true, 0.5f },
        { UiImage.FillMethod.Radial90, 2, false, 0.8f },
    };

    /// <summary>The drawn fan covers exactly the points the UI model calls filled (what a hit test and a pay-zone fill read).</summary>
    [Theory]
    [MemberData(nameof(RadialCases))]
    public void A_radial_fill_draws_exactly_its_sector(UiImage.FillMethod method, int origin, bool clockwise, float amount)
    {
        var img = UIObject.Create<UiImage>("pie", null);
        img.type = UiImage.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        var fill = img.GetFill();
        // RadialFan writes into the caller's buffer and returns how many points it used, so the
        // buffer takes the largest size and later code reads just the first n entries.
        Span<Vector2> fan = stackalloc Vector2[UiGeometry.MaxFanPoints];
        int n = UiGeometry.RadialFan(fill, fan);
        // Three points make one triangle, the smallest fan that can cover an area.
        Assert.InRange(n, 3, UiGeometry.MaxFanPoints);

        int wrong = 0, inside = 0;
        const int grid = 60;
        for (int i = 0; i < grid; i++)
        {
            for (int j = 0; j < grid; j++)
            {
                // Samples sit at cell centres, from 0.5/60 = 0.008 to 59.5/60 = 0.992. None falls
                // on the border of the unit square or exactly on its 0.5 middle lines.
                var uv = new Vector2((i + 0.5f) / grid, (j + 0.5f) / grid);
                // Points right on a sector edge may go either way.
                if (NearEdge(fill, uv)) continue;
                bool drawn = InFan(fan[..n], uv);
                if (drawn) inside++;
                // A mismatch counts in either direction: a point drawn but not filled, or filled
                // but not drawn.
                if (drawn != fill.IsFilled(uv)) wrong++;
            }
        }
        Assert.Equal(0, wrong);
        // Without this check an empty fan beside a fill that covers nothing would agree everywhere
        // and pass.
        Assert.True(inside > 0);
    }

    [Fact]
    public void Nothing_but_a_radial_fill_makes_a_fan()
    {
        Span<Vector2> fan = stackalloc Vector2[UiGeometry.MaxFanPoints];
        // A full fill is not radial, so it yields zero points even with an amount of 1.
        Assert.Equal(0, UiGeometry.RadialFan(new ImageFill { shape = FillShape.Full, amount = 1 }, fan));
        Assert.Equal(0, UiGeometry.RadialFan(new ImageFill { shape = FillShape.Radial, center = new Vector2(0.5f), sweepAngle = 0 }, fan));
        // A valid 90 degree sector still gives zero when the buffer has room for just three
        // points: the result is no fan, not a cut-off one.
        Assert.Equal(0, UiGeometry.RadialFan(new ImageFill { shape = FillShape.Radial, sweepAngle = 90 }, fan[..3]));
    }

    /// <summary>
    /// Tells whether a sample is too close to the sector's boundary to be judged: within 0.03 of
    /// the centre, where a tiny step changes the angle a lot, or within 2 degrees of the ray at the
    /// start or end of the sweep. Angles are in degrees, counted from the positive x axis.
    /// </summary>
    private static bool NearEdge(in ImageFill fill, Vector2 uv)
    {
        var d = uv - fill.center;
        if (d.Length() < 0.03f) return true;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        return AngleGap(a, fill.startAngle) < 2f || AngleGap(a, fill.startAngle + fill.sweepAngle) < 2f;
    }

    /// <summary>
    /// Smallest separation of two angles in degrees, whatever number of full turns lies between
    /// them. For 170 and -170 the remainder is 340, and the smaller of 340 and 20 gives 20. Abs is
    /// needed because % keeps the sign of its left side.
    /// </summary>
    private static float AngleGap(float a, float b)
    {
        float d = MathF.Abs((a - b) % 360f);
        return MathF.Min(d, 360f - d);
    }

    /// <summary>
    /// Reads the points as a fan around fan[0]: each neighbouring pair after it closes one
    /// triangle, so n points give n - 2 triangles. Fewer than three points cover nothing.
    /// </summary>
    private static bool InFan(ReadOnlySpan<Vector2> fan, Vector2 p)
    {
        for (int i = 1; i + 1 < fan.Length; i++)
            if (InTriangle(p, fan[0], fan[i], fan[i + 1])) return true;
        return false;
    }

    /// <summary>
    /// The point is inside when it does not lie on opposite sides of two edges. Accepting either
    /// sign makes the test work for both windings, which clockwise and anticlockwise fills need,
    /// and a zero counts as inside, so points on an edge shared by two triangles are not lost.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Twice the signed area of the triangle o, u, v; the sign tells on which side of the line
        // from o to u the point v lies.
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    [Fact]
    public void Screen_canvas_items_land_where_the_layout_put_them_measured_from_the_top()
    {
        var canvas = UIObject.CreateCanvas("hud");
        var box = UIObject.Create<UiImage>("box", canvas.transform);
        var rt = box.rectTransform!;
        // With both anchors and the pivot in the lower left corner, anchoredPosition is simply the
        // distance from the canvas corner to the box corner.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 0);
        rt.sizeDelta = new Vector2(100, 40);
        rt.anchoredPosition = new Vector2(20, 30);
        // The layout has to run before collecting, since the draw items carry the positions it
        // worked out.
        UISystem.For(engine).ForceUpdateCanvases();
        var items = new List<UIDrawItem>();
        UISystem.For(engine).CollectDrawItems(items);
        var item = Assert.Single(items);

        Assert.True(UiGeometry.TryGetQuad(item, null, 720, out var q));
        Assert.True(q.IsAxisAligned);
        // The layout measures y upwards and the quad downwards. The bottom edge at 30 becomes 720
        // - 30 = 690, and the top edge at 30 + 40 = 70 becomes 650.
        Assert.Equal(new Vector2(20, 690), q.BottomLeft);
        Assert.Equal(new Vector2(120, 650), q.TopRight);
        Assert.Equal(new Vector2(70, 670), q.Map(new Vector2(0.5f, 0.5f)));
        Assert.Equal(1f, UiGeometry.PixelsPerUnit(q, box.GetDrawRect()), 3);
    }

    [Theory]
    [InlineData(8f, true)]      // well in front
    [InlineData(0.5f, true)]    // near but in front
    [InlineData(-3f, false)]    // behind the camera
    [InlineData(0.01f, false)]  // nearer than the near limit
    public void World_canvas_items_are_projected_and_dropped_behind_the_camera(float z, bool seen)
    {
        // The camera is left at its default position and rotation, so the canvas z is its distance
        // along the view axis.
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = UIObject.CreateCanvas("label");
        canvas.renderMode = RenderMode.WorldSpace;
        var crt = canvas.rectTransform!;
        crt.sizeDelta = new Vector2(1, 0.5f);
        crt.position = new Vector3(0, 0, z);
        var img = UIObject.CreateStretched("bar", canvas.transform).AddComponent<UiImage>();
        UISystem.For(engine).ForceUpdateCanvases();
        var items = new List<UIDrawItem>();
        UISystem.For(engine).CollectDrawItems(items);
        // The bar is looked up by its graphic, so other items in the list would not matter.
        var item = Assert.Single(items, i => i.graphic == img);

        Assert.Equal(seen, UiGeometry.TryGetQuad(item, cam, 720, out var q));
        // A dropped item has no meaningful quad, so the checks below apply to the visible rows
        // alone.
        if (!seen) return;
        // Centred on the view axis, upright, wider than tall, and bigger when nearer.
        var mid = q.Map(new Vector2(0.5f, 0.5f));
        Assert.Equal(640f, mid.X, 1);
        Assert.Equal(360f, mid.Y, 1);
        // Screen y grows downwards, so upright means the top corner has the smaller Y.
        Assert.True(q.TopLeft.Y < q.BottomLeft.Y && q.Width > q.Height);
        Assert.False(UiGeometry.TryGetQuad(item, null, 720, out _)); // no camera, nothing to project with
    }

    [Fact]
    public void Nearer_world_labels_draw_bigger()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Corners run bottom left, top left, top right, bottom right, the order TryProject is
        // given them in.
        Vector3 a = new(-0.5f, -0.25f, 0), b = new(-0.5f, 0.25f, 0), c = new(0.5f, 0.25f, 0), d = new(0.5f, -0.25f, 0);
        var off = new Vector3(0, 0, 4);
        Assert.True(UiGeometry.TryProject(a + off, b + off, c + off, d + off, cam, 720, out var near));
        off = new Vector3(0, 0, 12);
        Assert.True(UiGeometry.TryProject(a + off, b + off, c + off, d + off, cam, 720, out var far));
        // Projected size falls in proportion to distance, so moving from 12 to 4 units away makes
        // the label 12 / 4 = 3 times as wide.
        Assert.Equal(3f, near.Width / far.Width, 2);
    }

    /// <summary>
    /// Edges are rounded outwards before the flip. In the second row x runs from 10.4 to 40.4,
    /// giving 10 to 41 and a width of 31; y runs from 20.6 to 50.6, giving 20 to 51, a height of 31
    /// and a top of 720 - 51 = 669.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 50f, 0, 670, 100, 50)]
    [InlineData(10.4f, 20.6f, 30f, 30f, 10, 669, 31, 31)]  // grows to whole pixels
    [InlineData(0f, 700f, 1280f, 20f, 0, 0, 1280, 20)]
    [InlineData(5f, 5f, 0f, 0f, 5, 715, 0, 0)]             // empty clip stays empty
    public void Clip_rects_become_scissor_boxes_from_the_top(float x, float y, float w, float h, int sx, int sy, int sw, int sh) =>
        Assert.Equal((sx, sy, sw, sh), UiGeometry.Scissor(new Rect(x, y, w, h), 720));

    [Fact]
    public void Items_under_a_mask_carry_its_clip_in_screen_pixels()
    {
        var canvas = UIObject.CreateCanvas("hud");
        var view = UIObject.Create<UiImage>("view", canvas.transform);
        view.gameObject.AddComponent<RectMask2D>();
        var vrt = view.rectTransform!;
        vrt.anchorMin = vrt.anchorMax = vrt.pivot = Vector2.Zero;
        vrt.sizeDelta = new Vector2(200, 100);
        vrt.anchoredPosition = new Vector2(50, 60);
        var inner = UIObject.Create<UiImage>("inner", view.transform);
        // The child is larger than its 200 by 100 parent, so a clip equal to the parent's
        // rectangle must come from the mask and not from the child's own size.
        inner.rectTransform!.sizeDelta = new Vector2(400, 400);
        UISystem.For(engine).ForceUpdateCanvases();
        var items = new List<UIDrawItem>();
        UISystem.For(engine).CollectDrawItems(items);
        var clippedItem = Assert.Single(items, i => i.graphic == inner);
        Assert.True(clippedItem.clipped);
        // The view's top edge is at 60 + 100 = 160 from the bottom, hence 720 - 160 = 560 from the
        // top.
        Assert.Equal((50, 720 - 160, 200, 100), UiGeometry.Scissor(clippedItem.clipRect, 720));
    }

    /// <summary>
    /// The radius is 14 units times the pixels per unit, so 1.5 gives 21. A bar 20 high is limited
    /// to half its height, 10.
    /// </summary>
    [Theory]
    [InlineData(300f, 200f, 1f, 14f)]     // a HUD panel
    [InlineData(190f, 20f, 1f, 10f)]      // a thin bar: a capsule
    [InlineData(1280f, 720f, 1f, 0f)]     // the full-window backdrop stays square
    [InlineData(300f, 200f, 1.5f, 21f)]   // scales with the window
    public void Plain_panels_get_soft_corners(float w, float h, float ppu, float radius) =>
        Assert.Equal(radius, UiGeometry.PanelRadius(w, h, ppu, 1280, 720), 3);

    /// <summary>
    /// The second and last rows both have full red yet expect different answers, so the brightest
    /// channel alone cannot decide; green and blue have to count as well.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1f, 0.82f, 0.6f, true)]
    [InlineData(0.17f, 0.18f, 0.26f, false)]   // ink on a panel
    [InlineData(1f, 0.55f, 0.26f, false)]      // the accent orange on cream
    public void Only_light_text_gets_a_shadow(float r, float g, float b, bool shadow) =>
        Assert.Equal(shadow, UiRenderer.EffectFor(new Color(r, g, b, 1)) == Text.TextEffect.Shadow);
}
