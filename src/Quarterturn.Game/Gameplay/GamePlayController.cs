using System.Collections;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Player;
using Quarterturn.Game.Replays;
using Quarterturn.Game.UI.Dialogs;
using Quarterturn.Game.UI.Hud;
using Quarterturn.Game.UI.Sound;
using Quarterturn.Game.UI.ViewStack;
using Quarterturn.Game.World.Collectibles;
using Quarterturn.Game.World.Meta;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Gameplay;

/// <summary>
/// Runs the game itself: owns the path, runner, camera and level controllers and the HUD, turns taps into
/// bridge rotations, drives the runner and the camera while a level is played, keeps the score and decides
/// what follows a completed or failed level.
/// </summary>
public partial class GamePlayController : Singleton<GamePlayController>
{
    public GamePlayViewController gamePlayViewController = null!;
    public PathController pathController = null!;
    public CameraController cameraController = null!;
    public PlayerController playerController = null!;
    public LevelController levelController = null!;
    public GameState gameState = GameState.None;
    public bool giveReward;
    public bool touchDisabled;
    public bool disableCheckGameOver;
    public LevelEndModel? levelEndModel;
    public int levelHeight;
    public int scoreMultiplier = 1;
    public WaitForSeconds levelEndScreenWait = null!;
    public float levelEndScreenDelay = 0.1f;
    public WaitForSeconds levelFailEndScreenWait = null!;
    public float levelFailEndScreenDelay = 0.75f;
    public WaitForSeconds bridgeEnterCRWait = null!;
    public float bridgeEnterCRDelay = 0.4f;
    public Routine? bridgeSoundCR;
    public int bridgeSoundCount;
    public int visitedBridgesCount;

    /// <summary>The first level's lesson: when a tap works, and why a run fell.</summary>
    public readonly TutorialCoach tutorialCoach = new();

    private readonly List<PlayerSpeedModel> earlySpeedRows = new();
    private int gemsThisRun;
    private int playingLevel;

    private static readonly string?[] GemKeys = new string?[GameConstants.MaxLevels + 1];

    /// <summary>Bridges entered in the current run.</summary>
    public int VisitedBridgesCount => visitedBridgesCount;

    public bool DisableCheckGameOver
    {
        get => disableCheckGameOver;
        set => disableCheckGameOver = value;
    }

    public bool TouchDisabled
    {
        get => touchDisabled;
        set => touchDisabled = value;
    }

    /// <summary>Subscribes to the hub and creates the HUD, path, runner, camera and level controllers, in that order.</summary>
    public void Initialize()
    {
        InitializeEvents();
        levelEndScreenWait = new WaitForSeconds(levelEndScreenDelay);
        levelFailEndScreenWait = new WaitForSeconds(levelFailEndScreenDelay);
        gamePlayViewController = new GamePlayViewController();
        pathController = new PathController();
        playerController = new PlayerController();
        for (var i = 0; i < earlySpeedRows.Count; i++)
        {
            playerController.AddPlayerSpeedModel(earlySpeedRows[i]);
        }
        earlySpeedRows.Clear();
        cameraController = new CameraController(playerController.GetPlayerTransform());
        IdleZone.Instance.Follow(GameRefs.Instance.pathRefs.transform, playerController.GetPlayerTransform());
        levelController ??= new LevelController();
        bridgeEnterCRWait = new WaitForSeconds(bridgeEnterCRDelay);
        fallMarker = MakeFallMarker();
        ChangeRegionColor();
    }

    public void InitializeEvents()
    {
        EventManager.OnUpdateCash += OnUpdateCash;
        EventManager.OnGameOver += GameOver;
        EventManager.OnLevelComplete += LevelComplete;
        EventManager.OnBuddyCollected += BuddyCollected;
        EventManager.OnUpdateScore += UpdateScore;
        EventManager.OnUpdateCameraView += UpdateCameraView;
        EventManager.OnPauseGame += PauseGame;
        EventManager.OnResumeGame += ResumeGame;
    }

