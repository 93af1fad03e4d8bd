using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Storage;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Player;
using Quarterturn.Game.UI.ViewStack;
using Quarterturn.Game.World.Collectibles;

namespace Quarterturn.Game.Gameplay.Autoplay;

/// <summary>
/// Plays levels without a window: the game scene on a fixed-step host, played by the <see cref="Autoplayer"/>
/// until each level is completed or failed. From a completed level the game goes on as a player sees it: the
/// platform ride, the level-end dialog and its continue button. Only a level that does not follow from the
/// last one (the first, one after a failure, or any level when asked) is set up directly, as a first try.
/// </summary>
public sealed class HeadlessLevelRunner
{
    private readonly HeadlessHost host;
    private readonly Autoplayer bot;
    private bool completed;
    private bool failed;
    private bool levelEndOpen;
    private bool lastPassed;
    private bool played;

    /// <summary>Simulated seconds a player looks at the level-end dialog before pressing continue.</summary>
    public const float ContinueDelay = 0.5f;

    /// <summary>Seconds the ride and the dialog may take before the runner gives up waiting for the dialog.</summary>
    private const float LevelEndTimeout = 5f;

    /// <summary>When true every level is set up directly, never reached through the last one's transition.</summary>
    public bool setUpEachLevel;

    /// <summary>
    /// Loads the game scene on a fresh engine with a store in memory (the player's saves are never touched).
    /// Nobody looks at a headless game, so only what the runner can soon reach plays its idle animations and
    /// turns its bridges (within <paramref name="idleRadius"/>), and the balloons in the runner's hand are
    /// kept aside unless <paramref name="handSeen"/>; the outcome is the same either way.
    /// </summary>
    public HeadlessLevelRunner(bool skipTaps = false, int seed = 1, float idleRadius = IdleZone.ReachRadius, bool handSeen = false)
    {
        EngineLoop.Reset();
        Replays.RunRecorder.Reset();
        Preferences.Storage = new MemoryPreferenceStorage();
        GameRandom.InitState(seed);
        IdleZone.radius = idleRadius;
        PlayerController.handSeen = handSeen;
        host = new HeadlessHost();
        GameContent.Register();
        SceneManager.LoadSceneImmediate(GameConstants.GameSceneName);
        if (!host.RunUntil(static () => ApplicationController.Instance.isGameLoaded, 5f))
        {
            throw new InvalidOperationException("the game did not finish loading");
        }
        bot = new GameObject("Autoplayer").AddComponent<Autoplayer>();
        bot.skipTaps = skipTaps;
        // The watch lives on the bot, so its handlers leave the hub with the scene.
        bot.gameObject.AddComponent<LevelWatch>().runner = this;
    }

    /// <summary>The host the levels run on.</summary>
    public HeadlessHost Host => host;

    /// <summary>The bot that plays.</summary>
    public Autoplayer Bot => bot;

    /// <summary>
    /// Plays levels <paramref name="first"/> to <paramref name="last"/>, writing one line per level and a
    /// closing "N passed, M failed" line; returns the number of levels not passed.
    /// </summary>
    public static int Run(int first, int last, bool skipTaps, TextWriter output)
    {
        var runner = new HeadlessLevelRunner(skipTaps);
        var passed = 0;
        var notPassed = 0;
        for (var id = first; id <= last; id++)
        {
            var result = runner.Play(id);
            output.WriteLine(result.ToString());
            if (result.outcome == LevelOutcome.Passed)
            {
                passed++;
            }
            else
            {
                notPassed++;
            }
        }
        output.WriteLine($"{passed} passed, {notPassed} failed");
        EngineLoop.Reset();
        return notPassed;
    }

    /// <summary>
    /// Plays one level and says how it ended: reached through the last level's ride and dialog when it is the
    /// level that follows, from the main menu when it is the game's first, otherwise set up directly.
    /// </summary>
    public LevelRunResult Play(int levelId)
    {
        var game = GamePlayController.Instance;
        var follows = !setUpEachLevel && game.levelController.CurrentLevel == levelId && (!played || lastPassed);
        if (!follows || (played && !ContinueFromLevelEnd()))
        {
            PrepareLevel(levelId);
        }
        completed = false;
        failed = false;
        played = true;
        var limit = TimeLimit(game);
        var start = Time.timeAsDouble;
        if (game.gameState != GameState.Start)
        {
            GameController.Instance.StartGame();
        }
        host.RunUntil(() => completed || failed, limit);
        var seconds = (float)(Time.timeAsDouble - start);
        var outcome = completed ? LevelOutcome.Passed : failed ? LevelOutcome.Failed : LevelOutcome.TimedOut;
        lastPassed = completed;
        return new LevelRunResult(levelId, outcome, bot.Taps, seconds, bot.OutOfLineAtStart);
    }

    /// <summary>
    /// Rides up with the platform until the level-end dialog opens, looks at it and presses its continue
    /// button, which starts the next level; false when no dialog came.
    /// </summary>
    public bool ContinueFromLevelEnd()
    {
        if (!host.RunUntil(() => levelEndOpen, LevelEndTimeout))
        {
            return false;
        }
        levelEndOpen = false;
        host.RunSeconds(ContinueDelay);
        // The continue button closes the dialog, whose continue callback starts the next level.
        EventManager.DoFireCloseViewEvent();
        return GamePlayController.Instance.gameState == GameState.Start;
    }

