namespace Quarterturn.Engine.Tweening;

/// <summary>Easing curves: how a tween's progress through its time maps to progress through its change.</summary>
public enum Ease
{
    /// <summary>The default of the kind: out-quad for tweens, linear for sequences.</summary>
    Unset,
    /// <summary>The library default ease (out-quad), whatever the kind.</summary>
    Default,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    /// <summary>Pulls back before it goes; the overshoot (1.70158 unless set) says how far.</summary>
    InBack,
    /// <summary>Overshoots the end and settles back onto it.</summary>
    OutBack,
    InOutBack,
}
