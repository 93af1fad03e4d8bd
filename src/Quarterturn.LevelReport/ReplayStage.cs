using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.LevelReport;

/// <summary>
/// One play of one level on a fresh game: the engine is reset, the game scene loaded with a store in memory
/// and the given level table, the level set up as a first try with the random generator seeded, and then
/// played frame by frame at 60 steps per second. Either the game's bot taps, or the taps come from a script
/// that decides frame by frame. Nothing of one play survives into the next.
/// </summary>
internal sealed class ReplayStage
{
    private readonly LevelTable table;
    private readonly int seed;

    public ReplayStage(LevelTable table, int seed)
    {
        this.table = table;
        this.seed = seed;
    }

    /// <summary>Plays <paramref name="levelId"/> with the game's bot tapping; its taps and the runner's way are recorded.</summary>
    public PlayRecord PlayWithBot(int levelId)
    {
        var play = Begin(levelId, botTaps: true);
        return play.Run(null);
    }

    /// <summary>Plays <paramref name="levelId"/> with the taps <paramref name="script"/> asks for.</summary>
    public PlayRecord PlayScripted(int levelId, ITapScript script)
    {
        var play = Begin(levelId, botTaps: false);
        return play.Run(script);
    }

    /// <summary>Sets the level up on a fresh game and reads what it is made of, without playing it.</summary>
    public LevelShape Shape(int levelId)
    {
        var play = Begin(levelId, botTaps: false);
        var shape = LevelShape.Read(levelId);
        EngineLoop.Reset();
        EventManager.UnAssignAllEvents();
        return shape;
    }

    private Play Begin(int levelId, bool botTaps)
    {
        EventManager.UnAssignAllEvents();
        var runner = new HeadlessLevelRunner(skipTaps: !botTaps, seed);
        var game = GamePlayController.Instance;
        table.Install(game);
        GameRandom.InitState(seed);
        runner.PrepareLevel(levelId);
        var tapper = new GameObject("ReportTapper").AddComponent<ReplayTapper>();
        return new Play(runner, game, tapper);
    }

    /// <summary>One level being played: steps frames until it is completed, failed, out of time or stopped by the script.</summary>
    private sealed class Play
    {
        private readonly HeadlessLevelRunner runner;
        private readonly GamePlayController game;
        private readonly ReplayTapper tapper;
        private bool completed;
        private bool failed;

        public Play(HeadlessLevelRunner runner, GamePlayController game, ReplayTapper tapper)
        {
            this.runner = runner;
            this.game = game;
            this.tapper = tapper;
            Plan = new AutoplayerPlan();
            Plan.Read(game.pathController.listPath);
            EventManager.OnLevelComplete += () => completed = true;
            EventManager.OnGameOver += () => failed = true;
        }

        public AutoplayerPlan Plan { get; }

        public PlayRecord Run(ITapScript? script)
        {
            var record = new PlayRecord();
            var bot = runner.Bot;
            tapper.Begin(game, script, record);
            if (script is null)
            {
                bot.tap = () =>
                {
                    record.taps.Add(tapper.Frame);
                    game.RotateAllBridges();
                };
            }
            GameController.Instance.StartGame();
            // The first frame of play is the next one.
            tapper.baseFrame = Time.frameCount + 1;
            var limit = FrameLimit(record);
            var host = runner.Host;
            while (!completed && !failed && !tapper.stopped && record.positions.Count < limit)
            {
                host.Step();
            }
            record.outcome = completed ? LevelOutcome.Passed : failed ? LevelOutcome.Failed : LevelOutcome.TimedOut;
            record.stopped = tapper.stopped && !completed && !failed;
            record.speed = game.playerController.speed;
            record.crossings = [.. Plan.Crossings];
            EngineLoop.Reset();
            EventManager.UnAssignAllEvents();
            return record;
        }

        // Three times the walk at the level's speed and ten seconds more, as the level runs elsewhere.
        private int FrameLimit(PlayRecord record)
        {
            var length = 0f;
            var patches = game.pathController.listPath;
            for (var i = 0; i < patches.Count; i++)
            {
                length += patches[i].allPlanes.Length + patches[i].bridges.Length + patches[i].bridgesSpike.Length;
            }
            var speed = MathF.Max(game.playerController.speed, 1f);
            record.pieces = (int)length;
            return (int)(((length + 4f) * 4f / speed * 3f + 10f) * 60f);
        }
    }
}

/// <summary>Decides, frame by frame, whether a scripted play taps; it may also stop the play early.</summary>
internal interface ITapScript
{
    /// <summary>Called once in every frame of play, after the runner has moved; true taps in this frame.</summary>
    bool TapAt(int frame, Vector3 runner, ref bool stop);
}

/// <summary>What one play left behind: where the runner was in every frame, when it was tapped and how it ended.</summary>
internal sealed class PlayRecord
{
    /// <summary>The runner's place at the end of each frame of play, frame 0 first.</summary>
    public readonly List<Vector3> positions = new(4096);

    /// <summary>The frames of play in which a tap was made.</summary>
    public readonly List<int> taps = new(64);

    public LevelOutcome outcome;

    /// <summary>True when the script ended the play before it was decided.</summary>
    public bool stopped;

    public float speed;

    public int pieces;

    public AutoplayerPlan.Crossing[] crossings = [];

    /// <summary>The first frame in which the runner had walked past <paramref name="progress"/>; -1 if never.</summary>
    public int FrameAt(float progress)
    {
        for (var i = 0; i < positions.Count; i++)
        {
            if (AutoplayerPlan.Progress(positions[i]) > progress)
            {
                return i;
            }
        }
        return -1;
    }
}

/// <summary>Taps for the script in the frames of play (after the game and the bot have had their turn) and notes the runner's way.</summary>
internal sealed class ReplayTapper : Behaviour
{
    private GamePlayController? game;
    private ITapScript? script;
    private PlayRecord? record;

    /// <summary>The engine frame number of frame 0 of play.</summary>
    public int baseFrame;

    public bool stopped;

    /// <summary>The frame of play now running.</summary>
    public int Frame => Time.frameCount - baseFrame;

    public void Begin(GamePlayController game, ITapScript? script, PlayRecord record)
    {
        this.game = game;
        this.script = script;
        this.record = record;
        stopped = false;
    }

    protected override void Update()
    {
        if (game is null || record is null || game.gameState != GameState.Start)
        {
            return;
        }
        var at = game.playerController.GetPlayerTransform().position;
        if (script is not null && !stopped)
        {
            var stop = false;
            if (script.TapAt(Frame, at, ref stop))
            {
                record.taps.Add(Frame);
                game.RotateAllBridges();
            }
            stopped = stop;
        }
        record.positions.Add(at);
    }
}
