namespace Quarterturn.Engine.Tweening;

/// <summary>Easing curves: how a tween's progress through its time maps to progress through its change.</summary>
public enum Ease
{
    /// <summary>The default of the kind: out-quad for tweens, linear for sequences.</summary>
    Unset,
    /// <summary>The library default ease (out-quad), whatever the kind.</summary>
    Default,

    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Starts slowly, along a sine curve.</summary>
    InSine,

    /// <summary>Ends slowly, along a sine curve.</summary>
    OutSine,

    /// <summary>Starts and ends slowly, along a sine curve.</summary>
    InOutSine,

    /// <summary>Starts slowly, along a square curve.</summary>
    InQuad,

    /// <summary>Ends slowly, along a square curve.</summary>
    OutQuad,

    /// <summary>Starts and ends slowly, along a square curve.</summary>
    InOutQuad,

    /// <summary>Starts slowly, along a cube curve.</summary>
    InCubic,

    /// <summary>Ends slowly, along a cube curve.</summary>
    OutCubic,

    /// <summary>Starts and ends slowly, along a cube curve.</summary>
    InOutCubic,
    /// <summary>Pulls back before it goes; the overshoot (1.70158 unless set) says how far.</summary>
    InBack,
    /// <summary>Overshoots the end and settles back onto it.</summary>
    OutBack,

    /// <summary>Backs up a little at the start and overshoots a little at the end.</summary>
    InOutBack,
}
