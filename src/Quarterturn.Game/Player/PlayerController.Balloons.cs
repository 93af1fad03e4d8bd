using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.World.Collectibles;

namespace Quarterturn.Game.Player;

// Balloons in the runner's hand, the level finish that lifts it, and letting the balloons go.
public partial class PlayerController
{
    /// <summary>Where a balloon taken on the path is held, local to the runner model.</summary>
    public static readonly Vector3 BalloonInHandPosition = new(0.2f, 1.25f, -0.67f);

    /// <summary>Where the last balloon is held, local to the runner model.</summary>
    public static readonly Vector3 LastBalloonPosition = new(-0.3f, 2f, -0.2f);

    /// <summary>Where all held balloons gather at the end of a level, local to the runner model.</summary>
    public static readonly Vector3 LevelEndBalloonsPosition = new(-0.1f, 1.5f, -0.35f);

    /// <summary>Height the balloons drift up to, local to the runner container, when they are let go.</summary>
    public const float BalloonFlyHeight = 25f;

    private static readonly WaitForSeconds LevelCompleteWait = new(0.2f);

    /// <summary>
    /// Whether anyone can see the runner's hand (set before the scene loads). Without a window nobody can:
    /// a balloon taken is then kept aside, out of the runner's tree, with the same local place, tilt and
    /// size it has in the hand and its pulse asleep, and goes back into the hand only when the runner lets
    /// it go. Its trigger is off, so it touches nothing either way; a runner holding hundreds of balloons
    /// then moves and changes pieces as cheaply as one holding none.
    /// </summary>
    public static bool handSeen = true;

    /// <summary>Takes a balloon from the path: it stops bobbing, goes to the runner's hand with the tilt of the present slot, and the runner switches to its balloon look.</summary>
    public void GetBalloon(GameObject balloon)
    {
        var controller = balloon.GetComponent<BalloonController>();
        controller?.StopSequence();
        balloonsList.Add(balloon);
        var model = player!;
        var held = balloon.transform;
        held.SetParent(model.transform, true);
        // The balloon's tweens are never held on to, so they come from the pools and go back to them.
        held.DOLocalMove(BalloonInHandPosition, 0.2f, recyclable: true);
        held.DOLocalRotate(GetBalloonRotationSlot(), 0.2f, RotateMode.Fast, recyclable: true);
        slot += 1;
        if (slot > 4)
        {
            slot = 0;
        }
        var pulse = held.DOScale(1.03f, 0.25f, recyclable: true).SetLoops(-1, LoopType.Yoyo);
        // Only a balloon whose trigger is off can be kept aside: it touches nothing wherever it is.
        var aside = !handSeen && balloon.GetComponent<Collider>() is not { enabled: true };
        controller?.KeepHeldPulse(pulse, asleep: aside);
        if (aside)
        {
            // Local values stay as they are; the tweens above move them just as they would in the hand.
            held.SetParent(null, false);
        }
        model.playerAnimation.gameObject.SetActive(false);
        model.balloonAnimator.gameObject.SetActive(true);
        model.balloonAnimator.Play("HeadTurning");
    }

    /// <summary>The tilt of the next balloon, by slot: 1 → (15, 0, 45), 2 → (−15, 0, 45), otherwise (0, 0, 30).</summary>
    public Vector3 GetBalloonRotationSlot() => slot switch
    {
        1 => new Vector3(15f, 0f, 45f),
        2 => new Vector3(-15f, 0f, 45f),
        _ => new Vector3(0f, 0f, 30f),
    };

    /// <summary>Takes the last balloon from the pedestal: held upright at a point of its own, without changing the runner's look.</summary>
    public void GetLastBalloon(GameObject balloon)
    {
        lastBalloon = balloon;
        balloon.GetComponent<BalloonController>()?.StopSequence();
        var held = balloon.transform;
        held.SetParent(player!.transform, true);
        held.DOLocalMove(LastBalloonPosition, 0.2f, recyclable: true);
        held.localRotation = Quaternion.Identity;
    }

