/*
 * Sizes and places a tree of rects in four walks run by LayoutRebuilder: widths are measured,
 * widths are applied, heights are measured, heights are applied. Components report min, preferred
 * and flexible sizes through ILayoutElement, and LayoutUtility merges the reports found on one
 * object into a single number per property. Groups read those numbers for their children, report
 * their own totals upward, then place the children from the same totals. A group's child list is
 * gathered in the horizontal measure and reused by the later steps, so that step has to run first.
 * Property changes, enabling and disabling do not lay anything out themselves; they queue the rect
 * through MarkLayoutForRebuild.
 */
using System.Numerics;

namespace SoleStreet.Platform.UI;

/// <summary>Where content sits inside a rect: three rows (upper, middle, lower) of three columns.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The numbers matter: GetAlignmentOnAxis takes the column as value % 3 and the row as value /
    /// 3. MiddleRight (5) gives column 2 and row 1, so factors 1 and 0.5. Reordering the members
    /// would break that.
    /// </summary>
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>Padding of a layout group, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    /// <summary>
    /// Plain fields, so writing to one queues no rebuild; assigning the object to
    /// LayoutGroup.padding does.
    /// </summary>
    public int left, right, top, bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Something that reports sizes to the layout: min, preferred and flexible per axis.</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Called after the rect children have had the same call, so an element can build its width on
    /// theirs.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    /// <summary>
    /// Called once the widths of the pass have been applied, so a height may be derived from the
    /// rect's current width.
    /// </summary>
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    /// <summary>
    /// A weight rather than a length: row and column groups share surplus space in proportion to
    /// it. A negative value counts as not set.
    /// </summary>
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>
    /// For each property the highest priority that has a value wins; between equal priorities the
    /// larger value wins.
    /// </summary>
    int layoutPriority { get; }
}

/// <summary>Something that sets rect sizes and positions during a layout pass.</summary>
public interface ILayoutController
{
    /// <summary>
    /// Called parents first, so a parent group has already given this rect its width when the call
    /// arrives.
    /// </summary>
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that arranges its children.</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>A controller that sizes its own rect.</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>A component that can take its object out of its parent's layout.</summary>
public interface ILayoutIgnorer
{
    /// <summary>
    /// Read while a group collects its children, and only from a component that is neither
    /// destroyed nor disabled.
    /// </summary>
    bool ignoreLayout { get; }
}

/// <summary>Overrides the sizes a child reports to its layout group; negative values mean "not set".</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool ignoreLayoutValue;
    /// <summary>
    /// -1 marks a size as not set, because LayoutUtility skips whatever is not &gt;= 0. Zero is a
    /// real value and does override other elements.
    /// </summary>
    [SerializeField] private float minWidthValue = -1, minHeightValue = -1;
    [SerializeField] private float preferredWidthValue = -1, preferredHeightValue = -1;
    [SerializeField] private float flexibleWidthValue = -1, flexibleHeightValue = -1;
    /// <summary>
    /// One above the 0 that layout groups report by default, so a size set here wins even when it
    /// is smaller: a min width of 50 here beats 120 from a group on the same object.
    /// </summary>
    [SerializeField] private int layoutPriorityValue = 1;

    public bool ignoreLayout { get => ignoreLayoutValue; set => Set(ref ignoreLayoutValue, value); }
    public float minWidth { get => minWidthValue; set => Set(ref minWidthValue, value); }
    public float minHeight { get => minHeightValue; set => Set(ref minHeightValue, value); }
    public float preferredWidth { get => preferredWidthValue; set => Set(ref preferredWidthValue, value); }
    public float preferredHeight { get => preferredHeightValue; set => Set(ref preferredHeightValue, value); }
    public float flexibleWidth { get => flexibleWidthValue; set => Set(ref flexibleWidthValue, value); }
    public float flexibleHeight { get => flexibleHeightValue; set => Set(ref flexibleHeightValue, value); }
    public int layoutPriority { get => layoutPriorityValue; set => Set(ref layoutPriorityValue, value); }

