using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tweening;

/// <summary>
/// A jump of a transform to an end point: x and z go there evenly over the sequence's (out-quad) eased
/// time; y rises by the jump power and falls back in two out-quad yoyo steps per jump, and on top of that
/// moves from its start to the end height along out-quad of the plain progress.
/// </summary>
internal sealed class JumpSequence : Sequence
{
    private static readonly TweenPool<JumpSequence> Pool = new(8);

    private Transform transform;
    private bool local;
    private Vector3 endValue;
    private float jumpPower;
    private int steps;
    private float jumpDuration;
    private Vector3 startValue;

    private JumpSequence(Transform transform)
    {
        this.transform = transform;
    }

    /// <summary>
    /// A new jump, or for a <paramref name="recyclable"/> one a free one from the pool when there is one
    /// (only recyclable requests draw on the pool).
    /// </summary>
    internal static JumpSequence Take(Transform transform, bool local, Vector3 endValue, float jumpPower, int numJumps, float duration, bool recyclable)
    {
        if (!Pool.TryTake(recyclable, out var jump))
        {
            jump = new JumpSequence(transform);
        }
        else
        {
            jump.ResetTween();
        }
        jump.transform = transform;
        jump.local = local;
        jump.endValue = endValue;
        jump.jumpPower = jumpPower;
        jump.steps = 2 * Math.Max(1, numJumps);
        jump.jumpDuration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        jump.duration = jump.jumpDuration;
        jump.startValue = default;
        jump.target = transform;
        jump.recyclable = recyclable;
        return jump;
    }

    internal override void Recycle()
    {
        ReleaseItems();
        Pool.Give(this);
    }

    internal override Ease KindDefaultEase => Ease.OutQuad;

    internal override void Startup()
    {
        if (!transform.IsDestroyed)
        {
            startValue = local ? transform.localPosition : transform.position;
        }
    }

    internal override void ApplyOwn(float timelineTime, float plainTime, bool forward)
    {
        if (transform.IsDestroyed)
        {
            return;
        }
        float progress, plainProgress, hop;
        if (jumpDuration <= 0f)
        {
            progress = plainProgress = forward ? 1f : 0f;
            hop = 0f;
        }
        else
        {
            progress = Math.Clamp(timelineTime / jumpDuration, 0f, 1f);
            plainProgress = Math.Clamp(plainTime / jumpDuration, 0f, 1f);
            hop = Hop(MathF.Min(timelineTime, jumpDuration));
        }
        Vector3 value;
        if (progress >= 1f && plainProgress >= 1f)
        {
            value = endValue;
        }
        else
        {
            var rise = 1f - (1f - plainProgress) * (1f - plainProgress);
            value = new Vector3(
                startValue.X + (endValue.X - startValue.X) * progress,
                startValue.Y + jumpPower * hop + (endValue.Y - startValue.Y) * rise,
                startValue.Z + (endValue.Z - startValue.Z) * progress);
        }
        if (local)
        {
            transform.localPosition = value;
        }
        else
        {
            transform.position = value;
        }
    }

    /// <summary>Height of the hops (0..1) at <paramref name="time"/>: up on even steps, mirrored down on odd ones.</summary>
    private float Hop(float time)
    {
        var step = jumpDuration / steps;
        var index = (int)(time / step);
        float within;
        if (index >= steps)
        {
            index = steps - 1;
            within = 1f;
        }
        else
        {
            within = Math.Clamp((time - index * step) / step, 0f, 1f);
        }
        var phase = (index & 1) == 0 ? within : 1f - within;
        return 1f - (1f - phase) * (1f - phase);
    }
}
