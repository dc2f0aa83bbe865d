using System.Numerics;

namespace SoleStreet.Platform.UI;

/// <summary>Tween shortcuts for UI graphics and rects.</summary>
public static class UiTweens
{
    public static Tweener TweenFade(this Graphic g, float endAlpha, float duration) =>
        Tween.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    public static Tweener TweenColor(this Graphic g, Color end, float duration) =>
        Tween.To(() => g.color, c => g.color = c, end, duration).SetTarget(g);

    public static Tweener TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(() => image.fillAmount, v => image.fillAmount = v, Math.Clamp(end, 0f, 1f), duration).SetTarget(image);

    public static Tweener TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group);

    public static Tweener TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration).SetTarget(rt);

    public static Tweener TweenAnchorPosX(this RectTransform rt, float x, float duration) =>
        Tween.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = rt.anchoredPosition with { X = v }, x, duration).SetTarget(rt);

    public static Tweener TweenAnchorPosY(this RectTransform rt, float y, float duration) =>
        Tween.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = rt.anchoredPosition with { Y = v }, y, duration).SetTarget(rt);
}
