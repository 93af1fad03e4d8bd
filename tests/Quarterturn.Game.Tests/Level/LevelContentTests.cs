/*
 * Runs levels 0 to 99 through the headless runner twice, once with the bot tapping and once with
 * taps skipped, and separately reads the level table as text. The two runs collect the text of
 * each unexpected result instead of stopping at the first, so one failure message lists them
 * together. The table test needs no runner: it goes through the embedded file line by line and
 * checks codes and lengths.
 */
using Quarterturn.Game.App;
using Quarterturn.Game.Content.World;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Level;

/// <summary>The hundred shipped levels, each played headless from a first try.</summary>
public sealed class LevelContentTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    /// <summary>From level 0 on, each level is reached through the last one's ride and level-end dialog.</summary>
    [Fact]
    public void The_bot_finishes_every_shipped_level()
    {
        var runner = new HeadlessLevelRunner(skipTaps: false);
        var notPassed = new List<string>();
        for (var id = 0; id <= 99; id++)
        {
            var result = runner.Play(id);
            if (result.outcome != LevelOutcome.Passed)
            {
                notPassed.Add(result.ToString());
            }
        }
        Assert.Empty(notPassed);
        // Every level was reached by the ride: a level set up directly would have put the path back at 0.
        Assert.Equal(100 * GameConstants.LevelTransitionHeight, GamePlayController.Instance.levelHeight);
    }

    [Fact]
    public void Every_level_with_a_bridge_out_of_line_at_the_start_is_failed_when_nobody_taps()
    {
        var runner = new HeadlessLevelRunner(skipTaps: true);
        var wrong = new List<string>();
        var asking = 0;
        for (var id = 0; id <= 99; id++)
        {
            var result = runner.Play(id);
            // A level with no bridge out of line is left out of the outcome check, but also out of
            // the count: a single one would leave asking at 99 and fail the last assert.
            if (result.outOfLineAtStart == 0)
            {
                continue;
            }
            asking++;
            if (result.outcome != LevelOutcome.Failed)
            {
                wrong.Add(result.ToString());
            }
        }
        Assert.Empty(wrong);
        Assert.Equal(100, asking);
    }

    [Fact]
    public void The_shipped_levels_use_only_codes_the_templates_have_and_grow_steadily()
    {
        var text = Quarterturn.Game.Content.EmbeddedFiles.ReadText(Quarterturn.Game.Content.GameContent.MetaFileResource);
        var lengths = new List<int>();
        var inLevels = false;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var cells = line.Split(',');
            if (cells[0] == "[LEVEL DATA]")
            {
                inLevels = true;
                continue;
            }
            if (cells[0] == "[END]")
            {
                inLevels = false;
            }
            // The [END] line falls through to here and is skipped because inLevels is now false.
            // Inside the section, a row whose first cell is no whole number is skipped too.
            if (!inLevels || !int.TryParse(cells[0], out _))
            {
                continue;
            }
            // Cell 2 gives the number of codes and they start at cell 3, so a length of 4 reads
            // cells 3 to 6.
            var length = int.Parse(cells[2], System.Globalization.CultureInfo.InvariantCulture);
            lengths.Add(length);
            for (var i = 0; i < length; i++)
            {
                var code = int.Parse(cells[3 + i], System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(code is 101 or 102 || (code >= 0 && code < PatchTemplates.StraightCount), $"code {code}");
            }
        }
        Assert.Equal(100, lengths.Count);
        for (var i = 1; i < lengths.Count; i++)
        {
            // Equal neighbours pass; only a drop in length from one row to the next fails.
            Assert.True(lengths[i] >= lengths[i - 1], $"level {i} is shorter than level {i - 1}");
        }
    }
}
