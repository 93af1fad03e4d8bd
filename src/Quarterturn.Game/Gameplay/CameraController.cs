using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Gameplay;

/// <summary>
/// Keeps the camera rig behind the runner at the horizontal offset it had at set-up, and tweens the camera
/// inside the rig between the start, play and turn framings.
/// </summary>
public class CameraController : GamePlayStateBaseController
{
    public CameraRefs refs;
    public Vector3 velocity;
    public float firstXDistance;
    public float firstZDistance;
    public float currentXDistance;
    public float currentZDistance;
    public Transform target;
    public bool isZoomed;
    public Vector3 cameraInitialPos;

    public CameraController(Transform targetToFollow)
    {
        velocity = Vector3.Zero;
        refs = GameRefs.Instance.cameraRefs;
        target = targetToFollow;
        Initialize();
    }

    public void Initialize()
    {
        var container = refs.cameraContainer.position;
        var followed = target.position;
        firstXDistance = container.X - followed.X;
        firstZDistance = container.Z - followed.Z;
        SetCameraInitialPosition();
    }

    /// <summary>The place later resets return the rig to.</summary>
    public void SetCameraInitialPosition() => cameraInitialPos = refs.cameraContainer.position;

    public void StartGame()
    {
        isZoomed = false;
        SetCameraValues(GameConstants.cameraZoomedOutValue, GameConstants.cameraGamePlayYValue);
    }

    /// <summary>Smoothly follows the runner across the ground; the rig's height is left alone.</summary>
    public void FollowTarget()
    {
        var container = refs.cameraContainer;
        container.position = Vectors.SmoothDamp(container.position, GetMovementPosition(), ref velocity, 0.1f, Time.deltaTime);
    }

    public Vector3 GetMovementPosition()
    {
        var followed = target.position;
        return new Vector3(followed.X + firstXDistance, refs.cameraContainer.position.Y, followed.Z + firstZDistance);
    }

    /// <summary>Each turn swaps between the two sideways framings, the near one first.</summary>
    public void UpdateCameraView()
    {
        if (isZoomed)
        {
            SetCameraValues(GameConstants.cameraZoomedOutValue, GameConstants.cameraStartYValue);
        }
        else
        {
            SetCameraValues(GameConstants.cameraZoomedInValue, GameConstants.cameraStartYValue);
        }
        isZoomed = !isZoomed;
    }

    /// <summary>Stops the running framing where it stands and tweens the camera's local x and y there in 2 s.</summary>
    public void SetCameraValues(float xValue, float yValue)
    {
        var camera = refs.cameraTransform;
        Tweens.Kill(camera);
        camera.DOLocalMoveX(xValue, 2f, recyclable: true).SetEase(Ease.OutSine);
        camera.DOLocalMoveY(yValue, 2f, recyclable: true).SetEase(Ease.OutSine);
    }

    public void ResetPosition() => refs.cameraContainer.position = cameraInitialPos;

    public void GameOver() => ResetPosition();

    public void InitializeLevel() => ResetPosition();

    public void PauseGame()
    {
    }

    public void ResumeGame()
    {
    }

    public Transform GetCameraTransform() => refs.cameraContainer;
}
