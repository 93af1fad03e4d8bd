using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.World.Meta;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Player;

/// <summary>
/// Moves the runner: every frame of play it walks along the local +X of the piece under it, found with two
/// short downward probes; it raises the score, camera-view and level-complete events and starts the fall.
/// </summary>
public partial class PlayerController : GamePlayStateBaseController
{
    private static readonly Vector3 LeadProbeOffset = new(0.5f, 0.5f, 0f);
    private static readonly Vector3 SupportProbeOffset = new(-0.2f, 0.5f, 0f);
    private static readonly Vector3 Down = new(0f, -1f, 0f);
    private const float ProbeLength = 2f;

    public PlayerRefs refs;
    public Vector3 movingDirection;
    public float speed;
    public GameObject? previousPlane;
    public GameObject? previousBridge;
    public (Vector3 origin, Vector3 direction) rayCheckObject;
    public RaycastHit hit;
    public bool isFixingPosition;
    public Routine? fallingCoroutine;
    public Routine? fixedPositionCoroutine;
    public PlayerModel? player;
    public GameObject? cachedPlayerObj;
    public bool isPlayerFalling;
    public WaitForSeconds forcePositionWait = null!;
    public float forcePositionDelay;
    public bool isLevelComplete;
    public Vector3 playerInitialPosition;
    public Quaternion playerInitialRotation;
    public bool isPlayerOnBridge;
    public bool isDroppingPlayer;
    public List<PlayerSpeedModel> playerSpeedList = null!;
    public PlayerSpeedModel? currentSpeedModel;
    public float speedReductionAmount;
    public float speedToAssign;
    public List<GameObject> balloonsList = null!;
    public int slot;
    public static bool isGameOver;
    public float animationSpeed;
    public Sequence sequence;
    public GameObject? lastBalloon;
    public int lastBalloonIndex;
    public int index;

    // The pulse's completion re-parents to the bridge it was made for; one callback object, no closure per bridge.
    private GameObject? pulsedBridge;
    private readonly Action reparentToPulsedBridge;

    public PlayerController()
    {
        forcePositionDelay = 0.2f;
        playerInitialPosition = Vector3.Zero;
        playerInitialRotation = Quaternion.Identity;
        sequence = Tweens.Sequence();
        refs = GameRefs.Instance.playerRefs;
        reparentToPulsedBridge = ReparentToPulsedBridge;
        Initialize();
    }

    public void Initialize()
    {
        movingDirection = new Vector3(1f, 0f, 0f);
        previousPlane = null;
        previousBridge = null;
        playerSpeedList = new List<PlayerSpeedModel>();
        balloonsList = new List<GameObject>();
        forcePositionWait = new WaitForSeconds(forcePositionDelay);
        InitializeEvents();
    }

    public void InitializeEvents()
    {
        EventManager.OnPlayDeathParticles += PlayDeathParticles;
    }

    public void UnInitializeEvents()
    {
        EventManager.OnPlayDeathParticles -= PlayDeathParticles;
    }

    /// <summary>The runner container.</summary>
    public Transform GetPlayerTransform() => refs.playerContainer;

    public void AddPlayerSpeedModel(PlayerSpeedModel model) => playerSpeedList.Add(model);

    public void GameLoadingComplete()
    {
        SetCurrentSpeedModel();
        InitializeLevel();
    }