    /// <summary>Takes the handlers off the hub again; they stay for as long as this controller lives.</summary>
    public void UnInitializeEvents()
    {
        EventManager.OnUpdateCash -= OnUpdateCash;
        EventManager.OnGameOver -= GameOver;
        EventManager.OnLevelComplete -= LevelComplete;
        EventManager.OnBuddyCollected -= BuddyCollected;
        EventManager.OnUpdateScore -= UpdateScore;
        EventManager.OnUpdateCameraView -= UpdateCameraView;
        EventManager.OnPauseGame -= PauseGame;
        EventManager.OnResumeGame -= ResumeGame;
    }

    protected override void OnDestroy()
    {
        // The hub outlives the scene: a reloaded scene must not leave this controller counting scores and
        // moving a camera that no longer exists.
        UnInitializeEvents();
        playerController?.UnInitializeEvents();
    }

    /// <summary>Loading is over: the path of the current level is built and the runner set up on it.</summary>
    public void LoadingCompleted()
    {
        pathController.LoadingComplete();
        gamePlayViewController.LoadingComplete();
        ResetPath();
        playerController.GameLoadingComplete();
    }

    /// <summary>A level starts: score cleared, HUD settings away, camera to the play framing, runner walking.</summary>
    public void GameStart()
    {
        ClearFailure();
        gemsThisRun = 0;
        playingLevel = levelController.CurrentLevel;
        visitedBridgesCount = 0;
        scoreMultiplier = 1;
        gamePlayViewController.HideSettings();
        gamePlayViewController.SetSettingsState(false);
        cameraController.StartGame();
        pathController.StartGame();
        playerController.StartGame();
        // The level's gem mark is saved in the middle of play: its key is made now.
        DatabaseManager.PrepareKey(GemCollectedKey(levelController.CurrentLevel));
        tutorialCoach.Begin(levelController.CurrentLevel, pathController.listPath);
        gamePlayViewController.ShowTutorialHint(null);
        gameState = GameState.Start;
        RunRecorder.Begin(this);
    }

    protected override void Update()
    {
        pathController.CatchUpWokenBridges();
        // While paused nothing of the level moves, and a tap on the pause dialog turns no bridge.
        if (gameState == GameState.Start && !isPaused)
        {
            // A press on one of the HUD's buttons (pause) is that button's, not a tap on the level.
            if (RunRecorder.TapThisStep(Input.GetMouseButtonDown(0) && PointerEvents.Pressed is null))
            {
                RotateAllBridges();
            }
            RunRecorder.PlayStepDone();
            pathController.MoveTutorial();
            playerController.MovePlayer();
            cameraController.FollowTarget();
            if (tutorialCoach.Coaching)
            {
                gamePlayViewController.ShowTapNow(tutorialCoach.Follow(AutoplayerPlan.Progress(playerController.GetPlayerTransform().position), playerController.speed));
            }
        }
        if (gamePlayViewController is not null && levelController is not null)
        {
            gamePlayViewController.ShowPlayBar(gameState == GameState.Start && !isPaused, levelController.CurrentLevel);
        }
        if (giveReward)
        {
            giveReward = false;
            GameController.Instance.isAllowedToShowAd = false;
        }
    }

    /// <summary>What a tap does: the bridge-turn sound and one rotation of every bridge.</summary>
    public void RotateAllBridges()
    {
        RunRecorder.Tap();
        if (gameState == GameState.Start)
        {
            tutorialCoach.Tapped(AutoplayerPlan.Progress(playerController.GetPlayerTransform().position));
        }
        SoundController.Instance.PlaySfx(Sfx.BridgeTurn, 0.2f);
        pathController.RotateBridges();
    }

    /// <summary>A level row of the meta file goes to the level table (made here if the meta file is read before set-up).</summary>
    public void AddLevelData(LevelModel model) => (levelController ??= new LevelController()).AddLevelData(model);

    /// <summary>A speed row of the meta file goes to the runner; rows read before set-up wait for it.</summary>
    public void AddSpeedVariationData(PlayerSpeedModel model)
    {
        if (playerController is null)
        {
            earlySpeedRows.Add(model);
            return;
        }
        playerController.AddPlayerSpeedModel(model);
    }

    public LevelModel GetCurrentLevelModel() => levelController.CurrentLevelModel;