    /// <summary>
    /// Nothing to measure: the sizes are stored values, not derived from children.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Queues a rebuild only on a real change. float.Equals treats NaN as equal to NaN, so
    /// assigning NaN repeatedly does not queue again.
    /// </summary>
    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        MarkParent();
    }

    /// <summary>
    /// Passes on this object's own rect; the parent is not looked up here. Does nothing on an
    /// object without a RectTransform.
    /// </summary>
    private void MarkParent()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// Both directions queue, because LayoutUtility counts only enabled elements and the merged
    /// sizes may change either way.
    /// </summary>
    protected override void OnEnable() => MarkParent();
    protected override void OnDisable() => MarkParent();
}

/// <summary>Reads the sizes a rect reports, combining every layout element on its object by priority.</summary>
public static class LayoutUtility
{
    private enum Prop { MinW, PrefW, FlexW, MinH, PrefH, FlexH }

    public static float GetMinWidth(RectTransform rect) => Get(rect, Prop.MinW, 0);
    /// <summary>
    /// Min and preferred can come from different components, so preferred is lifted to min: a min
    /// of 200 with a preferred of 120 gives 200.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, Prop.PrefW, 0));
    /// <summary>
    /// Falls back to 0 when no element sets it, which means the rect asks for no share of surplus
    /// space.
    /// </summary>
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Prop.FlexW, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, Prop.MinH, 0);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, Prop.PrefH, 0));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Prop.FlexH, 0);

    /// <summary>
    /// Axis 0 means width and any other value means height; the groups below use the same 0 and 1
    /// convention.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>
    /// Resolves one property on its own, so an element that leaves it unset lets a lower priority
    /// supply it. With 120 at priority 0, a priority 1 element reporting -1 leaves 120, while one
    /// reporting 50 gives 50. Returns the fallback if nothing is set.
    /// </summary>
    private static float Get(RectTransform rect, Prop prop, float fallback)
    {
        float result = fallback;
        // Starts at the lowest int so that elements with negative priorities can still supply a
        // value.
        int priority = int.MinValue;
        var comps = rect.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].IsDestroyed) continue;
            // A disabled element has no say, and a component that is not a Behaviour has no
            // enabled state to check.
            if (comps[i] is Behaviour b && !b.isActiveAndEnabled) continue;
            int p = e.layoutPriority;
            // Equal priority goes on, since it may still raise the result below.
            if (p < priority) continue;
            float v = prop switch
            {
                Prop.MinW => e.minWidth,
                Prop.PrefW => e.preferredWidth,
                Prop.FlexW => e.flexibleWidth,
                Prop.MinH => e.minHeight,
                Prop.PrefH => e.preferredHeight,
                _ => e.flexibleHeight,
            };
            if (!(v >= 0)) continue; // not set by this element (negative, or not a number)
            if (p > priority)
            {
                // The priority rises only here, after the value is known to be set. Raising it
                // earlier would let an element with an unset value hide lower priorities.
                result = v;
                priority = p;
            }
            else if (v > result)
            {
                // Reached on equal priority: the larger value wins whatever the component order,
                // so 40 and 60 give 60.
                result = v;
            }
        }
        return result;
    }
}

