using System.Numerics;

namespace Quarterturn.Engine.Tweening;

/// <summary>
/// Pushes a vector away from where it was at start-up and lets it swing back: N = max(2, ⌊vibrato ×
/// duration⌋) segments, each longer than the one before, alternating +punch and −punch × elasticity with a
/// shrinking length, the last one back to the start. Every segment runs out-quad; the tween's own ease is
/// not used.
/// </summary>
internal sealed class PunchTweener : Tweener
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] offsets;
    private readonly float[] segmentEnds;
    private Vector3 startValue;

    internal PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        var segments = Math.Max(2, (int)MathF.Floor(vibrato * this.duration + 1e-4f));
        var elastic = Math.Clamp(elasticity, 0f, 1f);
        offsets = new Vector3[segments + 1];
        segmentEnds = new float[segments];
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
            startValue = getter();
        }
    }

    internal override void ApplyFraction(float fraction, int increments)
    {
        if (fraction >= 1f)
        {
            setter(startValue);
            return;
        }
        var begin = 0f;
        var i = 0;
        while (i < segmentEnds.Length - 1 && fraction > segmentEnds[i])
        {
            begin = segmentEnds[i];
            i++;
        }
        var local = (fraction - begin) / (segmentEnds[i] - begin);
        var eased = 1f - (1f - local) * (1f - local);
        setter(startValue + Vector3.Lerp(offsets[i], offsets[i + 1], eased));
    }
}