    /// <summary>Hides every balloon taken in the run and starts the slots again.</summary>
    public void ResetBalloons()
    {
        for (var i = 0; i < balloonsList.Count; i++)
        {
            // Hidden, and gone for good: a taken balloon left its patch for the runner, so no teardown would
            // ever remove it, and every run would leave its balloons behind in the scene.
            balloonsList[i].SetActive(false);
            EngineObject.Destroy(balloonsList[i]);
        }
        balloonsList.Clear();
        slot = 0;
    }

    /// <summary>The runner has reached the end: failures forgotten, body held still, "GoingUp" played, next level's speed row chosen, balloons gathered, model raised.</summary>
    public void LevelComplete()
    {
        var model = player!;
        PlayerData.GameOverCount = 0;
        model.rb.isKinematic = true;
        model.balloonAnimator.enabled = false;
        model.BalloonAnimations.enabled = true;
        model.BalloonAnimations.Play("GoingUp");
        model.playerTrail.time = 0f;
        SetCurrentSpeedModel();
        SetBalloonsNewPos();
        model.transform.DOLocalMoveY(1f, 0.5f, recyclable: true);
    }

    /// <summary>Every held balloon jumps to the gathering point above the runner.</summary>
    public void SetBalloonsNewPos()
    {
        for (var i = 0; i < balloonsList.Count; i++)
        {
            balloonsList[i].transform.localPosition = LevelEndBalloonsPosition;
        }
        index += 1;
    }

    /// <summary>
    /// Lets the balloons go: the run's balloons drift up from the runner container, and every last balloon
    /// attached to the runner model drifts up and is destroyed when it arrives.
    /// </summary>
    public void FlyBalloon()
    {
        if (player is null)
        {
            return;
        }
        var top = player.transform.root;
        for (var i = 0; i < balloonsList.Count; i++)
        {
            var balloon = balloonsList[i].transform;
            if (!handSeen && balloon.parent is null)
            {
                // Back into the hand it was kept for, to leave it from where it would have been.
                balloon.SetParent(player.transform, false);
                balloonsList[i].GetComponent<BalloonController>()?.WakeHeldPulse();
            }
            balloon.SetParent(top, true);
            balloon.localPosition = Vector3.Zero;
            balloon.localEulerAngles = Vector3.Zero;
            balloon.DOLocalMove(FlyTarget(), 2f, recyclable: true);
        }
        var model = player.transform;
        for (var i = 0; i < model.childCount; i++)
        {
            var child = model.GetChild(i);
            if (!child.CompareTag(HitController.LastBalloonTag))
            {
                continue;
            }
            Tweens.Kill(child);
            child.localPosition = Vector3.Zero;
            child.localEulerAngles = Vector3.Zero;
            var balloon = child.gameObject;
            child.DOLocalMove(FlyTarget(), 2f).OnComplete(() => EngineObject.Destroy(balloon));
        }
    }

    /// <summary>The gathering point of the balloons at the end of a level.</summary>
    public Vector3 GetPos() => LevelEndBalloonsPosition;

    /// <summary>Waits 0.2 s, then reports the level complete.</summary>
    public System.Collections.IEnumerator LevelCompleteCR()
    {
        yield return LevelCompleteWait;
        EventManager.DoFireLevelCompleteEvent();
    }

    /// <summary>Finishes the kept collection sequence (end values, callbacks) and starts a fresh empty one.</summary>
    public void CompleteCollectionTween()
    {
        sequence.Complete();
        sequence.Kill();
        sequence = Tweens.Sequence();
    }

    private static Vector3 FlyTarget()
    {
        var x = GameRandom.Range(-5f, 5f);
        var z = GameRandom.Range(-5f, 5f);
        return new Vector3(x, BalloonFlyHeight, z);
    }
}
