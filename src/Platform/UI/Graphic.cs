using System.Numerics;

namespace SoleStreet.Platform.UI;

/// <summary>
/// Base of everything a canvas draws. <see cref="color"/> is the authored colour; buttons and
/// cross-fades tint it through <see cref="tintColor"/>, and the host draws <see cref="drawColor"/>
/// multiplied by the canvas-group alpha.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color colorValue = Color.white;
    [SerializeField] private bool raycastTargetValue = true;

    private Color tint = Color.white;
    private Color fadeFrom, fadeTo;
    private float fadeElapsed, fadeDuration;
    private bool fadeUnscaled;
    internal bool fading;

    public virtual Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    /// <summary>Whether the event system can hit this graphic (transparent graphics still block when true).</summary>
    public bool raycastTarget
    {
        get => raycastTargetValue;
        set => raycastTargetValue = value;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { isActiveAndEnabled: true } c) return c;
            return null;
        }
    }

    /// <summary>The multiplier set by button transitions and cross-fades (white when untouched).</summary>
    public Color tintColor => tint;

    /// <summary>Authored colour times tint: what the host draws before the canvas-group alpha.</summary>
    public Color drawColor => colorValue * tint;

    /// <summary>Fades the tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        var target = new Color(
            useRGB ? targetColor.r : tint.r,
            useRGB ? targetColor.g : tint.g,
            useRGB ? targetColor.b : tint.b,
            useAlpha ? targetColor.a : tint.a);
        if (!(duration > 0) || !isActiveAndEnabled)
        {
            tint = target;
            fading = false;
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeElapsed = 0;
        fadeDuration = duration;
        fadeUnscaled = ignoreTimeScale;
        if (!fading)
        {
            fading = true;
            UISystem.For(gameObject.engine).AddFading(this);
        }
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, useAlpha: true, useRGB: false);

    /// <summary>Advances a running cross-fade; false once it has finished.</summary>
    internal bool AdvanceFade(float scaledDt, float unscaledDt)
    {
        if (!fading) return false;
        fadeElapsed += fadeUnscaled ? unscaledDt : scaledDt;
        float t = fadeDuration > 0 ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
        tint = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1f) fading = false;
        return fading;
    }

    /// <summary>The part of the rect that is drawn, in the rect's local space.</summary>
    public virtual Rect GetDrawRect() => rectTransform?.rect ?? default;

    /// <summary>Lets a graphic refuse hits on parts of itself; the whole rect counts by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    protected void MarkLayout()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => MarkLayout();

    protected override void OnDisable()
    {
        if (fading)
        {
            // A fade cut short by disabling lands on its target, as a finished one would.
            tint = fadeTo;
            fading = false;
        }
        MarkLayout();
    }
}

/// <summary>What part of an image's rect is filled, resolved for the host.</summary>
public enum FillShape
{
    /// <summary>Nothing is drawn (a filled image at amount 0).</summary>
    None,
    /// <summary>The whole rect.</summary>
    Full,
    /// <summary>The sub-rectangle <see cref="ImageFill.rect"/> (normalized 0..1 in the rect).</summary>
    Rect,
    /// <summary>The part of the rect inside a pie sector around <see cref="ImageFill.center"/>.</summary>
    Radial,
}

/// <summary>
/// The filled region of an image. Angles are in degrees with 0 pointing right and positive
/// counter-clockwise (screen y up); a negative sweep runs clockwise.
/// </summary>
public readonly struct ImageFill
{
    public FillShape shape { get; init; }
    public float amount { get; init; }
    /// <summary>For <see cref="FillShape.Rect"/>: the filled part, normalized to the drawn rect.</summary>
    public Rect rect { get; init; }
    /// <summary>For <see cref="FillShape.Radial"/>: the sector's centre, normalized to the drawn rect.</summary>
    public Vector2 center { get; init; }
    public float startAngle { get; init; }
    public float sweepAngle { get; init; }

    /// <summary>Whether a point given in normalized rect coordinates (0..1) is filled.</summary>
    public bool IsFilled(Vector2 uv)
    {
        if (uv.X < 0 || uv.X > 1 || uv.Y < 0 || uv.Y > 1) return false;
        switch (shape)
        {
            case FillShape.None: return false;
            case FillShape.Full: return true;
            case FillShape.Rect: return uv.X >= rect.xMin && uv.X <= rect.xMax && uv.Y >= rect.yMin && uv.Y <= rect.yMax;
        }
        var d = uv - center;
        if (d.LengthSquared() < 1e-12f) return true;
        float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        // Angle travelled from the start in the sweep's direction, in [0, 360).
        float travelled = sweepAngle >= 0 ? angle - startAngle : startAngle - angle;
        travelled %= 360f;
        if (travelled < 0) travelled += 360f;
        return travelled <= MathF.Abs(sweepAngle) + 1e-3f;
    }
}

