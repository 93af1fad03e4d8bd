using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.World.Path;

/// <summary>
/// Builds the path of a level from the fixed first patch, the pieces of the level row and the fixed last
/// patch; keeps the patches it made and tears them down again when the level ends or is restarted.
/// </summary>
public partial class PathController : GamePlayStateBaseController
{
    private static readonly Vector3 AlongX = new(1f, 0f, 0f);
    private static readonly Vector3 AlongZ = new(0f, 0f, 1f);
    private static readonly Vector3 NoRotation = Vector3.Zero;
    private static readonly Vector3 TurnedToZ = new(0f, 270f, 0f);

    public PathRefs refs;
    public Vector3 velocity;
    public List<PatchModel> listPath = null!;
    public List<GameObject> goldPool = null!;
    public List<GameObject> activeGoldListPool = null!;
    public List<Vector3> listGoldPosition = null!;
    public Vector3 planeSize;
    public Vector3 nextPathPosition;
    public Vector3 fixedPosition;
    public Vector3 pathCreationDirection;
    public Vector3 pathCreationRotation;
    public int turn;
    public int bridgesTurn;
    public LevelModel currentLevelModel = null!;
    public Vector3 tutorialInitialPos;
    public bool isBridgeRotating;
    public float firstXDistance;
    public bool lastBalloonSpawned;

    // Patches of earlier levels, laid again by later builds instead of made anew.
    private readonly PatchShelf shelf = new();

    public PathController()
    {
        velocity = Vector3.Zero;
        turn = 1;
        bridgesTurn = 1;
        refs = GameRefs.Instance.pathRefs;
        FillTurnPool();
        Initialize();
    }

    /// <summary>True from a tap until the first bridge rotation of that tap has ended.</summary>
    public bool IsBridgeRotating => isBridgeRotating;

    /// <summary>Creates the lists, remembers where the tutorial hand rests and shows the start tap text.</summary>
    public void Initialize()
    {
        listPath = new List<PatchModel>(64);
        goldPool = new List<GameObject>();
        activeGoldListPool = new List<GameObject>();
        listGoldPosition = new List<Vector3>();
        TurnTimer();
        if (refs.tutorial is not null)
        {
            tutorialInitialPos = refs.tutorial.transform.position;
        }
        SetTapText(true, 1f);
    }

    /// <summary>Builds the path of the current level.</summary>
    public void InitializeLevel()
    {
        planeSize = PlaneRenderer(refs.firstPath.lastPlane).bounds.size;
        var firstLast = refs.firstPath.lastPlane.position;
        fixedPosition = new Vector3(firstLast.X, refs.firstPath.transform.position.Y, firstLast.Z);
        currentLevelModel = GamePlayController.Instance.GetCurrentLevelModel();
        pathCreationDirection = AlongX;
        pathCreationRotation = NoRotation;
        nextPathPosition = fixedPosition + pathCreationDirection * planeSize.X;
        GeneratePath();
        SetLevelNumbers();
        PlayCheckPointParticles();
        if (!lastBalloonSpawned)
        {
            LastBalloon();
        }
    }

    /// <summary>Places every piece of the level, then the last patch.</summary>
    public void GeneratePath()
    {
        for (var index = 0; index < currentLevelModel.levelLength; index++)
        {
            CreatePath(false, index);
        }
        CreatePath(true, 0);
    }

    /// <summary>Places the piece at position <paramref name="index"/> of the level, or the last patch.</summary>
    public void CreatePath(bool IsLastPath, int index)
    {
        if (IsLastPath)
        {
            refs.lastPath.transform.position = nextPathPosition;
            CreatePatch(refs.lastPath, false);
            return;
        }
        var pathId = currentLevelModel.pathId;
        if (index >= pathId.Length)
        {
            throw new InvalidOperationException(
                $"level {currentLevelModel.levelId} lists {pathId.Length} pieces but is {currentLevelModel.levelLength} long");
        }
        var code = pathId[index];
        if (code < 101)
        {
            if (code < 0 || code >= refs.pathArray.Length)
            {
                throw new InvalidOperationException(
                    $"level {currentLevelModel.levelId} has piece code {code}, but there are {refs.pathArray.Length} straight patches");
            }
            // Laid straight at the placement point, turned to the running direction.
            var patch = shelf.Take(refs.pathArray[code], refs.pathContainer, nextPathPosition, EulerAngles.ToQuaternion(pathCreationRotation));
            Advance(patch);
            AddToPath(patch);
            return;
        }

        turn = -turn;
        var left = turn < 0;
        if (left)
        {
            pathCreationDirection = AlongZ;
            pathCreationRotation = TurnedToZ;
        }
        else
        {
            pathCreationDirection = AlongX;
            pathCreationRotation = NoRotation;
        }
        PatchModel turnPatch;
        if (code >= 102)
        {
            turnPatch = left ? GetTurnLeftSpecialPath() : GetTurnRightSpecialPath();
        }
        else
        {
            turnPatch = left ? GetTurnLeftPath() : GetTurnRightPath();
        }
        var last = LastPlaneOfPath(turnPatch).position;
        fixedPosition = new Vector3(last.X, turnPatch.transform.position.Y, last.Z);
        nextPathPosition = fixedPosition + pathCreationDirection * planeSize.X;
        AddToPath(turnPatch);
    }

