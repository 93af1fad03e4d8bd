using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.Player.Stack;

/// <summary>
/// The stack runner: a tower of runner models that walks the path at a fixed speed. A coin ("Gold") brings
/// one more runner from the reserve onto the top with a hop and a spin; losing footing drops the bottom
/// runner, which walks on alone until it falls, while the ones above settle down a place; when the last
/// one drops, the game-over event follows 0.2 s later. A plain object: its routines run on a host scene
/// object (the gameplay controller's), and <see cref="PlayerStackContacts"/> hands it the runner's contacts.
/// </summary>
public sealed partial class PlayerControllerStack : GamePlayStateBaseController
{
    public PlayerRefs refs;
    public Vector3 movingDirection;
    public float speed;
    public GameObject? previousPlane;
    public GameObject? previousBridge;
    public Vector3 rayCheckObject;
    public RaycastHit hit;
    public bool isFixingPosition;
    public Routine? fallingCoroutine;
    public Routine? fixedPositionCoroutine;
    public List<PlayerModel> disabledPlayers = null!;
    public List<PlayerModel> activePlayers = null!;
    public bool isPlayerFalling;
    public WaitForSeconds forcePositionWait = null!;
    public float forcePositionDelay;
    public Sequence sequence;

    /// <summary>What turns the bridges when the runner is put back in front of one that is not in line.</summary>
    public Action? rotateAllBridges;

    private readonly Behaviour routineHost;

    /// <summary>A stack runner over the scene's runner refs, hosted by the gameplay controller.</summary>
    public PlayerControllerStack() : this(GameRefs.Instance.playerRefs, GamePlayController.Instance)
    {
    }

    /// <summary>A stack runner over <paramref name="playerRefs"/> whose routines run on <paramref name="host"/>'s object.</summary>
    public PlayerControllerStack(PlayerRefs playerRefs, Behaviour host)
    {
        forcePositionDelay = 0.2f;
        sequence = Tweens.Sequence();
        refs = playerRefs;
        routineHost = host;
        Initialize();
    }

    public void Initialize()
    {
        disabledPlayers = new List<PlayerModel>();
        activePlayers = new List<PlayerModel>();
        movingDirection = Vector3.UnitX;
        previousPlane = null;
        previousBridge = null;
        speed = GameConstants.playerMovingSpeed;
        forcePositionWait = new WaitForSeconds(forcePositionDelay);
    }

    public void StartGame()
    {
    }

    public void PauseGame()
    {
    }

    public void ResumeGame()
    {
    }

    public void InitializeLevel() => AssignPlayer();

    public void ActivateFirstPlayer() => AssignPlayer();

    /// <summary>The first runner of the reserve goes onto the top of the stack, active.</summary>
    public void AssignPlayer()
    {
        if (disabledPlayers.Count == 0)
        {
            return;
        }
        var joining = disabledPlayers[0];
        activePlayers.Add(joining);
        joining.gameObject.SetActive(true);
        disabledPlayers.RemoveAt(0);
    }

    public void GameOver() => Reset();

    public void LevelComplete() => Reset();

    /// <summary>The bottom runner goes to the end of the reserve.</summary>
    public void RemovePlayerFromActiveList()
    {
        if (activePlayers.Count == 0)
        {
            return;
        }
        var bottom = activePlayers[0];
        activePlayers.RemoveAt(0);
        disabledPlayers.Add(bottom);
    }

    /// <summary>Every runner of the reserve is made inactive.</summary>
    public void DeactivateAllPlayers()
    {
        for (var i = 0; i < disabledPlayers.Count; i++)
        {
            disabledPlayers[i].gameObject.SetActive(false);
        }
    }

    /// <summary>The runner container.</summary>
    public Transform GetPlayerTransform() => refs.playerContainer;
}
