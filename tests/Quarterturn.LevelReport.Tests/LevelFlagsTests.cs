using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.LevelReport.Tests;

public sealed class LevelFlagsTests
{
    /// <summary>A measured level whose taps have windows of these many frames.</summary>
    private static LevelMeasure Level(int id, params int[] windowFrames)
    {
        var level = new LevelMeasure { levelId = id, botOutcome = LevelOutcome.Passed, botTaps = windowFrames.Length };
        for (var i = 0; i < windowFrames.Length; i++)
        {
            level.windows.Add(new TapWindow(i, 100 * i, 100 * i, 100 * i + windowFrames[i] - 1, 0, 0, 0, 0));
        }
        return level;
    }

    public static TheoryData<string, LevelMeasure[], string> Cases => new()
    {
        { "fair", [Level(0, 60, 70), Level(1, 50, 60)], "0: | 1:" },
        { "unfinishable", [Ended(0, LevelOutcome.Failed)], "0: the bot (0.15 s reaction) cannot finish it" },
        { "never ends", [Ended(0, LevelOutcome.TimedOut)], "0: the bot (0.15 s reaction) never reaches the end" },
        { "no tap needed", [NoTaps(0)], "0: finished with no tap at all" },
        // 15 frames is exactly 0.25 s and passes; 14 does not.
        { "narrow window", [Level(0, 15, 14, 60)], "0: tap 2 has a window of 0.23 s, under 0.25 s" },
        // 24 frames (0.40 s) before 36 (0.60 s): under 0.7 times and 0.2 s apart.
        { "much harder", [Level(0, 24), Level(1, 36)], "0: much harder than level 1 after it (narrowest window 0.40 s against 0.60 s) | 1:" },
        // 0.42 s before 0.58 s is just over 0.7 times; 0.15 s before 0.23 s is under, but only 0.08 s apart.
        { "close enough", [Level(0, 25), Level(1, 35)], "0: | 1:" },
        { "close in seconds", [Level(0, 9), Level(1, 14)], "0: tap 1 has a window of 0.15 s, under 0.25 s | 1: tap 1 has a window of 0.23 s, under 0.25 s" },
        // Only the next level counts, and levels are taken by id whatever the order they come in.
        { "by id", [Level(1, 36), Level(0, 24)], "0: much harder than level 1 after it (narrowest window 0.40 s against 0.60 s) | 1:" },
    };

    private static LevelMeasure Ended(int id, LevelOutcome outcome) =>
        new() { levelId = id, botOutcome = outcome, botTaps = 1 };

    private static LevelMeasure NoTaps(int id)
    {
        var level = Level(id, 60);
        level.finishedWithoutTaps = true;
        return level;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Levels_are_flagged_for_what_a_designer_must_look_at(string name, LevelMeasure[] levels, string expected)
    {
        var flags = LevelFlags.For(levels);
        var text = string.Join(" | ", flags.OrderBy(f => f.Key).Select(f => $"{f.Key}:{(f.Value.Count == 0 ? "" : " " + string.Join("; ", f.Value))}"));
        Assert.True(expected == text, $"{name}: {text}");
    }
}
