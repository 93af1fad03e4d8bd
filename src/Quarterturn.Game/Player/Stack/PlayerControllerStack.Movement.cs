/*
 * Walks the runner stack's container along the path, steering by two rays cast from it. On a new
 * piece the container is first reparented, because StartCentring and FixedRotation both work in
 * the parent's local space. The previousPlane and previousBridge fields keep this entry work from
 * repeating while the same piece stays underfoot, and BackToLastPlane later returns the stack to
 * previousPlane.
 */
using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Player.Stack;

public sealed partial class PlayerControllerStack
{
    private static readonly Vector3 LeadProbeOffset = new(0.5f, 0.5f, 0f);
    private static readonly Vector3 SupportProbeOffset = new(0f, 0.5f, 0f);
    /// <summary>
    /// Outweighs the unit-sized direction it is added to: walking along +X gives (16, -15, 0),
    /// which from 0.5 up reaches the container's height about 0.53 ahead.
    /// </summary>
    private static readonly Vector3 SupportProbeSlant = new(15f, -15f, 0f);
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// One frame of walking: the piece under the lead probe sets the direction (and the parent), the end
    /// plane raises the level-complete event, and a support probe that finds nothing drops the bottom runner.
    /// </summary>
    public void MovePlayer()
    {
        // PlayerFalling holds this true until about 0.15 s into the drop, so the container waits
        // while the bottom runner walks off alone.
        if (isPlayerFalling)
        {
            return;
        }
        var container = refs.playerContainer;
        rayCheckObject = container.position + LeadProbeOffset;
        if (PhysicsWorld.Raycast(rayCheckObject, Down, out hit, 2f))
        {
            var piece = hit.collider.gameObject;
            if (piece.CompareTag("Bridge"))
            {
                if (!ReferenceEquals(piece, previousBridge))
                {
                    container.SetParent(piece.transform, true);
                    previousBridge = piece;
                    StartCentring(container);
                    FixedRotation();
                }
                // Read again each frame, not just on entry, so the walk follows a bridge that
                // turns underfoot.
                movingDirection = piece.transform.right;
            }
            if (piece.CompareTag("LevelComplete"))
            {
                EventManager.DoFireLevelCompleteEvent();
            }
            else if (!ReferenceEquals(piece, previousPlane))
            {
                // Bridges come through here too, so this holds the last piece of either kind.
                previousPlane = piece;
                movingDirection = piece.transform.right;
                container.SetParent(piece.transform, true);
                StartCentring(container);
                FixedRotation();
            }
        }
        if (!PhysicsWorld.Raycast(container.position + SupportProbeOffset, movingDirection + SupportProbeSlant, out hit, 2f))
        {
            DropPlayer();
            return;
        }
        container.position += movingDirection * speed * Time.deltaTime;
    }

    /// <summary>Holds the container's local z at <paramref name="endZ"/> for <paramref name="time"/> seconds.</summary>
    public IEnumerator FixedPosition(float time, float startZ, float endZ, GameObject? theParent)
    {
        isFixingPosition = true;
        var container = refs.playerContainer;
        var t = 0f;
        while (t < time)
        {
            t += Time.deltaTime;
            // Z jumps to endZ on the first pass; later passes cancel any sideways drift from
            // walking.
            container.localPosition = container.localPosition with { Z = endZ };
            yield return null;
        }
        isFixingPosition = false;
        yield return null;
    }

    /// <summary>The container's yaw relative to the piece under it becomes 0.</summary>
    public void FixedRotation()
    {
        var container = refs.playerContainer;
        var angles = container.localEulerAngles;
        container.localEulerAngles = new Vector3(angles.X, 0f, angles.Z);
    }

    private void StartCentring(Transform container)
    {
        // The hold lasts as long as walking the offset would: 0.6 off at speed 3 gives 0.2 s, and
        // 0 skips the loop.
        var z = container.localPosition.Z;
        fixedPositionCoroutine = routineHost.StartCoroutine(FixedPosition(MathF.Abs(z) / speed, z, 0f, container.parent?.gameObject));
    }
}
