using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.Sound;

namespace Quarterturn.Game.Gameplay;

// The ride from a completed level to the next: the platform lifts the runner 60 units while the next path
// is built at the new height, and the camera follows.
public partial class GamePlayController
{
    /// <summary>Seconds between lift-off and the rise.</summary>
    public const float LiftOffDelay = 0.5f;

    /// <summary>Seconds the platform takes to rise; the next path is built half-way.</summary>
    public const float RiseTime = 1f;

    /// <summary>Seconds the camera takes to rise; the transition ends when it arrives.</summary>
    public const float CameraRiseTime = 1.1f;

    /// <summary>Plane fog starts this far below the level height.</summary>
    public const float HeightFogBelow = 3.4f;

    /// <summary>Plane fog ends this far above the level height.</summary>
    public const float HeightFogAbove = 1.4f;

    private readonly WaitForSeconds liftOffWait = new(LiftOffDelay);
    private Transform transitionPlatform = null!;
    private Transform transitionPlayer = null!;
    private Transform transitionCamera = null!;
    private Quaternion flatformRotation = Quaternion.Identity;
    private Action? pathBuiltCallback;
    private Action? platformArrivedCallback;
    private Action? cameraArrivedCallback;

    /// <summary>
    /// The level transition: the runner steps onto the flying platform, which rises by the transition height;
    /// the next path is built at 0.5 s, the platform arrives at 1 s and the camera at 1.1 s.
    /// </summary>
    public IEnumerator StartLevelTransition()
    {
        transitionPlatform = pathController.GetFlyingPlatform();
        transitionPlayer = playerController.GetPlayerTransform();
        transitionCamera = GetCameraTransform();
        flatformRotation = transitionPlatform.localRotation;

        transitionPlatform.SetParent(null, true);
        transitionPlayer.SetParent(transitionPlatform, true);
        pathController.LevelTransitionStart();
        // The ride's tweens are never held on to, so they come from the pools and go back to them.
        transitionPlayer.DOMove(GetEndPosition().position, 0.1f, recyclable: true).SetEase(Ease.Linear);
        levelHeight += GameConstants.LevelTransitionHeight;
        Tweens.Kill(transitionPlatform);
        Tweens.Kill(transitionCamera);
        yield return liftOffWait;

        ChangeRegionColor();
        var height = GameConstants.LevelTransitionHeight;
        Tweens.Sequence(recyclable: true)
            .Append(transform.DOLocalMoveY(transitionPlatform.localPosition.Y + height * 0.5f, LiftOffDelay, recyclable: true)
                .SetEase(Ease.Linear)
                .OnComplete(pathBuiltCallback ??= OnTransitionPathBuilt))
            .Join(transitionPlatform.DOLocalMoveY(transitionPlatform.localPosition.Y + height, RiseTime, recyclable: true)
                .SetEase(Ease.Linear)
                .OnComplete(platformArrivedCallback ??= OnTransitionPlatformArrived));
        transitionCamera.DOMoveY(transitionCamera.localPosition.Y + height, CameraRiseTime, recyclable: true)
            .SetEase(Ease.Linear)
            .OnComplete(cameraArrivedCallback ??= EndLevelTransition);
        pathController.PlayFlyParticles();
        SoundController.Instance.PlaySfx(Sfx.LevelUp, 0.1f);
        Vibrate(22);
    }

    /// <summary>Gives the flying platform the colour of the current level's region and keeps a copy of the background gradient.</summary>
    public void ChangeRegionColor()
    {
        var icons = UIIconsData.Instance;
        if (icons.bridgeColor.Length == 0 || icons.planeColor.Length == 0)
        {
            return;
        }
        var region = levelController.CurrentLevel % icons.bridgeColor.Length;
        icons.tempBgTopMaterial.color = icons.bgMaterial.GetColor("_Color0");
        icons.tempBgBottomMaterial.color = icons.bgMaterial.GetColor("_ColorBottom");
        // The tables are meant to be equally long; a shorter plane table wraps instead of failing mid-flight.
        icons.flyingPlatformMaterial.DOColor(icons.planeColor[region % icons.planeColor.Length], 1f, recyclable: true).SetEase(Ease.Linear);
    }

    /// <summary>Copies the two spare gradient colours back into the background.</summary>
    public void UpdateBGColors()
    {
        var icons = UIIconsData.Instance;
        icons.bgMaterial.SetColor("_ColorBottom", icons.tempBgBottomMaterial.color);
        icons.bgMaterial.SetColor("_Color0", icons.tempBgTopMaterial.color);
    }

    /// <summary>The camera has arrived: its new resting place is kept, the start plane shown, the runner set up for the new level.</summary>
    public void EndLevelTransition()
    {
        cameraController.SetCameraInitialPosition();
        pathController.LevelTransitionEnd();
        playerController.InitializeLevel();
    }

    private void OnTransitionPathBuilt()
    {
        ResetPath();
        pathController.SetPathDuringTransition(levelHeight);
        transitionPlayer.DOLocalRotate(EulerAngles.FromQuaternion(flatformRotation), 0.3f, RotateMode.LocalAxisAdd, recyclable: true).SetEase(Ease.Linear);
        var plane = UIIconsData.Instance.planeMaterial;
        plane.SetFloat("_HeightFogStart", levelHeight - HeightFogBelow);
        plane.SetFloat("_HeightFogEnd", levelHeight + HeightFogAbove);
    }

    private void OnTransitionPlatformArrived()
    {
        pathController.StopFlyParticles();
        var platform = transitionPlatform.localPosition;
        playerController.AssignPlayerInitialPosition(new Vector3(platform.X, levelHeight, platform.Z), transitionPlatform.localRotation);
        Vibrate(22);
        StartCoroutine(ShowLevelEndScreen(false));
    }
}