    /// <summary>
    /// Clears whatever the last level left running (its end routine, transition and tweens) and sets the
    /// level up as a first try: path at the origin, runner at its start, no failures counted.
    /// </summary>
    public void PrepareLevel(int levelId) => PrepareLevel(LevelStart.FirstTry(levelId));

    /// <summary>Clears whatever the last level left running and sets the level up as <paramref name="start"/> says.</summary>
    public void PrepareLevel(in LevelStart start)
    {
        var game = GamePlayController.Instance;
        ClearLevel(game);
        host.Step();
        completed = false;
        failed = false;
        levelEndOpen = false;
        SetUpLevel(game, start);
        // The torn-down patches go at the end of this frame.
        host.Step();
    }

    /// <summary>Stops what the last level left running: the game's routines (end screen, ride) and every tween. A frame should pass before <see cref="SetUpLevel"/>.</summary>
    public static void ClearLevel(GamePlayController game)
    {
        game.StopAllCoroutines();
        RoutineScheduler.StopAllOn(game.gameObject);
        Tweens.KillAll();
        // A fall shown slowly is cut short with the routines: time runs at its own pace again.
        game.ClearFailure();
    }

    /// <summary>
    /// Builds the level of <paramref name="start"/> where it says, with its failed tries counted and the
    /// random sequence where it says (when it says), and sets the runner and camera up at its start, ready
    /// for the game to start it.
    /// </summary>
    public static void SetUpLevel(GamePlayController game, in LevelStart start)
    {
        game.gameState = GameState.End;
        var heightBefore = game.levelHeight;
        game.levelHeight = start.levelHeight;
        GameConstants.rotateBridgeTime = 0.1f;
        game.pathController.isBridgeRotating = false;
        var path = GameRefs.Instance.pathRefs.transform;
        path.localPosition = start.pathPosition;
        path.localRotation = start.pathRotation;
        PlayerData.GameOverCount = start.failures;
        game.levelController.CurrentLevel = start.levelId;
        var pathController = game.pathController;
        // An interrupted transition leaves the end plane hidden and the platform adrift in the air.
        pathController.SetStartPositionState(true);
        pathController.SetEndPositionState(true);
        pathController.SetFylingPlatformAtEnd();
        if (start.random is { } random)
        {
            GameRandom.InitState(random.seed, random.draws);
        }
        game.ResetPath();
        var player = game.playerController;
        player.SetCurrentSpeedModel();
        player.AssignPlayerInitialPosition(start.runnerPosition, start.runnerRotation);
        player.previousPlane = null;
        player.previousBridge = null;
        player.movingDirection = Vector3.UnitX;
        player.InitializeLevel();
        // The camera's rig stands over the runner's start at the level's height, as the rides up to it leave it.
        var camera = game.cameraController;
        var rig = camera.GetCameraTransform();
        rig.position = new Vector3(
            start.runnerPosition.X + camera.firstXDistance,
            camera.cameraInitialPos.Y - heightBefore + start.levelHeight,
            start.runnerPosition.Z + camera.firstZDistance);
        camera.SetCameraInitialPosition();
        camera.InitializeLevel();
    }

    /// <summary>Tells the runner how the level goes: completed, failed, level-end dialog open.</summary>
    private sealed class LevelWatch : Behaviour
    {
        public HeadlessLevelRunner? runner;

        protected override void OnEnable()
        {
            EventManager.OnLevelComplete += Completed;
            EventManager.OnGameOver += Failed;
            EventManager.OnOpenView += ViewOpened;
        }

        protected override void OnDisable()
        {
            EventManager.OnLevelComplete -= Completed;
            EventManager.OnGameOver -= Failed;
            EventManager.OnOpenView -= ViewOpened;
        }

        private void Completed() => runner!.completed = true;

        private void Failed() => runner!.failed = true;

        private void ViewOpened(Views id, object? viewModel) => runner!.levelEndOpen |= id == Views.LevelEnd;
    }

    /// <summary>Three times the walk at the level's speed, and ten seconds more.</summary>
    private static float TimeLimit(GamePlayController game)
    {
        var length = 0f;
        var patches = game.pathController.listPath;
        for (var i = 0; i < patches.Count; i++)
        {
            length += patches[i].allPlanes.Length + patches[i].bridges.Length + patches[i].bridgesSpike.Length;
        }
        var speed = MathF.Max(game.playerController.speed, 1f);
        return (length + 4f) * 4f / speed * 3f + 10f;
    }
}

/// <summary>
/// How a level is set up to be played: which level, after how many failed tries, at which height, where its
/// path and runner stand, and (when given) the place in the random sequence its path is built from.
/// </summary>
public readonly record struct LevelStart(
    int levelId,
    int failures,
    int levelHeight,
    Vector3 pathPosition,
    Quaternion pathRotation,
    Vector3 runnerPosition,
    Quaternion runnerRotation,
    (int seed, long draws)? random)
{
    /// <summary>A first try of the level at the origin, the random sequence where it stands.</summary>
    public static LevelStart FirstTry(int levelId) =>
        new(levelId, 0, 0, Vector3.Zero, Quaternion.Identity, Vector3.Zero, Quaternion.Identity, null);
}
