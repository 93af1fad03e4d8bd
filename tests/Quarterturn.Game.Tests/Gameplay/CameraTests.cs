/*
 * Checks where the camera stands during play, both on a level with turns and on one without.
 * Framing reads the camera's local position inside its rig, while the rig's own world position
 * shows how it follows the runner. The tests build a level, start it and then let simulated time
 * pass until the camera has settled.
 */
using Quarterturn.Game.App;

namespace Quarterturn.Game.Tests.Gameplay;

public sealed class CameraTests : IDisposable
{
    private readonly LevelStage stage = new(skipTaps: false);

    public void Dispose() => stage.Dispose();

    private (float X, float Y) Framing()
    {
        var camera = stage.Game.cameraController.refs.cameraTransform.localPosition;
        return (camera.X, camera.Y);
    }

    [Fact]
    public void Play_starts_wide_and_each_turn_swaps_the_sideways_framing()
    {
        // The code 101 appears three times and the test waits for three turn events, one after
        // another.
        stage.BuildLevel(0, 101, 0, 0, 101, 0, 0, 101, 0, 0, 0, 0);
        var turns = 0;
        EventManager.OnUpdateCameraView += () => turns++;
        GameController.Instance.StartGame();
        stage.Host.RunSeconds(0.5f);
        Assert.Equal(0, turns);
        Assert.True(stage.Host.RunUntil(() => turns == 1, 10f));
        // The framing is read a little over two seconds after the turn so that the camera has come
        // to rest. X then alternates between -25 and -15, while Y stays at 21.
        stage.Host.RunSeconds(2.05f);
        Assert.Equal((-25f, 21f), Framing());
        Assert.True(stage.Host.RunUntil(() => turns == 2, 10f));
        stage.Host.RunSeconds(2.05f);
        Assert.Equal((-15f, 21f), Framing());
        Assert.True(stage.Host.RunUntil(() => turns == 3, 10f));
        stage.Host.RunSeconds(2.05f);
        Assert.Equal((-25f, 21f), Framing());
    }

    [Fact]
    public void A_level_without_turns_keeps_the_play_framing_and_the_rig_follows_at_its_offset()
    {
        stage.BuildLevel(0, 0, 0, 0, 0, 0);
        var camera = stage.Game.cameraController;
        // Read before play starts, as the distance the rig is expected to keep from the runner.
        var offsetX = camera.firstXDistance;
        GameController.Instance.StartGame();
        stage.Host.RunSeconds(2.5f);
        Assert.Equal((-15f, 15f), Framing());
        var rig = camera.refs.cameraContainer.position;
        // Smoothing trails the runner by a little at walking speed.
        Assert.InRange(rig.X - (stage.RunnerPosition.X + offsetX), -2f, 0.01f);
        Assert.Equal(camera.cameraInitialPos.Y, rig.Y, 4);
    }
}
