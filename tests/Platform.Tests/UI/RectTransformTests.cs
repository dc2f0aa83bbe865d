/*
 * Checks how anchors, pivots, offsets and sizes turn into screen rectangles, and how those
 * rectangles react to resizing, reparenting, cloning, rotation and direct moves. Each test builds
 * its own UiHarness, places boxes under the canvas root or a panel, changes one thing, and
 * compares GetScreenRect or the anchored values with hand-worked numbers. At the harness default
 * of 1280×720 the canvas scale is 1, so layout units equal pixels and the canvas centre is (640,
 * 360). Screen Y grows upwards, so yMax is the top edge.
 */
using System.Numerics;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

/// <summary>
/// The scale in each row is the geometric mean of the width ratio to 1280 and the height ratio to
/// 720. For 800×600 that is the square root of 0.625 × 0.8333, about 0.722; when both ratios agree,
/// as for 1920×1080, it is simply that ratio.
/// </summary>
public class RectTransformTests
{
    private const float Eps = 0.01f;

    public static TheoryData<int, int, float> Screens => new()
    {
        { 1280, 720, 1f },
        { 1920, 1080, 1.5f },
        // Half-way (in log space) between 800/1280 and 600/720.
        { 800, 600, MathF.Pow(2f, (MathF.Log2(800f / 1280f) + MathF.Log2(600f / 720f)) / 2f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TopRightAnchoredElementKeepsItsScaledDistanceFromTheCorner(int w, int h, float scale)
    {
        var ui = new UiHarness(w, h);
        // Anchor and pivot both sit in the top-right corner, so the position is the gap from the
        // box's own top-right corner to the screen's. At 1920×1080 the gap of (20, 30) becomes
        // (30, 45), which puts xMax at 1890 and yMax at 1035.
        var badge = UiHarness.Box("Badge", ui.Root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -30), new Vector2(100, 50));
        ui.Tick();

        Assert.Equal(scale, ui.Canvas.scaleFactor, 3);
        var r = badge.GetScreenRect();
        Assert.Equal(w - 20 * scale, r.xMax, 2);
        Assert.Equal(h - 30 * scale, r.yMax, 2);
        Assert.Equal(100 * scale, r.width, 2);
        Assert.Equal(50 * scale, r.height, 2);
        // The canvas covers the screen in reference units.
        Assert.Equal(w / scale, ui.Root.rect.width, 2);
        // Dividing by the scale gives the root's size in layout units: 1080 / 1.5 = 720. At
        // 800×600 neither side matches the reference, and the root is about 1109 × 831.
        Assert.Equal(h / scale, ui.Root.rect.height, 2);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void StretchedAndCentredElementsFollowTheScreen(int w, int h, float scale)
    {
        // Built at the default size on purpose: the elements are laid out at scale 1 first, and
        // the later resize has to carry them to the new scale.
        var ui = new UiHarness();
        var bar = (RectTransform)UIObject.CreateStretched("Bar", ui.Root).transform;
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        // Offsets are measured from the anchors, so they are set after them. With both Y anchors
        // at the bottom edge the height is 45 − 5 = 40, while the width is whatever the parent has
        // less 10 on each side.
        bar.offsetMin = new Vector2(10, 5);
        bar.offsetMax = new Vector2(-10, 45);
        var mid = ui.Centered("Mid", Vector2.Zero, new Vector2(200, 100));

        ui.Resize(w, h); // the window changes size at run time

        var b = bar.GetScreenRect();
        Assert.Equal(10 * scale, b.xMin, 2);
        Assert.Equal(w - 10 * scale, b.xMax, 2);
        Assert.Equal(5 * scale, b.yMin, 2);
        Assert.Equal(40 * scale, b.height, 2);
        var m = mid.GetScreenRect();
        Assert.Equal(w / 2f, m.center.X, 2);
        Assert.Equal(h / 2f, m.center.Y, 2);
        Assert.Equal(200 * scale, m.width, 2);
    }

    [Fact]
    public void AnchoredPositionStaysPutWhenTheParentResizes()
    {
        var ui = new UiHarness();
        var panel = ui.Centered("Panel", Vector2.Zero, new Vector2(400, 300));
        var corner = UiHarness.Box("Corner", panel, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-5, 5), new Vector2(30, 30));
        var fill = (RectTransform)UIObject.CreateStretched("Fill", panel).transform;
        fill.offsetMin = new Vector2(10, 10);
        fill.offsetMax = new Vector2(-10, -10);

        // The panel grows about its centred pivot to x 340..940 and y 260..460. The corner box
        // must then end at x 935 and start at y 265 without its own values being written again.
        panel.sizeDelta = new Vector2(600, 200);

        Assert.Equal(new Vector2(-5, 5), corner.anchoredPosition);
        var pr = panel.GetScreenRect();
        var cr = corner.GetScreenRect();
        Assert.Equal(pr.xMax - 5, cr.xMax, 3);
        Assert.Equal(pr.yMin + 5, cr.yMin, 3);
        // A stretched child takes the parent's size less its offsets: 600 − 20 by 200 − 20. The
        // offsets themselves must come through the resize unchanged.
        Assert.Equal(new Vector2(580, 180), fill.rect.size);
        Assert.Equal(new Vector2(10, 10), fill.offsetMin);
        Assert.Equal(new Vector2(-10, -10), fill.offsetMax);
    }

    [Fact]
    public void SizeHelpersAndOffsetsAgree()
    {
        var ui = new UiHarness();
        var panel = ui.Centered("Panel", Vector2.Zero, new Vector2(400, 300));
        var child = UiHarness.Box("Child", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(50, 60));

        // With a central pivot each offset is the position minus or plus half the size: 10 − 25 =
        // −15 and 20 − 30 = −10, then 10 + 25 = 35 and 20 + 30 = 50.
        Assert.Equal(new Vector2(-15, -10), child.offsetMin);
        Assert.Equal(new Vector2(35, 50), child.offsetMax);

        child.anchorMin = new Vector2(0, 0.5f);
        child.anchorMax = new Vector2(1, 0.5f);
        // The anchors now span the 400-wide panel, so sizeDelta holds the difference from that
        // span rather than the width: 120 − 400 = −280.
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 120);
        Assert.Equal(120, child.rect.width, 3);
        Assert.Equal(-280, child.sizeDelta.X, 3);

        // The inset runs inwards from the panel's top edge at 510, so the child covers y 455..495.
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 15, 40);
        var pr = panel.GetScreenRect();
        var cr = child.GetScreenRect();
        Assert.Equal(pr.yMax - 15, cr.yMax, 3);
        Assert.Equal(40, cr.height, 3);
    }

