/*
 * Checks the sizes and positions that layout groups give their children. A test builds a container
 * with a group, fills it through Child or with labels, and then starts layout by
 * ForceRebuildLayoutImmediate for a result at once or by ui.Tick for one at the end of the frame.
 * Inset turns the resulting screen rectangles into distances from the container's top left corner,
 * which are compared with sums of padding, spacing and sizes. Positions are meaningful after one
 * of those two steps, not straight after a change.
 */
using System.Numerics;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The sizes are wishes stored on a LayoutElement, not the rect itself; they take effect when a
    /// group that controls its children's size is laid out.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW, float prefH)
    {
        var rt = (RectTransform)UIObject.Create(name, parent).transform;
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = prefW;
        le.preferredHeight = prefH;
        return rt;
    }

    /// <summary>Left and top of a child measured from its container's left and top edges.</summary>
    private static (float Left, float Top) Inset(RectTransform container, RectTransform child)
    {
        // Screen y grows upwards, so the distance from the top is the difference of the two yMax
        // values. The tests compare the results with layout units directly, which relies on the
        // harness canvas showing one unit per pixel.
        var c = container.GetScreenRect();
        var r = child.GetScreenRect();
        return (r.xMin - c.xMin, c.yMax - r.yMax);
    }

    /// <summary>
    /// Across, 400 − 266 = 134 is spare: centred, half of it plus the left padding gives 67 + 10 =
    /// 77, and right-aligned 134 + 10 = 144. Upwards, 100 − 5 − 15 leaves 80 for children 40 high,
    /// so the top is 5, 5 + 20 = 25 or 5 + 40 = 45.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 5f)]
    [InlineData(TextAnchor.MiddleCenter, 77f, 25f)]
    [InlineData(TextAnchor.LowerRight, 144f, 45f)]
    public void HorizontalGroupPlacesChildrenWithPaddingSpacingAndAlignment(TextAnchor align, float firstLeft, float top)
    {
        var ui = new UiHarness();
        var row = ui.Centered("Row", Vector2.Zero, new Vector2(400, 100));
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // The order is left, right, top, bottom.
        g.padding = new RectOffset(10, 20, 5, 15);
        g.spacing = 8;
        g.childAlignment = align;
        g.childForceExpandWidth = false;
        g.childForceExpandHeight = false;
        var a = Child(row, "A", 50, 40);
        var b = Child(row, "B", 100, 40);
        var c = Child(row, "C", 70, 40);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // Preferred total 10 + 50 + 8 + 100 + 8 + 70 + 20 = 266 of 400: the rest goes to alignment.
        Assert.Equal((firstLeft, top), Inset(row, a));
        // B starts after A and one gap, 50 + 8 = 58; C after B and another, 58 + 100 + 8 = 166.
        Assert.Equal((firstLeft + 58, top), Inset(row, b));
        Assert.Equal((firstLeft + 166, top), Inset(row, c));
        Assert.Equal(new Vector2(100, 40), b.rect.size);
        Assert.Equal(266, g.preferredWidth);
        Assert.Equal(60, g.preferredHeight);
    }

    [Fact]
    public void VerticalGroupStretchesAndSharesTheSurplusByFlexibility()
    {
        var ui = new UiHarness();
        var col = ui.Centered("Col", Vector2.Zero, new Vector2(200, 300));
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 10, 10);
        g.spacing = 10;
        // With forced expansion off, the surplus goes by flexible height, so header and footer,
        // which set none, keep their preferred 40.
        g.childForceExpandHeight = false;
        var header = Child(col, "Header", 50, 40);
        var body = Child(col, "Body", 50, 60);
        body.GetComponent<LayoutElement>()!.flexibleHeight = 1;
        var footer = Child(col, "Footer", 50, 40);

        LayoutRebuilder.ForceRebuildLayoutImmediate(col);

        // Width: forced to the inner width. Height: 300 − 20 padding − 20 spacing − 140 preferred = 120 extra, all to the body.
        Assert.Equal(new Vector2(180, 40), header.rect.size);
        Assert.Equal(new Vector2(180, 180), body.rect.size);
        Assert.Equal((10f, 10f), Inset(col, header));
        Assert.Equal((10f, 60f), Inset(col, body));
        // The column adds up: 10 + 40 + 10 = 60 for the body, 60 + 180 + 10 = 250 for the footer,
        // which then ends 10 above the bottom at 290.
        Assert.Equal((10f, 250f), Inset(col, footer));
    }

    [Fact]
    public void ChildrenKeepTheirOwnSizeWhenTheGroupDoesNotControlIt()
    {
        var ui = new UiHarness();
        var row = ui.Centered("Row", Vector2.Zero, new Vector2(300, 100));
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With control off, the group reads the children's present rects and just places them,
        // which is why they are made by Centered with a size and have no LayoutElement.
        g.childControlWidth = false;
        g.childControlHeight = false;
        g.childForceExpandWidth = false;
        g.childForceExpandHeight = false;
        g.childAlignment = TextAnchor.MiddleLeft;
        var a = ui.Centered("A", Vector2.Zero, new Vector2(30, 20), row);
        var b = ui.Centered("B", Vector2.Zero, new Vector2(50, 60), row);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        Assert.Equal(new Vector2(30, 20), a.rect.size);
        // Each child is centred on its own height: (100 − 20) / 2 = 40 for A and (100 − 60) / 2 =
        // 20 for B.
        Assert.Equal((0f, 40f), Inset(row, a));
        Assert.Equal((30f, 20f), Inset(row, b));
    }

    public static TheoryData<GridLayoutGroup.Constraint, int, float, int, int> GridCases => new()
    {
        // constraint, count, container width, expected column and row of the fifth child
        { GridLayoutGroup.Constraint.FixedColumnCount, 2, 500, 0, 2 },
        { GridLayoutGroup.Constraint.FixedRowCount, 2, 500, 1, 1 }, // two rows of five: three columns
        { GridLayoutGroup.Constraint.Flexible, 0, 230, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void GridFillsCellsRowByRow(GridLayoutGroup.Constraint constraint, int count, float width, int col, int rowIndex)
    {
        var ui = new UiHarness();
        var grid = ui.Centered("Grid", Vector2.Zero, new Vector2(width, 300));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.padding = new RectOffset(10, 10, 10, 10);
        g.cellSize = new Vector2(60, 40);
        g.spacing = new Vector2(10, 5);
        g.constraint = constraint;
        if (count > 0) g.constraintCount = count;
        var cells = new RectTransform[5];
        for (int i = 0; i < 5; i++) cells[i] = (RectTransform)UIObject.Create("Cell" + i, grid).transform;

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        Assert.Equal((10f, 10f), Inset(grid, cells[0]));
        // A step to the next cell is its size plus the gap: 60 + 10 = 70 across and 40 + 5 = 45
        // down.
        Assert.Equal((10f + 70 * col, 10f + 45 * rowIndex), Inset(grid, cells[4]));
        Assert.Equal(new Vector2(60, 40), cells[4].rect.size);
    }

    [Fact]
    public void AListOfWrappedLabelsSizesItselfFromTheBottomUp()
    {
        var ui = new UiHarness();
        // Anchor and pivot are at the top centre and the height starts at 0, so the fitter has to
        // supply the height, and the list grows downwards.
        var list = UiHarness.Box("List", ui.Root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(220, 0));
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 10, 10, 10);
        v.spacing = 5;
        v.childForceExpandHeight = false;
        var fitter = list.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // Adds a row with a label inside its own horizontal group. The label's height depends on
        // the width it is given, so widths must be settled from the list down to the label before
        // heights can be summed on the way back up.
        Text AddRow(string text)
        {
            var row = (RectTransform)UIObject.Create("Row", list).transform;
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.childForceExpandHeight = false;
            var label = UIObject.Create<Text>("Label", row);
            label.fontSize = 20; // 10 wide per character, 20 per line
            label.text = text;
            return label;
        }

        var one = AddRow("short");                     // 1 line
        // The label is 220 − 20 = 200 wide. It breaks into "alpha beta gamma", "delta epsilon
        // zeta" and "eta theta", since the next word would take either of the first two lines to
        // 22 characters.
        var three = AddRow("alpha beta gamma delta epsilon zeta eta theta"); // 20 characters a line: 3 lines
        ui.Tick();

        Assert.Equal(20, one.rectTransform!.rect.height, 3);
        Assert.Equal(60, three.rectTransform!.rect.height, 3);
        Assert.Equal(10 + 20 + 5 + 60 + 10, list.rect.height, 3);
        Assert.Equal(3, three.GetLayout().lines.Count);
    }

    [Fact]
    public void AddingAChildIsLaidOutAtOnceOnRequestOrByTheEndOfTheFrame()
    {
        var ui = new UiHarness();
        var row = ui.Centered("Row", Vector2.Zero, new Vector2(400, 50));
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childForceExpandWidth = false;
        g.spacing = 10;
        Child(row, "A", 50, 50);
        ui.Tick();

        var b = Child(row, "B", 50, 50);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(60, Inset(row, b).Left, 3); // same frame

        var c = Child(row, "C", 50, 50);
        // Nothing asks for a rebuild here: adding the child must itself mark the row for layout in
        // this tick. C then follows two children and two gaps, 2 × (50 + 10) = 120.
        ui.Tick();
        Assert.Equal(120, Inset(row, c).Left, 3); // next frame, without being asked
    }

    [Fact]
    public void HiddenAndIgnoringChildrenLeaveNoGap()
    {
        var ui = new UiHarness();
        var row = ui.Centered("Row", Vector2.Zero, new Vector2(400, 50));
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childForceExpandWidth = false;
        var a = Child(row, "A", 50, 50);
        var b = Child(row, "B", 50, 50);
        var c = Child(row, "C", 50, 50);
        ui.Tick();
        Assert.Equal(100, Inset(row, c).Left, 3);

        b.gameObject.SetActive(false);
        ui.Tick();
        Assert.Equal(50, Inset(row, c).Left, 3);

        // A stays active and visible but no longer takes a slot, so C, the one child left in the
        // flow, moves to 0.
        a.GetComponent<LayoutElement>()!.ignoreLayout = true;
        ui.Tick();
        Assert.Equal(0, Inset(row, c).Left, 3);

        b.gameObject.SetActive(true);
        ui.Tick();
        Assert.Equal(0, Inset(row, b).Left, 3);
        Assert.Equal(50, Inset(row, c).Left, 3);
    }

    [Fact]
    public void ChangingALabelReflowsItsGroupNextFrame()
    {
        var ui = new UiHarness();
        var row = ui.Centered("Row", Vector2.Zero, new Vector2(400, 50));
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childForceExpandWidth = false;
        var money = UIObject.Create<Text>("Money", row);
        money.fontSize = 20;
        // With overflow the label does not wrap, so its preferred width is that of its whole text
        // at 10 per character: 20 for "10" and 40 for "1.5K".
        money.horizontalOverflow = HorizontalWrapMode.Overflow;
        money.text = "10";
        var icon = Child(row, "Icon", 30, 30);
        ui.Tick();
        Assert.Equal(20, Inset(row, icon).Left, 3);

        money.text = "1.5K";
        ui.Tick();
        Assert.Equal(40, Inset(row, icon).Left, 3);
    }

    [Fact]
    public void RowsDestroyedThisFrameAreLeftOutOfARebuildInTheSameFrame()
    {
        // A window that closes (destroying its rows) and reopens with new rows in one click.
        var ui = new UiHarness();
        var list = ui.Centered("List", Vector2.Zero, new Vector2(200, 400));
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        var template = Child(list, "Template", 50, 30);
        template.gameObject.AddComponent<Image>();
        // The template is inactive and takes no place in the list. Its copies start inactive too,
        // so they are switched on after Instantiate.
        template.gameObject.SetActive(false);
        var old = EngineObject.Instantiate(template.gameObject, list);
        old.SetActive(true);
        ui.Tick();

        // No tick separates this from the rebuild below. If the old row were still counted, the
        // fresh one would sit 30 lower than the top.
        EngineObject.Destroy(old);
        var fresh = EngineObject.Instantiate(template.gameObject, list);
        fresh.SetActive(true);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);

        Assert.Equal(0, Inset(list, (RectTransform)fresh.transform).Top, 3);
        var hits = new List<RaycastResult>();
        // The list reaches 200 above the centre and a row is 30 high, so the top row spans 170 to
        // 200, with its middle at 185. Single also shows that the destroyed row no longer takes
        // hits.
        ui.Ui.RaycastAll(UiHarness.At(0, 185), hits); // the top row's place
        Assert.Equal(fresh, hits.Single().gameObject);
    }
}

