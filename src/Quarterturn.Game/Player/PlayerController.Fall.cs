using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.UI.Sound;

namespace Quarterturn.Game.Player;

/// <summary>The fall when the runner loses its footing, with its grace while the bridges turn, and the recovery operations.</summary>
public partial class PlayerController
{
    private readonly WaitForSeconds graceWait = new(0.01f);
    private readonly WaitForSeconds dropLastWait = new(0.2f);

    /// <summary>Starts the fall of the runner model; its first step runs at once.</summary>
    public void DropPlayer()
    {
        fallingCoroutine = GamePlayController.Instance.StartCoroutine(PlayerFalling(player!.transform));
    }

    /// <summary>
    /// The fall: called off while the bridges turn (the turn is hurried and the footing probed again);
    /// otherwise "Fall", the game-over event in this same frame, a sinking half second and a short plunge.
    /// </summary>
    public IEnumerator PlayerFalling(Transform playerToFall)
    {
        isPlayerFalling = true;
        var game = GamePlayController.Instance;
        if (game.IsBridgeRotating())
        {
            GameConstants.rotateBridgeTime = 0.01f;
            yield return graceWait;
            isPlayerFalling = false;
            isDroppingPlayer = false;
            GameConstants.rotateBridgeTime = 0.1f;
            yield break;
        }
        var model = player!;
        model.playerTrail.time = 0.2f;
        model.playerAnimation.Play("Fall");
        EventManager.DoFireGameOverEvent();
        var time = 0f;
        var multiplier = 0.4f;
        do
        {
            time += Time.deltaTime;
            // At a slowed time scale (the fall shown slowly) each frame falls that much less.
            var pace = Time.timeScale;
            if (playerToFall != null)
            {
                playerToFall.position += new Vector3(0f, -multiplier * pace, 0f);
            }
            multiplier += 0.03f * pace;
            yield return null;
        }
        while (time < 0.5f);
        isPlayerFalling = false;
        var plunge = RunnerFall.Plunge(playerToFall);
        while (plunge.MoveNext())
        {
            yield return plunge.Current;
        }
    }

    public void StopFallingCR()
    {
        if (fallingCoroutine is not null)
        {
            GamePlayController.Instance.StopCoroutine(fallingCoroutine);
        }
    }

    /// <summary>Puts the runner back on the last plane and turns the bridges if the one ahead is not in line.</summary>
    public void BackToLastPlane()
    {
        StopFallingCR();
        if (previousPlane == null)
        {
            return;
        }
        var container = refs.playerContainer;
        var plane = previousPlane.transform;
        container.SetParent(plane, true);
        var at = plane.position;
        // The plane's own height, so that a recovery on a raised level stays on its path.
        container.position = new Vector3(at.X, at.Y, at.Z);
        movingDirection = plane.right;
        FixedRotation();
        EventManager.DoFireResetCameraPositionEvent();
        if (!PhysicsWorld.Raycast(plane.position, movingDirection, out hit, 3f))
        {
            GamePlayController.Instance.RotateAllBridges();
        }
        previousBridge = null;
    }

    /// <summary>The death effect: the runner model goes at once, with its sound and particles.</summary>
    public void PlayDeathParticles()
    {
        StopFallingCR();
        if (player != null)
        {
            GamePlayController.Instance.DestroyObject(player.gameObject, 0f);
        }
        SoundController.Instance.PlaySfx(Sfx.Death, 0.2f);
        if (refs.deathParticles is not null)
        {
            refs.deathParticles.Play();
        }
    }

    /// <summary>Waits 0.2 s, then raises the game-over event.</summary>
    public IEnumerator DropLastPlayerCR() => RunnerFall.GameOverAfter(dropLastWait);

    /// <summary>Lowers <paramref name="obj"/> by 0.15 units a frame down to the height of <paramref name="targetYPos"/>.</summary>
    public IEnumerator AdjustPlayerPosition(Transform obj, Vector3 targetYPos) => RunnerFall.Settle(obj, targetYPos);
}
