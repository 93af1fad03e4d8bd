using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation; each one's target is the transform.</summary>
public static class TransformShortcuts
{
    /// <summary>
    /// Tweens the world position to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration) =>
        transform.DOMove(endValue, duration, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformVectorTweener.Take(transform, TransformAxisTweener.Property.Position, endValue, duration, recyclable));

    /// <summary>
    /// Tweens the world position's X to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration) =>
        transform.DOMoveX(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.Position, 0, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>
    /// Tweens the world position's Y to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration) =>
        transform.DOMoveY(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.Position, 1, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>
    /// Tweens the world position's Z to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration) =>
        transform.DOMoveZ(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.Position, 2, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>
    /// Tweens the local position to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        transform.DOLocalMove(endValue, duration, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformVectorTweener.Take(transform, TransformAxisTweener.Property.LocalPosition, endValue, duration, recyclable));

    /// <summary>
    /// Tweens the local position's X to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration) =>
        transform.DOLocalMoveX(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalPosition, 0, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>
    /// Tweens the local position's Y to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        transform.DOLocalMoveY(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalPosition, 1, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>
    /// Tweens the local position's Z to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration) =>
        transform.DOLocalMoveZ(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalPosition, 2, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration) =>
        transform.DOScale(new Vector3(endValue), duration, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration, bool recyclable) =>
        transform.DOScale(new Vector3(endValue), duration, recyclable);

    /// <summary>
    /// Tweens the local scale to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration) =>
        transform.DOScale(endValue, duration, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformVectorTweener.Take(transform, TransformAxisTweener.Property.LocalScale, endValue, duration, recyclable));

    /// <summary>
    /// Tweens the local scale's X to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOScaleX(this Transform transform, float endValue, float duration) =>
        transform.DOScaleX(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOScaleX(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalScale, 0, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>
    /// Tweens the local scale's Y to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOScaleY(this Transform transform, float endValue, float duration) =>
        transform.DOScaleY(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOScaleY(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalScale, 1, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>
    /// Tweens the local scale's Z to <paramref name="endValue"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public static Tweener<float> DOScaleZ(this Transform transform, float endValue, float duration) =>
        transform.DOScaleZ(endValue, duration, recyclable: false);

    /// <summary>As the two-argument form; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener<float> DOScaleZ(this Transform transform, float endValue, float duration, bool recyclable) =>
        Tweens.Register(TransformAxisTweener.Take(transform, TransformAxisTweener.Property.LocalScale, 2, endValue, duration, recyclable)).SetTarget(transform);

    /// <summary>Turns the world rotation to (or, in the axis-add modes, by) Euler angles <paramref name="endValue"/>.</summary>
    public static Tweener DORotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        transform.DORotate(endValue, duration, mode, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener DORotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode, bool recyclable) =>
        Tweens.Register(RotationTweener.Take(transform, false, endValue, duration, mode, recyclable));

    /// <summary>Turns the local rotation to (or, in the axis-add modes, by) Euler angles <paramref name="endValue"/>.</summary>
    public static Tweener DOLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        transform.DOLocalRotate(endValue, duration, mode, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener DOLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode, bool recyclable) =>
        Tweens.Register(RotationTweener.Take(transform, true, endValue, duration, mode, recyclable));

    /// <summary>Punches the local scale by <paramref name="punch"/> and lets it swing back. Refused for a duration of 0.</summary>
    public static Tweener DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        transform.DOPunchScale(punch, duration, vibrato, elasticity, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato, float elasticity, bool recyclable) =>
        Punch(transform, PunchTweener.Kind.Scale, punch, duration, vibrato, elasticity, recyclable);

    /// <summary>Punches the local Euler angles by <paramref name="punch"/> and lets them swing back. Refused for a duration of 0.</summary>
    public static Tweener DOPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        transform.DOPunchRotation(punch, duration, vibrato, elasticity, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener DOPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato, float elasticity, bool recyclable) =>
        Punch(transform, PunchTweener.Kind.Rotation, punch, duration, vibrato, elasticity, recyclable);

    /// <summary>Punches the local position by <paramref name="punch"/> and lets it swing back. Refused for a duration of 0.</summary>
    public static Tweener DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        transform.DOPunchPosition(punch, duration, vibrato, elasticity, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Tweener DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato, float elasticity, bool recyclable) =>
        Punch(transform, PunchTweener.Kind.Position, punch, duration, vibrato, elasticity, recyclable);

    /// <summary>
    /// Jumps the local position to <paramref name="endValue"/> in <paramref name="numJumps"/> hops (at least
    /// one) of height <paramref name="jumpPower"/>. The sequence's target is the transform.
    /// </summary>
    public static Sequence DOLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        transform.DOLocalJump(endValue, jumpPower, numJumps, duration, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Sequence DOLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration, bool recyclable) =>
        Tweens.Register(JumpSequence.Take(transform, true, endValue, jumpPower, numJumps, duration, recyclable));

    /// <summary>Jumps the world position to <paramref name="endValue"/>; see <see cref="DOLocalJump(Transform, Vector3, float, int, float)"/>.</summary>
    public static Sequence DOJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        transform.DOJump(endValue, jumpPower, numJumps, duration, recyclable: false);

    /// <summary>As the form without <c>recyclable</c>; a <paramref name="recyclable"/> one comes from a pool and goes back to it when it ends (hold no reference to it).</summary>
    public static Sequence DOJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration, bool recyclable) =>
        Tweens.Register(JumpSequence.Take(transform, false, endValue, jumpPower, numJumps, duration, recyclable));

    private static PunchTweener Punch(Transform transform, PunchTweener.Kind kind, Vector3 punch, float duration, int vibrato, float elasticity, bool recyclable)
    {
        var tween = Tweens.Register(PunchTweener.Take(transform, kind, punch, duration, vibrato, elasticity, recyclable));
        if (!(duration > 0f))
        {
            TweenLog.Refused("a punch needs a duration above 0");
            tween.MarkKilled();
        }
        return tween;
    }
}
