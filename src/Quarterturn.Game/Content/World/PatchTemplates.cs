using System.Numerics;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Content.Collectibles;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Content.World;

/// <summary>
/// The patch templates the levels are made of. Straight patches run along their local +X from a first plane
/// at the root; left turns enter along +X and leave along +Z, right turns enter along +Z and leave along +X.
/// Bridges of different starting orientations are always at least two planes apart, so one tap between them
/// has a fair window at every speed of the difficulty table.
/// </summary>
public static class PatchTemplates
{
    private const float L = PieceBuilder.PlaneLength;
    private const float Z = PieceBuilder.AlongZYaw;

    /// <summary>What one slot of a straight patch holds.</summary>
    private enum Slot
    {
        Plane,
        InLine,
        Across,
    }

    /// <summary>Straight templates by piece code: their layouts, one slot per plane length.</summary>
    private static readonly Slot[][] StraightLayouts =
    [
        [Slot.Plane, Slot.Plane],
        [Slot.Plane, Slot.InLine, Slot.Plane],
        [Slot.Plane, Slot.Across, Slot.Plane],
        [Slot.Plane, Slot.InLine, Slot.Plane, Slot.InLine, Slot.Plane],
        [Slot.Plane, Slot.Across, Slot.Plane, Slot.Plane, Slot.InLine, Slot.Plane],
        [Slot.Plane, Slot.InLine, Slot.Plane, Slot.Plane, Slot.Across, Slot.Plane],
        [Slot.Plane, Slot.Across, Slot.Plane, Slot.Across, Slot.Plane],
        [Slot.Plane, Slot.InLine, Slot.Plane, Slot.Plane, Slot.Across, Slot.Plane, Slot.Across, Slot.Plane],
    ];

    /// <summary>
    /// What stands on the planes of each straight template, by slot: balloons and gems lie on the runner's
    /// line, so it takes them in passing; they carry only trigger volumes and never change a tap's timing.
    /// </summary>
    private static readonly (int Slot, bool IsGem)[][] StraightCollectibles =
    [
        [(1, false)],
        [],
        [(2, true)],
        [(2, false)],
        [(2, true), (3, false)],
        [(2, false)],
        [(2, true)],
        [(3, false), (5, true)],
    ];

    /// <summary>Number of straight templates; piece codes 0 to this minus one.</summary>
    public static int StraightCount => StraightLayouts.Length;

    /// <summary>How many regular bridges a straight template holds, and how many start across the path.</summary>
    public static (int Bridges, int Across) StraightBridges(int code)
    {
        var bridges = 0;
        var across = 0;
        foreach (var slot in StraightLayouts[code])
        {
            if (slot != Slot.Plane)
            {
                bridges++;
            }
            if (slot == Slot.Across)
            {
                across++;
            }
        }
        return (bridges, across);
    }

    public static Prefab[] Straights()
    {
        var templates = new Prefab[StraightLayouts.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            var layout = StraightLayouts[i];
            var collectibles = StraightCollectibles[i];
            templates[i] = new Prefab("Straight" + i, parent => BuildStraight("Straight", layout, collectibles, parent));
        }
        return templates;
    }

    public static Prefab[] LeftTurns() =>
    [
        new("TurnLeft0", parent => BuildLeft("TurnLeft0", parent, entryBridge: Slot.InLine, exitBridge: Slot.Plane)),
        new("TurnLeft1", parent => BuildLeft("TurnLeft1", parent, entryBridge: Slot.Plane, exitBridge: Slot.Across)),
        new("TurnLeft2", parent => BuildLeft("TurnLeft2", parent, entryBridge: Slot.Plane, exitBridge: Slot.InLine)),
    ];

    public static Prefab[] RightTurns() =>
    [
        new("TurnRight0", parent => BuildRight("TurnRight0", parent, entryBridge: Slot.InLine, exitBridge: Slot.Plane)),
        new("TurnRight1", parent => BuildRight("TurnRight1", parent, entryBridge: Slot.Plane, exitBridge: Slot.Across)),
        new("TurnRight2", parent => BuildRight("TurnRight2", parent, entryBridge: Slot.Plane, exitBridge: Slot.InLine)),
    ];

    /// <summary>The special left turn: a walkable trapdoor before the corner, an open one after it.</summary>
    public static Prefab SpecialLeft() => new("TurnLeftSpecial", parent =>
    {
        var root = new GameObject("TurnLeftSpecial", parent);
        var patch = root.AddComponent<PatchModel>();
        var t = root.transform;
        var first = PieceBuilder.Plane(t, "Plane0", Vector3.Zero, 0f, "FirstPlane");
        var spike0 = PieceBuilder.SpikeBridge(t, "Spike0", new Vector3(L, 0f, 0f), 0f, open: false);
        var corner = PieceBuilder.Plane(t, "Corner", new Vector3(2 * L, 0f, 0f), Z);
        var p3 = PieceBuilder.Plane(t, "Plane3", new Vector3(2 * L, 0f, L), Z);
        var spike1 = PieceBuilder.SpikeBridge(t, "Spike1", new Vector3(2 * L, 0f, 2 * L), Z, open: true);
        var last = PieceBuilder.Plane(t, "Plane5", new Vector3(2 * L, 0f, 3 * L), Z);
        Fill(patch, [first, corner, p3, last], [], [spike0, spike1], true);
        return root;
    });

