/*
 * Plays a level to its end on a `LevelStage` and times the ride to the next one, then checks the
 * balloons in the runner's hand. The first test starts a run, waits for `OnLevelComplete`, and
 * samples the scene until the path, the runner and the camera have each reached the new height;
 * its times are measured from that event. The other two tests start no run and call
 * `PlayerController` directly, letting host time pass so that the balloons can move.
 */
using System.Globalization;
using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Player;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Tests.Level;
using Quarterturn.Game.UI;

namespace Quarterturn.Game.Tests.Transit;

/// <summary>A completed level of the real game: the ride up, the next path at the new height, and what was picked up on the way.</summary>
public sealed class LevelTransitionTests : IDisposable
{
    private readonly LevelStage stage = new(skipTaps: false);

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_rise_builds_the_next_path_at_half_a_second_lands_at_one_and_ends_with_the_camera_at_1_1()
    {
        // Straight 0 holds a balloon, straight 2 a gem behind a bridge that starts across the path.
        stage.BuildLevel(0, 2);
        var game = stage.Game;
        var path = game.pathController.refs.transform;
        var runner = game.playerController.GetPlayerTransform();
        // Start values are read before the run, since the ride changes them and the later asserts
        // compare against them.
        var startBefore = runner.position;
        var cameraBefore = game.cameraController.cameraInitialPos;
        var gemsBefore = PlayerData.Gems;
        // NaN stands for "not happened yet". It equals nothing, itself included, hence the `IsNaN`
        // checks.
        var completedAt = double.NaN;
        var levelEndAt = double.NaN;
        EventManager.OnLevelComplete += () => completedAt = Time.timeAsDouble;
        EventManager.OnOpenView += (id, _) =>
        {
            if (id == Views.LevelEnd)
            {
                levelEndAt = Time.timeAsDouble;
            }
        };
        GameController.Instance.StartGame();
        Assert.True(stage.Host.RunUntil(() => !double.IsNaN(completedAt), 20f));

        // Picked up in passing, each once, however many frames the runner spent inside its trigger.
        Assert.Equal(gemsBefore + 1, PlayerData.Gems);
        Assert.True(DatabaseManager.GetBool(GameConstants.GemCollected + LevelStage.TestLevel.ToString(CultureInfo.InvariantCulture), false));
        Assert.Single(game.playerController.balloonsList);

        double built = double.NaN, landed = double.NaN, cameraArrived = double.NaN;
        // Each branch keeps the first moment its condition holds. If 5 s pass before all are seen,
        // the missing one stays NaN and its assert below fails.
        stage.Host.RunUntil(() =>
        {
            var now = Time.timeAsDouble - completedAt;
            if (double.IsNaN(built) && path.position.Y == 60f)
            {
                built = now;
            }
            // Height alone is not enough: the runner must also have been released from its parent.
            if (double.IsNaN(landed) && runner.parent is null && runner.position.Y == 60f)
            {
                landed = now;
            }
            // The threshold is one unit short of the full 60, so a small float error cannot hide
            // the arrival; the exact height is checked further down.
            if (double.IsNaN(cameraArrived) && game.cameraController.cameraInitialPos.Y > cameraBefore.Y + 59f)
            {
                cameraArrived = now;
            }
            return !double.IsNaN(cameraArrived) && !double.IsNaN(levelEndAt);
        }, 5f);
        // The rise starts half a second after lift-off; the callbacks come 0.5, 1 and 1.1 s into it.
        const double frame = 1.0 / 60.0;
        var rise = GamePlayController.LiftOffDelay;
        // Taking off `LiftOffDelay` turns a time since completion into a time since the rise
        // began. Two frames of slack are about 0.033 s, so the path must be built between roughly
        // 0.467 and 0.533 s.
        Assert.InRange(built - rise, 0.5 - 2 * frame, 0.5 + 2 * frame);
        Assert.InRange(landed - rise, 1.0 - 2 * frame, 1.0 + 2 * frame);
        Assert.InRange(cameraArrived - rise, 1.1 - 2 * frame, 1.1 + 2 * frame);
        Assert.True(built < landed && landed < cameraArrived);
        Assert.True(levelEndAt - completedAt > landed, "the level-end dialog's waits run from the landing");

        Assert.Equal(60f, path.position.Y);
        Assert.Equal(startBefore.Y + 60f, game.playerController.playerInitialPosition.Y);
        Assert.Equal(cameraBefore.Y + 60f, game.cameraController.cameraInitialPos.Y, 3);
        var plane = UIIconsData.Instance.planeMaterial;
        // The fog band has moved up with the level: it starts 3.4 below the new height of 60 and
        // ends 1.4 above it.
        Assert.Equal(56.6f, plane.GetFloat("_HeightFogStart"), 3);
        Assert.Equal(61.4f, plane.GetFloat("_HeightFogEnd"), 3);
        Assert.Equal(LevelStage.TestLevel + 1, game.levelController.CurrentLevel);
        // The next path starts under the platform, and the runner walks it from there.
        Assert.Equal(game.pathController.refs.firstPath.allPlanes[0].position, game.playerController.playerInitialPosition);
    }

