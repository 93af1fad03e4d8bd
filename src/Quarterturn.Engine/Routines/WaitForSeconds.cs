namespace Quarterturn.Engine.Routines;

/// <summary>
/// Yielded from a frame routine: resume on the first frame at which this many seconds of game time have
/// passed. One instance may be yielded again and again, by any number of routines.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; }
}

/// <summary>
/// Yielded from a frame routine: resume on the first frame at which this many seconds of unscaled time have
/// passed, so that the wait runs on while the game is paused (for screens shown over a paused game).
/// </summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; }
}

/// <summary>Yielded from a frame routine: resume on the first frame at which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        this.condition = condition;
    }

    public Func<bool> condition { get; }
}
