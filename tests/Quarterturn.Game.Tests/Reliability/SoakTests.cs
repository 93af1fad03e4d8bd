using System.Globalization;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Tests.App;
using Xunit.Abstractions;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// Long play: the bot plays every shipped level several passes in a row on one game, failing some on
/// purpose (it does not tap), and the game must neither throw, nor keep objects of a level it left, nor
/// grow its managed memory from one pass to the next.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Growth of the managed heap allowed between the end of the warm-up pass and the end of the run.</summary>
    private const long MemoryTolerance = 128 * 1024;

    private readonly GameTestEnvironment environment = new();

    public void Dispose()
    {
        EventManager.UnAssignAllEvents();
        environment.Dispose();
    }

    [Fact]
    public void Every_level_many_times_over_leaves_no_objects_and_no_memory_behind()
    {
        // Two passes by default: the first warms the caches and pools up, the second is measured against it.
        var passes = Math.Max(2, FuzzBudget.Count("QUARTERTURN_SOAK_PASSES", 2));
        var errors = new ErrorLines();
        Log.AddSink(errors);
        try
        {
            var runner = new HeadlessLevelRunner();
            runner.PrepareLevel(0);
            // Patches the path keeps to lay again are not left behind: they are counted apart (what they hold
            // is bounded by the heap check at the end).
            var path = GamePlayController.Instance.pathController;
            var baseline = Find.LiveObjectCount - path.ShelvedObjectCount;
            var wrong = new List<string>();
            long warmMemory = 0;
            var played = 0;
            var forced = 0;
            for (var pass = 1; pass <= passes; pass++)
            {
                for (var id = 0; id <= 99; id++)
                {
                    // A different seventh of the levels fails each pass; every level asks for a tap, so no tap is a fall.
                    var fail = (id + pass) % 7 == 0;
                    runner.Bot.skipTaps = fail;
                    var result = runner.Play(id);
                    played++;
                    forced += fail ? 1 : 0;
                    var expected = fail ? LevelOutcome.Failed : LevelOutcome.Passed;
                    if (result.outcome != expected)
                    {
                        wrong.Add($"pass {pass}: {result} (expected {expected})");
                    }
                    // Let the level's ending play out, then go back to the first level and let the balloons that
                    // were let go fly off; the next start puts away the ones taken. Everything else must be gone.
                    // (A failed level's ending takes longer than a second: its fall is shown slowly first.)
                    runner.Host.RunSeconds(1.5f);
                    runner.PrepareLevel(0);
                    runner.Host.RunSeconds(2.5f);
                    GamePlayController.Instance.playerController.ResetBalloons();
                    runner.Host.Step();
                    var live = Find.LiveObjectCount - path.ShelvedObjectCount;
                    if (live != baseline)
                    {
                        wrong.Add($"pass {pass}, after level {id}: {live} live objects besides the shelved patches, {baseline} at the start");
                    }
                }
                var memory = GC.GetTotalMemory(forceFullCollection: true);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pass {pass}: managed heap {memory / 1024} KB, {Find.LiveObjectCount} live objects"));
                if (pass == 1)
                {
                    warmMemory = memory;
                }
            }
            var endMemory = GC.GetTotalMemory(forceFullCollection: true);
            output.WriteLine($"{played} levels played, {forced} failed on purpose, growth after warm-up {(endMemory - warmMemory) / 1024} KB");

            Assert.Empty(wrong);
            Assert.Empty(errors.Lines);
            Assert.True(endMemory - warmMemory <= MemoryTolerance,
                $"the managed heap grew by {(endMemory - warmMemory) / 1024} KB after the warm-up pass (allowed {MemoryTolerance / 1024} KB)");
        }
        finally
        {
            Log.RemoveSink(errors);
        }
    }

    /// <summary>Keeps the log lines that speak of an error or an exception.</summary>
    private sealed class ErrorLines : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void WriteLine(string line)
        {
            if (line.Contains("error", StringComparison.OrdinalIgnoreCase) || line.Contains("exception", StringComparison.OrdinalIgnoreCase))
            {
                Lines.Add(line);
            }
        }

        public void Flush()
        {
        }
    }
}
