using Quarterturn.Engine.Rendering;

namespace Quarterturn.Engine.Tweening;

/// <summary>Tweens of material properties and sprite colours; the target is the material or the sprite renderer.</summary>
public static class RenderingShortcuts
{
    /// <summary>Tweens the main colour ("_Color").</summary>
    public static Tweener<Color> DOColor(this Material material, Color endValue, float duration) =>
        material.DOColor(endValue, duration, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<Color> DOColor(this Material material, Color endValue, float duration, bool recyclable) =>
        Tweens.Register(MaterialColorTweener.Take(material, endValue, duration, recyclable));

    /// <summary>Tweens the named colour property.</summary>
    public static Tweener<Color> DOColor(this Material material, Color endValue, string property, float duration) =>
        Tweens.To(() => material.GetColor(property), c => material.SetColor(property, c), endValue, duration).SetTarget(material);

    /// <summary>Tweens the named float property.</summary>
    public static Tweener<float> DOFloat(this Material material, float endValue, string property, float duration) =>
        Tweens.To(() => material.GetFloat(property), f => material.SetFloat(property, f), endValue, duration).SetTarget(material);

    /// <summary>Tweens the alpha of the main colour.</summary>
    public static Tweener<float> DOFade(this Material material, float endValue, float duration) =>
        Tweens.To(() => material.color.a, a => material.color = material.color.WithAlpha(a), endValue, duration).SetTarget(material);

    /// <summary>
    /// Tweens the sprite's opacity to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOFade(this SpriteRenderer renderer, float endValue, float duration) =>
        renderer.DOFade(endValue, duration, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOFade(this SpriteRenderer renderer, float endValue, float duration, bool recyclable) =>
        Tweens.Register(SpriteFadeTweener.Take(renderer, endValue, duration, recyclable));

    /// <summary>
    /// Tweens the sprite's colour to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<Color> DOColor(this SpriteRenderer renderer, Color endValue, float duration) =>
        Tweens.To(() => renderer.color, c => renderer.color = c, endValue, duration).SetTarget(renderer);
}
