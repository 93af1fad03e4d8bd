namespace Quarterturn.Engine.Hosting;

/// <summary>
/// Turns a window's uneven frames into the game's even steps of <see cref="StepSeconds"/>: each frame adds
/// the time it took, and as many whole steps as that time holds are run (several after a slow frame, up to
/// <see cref="MaxStepsPerFrame"/>; none after a fast one). What is left over waits for the next frame and
/// says how far the drawn frame lies between the last two steps (<see cref="Alpha"/>).
/// </summary>
public sealed class FixedStepClock
{
    /// <summary>The length of one step of the game, in seconds: the same in the window, headless and in the level report.</summary>
    public const float StepSeconds = 1f / 60f;

    /// <summary>
    /// The most steps one frame runs (133 ms: a 100 ms hitch and the frame around it). Time beyond is let go
    /// and the game runs slower for that frame instead of running ever more steps to catch up.
    /// </summary>
    public const int MaxStepsPerFrame = 8;

    // A frame this close to a whole number of half steps is taken as exactly that: a display at 60 or 120 Hz
    // then runs the same pattern of steps every frame, instead of the clock's jitter making a frame of no
    // step and one of two now and then.
    private const double SnapSeconds = 0.0002;

    private const double Step = StepSeconds;
    private double banked;

    /// <summary>A clock that starts half a step in, so that a frame's jitter around a whole step never flips the number of steps.</summary>
    public FixedStepClock() => banked = Step / 2;

    /// <summary>Steps run since the clock started.</summary>
    public long Steps { get; private set; }

    /// <summary>Seconds let go because a frame took longer than <see cref="MaxStepsPerFrame"/> steps.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>How far the time since the last step has gone towards the next one, from 0 to just under 1.</summary>
    public float Alpha => (float)(banked / Step);

    /// <summary>Adds a frame of <paramref name="frameSeconds"/> and returns how many steps to run for it.</summary>
    public int Advance(double frameSeconds)
    {
        if (!(frameSeconds > 0))
        {
            return 0;
        }
        banked += Snapped(frameSeconds);
        var steps = (int)Math.Floor(banked / Step);
        if (steps > MaxStepsPerFrame)
        {
            DroppedSeconds += (steps - MaxStepsPerFrame) * Step;
            banked -= (steps - MaxStepsPerFrame) * Step;
            steps = MaxStepsPerFrame;
        }
        banked -= steps * Step;
        if (banked < 0)
        {
            banked = 0;
        }
        Steps += steps;
        return steps;
    }

    /// <summary>Counts one step run outside <see cref="Advance"/> (the window's very first frame runs one whatever its length).</summary>
    public void CountExtraStep() => Steps++;

    private static double Snapped(double seconds)
    {
        var halves = Math.Round(seconds / (Step / 2));
        var whole = halves * (Step / 2);
        return halves >= 1 && Math.Abs(seconds - whole) <= SnapSeconds ? whole : seconds;
    }
}
