/*
 * Plays levels with the headless runner and compares the log's lines with the result the runner
 * returns. The runner either taps its way through or, with skipTaps, falls, which covers both
 * endings. The log tail is shared static state, so it is emptied before each test and the lines
 * are then picked out by their level prefix.
 */
using System.Globalization;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.Game.Tests.App;

/// <summary>The log's one line per level started, finished and failed, against what the bot saw of the same levels.</summary>
public sealed class LevelLogTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public LevelLogTests() => Log.ClearTail();

    public void Dispose() => environment.Dispose();

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    // Without taps the runner walks off the first bridge across its path.
    [InlineData(3, true)]
    public void Each_level_played_gets_a_start_line_and_an_end_line_with_its_time_taps_and_share_of_bridges(int level, bool skipTaps)
    {
        var runner = new HeadlessLevelRunner(skipTaps);
        var result = runner.Play(level);

        // The space after the number keeps level 3 from matching the lines of level 30.
        var lines = Log.RecentLines().FindAll(line => line.StartsWith($"level {level} ", StringComparison.Ordinal));
        Assert.Equal(2, lines.Count);
        Assert.Equal($"level {level} started", lines[0]);
        var end = lines[1];
        var passed = result.outcome == LevelOutcome.Passed;
        Assert.Equal(!skipTaps, passed);
        Assert.StartsWith($"level {level} {(passed ? "finished" : "failed")}: ", end, StringComparison.Ordinal);
        Assert.Contains($", {result.taps} {(result.taps == 1 ? "tap" : "taps")}, ", end, StringComparison.Ordinal);
        // Takes the text between the first ": " and " s,". In "level 3 failed: 4.2 s," these stand
        // at 14 and 19, so 19 - 14 - 2 = 3 characters are read from 16. Changing the log's wording
        // breaks this parse.
        var seconds = double.Parse(end.AsSpan(end.IndexOf(": ", StringComparison.Ordinal) + 2, end.IndexOf(" s,", StringComparison.Ordinal) - end.IndexOf(": ", StringComparison.Ordinal) - 2), CultureInfo.InvariantCulture);
        Assert.InRange(seconds, result.seconds - 0.2, result.seconds + 0.2);
        var percent = int.Parse(end.AsSpan(end.LastIndexOf(' ') + 1).TrimEnd('%'), CultureInfo.InvariantCulture);
        if (passed)
        {
            Assert.Equal(100, percent);
        }
        else
        {
            // A failed run may not claim 100, which is kept for a finished level.
            Assert.InRange(percent, 0, 99);
        }
    }

    [Fact]
    public void A_level_played_again_after_a_fall_is_a_new_start_with_its_own_count()
    {
        var runner = new HeadlessLevelRunner(skipTaps: true);
        runner.Play(3);
        runner.Play(3);

        var lines = Log.RecentLines().FindAll(line => line.StartsWith("level 3 ", StringComparison.Ordinal));
        Assert.Equal(4, lines.Count);
        // The log is not cleared between the two plays, so the lines alternate: start, end, start,
        // end.
        Assert.Equal(["level 3 started", "level 3 started"], new[] { lines[0], lines[2] });
        Assert.All(new[] { lines[1], lines[3] }, line => Assert.Contains(", 0 taps, ", line, StringComparison.Ordinal));
    }
}
