using Quarterturn.Engine.Rendering;

namespace Quarterturn.Engine.Tweening;

/// <summary>
/// The alpha of a sprite renderer's colour, read and written directly (no closures). Recyclable ones go
/// back to a pool when they end and are handed out again to recyclable requests.
/// </summary>
internal sealed class SpriteFadeTweener : Tweener<float>
{
    private static readonly TweenPool<SpriteFadeTweener> Pool = new(32);

    private SpriteRenderer renderer;

    private SpriteFadeTweener(SpriteRenderer renderer, float endValue, float duration) : base(endValue, duration)
    {
        this.renderer = renderer;
    }

    /// <summary>A new fade, or for a <paramref name="recyclable"/> one a free one from the pool when there is one.</summary>
    public static SpriteFadeTweener Take(SpriteRenderer renderer, float endValue, float duration, bool recyclable)
    {
        if (!Pool.TryTake(recyclable, out var tweener))
        {
            tweener = new SpriteFadeTweener(renderer, endValue, duration);
        }
        else
        {
            tweener.ResetTweener(endValue, duration);
            tweener.renderer = renderer;
        }
        tweener.recyclable = recyclable;
        tweener.target = renderer;
        return tweener;
    }

    internal override void Recycle() => Pool.Give(this);

    internal override float ReadValue() => renderer.color.a;

    internal override void WriteValue(float value) => renderer.color = renderer.color.WithAlpha(value);

    internal override float Along(float amount) => startValue + changeValue * amount;

    internal override float Add(float a, float b) => a + b;

    internal override float Difference(float a, float b) => a - b;
}

/// <summary>
/// A material's main colour, read and written directly (no closures). Recyclable ones go back to a pool
/// when they end and are handed out again to recyclable requests.
/// </summary>
internal sealed class MaterialColorTweener : Tweener<Color>
{
    private static readonly TweenPool<MaterialColorTweener> Pool = new(4);

    private Material material;

    private MaterialColorTweener(Material material, Color endValue, float duration) : base(endValue, duration)
    {
        this.material = material;
    }

    /// <summary>A new colour tween, or for a <paramref name="recyclable"/> one a free one from the pool when there is one.</summary>
    public static MaterialColorTweener Take(Material material, Color endValue, float duration, bool recyclable)
    {
        if (!Pool.TryTake(recyclable, out var tweener))
        {
            tweener = new MaterialColorTweener(material, endValue, duration);
        }
        else
        {
            tweener.ResetTweener(endValue, duration);
            tweener.material = material;
        }
        tweener.recyclable = recyclable;
        tweener.target = material;
        return tweener;
    }

    internal override void Recycle() => Pool.Give(this);

    internal override Color ReadValue() => material.color;

    internal override void WriteValue(Color value) => material.color = value;

    internal override Color Along(float amount) => startValue + changeValue * amount;

    internal override Color Add(Color a, Color b) => a + b;

    internal override Color Difference(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
}
