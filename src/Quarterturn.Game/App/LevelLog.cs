using System.Globalization;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.App;

/// <summary>
/// One info line in the game's log per level started, finished and failed, with the level, the time played
/// (pauses left out), the taps and how much of the path the runner got along (as LAST RUN shows it):
/// "level 3 started", "level 3 finished: 14.2 s, 5 taps, 100%", "level 3 failed: 8.2 s, 3 taps, 42%".
/// It listens on the event hub for the level's end and watches the gameplay state for its start; each
/// frame it only compares a few numbers, and it writes nothing the gameplay controller reads.
/// </summary>
public sealed class LevelLog : Behaviour
{
    private enum Phase
    {
        // No level in play: the next switch to play is a start.
        Waiting,

        Playing,

        // The level ended; play must stop before a new start is counted.
        Ended,
    }

    private GamePlayController? game;
    private Phase phase;
    private int levelId;
    private int taps;
    private int lastTurn;
    private float seconds;

    /// <summary>Puts a level log on <paramref name="host"/>'s object, listening to <paramref name="game"/>.</summary>
    public static LevelLog Attach(Behaviour host, GamePlayController game)
    {
        var log = host.gameObject.AddComponent<LevelLog>();
        log.game = game;
        log.InitializeEvents();
        return log;
    }

    public void InitializeEvents()
    {
        EventManager.OnLevelComplete += LevelComplete;
        EventManager.OnGameOver += GameOver;
    }

    public void UnInitializeEvents()
    {
        EventManager.OnLevelComplete -= LevelComplete;
        EventManager.OnGameOver -= GameOver;
    }

    protected override void OnDestroy() => UnInitializeEvents();

    protected override void Update()
    {
        if (game is null)
        {
            return;
        }
        var inPlay = game.gameState == GameState.Start;
        switch (phase)
        {
            case Phase.Waiting when inPlay:
                phase = Phase.Playing;
                levelId = game.levelController.CurrentLevel;
                taps = 0;
                seconds = 0f;
                lastTurn = game.pathController.bridgesTurn;
                Log.Write(string.Create(CultureInfo.InvariantCulture, $"level {levelId} started"));
                return;
            case Phase.Playing when !game.isPaused:
                seconds += Time.deltaTime;
                // Every tap turns the bridges the other way, and a frame takes one tap at most.
                var turn = game.pathController.bridgesTurn;
                if (turn != lastTurn)
                {
                    taps++;
                    lastTurn = turn;
                }
                return;
            case Phase.Ended when !inPlay:
                phase = Phase.Waiting;
                return;
        }
    }

    private void LevelComplete() => End("finished", 100);

    // The gameplay controller has measured the run by now (it is on the hub first): the figure LAST RUN shows.
    private void GameOver() => End("failed", game?.LastRunPercent ?? 0);

    private void End(string how, int percent)
    {
        if (phase != Phase.Playing)
        {
            return;
        }
        phase = Phase.Ended;
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"level {levelId} {how}: {seconds:0.0} s, {taps} {(taps == 1 ? "tap" : "taps")}, {percent}%"));
    }
}
