/*
 * Rotates a transform from the rotation it has at start-up, in world or local space. Take hands
 * out a new or pooled instance, Startup captures the start rotation and turns the requested angles
 * into a per-axis change, and ApplyFraction scales that change and writes the result. Startup must
 * run before ApplyFraction, which computes each pose afresh from the captured start, so rounding
 * does not build up from one update to the next.
 */
using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tweening;

/// <summary>
/// Turns a transform by interpolating Euler angles (start read in 0–360) and writing them back as a
/// rotation, the way <see cref="RotateMode"/> says.
/// </summary>
internal sealed class RotationTweener : Tweener
{
    private static readonly TweenPool<RotationTweener> Pool = new(64);

    private Transform transform;
    private bool local;
    private Vector3 angles;
    private RotateMode mode;
    private Vector3 startAngles;
    private Vector3 change;
    private Quaternion startRotation;

    private RotationTweener(Transform transform, bool local, Vector3 angles, float duration, RotateMode mode) : base(duration)
    {
        this.transform = transform;
        this.local = local;
        this.angles = angles;
        this.mode = mode;
        target = transform;
    }

    /// <summary>
    /// A new rotation tween, or for a <paramref name="recyclable"/> one a free one from the pool when there
    /// is one (only recyclable requests draw on the pool).
    /// </summary>
    internal static RotationTweener Take(Transform transform, bool local, Vector3 angles, float duration, RotateMode mode, bool recyclable)
    {
        if (!Pool.TryTake(recyclable, out var tweener))
        {
            tweener = new RotationTweener(transform, local, angles, duration, mode);
        }
        else
        {
            // The constructor does not run for a pooled instance, so its state is overwritten
            // here; a field added to the class needs a line here too.
            tweener.ResetTweener(duration);
            tweener.transform = transform;
            tweener.local = local;
            tweener.angles = angles;
            tweener.mode = mode;
            tweener.startAngles = default;
            tweener.change = default;
            tweener.startRotation = default;
            tweener.target = transform;
        }
        tweener.recyclable = recyclable;
        return tweener;
    }

    internal override void Recycle() => Pool.Give(this);

    internal override void Startup()
    {
        if (IsTargetGone)
        {
            return;
        }
        startRotation = local ? transform.localRotation : transform.rotation;
        startAngles = EulerAngles.FromQuaternion(startRotation);
        var end = isRelative && mode is RotateMode.Fast or RotateMode.FastBeyond360 ? startAngles + angles : angles;
        // From 350° to 10° on one axis, Fast gives +20° and FastBeyond360 gives −340°. The axis
        // modes take the angles as the change itself, relative or not.
        change = mode switch
        {
            RotateMode.Fast => new Vector3(
                Mathf.DeltaAngle(startAngles.X, end.X),
                Mathf.DeltaAngle(startAngles.Y, end.Y),
                Mathf.DeltaAngle(startAngles.Z, end.Z)),
            RotateMode.FastBeyond360 => end - startAngles,
            _ => angles,
        };
    }

    internal override void ApplyFraction(float fraction, int increments)
    {
        // Whole increments add full changes on top of the eased part: a change of 90° with 2
        // increments and an eased value of 0.5 gives 225°.
        var amount = increments + Eased(fraction);
        Quaternion rotation;
        switch (mode)
        {
            case RotateMode.LocalAxisAdd:
                // The right-hand factor acts first, so the turn is about the object's own axes;
                // swapping the factors would make it a turn about the outer axes.
                rotation = startRotation * EulerAngles.ToQuaternion(change * amount);
                break;
            case RotateMode.WorldAxisAdd:
                var turn = EulerAngles.ToQuaternion(change * amount);
                if (local && transform.parent is { } parentTransform)
                {
                    // The turn is about world axes, so it is carried into the parent's frame first.
                    var frame = parentTransform.rotation;
                    // The parent's rotation is read on each update, so the turn stays about world
                    // axes even while the parent rotates.
                    rotation = Quaternion.Inverse(frame) * turn * frame * startRotation;
                }
                else
                {
                    rotation = turn * startRotation;
                }
                break;
            default:
                rotation = EulerAngles.ToQuaternion(startAngles + change * amount);
                break;
        }
        rotation = Quaternion.Normalize(rotation);
        if (local)
        {
            transform.localRotation = rotation;
        }
        else
        {
            transform.rotation = rotation;
        }
    }
}
