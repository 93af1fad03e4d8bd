using System.Numerics;
using Quarterturn.Desktop.Rendering;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Desktop.Tests.Rendering;

/// <summary>What moves is drawn between its last two steps, and the game finds it afterwards exactly where its step left it.</summary>
public sealed class MotionSmoothingTests : IDisposable
{
    public MotionSmoothingTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void The_draw_sees_the_in_between_place_and_the_game_gets_its_own_back_to_the_bit()
    {
        var platform = new GameObject("platform").transform;
        var bridge = new GameObject("bridge").transform;
        bridge.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        var runner = new GameObject("runner").transform;
        var camera = new GameObject("camera").transform;
        var smoothing = new MotionSmoothing();

        runner.position = new Vector3(10f, 0f, 0f);
        camera.position = new Vector3(10f, 8f, -6f);
        smoothing.AfterStep(camera, runner, platform);
        // The runner steps onto a turned bridge: its parent changes between the two steps.
        runner.SetParent(bridge, true);
        runner.position = new Vector3(10.2f, 0f, 0.1f);
        camera.position = new Vector3(10.1f, 8f, -6f);
        platform.position = new Vector3(0f, 30f, 0f);
        smoothing.AfterStep(camera, runner, platform);
        var local = (runner.localPosition, runner.localRotation, camera.localPosition);

        smoothing.BeginDraw(0.25f);
        Assert.True(Vector3.Distance(new Vector3(10.05f, 0f, 0.025f), runner.position) < 1e-4f, runner.position.ToString());
        Assert.True(Vector3.Distance(new Vector3(10.025f, 8f, -6f), camera.position) < 1e-4f);
        // The platform came from nowhere (first seen now): drawn where it is.
        Assert.Equal(new Vector3(0f, 30f, 0f), platform.position);
        smoothing.EndDraw();

        Assert.Equal(local, (runner.localPosition, runner.localRotation, camera.localPosition));
        Assert.Same(bridge, runner.parent);
    }

    [Fact]
    public void A_jump_is_drawn_where_it_landed_and_a_step_run_after_the_last_look_is_left_alone()
    {
        var runner = new GameObject("runner").transform;
        var smoothing = new MotionSmoothing();
        runner.position = new Vector3(300f, 0f, 0f);
        smoothing.AfterStep(null, runner, null);
        runner.position = Vector3.Zero; // put back at the start after a fall
        smoothing.AfterStep(null, runner, null);
        smoothing.BeginDraw(0.5f);
        Assert.Equal(Vector3.Zero, runner.position);
        smoothing.EndDraw();

        runner.position = new Vector3(0.1f, 0f, 0f);
        smoothing.AfterStep(null, runner, null);
        runner.position = new Vector3(0.7f, 0f, 0f); // moved by something the smoothing did not see
        smoothing.BeginDraw(0.5f);
        Assert.Equal(new Vector3(0.7f, 0f, 0f), runner.position);
        smoothing.EndDraw();
        Assert.Equal(new Vector3(0.7f, 0f, 0f), runner.position);
    }
}
