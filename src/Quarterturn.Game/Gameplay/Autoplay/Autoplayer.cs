using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.UI.Dialogs;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Gameplay.Autoplay;

/// <summary>
/// A bot that plays like a careful person: it taps only when the bridge the runner will reach next is not
/// passable, once the runner is clear of every bridge, and never sooner than its reaction delay after it
/// saw the need. In the window it also starts games from the main menu and continues after each level.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    /// <summary>The least time between seeing that a tap is needed and tapping.</summary>
    public const float ReactionDelay = 0.15f;

    private float pauseWait = -1f;

    private const float EntryMargin = AutoplayerPlan.EntryMargin;
    private const float ExitMargin = AutoplayerPlan.ExitMargin;

    private readonly AutoplayerPlan plan = new();
    private GameState lastState = GameState.None;
    private int tapParity;

    // The first crossing the runner has not yet left behind (the crossings are in path order), and how far
    // it had walked when that was worked out: a frame looks at the crossings ahead only.
    private int nextCrossing;
    private float lastWalked = float.NegativeInfinity;
    private float reactionLeft = -1f;
    private float menuWait = -1f;
    private float levelEndWait = -1f;
    private LevelEndModel? openLevelEnd;

    /// <summary>When true the bot never taps (soak tests of failing levels).</summary>
    public bool skipTaps;

    /// <summary>When true the bot also presses play on the main menu and continues after each level.</summary>
    public bool drivesMenus;

    /// <summary>What a tap does; by default the game's own tap operation.</summary>
    public Action? tap;

    // The game's tap operation, made once per game controller rather than once per tap.
    private Action? defaultTap;
    private GamePlayController? defaultTapGame;

    /// <summary>Taps made in the current level.</summary>
    public int Taps { get; private set; }

    /// <summary>Bridges of the current level that start out of line.</summary>
    public int OutOfLineAtStart => plan.OutOfLineAtStart;

    /// <summary>Adds a bot to the running game scene that plays from the main menu on (the window's --autoplay).</summary>
    public static Autoplayer AttachToGame()
    {
        var bot = new GameObject("Autoplayer").AddComponent<Autoplayer>();
        bot.drivesMenus = true;
        return bot;
    }

    protected override void OnEnable() => EventManager.OnOpenView += OnOpenView;

    protected override void OnDisable() => EventManager.OnOpenView -= OnOpenView;

    protected override void Update()
    {
        var game = GamePlayController.Instance;
        if (game.pathController is null)
        {
            return;
        }
        var state = game.gameState;
        if (state == GameState.Start && lastState != GameState.Start)
        {
            BeginLevel(game);
        }
        lastState = state;
        if (game.IsPaused)
        {
            // Nothing moves while paused, and a tap would not be taken: the bot only presses Resume.
            ResumeFromPause(game);
            return;
        }
        pauseWait = -1f;
        if (state == GameState.Start)
        {
            Play(game);
        }
        else if (drivesMenus)
        {
            DriveMenus(game);
        }
    }

    /// <summary>Reads the freshly started level's bridges; no tap has been made on it yet.</summary>
    public void BeginLevel(GamePlayController game)
    {
        plan.Read(game.pathController.listPath);
        tapParity = 0;
        nextCrossing = 0;
        lastWalked = float.NegativeInfinity;
        Taps = 0;
        reactionLeft = -1f;
    }

    private void Play(GamePlayController game)
    {
        var walked = AutoplayerPlan.Progress(game.playerController.GetPlayerTransform().position);
        var needed = TapNeeded(walked);
        if (!needed)
        {
            reactionLeft = -1f;
            return;
        }
        if (reactionLeft < 0f)
        {
            reactionLeft = ReactionDelay;
            return;
        }
        reactionLeft -= Time.deltaTime;
        if (reactionLeft > 0f || skipTaps)
        {
            return;
        }
        reactionLeft = -1f;
        tapParity ^= 1;
        Taps++;
        (tap ?? DefaultTap(game))();
    }

    private Action DefaultTap(GamePlayController game)
    {
        if (defaultTap is null || !ReferenceEquals(defaultTapGame, game))
        {
            defaultTap = game.RotateAllBridges;
            defaultTapGame = game;
        }
        return defaultTap;
    }

    /// <summary>True when the runner is clear of every bridge and the next bridge would not carry it as things stand.</summary>
    private bool TapNeeded(float walked)
    {
        var crossings = plan.Crossings;
        if (walked < lastWalked)
        {
            // Put back (after a fall): look from the first crossing again.
            nextCrossing = 0;
        }
        lastWalked = walked;
        while (nextCrossing < crossings.Count && walked > crossings[nextCrossing].end + ExitMargin)
        {
            nextCrossing++;
        }
        for (var i = nextCrossing; i < crossings.Count; i++)
        {
            var crossing = crossings[i];
            if (walked > crossing.end + ExitMargin)
            {
                continue;
            }
            if (walked > crossing.start - EntryMargin)
            {
                // On (or about to be on) a bridge: turning the bridges now would throw the runner off.
                return false;
            }
            var inLine = crossing.inLineAtStart ^ (tapParity == 1);
            return !inLine;
        }
        return false;
    }

    // The pause dialog (the window lost its focus, say): Resume after a short look, on the clock that runs while paused.
    private void ResumeFromPause(GamePlayController game)
    {
        if (!drivesMenus || game.IsCountingIn || !GameController.Instance.viewController.IsPauseOpen)
        {
            return;
        }
        if (pauseWait < 0f)
        {
            pauseWait = 0.5f;
            return;
        }
        pauseWait -= Time.unscaledDeltaTime;
        if (pauseWait <= 0f)
        {
            pauseWait = -1f;
            EventManager.DoFireCloseViewEvent();
        }
    }

    private void DriveMenus(GamePlayController game)
    {
        var app = ApplicationController.Instance;
        if (!app.isGameLoaded)
        {
            return;
        }
        if (openLevelEnd is not null)
        {
            levelEndWait -= Time.deltaTime;
            if (levelEndWait <= 0f)
            {
                var model = openLevelEnd;
                openLevelEnd = null;
                // The continue button: closing the dialog runs its continue callback.
                EventManager.DoFireCloseViewEvent();
                // Without a level-end screen to take the press, the dialog's own continue is run here.
                if (!GameController.Instance.IsGameStarted || game.gameState != GameState.Start)
                {
                    model.continueButtonCallBack?.Invoke();
                }
            }
            return;
        }
        if (GameController.Instance.IsGameStarted)
        {
            menuWait = -1f;
            return;
        }
        // On the main menu: press play after a short look, as a person would.
        if (menuWait < 0f)
        {
            menuWait = 0.8f;
            return;
        }
        menuWait -= Time.deltaTime;
        if (menuWait <= 0f)
        {
            menuWait = -1f;
            GameController.Instance.StartGame();
        }
    }

    private void OnOpenView(Views id, object? viewModel)
    {
        if (drivesMenus && id == Views.LevelEnd && viewModel is LevelEndModel model)
        {
            openLevelEnd = model;
            levelEndWait = 1.2f;
        }
    }
}
