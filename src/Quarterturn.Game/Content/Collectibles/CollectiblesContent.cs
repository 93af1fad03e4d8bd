using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.World.Collectibles;

namespace Quarterturn.Game.Content.Collectibles;

/// <summary>
/// Gems, balloons, the last balloon on its pedestal and the coin template. Path templates add gems and
/// balloons with <see cref="AddGem"/> and <see cref="AddBalloon"/>; every piece carries a trigger volume
/// and the tag the runner's hit check looks for, and no solid collider, so the runner's footing probes
/// never take one for a piece of path.
/// </summary>
public static class CollectiblesContent
{
    /// <summary>Local height a gem rests at above its plane.</summary>
    public const float GemRestHeight = 0.9f;

    /// <summary>Local height a gem bobs up to.</summary>
    public const float GemFloatHeight = 1.4f;

    private static readonly Material GemMaterial = new("Gem") { color = Color.FromHex("#35E0F0") };
    private static readonly Material GoldMaterial = new("Gold") { color = Color.FromHex("#FFC93C") };
    private static readonly Material StringMaterial = new("BalloonString", ShaderKind.Unlit) { color = Color.FromHex("#F4F1EA") };
    private static readonly Material PedestalMaterial = new("Pedestal") { color = Color.FromHex("#E9E4DA") };

    private static readonly Material[] BalloonMaterials =
    [
        new("BalloonRed") { color = Color.FromHex("#FF4D6D") },
        new("BalloonBlue") { color = Color.FromHex("#4D96FF") },
        new("BalloonGreen") { color = Color.FromHex("#3DDC97") },
        new("BalloonPurple") { color = Color.FromHex("#B15EFF") },
        new("BalloonOrange") { color = Color.FromHex("#FF9F1C") },
    ];

    private static int balloonColorTurn;

    /// <summary>A floating gem (tag "Gem") with its idle bob and turn.</summary>
    public static readonly Prefab Gem = new("Gem", static parent => BuildGem(parent, GemMaterial, withIdle: true));

    /// <summary>The coin template of the path's coin pool and floating gem (tag "Gem", no idle look of its own).</summary>
    public static readonly Prefab Gold = new("Gold", static parent => BuildGem(parent, GoldMaterial, withIdle: false));

    /// <summary>A balloon on the path (tag "Balloon"); its root is the end of the string the runner holds.</summary>
    public static readonly Prefab Balloon = new("Balloon", static parent => BuildBalloon(parent));

    /// <summary>The big golden balloon that waits on the pedestal of the last patch (tag "LastBalloon").</summary>
    public static readonly Prefab LastBalloon = new("LastBalloon", static parent => BuildLastBalloon(parent));

    /// <summary>Puts a gem above a plane of a patch template, at <paramref name="localPosition"/> on the plane's floor.</summary>
    public static GameObject AddGem(Transform parent, Vector3 localPosition)
    {
        var gem = Gem.Instantiate(parent);
        gem.transform.localPosition = localPosition + new Vector3(0f, GemRestHeight, 0f);
        gem.GetComponent<GemController>()!.yPos = localPosition.Y + GemFloatHeight;
        return gem;
    }

    /// <summary>Puts a balloon on a plane of a patch template, its string end at <paramref name="localPosition"/>.</summary>
    public static GameObject AddBalloon(Transform parent, Vector3 localPosition)
    {
        var balloon = Balloon.Instantiate(parent);
        balloon.transform.localPosition = localPosition;
        balloon.GetComponent<BalloonController>()!.yPos = localPosition.Y + 0.8f;
        return balloon;
    }

    /// <summary>
    /// Builds a pedestal standing on <paramref name="parent"/> at <paramref name="localPosition"/> and returns its
    /// top, where the last balloon is made.
    /// </summary>
    public static Transform AddPedestal(Transform parent, Vector3 localPosition)
    {
        var pedestal = new GameObject("Pedestal", parent);
        pedestal.transform.localPosition = localPosition;
        Shape(pedestal.transform, "Column", MeshKind.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.7f, 1f, 0.7f), PedestalMaterial);
        Shape(pedestal.transform, "Cap", MeshKind.Cylinder, new Vector3(0f, 1.05f, 0f), new Vector3(1.1f, 0.1f, 1.1f), GoldMaterial);
        var top = new GameObject("PedestalTop", pedestal.transform);
        top.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        return top.transform;
    }

    private static GameObject BuildGem(Transform? parent, Material material, bool withIdle)
    {
        var gem = new GameObject(material == GemMaterial ? "Gem" : "Gold", parent) { tag = HitController.GemTag };
        var trigger = gem.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.1f, 1.4f, 1.1f);
        Shape(gem.transform, "Crown", MeshKind.Pyramid, new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.4f, 0.6f), material);
        var pavilion = Shape(gem.transform, "Pavilion", MeshKind.Pyramid, new Vector3(0f, -0.25f, 0f), new Vector3(0.6f, 0.5f, 0.6f), material);
        pavilion.transform.localEulerAngles = new Vector3(180f, 45f, 0f);
        gem.transform.localEulerAngles = new Vector3(0f, 45f, 0f);
        if (withIdle)
        {
            gem.AddComponent<GemController>().yPos = GemFloatHeight;
        }
        return gem;
    }

    private static GameObject BuildBalloon(Transform? parent)
    {
        var balloon = new GameObject("Balloon", parent) { tag = HitController.BalloonTag };
        var material = BalloonMaterials[balloonColorTurn++ % BalloonMaterials.Length];
        BalloonShape(balloon.transform, material, 1f);
        var trigger = balloon.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.size = new Vector3(1f, 2.2f, 1f);
        balloon.AddComponent<BalloonController>();
        return balloon;
    }

    private static GameObject BuildLastBalloon(Transform? parent)
    {
        var balloon = new GameObject("LastBalloon", parent) { tag = HitController.LastBalloonTag };
        BalloonShape(balloon.transform, GoldMaterial, 1.35f);
        var trigger = balloon.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 0.6f, 0f);
        trigger.size = new Vector3(2f, 3.2f, 2f);
        var idle = balloon.AddComponent<BalloonController>();
        idle.yPos = 0.5f;
        idle.t = 1.2f;
        return balloon;
    }

    private static void BalloonShape(Transform root, Material material, float scale)
    {
        Shape(root, "String", MeshKind.Cylinder, new Vector3(0f, 0.45f * scale, 0f), new Vector3(0.03f, 0.9f * scale, 0.03f), StringMaterial);
        Shape(root, "Knot", MeshKind.Cone, new Vector3(0f, 0.95f * scale, 0f), new Vector3(0.18f, 0.15f, 0.18f) * scale, material);
        Shape(root, "Body", MeshKind.Sphere, new Vector3(0f, 1.45f * scale, 0f), new Vector3(0.8f, 0.95f, 0.8f) * scale, material);
    }

    private static GameObject Shape(Transform parent, string name, MeshKind mesh, Vector3 localPosition, Vector3 localScale, Material material)
    {
        var shape = new GameObject(name, parent);
        shape.transform.localPosition = localPosition;
        shape.transform.localScale = localScale;
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
        return shape;
    }
}
