using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Content.Presentation;

/// <summary>
/// Builds what the path shows: the big level number beside the first patch (with its lit copy, the logo
/// and the "TO GO" label), the same number at the end of the path, the breathing tap texts, the last-run
/// percentage, the tutorial hand, the three particle effects and the flying platform. Everything that
/// reads stands upright and faces the camera, which looks along +X from behind the runner.
/// </summary>
public static class PresentationContent
{
    /// <summary>Scale of the holder of the level digits; their rest height −342.82 and lowered height −351 are in its units.</summary>
    public const float DigitsHolderScale = 0.25f;

    /// <summary>World height above the path at which the level number rests before a level starts.</summary>
    public const float DigitsRestHeight = 5f;

    /// <summary>
    /// Sprites face −Z of their object; this turn makes them face the camera, which looks down the diagonal
    /// between +X and +Z, and leans them back a little less than its pitch, like signs standing on the path.
    /// </summary>
    public static readonly Vector3 FacingCamera = new(Player.CameraRig.Pitch - 7f, 45f, 0f);

    /// <summary>Where the tap texts and the last-run result stand: just ahead of the runner, between it and the number.</summary>
    public static readonly Vector3 ReadoutPlace = new(2.5f, 0f, 2.5f);

    private static readonly Material PlatformRimMaterial = new("PlatformRim") { color = Color.FromHex("#FFFFFF") };

    /// <summary>
    /// Builds the pieces straight into the path's scene references: the start display under <paramref name="pathRoot"/> (beside the first patch), the
    /// end number, checkpoint and level-complete particles under <paramref name="lastPathRoot"/>, and the
    /// flying platform (hidden) under <paramref name="lastPathRoot"/>.
    /// </summary>
    public static void Build(PathRefs pieces, Transform pathRoot, Transform lastPathRoot, Material platformMaterial)
    {
        BuildStartDisplay(pieces, pathRoot);
        BuildEndDisplay(pieces, lastPathRoot);
        BuildTapTexts(pieces, pathRoot);
        BuildLastRun(pieces, pathRoot);
        BuildTutorial(pieces, pathRoot);
        BuildParticles(pieces, lastPathRoot);
        BuildFlyingPlatform(pieces, lastPathRoot, platformMaterial);
    }

    private static void BuildStartDisplay(PathRefs pieces, Transform pathRoot)
    {
        var container = new GameObject("NumbersContainer", pathRoot);
        container.transform.localPosition = new Vector3(6.5f, 0f, 6.5f);
        container.transform.localEulerAngles = FacingCamera;
        pieces.numbersContainer = container;

        var holder = DigitsHolder(container.transform);
        pieces.levelStartFirstDigit = Digit(holder, "LevelStartFirstDigit", -1, 0);
        pieces.levelStartSecondDigit = Digit(holder, "LevelStartSecondDigit", 1, 0);
        pieces.levelStartAnimatedFirstDigit = Digit(holder, "LevelStartAnimatedFirstDigit", -1, 1);
        pieces.levelStartAnimatedSecondDigit = Digit(holder, "LevelStartAnimatedSecondDigit", 1, 1);
        // The lit copy starts dark; lighting it up is what makes it appear.
        pieces.levelStartAnimatedFirstDigit.color = Color.white.WithAlpha(0f);
        pieces.levelStartAnimatedSecondDigit.color = Color.white.WithAlpha(0f);

        pieces.gameLogosprite = Label(container.transform, "GameLogo", Sprite.Icon("logo"), new Vector3(0f, DigitsRestHeight + 5.2f, 0f), 5.2f, 1f);
        pieces.toGoSprite = Label(container.transform, "ToGo", Sprite.Text("TO GO"), new Vector3(0f, DigitsRestHeight - 3.1f, 0f), 1.3f, GameConstants.toGoDimAmount);
    }

    private static void BuildEndDisplay(PathRefs pieces, Transform lastPathRoot)
    {
        var container = new GameObject("LastPathNumbersContainer", lastPathRoot);
        container.transform.localPosition = new Vector3(8f, 0f, 0f);
        container.transform.localEulerAngles = FacingCamera;
        pieces.lastPathNumbersContainer = container;
        var holder = DigitsHolder(container.transform);
        pieces.levelEndFirstDigit = Digit(holder, "LevelEndFirstDigit", -1, 0);
        pieces.levelEndSecondDigit = Digit(holder, "LevelEndSecondDigit", 1, 0);
    }

