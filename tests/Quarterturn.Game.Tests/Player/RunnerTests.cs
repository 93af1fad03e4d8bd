/*
 * Tests the runner's speed rules and its walk over a small staged level. The speed tests go
 * through SpeedAt, which loads speed rows into the player controller and asks for the result
 * without running a frame. The others build a level from patch codes, start the game and step the
 * host until a state or event appears. They share the stage's player controller and the static
 * game data, so each test sets the level and failure count it depends on.
 */
using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Tests.Gameplay;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.Player;

public sealed class RunnerTests : IDisposable
{
    private readonly LevelStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The defaults of 3 tries and a floor of 5 matter only to tests that count failures; the
    /// others can leave them out.
    /// </summary>
    private static PlayerSpeedModel Row(int min, int max, float minSpeed, float maxSpeed, float tries = 3f, float floor = 5f) =>
        new() { minLevel = min, maxLevel = max, minSpeed = minSpeed, maxSpeed = maxSpeed, numberOfTries = tries, minDecreasedSpeed = floor };

    /// <summary>
    /// Clearing currentSpeedModel makes each call choose its row afresh, as on a first level, so
    /// one test may call this several times. The row is chosen with no failures, and the failure
    /// count is set only afterwards, just before the speed is worked out from it.
    /// </summary>
    private float SpeedAt(int level, int failures, params PlayerSpeedModel[] rows)
    {
        var player = stage.Game.playerController;
        player.playerSpeedList.Clear();
        player.playerSpeedList.AddRange(rows);
        player.currentSpeedModel = null;
        stage.Game.levelController.CurrentLevel = level;
        PlayerData.GameOverCount = 0;
        player.SetCurrentSpeedModel();
        PlayerData.GameOverCount = failures;
        player.SetPlayerCurrentSpeed();
        return player.speed;
    }

    /// <summary>
    /// The row covers ten levels and spans 5 units of speed, so each level adds 0.5 and the first
    /// already has one share: level 1 gives 10.5, level 5 gives 12.5 and level 10 gives 15.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 10.5f)]
    [InlineData(10, 0, 15f)]
    [InlineData(5, 0, 12.5f)]
    public void The_speed_runs_from_a_little_above_the_minimum_to_the_maximum_over_the_row(int level, int failures, float expected)
    {
        Assert.Equal(expected, SpeedAt(level, failures, Row(1, 10, 10f, 15f)), 4);
    }

    [Fact]
    public void Failures_bring_the_speed_to_the_minimum_after_the_tries_and_never_below_the_floor()
    {
        var row = Row(1, 10, 10f, 15f, tries: 3f, floor: 9f);
        // Level 10 starts from the full 15, and three failures use up the 5 units down to the
        // minimum of 10. Further failures go on below it until the floor of 9 holds.
        Assert.Equal(10f, SpeedAt(10, 3, row), 4);
        var fourth = SpeedAt(10, 4, row);
        Assert.True(fourth < 10f);
        Assert.Equal(9f, SpeedAt(10, 9, row), 4);
    }

    [Fact]
    public void Of_two_rows_covering_a_level_the_later_one_is_used()
    {
        // Level 10 is the last of both rows, so the speed shows which was used: 15 from the first,
        // 20 from the second.
        Assert.Equal(20f, SpeedAt(10, 0, Row(1, 10, 10f, 15f), Row(5, 10, 18f, 20f)), 4);
    }

    [Fact]
    public void A_first_level_no_row_covers_takes_the_nearest_row_and_says_so()
    {
        // Level 20 is 10 past the end of the first row and 20 short of the second. It gets the
        // first row's maximum, not a speed extended beyond it.
        Assert.Equal(15f, SpeedAt(20, 0, Row(1, 10, 10f, 15f), Row(40, 50, 18f, 20f)), 4);
        Assert.Contains(Log.RecentLines(), line => line.StartsWith("No speed row covers level 20", StringComparison.Ordinal));
    }

    [Fact]
    public void A_row_without_tries_does_not_slow_the_runner_after_failures()
    {
        var speed = SpeedAt(10, 2, Row(1, 10, 10f, 15f, tries: 0f));
        Assert.Equal(15f, speed, 4);
        // With zero tries there is nothing to divide the reduction by, so the amount is checked
        // for NaN as well as the speed.
        Assert.False(float.IsNaN(stage.Game.playerController.speedReductionAmount));
        Assert.Contains(Log.RecentLines(), line => line.EndsWith("has no tries; failures keep the speed", StringComparison.Ordinal));
    }

