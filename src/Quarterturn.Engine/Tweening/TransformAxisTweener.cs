using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tweening;

/// <summary>
/// One axis of a transform's position, local position or local scale, read and written directly (no
/// closures). Recyclable ones go back to a pool when they end and are handed out again to recyclable requests.
/// </summary>
internal sealed class TransformAxisTweener : Tweener<float>
{
    private static readonly TweenPool<TransformAxisTweener> Pool = new(64);

    private Transform transform;
    private Property property;
    private int axis;

    private TransformAxisTweener(Transform transform, Property property, int axis, float endValue, float duration)
        : base(endValue, duration)
    {
        this.transform = transform;
        this.property = property;
        this.axis = axis;
    }

    /// <summary>Which value of the transform is tweened.</summary>
    internal enum Property
    {
        Position,
        LocalPosition,
        LocalScale,
    }

    /// <summary>
    /// A new tweener, or for a <paramref name="recyclable"/> one a free one from the pool when there is one
    /// (only recyclable requests draw on the pool, so tweens that are never given back do not drain it).
    /// </summary>
    public static TransformAxisTweener Take(Transform transform, Property property, int axis, float endValue, float duration, bool recyclable)
    {
        if (!Pool.TryTake(recyclable, out var tweener))
        {
            tweener = new TransformAxisTweener(transform, property, axis, endValue, duration);
        }
        else
        {
            tweener.ResetTweener(endValue, duration);
            tweener.transform = transform;
            tweener.property = property;
            tweener.axis = axis;
        }
        tweener.recyclable = recyclable;
        return tweener;
    }

    internal override void Recycle() => Pool.Give(this);

    internal override float ReadValue() => Component(Read(), axis);

    internal override void WriteValue(float value)
    {
        var v = Read();
        switch (axis)
        {
            case 0:
                v = v with { X = value };
                break;
            case 1:
                v = v with { Y = value };
                break;
            default:
                v = v with { Z = value };
                break;
        }
        switch (property)
        {
            case Property.Position:
                transform.position = v;
                break;
            case Property.LocalPosition:
                transform.localPosition = v;
                break;
            default:
                transform.localScale = v;
                break;
        }
    }

    internal override float Along(float amount) => startValue + changeValue * amount;

    internal override float Add(float a, float b) => a + b;

    internal override float Difference(float a, float b) => a - b;

    private Vector3 Read() => property switch
    {
        Property.Position => transform.position,
        Property.LocalPosition => transform.localPosition,
        _ => transform.localScale,
    };

    private static float Component(Vector3 v, int index) => index == 0 ? v.X : index == 1 ? v.Y : v.Z;
}