    private static void BuildTapTexts(PathRefs pieces, Transform pathRoot)
    {
        var holder = new GameObject("TapTexts", pathRoot);
        holder.transform.localPosition = ReadoutPlace;
        holder.transform.localEulerAngles = FacingCamera;
        pieces.tapToStart = Label(holder.transform, "TapToStart", Sprite.Text("TAP TO START"), new Vector3(0f, 2.2f, 0f), 0.45f, 0f);
        pieces.tapToStart.transform.localScale = new Vector3(3f);
        // It breathes as ever but is not drawn: before a start the menu's own "Tap To Start" is the one call to
        // start, and the path would only say it a second time.
        pieces.tapToStart.enabled = false;
        pieces.tapToContinue = Label(holder.transform, "TapToContinue", Sprite.Text("TAP TO CONTINUE"), new Vector3(0f, 2.2f, 0f), 0.45f, 0f);
        pieces.tapToContinue.transform.localScale = new Vector3(2.5f);
    }

    private static void BuildLastRun(PathRefs pieces, Transform pathRoot)
    {
        var container = new GameObject("LastRunContainer", pathRoot);
        container.transform.localPosition = ReadoutPlace;
        container.transform.localEulerAngles = FacingCamera;
        pieces.lastRunContainer = container;
        // One row, "LAST RUN 42%", at the height of the percentage: a label above it would sit on the number's
        // "TO GO" once the number shows after the tutorial.
        pieces.lastRun = Label(container.transform, "LastRun", Sprite.Text("LAST RUN"), new Vector3(-2.3f, 4.7f, 0f), 0.85f, 0f);
        pieces.lastRunPerD1 = Label(container.transform, "LastRunPerD1", Sprite.Digit(0), new Vector3(0.55f, 4.7f, 0f), 1.5f, 0f);
        pieces.lastRunPerD2 = Label(container.transform, "LastRunPerD2", Sprite.Digit(0), new Vector3(1.3f, 4.7f, 0f), 1.5f, 0f);
        pieces.lastRunPerSign = Label(container.transform, "LastRunPerSign", Sprite.Text("%"), new Vector3(2.1f, 4.7f, 0f), 1.1f, 0f);
        // Under it, smaller, the level's best: "BEST 72%".
        pieces.bestRun = Label(container.transform, "BestRun", Sprite.Text("BEST"), new Vector3(-1.55f, 3.75f, 0f), 0.7f, 0f);
        pieces.bestRunPerD1 = Label(container.transform, "BestRunPerD1", Sprite.Digit(0), new Vector3(0.45f, 3.75f, 0f), 0.95f, 0f);
        pieces.bestRunPerD2 = Label(container.transform, "BestRunPerD2", Sprite.Digit(0), new Vector3(0.95f, 3.75f, 0f), 0.95f, 0f);
        pieces.bestRunPerSign = Label(container.transform, "BestRunPerSign", Sprite.Text("%"), new Vector3(1.5f, 3.75f, 0f), 0.75f, 0f);
        container.SetActive(false);
    }

    private static void BuildTutorial(PathRefs pieces, Transform pathRoot)
    {
        var hand = Label(pathRoot, "TutorialHand", Sprite.Icon("hand"), new Vector3(5f, 2.2f, -2.5f), 1.6f, 1f);
        hand.transform.localEulerAngles = FacingCamera;
        hand.sortingOrder = 10;
        pieces.tutorial = hand;
    }