    [Fact]
    public void MovingThePivotKeepsTheAnchoredPositionAndShiftsTheRect()
    {
        var ui = new UiHarness();
        var box = ui.Centered("Box", new Vector2(0, 0), new Vector2(100, 100));
        // The anchored position says where the pivot is, not where the rect is. Keeping it at zero
        // while the pivot goes to the lower-left corner moves the box by half its size, so that
        // corner lands on the canvas centre.
        box.pivot = new Vector2(0, 0);
        Assert.Equal(Vector2.Zero, box.anchoredPosition);
        var r = box.GetScreenRect();
        Assert.Equal(640, r.xMin, 3);
        Assert.Equal(360, r.yMin, 3);
    }

    [Fact]
    public void MovingTheTransformDirectlyIsSeenAsAnAnchoredMove()
    {
        // Tweens and code move position; the anchored view must follow and survive re-anchoring.
        var ui = new UiHarness();
        var panel = ui.Centered("Panel", Vector2.Zero, new Vector2(400, 300));
        var icon = ui.Centered("Icon", Vector2.Zero, new Vector2(20, 20), panel);
        icon.position = new Vector3(700, 400, 0);
        // The world position less the anchor point at the panel's centre: (700, 400) − (640, 360).
        Assert.Equal(new Vector2(60, 40), icon.anchoredPosition);

        // Growing the panel about its centre leaves the icon's central anchor where it was, so the
        // icon has to stay put. An anchored position that had missed the direct move would pull it
        // back to the centre here.
        panel.sizeDelta = new Vector2(800, 600);
        Assert.Equal(new Vector2(700, 400), new Vector2(icon.position.X, icon.position.Y));
    }

    [Fact]
    public void ReparentingKeepsTheAnchoredLayoutOrTheWorldPlace()
    {
        var ui = new UiHarness();
        var left = UiHarness.Box("Left", ui.Root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(300, 300));
        var right = UiHarness.Box("Right", ui.Root, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(300, 300));
        var item = UiHarness.Box("Item", left, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 40));

        // Passing false keeps the anchored values and lets the place on screen change: the item
        // goes to the same inset in the right box, whose right edge is at 1280.
        item.SetParent(right, false);
        Assert.Equal(new Vector2(-10, -10), item.anchoredPosition);
        Assert.Equal(1280 - 10, item.GetScreenRect().xMax, 3);

