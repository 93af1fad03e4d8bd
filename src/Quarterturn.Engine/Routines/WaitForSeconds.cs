namespace Quarterturn.Engine.Routines;

/// <summary>
/// Yielded from a frame routine: resume on the first frame at which this many seconds of game time have
/// passed. One instance may be yielded again and again, by any number of routines.
/// </summary>
public sealed class WaitForSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> of game time, reusable by any number of routines.</summary>
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    /// <summary>Seconds of game time the wait lasts.</summary>
    public float seconds { get; }
}
