namespace Quarterturn.Engine.Routines;

/// <summary>
/// Yielded from a frame routine: resume on the first frame at which this many seconds of unscaled time have
/// passed, so that the wait runs on while the game is paused (for screens shown over a paused game).
/// </summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>A wait of <paramref name="seconds"/> seconds of unscaled time; reusable.</summary>
    public WaitForSecondsRealtime(float seconds)
    {
        this.seconds = seconds;
    }

    /// <summary>Seconds of unscaled time the wait lasts.</summary>
    public float seconds { get; }
}
