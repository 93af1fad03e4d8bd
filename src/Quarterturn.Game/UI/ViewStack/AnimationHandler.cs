using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Game.UI.ViewStack;

/// <summary>
/// Ready-made UI animations over the tween library. Each family of operations owns one sequence slot,
/// shared by every target: starting an animation of a family first stops or finishes whatever that
/// family was playing.
/// </summary>
public static partial class AnimationHandler
{
    public static Sequence warningAnimSeq = null!;
    public static Sequence selectAnimSeq = null!;
    public static Sequence fadeSeq = null!;
    public static Sequence popSeq = null!;
    public static Sequence slideDownSeq = null!;
    public static Sequence slideLeftSeq = null!;
    public static Sequence slideRightSeq = null!;
    public static Sequence toggleSeq = null!;
    public static Sequence shakeSeq = null!;
    public static Sequence punchSeq = null!;
    public static Sequence yMoveSeq = null!;
    public static Sequence rotationSeq = null!;
    public static Sequence collectionPopSeq = null!;
    public static Sequence buttonPunch = null!;

    /// <summary>Puts an empty sequence in every slot, so that a slot always holds one.</summary>
    public static void Initialize()
    {
        warningAnimSeq = Tweens.Sequence();
        selectAnimSeq = Tweens.Sequence();
        fadeSeq = Tweens.Sequence();
        popSeq = Tweens.Sequence();
        slideDownSeq = Tweens.Sequence();
        slideLeftSeq = Tweens.Sequence();
        slideRightSeq = Tweens.Sequence();
        toggleSeq = Tweens.Sequence();
        shakeSeq = Tweens.Sequence();
        punchSeq = Tweens.Sequence();
        yMoveSeq = Tweens.Sequence();
        rotationSeq = Tweens.Sequence();
        collectionPopSeq = Tweens.Sequence();
        buttonPunch = Tweens.Sequence();
    }

    /// <summary>Grows to 1.2 with an in-back ease and settles back to 1.</summary>
    public static void PlayButtonPunchAnimation(Transform obj, float animationTime)
    {
        var seq = Restart(ref buttonPunch);
        seq.Append(obj.DOScale(1f, 0f));
        seq.Append(obj.DOScale(1.2f, animationTime).SetEase(Ease.InBack));
        seq.Append(obj.DOScale(1f, animationTime).SetEase(Ease.Linear));
    }

    /// <summary>Pops <paramref name="obj"/> up 200 units below the target, to 0.9 and back to 0, then hides it.</summary>
    public static void PlayCollectionPopAnimation(Transform obj, Transform targetPosition, float animationTime)
    {
        var seq = Restart(ref collectionPopSeq);
        obj.localScale = Vector3.Zero;
        obj.position = targetPosition.position + new Vector3(0f, -200f, 0f);
        obj.gameObject.SetActive(true);
        seq.Append(obj.DOScale(0.9f, animationTime));
        seq.SetLoops(2, LoopType.Yoyo);
        seq.OnComplete(new SetActiveOnComplete(obj.gameObject, false).Run);
    }

    /// <summary>
    /// Punches the scale by (<paramref name="punchSize"/>, <paramref name="punchSize"/>, 0). Any tween still
    /// running on the target is completed first, so an earlier punch's callback runs before this one starts.
    /// </summary>
    public static void PlayPunchAnimation(Transform obj, float animationTime, float punchSize, Action animationCompleteCallBack)
    {
        Tweens.Kill(obj, complete: true);
        obj.DOPunchScale(new Vector3(punchSize, punchSize, 0f), animationTime, 2, 1f).OnComplete(animationCompleteCallBack);
    }

    /// <summary>Turns to <paramref name="value"/> linearly.</summary>
    public static void PlayRotationAnim(Transform obj, Vector3 value, float duration)
    {
        var seq = Restart(ref rotationSeq);
        seq.Append(obj.DORotate(value, duration));
        seq.SetEase(Ease.Linear);
    }

    /// <summary>Turns to <paramref name="value"/>, then back to no rotation.</summary>
    public static void PlayRotationOutBackAnim(Transform obj, Vector3 value, float duration)
    {
        var seq = Restart(ref rotationSeq);
        seq.Append(obj.DORotate(value, duration).SetEase(Ease.Linear).SetLoops(1, LoopType.Yoyo));
        seq.Append(obj.DORotate(Vector3.Zero, duration));
    }

