using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.Gameplay;

/// <summary>Scene references of the camera (filled in with the camera).</summary>
public class CameraRefs : Behaviour
{
}
