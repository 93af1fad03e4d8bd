using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Game.World.Collectibles;

/// <summary>A balloon's idle look: it rises to <see cref="yPos"/> while turning once, and back, without end.</summary>
public sealed class BalloonController : Behaviour, IIdleAnimated
{
    /// <summary>The running idle animation; none once stopped.</summary>
    public Sequence? sequence;

    /// <summary>Local height the balloon floats up to.</summary>
    public float yPos = 1f;

    /// <summary>Seconds of one half-cycle of the idle animation.</summary>
    public float t = 1f;

    private bool stopped;
    private IdleTween idle;
    private IdleTween heldPulse;
    private IdleZoneEntry zone;

    protected override void Start()
    {
        // The runner may have taken the balloon before its first frame; then it keeps still.
        if (stopped)
        {
            return;
        }
        // Recyclable: it is dropped when stopped, and killed with the balloon when the balloon goes.
        sequence = Tweens.Sequence(recyclable: true)
            .Append(transform.DOLocalMoveY(yPos, t, recyclable: true))
            .Join(transform.DOLocalRotate(new Vector3(0f, 360f, 0f), t, RotateMode.FastBeyond360, recyclable: true))
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(transform);
        idle = new IdleTween(sequence);
        zone.Join(this, transform);
    }

    /// <summary>Stops the idle animation where it stands, without completing it.</summary>
    public void StopSequence()
    {
        stopped = true;
        idle.Kill();
        idle = default;
        sequence = null;
    }

    /// <summary>
    /// Keeps the pulse the balloon breathes with in the runner's hand, so that it can be woken and goes with
    /// the balloon; with <paramref name="asleep"/> it sleeps from the start (a hand nobody sees).
    /// </summary>
    public void KeepHeldPulse(Tween pulse, bool asleep)
    {
        heldPulse = new IdleTween(pulse);
        if (asleep)
        {
            heldPulse.Sleep();
        }
    }

    /// <summary>Wakes a sleeping held pulse, brought to where it would stand had it played all along.</summary>
    public void WakeHeldPulse() => heldPulse.Wake();

    public void SleepIdle()
    {
        if (!stopped)
        {
            idle.Sleep();
        }
    }

    public void WakeIdle()
    {
        if (!stopped)
        {
            idle.Wake();
        }
    }

    /// <summary>
    /// The balloon's patch goes back to the shelf with the balloon still on it: its animation ends and it
    /// leaves the zone; it begins afresh (from its first frame, as a new balloon) when its patch is laid again.
    /// </summary>
    public void Recycle()
    {
        zone.Leave(this);
        idle.Kill();
        idle = default;
        sequence = null;
        stopped = false;
        StartAgain();
    }

    protected override void OnDestroy()
    {
        zone.Leave(this);
        idle.KillIfAsleep();
        heldPulse.KillIfAsleep();
    }
}
