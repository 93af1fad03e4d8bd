using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.Gameplay;

/// <summary>Scene references of the camera rig: the container that follows the runner and the camera inside it.</summary>
public class CameraRefs : Behaviour
{
    public Transform cameraContainer = null!;

    /// <summary>A child of the container; its local x and y are tweened between framings.</summary>
    public Transform cameraTransform = null!;
}
