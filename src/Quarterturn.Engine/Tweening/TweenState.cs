namespace Quarterturn.Engine.Tweening;

/// <summary>Where a tween is in its life; it only moves forward, until a pool hands the object out again.</summary>
internal enum TweenState
{
    /// <summary>Made (or in its delay); start values not read yet.</summary>
    Waiting,

    /// <summary>Start values read at its first update; playing, paused or complete.</summary>
    Playing,

    /// <summary>Killed; nothing more of it runs.</summary>
    Killed,
}