    // The patch joins the path, and its bridges are filed with the idle zone while the patch is at hand.
    private void AddToPath(PatchModel patch)
    {
        listPath.Add(patch);
        FileBridges(patch);
    }

    /// <summary>Turns a placed straight or last patch to the running direction and advances the placement point.</summary>
    public void CreatePatch(PatchModel path, bool spawnGem)
    {
        path.transform.eulerAngles = pathCreationRotation;
        Advance(path);
    }

    // The next patch goes on where this one's last plane ends.
    private void Advance(PatchModel path)
    {
        var last = path.lastPlane.position;
        fixedPosition = new Vector3(last.X, path.transform.position.Y, last.Z);
        nextPathPosition = fixedPosition + pathCreationDirection * planeSize.X;
    }

    public PatchModel GetTurnLeftPath() => CreateTurn(PickTemplate(refs.turnLeftPathArray, "left"));

    public PatchModel GetTurnRightPath() => CreateTurn(PickTemplate(refs.turnRightPathArray, "right"));

    public PatchModel GetTurnLeftSpecialPath() => CreateTurn(refs.turnLeftSpecialPath);

    public PatchModel GetTurnRightSpecialPath() => CreateTurn(refs.turnRightSpecialPath);

    public Transform LastPlaneOfPath(PatchModel path) => path.lastPlane;

    /// <summary>
    /// Puts every patch of the level back on the shelf, switched off, for later builds. A patch with a bridge
    /// still in the middle of a turn goes to the engine for destruction (at the end of the frame) instead, so
    /// that the turn ends as it does for a bridge that is gone.
    /// </summary>
    public void DestroyPath()
    {
        // From the end, so that the same level built again lays every patch where it lay before.
        for (var i = listPath.Count - 1; i >= 0; i--)
        {
            var patch = listPath[i];
            if (patch == null)
            {
                continue;
            }
            if (HasRunningTurn(patch) || !shelf.Put(patch))
            {
                shelf.Forget(patch);
                EngineObject.Destroy(patch.gameObject);
            }
        }
    }

    /// <summary>Patches of earlier levels waiting to be laid again.</summary>
    public int ShelvedPatchCount => shelf.Count;

    /// <summary>Game objects of the patches waiting to be laid again (kept on purpose, not left behind).</summary>
    public int ShelvedObjectCount => shelf.ObjectCount;

    private bool HasRunningTurn(PatchModel patch)
    {
        // Only running turns are filed: with none, no patch needs to look at its bridges.
        if (turning.Count == 0)
        {
            return false;
        }
        var bridges = patch.bridges;
        for (var i = 0; i < bridges.Length; i++)
        {
            if (turning.TryGetValue(bridges[i], out var turn) && !turn.finished)
            {
                return true;
            }
        }
        var spikes = patch.bridgesSpike;
        for (var i = 0; i < spikes.Length; i++)
        {
            if (turning.TryGetValue(spikes[i], out var turn) && !turn.finished)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Forgets the level's patches and state; the two fixed patches stay.</summary>
    public void Reset()
    {
        turn = 1;
        bridgesTurn = 1;
        ForgetBridges();
        listPath.Clear();
        turning.Clear();
        DeactivateGold();
        lastBalloonSpawned = false;
    }

    /// <summary>Tears the level down; the progress display is worked out before the patches are forgotten.</summary>
    public void GameOver()
    {
        ResetTutorialPosition();
        SetLevelProgression();
        DestroyPath();
        Reset();
    }

    public void PauseGame()
    {
    }

    public void ResumeGame()
    {
    }

    public Transform GetStartPosition() => refs.playerPosition;

    public Transform GetEndPosition() => refs.levelCompletePosition;

    /// <summary>Shows or hides plane 0 of the first patch.</summary>
    public void SetStartPositionState(bool state) => refs.firstPath.allPlanes[0].gameObject.SetActive(state);

    /// <summary>Shows or hides plane 0 of the last patch.</summary>
    public void SetEndPositionState(bool state) => refs.lastPath.allPlanes[0].gameObject.SetActive(state);

    /// <summary>Moves the whole path under the flying platform's column at the given height, turned like the platform.</summary>
    public void SetPathAtHeight(int height)
    {
        var platform = refs.flyingPlatform;
        var at = platform.localPosition;
        refs.transform.localPosition = new Vector3(at.X, height, at.Z);
        refs.transform.localRotation = platform.localRotation;
    }

    /// <summary>Places the freshly built path of the next level while the platform is in the air.</summary>
    public void SetPathDuringTransition(int height)
    {
        SetTutorial(false);
        SetPathAtHeight(height);
        SetStartPositionState(false);
        SetEndPositionState(true);
    }

    // A turn keeps the rotation it was made with.
    private PatchModel CreateTurn(Engine.Resources.Prefab template) => shelf.Take(template, refs.pathContainer, nextPathPosition, null);

    private Engine.Resources.Prefab PickTemplate(Engine.Resources.Prefab[] templates, string side)
    {
        if (templates.Length == 0)
        {
            throw new InvalidOperationException($"there is no {side}-turn patch to build level {currentLevelModel.levelId} with");
        }
        return templates[Engine.Platform.GameRandom.Range(0, templates.Length)];
    }

    private static MeshRenderer PlaneRenderer(Transform plane) =>
        plane.GetComponent<MeshRenderer>() ?? plane.GetComponentInChildren<MeshRenderer>()
        ?? throw new InvalidOperationException($"plane \"{plane.name}\" has no renderer to measure");
}