        var before = item.GetScreenRect();
        // Passing true does the reverse: the rectangle stays and the anchored position is worked
        // out afresh. The item's right edge at 1270 less the left box's at 300 gives 970.
        item.SetParent(left, true);
        var after = item.GetScreenRect();
        Assert.Equal(before.xMin, after.xMin, 3);
        Assert.Equal(before.yMin, after.yMin, 3);
        Assert.Equal(before.xMax - left.GetScreenRect().xMax, item.anchoredPosition.X, 3); // pivot at the right edge
    }

    [Fact]
    public void InstantiatedUiKeepsItsAnchoredLayoutUnderANewParent()
    {
        var ui = new UiHarness();
        var small = ui.Centered("Small", new Vector2(-300, 0), new Vector2(200, 100));
        var big = ui.Centered("Big", new Vector2(200, 0), new Vector2(600, 400));
        var row = UiHarness.Box("Row", small, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(80, 30));
        var label = (RectTransform)UIObject.CreateStretched("Label", row).transform;
        label.offsetMin = new Vector2(4, 4);
        label.offsetMax = new Vector2(-4, -4);

        // The clone must be laid out against the new parent, which spans x 540..1140 and y
        // 160..560, so its top-left corner belongs at (550, 550). Its stretched label is checked
        // too, since children have to follow the copied row and not the source.
        var copy = EngineObject.Instantiate(row.gameObject, big);
        var crt = (RectTransform)copy.transform;
        var clabel = (RectTransform)crt.Find("Label")!;

        Assert.Equal(new Vector2(10, -10), crt.anchoredPosition);
        Assert.Equal(new Vector2(80, 30), crt.rect.size);
        var br = big.GetScreenRect();
        Assert.Equal(br.xMin + 10, crt.GetScreenRect().xMin, 3);
        Assert.Equal(br.yMax - 10, crt.GetScreenRect().yMax, 3);
        Assert.Equal(new Vector2(72, 22), clabel.rect.size);
        Assert.Equal(crt.GetScreenRect().xMin + 4, clabel.GetScreenRect().xMin, 3);
    }

    [Fact]
    public void WorldCornersFollowRotationAndScale()
    {
        var ui = new UiHarness();
        var box = ui.Centered("Box", Vector2.Zero, new Vector2(100, 50));
        box.localScale = new Vector3(2, 2, 1);
        box.localEulerAngles = new Vector3(0, 0, 90);
        var corners = new Vector3[4];
        box.GetWorldCorners(corners);
        var r = box.GetScreenRect();
        // Scaling makes the box 200 × 100 and the quarter turn swaps the sides. That is why a
        // point 90 above the centre is inside (half-height 100) and one 90 to the right is outside
        // (half-width 50).
        Assert.Equal(100, r.width, 2);
        Assert.Equal(200, r.height, 2);
        Assert.True(box.ContainsWorldPoint(new Vector2(640, 360 + 90)));
        Assert.False(box.ContainsWorldPoint(new Vector2(640 + 90, 360)));

        box.localScale = Vector3.Zero; // popping in from nothing
        // A zero scale leaves no area to hit, so even the box's own centre must answer false.
        Assert.False(box.ContainsWorldPoint(new Vector2(640, 360)));
    }

    [Fact]
    public void Hit_tests_follow_the_rect_when_it_or_its_parent_moves_between_them()
    {
        var ui = new UiHarness();
        var panel = ui.Centered("Panel", Vector2.Zero, new Vector2(400, 400));
        var box = UiHarness.Box("Box", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        ui.Tick();
        var centre = new Vector2(640, 360);
        Assert.True(box.ContainsWorldPoint(centre));

        // No frame runs from here on, so every answer has to reflect the transforms as they are at
        // the call. Moving only the parent takes the box to x 720..760, away from the old centre.
        panel.localPosition += new Vector3(100, 0, 0);
        Assert.False(box.ContainsWorldPoint(centre));
        Assert.True(box.ContainsWorldPoint(centre + new Vector2(100, 0)));

        box.localScale = Vector3.Zero;
        Assert.False(box.ContainsWorldPoint(centre + new Vector2(100, 0)));
        box.localScale = Vector3.One;
        // Putting scale and position back must bring the first answer back as well, so a result
        // remembered from the zero scale or the moved panel would show up here.
        panel.localPosition -= new Vector3(100, 0, 0);
        Assert.True(box.ContainsWorldPoint(centre));
    }
}
