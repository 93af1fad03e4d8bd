using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Content.Collectibles;
using Quarterturn.Game.Content.Presentation;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Content.World;

/// <summary>
/// Builds the path object: the fixed first and last patches, the template arrays, the containers, the
/// flying platform, the pedestal and the markers and renderers the path presentation uses.
/// </summary>
public static class PathContent
{
    private const float L = PieceBuilder.PlaneLength;

    /// <summary>Local place of the pedestal on the last patch: beside the runner's line, just before the end plane, so the runner takes the balloon in passing.</summary>
    public static readonly Vector3 PedestalPlace = new(-0.6f * L, 0f, 1.3f);

    /// <summary>Builds the path object at the world origin; the runner starts on plane 0 of the first patch.</summary>
    public static PathRefs Build()
    {
        var icons = UIIconsData.Instance;
        PathMaterials.EnsureDefaults(icons);
        var root = new GameObject("Path");
        var refs = root.AddComponent<PathRefs>();
        var t = root.transform;

        refs.firstPath = FirstPatch(t);
        refs.lastPath = LastPatch(t, refs);
        refs.pathArray = PatchTemplates.Straights();
        refs.turnLeftPathArray = PatchTemplates.LeftTurns();
        refs.turnRightPathArray = PatchTemplates.RightTurns();
        refs.turnLeftSpecialPath = PatchTemplates.SpecialLeft();
        refs.turnRightSpecialPath = PatchTemplates.SpecialRight();
        refs.pathContainer = new GameObject("PathContainer", t).transform;
        refs.goldContainer = new GameObject("GoldContainer", t).transform;
        refs.goldPrefab = CollectiblesContent.Gold;
        refs.lastBalloon = CollectiblesContent.LastBalloon;
        refs.playerPosition = Marker(refs.firstPath.transform, "PlayerPosition", Vector3.Zero);

        // Level number, labels, tap texts, last-run result, tutorial hand, particles and the flying platform.
        PresentationContent.Build(refs, t, refs.lastPath.transform, icons.flyingPlatformMaterial);
        return refs;
    }

    /// <summary>Plane 0 is where the runner stands (and where the platform lands); the chain starts after plane 1.</summary>
    private static PatchModel FirstPatch(Transform parent)
    {
        var root = new GameObject("FirstPath", parent);
        var patch = root.AddComponent<PatchModel>();
        var t = root.transform;
        var start = PieceBuilder.Plane(t, "Plane0", Vector3.Zero, 0f);
        var next = PieceBuilder.Plane(t, "Plane1", new Vector3(L, 0f, 0f), 0f);
        patch.allPlanes = [start, next];
        patch.firstPlane = start;
        patch.lastPlane = next;
        return patch;
    }

    /// <summary>
    /// Plane 0 ends the level (tagged "LevelComplete"); the flying platform takes its place at lift-off. The
    /// pedestal with the last balloon stands just before it, beside the runner's line.
    /// </summary>
    private static PatchModel LastPatch(Transform parent, PathRefs refs)
    {
        var root = new GameObject("LastPath", parent);
        var patch = root.AddComponent<PatchModel>();
        var t = root.transform;
        var end = PieceBuilder.Plane(t, "Plane0", Vector3.Zero, 0f, "LevelComplete");
        var beyond = PieceBuilder.Plane(t, "Plane1", new Vector3(L, 0f, 0f), 0f);
        patch.allPlanes = [end, beyond];
        patch.firstPlane = end;
        patch.lastPlane = beyond;
        refs.levelCompletePosition = Marker(t, "LevelCompletePosition", Vector3.Zero);
        refs.padestal = CollectiblesContent.AddPedestal(t, PedestalPlace);
        return patch;
    }

    private static Transform Marker(Transform parent, string name, Vector3 localPosition)
    {
        var marker = new GameObject(name, parent).transform;
        marker.localPosition = localPosition;
        return marker;
    }
}
