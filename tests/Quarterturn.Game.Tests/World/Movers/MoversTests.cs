/*
 * Runs the movement components on bare objects and checks where they end up. Each test adds a
 * component, sets its fields before the first step, advances the headless host by frames or
 * seconds, and then compares position, facing or velocity with values worked out by hand. Patrol
 * and Point build the scene for the waypoint tests; the other tests build their own.
 */
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Movers;

namespace Quarterturn.Game.Tests.World.Movers;

/// <summary>A small decorated scene: the movers on simple objects, stepped at 60 frames a second.</summary>
public sealed class MoversTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();
    private readonly HeadlessHost host = new();

    public void Dispose() => environment.Dispose();

    private static Transform Point(string name, Vector3 at)
    {
        var point = new GameObject(name).transform;
        point.position = at;
        return point;
    }

    /// <summary>
    /// The waypoints are separate objects without a parent, so they stay in place while the mover
    /// travels.
    /// </summary>
    private static ObjectMovement Patrol(Vector3 start, float speed, params Vector3[] waypoints)
    {
        var mover = new GameObject("sheep").AddComponent<ObjectMovement>();
        mover.transform.position = start;
        mover.speed = speed;
        mover.targetPositions = waypoints.Select((w, i) => Point("waypoint " + i, w)).ToArray();
        return mover;
    }

    [Fact]
    public void A_patrol_with_two_waypoints_goes_back_and_forth_facing_its_way()
    {
        var mover = Patrol(Vector3.Zero, 5f, Vector3.Zero, new Vector3(10f, 0f, 0f));
        var xs = new List<float>();
        var facings = new List<float>();
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            host.Step();
            xs.Add(mover.transform.position.X);
            facings.Add(mover.transform.forward.X);
        }

        // The farthest frame splits the run into the way out and the way back. The mover may turn
        // up to one unit short of the waypoint at 10, must come back below 1, and must face +X
        // halfway out and -X at the end.
        var farthest = xs.IndexOf(xs.Max());
        Assert.InRange(xs[farthest], 9f, 10f);
        Assert.True(xs.Skip(farthest).Min() < 1f, "it never came back");
        Assert.True(facings[farthest / 2] > 0.99f && facings[^1] < -0.99f);
    }

    [Fact]
    public void A_patrol_with_one_waypoint_goes_onto_it_and_stays()
    {
        var mover = Patrol(new Vector3(3f, 0f, 0f), 4f, new Vector3(0f, 0f, 0f));

        host.RunSeconds(2f);

        // The comparison is exact: the mover has to land on the waypoint itself and not just close
        // to it.
        Assert.Equal(Vector3.Zero, mover.transform.position);
        Assert.Equal(0, mover.currentIndex);
    }

    /// <summary>
    /// Movement stops in two ways, through a speed of 0 or through a parent whose X scale is 0
    /// while the speed is 5. Turning depends on neither, so the mover still faces the first
    /// waypoint, which lies along -Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 0f)]
    public void A_patrol_without_speed_stays_but_turns_to_its_waypoint(float speed, float parentScaleX)
    {
        var mover = Patrol(Vector3.Zero, speed, new Vector3(0f, 0f, -8f), new Vector3(8f, 0f, 0f));
        mover.parentTransform = Point("parent", Vector3.Zero);
        mover.parentTransform.localScale = new Vector3(parentScaleX, 1f, 1f);

        host.RunSeconds(1f);

        Assert.Equal(Vector3.Zero, mover.transform.position);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, mover.transform.forward) < 1e-4f);
    }

    [Fact]
    public void A_slide_with_no_axis_flag_follows_its_own_vector()
    {
        var slide = new GameObject("cloud").AddComponent<PositionAnimation>();
        slide.transform.localPosition = new Vector3(1f, 1f, 1f);
        // The X flag must be switched off for the slide's own vector to be used. That vector times
        // the distance, (0, 2, 0) * 1.5 = (0, 3, 0), is added to the start (1, 1, 1) and gives (1,
        // 4, 1).
        slide.onXaxis = false;
        slide.vectorPos = new Vector3(0f, 2f, 0f);
        slide.distance = 1.5f;
        slide.time = 1f;

        host.RunSeconds(1f);

        Assert.Equal(new Vector3(0f, 2f, 0f), slide.vectorPos);
        Assert.True(Vector3.Distance(new Vector3(1f, 4f, 1f), slide.transform.localPosition) < 1e-3f);
    }

    [Fact]
    public void A_back_and_forth_slide_returns_through_the_pause_before_it_goes_again()
    {
        var slide = new GameObject("boat").AddComponent<PositionAnimation>();
        slide.onZaxis = true;
        slide.onXaxis = false;
        // Timeline: a pause until 0.5 s, out to -5 by 1.5 s, back at 0 by 2.5 s, two pauses until
        // 3.5 s, then out again, so at 3.8 s it has been moving for 0.3 s.
        slide.direction = -1;
        slide.startDelay = 0.5f;
        slide.time = 1f;
        var z = new List<float>();
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            host.Step();
            z.Add(slide.transform.localPosition.Z);
        }

        // Frame n is stored at index n - 1, so 1.5 s is frame 90 and index 89.
        float At(float seconds) => z[(int)(seconds * 60f) - 1];
        Assert.Equal(0f, At(0.4f));
        Assert.Equal(-5f, At(1.5f), 2);
        // Back at the start by 2.5 s, it waits through the pause twice (once going back, once going out).
        Assert.All(z.GetRange(157, 50), v => Assert.Equal(0f, v, 3));
        Assert.True(At(3.8f) < -1f);
    }

    /// <summary>
    /// At 90 degrees a second, 2.5 s make 225 degrees. Inverted, that is -225, which reads as 135
    /// once brought into 0 to 360.
    /// </summary>
    [Theory]
    [InlineData(false, 225f)]
    [InlineData(true, 135f)]
    public void A_spin_keeps_adding_its_turn(bool invert, float yaw)
    {
        var spin = new GameObject("windmill").AddComponent<RotationAnimation>();
        spin.axis = new Vector3(0f, 90f, 0f);
        spin.invert = invert;
        spin.time = 1f;

        host.RunSeconds(2.5f);

        Assert.Equal(yaw, spin.transform.localEulerAngles.Y, 1);
        // The spin must still be playing after two full rounds, so it has no end of its own.
        Assert.True(spin.Spin!.IsPlaying());
    }

    [Fact]
    public void The_push_toy_drives_the_first_body_forward_and_the_others_either_way()
    {
        // A fixed seed makes the random directions the same on each run.
        GameRandom.InitState(5);
        var bodies = Enumerable.Range(0, 3).Select(i =>
        {
            var body = new GameObject("ball " + i).AddComponent<Rigidbody>();
            // Without gravity, only the toy's push changes the velocity.
            body.useGravity = false;
            return body;
        }).ToArray();
        var toy = new GameObject("toy").AddComponent<testscript>();
        toy.rb = bodies;
        toy.speed = 0.5f;

        host.Step(10);

        // Ten steps at a speed of 0.5 add up to 5.
        Assert.Equal(5f, bodies[0].velocity.X, 4);
        Assert.All(bodies.Skip(1), b =>
        {
            // Doubling and taking the remainder tests for multiples of 0.5: a velocity of 2 gives
            // 4 % 1 = 0 and passes, while 1.25 gives 0.5 and fails.
            Assert.Equal(0f, MathF.Abs(b.velocity.X * 2f) % 1f, 4);
            Assert.InRange(b.velocity.X, -5f, 5f);
        });
    }
}
