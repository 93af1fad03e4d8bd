namespace Quarterturn.Engine.Tweening;

/// <summary>Chainable settings of tweens and sequences; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    /// <summary>Sets the easing curve (and the overshoot of the back eases).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot = EaseCurves.DefaultOvershoot) where T : Tween
    {
        tween.easeType = ease;
        tween.overshoot = overshoot;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (0 counts as 1, −1 or below is endless) of the given type.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween.parent is not null)
        {
            TweenLog.Refused("the loops of a tween inside a sequence are fixed when it is added");
            return tween;
        }
        tween.loops = loops < -1 ? -1 : loops == 0 ? 1 : loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before starting; inside a sequence, an offset in its timeline.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (tween.parent is not null || tween.started)
        {
            TweenLog.Refused("a delay must be set before a tween starts or joins a sequence");
            return tween;
        }
        tween.delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        return tween;
    }

    /// <summary>Sets the object that kill and complete by target find this tween by.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Whether the tween is removed when it completes (on by default); one kept must be killed by hand.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>
    /// Lets the engine reuse this tween object for a later recyclable tween once it has been killed or has
    /// completed (with auto-kill): the caller drops every reference to it. Only the pooled kinds (the
    /// transform move, scale, rotate, punch and jump shortcuts, and sequences, which take their recyclable
    /// items back with them) are reused; the setting changes nothing else.
    /// </summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable = true) where T : Tween
    {
        tween.recyclable = recyclable;
        return tween;
    }

    /// <summary>
    /// With <paramref name="isIndependentUpdate"/> true the tween advances by unscaled time, so it plays on while
    /// the game is paused (<see cref="Platform.Time.timeScale"/> 0); screens shown over a paused game use it.
    /// Only a top-level tween's setting counts: the items of a sequence follow their sequence.
    /// </summary>
    public static T SetUpdate<T>(this T tween, bool isIndependentUpdate) where T : Tween
    {
        tween.independentUpdate = isIndependentUpdate;
        return tween;
    }

    /// <summary>Makes the end value an offset from the start value read at start-up.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tweener
    {
        if (tween.started)
        {
            TweenLog.Refused("relative must be set before a tween starts");
            return tween;
        }
        tween.isRelative = relative;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> when the tween starts up (its first update).</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.onStart = action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> after every update of the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.onUpdate = action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> when the tween reaches the end of its last loop (or is completed).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }
}