/// <summary>Base of the groups that arrange their active children.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField] private RectOffset paddingValue = new();
    [SerializeField] private TextAnchor childAlignmentValue = TextAnchor.UpperLeft;

    /// <summary>
    /// Refilled by CalculateLayoutInputHorizontal and read by the other three steps of the pass. It
    /// is not refreshed between them, so the measuring and placing steps work on the same children
    /// in the same order.
    /// </summary>
    private readonly List<RectTransform> rectChildrenList = [];
    /// <summary>
    /// X holds the width totals and Y the height totals, padding included for min and preferred.
    /// Written by SetLayoutInputForAxis, then read both by a parent's layout and by this group's
    /// own placing step.
    /// </summary>
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset padding
    {
        get => paddingValue;
        set
        {
            // Null becomes zero padding, so the layout code can read it without a check. There is
            // no equality test, so assigning the same object again after editing its fields still
            // queues a rebuild.
            paddingValue = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor childAlignment
    {
        get => childAlignmentValue;
        set
        {
            if (childAlignmentValue == value) return;
            childAlignmentValue = value;
            SetDirty();
        }
    }

    /// <summary>
    /// A hard cast that throws on an object with some other kind of transform, unlike the type
    /// tests used when measuring and marking.
    /// </summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The children this group arranges: active, and not ignoring the layout. Valid during a pass.</summary>
    protected List<RectTransform> rectChildren => rectChildrenList;

    /// <summary>
    /// These return the totals of the last measure and compute nothing; they are zero until a pass
    /// has run.
    /// </summary>
    public float minWidth => totalMin.X;
    public float preferredWidth => totalPreferred.X;
    public float flexibleWidth => totalFlexible.X;
    public float minHeight => totalMin.Y;
    public float preferredHeight => totalPreferred.Y;
    public float flexibleHeight => totalFlexible.Y;
    /// <summary>
    /// Below the default priority of a LayoutElement, which can therefore override a group's totals
    /// on the same object.
    /// </summary>
    public virtual int layoutPriority => 0;

    /// <summary>
    /// Only collects the children. The groups below call this first and then work out their totals
    /// from the list.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildrenList.Clear();
        if (transform is not RectTransform self) return;
        var kids = self.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            // Rows destroyed this frame no longer count, so a list rebuilt in the same frame closes up.
            if (kids[i] is not RectTransform rt || !rt.gameObject.activeInHierarchy || UISystem.Gone(rt.gameObject)) continue;
            // An ignoring child is left out of both the totals and the placing, so the group
            // neither reserves room for it nor moves it.
            if (Ignores(rt)) continue;
            rectChildrenList.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>
    /// One live component that asks to be ignored is enough, whatever the others on the object say.
    /// </summary>
    private static bool Ignores(RectTransform rt)
    {
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutIgnorer ig && !comps[i].IsDestroyed && (comps[i] is not Behaviour b || b.isActiveAndEnabled) && ig.ignoreLayout)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Writes one axis and leaves the other alone, since the heights are stored later in the pass
    /// than the widths.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    protected float GetTotalMinSize(int axis) => RectTransform.Get(totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => RectTransform.Get(totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => RectTransform.Get(totalFlexible, axis);

    /// <summary>0 for left/upper, 0.5 for centre, 1 for right/lower.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignmentValue % 3) * 0.5f : ((int)childAlignmentValue / 3) * 0.5f;

    /// <summary>Offset from the start edge (left or top) for content of the given size, honouring alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // GetStartOffset adds the padding itself, so callers pass the content size without it;
        // otherwise it would count twice.
        float requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? paddingValue.horizontal : paddingValue.vertical);
        float available = RectTransform.Get(rectTransform.rect.size, axis);
        // With a width of 300, padding of 10 on each side and content of 180, the surplus is 100,
        // so centred content starts at 10 + 50 = 60. Content too large makes the surplus negative:
        // centred, it spills over both edges, and left-aligned only over the right one.
        float surplus = available - requiredSpace;
        return (axis == 0 ? paddingValue.left : paddingValue.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child from the left (x) or top (y) edge at <paramref name="pos"/> with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        // On the vertical axis the position is an inset from the top edge, so a larger value lies
        // further down.
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Places a child keeping its own size along the axis.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        SetChildAlongAxis(rect, axis, pos, RectTransform.Get(rect.sizeDelta, axis));

    /// <summary>
    /// Only queues; the rects do not change until a pass runs. Repeated calls are cheap because a
    /// rect already queued is turned away.
    /// </summary>
    protected void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// Enabling and disabling change whether this group reports sizes and places children, so both
    /// need a new pass.
    /// </summary>
    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}

/// <summary>Shared logic of the horizontal and vertical groups (children in a row or a column).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacingValue;
    /// <summary>
    /// Force-expand gives each child a flexible weight of at least 1, so with the default setting
    /// surplus space is shared out even when no child asks for it.
    /// </summary>
    [SerializeField] private bool childForceExpandWidthValue = true;
    [SerializeField] private bool childForceExpandHeightValue = true;
    /// <summary>
    /// When off, the child's own sizeDelta is taken as its size on that axis and the group only
    /// moves it.
    /// </summary>
    [SerializeField] private bool childControlWidthValue = true;
    [SerializeField] private bool childControlHeightValue = true;
    /// <summary>
    /// Changes which child takes which place; padding and alignment stay as they are.
    /// </summary>
    [SerializeField] private bool reverseArrangementValue;

    public float spacing { get => spacingValue; set => Set(ref spacingValue, value); }
    public bool childForceExpandWidth { get => childForceExpandWidthValue; set => Set(ref childForceExpandWidthValue, value); }
    public bool childForceExpandHeight { get => childForceExpandHeightValue; set => Set(ref childForceExpandHeightValue, value); }
    public bool childControlWidth { get => childControlWidthValue; set => Set(ref childControlWidthValue, value); }
    public bool childControlHeight { get => childControlHeightValue; set => Set(ref childControlHeightValue, value); }
    public bool reverseArrangement { get => reverseArrangementValue; set => Set(ref reverseArrangementValue, value); }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>
    /// Measures one axis into the stored totals. Along the direction of the row or column sizes add
    /// up; across it the largest child decides.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidthValue : childControlHeightValue;
        bool forceExpand = axis == 0 ? childForceExpandWidthValue : childForceExpandHeightValue;

        float totalMinSize = combinedPadding, totalPreferredSize = combinedPadding, totalFlexibleSize = 0;
        // True when the axis runs across the arrangement: width for a vertical group, height for a
        // horizontal one.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var kids = rectChildren;
        for (int i = 0; i < kids.Count; i++)
        {
            GetChildSizes(kids[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                // Padding is added to each candidate because the running maximum already contains
                // it.
                totalMinSize = MathF.Max(min + combinedPadding, totalMinSize);
                totalPreferredSize = MathF.Max(preferred + combinedPadding, totalPreferredSize);
                totalFlexibleSize = MathF.Max(flexible, totalFlexibleSize);
            }
            else
            {
                // Each child brings one gap with it; the one too many is taken off after the loop.
                totalMinSize += min + spacingValue;
                totalPreferredSize += preferred + spacingValue;
                totalFlexibleSize += flexible;
            }
        }
        // Three children of 100 with spacing 10 and padding 20 in total give 20 + 330 - 10 = 340.
        // Without the count test an empty group would report less than its padding when spacing is
        // positive.
        if (!alongOtherAxis && kids.Count > 0)
        {
            totalMinSize -= spacingValue;
            totalPreferredSize -= spacingValue;
        }
        // Keeps preferred at or above min, so the difference SetChildrenAlongAxis divides by is
        // never negative.
        totalPreferredSize = MathF.Max(totalMinSize, totalPreferredSize);
        SetLayoutInputForAxis(totalMinSize, totalPreferredSize, totalFlexibleSize, axis);
    }

    /// <summary>
    /// Places the children from the rect's current size and the totals CalcAlongAxis stored for the
    /// same axis, so that call has to come first in the pass.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Get(rectTransform.rect.size, axis);
        bool controlSize = axis == 0 ? childControlWidthValue : childControlHeightValue;
        bool forceExpand = axis == 0 ? childForceExpandWidthValue : childForceExpandHeightValue;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var kids = rectChildren;
        int count = kids.Count;

        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < count; i++)
            {
                var child = kids[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // With an inner size of 180, min 50 and preferred 120, an inflexible child gets
                // 120 and a flexible one 180. An inner size below min gives min, and the child
                // overflows. The inner MathF.Max keeps the upper bound from dropping under the
                // lower one, which would make Math.Clamp throw.
                float requiredSpace = Math.Clamp(innerSize, min, MathF.Max(min, flexible > 0 ? size : preferred));
                float startOffset = GetStartOffset(axis, requiredSpace);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, startOffset, requiredSpace);
                }
                else
                {
                    // The child keeps its size and is aligned within the space reserved for it:
                    // 100 wide in 180, centred, is moved by 40.
                    float offsetInCell = (requiredSpace - RectTransform.Get(child.sizeDelta, axis)) * alignmentOnAxis;
                    SetChildAlongAxis(child, axis, startOffset + offsetInCell);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        // Extra length per unit of flexible weight. It stays 0 unless there is room beyond the
        // preferred total.
        float itemFlexibleMultiplier = 0;
        float surplusSpace = size - GetTotalPreferredSize(axis);
        if (surplusSpace > 0)
        {
            // With no flexible child the whole block is shifted by the alignment; the padding is
            // taken off because GetStartOffset adds it again. Otherwise the surplus is divided by
            // weight: 100 spare over a total weight of 2 gives 50 per unit, and the children start
            // at the leading padding.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                itemFlexibleMultiplier = surplusSpace / GetTotalFlexibleSize(axis);
        }
        // How far the children grow from min (0) to preferred (1). Totals of 200 and 400 in a size
        // of 250 give 0.25, so a child between 50 and 90 gets 60. Below the min total it is
        // clamped to 0 and the children overflow. Equal totals skip the division by zero.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);

        for (int n = 0; n < count; n++)
        {
            // Reversing only changes which child is picked; the position still advances from the
            // left or top edge.
            var child = kids[reverseArrangementValue ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp;
            // The multiplier is above 0 only when the size exceeds the preferred total, so
            // flexible space comes on top of the full preferred size.
            childSize += flexible * itemFlexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                // An uncontrolled child is aligned in its cell without being resized.
                float offsetInCell = (childSize - RectTransform.Get(child.sizeDelta, axis)) * alignmentOnAxis;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell rather than by the child's own size, so an uncontrolled child
            // in a stretched cell still holds the whole cell.
            pos += childSize + spacingValue;
        }
    }

    /// <summary>
    /// Used for both measuring and placing, so the two agree on what each child asks for.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = RectTransform.Get(child.sizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applied to uncontrolled children too, which get a larger cell but not a larger size. A
        // weight above 1 is kept, so a child with 3 takes three times the share of one with 1.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Arranges children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call has to come first, because CalcAlongAxis reads the child list it fills.
    /// </summary>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    /// <summary>
    /// Height runs across a row, so the tallest child decides it. The child list is the one from
    /// the horizontal step.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Arranges children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Width runs across a column, so the widest child decides it; the base call must fill the
    /// child list beforehand.
    /// </summary>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    /// <summary>
    /// Height runs along the column, so the children's heights and the gaps add up.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Arranges children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// SetCellsAlongAxis splits the value into value % 2 for right and value / 2 for lower, so
    /// LowerLeft (2) means x 0 and y 1. The order has to stay.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    /// <summary>
    /// The direction filled first: Horizontal completes a row before starting the next, Vertical
    /// completes a column.
    /// </summary>
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [SerializeField] private Corner startCornerValue = Corner.UpperLeft;
    [SerializeField] private Axis startAxisValue = Axis.Horizontal;
    [SerializeField] private Vector2 cellSizeValue = new(100, 100);
    [SerializeField] private Vector2 spacingValue = Vector2.Zero;
    [SerializeField] private Constraint constraintValue = Constraint.Flexible;
    /// <summary>
    /// Has an effect only with a fixed column or row count.
    /// </summary>
    [SerializeField] private int constraintCountValue = 2;

    public Corner startCorner { get => startCornerValue; set => Set(ref startCornerValue, value); }
    public Axis startAxis { get => startAxisValue; set => Set(ref startAxisValue, value); }
    public Vector2 cellSize { get => cellSizeValue; set => Set(ref cellSizeValue, value); }
    public Vector2 spacing { get => spacingValue; set => Set(ref spacingValue, value); }
    public Constraint constraint { get => constraintValue; set => Set(ref constraintValue, value); }
    /// <summary>
    /// Raised to at least 1 because the count is used as a divisor.
    /// </summary>
    public int constraintCount { get => constraintCountValue; set => Set(ref constraintCountValue, Math.Max(1, value)); }

    /// <summary>
    /// Goes through the default comparer because T also stands for enums, which do not implement
    /// IEquatable&lt;T&gt;.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        if (constraintValue == Constraint.FixedColumnCount)
        {
            minColumns = preferredColumns = constraintCountValue;
        }
        else if (constraintValue == Constraint.FixedRowCount)
        {
            // Rounds up: 7 children in 3 rows need 3 columns. The small subtraction keeps a
            // quotient a hair above a whole number from adding a column, so 6 in 3 rows stays at
            // 2.
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCountValue - 0.001f);
        }
        else
        {
            // A flexible grid can shrink to one column and prefers a near-square shape: 10
            // children have a root of about 3.16, so 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // Each column counts one gap and the last is taken off: 4 columns of 100 with spacing 10
        // give 440 - 10 = 430, plus padding. The flexible size of -1 means not set, so the grid
        // asks for no surplus.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSizeValue.X + spacingValue.X) * minColumns - spacingValue.X,
            padding.horizontal + (cellSizeValue.X + spacingValue.X) * preferredColumns - spacingValue.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        if (constraintValue == Constraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(count / (float)constraintCountValue - 0.001f);
        }
        else if (constraintValue == Constraint.FixedRowCount)
        {
            minRows = constraintCountValue;
        }
        else
        {
            // The width has been applied by now, so the rows are counted from the columns that
            // really fit.
            float width = rectTransform.rect.width;
            // Spacing is added once because n cells have only n - 1 gaps: a width of 350 with
            // cells of 100 and spacing 10 gives 360 / 110, so 3 columns. The small addition keeps
            // an exact fit from losing a column to rounding. A rect too narrow still gets one
            // column.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacingValue.X + 0.001f) / (cellSizeValue.X + spacingValue.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = padding.vertical + (cellSizeValue.Y + spacingValue.Y) * minRows - spacingValue.Y;
        // Min and preferred are the same, as the number of rows is settled once the width is
        // known.
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    /// <summary>
    /// The horizontal step sets only the cell sizes. Positions on both axes follow in the vertical
    /// step, because the flexible cell counts use the rect's height as well as its width.
    /// </summary>
    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var kids = rectChildren;
        int count = kids.Count;
        if (axis == 0)
        {
            // Sizes first: a cell's width may drive its content's preferred height.
            for (int i = 0; i < count; i++)
            {
                var rt = kids[i];
                var topLeft = new Vector2(0, 1);
                // The current position is passed back in, since placing happens in the vertical
                // step.
                rt.SetAll(topLeft, topLeft, cellSizeValue, rt.anchoredPosition);
            }
            return;
        }
        // An empty grid stops here: with a count of 0 the clamps below would have an upper bound
        // under 1 and throw.
        if (count == 0) return;

        var size = rectTransform.rect.size;
        int cellCountX = 1, cellCountY = 1;
        if (constraintValue == Constraint.FixedColumnCount)
        {
            cellCountX = constraintCountValue;
            // Integer division rounded up: 7 children in 3 columns give 2 + 1 = 3 rows. Children
            // that fit in one row leave the count at 1.
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (constraintValue == Constraint.FixedRowCount)
        {
            cellCountY = constraintCountValue;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // Cells that take up no length would all fit, so the count is unlimited and the
            // division is skipped. The clamps below bring it down to the number of children.
            cellCountX = cellSizeValue.X + spacingValue.X <= 0
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacingValue.X + 0.001f) / (cellSizeValue.X + spacingValue.X)));
            cellCountY = cellSizeValue.Y + spacingValue.Y <= 0
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacingValue.Y + 0.001f) / (cellSizeValue.Y + spacingValue.Y)));
        }

        int cornerX = (int)startCornerValue % 2;
        int cornerY = (int)startCornerValue / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (startAxisValue == Axis.Horizontal)
        {
            // The full count per row drives the index arithmetic, while the actual counts cover
            // only the cells in use. Three children in 5 fixed columns use 3, so alignment centres
            // a block of 3; 7 children in a 4 by 4 space use 4 columns and 2 rows.
            cellsPerMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, count);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, count);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }

        // Size of the used block without padding: 3 cells of 100 with spacing 10 are 320 long.
        var required = new Vector2(
            actualX * cellSizeValue.X + (actualX - 1) * spacingValue.X,
            actualY * cellSizeValue.Y + (actualY - 1) * spacingValue.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));

        for (int i = 0; i < count; i++)
        {
            int px, py;
            if (startAxisValue == Axis.Horizontal)
            {
                // With 4 cells per row, child 6 lands in column 2 of row 1; filled by columns of 4
                // it lands in column 1 of row 2.
                px = i % cellsPerMainAxis;
                py = i / cellsPerMainAxis;
            }
            else
            {
                px = i / cellsPerMainAxis;
                py = i % cellsPerMainAxis;
            }
            // Mirrors inside the used block, not the whole rect: with 4 columns in use, column 0
            // becomes 3. An incomplete row then leaves its gap on the left.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(kids[i], 0, start.X + (cellSizeValue.X + spacingValue.X) * px, cellSizeValue.X);
            SetChildAlongAxis(kids[i], 1, start.Y + (cellSizeValue.Y + spacingValue.Y) * py, cellSizeValue.Y);
        }
    }
}

