using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Engine.UI;

namespace Quarterturn.Game.UI.ViewStack;

/// <summary>The animations screens open and close with: warnings, selects, fades, pops and slides.</summary>
public static partial class AnimationHandler
{
    /// <summary>
    /// A warning banner: the label and its background rise 200 units with an overshoot while fading in,
    /// hold for a second, fade out and are hidden.
    /// </summary>
    public static void PlayWarningAnimation(Image bg, Text obj, float fadeDuration, float moveDuration)
    {
        var seq = Restart(ref warningAnimSeq);
        obj.gameObject.SetActive(true);
        bg.gameObject.SetActive(true);
        seq.Append(bg.DOFade(0f, 0f));
        seq.Append(obj.DOFade(0f, 0f));
        seq.Join(obj.transform.DOLocalMove(Vector3.Zero, 0.1f));
        seq.Join(bg.transform.DOLocalMoveY(4.4f, 0.1f));
        seq.Append(obj.transform.DOLocalMoveY(200f, moveDuration).SetEase(Ease.OutBack));
        seq.Join(obj.DOFade(1f, fadeDuration).SetEase(Ease.Linear));
        seq.Join(bg.transform.DOLocalMoveY(204.4f, moveDuration).SetEase(Ease.OutBack));
        seq.Join(bg.DOFade(0.52f, fadeDuration).SetEase(Ease.Linear));
        seq.AppendInterval(1f);
        seq.Append(obj.DOFade(0f, 0.1f));
        seq.Join(bg.DOFade(0f, 0.1f).OnComplete(new SetActiveOnComplete(obj.gameObject, false, bg.gameObject).Run));
    }

    /// <summary>The warning animation for a single image.</summary>
    public static void PlayWarningAnimationImage(Image obj, float fadeDuration, float moveDuration)
    {
        var seq = Restart(ref warningAnimSeq);
        obj.gameObject.SetActive(true);
        seq.Append(obj.DOFade(0f, 0f));
        seq.Join(obj.transform.DOLocalMove(Vector3.Zero, 0.1f));
        seq.Append(obj.transform.DOLocalMoveY(200f, moveDuration).SetEase(Ease.OutBack));
        seq.Join(obj.DOFade(1f, fadeDuration).SetEase(Ease.Linear));
        seq.AppendInterval(1f);
        seq.Append(obj.DOFade(0f, 0.1f));
        seq.OnComplete(new SetActiveOnComplete(obj.gameObject, false).Run);
    }

    /// <summary>A single punch of the whole scale, after settling it to 1.</summary>
    public static void PlaySelectAnimation(Transform obj, float sizeMultiplier, float duration)
    {
        BuildSelect(obj, sizeMultiplier, duration);
    }

    /// <summary>A single punch of the whole scale; at its end the object is made active or inactive.</summary>
    public static void PlaySelectAnimation(Transform obj, bool objStateAtEnd, float sizeMultiplier, float duration)
    {
        BuildSelect(obj, sizeMultiplier, duration).OnComplete(new SetActiveOnComplete(obj.gameObject, objStateAtEnd).Run);
    }

    /// <summary>Shows an image from transparent to opaque, then runs <paramref name="callback"/>.</summary>
    public static void FadeIn(Image obj, Action callback, float duration)
    {
        FinishIfPlaying(fadeSeq);
        obj.DOFade(0f, 0f);
        obj.gameObject.SetActive(true);
        var seq = Fresh(ref fadeSeq);
        seq.Append(obj.DOFade(1f, duration).SetEase(Ease.Linear));
        seq.OnComplete(callback);
    }

    /// <summary>Fades an image out from opaque and hides it.</summary>
    public static void FadeOut(Image obj, float duration)
    {
        FinishIfPlaying(fadeSeq);
        obj.DOFade(1f, 0f);
        var seq = Fresh(ref fadeSeq);
        seq.Append(obj.DOFade(0f, duration).SetEase(Ease.Linear));
        seq.OnComplete(new SetActiveOnComplete(obj.gameObject, false).Run);
    }

