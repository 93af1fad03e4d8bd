using System.Numerics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Tweening;

/// <summary>Tweens of UI graphics, canvas groups and rect transforms; the target is the component animated.</summary>
public static class UIShortcuts
{
    /// <summary>Fades an image's or a text label's alpha.</summary>
    public static Tweener<float> DOFade(this Graphic graphic, float endValue, float duration) =>
        Tweens.To(() => graphic.color.a, a => graphic.color = graphic.color.WithAlpha(a), endValue, duration).SetTarget(graphic);

    /// <summary>
    /// Tweens the graphic's colour to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<Color> DOColor(this Graphic graphic, Color endValue, float duration) =>
        Tweens.To(() => graphic.color, c => graphic.color = c, endValue, duration).SetTarget(graphic);

    /// <summary>
    /// Tweens how much of the image is drawn to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOFillAmount(this Image image, float endValue, float duration) =>
        Tweens.To(() => image.fillAmount, f => image.fillAmount = f, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(image);

    /// <summary>
    /// Tweens the group's opacity to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOFade(this CanvasGroup group, float endValue, float duration) =>
        Tweens.To(() => group.alpha, a => group.alpha = a, endValue, duration).SetTarget(group);

    /// <summary>
    /// Tweens the anchored position to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, endValue, duration).SetTarget(rect);

    /// <summary>
    /// Tweens the anchored position's X to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform rect, float endValue, float duration) =>
        Tweens.To(() => rect.anchoredPosition.X, x => rect.anchoredPosition = rect.anchoredPosition with { X = x }, endValue, duration).SetTarget(rect);

    /// <summary>
    /// Tweens the anchored position's Y to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float endValue, float duration) =>
        Tweens.To(() => rect.anchoredPosition.Y, y => rect.anchoredPosition = rect.anchoredPosition with { Y = y }, endValue, duration).SetTarget(rect);

    /// <summary>
    /// Tweens the size difference to the anchors to <paramref name="endValue"/> over <paramref name="duration"/>
    /// seconds.
    /// </summary>
    public static Tweener<Vector2> DOSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(() => rect.sizeDelta, s => rect.sizeDelta = s, endValue, duration).SetTarget(rect);
}
