using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.Game.Replays;

/// <summary>Plays a replay without a window, on a fresh game with a store in memory, and says how the run went.</summary>
public static class ReplayRun
{
    /// <summary>
    /// Plays <paramref name="replay"/> and returns the replay of the run as it went this time (null when it
    /// did not end within <see cref="ReplaySetUp.OverrunSteps"/> of its recorded end); throws
    /// <see cref="ReplayFileException"/> when it does not fit this game's levels.
    /// </summary>
    public static Replay? PlayHeadless(Replay replay)
    {
        var runner = new HeadlessLevelRunner(skipTaps: true);
        var game = GamePlayController.Instance;
        if (ReplaySetUp.Mismatch(replay, game) is { } mismatch)
        {
            throw new ReplayFileException(mismatch);
        }
        Replay? played = null;
        void Ended(Replay run) => played = run;
        new GameObject("ReplayTapper").AddComponent<ReplayTapper>();
        RunRecorder.RunEnded += Ended;
        try
        {
            runner.PrepareLevel(ReplaySetUp.StartOf(replay));
            RunRecorder.PlayTapsOf(replay);
            GameController.Instance.StartGame();
            var limit = (replay.endStep + ReplaySetUp.OverrunSteps) / 60f + 5f;
            runner.Host.RunUntil(() => played is not null, limit);
        }
        finally
        {
            RunRecorder.RunEnded -= Ended;
            RunRecorder.PlayTapsOf(null);
        }
        return played;
    }
}
