using System.Collections;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Routines;

/// <summary>
/// The handle of a running frame routine. A stale handle is harmless: stopping a routine that has ended
/// does nothing.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> nested = new(2);

    internal Routine(GameObject host, Behaviour? owner, IEnumerator body)
    {
        this.host = host;
        this.owner = owner;
        nested.Push(body);
    }

    private Routine()
    {
        host = null!;
        IsRunning = false;
    }

    /// <summary>
    /// A handle that has ended and is on no list, for a pool to give to its first routine: made up front,
    /// the first start of that routine allocates nothing.
    /// </summary>
    public static Routine Spare() => new();

    /// <summary>The object whose life bounds the routine.</summary>
    public GameObject host { get; private set; }

    /// <summary>The behaviour that started the routine, if any; its destruction stops the routine too.</summary>
    public Behaviour? owner { get; private set; }

    /// <summary>True while the scheduler's list holds this routine (it is dropped the frame after it ends).</summary>
    internal bool listed;

    /// <summary>Gives an ended, unlisted handle a new body, as if it had just been made.</summary>
    internal void Restart(GameObject newHost, Behaviour? newOwner, IEnumerator body)
    {
        host = newHost;
        owner = newOwner;
        nested.Clear();
        nested.Push(body);
        IsRunning = true;
        resumeAt = 0;
        resumeAtUnscaled = 0;
        resumeFrame = 0;
        waitingFor = null;
        waitingUntil = null;
        waitingLoad = null;
    }

    /// <summary>True until the routine runs out or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal double resumeAt;
    internal double resumeAtUnscaled;
    internal int resumeFrame;
    internal Routine? waitingFor;
    internal WaitUntil? waitingUntil;
    internal SceneLoadOperation? waitingLoad;

    internal void Stop()
    {
        IsRunning = false;
        nested.Clear();
        waitingFor = null;
        waitingUntil = null;
        waitingLoad = null;
    }

    internal bool ReadyToResume(int frame, double now, double unscaledNow)
    {
        if (frame < resumeFrame || now + 1e-6 < resumeAt || unscaledNow + 1e-6 < resumeAtUnscaled)
        {
            return false;
        }
        if (waitingFor is not null && waitingFor.IsRunning)
        {
            return false;
        }
        if (waitingUntil is not null && !waitingUntil.condition())
        {
            return false;
        }
        return waitingLoad is null || waitingLoad.isDone;
    }

    /// <summary>Runs the routine up to its next yield. Returns false when it has ended.</summary>
    internal bool Step(int frame, double now, double unscaledNow)
    {
        waitingFor = null;
        waitingUntil = null;
        waitingLoad = null;
        resumeAt = 0;
        resumeAtUnscaled = 0;
        while (IsRunning && nested.Count > 0)
        {
            var top = nested.Peek();
            var more = top.MoveNext();
            // The body may have stopped its own routine (or destroyed its host) in that step.
            if (!IsRunning)
            {
                return false;
            }
            if (!more)
            {
                nested.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    resumeFrame = frame + 1;
                    return true;
                case WaitForSeconds wait:
                    resumeFrame = frame + 1;
                    resumeAt = now + wait.seconds;
                    return true;
                case WaitForSecondsRealtime realtime:
                    resumeFrame = frame + 1;
                    resumeAtUnscaled = unscaledNow + realtime.seconds;
                    return true;
                case IEnumerator inner:
                    nested.Push(inner);
                    continue;
                case Routine other:
                    resumeFrame = frame + 1;
                    waitingFor = other;
                    return true;
                case SceneLoadOperation load:
                    resumeFrame = frame + 1;
                    waitingLoad = load;
                    return true;
                case WaitUntil until:
                    resumeFrame = frame;
                    waitingUntil = until;
                    if (until.condition())
                    {
                        continue;
                    }
                    resumeFrame = frame + 1;
                    return true;
                default:
                    resumeFrame = frame + 1;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}
