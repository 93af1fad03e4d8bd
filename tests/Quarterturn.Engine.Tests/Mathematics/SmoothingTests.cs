/*
 * Checks the smoothing and stepping functions on bare numbers, with no scene or engine. SmoothDamp
 * is held to one step worked by hand and then, over many frames, to rules that hold at each step;
 * the vector forms are compared with the float forms or the same expected values. SmoothDamp
 * carries its state in the velocity passed by reference, so the same variable has to be handed in
 * on every frame of one motion.
 */
using System.Numerics;
using Quarterturn.Engine.Mathematics;

namespace Quarterturn.Engine.Tests.Mathematics;

public sealed class SmoothingTests
{
    // One step from rest, worked by hand: omega = 2 / 0.1 = 20, x = omega·dt = 1/3,
    // k = 1 / (1 + x + 0.48x² + 0.235x³) = 0.71666, change = 10, temp = (0 + 20·10)·dt = 3.3333,
    // velocity = (0 − 20·3.3333)·k = −47.777, result = 0 + (10 + 3.3333)·k = 9.5554.
    [Fact]
    public void SmoothDamp_takes_the_hand_computed_first_step()
    {
        var velocity = 0f;
        var result = Mathf.SmoothDamp(10f, 0f, ref velocity, 0.1f, 1f / 60f);
        Assert.Equal(9.5554f, result, 3);
        Assert.Equal(-47.777f, velocity, 2);
    }

    [Theory]
    [InlineData(0f, 10f, 0.1f, float.PositiveInfinity)]
    [InlineData(10f, -5f, 0.3f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0.1f, 50f)]
    public void SmoothDamp_closes_in_without_overshooting(float start, float target, float smoothTime, float maxSpeed)
    {
        var velocity = 0f;
        var value = start;
        var previousGap = MathF.Abs(target - start);
        for (var frame = 0; frame < 600; frame++)
        {
            var before = value;
            value = Mathf.SmoothDamp(value, target, ref velocity, smoothTime, 1f / 60f, maxSpeed);
            var gap = MathF.Abs(target - value);
            Assert.True(gap <= previousGap + 1e-5f, $"moved away at frame {frame}");
            // The sign makes the rule work in both directions. Going from 10 to -5 it is -1: at -4
            // the product is 1 and passes, at -6 it is -1 and fails.
            Assert.True(MathF.Sign(target - start) * (target - value) >= -1e-5f, $"overshot at frame {frame}");
            // The limit is per second, so a frame may cover a sixtieth of it: 50 allows about
            // 0.833. With an infinite limit this check cannot fail.
            Assert.True(MathF.Abs(value - before) <= maxSpeed / 60f + 1e-3f, "faster than the speed limit");
            previousGap = gap;
        }
        Assert.Equal(target, value, 2);
    }

    [Fact]
    public void Vector_SmoothDamp_matches_the_float_form_on_each_axis_and_never_overshoots()
    {
        var velocity = Vector3.Zero;
        var fx = 0f;
        var value = new Vector3(10f, 0f, 0f);
        var x = 10f;
        var target = new Vector3(0f, 5f, 0f);
        for (var frame = 0; frame < 120; frame++)
        {
            value = Vectors.SmoothDamp(value, target, ref velocity, 0.1f, 1f / 60f);
            x = Mathf.SmoothDamp(x, 0f, ref fx, 0.1f, 1f / 60f);
            // The product of the whole way and the remaining offset starts at -125 and rises to 0
            // at the target. A positive value means the point has gone past the plane through the
            // target.
            Assert.True(Vector3.Dot(target - new Vector3(10f, 0f, 0f), value - target) <= 1e-4f, $"overshot at frame {frame}");
        }
        Assert.Equal(x, value.X, 3);
        Assert.True(Vector3.Distance(target, value) < 1e-3f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(5f, -5f, 2.5f, 2.5f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void MoveTowards_steps_at_most_the_limit_and_stops_on_the_target(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, step), 5);
        var moved = Vectors.MoveTowards(new Vector3(current, 0f, 0f), new Vector3(target, 0f, 0f), step);
        Assert.Equal(new Vector3(expected, 0f, 0f), moved);
    }

    /// <summary>
    /// The plain difference is wrapped by full turns: 350 - 10 = 340 becomes -20, and -270 - 90 =
    /// -360 becomes 0. An exact half turn from 0 to 180 stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void DeltaAngle_takes_the_short_way_round(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 4);

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_does_not()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(-10f, Mathf.LerpUnclamped(0f, 10f, -1f));
        // The short way from 350 to 10 is +20, and a quarter of it gives 355. A plain Lerp would
        // go the long way and give 265.
        Assert.Equal(355f, Mathf.LerpAngle(350f, 10f, 0.25f), 4);
    }
}
