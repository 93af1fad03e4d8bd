using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Replays;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Replays;

public sealed class ReplayRoundTripTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose()
    {
        RunRecorder.Reset();
        environment.Dispose();
    }

    /// <summary>
    /// The bot plays levels 0 to 99 as a player goes through them (each one reached by the last one's ride, at
    /// its height), every run is written to a file and read back, and each is played again on a fresh game set
    /// up from the file alone: the same end, at the same step, with the same gems, the runner on the same spot.
    /// </summary>
    [Fact]
    public void Every_level_played_by_the_bot_plays_again_the_same_from_its_file()
    {
        var recorded = new List<Replay>();
        void Keep(Replay run) => recorded.Add(run);
        RunRecorder.RunEnded += Keep;
        try
        {
            var runner = new HeadlessLevelRunner();
            for (var id = 0; id <= 99; id++)
            {
                runner.Play(id);
            }
        }
        finally
        {
            RunRecorder.RunEnded -= Keep;
        }
        Assert.Equal(Enumerable.Range(0, 100), recorded.Select(static r => r.levelId).Distinct());
        Assert.Contains(recorded, static r => r.levelHeight > 0 && r.taps.Count > 0);
        Assert.Contains(recorded, static r => r.gems > 0);

        Directory.CreateDirectory(environment.Root);
        var mismatches = new List<string>();
        foreach (var original in recorded)
        {
            var path = Path.Combine(environment.Root, $"level-{original.levelId}.replay");
            ReplayFile.Write(path, original);
            var read = ReplayFile.Read(path);
            Assert.Equal(ReplayFile.Format(original), ReplayFile.Format(read));
            var again = ReplayRun.PlayHeadless(read);
            if (again is null || again.OutcomeLine() != original.OutcomeLine() || !again.taps.SequenceEqual(original.taps))
            {
                mismatches.Add($"{original.OutcomeLine()} / again: {again?.OutcomeLine() ?? "did not end"}");
            }
        }
        Assert.Empty(mismatches);
    }

    /// <summary>
    /// Failed runs play again alike too: a finished run of the bot with one of its taps taken out (a player
    /// who tapped once too few) falls somewhere; that fall, played again from its file, is the same fall.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(99)]
    public void A_run_that_falls_plays_again_to_the_same_fall(int levelId)
    {
        Replay? finished = null;
        void Keep(Replay run) => finished = run;
        RunRecorder.RunEnded += Keep;
        try
        {
            new HeadlessLevelRunner { setUpEachLevel = true }.Play(levelId);
        }
        finally
        {
            RunRecorder.RunEnded -= Keep;
        }
        Assert.NotNull(finished);
        Assert.NotEmpty(finished.taps);
        finished.taps.RemoveAt(finished.taps.Count / 2);

        var fell = ReplayRun.PlayHeadless(finished);
        Assert.NotNull(fell);
        Assert.Equal(ReplayOutcome.Failed, fell.outcome);
        Assert.True(fell.endStep < finished.endStep);
        var again = ReplayRun.PlayHeadless(ReplayFile.Parse(ReplayFile.Format(fell)));
        Assert.NotNull(again);
        Assert.Equal(fell.OutcomeLine(), again.OutcomeLine());
    }
}
