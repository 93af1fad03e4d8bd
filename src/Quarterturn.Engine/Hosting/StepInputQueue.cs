using Quarterturn.Engine.Platform;

namespace Quarterturn.Engine.Hosting;

/// <summary>
/// Hands the input a window samples once a frame to the game's fixed steps. Each step takes what came in
/// since the step before: a frame that runs no step keeps its input for the next one, and a frame that runs
/// several gives it to the first of them (the others see the pointer where it is, held or not, with no press
/// in them). Samples that would fold into one step with a press lost (a pointer press and its release, two
/// back presses) wait for a step each instead.
/// </summary>
public sealed class StepInputQueue
{
    // More waiting samples than this are input piling up on a stalled game: later ones fold into the last.
    private const int MaxWaiting = 8;

    private readonly InputFrame[] waiting = new InputFrame[MaxWaiting];
    private int first;
    private int count;
    private InputFrame latest;

    /// <summary>Samples waiting for a step.</summary>
    public int Waiting => count;

    /// <summary>Adds the input sampled in one frame.</summary>
    public void Add(in InputFrame sample)
    {
        latest = sample;
        if (count > 0)
        {
            ref var last = ref waiting[(first + count - 1) % MaxWaiting];
            if (count == MaxWaiting || !Clashes(last, sample))
            {
                Fold(ref last, sample);
                return;
            }
        }
        waiting[(first + count) % MaxWaiting] = sample;
        count++;
    }

    /// <summary>The input of the next step: the oldest waiting sample, or the pointer as it stands when none waits.</summary>
    public InputFrame Take()
    {
        if (count == 0)
        {
            return new InputFrame { pointerPosition = latest.pointerPosition, pointerHeld = latest.pointerHeld && !latest.pointerUp };
        }
        var next = waiting[first];
        first = (first + 1) % MaxWaiting;
        count--;
        return next;
    }

    /// <summary>Forgets everything waiting.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
        latest = default;
    }

    // Two samples that each carry a press of the same kind would lose one if they shared a step.
    private static bool Clashes(in InputFrame earlier, in InputFrame later) =>
        ((earlier.pointerDown || earlier.pointerUp) && (later.pointerDown || later.pointerUp))
        || (earlier.backDown && later.backDown)
        || (earlier.pauseDown && later.pauseDown)
        || (earlier.navigate != NavigateDirection.None && later.navigate != NavigateDirection.None);

    private static void Fold(ref InputFrame into, in InputFrame later)
    {
        into.pointerPosition = later.pointerPosition;
        into.pointerHeld = later.pointerHeld;
        into.pointerDown |= later.pointerDown;
        into.pointerUp |= later.pointerUp;
        into.backDown |= later.backDown;
        into.pauseDown |= later.pauseDown;
        into.submitPresses += later.submitPresses;
        if (into.navigate == NavigateDirection.None)
        {
            into.navigate = later.navigate;
        }
    }
}
