using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tweening;

/// <summary>
/// Pushes a vector away from where it was at start-up and lets it swing back: N = max(2, ⌊vibrato ×
/// duration⌋) segments, each longer than the one before, alternating +punch and −punch × elasticity with a
/// shrinking length, the last one back to the start. Every segment runs out-quad; the tween's own ease is
/// not used. A transform's local scale, Euler angles or position is read and written directly; recyclable
/// punches go back to a pool when they end.
/// </summary>
internal sealed class PunchTweener : Tweener
{
    private static readonly TweenPool<PunchTweener> Pool = new(8);

    private Transform transform;
    private Kind kind;
    private Vector3[] offsets = [];
    private float[] segmentEnds = [];
    private int segments;
    private Vector3 startValue;

    private PunchTweener(Transform transform, float duration) : base(duration)
    {
        this.transform = transform;
    }

    /// <summary>What of the transform is punched.</summary>
    internal enum Kind
    {
        Scale,
        Rotation,
        Position,
    }

    /// <summary>
    /// A new punch, or for a <paramref name="recyclable"/> one a free one from the pool when there is one
    /// (only recyclable requests draw on the pool).
    /// </summary>
    internal static PunchTweener Take(Transform transform, Kind kind, Vector3 punch, float duration, int vibrato, float elasticity, bool recyclable)
    {
        if (!Pool.TryTake(recyclable, out var tweener))
        {
            tweener = new PunchTweener(transform, duration);
        }
        else
        {
            tweener.ResetTweener(duration);
            tweener.transform = transform;
            tweener.startValue = default;
        }
        tweener.kind = kind;
        tweener.recyclable = recyclable;
        tweener.target = transform;
        tweener.Shape(punch, vibrato, elasticity);
        return tweener;
    }

    internal override void Recycle() => Pool.Give(this);

    private void Shape(Vector3 punch, int vibrato, float elasticity)
    {
        segments = Math.Max(2, (int)MathF.Floor(vibrato * duration + 1e-4f));
        var elastic = Math.Clamp(elasticity, 0f, 1f);
        if (segmentEnds.Length < segments)
        {
            offsets = new Vector3[segments + 1];
            segmentEnds = new float[segments];
        }
        offsets[0] = Vector3.Zero;
        var end = 0f;
        for (var i = 0; i < segments; i++)
        {
            end += 2f * (i + 1) / (segments * (segments + 1f));
            segmentEnds[i] = end;
            var shrink = 1f - (float)i / segments;
            offsets[i + 1] = i == 0 ? punch
                : i == segments - 1 ? Vector3.Zero
                : (i & 1) == 1 ? -punch * shrink * elastic
                : punch * shrink;
        }
        segmentEnds[segments - 1] = 1f;
    }

    internal override void Startup()
    {
        if (!IsTargetGone)
        {
            startValue = Read();
        }
    }

    internal override void ApplyFraction(float fraction, int increments)
    {
        if (fraction >= 1f)
        {
            Write(startValue);
            return;
        }
        var begin = 0f;
        var i = 0;
        while (i < segments - 1 && fraction > segmentEnds[i])
        {
            begin = segmentEnds[i];
            i++;
        }
        var local = (fraction - begin) / (segmentEnds[i] - begin);
        var eased = 1f - (1f - local) * (1f - local);
        Write(startValue + Vector3.Lerp(offsets[i], offsets[i + 1], eased));
    }

    private Vector3 Read() => kind switch
    {
        Kind.Scale => transform.localScale,
        Kind.Rotation => transform.localEulerAngles,
        _ => transform.localPosition,
    };

    private void Write(Vector3 value)
    {
        switch (kind)
        {
            case Kind.Scale:
                transform.localScale = value;
                break;
            case Kind.Rotation:
                transform.localEulerAngles = value;
                break;
            default:
                transform.localPosition = value;
                break;
        }
    }
}
