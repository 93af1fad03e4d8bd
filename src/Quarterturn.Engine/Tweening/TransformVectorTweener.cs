using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tweening;

/// <summary>
/// A transform's position, local position or local scale as a whole, read and written directly (no
/// closures). Recyclable ones go back to a pool when they end and are handed out again to recyclable requests.
/// </summary>
internal sealed class TransformVectorTweener : Tweener<Vector3>
{
    private static readonly TweenPool<TransformVectorTweener> Pool = new(64);

    private Transform transform;
    private TransformAxisTweener.Property property;

    private TransformVectorTweener(Transform transform, TransformAxisTweener.Property property, Vector3 endValue, float duration)
        : base(endValue, duration)
    {
        this.transform = transform;
        this.property = property;
    }

    /// <summary>
    /// A new tweener, or for a <paramref name="recyclable"/> one a free one from the pool when there is one
    /// (only recyclable requests draw on the pool).
    /// </summary>
    public static TransformVectorTweener Take(Transform transform, TransformAxisTweener.Property property, Vector3 endValue, float duration, bool recyclable)
    {
        if (!Pool.TryTake(recyclable, out var tweener))
        {
            tweener = new TransformVectorTweener(transform, property, endValue, duration);
        }
        else
        {
            tweener.ResetTweener(endValue, duration);
            tweener.transform = transform;
            tweener.property = property;
        }
        tweener.recyclable = recyclable;
        tweener.target = transform;
        return tweener;
    }

    internal override void Recycle() => Pool.Give(this);

    internal override Vector3 ReadValue() => property switch
    {
        TransformAxisTweener.Property.Position => transform.position,
        TransformAxisTweener.Property.LocalPosition => transform.localPosition,
        _ => transform.localScale,
    };

    internal override void WriteValue(Vector3 value)
    {
        switch (property)
        {
            case TransformAxisTweener.Property.Position:
                transform.position = value;
                break;
            case TransformAxisTweener.Property.LocalPosition:
                transform.localPosition = value;
                break;
            default:
                transform.localScale = value;
                break;
        }
    }

    internal override Vector3 Along(float amount) => startValue + changeValue * amount;

    internal override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    internal override Vector3 Difference(Vector3 a, Vector3 b) => a - b;
}
