using System.Numerics;

namespace SoleStreet.Platform.UI;

/// <summary>Tween shortcuts for UI graphics and rects.</summary>
public static class UiTweens
{
    public static Tweener DOFade(this Graphic g, float endAlpha, float duration) =>
        Tween.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    public static Tweener DOColor(this Graphic g, Color end, float duration) =>
        Tween.To(() => g.color, c => g.color = c, end, duration).SetTarget(g);

    public static Tweener DOFillAmount(this Image image, float end, float duration) =>
        Tween.To(() => image.fillAmount, v => image.fillAmount = v, Math.Clamp(end, 0f, 1f), duration).SetTarget(image);

    public static Tweener DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group);

    public static Tweener DOAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration).SetTarget(rt);

    public static Tweener DOAnchorPosX(this RectTransform rt, float x, float duration) =>
        Tween.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = rt.anchoredPosition with { X = v }, x, duration).SetTarget(rt);

    public static Tweener DOAnchorPosY(this RectTransform rt, float y, float duration) =>
        Tween.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = rt.anchoredPosition with { Y = v }, y, duration).SetTarget(rt);
}
