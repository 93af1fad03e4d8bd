using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.Game.Replays;

/// <summary>What a replay needs of the game it is played in: the same levels, and the level set up as the run found it.</summary>
public static class ReplaySetUp
{
    /// <summary>Why <paramref name="replay"/> cannot be played in this game (made with other levels), or null when it can.</summary>
    public static string? Mismatch(Replay replay, GamePlayController game)
    {
        var here = LevelFingerprint.Of(game.levelController.levelDict, game.playerController.playerSpeedList);
        if (here != replay.metaHash)
        {
            return $"it was recorded with other levels (meta fingerprint {replay.metaHash}, this game's is {here}); not played";
        }
        return game.levelController.levelDict.ContainsKey(replay.levelId) ? null : $"this game has no level {replay.levelId}; not played";
    }

    /// <summary>The level as the run found it: its level, failed tries, height, path and runner, and the random place its path was built from.</summary>
    public static LevelStart StartOf(Replay replay) => new(
        replay.levelId, replay.failures, replay.levelHeight, replay.pathPosition, replay.pathRotation,
        replay.runnerPosition, replay.runnerRotation, (replay.seed, replay.draws));

    /// <summary>Steps of play a replay may go on past its recorded end before it is given up as not ending where it did.</summary>
    public const int OverrunSteps = 600;
}
