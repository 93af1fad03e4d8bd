/*
 * Plays bridge turns on a staged level and checks angles, flags and counts. Each test builds a
 * level from piece codes through LevelStage, taps by calling RotateAllBridges, and then moves time
 * on itself with Host.Step, RunSeconds or RunUntil, so frame counts are exact. Results are read
 * from the first path piece and from the path controller. The turn time is a static value shared
 * with other tests, which is why Dispose puts it back.
 */
using Quarterturn.Engine.Mathematics;
using Quarterturn.Game.App;
using Quarterturn.Game.Tests.Gameplay;

namespace Quarterturn.Game.Tests.World.Bridges;

public sealed class BridgeRotationTests : IDisposable
{
    private readonly LevelStage stage = new();

    public void Dispose()
    {
        // One test shortens this static time; without the reset, later tests would run with turns
        // of 0.01 s.
        GameConstants.rotateBridgeTime = 0.1f;
        stage.Dispose();
    }

    private float BridgeYaw => stage.Game.pathController.listPath[0].bridges[0].eulerAngles.Y;

    /// <summary>
    /// DeltaAngle takes the shortest way round the circle, so a yaw read as 359.9999 still counts
    /// as near 0.
    /// </summary>
    private static bool Near(float expected, float actual) => MathF.Abs(Mathf.DeltaAngle(expected, actual)) < 1e-3f;

    [Fact]
    public void A_tap_turns_a_bridge_a_quarter_in_six_or_seven_steps_and_clears_the_flags_a_frame_later()
    {
        stage.BuildLevel(1);
        var path = stage.Game.pathController;
        Assert.True(Near(0f, BridgeYaw));
        // The tap's frame runs the first step at once.
        stage.Game.RotateAllBridges();
        Assert.True(path.IsBridgeRotating);
        Assert.True(stage.Game.DisableCheckGameOver);
        // Counting starts at 1 because the tap has already run a step. A turn of 0.1 s at 60
        // frames a second is six steps, and float rounding can add a seventh.
        var steps = 1;
        while (!Near(90f, BridgeYaw))
        {
            stage.Host.Step();
            steps++;
            Assert.True(steps <= 7, "the bridge took more than seven steps");
        }
        Assert.InRange(steps, 6, 7);
        // The flags outlast the movement by one frame: they are still set when the angle is
        // reached and drop on the next step.
        Assert.True(path.IsBridgeRotating);
        stage.Host.Step();
        Assert.False(path.IsBridgeRotating);
        Assert.False(stage.Game.DisableCheckGameOver);
        Assert.Equal(-1, path.bridgesTurn);
    }

    [Theory]
    [InlineData(1, 90f)]
    [InlineData(2, 0f)]
    [InlineData(3, 90f)]
    public void Quick_taps_always_leave_a_bridge_in_one_of_its_two_orientations(int taps, float expectedYaw)
    {
        stage.BuildLevel(1);
        // Two steps between taps are fewer than the six a turn needs, so each further tap lands in
        // the middle of a turn. Only the parity of the taps decides the end: 1 gives 90, 2 gives
        // 0, 3 gives 90 again.
        for (var i = 0; i < taps; i++)
        {
            stage.Game.RotateAllBridges();
            stage.Host.Step(2);
        }
        stage.Host.RunSeconds(0.5f);
        Assert.True(Near(expectedYaw, BridgeYaw), $"yaw {BridgeYaw}");
        Assert.False(stage.Game.pathController.IsBridgeRotating);
    }

    [Fact]
    public void A_turn_hurried_by_the_grace_rule_ends_at_its_end_angle()
    {
        stage.BuildLevel(1);
        stage.Game.RotateAllBridges();
        stage.Host.Step(3);
        // Four steps have run, so the turn is unfinished. The new time is shorter than one frame,
        // and the bridge must stop at 90 without overshooting.
        GameConstants.rotateBridgeTime = 0.01f;
        stage.Host.Step(2);
        Assert.True(Near(90f, BridgeYaw), $"yaw {BridgeYaw}");
    }

    [Fact]
    public void Spike_bridges_flip_between_shut_and_open()
    {
        stage.BuildLevel(102);
        var hinge = stage.Game.pathController.listPath[0].bridgesSpike[0];
        Assert.True(hinge.up.Y > 0.99f);
        stage.Game.RotateAllBridges();
        stage.Host.RunSeconds(0.3f);
        // The hinge's up vector goes from +1 to -1 in Y, so a spike bridge makes a half turn where
        // a regular one makes a quarter.
        Assert.True(hinge.up.Y < -0.99f);
        Assert.True(hinge.GetChild(0).position.Y < -1.5f, "an open trapdoor must lie out of the runner's reach");
    }

    [Fact]
    public void A_level_without_bridges_flips_the_sign_and_stays_rotating()
    {
        stage.BuildLevel(0);
        var path = stage.Game.pathController;
        stage.Game.RotateAllBridges();
        stage.Host.RunSeconds(0.3f);
        Assert.Equal(-1, path.bridgesTurn);
        Assert.True(path.IsBridgeRotating);
        // With no bridges the count is still 1, because it adds one to the number of regular
        // bridges.
        Assert.Equal(1, path.GetTotalBridgeCount());
    }

    [Fact]
    public void The_bridge_count_counts_regular_bridges_plus_one()
    {
        stage.BuildLevel(3, 4, 102, 101);
        // 2 + 2 + (spikes are not counted) + one regular turn with one or no bridge.
        var expected = 5 + stage.Game.pathController.listPath[3].bridges.Length;
        Assert.Equal(expected, stage.Game.GetTotalBridgesCount());
    }

    [Fact]
    public void The_runner_reports_each_bridge_once_and_switches_its_material_on_entry_and_exit()
    {
        stage.BuildLevel(3);
        var game = stage.Game;
        var icons = UIIconsData.Instance;
        var deck = game.pathController.listPath[0].bridges[0].GetChild(0).GetComponent<Quarterturn.Game.World.Bridges.BridgeController>()!;
        Quarterturn.Game.App.GameController.Instance.StartGame();
        // The wait ends on the frame the bridge is reported, so the entry material is checked
        // before leaving the deck switches it back.
        Assert.True(stage.Host.RunUntil(() => deck.isSoundPlayed, 5f));
        Assert.Same(icons.bridgeEnterMaterial, deck.bridgeMeshRenderer.material);
        Assert.NotNull(game.bridgeSoundCR);
        Assert.True(stage.Host.RunUntil(() => deck.bridgeMeshRenderer.material == icons.bridgeMaterial, 5f));
        Assert.True(stage.Host.RunUntil(() => game.VisitedBridgesCount == 2, 5f));
    }
}
