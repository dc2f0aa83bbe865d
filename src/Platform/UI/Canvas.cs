using System.Numerics;

namespace SoleStreet.Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over the scene in screen pixels; the host draws these last.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Treated as an overlay: the UI is always drawn in front of the scene here.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rect placed in the world by its own transform (labels and bars over objects); the host projects it.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree. A root screen-space canvas drives its own rect to cover the screen:
/// its world space is screen pixels (origin bottom-left), its size is the screen divided by the
/// scale factor, so children are laid out in reference units.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] private RenderMode renderModeValue = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private int sortingOrderValue;
    [SerializeField] private float manualScaleFactor = 1f;

    /// <summary>Camera used to project a world-space canvas (the game points these at the main camera).</summary>
    public Camera? worldCamera;

    /// <summary>Canvas units per world metre for sprites, kept for the host's sizing of world-space art.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>Registration order, the tie-break between root canvases of equal sorting order.</summary>
    internal long order;

    public RenderMode renderMode
    {
        get => renderModeValue;
        set
        {
            if (renderModeValue == value) return;
            renderModeValue = value;
            if (isActiveAndEnabled) DriveToScreen(Screen.width, Screen.height);
        }
    }

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int sortingOrder
    {
        get => sortingOrderValue;
        set => sortingOrderValue = value;
    }

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (FirstCanvas(t.gameObject) is { isActiveAndEnabled: true }) return false;
            return true;
        }
    }

    // GetComponent<Canvas>() where it can be running, without the generic type test: every canvas
    // asks this of each ancestor every frame.
    private static Canvas? FirstCanvas(GameObject go)
    {
        if (go.runningCanvases == 0) return null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.isDestroyed) return c;
        return null;
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (FirstCanvas(t.gameObject) is { isActiveAndEnabled: true } c) root = c;
            return root;
        }
    }

    /// <summary>
    /// Screen pixels per canvas unit. A canvas scaler decides it; without one it is whatever was
    /// set here (1 by default). World-space canvases are scaled by their transform instead.
    /// </summary>
    public float scaleFactor
    {
        get
        {
            if (renderModeValue == RenderMode.WorldSpace) return 1f;
            float player = gameObject.engine.TryGetSystem<UISystem>()?.uiScale ?? 1f;
            var scaler = GetComponent<CanvasScaler>();
            if (scaler is { isActiveAndEnabled: true }) return scaler.ComputeScaleFactor(Screen.width, Screen.height) * player;
            return manualScaleFactor * player;
        }
        set
        {
            manualScaleFactor = float.IsFinite(value) && value > 0 ? value : 1f;
            if (isActiveAndEnabled) DriveToScreen(Screen.width, Screen.height);
        }
    }

    public RectTransform? rectTransform => transform as RectTransform;

    // Right after it starts running and right after it stops, so the count is never short.
    internal override void EngineActivate()
    {
        base.EngineActivate();
        gameObject.runningCanvases++;
    }

    internal override void EngineDeactivate(bool destroying)
    {
        base.EngineDeactivate(destroying);
        gameObject.runningCanvases--;
    }

    protected override void OnEnable()
    {
        if (transform is not RectTransform)
        {
            Log.Warning($"Canvas on '{name}' has a plain transform and is not drawn; create UI objects with UIObject.Create");
            return;
        }
        UISystem.For(gameObject.engine).Register(this);
        DriveToScreen(Screen.width, Screen.height);
    }

    protected override void OnDisable() => UISystem.For(gameObject.engine).Unregister(this);

    /// <summary>Applies pending scaling and layouts of every canvas now (normally done once a frame before drawing).</summary>
    public static void ForceUpdateCanvases() => UISystem.Current?.ForceUpdateCanvases();

    internal bool IsScreenSpace => renderModeValue != RenderMode.WorldSpace;

    internal void DriveToScreen(int width, int height)
    {
        if (!IsScreenSpace || transform is not RectTransform rt || !isRootCanvas) return;
        float s = scaleFactor;
        if (!float.IsFinite(s) || s <= 0) s = 1f;
        var scale = new Vector3(s, s, s);
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
        var size = new Vector2(width / s, height / s);
        var p = rt.pivot;
        rt.SetAll(Vector2.Zero, Vector2.Zero, size, new Vector2(p.X * width, p.Y * height));
        var lp = rt.localPosition;
        if (lp.Z != 0) rt.localPosition = new Vector3(lp.X, lp.Y, 0);
    }
}

/// <summary>Decides a screen-space canvas's scale factor from the window size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the UI is authored for.</summary>
    public Vector2 referenceResolution = new(1280, 720);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height, in between blends them logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Scale used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float referencePixelsPerUnit = 100f;

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        float rw = referenceResolution.X, rh = referenceResolution.Y;
        if (!(rw > 0) || !(rh > 0) || !(screenWidth > 0) || !(screenHeight > 0)) return 1f;
        float kx = screenWidth / rw, ky = screenHeight / rh;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(kx, ky);
            case ScreenMatchMode.Shrink:
                return MathF.Max(kx, ky);
            default:
                float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                float log = MathF.Log2(kx) * (1 - m) + MathF.Log2(ky) * m;
                return MathF.Pow(2f, log);
        }
    }

    protected override void OnEnable() => GetComponent<Canvas>()?.DriveToScreen(Screen.width, Screen.height);
}

/// <summary>Lets the event system hit the graphics of its canvas; disable it to make a canvas click-through.</summary>
public sealed class GraphicRaycaster : Behaviour;

/// <summary>
/// Fades and gates a whole subtree: alpha multiplies down nested groups, and a group can make
/// its subtree non-interactable or transparent to the pointer.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float alphaValue = 1f;

    /// <summary>Buttons below ignore the pointer while false (they still block it).</summary>
    public bool interactable = true;

    /// <summary>While false the subtree is invisible to the pointer: presses reach what lies beneath.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Stops the alpha and the switches of groups further up from applying here.</summary>
    public bool ignoreParentGroups;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Product of the group alphas that apply to an object.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                a *= g.alphaValue;
                if (g.ignoreParentGroups) return a;
            }
        }
        return a;
    }

    /// <summary>False when any group that applies turns interaction off.</summary>
    public static bool AllowsInteraction(GameObject go) => Walk(go, interaction: true);

    /// <summary>False when any group that applies lets the pointer through.</summary>
    public static bool BlocksRaycasts(GameObject go) => Walk(go, interaction: false);

    private static bool Walk(GameObject go, bool interaction)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                if (!(interaction ? g.interactable : g.blocksRaycasts)) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips its descendants to its rect (the host clips drawing, the event system clips hits).</summary>
public sealed class RectMask2D : Behaviour;

/// <summary>
/// Clips its descendants to its rect. The clip is the rect itself, not the shape of the mask's
/// picture; <see cref="showMaskGraphic"/> false hides the mask's own graphic.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
