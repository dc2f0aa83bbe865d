using System.Numerics;

namespace SoleStreet.Platform.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed by anchors (fractions of the parent's rect),
/// a pivot and a size. <c>localPosition</c> stays the source of truth for the scene graph, so
/// tweens and code that move <c>position</c> keep working; <see cref="anchoredPosition"/> is the
/// pivot's offset from the anchor reference point and is what stays put when the parent resizes.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [SerializeField] private Vector2 anchorMinValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivotValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 sizeDeltaValue = new(100f, 100f);
    // Where anchoredPosition is measured from, in the parent's local units, as last resolved.
    [SerializeField] private Vector2 anchorRef;
    // The rect's size as last resolved (parent size × anchor span + sizeDelta).
    [SerializeField] private Vector2 sizeValue = new(100f, 100f);
    [SerializeField] private Vector2 anchoredValue;
    // localPosition.xy as this rect last wrote it; a different value means someone moved the transform directly.
    [SerializeField] private Vector2 writtenLocal;

    internal bool layoutDirtyQueued;

    public RectTransform()
    {
        // A rect must hear its first deactivation so the layout around it re-flows; transforms are
        // not woken by the engine until their object toggles, so count this one awake from birth.
        awoken = true;
    }

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set
        {
            if (anchorMinValue == value) return;
            anchorMinValue = value;
            Changed(false);
        }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set
        {
            if (anchorMaxValue == value) return;
            anchorMaxValue = value;
            Changed(false);
        }
    }

    /// <summary>Moving the pivot keeps <see cref="anchoredPosition"/>, so the rect shifts around it.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set
        {
            if (pivotValue == value) return;
            pivotValue = value;
            Changed(true);
        }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            if (sizeDeltaValue == value) return;
            sizeDeltaValue = value;
            Changed(false);
        }
    }

    public Vector2 anchoredPosition
    {
        get
        {
            var lp = localPosition;
            if (lp.X != writtenLocal.X || lp.Y != writtenLocal.Y)
            {
                anchoredValue = new Vector2(lp.X - anchorRef.X, lp.Y - anchorRef.Y);
                writtenLocal = new Vector2(lp.X, lp.Y);
            }
            return anchoredValue;
        }
        set
        {
            anchoredValue = value;
            WriteLocal(anchorRef + value);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get
        {
            var a = anchoredPosition;
            return new Vector3(a.X, a.Y, localPosition.Z);
        }
        set
        {
            var lp = localPosition;
            localPosition = new Vector3(lp.X, lp.Y, value.Z);
            anchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            var a = anchoredPosition;
            sizeDeltaValue -= offset;
            anchoredValue = a + offset * (Vector2.One - pivotValue);
            WriteLocal(anchorRef + anchoredValue);
            Changed(false);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            var a = anchoredPosition;
            sizeDeltaValue += offset;
            anchoredValue = a + offset * pivotValue;
            WriteLocal(anchorRef + anchoredValue);
            Changed(false);
        }
    }

    /// <summary>The rectangle in this transform's own local space (the pivot is the origin).</summary>
    public Rect rect => new(-pivotValue.X * sizeValue.X, -pivotValue.Y * sizeValue.Y, sizeValue.X, sizeValue.Y);

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        ParentRect(out _, out var parentSize);
        int i = (int)axis;
        var d = sizeDeltaValue;
        float span = Get(anchorMaxValue, i) - Get(anchorMinValue, i);
        sizeDelta = With(d, i, size - Get(parentSize, i) * span);
    }

    /// <summary>Pins the rect to one parent edge at an inset with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchorValue = end ? 1f : 0f;
        var amin = With(anchorMinValue, axis, anchorValue);
        var amax = With(anchorMaxValue, axis, anchorValue);
        var sd = With(sizeDeltaValue, axis, size);
        float p = Get(pivotValue, axis);
        var a = With(anchoredPosition, axis, end ? -inset - size * (1f - p) : inset + size * p);
        SetAll(amin, amax, sd, a);
    }

    /// <summary>Sets anchors, size and position in one go (one re-anchor, one layout mark).</summary>
    internal void SetAll(Vector2 amin, Vector2 amax, Vector2 sd, Vector2 anchored)
    {
        if (amin == anchorMinValue && amax == anchorMaxValue && sd == sizeDeltaValue && anchored == anchoredPosition) return;
        anchorMinValue = amin;
        anchorMaxValue = amax;
        sizeDeltaValue = sd;
        anchoredValue = anchored;
        Changed(false);
        WriteLocal(anchorRef + anchored);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        ArgumentNullException.ThrowIfNull(fourCorners);
        if (fourCorners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(fourCorners));
        var r = rect;
        fourCorners[0] = new Vector3(r.x, r.y, 0);
        fourCorners[1] = new Vector3(r.x, r.y + r.height, 0);
        fourCorners[2] = new Vector3(r.x + r.width, r.y + r.height, 0);
        fourCorners[3] = new Vector3(r.x + r.width, r.y, 0);
    }

    /// <summary>
    /// Corners in world space: bottom-left, top-left, top-right, bottom-right. Under a screen-space
    /// canvas world space is screen pixels with the origin at the bottom-left.
    /// </summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCorners[i] = Vector3.Transform(fourCorners[i], m);
    }

    internal void GetWorldCorners(Rect local, out Vector3 bl, out Vector3 tl, out Vector3 tr, out Vector3 br)
    {
        var m = localToWorldMatrix;
        bl = Vector3.Transform(new Vector3(local.x, local.y, 0), m);
        tl = Vector3.Transform(new Vector3(local.x, local.y + local.height, 0), m);
        tr = Vector3.Transform(new Vector3(local.x + local.width, local.y + local.height, 0), m);
        br = Vector3.Transform(new Vector3(local.x + local.width, local.y, 0), m);
    }

    /// <summary>
    /// The screen rectangle (pixels, origin bottom-left) covered by this rect under a screen-space
    /// canvas: the bounding box of its world corners.
    /// </summary>
    public Rect GetScreenRect()
    {
        GetWorldCorners(rect, out var a, out var b, out var c, out var d);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>True when a world point (screen pixels for a screen-space canvas) lies inside the rect.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        // The pointer is tested against every target each frame: keep the inverse until the rect moves.
        var m = localToWorldMatrix;
        if (inverseStamp != worldStamp)
        {
            invertible = Matrix4x4.Invert(m, out inverse);
            inverseStamp = worldStamp;
        }
        // A rect scaled to nothing (icons popping in from scale 0) covers no point.
        if (!invertible) return false;
        var local = Vector3.Transform(new Vector3(point, 0), inverse);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    private int inverseStamp = -1;
    private bool invertible;
    private Matrix4x4 inverse;

    /// <summary>Re-resolves this rect and its children against their parents now.</summary>
    public void ForceUpdateRectTransforms() => Refresh(true);

    // ---- internals ----

    private void Changed(bool pivotMoved)
    {
        Refresh(pivotMoved);
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    private void WriteLocal(Vector2 xy)
    {
        var lp = localPosition;
        writtenLocal = xy;
        if (lp.X == xy.X && lp.Y == xy.Y) return;
        localPosition = new Vector3(xy.X, xy.Y, lp.Z);
    }

    private void ParentRect(out Vector2 min, out Vector2 size)
    {
        if (parentValue is RectTransform p)
        {
            size = p.sizeValue;
            min = -p.pivotValue * size;
        }
        else
        {
            // Under a plain transform (or none) the parent rect is an empty point at the origin.
            size = Vector2.Zero;
            min = Vector2.Zero;
        }
    }

    private void Resolve(out Vector2 reference, out Vector2 size)
    {
        ParentRect(out var pmin, out var psize);
        size = psize * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        reference = pmin + psize * Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
    }

    /// <summary>Re-anchors against the parent keeping anchoredPosition; re-flows children when the rect changed.</summary>
    internal void Refresh(bool forceChildren)
    {
        var anchored = anchoredPosition;
        Resolve(out var reference, out var size);
        if (reference != anchorRef)
        {
            anchorRef = reference;
            WriteLocal(reference + anchored);
        }
        bool resized = size != sizeValue;
        sizeValue = size;
        if (resized || forceChildren) RefreshChildren();
    }

    private void RefreshChildren()
    {
        var kids = children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt) rt.Refresh(false);
    }

    internal override void ParentChanged(Transform? oldParent, bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            // The transform kept its world place: derive the anchored position from it.
            Resolve(out var reference, out var size);
            anchorRef = reference;
            var lp = localPosition;
            writtenLocal = new Vector2(lp.X, lp.Y);
            anchoredValue = writtenLocal - reference;
            sizeValue = size;
            RefreshChildren();
        }
        else
        {
            Refresh(true);
        }
        if (oldParent is RectTransform op) LayoutRebuilder.MarkLayoutForRebuild(op);
        if (parentValue is RectTransform np) LayoutRebuilder.MarkLayoutForRebuild(np);
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    internal override void EngineActivate()
    {
        if (parentValue is RectTransform p) LayoutRebuilder.MarkLayoutForRebuild(p);
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    internal override void EngineDeactivate(bool destroying)
    {
        if (parentValue is RectTransform p) LayoutRebuilder.MarkLayoutForRebuild(p);
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}

/// <summary>Creation helpers for UI objects (objects whose transform is a <see cref="RectTransform"/>).</summary>
public static class UIObject
{
    /// <summary>A new UI object, placed under <paramref name="parent"/> keeping its anchored layout.</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, new RectTransform());
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A new UI object carrying one component, returned for configuring.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    /// <summary>A new UI object stretched over its parent (anchors 0..1, no offsets).</summary>
    public static GameObject CreateStretched(string name, Transform parent)
    {
        var go = Create(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return go;
    }

    /// <summary>A root screen-overlay canvas scaled from the 1280×720 reference resolution.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, new RectTransform());
        Canvas canvas;
        using (go.engine.Batch())
        {
            canvas = go.AddComponent<Canvas>();
            canvas.sortingOrder = sortingOrder;
            go.AddComponent<CanvasScaler>();
            go.AddComponent<GraphicRaycaster>();
        }
        return canvas;
    }

    /// <summary>The rect transform of a UI object (null for an object made with a plain transform).</summary>
    public static RectTransform? GetRectTransform(this GameObject go) => go.transform as RectTransform;
}