    [Fact]
    public void Six_balloons_take_the_slot_tilts_in_turn_and_leave_the_slot_at_1()
    {
        var player = stage.Game.playerController;
        var balloons = new List<Transform>();
        for (var i = 0; i < 6; i++)
        {
            var balloon = Quarterturn.Game.Content.Collectibles.CollectiblesContent.Balloon.Instantiate();
            player.GetBalloon(balloon);
            balloons.Add(balloon.transform);
        }
        stage.Host.RunSeconds(0.3f);
        // The tilts do not cycle. The second and third balloons get their own, but from the fourth
        // on each takes the first tilt again, and the slot stays at 1.
        Vector3[] tilts = [new(0, 0, 30), new(15, 0, 45), new(-15, 0, 45), new(0, 0, 30), new(0, 0, 30), new(0, 0, 30)];
        for (var i = 0; i < 6; i++)
        {
            var expected = Engine.Mathematics.EulerAngles.ToQuaternion(tilts[i]);
            // A quaternion and its negative are the same rotation, so the absolute dot product is
            // compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, balloons[i].localRotation)) > 0.9999f, $"balloon {i}: {balloons[i].localEulerAngles}");
            Assert.Equal(PlayerController.BalloonInHandPosition, balloons[i].localPosition);
        }
        Assert.Equal(1, player.slot);
    }

    [Fact]
    public void A_last_balloon_kept_through_a_failure_flies_off_with_the_next_one_after_a_completion()
    {
        var player = stage.Game.playerController;
        var first = Quarterturn.Game.Content.Collectibles.CollectiblesContent.LastBalloon.Instantiate();
        player.GetLastBalloon(first);
        player.GameOver();
        player.InitializeLevel();
        // Longer than the 2.2 s after which both balloons are gone below, so a balloon wrongly let
        // go would have vanished by now.
        stage.Host.RunSeconds(2.5f);
        Assert.True(first != null, "a failure does not let the last balloon go");
        Assert.Same(player.player!.transform, first.transform.parent);

        var second = Quarterturn.Game.Content.Collectibles.CollectiblesContent.LastBalloon.Instantiate();
        player.GetLastBalloon(second);
        // The set-up after a completed level lets every attached last balloon go.
        player.InitializeLevel();
        // No `GameOver` came before this second `InitializeLevel`, so it counts as following a
        // completion and releases both balloons, the one kept from the failure included.
        stage.Host.RunSeconds(1f);
        Assert.True(first.transform.localPosition.Y > 5f && second.transform.localPosition.Y > 5f);
        stage.Host.RunSeconds(1.2f);
        // The locals still refer to their objects, so `== null` can hold only because the engine's
        // comparison treats a destroyed object as null.
        Assert.True(first == null && second == null, "both balloons are destroyed when they arrive");
    }
}
