using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.Tests.Gameplay;

/// <summary>What a failed run tells the player: the bridge that was across, a slow fall, and how far the run got.</summary>
public sealed class FailureTests : IDisposable
{
    private readonly LevelStage stage = new();

    public void Dispose() => stage.Dispose();

    // Two plain pieces, then a piece whose bridge lies across: the run falls there.
    private static readonly int[] FallAtThird = [0, 0, 2, 0];

    private int FailOnce()
    {
        var over = false;
        void Over() => over = true;
        EventManager.OnGameOver += Over;
        GameController.Instance.StartGame();
        Assert.True(stage.Host.RunUntil(() => over, 15f));
        EventManager.OnGameOver -= Over;
        return stage.Game.LastRunPercent;
    }

    [Fact]
    public void A_fall_marks_the_bridge_across_slows_the_fall_and_measures_the_run_along_the_path()
    {
        stage.BuildLevel(FallAtThird);
        var across = stage.Game.pathController.listPath[2].bridges[0];

        var percent = FailOnce();

        Assert.Same(across, stage.Game.MarkedBridge);
        Assert.Equal(GamePlayController.FallSlowScale, Time.timeScale);
        // Two of four pieces and the start plane behind the runner: about half the path, not a bridge count.
        Assert.InRange(percent, 35, 70);
        Assert.Equal(percent, BestRuns.Get(LevelStage.TestLevel));

        Assert.True(stage.Host.RunUntil(() => !GameController.Instance.IsGameStarted, 5f));
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(stage.Game.MarkedBridge);
        Assert.True(stage.Game.pathController.refs.lastRunContainer.activeSelf);
    }

    [Fact]
    public void The_same_fall_reads_the_same_share_again_and_right_after_a_completed_level()
    {
        stage.BuildLevel(FallAtThird);
        var first = FailOnce();
        Assert.True(stage.Host.RunUntil(() => !GameController.Instance.IsGameStarted, 5f));

        stage.Runner.PrepareLevel(LevelStage.TestLevel);
        Assert.Equal(first, FailOnce());

        // A level completed in between (its pieces go back to the shelf and come out again).
        stage.BuildLevel(0, 1, 0);
        Assert.Equal(LevelStage.TestLevel, stage.Runner.Play(LevelStage.TestLevel).levelId);
        Assert.Equal(0, stage.Game.LastRunPercent);
        stage.BuildLevel(FallAtThird);
        Assert.Equal(first, FailOnce());
    }

    [Theory]
    [InlineData(new[] { 10, 40, 25 }, 40)]
    [InlineData(new[] { 99, 5 }, 99)]
    [InlineData(new[] { 0 }, 0)]
    public void The_best_share_of_a_level_is_the_highest_offered_and_stays_in_two_digits(int[] offers, int best)
    {
        foreach (var offer in offers)
        {
            BestRuns.Offer(3, offer);
        }
        BestRuns.Offer(3, 100);
        Assert.Equal(best, BestRuns.Get(3));
        Assert.Equal(0, BestRuns.Get(4));
    }
}
