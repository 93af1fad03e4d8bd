using System.Numerics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.Content.Player;

/// <summary>
/// Builds the camera rig: the container keeps its offset from the runner, the camera inside it sits behind
/// and above at the start framing and looks down the path, which runs along +X and +Z.
/// </summary>
public static class CameraRig
{
    /// <summary>The container's offset from the runner's start; kept while it follows.</summary>
    public static readonly Vector3 ContainerOffset = new(5f, 0f, 5f);

    /// <summary>How steeply the camera looks down on the path, in degrees.</summary>
    public const float Pitch = 47f;

    /// <summary>Vertical field of view: wide enough that several pieces ahead of the runner stay in view.</summary>
    public const float FieldOfView = 55f;

    /// <summary>
    /// Scale of the container: the framings move the camera in container units, and this spreads them so
    /// that the camera stands far enough back to show the path several pieces ahead.
    /// </summary>
    public const float ContainerScale = 1.45f;

    public static CameraRefs Build()
    {
        var container = new GameObject("CameraRig");
        var refs = container.AddComponent<CameraRefs>();
        container.transform.position = ContainerOffset;
        // Turned half-way between the two running directions, so that both legs of a turn stay in view.
        container.transform.eulerAngles = new Vector3(0f, -45f, 0f);
        container.transform.localScale = new Vector3(ContainerScale);
        var camera = new GameObject("Main Camera", container.transform) { tag = "MainCamera" };
        camera.transform.localPosition = new Vector3(GameConstants.cameraStartXValue, GameConstants.cameraStartYValue, 0f);
        camera.transform.localEulerAngles = new Vector3(Pitch, 90f, 0f);
        var lens = camera.AddComponent<Camera>();
        lens.fieldOfView = FieldOfView;
        lens.farClipPlane = 400f;
        var sky = UIIconsData.Instance.bgMaterial;
        lens.backgroundColor = sky.GetColor("_ColorBottom");
        // The sky gradient rides on the camera so that it is drawn behind everything in every frame.
        var backdrop = camera.AddComponent<MeshRenderer>();
        backdrop.mesh = MeshKind.Quad;
        backdrop.material = sky;
        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;
        refs.cameraContainer = container.transform;
        refs.cameraTransform = camera.transform;
        return refs;
    }
}