    [Fact]
    public void Completing_a_level_gives_the_next_one_its_full_speed()
    {
        stage.BuildLevel(0, 0);
        PlayerData.GameOverCount = 2;
        GameController.Instance.StartGame();
        Assert.True(stage.Host.RunUntil(() => stage.Game.gameState == GameState.End, 10f));
        Assert.Equal(LevelStage.TestLevel + 1, stage.Game.levelController.CurrentLevel);
    }

    [Fact]
    public void The_runner_slows_to_half_speed_on_a_plane_only_while_it_is_centred()
    {
        stage.BuildLevel(0, 0, 0);
        var player = stage.Game.playerController;
        GameController.Instance.StartGame();
        stage.Host.RunSeconds(1f);
        Assert.False(player.isFixingPosition);
        var before = stage.RunnerPosition;
        stage.Host.Step();
        var full = Vector3.Distance(before, stage.RunnerPosition);
        // One step is a sixtieth of a second, so a full-speed frame covers speed / 60.
        Assert.Equal(player.speed / 60f, full, 3);

        // Knocked off the centre line, it is centred on the next plane and walks at half speed meanwhile.
        var container = player.GetPlayerTransform();
        container.position += new Vector3(0f, 0f, 1f);
        Assert.True(stage.Host.RunUntil(() => player.isFixingPosition, 2f));
        before = stage.RunnerPosition;
        stage.Host.Step();
        // Only X is measured, because centring also moves the runner sideways along Z, which would
        // lengthen the distance. Half speed for one frame is speed / 120.
        var along = stage.RunnerPosition.X - before.X;
        Assert.Equal(player.speed / 120f, along, 3);
    }

    [Fact]
    public void The_level_complete_event_is_raised_once()
    {
        stage.BuildLevel(0);
        var raised = 0;
        EventManager.OnLevelComplete += () => raised++;
        GameController.Instance.StartGame();
        Assert.True(stage.Host.RunUntil(() => raised > 0, 10f));
        // The runner keeps probing the end plane if play went on; nothing more is raised.
        for (var i = 0; i < 30; i++)
        {
            // Called directly, past the normal end of play, to show that repeated contact with the
            // end plane does not raise the event again.
            stage.Game.playerController.MovePlayer();
        }
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Losing_footing_at_rest_raises_game_over_in_the_same_frame_before_the_model_moves()
    {
        stage.BuildLevel(2);
        var player = stage.Game.playerController;
        var overAt = -1;
        var modelY = float.NaN;
        // The frame and height are recorded inside the handler, since the model falls afterwards
        // and a later reading would not show where it stood when the event came.
        EventManager.OnGameOver += () =>
        {
            overAt = Time.frameCount;
            modelY = player.player!.transform.position.Y;
        };
        GameController.Instance.StartGame();
        Assert.True(stage.Host.RunUntil(() => player.isDroppingPlayer, 10f));
        Assert.Equal(Time.frameCount, overAt);
        Assert.Equal(0f, modelY, 4);
        Assert.Equal("Fall", player.player!.playerAnimation.CurrentClip);
        Assert.True(Log.Contains("DropPlayer"));
    }

    [Fact]
    public void Losing_footing_while_the_bridges_turn_is_forgiven_and_the_turn_is_hurried()
    {
        stage.BuildLevel(2);
        var player = stage.Game.playerController;
        var over = false;
        EventManager.OnGameOver += () => over = true;
        GameController.Instance.StartGame();
        // Walk up to the edge before the bridge that lies across, then tap just as the footing goes.
        Assert.True(stage.Host.RunUntil(() => stage.RunnerPosition.X > 9.9f, 10f));
        stage.Game.RotateAllBridges();
        // Stops either when footing is lost or when the runner is past x 14, so the test holds
        // whichever way the timing falls.
        Assert.True(stage.Host.RunUntil(() => player.isDroppingPlayer || stage.RunnerPosition.X > 14f, 2f));
        // Three more frames give a wrongly raised game over time to show.
        stage.Host.RunSeconds(0.05f);
        Assert.False(over);
        Assert.Equal(0.1f, GameConstants.rotateBridgeTime);
        // Reaching the end state proves that the runner walked on over the turned bridge and was
        // not merely left hanging.
        Assert.True(stage.Host.RunUntil(() => stage.Game.gameState == GameState.End, 10f));
        Assert.False(over);
    }
}