    public bool IsBridgeRotating() => pathController.IsBridgeRotating;

    public int GetTotalBridgesCount() => pathController.GetTotalBridgeCount();

    public Transform GetStartPosition() => pathController.GetStartPosition();

    public Transform GetEndPosition() => pathController.GetEndPosition();

    public Transform GetCameraTransform() => cameraController.GetCameraTransform();

    /// <summary>A gem: its mark for this level is stored, the sound plays, the HUD flies it and the count rises.</summary>
    public void GemCollected()
    {
        DatabaseManager.SetBool(GemCollectedKey(levelController.CurrentLevel), true);
        SoundController.Instance.PlaySfx(Sfx.GemCollect, 0.2f);
        gamePlayViewController.GemCollected();
        PlayerData.Gems = StoredCount.Plus(PlayerData.Gems, 1);
        gemsThisRun++;
    }

    /// <summary>The store key of a level's gem mark ("GemCollected7"), made once per level.</summary>
    public static string GemCollectedKey(int levelId)
    {
        if ((uint)levelId >= (uint)GemKeys.Length)
        {
            return GameConstants.GemCollected + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return GemKeys[levelId] ??= GameConstants.GemCollected + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void BalloonCollected(GameObject balloon) => playerController.GetBalloon(balloon);

    public void LastBalloonCollected(GameObject balloon) => playerController.GetLastBalloon(balloon);

    /// <summary>Counts bridge entries that come within <see cref="bridgeEnterCRDelay"/> of each other; each plays the next note of a rising run.</summary>
    public void HandleBridgeEnterSound()
    {
        SoundController.Instance.PlayBridgeEnterSfx(bridgeSoundCR is null ? 0 : bridgeSoundCount + 1, 0.2f);
        if (bridgeSoundCR is not null)
        {
            bridgeSoundCount += 1;
            return;
        }
        bridgeSoundCR = StartBridgeSoundTimer();
        bridgeSoundCount = 0;
    }

    public IEnumerator BridgeEnterSoundTimerCR()
    {
        yield return bridgeEnterCRWait;
        bridgeSoundCR = null;
    }

    /// <summary>Vibrates for the given time when the stored vibration switch is on.</summary>
    public void Vibrate(long milliSeconds)
    {
        if (GameData.IsVibrationOn)
        {
            Vibration.Vibrate(milliSeconds);
        }
    }

    public void EndTutorial()
    {
        if (!GameData.IsTutorialWatched)
        {
            SetTutorialState(false);
            GameData.IsTutorialWatched = true;
        }
    }

    public void SetTutorialState(bool state) => gamePlayViewController.SetTutorialHand(state);

    public void ShowSettings() => gamePlayViewController.ShowSettings();

    /// <summary>The HUD panel's button: opens the panel, or closes it when it is open.</summary>
    public void ToggleSettings() => gamePlayViewController.ToggleSettings();

    public void HideSettings() => gamePlayViewController.HideSettings();

    public void UpdateSfxSettings()
    {
        SoundController.Instance.SwitchSfxState();
        gamePlayViewController.UpdateSfxState();
    }

    public void UpdateVibrationSettings()
    {
        GameData.IsVibrationOn = !GameData.IsVibrationOn;
        gamePlayViewController.UpdateVibrationState();
    }

    /// <summary>The continue of the level-end dialog after a completed level: the new level starts without the menu.</summary>
    public void PlayNextLevel() => GameController.Instance.StartGame();

    /// <summary>After a failure: one more failure counted, the same level rebuilt, everything back to its start, the menu.</summary>
    public void RestartLevel()
    {
        ClearFailure();
        playerController.GameOver();
        ResetPath();
        playerController.InitializeLevel();
        cameraController.InitializeLevel();
        GameController.Instance.ShowMainMenu();
    }

    /// <summary>Tears the path down and builds the current level's path.</summary>
    public void ResetPath()
    {
        pathController.GameOver();
        RunRecorder.PathBuilding();
        pathController.InitializeLevel();
    }

    public void DestroyObject(GameObject obj, float time)
    {
        if (time <= 0f)
        {
            EngineObject.Destroy(obj);
            return;
        }
        StartCoroutine(DestroyAfter(obj, time));
    }


    public IEnumerator ShowNextButton()
    {
        yield return new WaitForSeconds(2f);
        gamePlayViewController.ShowNextButton();
    }

    /// <summary>
    /// The end of a level: the digits come back, and after the waits either the level restarts (failure)
    /// or the level-end dialog opens (completion).
    /// </summary>
    public IEnumerator ShowLevelEndScreen(bool isLevelFail)
    {
        pathController.AnimateLevelNumbers(GameConstants.levelDigitsYInitialValue, GameConstants.toGoDimAmount, 2f, 0f);
        yield return isLevelFail ? levelFailEndScreenWait : levelEndScreenWait;
        pathController.SetLevelDigitsAlpha(1f, 0.2f, !isLevelFail);
        if (!isLevelFail)
        {
            SoundController.Instance.PlaySfx(Sfx.NumberLightUp, 0.15f);
        }
        yield return levelEndScreenWait;
        if (isLevelFail)
        {
            RestartLevel();
            pathController.SetTapText(true, 1f);
            pathController.SetCompletePercentage(1f);
        }
        else
        {
            EventManager.DoFireOpenViewEvent(Views.LevelEnd, levelEndModel);
            pathController.SetTapText(false, 1f);
        }
        gamePlayViewController.SetSettingsState(true);
    }

    public void PopulateLevelEndModel(bool isLevelComplete)
    {
        levelEndModel ??= new LevelEndModel { continueText = TextConstants.Continue };
        levelEndModel.continueButtonCallBack = isLevelComplete ? PlayNextLevel : RestartLevel;
        levelEndModel.headerText = isLevelComplete ? TextConstants.LevelCompleteHeading : TextConstants.LevelFailedHeading;
        levelEndModel.descText = isLevelComplete ? TextConstants.LevelCompleteDesc : TextConstants.LevelFailedDesc;
        levelEndModel.levelText = LevelEndLine(playingLevel, gemsThisRun);
    }

    /// <summary>The level-end dialog's line: the level's name and the gems the run gave ("LEVEL 3: +2 GEMS").</summary>
    public static string LevelEndLine(int levelId, int gems)
    {
        var name = GamePlayViewController.LevelName(levelId);
        return gems switch
        {
            <= 0 => name,
            1 => name + ": +1 GEM",
            _ => name + ": +" + gems.ToString(System.Globalization.CultureInfo.InvariantCulture) + " GEMS",
        };
    }

    private void OnUpdateCash()
    {
    }

    /// <summary>The level is failed: play ends, the camera goes to its start framing and the level-end routine runs.</summary>
    private void GameOver()
    {
        gameState = GameState.End;
        RunRecorder.End(finished: false, this);
        ExplainFailure();
        gamePlayViewController.ShowTapNow(false);
        gamePlayViewController.ShowTutorialHint(tutorialCoach.WhyFallen());
        cameraController.SetCameraValues(GameConstants.cameraStartXValue, GameConstants.cameraStartYValue);
        StartCoroutine(ShowLevelEndScreen(true));
    }

    /// <summary>The level is completed: play ends, the level counter moves on and the transition to the next level starts.</summary>
    private void LevelComplete()
    {
        gameState = GameState.End;
        RunRecorder.End(finished: true, this);
        LastRunPercent = 0;
        gamePlayViewController.ShowTapNow(false);
        EndTutorial();
        cameraController.SetCameraValues(GameConstants.cameraStartXValue, GameConstants.cameraStartYValue);
        Vibrate(22);
        levelController.CurrentLevel += 1;
        PopulateLevelEndModel(true);
        StartCoroutine(StartLevelTransition());
        playerController.LevelComplete();
    }

    private void BuddyCollected() => playerController.PlayerCollected();

    private void UpdateScore()
    {
        Vibrate(22);
        PlayerData.AddScore(scoreMultiplier);
        visitedBridgesCount += 1;
    }

    private void UpdateCameraView() => cameraController.UpdateCameraView();

    private static IEnumerator DestroyAfter(GameObject obj, float time)
    {
        yield return new WaitForSeconds(time);
        EngineObject.Destroy(obj);
    }
}
