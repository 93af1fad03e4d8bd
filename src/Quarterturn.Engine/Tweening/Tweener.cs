namespace Quarterturn.Engine.Tweening;

/// <summary>A tween of one value over a duration, eased, from the value it reads at its first update.</summary>
public abstract class Tweener : Tween
{
    internal bool isRelative;

    internal Tweener(float duration)
    {
        this.duration = Clean(duration);
    }

    private static float Clean(float duration) => float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;

    /// <summary>Back to the state of a tweener just made with <paramref name="newDuration"/>, for a pooled one taken again.</summary>
    internal void ResetTweener(float newDuration)
    {
        ResetTween();
        duration = Clean(newDuration);
        isRelative = false;
    }

    /// <summary>True when the object this tween animates has been destroyed; such a tween leaves it alone.</summary>
    internal bool IsTargetGone => TargetObject is { IsDestroyed: true };

    internal sealed override bool ApplyCycle(int cycleIndex, float from, float to, bool forward, bool silent, int increments, in PlayheadContext context)
    {
        if (IsTargetGone)
        {
            return true;
        }
        float fraction;
        if (duration <= 0f)
        {
            fraction = forward ? 1f : 0f;
        }
        else
        {
            var at = loopType == LoopType.Yoyo && (cycleIndex & 1) == 1 ? duration - to : to;
            fraction = Math.Clamp(at / duration, 0f, 1f);
        }
        ApplyFraction(fraction, increments + (loopType == LoopType.Incremental ? cycleIndex : 0));
        return true;
    }

    /// <summary>Writes the value at <paramref name="fraction"/> (0..1, not yet eased) of the change, plus <paramref name="increments"/> whole changes.</summary>
    internal abstract void ApplyFraction(float fraction, int increments);

    /// <summary>The eased fraction, exactly 0 and 1 at the ends.</summary>
    internal float Eased(float fraction) =>
        fraction <= 0f ? 0f : fraction >= 1f ? 1f : EaseCurves.Evaluate(ResolvedEase, fraction, overshoot);
}

/// <summary>A tween of a value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public abstract class Tweener<T> : Tweener where T : struct
{
    private readonly Func<T>? getter;
    private readonly Action<T>? setter;
    internal T startValue;
    internal T endValue;
    internal T changeValue;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
    }

    /// <summary>For a tweener that reads and writes its value itself (<see cref="ReadValue"/>, <see cref="WriteValue"/>).</summary>
    internal Tweener(T endValue, float duration) : base(duration)
    {
        this.endValue = endValue;
    }

    internal virtual T ReadValue() => getter!();

    internal virtual void WriteValue(T value) => setter!(value);

    /// <summary>Back to a tweener just made towards <paramref name="newEndValue"/> over <paramref name="newDuration"/>.</summary>
    internal void ResetTweener(T newEndValue, float newDuration)
    {
        ResetTweener(newDuration);
        startValue = default;
        changeValue = default;
        endValue = newEndValue;
    }

    /// <summary>The value read at start-up.</summary>
    public T StartValue => startValue;

    /// <summary>The value the tween ends on (after start-up, a relative end is resolved).</summary>
    public T EndValue => endValue;

    internal override void Startup()
    {
        if (IsTargetGone)
        {
            return;
        }
        startValue = ReadValue();
        if (isRelative)
        {
            endValue = Add(startValue, endValue);
        }
        changeValue = Difference(endValue, startValue);
    }

    internal override void ApplyFraction(float fraction, int increments)
    {
        var amount = increments + Eased(fraction);
        WriteValue(amount == 1f ? endValue : Along(amount));
    }

    /// <summary>Start value plus <paramref name="amount"/> times the change.</summary>
    internal abstract T Along(float amount);

    internal abstract T Add(T a, T b);

    internal abstract T Difference(T a, T b);
}
