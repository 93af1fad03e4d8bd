namespace Quarterturn.Game.Gameplay.Autoplay;

/// <summary>How one headless play of a level ended.</summary>
public enum LevelOutcome
{
    Passed,
    Failed,

    /// <summary>Neither completed nor failed within the time allowed.</summary>
    TimedOut,
}

/// <summary>One level played headless: its id, how it ended, the bot's taps and the game time it took.</summary>
public readonly record struct LevelRunResult(int levelId, LevelOutcome outcome, int taps, float seconds, int outOfLineAtStart)
{
    /// <summary>The line printed for the level: "level 7: passed, 3 taps, 12.4 s".</summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"level {levelId}: {OutcomeText(outcome)}, {taps} taps, {seconds:F1} s");

    private static string OutcomeText(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Passed => "passed",
        LevelOutcome.Failed => "failed",
        _ => "timed out",
    };
}