    /// <summary>
    /// Takes the last speed row that covers the current level (the row chosen before stays when none does) and
    /// works out the speed lost per failure on it.
    /// </summary>
    public void SetCurrentSpeedModel()
    {
        var levelId = GamePlayController.Instance.GetCurrentLevelModel().levelId;
        PlayerSpeedModel? matched = null;
        for (var i = 0; i < playerSpeedList.Count; i++)
        {
            var row = playerSpeedList[i];
            if (row.minLevel <= levelId && levelId <= row.maxLevel)
            {
                matched = row;
            }
        }
        if (matched is not null)
        {
            currentSpeedModel = matched;
        }
        else if (currentSpeedModel is null)
        {
            // Without any row in force the speed would be undefined: the row nearest to the level is used.
            currentSpeedModel = NearestSpeedRow(levelId);
            if (currentSpeedModel is null)
            {
                speedReductionAmount = 0f;
                return;
            }
            Log.Write($"No speed row covers level {levelId}; using the row for levels {currentSpeedModel.minLevel}-{currentSpeedModel.maxLevel}");
        }
        if (currentSpeedModel.numberOfTries <= 0f)
        {
            // No tries to spread the slow-down over: failures do not slow the runner.
            speedReductionAmount = 0f;
            Log.Write($"Speed row for levels {currentSpeedModel.minLevel}-{currentSpeedModel.maxLevel} has no tries; failures keep the speed");
            return;
        }
        speedReductionAmount = (GetPlayerCurrentSpeed() - currentSpeedModel.minSpeed) / currentSpeedModel.numberOfTries;
    }

    /// <summary>The full speed of the current level: from the row's minimum to its maximum across its range.</summary>
    public float GetPlayerCurrentSpeed()
    {
        var row = currentSpeedModel;
        if (row is null)
        {
            return GameConstants.playerMovingSpeed;
        }
        var levelId = GamePlayController.Instance.GetCurrentLevelModel().levelId;
        var t = (float)(levelId - row.minLevel + 1) / (row.maxLevel - row.minLevel + 1);
        return Mathf.Lerp(row.minSpeed, row.maxSpeed, Mathf.Clamp01(t));
    }

    /// <summary>The speed for this try: one reduction per failure since the last completed level, not below the row's floor.</summary>
    public void SetPlayerCurrentSpeed()
    {
        speedToAssign = GetPlayerCurrentSpeed() - speedReductionAmount * PlayerData.GameOverCount;
        if (currentSpeedModel is not null && speedToAssign < currentSpeedModel.minDecreasedSpeed)
        {
            speedToAssign = currentSpeedModel.minDecreasedSpeed;
        }
        speed = speedToAssign;
    }

    public void AssignOriginalSpeed() => speed = speedToAssign;

    /// <summary>Sets the runner up for a level: model standing at the container's origin, speed of the try, "Idle".</summary>
    public void InitializeLevel()
    {
        AssignPlayer();
        Reset();
        isGameOver = false;
        isLevelComplete = false;
        SetPlayerCurrentSpeed();
        var model = player!;
        model.BalloonAnimations.enabled = false;
        // The way up leaves the body swayed wherever its clip stood.
        model.BalloonAnimations.transform.localRotation = Quaternion.Identity;
        model.balloonAnimator.enabled = true;
        model.balloonAnimator.gameObject.SetActive(false);
        model.playerAnimation.gameObject.SetActive(true);
        model.playerAnimation.Play("Idle");
    }

    /// <summary>Makes the cached runner copy once, and a live runner model from it when there is none.</summary>
    public void AssignPlayer()
    {
        if (cachedPlayerObj == null)
        {
            cachedPlayerObj = refs.player.Instantiate(refs.playerContainer);
            cachedPlayerObj.SetActive(false);
        }
        if (player == null)
        {
            ActivateFirstPlayer();
        }
    }

    /// <summary>Makes a live runner model like the cached copy under the container.</summary>
    public void ActivateFirstPlayer()
    {
        // A template here is its factory, so a fresh build stands for a copy of the cached object.
        var copy = refs.player.Instantiate(refs.playerContainer);
        copy.SetActive(true);
        player = copy.GetComponent<PlayerModel>()
            ?? throw new InvalidOperationException("the runner template has no PlayerModel on its root");
    }

