using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Game.World.Collectibles;

/// <summary>A gem's idle look: it bobs up to <see cref="yPos"/> and back and keeps turning about the vertical.</summary>
public sealed class GemController : Behaviour, IIdleAnimated
{
    /// <summary>Local height the gem floats up to.</summary>
    public float yPos = 3f;

    private IdleTween bob;
    private IdleTween turn;
    private IdleZoneEntry zone;

    protected override void Start()
    {
        // Both end with the gem; nothing else holds them, so they come from the pools and go back to them.
        bob = new IdleTween(transform.DOLocalMoveY(yPos, 0.8f, recyclable: true).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        turn = new IdleTween(transform.DOLocalRotate(new System.Numerics.Vector3(0f, 360f, 0f), 6f, RotateMode.FastBeyond360, recyclable: true)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental));
        zone.Join(this, transform);
    }

    public void SleepIdle()
    {
        bob.Sleep();
        turn.Sleep();
    }

    public void WakeIdle()
    {
        bob.Wake();
        turn.Wake();
    }

    /// <summary>
    /// The gem's patch goes back to the shelf: its animation ends and it leaves the zone; it begins afresh
    /// (from its first frame, as a new gem) when its patch is laid again.
    /// </summary>
    public void Recycle()
    {
        zone.Leave(this);
        bob.Kill();
        turn.Kill();
        bob = default;
        turn = default;
        StartAgain();
    }

    protected override void OnDestroy()
    {
        zone.Leave(this);
        // Awake ones end with the gem in the tween step; asleep ones are not looked at there.
        bob.KillIfAsleep();
        turn.KillIfAsleep();
    }
}
