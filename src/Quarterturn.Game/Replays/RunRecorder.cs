using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.Replays;

/// <summary>
/// Keeps the replay of the run being played, and plays the taps of a replay back. The game tells it where
/// a level's path is built, when a run starts, every step of play, every tap and the end; whoever wants the
/// finished replays listens to <see cref="RunEnded"/>. Steps of play count the game's steps in which the
/// level moves, from 0 at the start of the run: a pause does not shift them.
/// </summary>
public static class RunRecorder
{
    private static int pathSeed = GameRandom.DefaultSeed;
    private static long pathDraws;
    private static Replay? current;
    private static int gemsAtStart;
    private static int playSteps;
    private static int lastPlayFrame = -1;
    private static Replay? playing;
    private static int nextTap;

    // The run's taps gather here, so that a tap in play makes no garbage; the replay gets them at the end.
    private static readonly List<ReplayTap> tapsSoFar = new(1024);

    /// <summary>A run has ended; its replay is handed on (written to the data directory, to --record's directory).</summary>
    public static event Action<Replay>? RunEnded;

    /// <summary>The replay whose taps are being played, or null while the player plays.</summary>
    public static Replay? Playing => playing;

    /// <summary>Steps of play of the current run so far.</summary>
    public static int PlaySteps => playSteps;

    /// <summary>The level's path is about to be built: the place in the random sequence it is built from is noted.</summary>
    public static void PathBuilding()
    {
        pathSeed = GameRandom.Seed;
        pathDraws = GameRandom.Draws;
    }

    /// <summary>A run starts (the game state has just become Start); a run left unfinished before it is dropped.</summary>
    public static void Begin(GamePlayController game)
    {
        var path = GameRefs.Instance.pathRefs.transform;
        var player = game.playerController;
        current = new Replay
        {
            metaHash = LevelFingerprint.Of(game.levelController.levelDict, player.playerSpeedList),
            levelId = game.levelController.CurrentLevel,
            seed = pathSeed,
            draws = pathDraws,
            failures = PlayerData.GameOverCount,
            levelHeight = game.levelHeight,
            pathPosition = path.localPosition,
            pathRotation = path.localRotation,
            runnerPosition = player.playerInitialPosition,
            runnerRotation = player.playerInitialRotation,
        };
        gemsAtStart = PlayerData.Gems;
        tapsSoFar.Clear();
        playSteps = 0;
        lastPlayFrame = -1;
        nextTap = 0;
    }

    /// <summary>
    /// Asked once in every step of play, before the runner moves, with whether the player tapped: while a
    /// replay plays, its taps of this step count instead of the player's.
    /// </summary>
    public static bool TapThisStep(bool pressed)
    {
        if (playing is null)
        {
            return pressed;
        }
        var taps = playing.taps;
        // A tap of a step that has gone by (none should) is let go rather than holding up all that follow.
        while (nextTap < taps.Count && taps[nextTap].Order(new ReplayTap(playSteps, false)) < 0)
        {
            nextTap++;
        }
        if (nextTap < taps.Count && taps[nextTap] == new ReplayTap(playSteps, false))
        {
            nextTap++;
            return true;
        }
        return false;
    }

    /// <summary>The step of play's tap has been handled; the runner moves next. Taps later in this step are late ones.</summary>
    public static void PlayStepDone()
    {
        playSteps++;
        lastPlayFrame = Time.frameCount;
    }

    /// <summary>
    /// While a replay plays: true when one of its late taps (made after the runner's move) is due now, in
    /// the step whose move has just been made. Each true is one tap to make.
    /// </summary>
    public static bool LateTapDue()
    {
        if (playing is null || lastPlayFrame != Time.frameCount || current is null)
        {
            return false;
        }
        var taps = playing.taps;
        if (nextTap < taps.Count && taps[nextTap] == new ReplayTap(playSteps - 1, true))
        {
            nextTap++;
            return true;
        }
        return false;
    }

    /// <summary>The bridges are being turned by a tap: noted in the run's replay at the step it fell in.</summary>
    public static void Tap()
    {
        if (current is null)
        {
            return;
        }
        var late = lastPlayFrame == Time.frameCount;
        tapsSoFar.Add(new ReplayTap(late ? playSteps - 1 : playSteps, late));
    }

    /// <summary>The run has ended; its replay goes to whoever listens and the recorder waits for the next run.</summary>
    public static void End(bool finished, GamePlayController game)
    {
        var replay = current;
        if (replay is null)
        {
            return;
        }
        current = null;
        replay.taps.AddRange(tapsSoFar);
        tapsSoFar.Clear();
        replay.outcome = finished ? ReplayOutcome.Finished : ReplayOutcome.Failed;
        replay.endStep = playSteps;
        replay.gems = Math.Max(0, PlayerData.Gems - gemsAtStart);
        replay.endPosition = game.playerController.GetPlayerTransform().position;
        RunEnded?.Invoke(replay);
    }

    /// <summary>The taps of the next runs come from <paramref name="replay"/> (null: from the player again).</summary>
    public static void PlayTapsOf(Replay? replay)
    {
        playing = replay;
        nextTap = 0;
    }

    /// <summary>Forgets the run being recorded and the replay being played (for a fresh game); the listeners stay.</summary>
    public static void Reset()
    {
        current = null;
        playing = null;
        tapsSoFar.Clear();
        pathSeed = GameRandom.DefaultSeed;
        pathDraws = 0;
        playSteps = 0;
        lastPlayFrame = -1;
        nextTap = 0;
    }
}