    /// <summary>Grows a box from nothing with an overshoot.</summary>
    public static void PopIn(Transform obj, float duration)
    {
        FinishIfPlaying(popSeq);
        obj.DOScale(0f, 0f);
        var seq = Fresh(ref popSeq);
        seq.Append(obj.DOScale(1f, duration).SetEase(Ease.OutBack));
    }

    /// <summary>Shrinks a box to nothing, then runs <paramref name="callback"/>.</summary>
    public static void PopOut(Transform obj, Action callback, float duration)
    {
        FinishIfPlaying(popSeq);
        obj.DOScale(1f, 0f);
        var seq = Fresh(ref popSeq);
        seq.Append(obj.DOScale(0f, duration).SetEase(Ease.Linear));
        seq.OnComplete(callback);
    }

    /// <summary>Drops a box in from 1000 units above, with an overshoot.</summary>
    public static void SlideDown(Transform obj, float duration) =>
        SlideIn(ref slideDownSeq, obj, vertical: true, from: 1000f, duration, Ease.OutBack);

    /// <summary>Raises a box 1000 units out of sight, then runs <paramref name="callback"/>.</summary>
    public static void SlideBackUp(Transform obj, Action callback, float duration) =>
        SlideOut(ref slideDownSeq, obj, vertical: true, to: 1000f, callback, duration);

    /// <summary>Slides in from local x +1000.</summary>
    public static void SlideInFromLeft(Transform obj, float duration) =>
        SlideIn(ref slideLeftSeq, obj, vertical: false, from: 1000f, duration, Ease.Linear);

    /// <summary>Slides out to local x +1000, then runs <paramref name="callback"/>.</summary>
    public static void SlideOutToLeft(Transform obj, Action callback, float duration) =>
        SlideOut(ref slideLeftSeq, obj, vertical: false, to: 1000f, callback, duration);

    /// <summary>Slides in from local x −1000 (the panel enters from the left edge).</summary>
    public static void SlideInFromRight(Transform obj, float duration) =>
        SlideIn(ref slideRightSeq, obj, vertical: false, from: -1000f, duration, Ease.Linear);

    /// <summary>Slides out to local x −1000, then runs <paramref name="callback"/>.</summary>
    public static void SlideOutToRight(Transform obj, Action callback, float duration) =>
        SlideOut(ref slideRightSeq, obj, vertical: false, to: -1000f, callback, duration);

    private static Sequence BuildSelect(Transform obj, float sizeMultiplier, float duration)
    {
        Finish(selectAnimSeq);
        obj.DOScale(1f, 0.001f).SetUpdate(true);
        var seq = Fresh(ref selectAnimSeq);
        seq.Append(obj.DOPunchScale(new Vector3(sizeMultiplier), duration, 0, 1f).SetEase(Ease.Linear));
        return seq;
    }

    private static void SlideIn(ref Sequence slot, Transform obj, bool vertical, float from, float duration, Ease ease)
    {
        FinishIfPlaying(slot);
        Move(obj, vertical, from, 0f);
        var seq = Fresh(ref slot);
        seq.Append(Move(obj, vertical, 0f, duration).SetEase(ease));
    }

    private static void SlideOut(ref Sequence slot, Transform obj, bool vertical, float to, Action callback, float duration)
    {
        FinishIfPlaying(slot);
        Move(obj, vertical, 0f, 0f);
        var seq = Fresh(ref slot);
        seq.Append(Move(obj, vertical, to, duration).SetEase(Ease.Linear));
        seq.OnComplete(callback);
    }

    private static Tweener<float> Move(Transform obj, bool vertical, float to, float duration) =>
        vertical ? obj.DOLocalMoveY(to, duration) : obj.DOLocalMoveX(to, duration);
}
