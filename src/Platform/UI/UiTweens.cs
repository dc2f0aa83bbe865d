/*
 * Animates colour, alpha, fill amount and anchored position of UI objects by giving Tween.To a
 * getter, a setter, an end value and a duration. The object being animated travels as the state
 * argument, and the static lambdas cast it back, so they capture nothing. The same object is then
 * set as the tweener's target, and the tweener is returned to the caller.
 */
using System.Numerics;

namespace SoleStreet.Platform.UI;

/// <summary>Tween shortcuts for UI graphics and rects.</summary>
public static class UiTweens
{
    public static Tweener TweenFade(this Graphic g, float endAlpha, float duration) =>
        Tween.To(g, static s => ((Graphic)s).color.a, static (s, a) => ((Graphic)s).color = ((Graphic)s).color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    public static Tweener TweenColor(this Graphic g, Color end, float duration) =>
        Tween.To(g, static s => ((Graphic)s).color, static (s, c) => ((Graphic)s).color = c, end, duration).SetTarget(g);

    /// <summary>
    /// The end value is clamped before the tween is built, so 1.4 animates to 1 and -0.2 to 0.
    /// </summary>
    public static Tweener TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(image, static s => ((Image)s).fillAmount, static (s, v) => ((Image)s).fillAmount = v, Math.Clamp(end, 0f, 1f), duration).SetTarget(image);

    public static Tweener TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(group, static s => ((CanvasGroup)s).alpha, static (s, a) => ((CanvasGroup)s).alpha = a, endAlpha, duration).SetTarget(group);

    public static Tweener TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(rt, static s => ((RectTransform)s).anchoredPosition, static (s, v) => ((RectTransform)s).anchoredPosition = v, end, duration).SetTarget(rt);

    /// <summary>
    /// The setter re-reads the position and replaces X alone, so a Y tween on the same rect keeps
    /// its progress.
    /// </summary>
    public static Tweener TweenAnchorPosX(this RectTransform rt, float x, float duration) =>
        Tween.To(rt, static s => ((RectTransform)s).anchoredPosition.X, static (s, v) => ((RectTransform)s).anchoredPosition = ((RectTransform)s).anchoredPosition with { X = v }, x, duration).SetTarget(rt);

    public static Tweener TweenAnchorPosY(this RectTransform rt, float y, float duration) =>
        Tween.To(rt, static s => ((RectTransform)s).anchoredPosition.Y, static (s, v) => ((RectTransform)s).anchoredPosition = ((RectTransform)s).anchoredPosition with { Y = v }, y, duration).SetTarget(rt);
}
