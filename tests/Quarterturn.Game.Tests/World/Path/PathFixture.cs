/*
 * Sets up by hand the scene objects that the path controller works on, so that tests can call its
 * methods one at a time without building a level. The constructor fills the PathRefs first and
 * then publishes the controller through GamePlayController.Instance, so code that goes through
 * that instance meets the same controller that tests hold in Path. Tests that need patches make
 * them with Patch and add them to listPath themselves.
 */
using System.Numerics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;
using Quarterturn.Game.Content.Collectibles;
using Quarterturn.Game.Content.Presentation;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Tests.World.Path;

/// <summary>
/// A path object with the game's presentation and collectible content, a last patch with one plane and a
/// pedestal, the colour tables and a path controller on top; no patches are built.
/// </summary>
internal sealed class PathFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the environment is there before the
    /// first GameObject is made.
    /// </summary>
    private readonly GameTestEnvironment environment = new();

    public PathFixture()
    {
        Icons = new GameObject("UIIconsData").AddComponent<UIIconsData>();
        Colors.Fill(Icons);
        Icons.levelDigits = new Sprite[10];
        for (var d = 0; d < 10; d++)
        {
            // The index is the digit shown, so a test can expect Sprite.Digit(7) wherever the
            // controller picks entry 7.
            Icons.levelDigits[d] = Sprite.Digit(d);
        }
        var gameRefs = new GameObject("GameRefs").AddComponent<GameRefs>();
        var pathRoot = new GameObject("Path");
        Refs = pathRoot.AddComponent<PathRefs>();
        gameRefs.pathRefs = Refs;

        var lastPath = new GameObject("LastPath", pathRoot.transform);
        var plane0 = new GameObject("Plane0", lastPath.transform);
        plane0.transform.localPosition = new Vector3(2f, 0f, 0f);
        Refs.lastPath = lastPath.AddComponent<PatchModel>();
        Refs.lastPath.allPlanes = [plane0.transform];
        Refs.lastPath.lastPlane = plane0.transform;

        PresentationContent.Build(Refs, pathRoot.transform, lastPath.transform, Icons.flyingPlatformMaterial);
        Refs.padestal = CollectiblesContent.AddPedestal(lastPath.transform, new Vector3(2f, 0f, 3f));
        Refs.lastBalloon = CollectiblesContent.LastBalloon;
        Refs.goldPrefab = CollectiblesContent.Gold;
        Refs.goldContainer = new GameObject("GoldContainer", pathRoot.transform).transform;
        Refs.pathContainer = new GameObject("PathContainer", pathRoot.transform).transform;

        // Level 1 is a starting value; tests that depend on the level id put in a model of their
        // own.
        Path = new PathController { currentLevelModel = new LevelModel { levelId = 1 } };
        GamePlayController.Instance.pathController = Path;
    }

    public UIIconsData Icons { get; }

    public PathRefs Refs { get; }

    public PathController Path { get; }

    /// <summary>A patch with planes one apart along +X, and the given number of regular bridges.</summary>
    public PatchModel Patch(int planes, int bridges = 0)
    {
        // Planes become the first children and bridges follow, so anything spawned on the patch
        // later is its last child, and a patch of three planes without bridges has a childCount of
        // 3. Only allPlanes and bridges are filled here.
        var root = new GameObject("Patch", Refs.pathContainer);
        var patch = root.AddComponent<PatchModel>();
        patch.allPlanes = new Transform[planes];
        for (var i = 0; i < planes; i++)
        {
            var plane = new GameObject("Plane" + i, root.transform);
            // Planes stand 10 units apart, so in a patch of five the middle one, index 2, is at
            // local x = 20.
            plane.transform.localPosition = new Vector3(10f * i, 0f, 0f);
            patch.allPlanes[i] = plane.transform;
        }
        patch.bridges = new Transform[bridges];
        for (var i = 0; i < bridges; i++)
        {
            patch.bridges[i] = new GameObject("Bridge" + i, root.transform).transform;
        }
        return patch;
    }

    public void Dispose() => environment.Dispose();
}