/// <summary>A picture: a sprite (or a plain rectangle without one), simple, nine-sliced or filled.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    [SerializeField] private float fillAmountValue = 1f;
    [SerializeField] private int fillOriginValue;

    /// <summary>The picture; none draws a plain rectangle in the colour.</summary>
    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;

    /// <summary>0..1; values outside are clamped and non-numbers count as empty.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Which edge, corner or direction the fill starts from; the meaning depends on <see cref="fillMethod"/>.</summary>
    public int fillOrigin
    {
        get => fillOriginValue;
        set => fillOriginValue = value;
    }

    /// <summary>The region to draw for the current type, method, origin, direction and amount.</summary>
    public ImageFill GetFill()
    {
        if (type != Type.Filled) return new ImageFill { shape = FillShape.Full, amount = 1f };
        float a = fillAmountValue;
        if (a <= 0f) return new ImageFill { shape = FillShape.None, amount = 0f };
        if (a >= 1f) return new ImageFill { shape = FillShape.Full, amount = 1f };
        float dir = fillClockwise ? -1f : 1f;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return new ImageFill
                {
                    shape = FillShape.Rect,
                    amount = a,
                    rect = (fillOriginValue & 1) == 1 ? new Rect(1 - a, 0, a, 1) : new Rect(0, 0, a, 1),
                };
            case FillMethod.Vertical:
                return new ImageFill
                {
                    shape = FillShape.Rect,
                    amount = a,
                    rect = (fillOriginValue & 1) == 1 ? new Rect(0, 1 - a, 1, a) : new Rect(0, 0, 1, a),
                };
            case FillMethod.Radial90:
            {
                // Pivot at a corner; clockwise starts from the edge that lies counter-clockwise of the quarter.
                var (c, cwStart) = (Origin90)(fillOriginValue & 3) switch
                {
                    Origin90.BottomLeft => (new Vector2(0, 0), 90f),
                    Origin90.TopLeft => (new Vector2(0, 1), 0f),
                    Origin90.TopRight => (new Vector2(1, 1), 270f),
                    _ => (new Vector2(1, 0), 180f),
                };
                return Radial(a, c, fillClockwise ? cwStart : cwStart - 90f, dir * 90f * a);
            }
            case FillMethod.Radial180:
            {
                var (c, cwStart) = (Origin180)(fillOriginValue & 3) switch
                {
                    Origin180.Bottom => (new Vector2(0.5f, 0), 180f),
                    Origin180.Left => (new Vector2(0, 0.5f), 90f),
                    Origin180.Top => (new Vector2(0.5f, 1), 0f),
                    _ => (new Vector2(1, 0.5f), 270f),
                };
                return Radial(a, c, fillClockwise ? cwStart : cwStart - 180f, dir * 180f * a);
            }
            default:
            {
                float start = (Origin360)(fillOriginValue & 3) switch
                {
                    Origin360.Bottom => 270f,
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    _ => 180f,
                };
                return Radial(a, new Vector2(0.5f, 0.5f), start, dir * 360f * a);
            }
        }
    }

    private static ImageFill Radial(float amount, Vector2 center, float start, float sweep)
    {
        start %= 360f;
        if (start < 0) start += 360f;
        return new ImageFill { shape = FillShape.Radial, amount = amount, center = center, startAngle = start, sweepAngle = sweep };
    }

    /// <summary>With <see cref="preserveAspect"/>, the largest rect of the sprite's aspect inside the rect, placed by the pivot.</summary>
    public override Rect GetDrawRect()
    {
        var rt = rectTransform;
        if (rt is null) return default;
        var r = rt.rect;
        if (!preserveAspect || sprite is null || type is Type.Sliced or Type.Tiled) return r;
        float spriteRatio = sprite.aspect;
        if (!(spriteRatio > 0) || !(r.height > 0) || !(r.width > 0)) return r;
        float rectRatio = r.width / r.height;
        var pivot = rt.pivot;
        if (spriteRatio > rectRatio)
        {
            float old = r.height;
            r.height = r.width / spriteRatio;
            r.y += (old - r.height) * pivot.Y;
        }
        else
        {
            float old = r.width;
            r.width = r.height * spriteRatio;
            r.x += (old - r.width) * pivot.X;
        }
        return r;
    }

    // Sprites carry no pixel size here, so an image asks the layout for nothing by itself.
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float preferredWidth => 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float preferredHeight => 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
