namespace Quarterturn.Engine.Tweening;

/// <summary>How a tween's playhead moves: through delay, loops and cycles, firing callbacks on the way.</summary>
public abstract partial class Tween
{
    /// <summary>Tolerance for "at the end" when a time comes from sums of float frame times or offsets.</summary>
    internal const float EndTolerance = 1e-5f;

    // Cycles a single move walks through one by one; beyond this the middle ones are skipped (keeping the
    // yoyo direction), so a tiny endless tween cannot stall a frame.
    private const int MaxCyclesWalked = 8;

    /// <summary>One frame of a top-level tween: the delay first, then the playhead moves on by the rest.</summary>
    internal void Advance(float deltaTime)
    {
        if (elapsedDelay < delay)
        {
            elapsedDelay += deltaTime;
            if (elapsedDelay < delay - EndTolerance)
            {
                return;
            }
            deltaTime = MathF.Max(0f, elapsedDelay - delay);
            elapsedDelay = delay;
        }
        var context = new PlayheadContext(this);
        var duration = CycleDuration;
        if (duration <= 0f)
        {
            GotoState(0, 0f, true, false, 0, context);
            return;
        }
        long targetCycle = cycle;
        var targetPosition = position + deltaTime;
        if (targetPosition > duration)
        {
            var whole = MathF.Floor(targetPosition / duration);
            targetPosition = MathF.Min(targetPosition - whole * duration, duration);
            targetCycle += (long)MathF.Min(whole, int.MaxValue);
            if (targetPosition <= 0f)
            {
                // Landing exactly on a cycle boundary counts as the end of the earlier cycle.
                targetCycle--;
                targetPosition = duration;
            }
        }
        else if (targetPosition > duration - EndTolerance)
        {
            // Frame times summed in floats fall a hair short of round durations; that is the end all the same.
            targetPosition = duration;
        }
        if (targetCycle > LoopCount - 1)
        {
            targetCycle = LoopCount - 1;
            targetPosition = duration;
        }
        GotoState((int)targetCycle, targetPosition, true, false, 0, context);
    }

    /// <summary>Moves a nested tween to <paramref name="time"/> seconds after its start in its sequence.</summary>
    internal bool GotoTime(float time, bool forward, bool silent, int increments, in PlayheadContext context)
    {
        var duration = CycleDuration;
        var count = Math.Max(1, loops);
        int targetCycle;
        float targetPosition;
        if (duration <= 0f || time <= 0f)
        {
            targetCycle = 0;
            targetPosition = 0f;
        }
        else if (time >= duration * count)
        {
            targetCycle = count - 1;
            targetPosition = duration;
        }
        else
        {
            targetCycle = Math.Min((int)(time / duration), count - 1);
            targetPosition = MathF.Min(time - targetCycle * duration, duration);
            if (targetPosition <= 0f && targetCycle > 0 && forward)
            {
                targetCycle--;
                targetPosition = duration;
            }
        }
        return GotoState(targetCycle, targetPosition, forward, silent, increments, context);
    }

    /// <summary>
    /// Moves the playhead to a cycle and a time in it, starting the tween up on the way forward, then runs
    /// the update and completion callbacks (unless <paramref name="silent"/>) and auto-kills a completed
    /// top-level tween. Returns false when a callback interrupted the move.
    /// </summary>
    internal bool GotoState(int targetCycle, float targetPosition, bool forward, bool silent, int increments, in PlayheadContext context)
    {
        var wasStarted = started;
        if (!started)
        {
            if (!forward)
            {
                return true;
            }
            state = TweenState.Playing;
            Startup();
            if (!silent && onStart is not null)
            {
                onStart();
                if (context.Interrupted)
                {
                    return false;
                }
            }
        }
        var duration = CycleDuration;
        bool nowComplete;
        if (duration <= 0f)
        {
            // A zero-length tween is at its end once the playhead has passed it going forward, and back at
            // its start once the playhead has passed it going backward.
            if (wasStarted && isComplete == forward)
            {
                return true;
            }
            cycle = 0;
            position = 0f;
            if (!ApplyCycle(0, 0f, 0f, forward, silent, increments, context))
            {
                return false;
            }
            nowComplete = forward;
        }
        else
        {
            if (wasStarted && targetCycle == cycle && targetPosition == position)
            {
                return true;
            }
            if (!MoveTo(targetCycle, targetPosition, forward, silent, increments, context))
            {
                return false;
            }
            nowComplete = loops >= 0 && cycle >= LoopCount - 1 && position >= duration;
        }
        var becameComplete = nowComplete && !isComplete;
        isComplete = nowComplete;
        if (!silent)
        {
            if (onUpdate is not null)
            {
                onUpdate();
                if (context.Interrupted)
                {
                    return false;
                }
            }
            if (becameComplete && onComplete is not null)
            {
                onComplete();
                if (context.Interrupted)
                {
                    return false;
                }
            }
        }
        if (becameComplete && parent is null && autoKill)
        {
            MarkKilled();
        }
        return true;
    }

    private bool MoveTo(int targetCycle, float targetPosition, bool forwardIntent, bool silent, int increments, in PlayheadContext context)
    {
        var duration = CycleDuration;
        var forward = targetCycle != cycle ? targetCycle > cycle
            : targetPosition != position ? targetPosition > position
            : forwardIntent;
        if (forward)
        {
            while (cycle < targetCycle)
            {
                if (!ApplyCycle(cycle, position, duration, true, silent, increments, context))
                {
                    return false;
                }
                var next = cycle + 1;
                var gap = targetCycle - next;
                if (gap > MaxCyclesWalked)
                {
                    var skip = gap - MaxCyclesWalked;
                    next += skip - (skip & 1);
                }
                cycle = next;
                position = 0f;
                // Restart and incremental cycles begin at the start again: rewind what the last one did.
                if (loopType != LoopType.Yoyo && !ApplyCycle(cycle, duration, 0f, false, true, increments, context))
                {
                    return false;
                }
            }
            if (!ApplyCycle(cycle, position, targetPosition, true, silent, increments, context))
            {
                return false;
            }
        }
        else
        {
            while (cycle > targetCycle)
            {
                if (!ApplyCycle(cycle, position, 0f, false, silent, increments, context))
                {
                    return false;
                }
                cycle--;
                position = duration;
                if (loopType != LoopType.Yoyo && !ApplyCycle(cycle, 0f, duration, true, true, increments, context))
                {
                    return false;
                }
            }
            if (!ApplyCycle(cycle, position, targetPosition, false, silent, increments, context))
            {
                return false;
            }
        }
        position = targetPosition;
        return true;
    }
}
