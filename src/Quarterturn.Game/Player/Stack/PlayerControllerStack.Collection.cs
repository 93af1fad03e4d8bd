using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Game.Player.Stack;

public sealed partial class PlayerControllerStack
{
    private static readonly Vector3 FullTurn = new(0f, 360f, 0f);

    /// <summary>A coin touched by the runner brings the next runner up; other contacts are ignored.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Gold"))
        {
            return;
        }
        PlayerCollected();
        other.enabled = false;
    }

    /// <summary>
    /// The next runner joins on top of the stack and hops into place with a spin; a hop still running is
    /// finished at once first. With an empty reserve the present top runner hops again.
    /// </summary>
    public void PlayerCollected()
    {
        AssignPlayer();
        if (activePlayers.Count < 2)
        {
            // A lone runner has nobody to stand on.
            Log.Write("coin taken with no runner to stack");
            return;
        }
        var top = activePlayers[^1].transform;
        var below = activePlayers[^2].nextAssigningPosition;
        top.position = below.position;
        CompleteCollectionTween();
        // The stand-on point's world height is used as the runner's local height: the stack stands on the container's floor.
        var y = below.position.Y;
        sequence.Append(top.DOLocalMoveY(y + 0.8f, 0.3f))
            .Join(top.DOLocalRotate(FullTurn, 0.3f, RotateMode.FastBeyond360))
            .Append(top.DOLocalMoveY(y, 0.15f).SetEase(Ease.OutBack));
    }

    /// <summary>Finishes the running collection animation at once and starts an empty one in its place.</summary>
    public void CompleteCollectionTween()
    {
        sequence.Complete();
        sequence.Kill();
        sequence = Tweens.Sequence();
    }
}