    /// <summary>The special right turn: an open trapdoor before the corner, a walkable one after it.</summary>
    public static Prefab SpecialRight() => new("TurnRightSpecial", parent =>
    {
        var root = new GameObject("TurnRightSpecial", parent);
        var patch = root.AddComponent<PatchModel>();
        var t = root.transform;
        var first = PieceBuilder.Plane(t, "Plane0", Vector3.Zero, Z, "FirstPlane");
        var spike0 = PieceBuilder.SpikeBridge(t, "Spike0", new Vector3(0f, 0f, L), Z, open: true);
        var corner = PieceBuilder.Plane(t, "Corner", new Vector3(0f, 0f, 2 * L), 0f);
        var p3 = PieceBuilder.Plane(t, "Plane3", new Vector3(L, 0f, 2 * L), 0f);
        var spike1 = PieceBuilder.SpikeBridge(t, "Spike1", new Vector3(2 * L, 0f, 2 * L), 0f, open: false);
        var last = PieceBuilder.Plane(t, "Plane5", new Vector3(3 * L, 0f, 2 * L), 0f);
        Fill(patch, [first, corner, p3, last], [], [spike0, spike1], true);
        return root;
    });

    private static GameObject BuildStraight(string name, Slot[] layout, (int Slot, bool IsGem)[] collectibles, Transform? parent)
    {
        var root = new GameObject(name, parent);
        var patch = root.AddComponent<PatchModel>();
        var t = root.transform;
        var planes = new List<Transform>();
        var bridges = new List<Transform>();
        for (var i = 0; i < layout.Length; i++)
        {
            var at = new Vector3(i * L, 0f, 0f);
            if (layout[i] == Slot.Plane)
            {
                planes.Add(PieceBuilder.Plane(t, "Plane" + i, at, 0f));
            }
            else
            {
                bridges.Add(PieceBuilder.Bridge(t, "Bridge" + i, at, 0f, layout[i] == Slot.Across));
            }
        }
        Fill(patch, [.. planes], [.. bridges], [], false);
        for (var i = 0; i < collectibles.Length; i++)
        {
            var (slot, isGem) = collectibles[i];
            var at = new Vector3(slot * L, 0f, 0f);
            if (isGem)
            {
                CollectiblesContent.AddGem(t, at);
            }
            else
            {
                CollectiblesContent.AddBalloon(t, at);
            }
        }
        return root;
    }

    private static GameObject BuildLeft(string name, Transform? parent, Slot entryBridge, Slot exitBridge)
    {
        var root = new GameObject(name, parent);
        var patch = root.AddComponent<PatchModel>();
        var t = root.transform;
        var planes = new List<Transform> { PieceBuilder.Plane(t, "Plane0", Vector3.Zero, 0f, "FirstPlane") };
        var bridges = new List<Transform>();
        PlaceSlot(t, planes, bridges, entryBridge, new Vector3(L, 0f, 0f), 0f, "1");
        planes.Add(PieceBuilder.Plane(t, "Corner", new Vector3(2 * L, 0f, 0f), Z));
        PlaceSlot(t, planes, bridges, exitBridge, new Vector3(2 * L, 0f, L), Z, "3");
        planes.Add(PieceBuilder.Plane(t, "Plane4", new Vector3(2 * L, 0f, 2 * L), Z));
        Fill(patch, [.. planes], [.. bridges], [], true);
        return root;
    }

    private static GameObject BuildRight(string name, Transform? parent, Slot entryBridge, Slot exitBridge)
    {
        var root = new GameObject(name, parent);
        var patch = root.AddComponent<PatchModel>();
        var t = root.transform;
        var planes = new List<Transform> { PieceBuilder.Plane(t, "Plane0", Vector3.Zero, Z, "FirstPlane") };
        var bridges = new List<Transform>();
        PlaceSlot(t, planes, bridges, entryBridge, new Vector3(0f, 0f, L), Z, "1");
        planes.Add(PieceBuilder.Plane(t, "Corner", new Vector3(0f, 0f, 2 * L), 0f));
        PlaceSlot(t, planes, bridges, exitBridge, new Vector3(L, 0f, 2 * L), 0f, "3");
        planes.Add(PieceBuilder.Plane(t, "Plane4", new Vector3(2 * L, 0f, 2 * L), 0f));
        Fill(patch, [.. planes], [.. bridges], [], true);
        return root;
    }

    private static void PlaceSlot(Transform t, List<Transform> planes, List<Transform> bridges, Slot slot, Vector3 at, float yaw, string suffix)
    {
        if (slot == Slot.Plane)
        {
            planes.Add(PieceBuilder.Plane(t, "Plane" + suffix, at, yaw));
        }
        else
        {
            bridges.Add(PieceBuilder.Bridge(t, "Bridge" + suffix, at, yaw, slot == Slot.Across));
        }
    }

    private static void Fill(PatchModel patch, Transform[] planes, Transform[] bridges, Transform[] spikes, bool isTurn)
    {
        patch.allPlanes = planes;
        patch.firstPlane = planes[0];
        patch.lastPlane = planes[^1];
        patch.bridges = bridges;
        patch.bridgesSpike = spikes;
        patch.isTurnPath = isTurn;
    }
}