    private static void BuildParticles(PathRefs pieces, Transform lastPathRoot)
    {
        var checkPoint = new GameObject("CheckPointParticles", lastPathRoot).AddComponent<ParticleSystem>();
        checkPoint.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        checkPoint.loop = true;
        checkPoint.duration = 2f;
        checkPoint.burstCount = 0;
        checkPoint.rateOverTime = 14f;
        checkPoint.startLifetime = 1.6f;
        checkPoint.startSpeed = 1.8f;
        checkPoint.startSize = 0.22f;
        checkPoint.sizeOverLifetime = 0.2f;
        checkPoint.coneAngle = 12f;
        checkPoint.shapeRadius = 1.6f;
        checkPoint.startColor = Color.FromHex("#FFE066");
        checkPoint.startColor2 = Color.FromHex("#FFFFFF");
        pieces.checkPointParticles = checkPoint;

        var complete = new GameObject("LevelCompleteParticles", lastPathRoot).AddComponent<ParticleSystem>();
        complete.transform.localPosition = new Vector3(0f, 1f, 0f);
        complete.loop = false;
        complete.duration = 0.4f;
        complete.burstCount = 90;
        complete.startLifetime = 1.4f;
        complete.startSpeed = 9f;
        complete.startSize = 0.28f;
        complete.sizeOverLifetime = 0.4f;
        complete.gravityModifier = 1.2f;
        complete.coneAngle = 40f;
        complete.startColor = Color.FromHex("#FF4D6D");
        complete.startColor2 = Color.FromHex("#4D96FF");
        pieces.levelCompleteParticles = complete;
    }

    private static void BuildFlyingPlatform(PathRefs pieces, Transform lastPathRoot, Material platformMaterial)
    {
        // The platform's origin is the walking surface, so a runner standing at its origin stands on it.
        var platform = new GameObject("FlyingPlatform", lastPathRoot) { tag = "Plane" };
        // Solid like the end plane it replaces at lift-off: in the frame the runner reaches the end, its footing
        // probe must still find ground, also when it comes in sideways to the fixed probe offsets.
        var deck = platform.AddComponent<BoxCollider>();
        deck.size = new Vector3(4f, 0.5f, 4f);
        deck.center = new Vector3(0f, -0.25f, 0f);
        Shape(platform.transform, "Deck", MeshKind.Cylinder, new Vector3(0f, -0.25f, 0f), new Vector3(4.2f, 0.5f, 4.2f), platformMaterial);
        // A white band round the deck's side, below its top, so the top shows the region colour.
        Shape(platform.transform, "Rim", MeshKind.Cylinder, new Vector3(0f, -0.32f, 0f), new Vector3(4.4f, 0.14f, 4.4f), PlatformRimMaterial);
        Shape(platform.transform, "Keel", MeshKind.Cone, new Vector3(0f, -1f, 0f), new Vector3(2.6f, 1f, 2.6f), platformMaterial).transform.localEulerAngles = new Vector3(180f, 0f, 0f);

        var flying = new GameObject("FlyingParticles", platform.transform).AddComponent<ParticleSystem>();
        flying.transform.localPosition = new Vector3(0f, -1.4f, 0f);
        flying.transform.localEulerAngles = new Vector3(180f, 0f, 0f);
        flying.loop = true;
        flying.duration = 1f;
        flying.burstCount = 0;
        flying.rateOverTime = 60f;
        flying.startLifetime = 0.7f;
        flying.startSpeed = 7f;
        flying.startSize = 0.35f;
        flying.sizeOverLifetime = 0f;
        flying.coneAngle = 18f;
        flying.shapeRadius = 0.8f;
        flying.startColor = Color.FromHex("#FFF3B0");
        flying.startColor2 = Color.FromHex("#FF9F43");
        pieces.flyingParticles = flying;

        platform.SetActive(false);
        pieces.flyingPlatform = platform.transform;
    }

    private static Transform DigitsHolder(Transform container)
    {
        // Rest height −342.82 in holder units is DigitsRestHeight above the path.
        var holder = new GameObject("Digits", container);
        holder.transform.localScale = new Vector3(DigitsHolderScale);
        holder.transform.localPosition = new Vector3(0f, DigitsRestHeight - GameConstants.levelDigitsYInitialValue * DigitsHolderScale, 0f);
        return holder.transform;
    }

    private static SpriteRenderer Digit(Transform holder, string name, int side, int order)
    {
        var digit = new GameObject(name, holder);
        digit.transform.localPosition = new Vector3(side * 6.4f, GameConstants.levelDigitsYInitialValue, -0.01f * order);
        digit.transform.localScale = new Vector3(1.9f);
        var renderer = digit.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Digit(0);
        renderer.size = 10f;
        renderer.sortingOrder = order;
        return renderer;
    }

    private static SpriteRenderer Label(Transform parent, string name, Sprite sprite, Vector3 localPosition, float size, float alpha)
    {
        var label = new GameObject(name, parent);
        label.transform.localPosition = localPosition;
        var renderer = label.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.size = size;
        renderer.color = Color.white.WithAlpha(alpha);
        return renderer;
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
