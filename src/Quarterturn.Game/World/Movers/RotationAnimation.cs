using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Game.World.Movers;

/// <summary>Spins the object endlessly about its local axes by <see cref="axis"/> degrees every <see cref="time"/> seconds, at an even pace.</summary>
public sealed class RotationAnimation : Behaviour
{
    public Vector3 axis;
    public bool invert;
    public float time;

    private Tween? spin;

    /// <summary>The running spin (none before the first frame).</summary>
    public Tween? Spin => spin;

    protected override void Start()
    {
        var turn = invert ? -axis : axis;
        spin = transform.DOLocalRotate(turn, time, RotateMode.FastBeyond360)
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDestroy() => spin?.Kill();
}
