/*
 * Plays short hand-built levels on a stage that bundles host, game and runner, and checks what a
 * run leaves behind: state, score, gems, stored values and the rebuilt level. A test lays out
 * pieces by code, starts the game and runs the host until the state or an event says the run is
 * over. Counts are compared both in memory and in the store where they must survive a restart.
 */
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.Gameplay;

public sealed class GameplayTests : IDisposable
{
    private readonly LevelStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void After_a_failure_the_level_is_rebuilt_and_the_menu_opens_after_the_digits_wait()
    {
        stage.BuildLevel(2);
        // NaN stands for "not over yet", since any real time, zero included, could be a valid
        // moment.
        var overAt = double.NaN;
        EventManager.OnGameOver += () => overAt = Time.timeAsDouble;
        GameController.Instance.StartGame();
        Assert.True(stage.Host.RunUntil(() => !double.IsNaN(overAt), 10f));
        Assert.Equal(GameState.End, stage.Game.gameState);
        Assert.True(stage.Host.RunUntil(() => !GameController.Instance.IsGameStarted, 3f));
        // The wait is 0.85 s, with a frame and a half at 60 frames per second allowed on top,
        // because the change is only seen at a frame's end.
        Assert.InRange(Time.timeAsDouble - overAt, 0.85 - 1e-3, 0.85 + 1.5 / 60.0);
        Assert.Equal(1, PlayerData.GameOverCount);
        Assert.Equal(System.Numerics.Vector3.Zero, stage.RunnerPosition);
        // Put back, not walked back: the first menu frame draws no streak from where the runner fell.
        var trail = stage.Game.playerController.player!.playerTrail;
        for (var i = 0; i < trail.PositionCount; i++)
        {
            // Old trail points left at the place of the fall would lie farther than half a unit
            // from the runner, now back at the origin.
            Assert.True(System.Numerics.Vector3.Distance(trail.GetPoint(i).Position, trail.transform.position) < 0.5f);
        }
        Assert.Single(stage.Game.pathController.listPath);
    }

    [Fact]
    public void Completing_the_last_level_keeps_the_counter_on_it()
    {
        // One plain piece lets the run finish without taps. The level is added straight to the
        // dictionary, so it must be there before PrepareLevel asks for it.
        stage.Game.levelController.levelDict[99] = new Quarterturn.Game.World.Meta.LevelModel { levelId = 99, levelLength = 1, pathId = [0] };
        stage.Runner.PrepareLevel(99);
        var opened = new List<Views>();
        EventManager.OnOpenView += (id, _) => opened.Add(id);
        GameController.Instance.StartGame();
        Assert.True(stage.Host.RunUntil(() => stage.Game.gameState == GameState.End, 10f));
        Assert.Equal(99, stage.Game.levelController.CurrentLevel);
        Assert.Equal(99, DatabaseManager.GetInt(GameConstants.CurrentLevel, -1));
        Assert.Equal(TextConstants.LevelCompleteHeading, stage.Game.levelEndModel!.headerText);
        Assert.Equal(TextConstants.Continue, stage.Game.levelEndModel.continueText);
    }

    [Fact]
    public void Each_bridge_entered_scores_once_and_a_run_starts_from_zero()
    {
        stage.BuildLevel(3, 1);
        var score = PlayerData.currentScore;
        GameController.Instance.StartGame();
        Assert.True(stage.Host.RunUntil(() => stage.Game.gameState == GameState.End, 10f));
        Assert.Equal(3, stage.Game.VisitedBridgesCount);
        // Two pieces give three bridges, so the score follows bridges, not pieces. It is measured
        // as a difference because currentScore need not be zero beforehand.
        Assert.Equal(3.0, PlayerData.currentScore - score, 3);
        stage.Runner.PrepareLevel(LevelStage.TestLevel);
        GameController.Instance.StartGame();
        Assert.Equal(0, stage.Game.VisitedBridgesCount);
    }

    [Fact]
    public void A_gem_stores_its_mark_under_the_level_id()
    {
        stage.Game.levelController.CurrentLevel = 7;
        var gems = PlayerData.Gems;
        stage.Game.GemCollected();
        // The level id is part of the key, so level 7 has a mark of its own.
        Assert.True(DatabaseManager.GetBool("GemCollected7", false));
        Assert.Equal(gems + 1, PlayerData.Gems);
    }

    [Fact]
    public void A_gem_picked_up_at_the_largest_count_leaves_the_count_there()
    {
        PlayerData.Gems = int.MaxValue;
        stage.Game.GemCollected();
        // One more would wrap to a negative count, so it is held at the limit, and the store must
        // agree.
        Assert.Equal(int.MaxValue, PlayerData.Gems);
        Assert.Equal(int.MaxValue, DatabaseManager.GetInt(GameConstants.Gems, -1));
    }

    [Fact]
    public void Taps_turn_the_bridges_only_while_a_level_is_played()
    {
        stage.BuildLevel(1);
        var bridge = stage.Game.pathController.listPath[0].bridges[0];
        stage.Host.Tap();
        stage.Host.RunSeconds(0.3f);
        // Had the tap before the start counted, the bridge would already have turned. The 0.3 s
        // leaves time for a full quarter turn.
        Assert.Equal(0f, bridge.eulerAngles.Y, 3);
        GameController.Instance.StartGame();
        stage.Host.Tap();
        stage.Host.RunSeconds(0.3f);
        Assert.Equal(90f, bridge.eulerAngles.Y, 3);
    }
}
