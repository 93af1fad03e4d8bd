using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.World.Bridges;

/// <summary>
/// Gives a bridge its occupied look while the runner is on it, and reports the runner's first entry to the
/// gameplay controller's bridge-enter timer.
/// </summary>
public class BridgeController : Behaviour
{
    public MeshRenderer bridgeMeshRenderer = null!;
    public bool isSoundPlayed;

    protected override void Awake()
    {
        isSoundPlayed = false;
        bridgeMeshRenderer = GetComponent<MeshRenderer>()!;
        UpdateMaterial(UIIconsData.Instance.bridgeMaterial);
    }

    /// <summary>The bridge is laid again: no entry heard yet, and the plain bridge material <paramref name="plain"/>.</summary>
    public void ResetAsNew(Material plain)
    {
        isSoundPlayed = false;
        UpdateMaterial(plain);
    }

    /// <summary>Gives the bridge's renderer the material.</summary>
    public void UpdateMaterial(Material mat)
    {
        if (bridgeMeshRenderer is not null)
        {
            bridgeMeshRenderer.material = mat;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }
        if (!isSoundPlayed)
        {
            isSoundPlayed = true;
            GamePlayController.Instance.HandleBridgeEnterSound();
        }
        UpdateMaterial(UIIconsData.Instance.bridgeEnterMaterial);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            UpdateMaterial(UIIconsData.Instance.bridgeMaterial);
        }
    }
}
