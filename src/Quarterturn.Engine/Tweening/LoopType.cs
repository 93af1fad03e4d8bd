namespace Quarterturn.Engine.Tweening;

/// <summary>How a looping tween starts each new cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle starts again from the start values.</summary>
    Restart,
    /// <summary>Every second cycle plays the same curve backwards in time, so the tween goes there and back.</summary>
    Yoyo,
    /// <summary>Every cycle adds the whole change once more (a 360° turn keeps turning).</summary>
    Incremental,
}
