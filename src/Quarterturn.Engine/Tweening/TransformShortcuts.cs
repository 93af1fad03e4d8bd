using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation; each one's target is the transform.</summary>
public static class TransformShortcuts
{
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.position, v => transform.position = v, endValue, duration).SetTarget(transform);

    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration) =>
        transform.DOMoveX(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.Position, 0, endValue, duration, recyclable)).SetTarget(transform);

    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration) =>
        transform.DOMoveY(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.Position, 1, endValue, duration, recyclable)).SetTarget(transform);

    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration) =>
        transform.DOMoveZ(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.Position, 2, endValue, duration, recyclable)).SetTarget(transform);

    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.localPosition, v => transform.localPosition = v, endValue, duration).SetTarget(transform);

    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration) =>
        transform.DOLocalMoveX(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalPosition, 0, endValue, duration, recyclable)).SetTarget(transform);

    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        transform.DOLocalMoveY(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalPosition, 1, endValue, duration, recyclable)).SetTarget(transform);

    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration) =>
        transform.DOLocalMoveZ(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalPosition, 2, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration) =>
        transform.DOScale(new Vector3(endValue), duration);

    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.localScale, v => transform.localScale = v, endValue, duration).SetTarget(transform);

    public static Tweener<float> DOScaleX(this Transform transform, float endValue, float duration) =>
        transform.DOScaleX(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOScaleX(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalScale, 0, endValue, duration, recyclable)).SetTarget(transform);

    public static Tweener<float> DOScaleY(this Transform transform, float endValue, float duration) =>
        transform.DOScaleY(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOScaleY(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalScale, 1, endValue, duration, recyclable)).SetTarget(transform);

    public static Tweener<float> DOScaleZ(this Transform transform, float endValue, float duration) =>
        transform.DOScaleZ(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOScaleZ(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalScale, 2, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>Turns the world rotation to (or, in the axis-add modes, by) Euler angles <paramref name="endValue"/>.</summary>
    public static Tweener DORotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Register(new RotationTweener(transform, false, endValue, duration, mode));

    /// <summary>Turns the local rotation to (or, in the axis-add modes, by) Euler angles <paramref name="endValue"/>.</summary>
    public static Tweener DOLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Register(new RotationTweener(transform, true, endValue, duration, mode));

    /// <summary>Punches the local scale by <paramref name="punch"/> and lets it swing back. Refused for a duration of 0.</summary>
    public static Tweener DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, () => transform.localScale, v => transform.localScale = v, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local Euler angles by <paramref name="punch"/> and lets them swing back. Refused for a duration of 0.</summary>
    public static Tweener DOPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, () => transform.localEulerAngles, v => transform.localEulerAngles = v, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local position by <paramref name="punch"/> and lets it swing back. Refused for a duration of 0.</summary>
    public static Tweener DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, () => transform.localPosition, v => transform.localPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Jumps the local position to <paramref name="endValue"/> in <paramref name="numJumps"/> hops (at least
    /// one) of height <paramref name="jumpPower"/>. The sequence's target is the transform.
    /// </summary>
    public static Sequence DOLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Tweens.Register(new JumpSequence(transform, true, endValue, jumpPower, numJumps, duration));

    /// <summary>Jumps the world position to <paramref name="endValue"/>; see <see cref="DOLocalJump"/>.</summary>
    public static Sequence DOJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Tweens.Register(new JumpSequence(transform, false, endValue, jumpPower, numJumps, duration));

    private static Tweener Punch(Transform transform, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = Tweens.Register(new PunchTweener(getter, setter, punch, duration, vibrato, elasticity));
        tween.target = transform;
        if (!(duration > 0f))
        {
            TweenLog.Refused("a punch needs a duration above 0");
            tween.MarkKilled();
        }
        return tween;
    }
}
