using System.Numerics;

namespace SoleStreet.Platform.UI;

/// <summary>
/// One graphic ready to draw: the corners of its drawn rect in world space (screen pixels,
/// origin bottom-left, for a screen-space canvas), its final colour with the canvas-group
/// alpha applied, and the clip of the masks above it.
/// </summary>
public struct UIDrawItem
{
    public Graphic graphic;
    public Canvas canvas;
    public Vector3 bottomLeft, topLeft, topRight, bottomRight;
    /// <summary>Colour × tint × canvas-group alpha (a label's tagged runs: <see cref="Text.ColorOf"/> times <see cref="groupAlpha"/>).</summary>
    public Color color;
    public float groupAlpha;
    /// <summary>Set when a mask above clips the graphic to <see cref="clipRect"/>.</summary>
    public bool clipped;
    /// <summary>Screen pixels for screen-space canvases; world x/y for world-space ones.</summary>
    public Rect clipRect;
}

/// <summary>
/// The UI of one engine: canvases, the layout queue, scroll views, button states and fades,
/// raycasts and the draw list. Once a frame, after the camera and before rendering, it fits
/// screen canvases to the window, runs pending layouts, moves scroll views and re-tints buttons.
/// </summary>
public sealed class UISystem
{
    internal readonly Engine engine;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private long nextOrder;
    internal readonly List<Selectable> selectables = [];
    internal readonly List<ScrollRect> scrollRects = [];
    private readonly List<Graphic> fadingGraphics = [];
    private readonly List<RectTransform> layoutQueue = [];
    private readonly List<RectTransform> layoutWork = [];
    private readonly HashSet<RectTransform> rebuiltRoots = [];
    private readonly List<RaycastResult> canvasHits = [];
    private readonly List<RaycastResult> hitScratch = [];
    private bool rebuilding;
    private ITextMeasurer measurer = ApproximateTextMeasurer.Instance;

    internal EventSystem? currentEventSystem;

    private float uiScaleValue = 1f;

    /// <summary>
    /// The player's UI scale: multiplies the scale of every screen-space root canvas (1 = as
    /// authored). Odd values fall back to 1; the range is kept to what stays readable and fits.
    /// </summary>
    public float uiScale
    {
        get => uiScaleValue;
        set => uiScaleValue = float.IsFinite(value) && value > 0 ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private UISystem(Engine engine)
    {
        this.engine = engine;
        engine.Hook(FramePhase.UILayout, FrameUpdate);
    }

    public static UISystem For(Engine engine) => engine.GetOrAddSystem(static e => new UISystem(e));

    /// <summary>The UI of the current engine, if anything has made it yet.</summary>
    public static UISystem? Current => Engine.CurrentOrNull?.TryGetSystem<UISystem>();

    /// <summary>Font metrics used by labels for wrapping, best fit and preferred sizes.</summary>
    public ITextMeasurer textMeasurer
    {
        get => measurer;
        set => measurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>Enabled canvases (all, nested ones included), in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.order = nextOrder++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void AddFading(Graphic g) => fadingGraphics.Add(g);

    // ---- frame ----

    private void FrameUpdate()
    {
        FitCanvases();
        RebuildDirtyLayouts();
        float dt = engine.Time.unscaledDeltaTime;
        for (int i = 0; i < scrollRects.Count; i++)
        {
            var s = scrollRects[i];
            if (!s.IsDestroyed && s.isActiveAndEnabled) s.LateStep(dt);
        }
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!s.IsDestroyed && s.isActiveAndEnabled) s.RefreshState();
        }
        AdvanceFades(engine.Time.deltaTime, dt);
    }

