namespace Quarterturn.Engine.Tweening;

/// <summary>A callback on a sequence's timeline: it runs whenever the playhead passes it, either way.</summary>
internal sealed class SequenceCallback : Tween
{
    // Callback items are only ever held by their sequence, so every one goes back here with it.
    private static readonly TweenPool<SequenceCallback> Pool = new(16);

    private Action? callback;

    private SequenceCallback()
    {
    }

    /// <summary>A callback item for <paramref name="action"/>, from the pool when there is a free one.</summary>
    internal static SequenceCallback Take(Action action)
    {
        if (Pool.TryTake(true, out var item))
        {
            item.ResetTween();
        }
        else
        {
            item = new SequenceCallback();
        }
        item.callback = action;
        item.recyclable = true;
        return item;
    }

    internal override void Recycle()
    {
        callback = null;
        parent = null;
        Pool.Give(this);
    }

    internal override void Startup()
    {
    }

    internal override bool ApplyCycle(int cycleIndex, float from, float to, bool forward, bool silent, int increments, in PlayheadContext context)
    {
        if (silent)
        {
            return true;
        }
        callback!();
        return !context.Interrupted;
    }
}
