namespace Quarterturn.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween. Items at the same time run in
/// the order they were added; a nested tween starts up when the playhead first reaches it. The sequence's
/// own ease (linear unless set) warps the whole timeline. It cannot be changed once it has started playing.
/// </summary>
public class Sequence : Tween
{
    // The timeline twice: by start time for the playhead going forward, by end time (latest first) for it
    // going backward, so that either way an item is met when the playhead reaches its near edge.
    private readonly List<Tween> items = new();
    private readonly List<Tween> itemsByEnd = new();
    private static readonly TweenPool<Sequence> Pool = new(32);

    private float lastStart;

    internal Sequence()
    {
    }

    /// <summary>
    /// A new empty sequence, or for a <paramref name="recyclable"/> one a free one from the pool when there
    /// is one (only recyclable requests draw on the pool).
    /// </summary>
    internal static Sequence Take(bool recyclable)
    {
        if (!Pool.TryTake(recyclable, out var sequence))
        {
            sequence = new Sequence();
        }
        else
        {
            sequence.ResetTween();
        }
        sequence.recyclable = recyclable;
        return sequence;
    }

    internal override void Recycle()
    {
        ReleaseItems();
        Pool.Give(this);
    }

    /// <summary>
    /// Lets go of everything of the last use: the callbacks and target, and the items, of which the
    /// recyclable ones (and the sequence's own callback items) go back to their pools.
    /// </summary>
    internal void ReleaseItems()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.recyclable)
            {
                item.Recycle();
            }
        }
        items.Clear();
        itemsByEnd.Clear();
        lastStart = 0f;
        duration = 0f;
        ForgetLastUse();
    }

    internal override Ease KindDefaultEase => Ease.Linear;

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (CanAdd(tween))
        {
            Place(tween, duration + tween.delay, false);
        }
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the item appended or inserted last.</summary>
    public Sequence Join(Tween tween)
    {
        if (CanAdd(tween))
        {
            Place(tween, lastStart + tween.delay, false);
        }
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds, extending the sequence if it ends later.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (CanAdd(tween))
        {
            Place(tween, Math.Max(0f, atPosition) + tween.delay, false);
        }
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the beginning, pushing everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (CanAdd(tween))
        {
            Shift(tween.delay + tween.NestedDuration);
            Place(tween, tween.delay, true);
        }
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (CanChange())
        {
            lastStart = duration;
            duration += Math.Max(0f, interval);
        }
        return this;
    }

    /// <summary>Adds a pause at the beginning, pushing everything else later.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (CanChange())
        {
            Shift(Math.Max(0f, interval));
        }
        return this;
    }

    /// <summary>Adds a callback at the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Adds a callback at <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanChange())
        {
            Place(SequenceCallback.Take(callback), Math.Max(0f, atPosition), false);
        }
        return this;
    }

    internal override void Startup()
    {
    }

    internal override bool ApplyCycle(int cycleIndex, float from, float to, bool forward, bool silent, int increments, in PlayheadContext context)
    {
        var mirrored = loopType == LoopType.Yoyo && (cycleIndex & 1) == 1;
        var appliedFrom = mirrored ? duration - from : from;
        var appliedTo = mirrored ? duration - to : to;
        var timeFrom = Warp(appliedFrom);
        var timeTo = Warp(appliedTo);
        var ahead = timeTo != timeFrom ? timeTo > timeFrom : mirrored ? !forward : forward;
        var childIncrements = increments + (loopType == LoopType.Incremental ? cycleIndex : 0);
        if (ahead)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.sequencedStart > timeTo)
                {
                    break;
                }
                if (!item.GotoTime(LocalTime(item, timeTo), true, silent, childIncrements, context))
                {
                    return false;
                }
            }
        }
        else
        {
            for (var i = 0; i < itemsByEnd.Count; i++)
            {
                var item = itemsByEnd[i];
                if (!item.started)
                {
                    continue;
                }
                // An item the playhead is still past stays at its end; one it has gone back over returns to its start.
                var time = item.sequencedStart >= timeTo ? 0f : LocalTime(item, timeTo);
                var stillPast = item.sequencedStart < timeTo && time >= item.NestedDuration;
                if (!item.GotoTime(time, stillPast, silent, childIncrements, context))
                {
                    return false;
                }
            }
        }
        ApplyOwn(timeTo, appliedTo, ahead);
        return true;
    }

    /// <summary>
    /// For sequences that drive something themselves besides their items (a jump): called after the items
    /// with the warped timeline time and the plain time of the cycle.
    /// </summary>
    internal virtual void ApplyOwn(float timelineTime, float plainTime, bool forward)
    {
    }

    private static float LocalTime(Tween item, float timelineTime)
    {
        var full = item.NestedDuration;
        var local = timelineTime - item.sequencedStart;
        return local >= full - EndTolerance ? full : local;
    }

    private float Warp(float time)
    {
        if (duration <= 0f || time <= 0f)
        {
            return 0f;
        }
        if (time >= duration)
        {
            return duration;
        }
        var ease = ResolvedEase;
        if (ease == Ease.Linear)
        {
            return time;
        }
        // Back eases leave 0..1; the timeline has nothing before its start or after its end.
        return Math.Clamp(EaseCurves.Evaluate(ease, time / duration, overshoot) * duration, 0f, duration);
    }

    private bool CanChange()
    {
        if (started)
        {
            TweenLog.Refused("a sequence cannot be changed once it has started playing");
            return false;
        }
        if (!isActive)
        {
            TweenLog.Refused("a killed sequence cannot be changed");
            return false;
        }
        return true;
    }

    private bool CanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange())
        {
            return false;
        }
        if (!tween.isActive)
        {
            TweenLog.Refused("a killed tween cannot be added to a sequence");
            return false;
        }
        if (tween.parent is not null)
        {
            TweenLog.Refused("a tween can be in one sequence only");
            return false;
        }
        if (tween.started)
        {
            TweenLog.Refused("a tween that has started playing cannot be added to a sequence");
            return false;
        }
        for (Tween? t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, tween))
            {
                TweenLog.Refused("a sequence cannot contain itself");
                return false;
            }
        }
        return true;
    }

    private void Place(Tween tween, float start, bool first)
    {
        if (tween.loops < 0)
        {
            TweenLog.Refused("endless loops are for top-level tweens; inside a sequence it plays once");
            tween.loops = 1;
        }
        tween.parent = this;
        tween.isPaused = false;
        tween.sequencedStart = start;
        var index = 0;
        if (!first)
        {
            index = items.Count;
            while (index > 0 && items[index - 1].sequencedStart > start)
            {
                index--;
            }
        }
        items.Insert(index, tween);
        var end = start + tween.NestedDuration;
        var byEnd = 0;
        while (byEnd < itemsByEnd.Count && itemsByEnd[byEnd].sequencedStart + itemsByEnd[byEnd].NestedDuration > end)
        {
            byEnd++;
        }
        itemsByEnd.Insert(byEnd, tween);
        lastStart = start;
        duration = Math.Max(duration, start + tween.NestedDuration);
    }

    private void Shift(float by)
    {
        if (by <= 0f)
        {
            return;
        }
        for (var i = 0; i < items.Count; i++)
        {
            items[i].sequencedStart += by;
        }
        duration += by;
        lastStart += by;
    }
}
