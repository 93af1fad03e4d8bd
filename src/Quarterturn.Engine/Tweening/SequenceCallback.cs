namespace Quarterturn.Engine.Tweening;

/// <summary>A callback on a sequence's timeline: it runs whenever the playhead passes it, either way.</summary>
internal sealed class SequenceCallback(Action callback) : Tween
{
    internal override float CycleDuration => 0f;

    internal override void Startup()
    {
    }

    internal override bool ApplyCycle(int cycleIndex, float from, float to, bool forward, bool silent, int increments, in PlayheadContext context)
    {
        if (silent)
        {
            return true;
        }
        callback();
        return !context.Interrupted;
    }
}