/// <summary>Sizes its own rect to the min or preferred size its layout elements report.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    /// <summary>
    /// Defaults to Unconstrained, so a new fitter changes nothing until a mode is chosen.
    /// </summary>
    [SerializeField] private FitMode horizontalFitValue;
    [SerializeField] private FitMode verticalFitValue;

    public FitMode horizontalFit { get => horizontalFitValue; set => Set(ref horizontalFitValue, value); }
    public FitMode verticalFit { get => verticalFitValue; set => Set(ref verticalFitValue, value); }

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        SetDirty();
    }

    /// <summary>
    /// Runs after this object and its children were measured on the axis and before a group on the
    /// same object places children, so that group already works with the fitted size.
    /// </summary>
    public void SetLayoutHorizontal() => Fit(0, horizontalFitValue);
    public void SetLayoutVertical() => Fit(1, verticalFitValue);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        // Reads the merged reports of its own object, so a LayoutElement beside a group can
        // override the size the group would ask for.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on the axis numbers 0 and 1 matching the enum's horizontal and vertical.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}

/// <summary>
/// Runs layout passes: sizes are computed children first (bottom-up), then positions and sizes
/// are applied parents first (top-down), horizontal before vertical so wrapped text can grow
/// to its new width.
/// </summary>
public static class LayoutRebuilder
{
    private enum Pass { CalcHorizontal, SetHorizontal, CalcVertical, SetVertical }