    public void Reset()
    {
        var model = player!.transform;
        model.localRotation = Quaternion.Identity;
        model.localPosition = Vector3.Zero;
        isPlayerFalling = false;
        isDroppingPlayer = false;
        if (!isGameOver)
        {
            FlyBalloon();
        }
    }

    /// <summary>The runner starts walking: live physics body, "Walk" at a pace that follows the speed, trail on.</summary>
    public void StartGame()
    {
        var model = player!;
        model.rb.isKinematic = false;
        var pace = (speed - GameConstants.playerMinMovingSpeed) / (GameConstants.playerMaxMovingSpeed - GameConstants.playerMinMovingSpeed);
        animationSpeed = Mathf.Lerp(3f, 4f, Mathf.Clamp01(pace));
        model.balloonAnimator.speed = animationSpeed;
        model.playerAnimation["Walk"].speed = animationSpeed;
        model.playerAnimation.Play("Walk");
        model.playerTrail.time = 0.75f;
        // Pieces are laid again from the shelf: the piece of the last run under the same object must be taken
        // over afresh (counted, parented), as on the very first run.
        previousBridge = null;
        previousPlane = null;
        ResetBalloons();
    }

    public void PauseGame()
    {
    }

    public void ResumeGame()
    {
    }

    /// <summary>After a failure: one more failure counted, runner back at its start, balloons let go.</summary>
    public void GameOver()
    {
        PlayerData.GameOverCount = StoredCount.Plus(PlayerData.GameOverCount, 1);
        ResetPlayerPosition();
        ResetBalloons();
        isGameOver = true;
    }

    public void AssignPlayerInitialPosition(Vector3 position, Quaternion rotation)
    {
        playerInitialPosition = position;
        playerInitialRotation = rotation;
        ResetPlayerPosition();
    }

    public void ResetPlayerPosition()
    {
        var container = refs.playerContainer;
        container.SetParent(null, true);
        container.localRotation = playerInitialRotation;
        container.localPosition = playerInitialPosition;
        // Put back, not walked back: the trail must not draw a streak from where the runner was.
        if (player is not null)
        {
            player.playerTrail.Clear();
        }
    }

    /// <summary>
    /// The level is given up from the pause dialog: the runner goes back to its start and lets its balloons
    /// go like after a fall, but no failure is counted, so the level keeps its speed.
    /// </summary>
    public void LeaveLevel()
    {
        var game = GamePlayController.Instance;
        game.StopCoroutine(fallingCoroutine);
        // A centring cut short is simply dropped (a fresh one is made for the next piece).
        game.StopCoroutine(fixedPositionCoroutine);
        isFixingPosition = false;
        isPlayerFalling = false;
        ResetPlayerPosition();
        ResetBalloons();
        isGameOver = true;
    }

    /// <summary>One frame of walking: probe ahead, take over the piece found, probe for footing, step or drop.</summary>
    public void MovePlayer()
    {
        if (isPlayerFalling)
        {
            return;
        }
        Log.Debug("MovePlayer");
        var container = refs.playerContainer;
        var origin = container.position + LeadProbeOffset;
        rayCheckObject = (origin, Down);
        var onPlane = false;
        if (PhysicsWorld.Raycast(origin, Down, out hit, ProbeLength))
        {
            var piece = hit.collider.gameObject;
            var tag = piece.tag;
            if (tag == "Bridge")
            {
                Log.Debug("MovePlayer Bridge");
                if (piece != previousBridge)
                {
                    TakeOverBridge(piece);
                }
                movingDirection = piece.transform.right;
            }
            else if (tag == "LevelComplete" && !isLevelComplete)
            {
                isLevelComplete = true;
                EventManager.DoFireLevelCompleteEvent();
            }
            else
            {
                if (piece != previousPlane)
                {
                    TakeOverPlane(piece);
                }
                onPlane = true;
            }
        }
        if (PhysicsWorld.Raycast(container.position + SupportProbeOffset, Down, out hit, ProbeLength))
        {
            var step = speed;
            if (onPlane && isFixingPosition)
            {
                step *= 0.5f;
            }
            container.position += movingDirection * (step * Time.deltaTime);
        }
        else if (!isDroppingPlayer)
        {
            isDroppingPlayer = true;
            DropPlayer();
            Log.Write("DropPlayer");
        }
    }

