using System.Numerics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.World;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Content.World;

/// <summary>
/// Builds the path object: the fixed first and last patches, the template arrays, the containers, the
/// flying platform, the pedestal and the markers and renderers the path presentation uses.
/// </summary>
public static class PathContent
{
    private const float L = PieceBuilder.PlaneLength;

    /// <summary>Builds the path object at the world origin; the runner starts on plane 0 of the first patch.</summary>
    public static PathRefs Build()
    {
        PathMaterials.EnsureDefaults(UIIconsData.Instance);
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
        refs.goldPrefab = new Prefab("Gold", parent => Coin(parent));
        refs.lastBalloon = new Prefab("LastBalloon", parent => new GameObject("LastBalloon", parent));

        refs.playerPosition = Marker(refs.firstPath.transform, "PlayerPosition", Vector3.Zero);
        refs.flyingPlatform = FlyingPlatform(t);

        refs.levelCompleteParticles = Particles(t, "LevelCompleteParticles", Color.FromHex("#FFD35C"), Color.FromHex("#FF6B9A"));
        refs.checkPointParticles = Particles(refs.firstPath.transform, "CheckPointParticles", Color.FromHex("#7BE495"), Color.white);
        refs.checkPointParticles.loop = true;
        refs.checkPointParticles.rateOverTime = 12f;
        refs.flyingParticles = Particles(refs.flyingPlatform, "FlyingParticles", Color.FromHex("#FFBF69"), Color.white);
        refs.flyingParticles.loop = true;
        refs.flyingParticles.rateOverTime = 30f;
        refs.flyingParticles.gravityModifier = -0.2f;

        PresentationRenderers(t, refs);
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

    /// <summary>Plane 0 ends the level (tagged "LevelComplete") and holds the flying platform; the pedestal stands after it.</summary>
    private static PatchModel LastPatch(Transform parent, PathRefs refs)
    {
        var root = new GameObject("LastPath", parent);
        var patch = root.AddComponent<PatchModel>();
        var t = root.transform;
        var end = PieceBuilder.Plane(t, "Plane0", Vector3.Zero, 0f, "LevelComplete");
        var pedestalPlane = PieceBuilder.Plane(t, "Plane1", new Vector3(L, 0f, 0f), 0f);
        patch.allPlanes = [end, pedestalPlane];
        patch.firstPlane = end;
        patch.lastPlane = pedestalPlane;
        refs.levelCompletePosition = Marker(t, "LevelCompletePosition", Vector3.Zero);
        var pedestal = PieceBuilder.Visual(t, "Pedestal", new Vector3(L, 0.6f, 0f), new Vector3(1.4f, 1.2f, 1.4f),
            MeshKind.Cylinder, PathMaterials.Pedestal);
        refs.padestal = Marker(t, "PedestalTop", new Vector3(L, 1.2f, 0f));
        _ = pedestal;
        return patch;
    }

    private static Transform FlyingPlatform(Transform parent)
    {
        var platform = new GameObject("FlyingPlatform", parent);
        PieceBuilder.Visual(platform.transform, "Disc", new Vector3(0f, -0.2f, 0f), new Vector3(3.4f, 0.35f, 3.4f),
            MeshKind.Cylinder, UIIconsData.Instance.flyingPlatformMaterial);
        platform.SetActive(false);
        return platform.transform;
    }

    private static GameObject Coin(Transform? parent)
    {
        var coin = new GameObject("Gold", parent) { tag = "Gold" };
        PieceBuilder.Visual(coin.transform, "Coin", new Vector3(0f, 0.6f, 0f), new Vector3(0.6f, 0.1f, 0.6f),
            MeshKind.Cylinder, PathMaterials.Pedestal);
        return coin;
    }

    private static Transform Marker(Transform parent, string name, Vector3 localPosition)
    {
        var marker = new GameObject(name, parent).transform;
        marker.localPosition = localPosition;
        return marker;
    }

    private static ParticleSystem Particles(Transform parent, string name, Color a, Color b)
    {
        var particles = new GameObject(name, parent).AddComponent<ParticleSystem>();
        particles.startColor = a;
        particles.startColor2 = b;
        particles.startSpeed = 4f;
        particles.startSize = 0.25f;
        particles.gravityModifier = 0.5f;
        return particles;
    }

    /// <summary>Level digits, tap texts, last-run result and tutorial hand, lying on the ground beside the start.</summary>
    private static void PresentationRenderers(Transform parent, PathRefs refs)
    {
        var numbers = new GameObject("Numbers", parent);
        numbers.transform.localPosition = new Vector3(-1f, 0.02f, 4.5f);
        refs.numbersContainer = numbers;
        refs.levelStartFirstDigit = Sprite(numbers.transform, "LevelStartFirstDigit", new Vector3(-1.2f, 0f, 0f), 3f);
        refs.levelStartSecondDigit = Sprite(numbers.transform, "LevelStartSecondDigit", new Vector3(1.2f, 0f, 0f), 3f);
        refs.levelStartAnimatedFirstDigit = Sprite(numbers.transform, "LevelStartAnimatedFirstDigit", new Vector3(-1.2f, 0.01f, 0f), 3f);
        refs.levelStartAnimatedSecondDigit = Sprite(numbers.transform, "LevelStartAnimatedSecondDigit", new Vector3(1.2f, 0.01f, 0f), 3f);
        refs.toGoSprite = Sprite(numbers.transform, "ToGo", new Vector3(0f, 0f, -2.2f), 0.8f, Engine.Rendering.Sprite.Text("TO GO"));
        refs.gameLogosprite = Sprite(numbers.transform, "Logo", new Vector3(0f, 0f, 3f), 1.4f, Engine.Rendering.Sprite.Text("QUARTERTURN"));

        var lastNumbers = new GameObject("LastPathNumbers", refs.lastPath.transform);
        lastNumbers.transform.localPosition = new Vector3(L, 0.02f, 4.5f);
        refs.lastPathNumbersContainer = lastNumbers;
        refs.levelEndFirstDigit = Sprite(lastNumbers.transform, "LevelEndFirstDigit", new Vector3(-1.2f, 0f, 0f), 3f);
        refs.levelEndSecondDigit = Sprite(lastNumbers.transform, "LevelEndSecondDigit", new Vector3(1.2f, 0f, 0f), 3f);

        refs.tapToStart = Sprite(parent, "TapToStart", new Vector3(4f, 0.03f, -3.5f), 0.6f, Engine.Rendering.Sprite.Text("TAP TO START"));
        refs.tapToContinue = Sprite(parent, "TapToContinue", new Vector3(4f, 0.03f, -3.5f), 0.6f, Engine.Rendering.Sprite.Text("TAP TO CONTINUE"));
        refs.tapToContinue.color = Color.white.WithAlpha(0f);

        var lastRun = new GameObject("LastRun", parent);
        lastRun.transform.localPosition = new Vector3(-1f, 0.02f, -4.5f);
        refs.lastRunContainer = lastRun;
        refs.lastRun = Sprite(lastRun.transform, "LastRunLabel", new Vector3(0f, 0f, 1f), 0.6f, Engine.Rendering.Sprite.Text("LAST RUN"));
        refs.lastRunPerD1 = Sprite(lastRun.transform, "LastRunD1", new Vector3(-0.7f, 0f, 0f), 1f);
        refs.lastRunPerD2 = Sprite(lastRun.transform, "LastRunD2", new Vector3(0f, 0f, 0f), 1f);
        refs.lastRunPerSign = Sprite(lastRun.transform, "LastRunSign", new Vector3(0.7f, 0f, 0f), 1f, Engine.Rendering.Sprite.Text("%"));

        refs.tutorial = Sprite(parent, "TutorialHand", new Vector3(2f, 1.5f, -2f), 1.2f, Engine.Rendering.Sprite.Icon("hand"));
    }

    private static SpriteRenderer Sprite(Transform parent, string name, Vector3 localPosition, float size, Sprite? sprite = null)
    {
        var obj = new GameObject(name, parent);
        obj.transform.localPosition = localPosition;
        // Lying flat on the ground, readable from the camera behind and above the runner.
        obj.transform.localEulerAngles = new Vector3(90f, 90f, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite ?? Engine.Rendering.Sprite.Digit(0);
        renderer.size = size;
        return renderer;
    }
}