    /// <summary>Lays out <paramref name="layoutRoot"/> and everything active below it, now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        // A missing or destroyed root is ignored, so callers need not check first.
        if (layoutRoot is null || layoutRoot.IsDestroyed) return;
        var ui = UISystem.For(layoutRoot.gameObject.engine);
        ui.RebuildSubtree(layoutRoot);
    }

    /// <summary>Queues the layout that <paramref name="rect"/> takes part in for the end-of-frame pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        // A rect already queued returns at once, so several property changes before the next pass
        // share one entry.
        if (rect is null || rect.IsDestroyed || rect.layoutDirtyQueued) return;
        var engine = rect.gameObject.engine;
        UISystem.For(engine).QueueLayout(rect);
    }

    /// <summary>
    /// Each walk finishes the whole subtree before the next starts, and components carry their
    /// results between walks. Measuring heights before applying widths would, for example, let a
    /// flexible grid count its rows from the old width.
    /// </summary>
    internal static void Run(RectTransform root)
    {
        Walk(root, Pass.CalcHorizontal);
        Walk(root, Pass.SetHorizontal);
        Walk(root, Pass.CalcVertical);
        Walk(root, Pass.SetVertical);
    }

    private static void Walk(RectTransform rect, Pass pass)
    {
        var go = rect.gameObject;
        // An inactive object ends the walk for its whole branch; nothing below it is measured or
        // placed.
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        bool calc = pass is Pass.CalcHorizontal or Pass.CalcVertical;
        if (calc)
        {
            // Children are measured before this object's own components, because a group sums up
            // what its children report in the same walk.
            var kids = rect.Children;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i] is RectTransform rt) Walk(rt, pass);
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutElement e || !Live(comps[i])) continue;
                if (pass == Pass.CalcHorizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            return;
        }
        // Self-sizing controllers first, then the groups that place children inside the new size.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSelfController s && Live(comps[i])) Apply(s, pass);
        // Leaves out the self-sizing controllers so that none of them is applied twice in one
        // walk.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c and not ILayoutSelfController && Live(comps[i])) Apply(c, pass);
        // The children come last: a group here has just set their rects, and their own controllers
        // need those sizes.
        var children = rect.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt) Walk(rt, pass);
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state, so for them only destruction
    /// counts.
    /// </summary>
    private static bool Live(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private static void Apply(ILayoutController c, Pass pass)
    {
        // Walk returns before this point in the measuring passes, so the other case can only be
        // SetVertical.
        if (pass == Pass.SetHorizontal) c.SetLayoutHorizontal();
        else c.SetLayoutVertical();
    }
}
