/*
 * Runs an object along x for 60 frames through a headless host and checks the points its trail
 * leaves.
 */
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Rendering;

public sealed class TrailRendererTests
{
    [Fact]
    public void Moving_in_steps_shorter_than_the_vertex_distance_still_lays_a_ribbon_that_ends_at_the_object()
    {
        EngineLoop.Reset();
        var host = new HeadlessHost();
        var runner = new GameObject("runner");
        var trail = runner.AddComponent<TrailRenderer>();
        trail.time = 10f;
        trail.minVertexDistance = 0.1f;
        for (var i = 0; i < 60; i++)
        {
            runner.transform.position += new Vector3(0.04f, 0f, 0f);
            host.Step();
        }
        // Steps of 0.04 first pass 0.1 at the third, at 0.12, so 2.4 units of travel give about 20
        // points.
        Assert.InRange(trail.PositionCount, 18, 40);
        Assert.Equal(runner.transform.position, trail.GetPoint(trail.PositionCount - 1).Position);
        // The last gap is left out: the final point sits on the object, so it may be closer to its
        // neighbour than the usual spacing.
        for (var i = 1; i < trail.PositionCount - 1; i++)
        {
            var step = Vector3.Distance(trail.GetPoint(i - 1).Position, trail.GetPoint(i).Position);
            Assert.InRange(step, 0.03f, 0.15f);
        }
    }
}