    private void FitCanvases()
    {
        int w = Screen.width, h = Screen.height;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled) c.DriveToScreen(w, h);
        }
    }

    private void AdvanceFades(float scaledDt, float unscaledDt)
    {
        for (int i = fadingGraphics.Count - 1; i >= 0; i--)
        {
            var g = fadingGraphics[i];
            if (g.IsDestroyed || !g.AdvanceFade(scaledDt, unscaledDt))
            {
                if (!g.IsDestroyed) g.fading = false;
                fadingGraphics.RemoveAt(i);
            }
        }
    }

    /// <summary>Fits canvases to the screen and runs pending layouts now.</summary>
    public void ForceUpdateCanvases()
    {
        FitCanvases();
        RebuildDirtyLayouts();
    }

    // ---- layout ----

    internal void QueueLayout(RectTransform rt)
    {
        // Layout passes move and resize rects themselves; those changes are the result, not new work.
        if (rebuilding) return;
        rt.layoutDirtyQueued = true;
        layoutQueue.Add(rt);
    }

    /// <summary>Runs every queued layout (each from its outermost layout group), once.</summary>
    public void RebuildDirtyLayouts()
    {
        if (layoutQueue.Count == 0 || rebuilding) return;
        layoutWork.Clear();
        layoutWork.AddRange(layoutQueue);
        layoutQueue.Clear();
        rebuilding = true;
        try
        {
            for (int i = 0; i < layoutWork.Count; i++)
            {
                var rt = layoutWork[i];
                rt.layoutDirtyQueued = false;
                if (rt.IsDestroyed || !rt.gameObject.activeInHierarchy) continue;
                var root = FindLayoutRoot(rt);
                if (root is null || !rebuiltRoots.Add(root)) continue;
                LayoutRebuilder.Run(root);
            }
        }
        finally
        {
            rebuilding = false;
            rebuiltRoots.Clear();
            layoutWork.Clear();
        }
    }

    internal void RebuildSubtree(RectTransform root)
    {
        if (rebuilding)
        {
            LayoutRebuilder.Run(root);
            return;
        }
        rebuilding = true;
        try
        {
            LayoutRebuilder.Run(root);
        }
        finally
        {
            rebuilding = false;
        }
    }

    /// <summary>The outermost rect whose layout depends on <paramref name="rect"/>; null when nothing lays it out.</summary>
    private static RectTransform? FindLayoutRoot(RectTransform rect)
    {
        var root = rect;
        for (var p = rect.parent as RectTransform; p is not null && HasLive<ILayoutGroup>(p); p = p.parent as RectTransform) root = p;
        if (root == rect && !HasLive<ILayoutController>(rect)) return null;
        return root;
    }

    private static bool HasLive<T>(RectTransform rt) where T : class
    {
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && !comps[i].IsDestroyed && (comps[i] is not Behaviour b || b.isActiveAndEnabled)) return true;
        return false;
    }

    // ---- ordering ----

    /// <summary>Root canvases in drawing order: world-space ones first, then screen canvases by sorting order (ties: enabled first).</summary>
    public void GetRootCanvases(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas || c.transform is not RectTransform) continue;
            // Insertion keeps it stable and allocation-free; there are only a handful of canvases.
            int j = into.Count;
            into.Add(c);
            while (j > 0 && Before(c, into[j - 1]))
            {
                into[j] = into[j - 1];
                j--;
            }
            into[j] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        bool aw = !a.IsScreenSpace, bw = !b.IsScreenSpace;
        if (aw != bw) return aw;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.order < b.order;
    }

    // ---- raycasts ----

    /// <summary>Every raycast target under a screen point on screen-space canvases, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        hitNodes = 0;
        GetRootCanvases(sorted);
        for (int ci = sorted.Count - 1; ci >= 0; ci--)
        {
            var c = sorted[ci];
            if (!c.IsScreenSpace) continue;
            var raycaster = c.GetComponent<GraphicRaycaster>();
            if (raycaster is not null && !raycaster.isActiveAndEnabled) continue;
            canvasHits.Clear();
            int depth = 0;
            HitWalk((RectTransform)c.transform, c, screenPosition, true, true, ref depth);
            for (int k = canvasHits.Count - 1; k >= 0; k--) results.Add(canvasHits[k]);
        }
        canvasHits.Clear();
        engine.Profile?.Count("ui: rects walked by hit tests", hitNodes);
        engine.Profile?.Count("ui: hit tests", 1);
    }

    private int hitNodes;

    /// <summary>The topmost raycast target under a screen point, or an invalid result.</summary>
    public RaycastResult Raycast(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, hitScratch);
        var r = hitScratch.Count > 0 ? hitScratch[0] : default;
        hitScratch.Clear();
        return r;
    }

    internal RaycastResult PointerHit(Vector2 screenPosition) => Raycast(screenPosition);

    /// <summary>Destroyed, or to be destroyed at the end of this frame: already gone for the UI, as it won't be drawn again.</summary>
    internal static bool Gone(EngineObject o) => o.IsDestroyed || o.destroyPending;

    private void HitWalk(RectTransform rt, Canvas canvas, Vector2 p, bool blocks, bool insideClip, ref int depth)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy || Gone(go)) return;
        hitNodes++;
        var comps = go.Components;
        bool clipsChildren = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is CanvasGroup g && g.isActiveAndEnabled)
            {
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            }
            else if (c is RectMask2D { isActiveAndEnabled: true } or Mask { isActiveAndEnabled: true })
            {
                clipsChildren = true;
            }
        }
        if (blocks && insideClip)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || Gone(gr) || !gr.isActiveAndEnabled || !gr.raycastTarget) continue;
                if (!rt.ContainsWorldPoint(p) || !gr.IsRaycastLocationValid(p)) continue;
                canvasHits.Add(new RaycastResult
                {
                    gameObject = go,
                    graphic = gr,
                    canvas = canvas,
                    screenPosition = p,
                    depth = depth++,
                    sortingOrder = canvas.sortingOrder,
                });
            }
        }
        if (clipsChildren && insideClip && !rt.ContainsWorldPoint(p)) insideClip = false;
        // Outside a mask nothing below can be hit; a group that lets clicks through may be overridden further down.
        if (!insideClip) return;
        var kids = rt.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform child) HitWalk(child, canvas, p, blocks, insideClip, ref depth);
    }

    // ---- drawing ----

    /// <summary>Everything to draw this frame, in order (later items on top); see <see cref="GetRootCanvases"/>.</summary>
    public void CollectDrawItems(List<UIDrawItem> into)
    {
        into.Clear();
        GetRootCanvases(sorted);
        for (int i = 0; i < sorted.Count; i++) DrawWalk((RectTransform)sorted[i].transform, sorted[i], 1f, false, default, into);
    }

    /// <summary>What one canvas draws, in order.</summary>
    public void CollectDrawItems(Canvas canvas, List<UIDrawItem> into)
    {
        into.Clear();
        if (canvas.transform is RectTransform rt && canvas.isActiveAndEnabled) DrawWalk(rt, canvas, 1f, false, default, into);
    }

    private static void DrawWalk(RectTransform rt, Canvas canvas, float alpha, bool clipped, Rect clip, List<UIDrawItem> into)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy || Gone(go)) return;
        var comps = go.Components;
        bool hideOwnGraphic = false, clipsChildren = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is CanvasGroup g && g.isActiveAndEnabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            else if (c is Mask { isActiveAndEnabled: true } m)
            {
                clipsChildren = true;
                hideOwnGraphic = !m.showMaskGraphic;
            }
            else if (c is RectMask2D { isActiveAndEnabled: true }) clipsChildren = true;
        }
        // A fully transparent subtree draws nothing (it may still take clicks).
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || Gone(gr) || !gr.isActiveAndEnabled || hideOwnGraphic) continue;
            if (gr is Image img && img.GetFill().shape == FillShape.None) continue;
            if (gr is Text label && label.text.Length == 0) continue;
            var col = gr.drawColor;
            col.a *= alpha;
            if (col.a <= 0f) continue;
            var item = new UIDrawItem { graphic = gr, canvas = canvas, color = col, groupAlpha = alpha, clipped = clipped, clipRect = clip };
            rt.GetWorldCorners(gr.GetDrawRect(), out item.bottomLeft, out item.topLeft, out item.topRight, out item.bottomRight);
            into.Add(item);
        }
        if (clipsChildren)
        {
            var own = rt.GetScreenRect();
            clip = clipped ? Rect.Intersect(clip, own) : own;
            clipped = true;
        }
        var kids = rt.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform child) DrawWalk(child, canvas, alpha, clipped, clip, into);
    }
}
