using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.World.Bridges;

namespace Quarterturn.Game.Content.World;

/// <summary>
/// Lays out the pieces patches are made of: square planes and long bridges whose top is at the patch's
/// height, spike bridges that are trapdoors. Every piece's local +X is the way the runner walks on it.
/// </summary>
public static class PieceBuilder
{
    /// <summary>Length and width of a plane; consecutive pieces are one plane length apart.</summary>
    public const float PlaneLength = 4f;

    public const float PlaneThickness = 0.6f;
    public const float BridgeWidth = 1.6f;
    public const float BridgeThickness = 0.35f;

    /// <summary>Height of a spike bridge's hinge below the path; flipped, its plank lies twice as deep, out of the runner's reach.</summary>
    public const float TrapdoorDepth = 1f;

    /// <summary>
    /// How much longer a walkable collider is than its piece: consecutive pieces overlap a little, so that far
    /// from the origin rounding never opens a hairline gap between them for the footing probe to fall through.
    /// </summary>
    public const float ColliderOverlap = 0.04f;

    /// <summary>Yaw that turns a piece's +X onto +Z.</summary>
    public const float AlongZYaw = 270f;

    /// <summary>A plane: a solid box tagged for the runner's probes, drawn in the plane material.</summary>
    public static Transform Plane(Transform parent, string name, Vector3 localPosition, float yaw, string tag = "Plane")
    {
        var plane = new GameObject(name, parent) { tag = tag };
        var t = plane.transform;
        t.localPosition = localPosition;
        t.localEulerAngles = new Vector3(0f, yaw, 0f);
        var collider = plane.AddComponent<BoxCollider>();
        collider.size = new Vector3(PlaneLength + ColliderOverlap, PlaneThickness, PlaneLength + ColliderOverlap);
        collider.center = new Vector3(0f, -PlaneThickness / 2f, 0f);
        Visual(t, "Mesh", new Vector3(0f, -PlaneThickness / 2f, 0f), new Vector3(PlaneLength, PlaneThickness, PlaneLength),
            MeshKind.Box, UIIconsData.Instance.planeMaterial);
        return t;
    }

    /// <summary>
    /// A regular bridge: a solid plank tagged "Bridge" on the turning root, and the drawn plank with its
    /// trigger volume and <see cref="BridgeController"/>. <paramref name="across"/> starts it turned a quarter off the path.
    /// </summary>
    public static Transform Bridge(Transform parent, string name, Vector3 localPosition, float pathYaw, bool across)
    {
        var bridge = new GameObject(name, parent) { tag = "Bridge" };
        var t = bridge.transform;
        t.localPosition = localPosition;
        // Across starts a quarter turn back, so that the first tap (a quarter turn forward) brings it in line.
        t.localEulerAngles = new Vector3(0f, pathYaw - (across ? 90f : 0f), 0f);
        bridge.AddComponent<BridgeRotate>();
        var solid = bridge.AddComponent<BoxCollider>();
        solid.size = new Vector3(PlaneLength + ColliderOverlap, BridgeThickness, BridgeWidth);
        solid.center = new Vector3(0f, -BridgeThickness / 2f, 0f);
        // A plain plank: anything hung beneath it shows from the camera above only as a sliver along the deck's
        // lower edge, one pixel high or less, which breaks up into a dotted line.
        Plank(t, new Vector3(0f, -BridgeThickness / 2f, 0f), new Vector3(PlaneLength, BridgeThickness, BridgeWidth));
        return t;
    }

    /// <summary>
    /// A spike bridge: a trapdoor hinged <see cref="TrapdoorDepth"/> below the path. Walkable, its plank lies
    /// flush with the path and its spikes hang beneath; flipped, the plank drops out of reach and the spikes point up.
    /// </summary>
    public static Transform SpikeBridge(Transform parent, string name, Vector3 localPosition, float pathYaw, bool open)
    {
        var hinge = new GameObject(name, parent);
        var t = hinge.transform;
        t.localPosition = localPosition + new Vector3(0f, -TrapdoorDepth, 0f);
        t.localEulerAngles = new Vector3(0f, pathYaw, 0f);
        hinge.AddComponent<BridgeRotate>();

        var plank = new GameObject("Plank", t) { tag = "SpikePlane" };
        plank.transform.localPosition = new Vector3(0f, TrapdoorDepth, 0f);
        var solid = plank.AddComponent<BoxCollider>();
        solid.size = new Vector3(PlaneLength + ColliderOverlap, BridgeThickness, PlaneLength - 0.4f);
        solid.center = new Vector3(0f, -BridgeThickness / 2f, 0f);
        Plank(plank.transform, new Vector3(0f, -BridgeThickness / 2f, 0f), new Vector3(PlaneLength, BridgeThickness, PlaneLength - 0.4f));

        var spikeMaterial = SpikeMaterial();
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var spike = Visual(plank.transform, "Spike", new Vector3(-1.5f + i, -BridgeThickness - 0.55f, -1.1f + j * 1.1f),
                    new Vector3(0.6f, 1.1f, 0.6f), MeshKind.Pyramid, spikeMaterial);
                spike.localEulerAngles = new Vector3(180f, 0f, 0f);
            }
        }
        if (open)
        {
            t.localEulerAngles = new Vector3(180f, pathYaw, 0f);
        }
        return t;
    }

    /// <summary>A drawn child: a primitive at a local place and size, in a material.</summary>
    public static Transform Visual(Transform parent, string name, Vector3 localPosition, Vector3 size, MeshKind mesh, Material? material)
    {
        var visual = new GameObject(name, parent);
        var t = visual.transform;
        t.localPosition = localPosition;
        t.localScale = size;
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
        return t;
    }

    private static void Plank(Transform parent, Vector3 localPosition, Vector3 size)
    {
        var plank = Visual(parent, "Deck", localPosition, size, MeshKind.Box, UIIconsData.Instance.bridgeMaterial);
        // The trigger reaches well above the deck so that the runner's body is inside it while it crosses.
        var trigger = plank.gameObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1f, 2.4f / size.Y, 1f);
        trigger.center = new Vector3(0f, 1.2f / size.Y - 0.5f, 0f);
        plank.gameObject.AddComponent<BridgeController>();
    }

    private static Material SpikeMaterial() => PathMaterials.Spikes;
}
