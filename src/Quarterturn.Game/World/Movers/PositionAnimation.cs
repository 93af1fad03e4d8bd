using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Game.World.Movers;

/// <summary>
/// Slides the object endlessly along one axis: back to where it started, a pause, then <see cref="distance"/>
/// units along the axis in <see cref="time"/> seconds (in-out sine), repeated the way <see cref="loopType"/>
/// says. The first of the axis flags that is set wins; with none set, <see cref="vectorPos"/> is the slide.
/// </summary>
public sealed class PositionAnimation : Behaviour
{
    public Vector3 initialPosition;
    public bool onXaxis = true;
    public bool onYaxis;
    public bool onZaxis;
    public LoopType loopType = LoopType.Yoyo;
    public float startDelay;
    public bool randomStartDelay;
    public float distance = 5f;
    public float time = 4f;
    public int direction = 1;
    public Vector3 vectorPos;

    private Sequence? sequence;

    /// <summary>The running slide (none before the first frame).</summary>
    public Sequence? Slide => sequence;

    protected override void Start()
    {
        initialPosition = transform.localPosition;
        if (onXaxis)
        {
            vectorPos = Vector3.UnitX;
        }
        else if (onYaxis)
        {
            vectorPos = Vector3.UnitY;
        }
        else if (onZaxis)
        {
            vectorPos = Vector3.UnitZ;
        }
        var end = initialPosition + vectorPos * distance * direction;
        var pause = randomStartDelay ? GameRandom.Range(0f, startDelay) : startDelay;
        sequence = Tweens.Sequence();
        sequence.Append(transform.DOLocalMove(initialPosition, 0.0001f));
        sequence.AppendInterval(pause);
        sequence.Append(transform.DOLocalMove(end, time).SetEase(Ease.InOutSine));
        sequence.SetLoops(-1, loopType).SetTarget(transform);
    }

    protected override void OnDestroy() => sequence?.Kill();
}
