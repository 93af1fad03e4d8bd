using System.Numerics;

namespace Quarterturn.Game.Replays;

/// <summary>How a recorded run ended.</summary>
public enum ReplayOutcome
{
    Failed,
    Finished,
}

/// <summary>
/// One tap of a run, by the step of play it fell in (steps of play count from 0 at the level's start and
/// stand still while the game is paused). An early tap came before the runner's move of that step (a
/// player's press), a late one after it (the bot's).
/// </summary>
public readonly record struct ReplayTap(int step, bool late)
{
    /// <summary>Negative when this tap came before <paramref name="other"/>, 0 for the same moment, positive after.</summary>
    public int Order(ReplayTap other) => step != other.step ? step.CompareTo(other.step) : late.CompareTo(other.late);
}

/// <summary>
/// Everything a run needs to be played again exactly: the levels it was played with, the level and how it
/// was set up (the place in the random sequence its path was built from, the failed tries before it, where
/// the path and the runner stood), the taps, and how it ended.
/// </summary>
public sealed class Replay
{
    /// <summary>The fingerprint of the level table the run was played with (<see cref="LevelFingerprint"/>).</summary>
    public string metaHash = "";

    public int levelId;

    /// <summary>The random sequence's seed and the numbers drawn from it before the level's path was built.</summary>
    public int seed;

    public long draws;

    /// <summary>Failed tries of the level before this run: each one slows the runner down.</summary>
    public int failures;

    public Vector3 pathPosition;

    public Quaternion pathRotation = Quaternion.Identity;

    public Vector3 runnerPosition;

    public Quaternion runnerRotation = Quaternion.Identity;

    /// <summary>The height the level was played at (the flying platform's rides so far).</summary>
    public int levelHeight;

    public readonly List<ReplayTap> taps = new();

    public ReplayOutcome outcome;

    /// <summary>The step of play the run ended at: the level finished, or the fall that failed it.</summary>
    public int endStep;

    /// <summary>Gems collected in the run.</summary>
    public int gems;

    /// <summary>Where the runner stood when the run ended (for comparing a run played again).</summary>
    public Vector3 endPosition;

    /// <summary>True when this run is better than <paramref name="other"/>: finished beats failed, then more gems, then a quicker finish or a longer failed run.</summary>
    public bool IsBetterThan(Replay? other)
    {
        if (other is null)
        {
            return true;
        }
        if (outcome != other.outcome)
        {
            return outcome == ReplayOutcome.Finished;
        }
        if (gems != other.gems)
        {
            return gems > other.gems;
        }
        return outcome == ReplayOutcome.Finished ? endStep < other.endStep : endStep > other.endStep;
    }

    /// <summary>The outcome line: "level 7: failed at step 1234, 1 gem, runner at 12.5 0 3".</summary>
    public string OutcomeLine() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"level {levelId}: {(outcome == ReplayOutcome.Finished ? "finished" : "failed")} at step {endStep}, {gems} {(gems == 1 ? "gem" : "gems")}, runner at {endPosition.X:R} {endPosition.Y:R} {endPosition.Z:R}");
}
