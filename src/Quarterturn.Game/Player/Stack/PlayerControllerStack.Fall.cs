using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Player.Stack;

public sealed partial class PlayerControllerStack
{
    private static readonly Vector3 FallProbeOffset = new(-0.4f, 0.5f, 0f);
    private static readonly WaitForSeconds LastDropWait = new(0.2f);

    /// <summary>
    /// Footing lost: the runners above settle down a place, the bottom one walks off and falls. With one
    /// runner left it stays in the stack and the game-over event follows 0.2 s later.
    /// </summary>
    public void DropPlayer()
    {
        CompleteCollectionTween();
        if (activePlayers.Count == 0)
        {
            return;
        }
        for (var i = activePlayers.Count - 1; i >= 1; i--)
        {
            routineHost.StartCoroutine(AdjustPlayerPosition(activePlayers[i].transform, activePlayers[i - 1].transform.localPosition));
        }
        fallingCoroutine = routineHost.StartCoroutine(PlayerFalling(activePlayers[0].transform));
        if (activePlayers.Count == 1)
        {
            routineHost.StartCoroutine(DropLastPlayerCR());
        }
        else
        {
            RemovePlayerFromActiveList();
        }
    }

    /// <summary>
    /// The bottom runner walks on by itself while there is ground under it, then drops; 0.15 s into the
    /// drop the stack walks on again, while the runner plunges out of sight.
    /// </summary>
    public IEnumerator PlayerFalling(Transform playerToFall)
    {
        isPlayerFalling = true;
        while (true)
        {
            playerToFall.position += movingDirection * speed * Time.deltaTime;
            if (!PhysicsWorld.Raycast(playerToFall.position + FallProbeOffset, -Vector3.UnitY, out hit, 2f))
            {
                break;
            }
            yield return null;
        }
        var time = 0f;
        do
        {
            time += Time.deltaTime;
            playerToFall.position -= Vector3.UnitY;
            yield return null;
        }
        while (time < 0.15f);
        isPlayerFalling = false;
        var plunge = RunnerFall.Plunge(playerToFall);
        while (plunge.MoveNext())
        {
            yield return plunge.Current;
        }
    }

    /// <summary>Puts the stack back on the last plane, facing along it; bridges not in line ahead are turned.</summary>
    public void BackToLastPlane()
    {
        RoutineScheduler.Stop(fallingCoroutine);
        var plane = previousPlane;
        if (plane is null)
        {
            return;
        }
        var container = refs.playerContainer;
        container.SetParent(plane.transform, true);
        var planePosition = plane.transform.position;
        container.position = new Vector3(planePosition.X, 0f, planePosition.Z);
        movingDirection = plane.transform.right;
        FixedRotation();
        EventManager.DoFireResetCameraPositionEvent();
        if (!PhysicsWorld.Raycast(planePosition, movingDirection, out hit, 3f))
        {
            rotateAllBridges?.Invoke();
        }
        previousBridge = null;
    }

    /// <summary>Lowers <paramref name="obj"/> 0.15 units a frame down to the height of <paramref name="targetYPos"/>, then puts it there on its parent's axis.</summary>
    public IEnumerator AdjustPlayerPosition(Transform obj, Vector3 targetYPos) => RunnerFall.Settle(obj, targetYPos);

    /// <summary>Waits 0.2 s, then raises the game-over event.</summary>
    public IEnumerator DropLastPlayerCR() => RunnerFall.GameOverAfter(LastDropWait);

    /// <summary>
    /// After a game over or a level: the whole stack goes back to the reserve, inactive, and the container
    /// to the origin; 0.2 s later every runner is put back at the origin too.
    /// </summary>
    public void Reset()
    {
        routineHost.StartCoroutine(AssignForcedPosition());
        RoutineScheduler.Stop(fallingCoroutine);
        var container = refs.playerContainer;
        container.SetParent(null);
        container.localRotation = Quaternion.Identity;
        container.position = Vector3.Zero;
        var count = activePlayers.Count;
        for (var i = 0; i < count; i++)
        {
            RemovePlayerFromActiveList();
        }
        DeactivateAllPlayers();
        isPlayerFalling = false;
    }

    /// <summary>Waits 0.2 s, then puts the container and every runner at the origin, unturned.</summary>
    public IEnumerator AssignForcedPosition()
    {
        yield return forcePositionWait;
        refs.playerContainer.position = Vector3.Zero;
        PutAtOrigin(disabledPlayers);
        PutAtOrigin(activePlayers);
    }

    private static void PutAtOrigin(List<PlayerModel> players)
    {
        for (var i = 0; i < players.Count; i++)
        {
            var runner = players[i].transform;
            runner.localRotation = Quaternion.Identity;
            runner.position = Vector3.Zero;
        }
    }
}