    /// <summary>Centres the container on the piece across its local z over <paramref name="time"/> seconds.</summary>
    public IEnumerator FixedPosition(float time, float startZ, float endZ, GameObject theParent) =>
        TakeCentring(time, startZ, endZ);

    /// <summary>The container's yaw relative to the piece under it becomes 0.</summary>
    public void FixedRotation()
    {
        var container = refs.playerContainer;
        var angles = container.localEulerAngles;
        container.localEulerAngles = new Vector3(angles.X, 0f, angles.Z);
    }

    public void PlayerCollected()
    {
    }

    /// <summary>The speed row whose range lies closest to the level (the earlier row on a tie); none without rows.</summary>
    private PlayerSpeedModel? NearestSpeedRow(int levelId)
    {
        PlayerSpeedModel? nearest = null;
        var best = int.MaxValue;
        for (var i = 0; i < playerSpeedList.Count; i++)
        {
            var row = playerSpeedList[i];
            var distance = levelId < row.minLevel ? row.minLevel - levelId : levelId - row.maxLevel;
            if (distance < best)
            {
                best = distance;
                nearest = row;
            }
        }
        return nearest;
    }

    private void TakeOverBridge(GameObject bridge)
    {
        var container = refs.playerContainer;
        previousBridge = bridge;
        container.SetParent(bridge.transform, true);
        isPlayerOnBridge = true;
        EventManager.DoFireUpdateScoreEvent();
        pulsedBridge = bridge;
        bridge.transform.DOScaleZ(1.5f, 0.1f, recyclable: true).SetLoops(2, LoopType.Yoyo).OnComplete(reparentToPulsedBridge);
        StartCentring(bridge);
        FixedRotation();
    }

    private void TakeOverPlane(GameObject plane)
    {
        previousPlane = plane;
        if (plane.tag.Contains("Plane", StringComparison.Ordinal))
        {
            isPlayerOnBridge = false;
            if (plane.tag.Contains("First", StringComparison.Ordinal))
            {
                var patch = plane.transform.parent?.GetComponent<PatchModel>();
                if (patch is not null && patch.isTurnPath)
                {
                    EventManager.DoFireUpdateCameraViewEvent();
                }
            }
        }
        movingDirection = plane.transform.right;
        var container = refs.playerContainer;
        container.SetParent(plane.transform, true);
        // A take-over during a bridge's pulse would keep the pulse's stretch for good.
        container.localScale = Vector3.One;
        StartCentring(plane);
        FixedRotation();
    }

    private void StartCentring(GameObject piece)
    {
        var localZ = refs.playerContainer.localPosition.Z;
        var time = MathF.Abs(localZ) / speed;
        var centring = TakeCentring(time, localZ, 0f);
        fixedPositionCoroutine = GamePlayController.Instance.StartCoroutine(centring, centring.routine);
        centring.routine = fixedPositionCoroutine;
    }

    private Centring TakeCentring(float time, float startZ, float endZ)
    {
        if (!freeCentrings.TryPop(out var centring))
        {
            centring = new Centring(this);
        }
        centring.Begin(time, startZ, endZ);
        return centring;
    }

    private void ReparentToPulsedBridge()
    {
        // Only while the runner is still on that bridge: a runner that has already walked on to the next
        // plane would otherwise be tied to a bridge behind it and swing with it at the next tap.
        if (pulsedBridge != null && isPlayerOnBridge && ReferenceEquals(previousBridge, pulsedBridge))
        {
            refs.playerContainer.SetParent(pulsedBridge.transform, true);
        }
    }
}