    /// <summary>Moves the world y to <paramref name="value"/> linearly.</summary>
    public static void PlayYMovementAnim(Transform obj, float value, float duration)
    {
        var seq = Restart(ref yMoveSeq);
        seq.Append(obj.DOMoveY(value, duration));
        seq.SetEase(Ease.Linear);
    }

    /// <summary>Turns to <paramref name="value"/> and snaps back in 0.1 s, the whole eased in-back.</summary>
    public static void PlayRotationPunchAnim(Transform obj, Vector3 value, float duration)
    {
        var seq = Restart(ref punchSeq);
        seq.Append(obj.DORotate(value, duration));
        seq.Append(obj.DORotate(Vector3.Zero, 0.1f));
        seq.SetEase(Ease.InBack);
    }

    /// <summary>An endless breathing punch of the scale with a 0.5 s rest.</summary>
    public static void PlayScalePunchAnim(Transform obj, float duration)
    {
        var seq = Restart(ref punchSeq);
        seq.Append(obj.DOScale(1f, 0.1f));
        seq.Append(obj.DOPunchScale(new Vector3(0.1f), duration, 3, 2f));
        seq.SetEase(Ease.Linear);
        seq.AppendInterval(0.5f);
        seq.SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>An endless wobble: grow, shake one way and the other, shrink back, rest 0.4 s.</summary>
    public static void PlayShakeAnim(Transform obj, float duration)
    {
        shakeSeq.Kill();
        obj.DOScale(1f, 0f);
        obj.DORotate(Vector3.Zero, 0f);
        obj.DOScale(1f, 0f);
        var seq = Fresh(ref shakeSeq);
        seq.Append(obj.DOScale(1.1f, duration).SetEase(Ease.Linear));
        seq.Append(obj.DOPunchRotation(new Vector3(-5f), duration, 6, 1f));
        seq.Append(obj.DOPunchRotation(new Vector3(5f), duration, 6, 1f));
        seq.Append(obj.DOScale(1f, duration).SetEase(Ease.Linear));
        seq.AppendInterval(0.4f);
        seq.SetEase(Ease.Linear);
        seq.SetLoops(-1);
    }

    /// <summary>
    /// An endless pulse: from <paramref name="actualScale"/> to <paramref name="scaleValue"/> and back,
    /// holding the top for 0.06 s. Another pulse or shake stops it where it stands.
    /// </summary>
    public static void PlayScaleAnim(Transform obj, float duration, float scaleValue, float actualScale)
    {
        var seq = Restart(ref shakeSeq);
        obj.localScale = new Vector3(actualScale);
        seq.Append(obj.DOScale(scaleValue, duration).SetEase(Ease.Linear));
        seq.AppendInterval(0.03f);
        seq.SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Slides a switch knob to <paramref name="moveValue"/>; a move still running is finished first.</summary>
    public static void PlayXToggleAnimation(Transform obj, float moveValue, float duration, bool initialScreen)
    {
        FinishIfPlaying(toggleSeq);
        var seq = Fresh(ref toggleSeq);
        seq.Append(obj.DOLocalMoveX(moveValue, initialScreen ? 0f : duration));
        seq.SetEase(Ease.Linear);
    }

    /// <summary>Stops the slot's sequence without completing it and puts a fresh one in its place.</summary>
    private static Sequence Restart(ref Sequence slot)
    {
        slot.Kill();
        return Fresh(ref slot);
    }

    /// <summary>Completes the slot's sequence if it is still playing, and stops it.</summary>
    private static void FinishIfPlaying(Sequence slot)
    {
        if (slot.IsPlaying())
        {
            slot.Complete();
            slot.Kill();
        }
    }

    /// <summary>Completes and stops the slot's sequence whatever its state.</summary>
    private static void Finish(Sequence slot)
    {
        slot.Complete();
        slot.Kill();
    }

    /// <summary>
    /// Puts a new sequence in the slot. Steps marked "at once" are made before it, so that they update
    /// first and the sequence starts from the values they set.
    /// </summary>
    private static Sequence Fresh(ref Sequence slot)
    {
        // Screen animations run on unscaled time: the pause dialog slides in and out over a frozen level.
        slot = Tweens.Sequence().SetUpdate(true);
        return slot;
    }
}
