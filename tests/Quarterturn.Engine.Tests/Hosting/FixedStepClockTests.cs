using Quarterturn.Engine.Hosting;

namespace Quarterturn.Engine.Tests.Hosting;

public sealed class FixedStepClockTests
{
    private const double Step = FixedStepClock.StepSeconds;

    /// <summary>Frame lengths in ms, repeated; the steps each frame must run.</summary>
    [Theory]
    // 60 Hz with a clock that jitters by a tenth of a millisecond: one step every frame, never 0 then 2.
    [InlineData(new[] { 16.6, 16.75, 16.62, 16.71, 16.58, 16.74 }, new[] { 1, 1, 1, 1, 1, 1 })]
    // 30 Hz: two steps a frame.
    [InlineData(new[] { 33.33, 33.4, 33.28 }, new[] { 2, 2, 2 })]
    // 120 Hz: a step every other frame, steadily.
    [InlineData(new[] { 8.33, 8.34, 8.32, 8.33, 8.35, 8.33 }, new[] { 1, 0, 1, 0, 1, 0 })]
    // A 100 ms hitch in 60 Hz play: the steps of the hitch run in the frame after it, nothing is lost.
    [InlineData(new[] { 16.67, 116.67, 16.67 }, new[] { 1, 7, 1 })]
    // A stall of a second: no more than the cap, the rest let go.
    [InlineData(new[] { 1000.0, 16.67 }, new[] { FixedStepClock.MaxStepsPerFrame, 1 })]
    // No time, or a clock that ran backwards: no step.
    [InlineData(new[] { 0.0, -5.0, 16.67 }, new[] { 0, 0, 1 })]
    public void Frames_run_the_steps_their_time_holds(double[] frameMilliseconds, int[] expectedSteps)
    {
        var clock = new FixedStepClock();
        var steps = frameMilliseconds.Select(ms => clock.Advance(ms / 1000.0)).ToArray();
        Assert.Equal(expectedSteps, steps);
    }

    [Theory]
    [InlineData(30.0)]
    [InlineData(60.0)]
    [InlineData(75.0)]
    [InlineData(144.0)]
    public void Over_a_long_run_the_steps_keep_up_with_the_clock_and_alpha_stays_between_0_and_1(double hertz)
    {
        var clock = new FixedStepClock();
        var random = new Random(7);
        var seconds = 0.0;
        for (var i = 0; i < 10_000; i++)
        {
            var frame = (1.0 / hertz) + ((random.NextDouble() - 0.5) * 0.0004);
            seconds += frame;
            clock.Advance(frame);
            Assert.InRange(clock.Alpha, 0f, 1f);
        }
        // Snapping to the display's period may stretch a 60 Hz run by the jitter, never by a whole step a second.
        Assert.InRange(clock.Steps, (long)(seconds / Step) - (long)(seconds * 0.2), (long)(seconds / Step) + 1);
        Assert.Equal(0, clock.DroppedSeconds);
    }

    [Fact]
    public void Alpha_tells_how_far_the_frame_is_past_the_last_step()
    {
        var clock = new FixedStepClock();
        clock.Advance(Step / 4); // half a step in to begin with, a quarter more
        Assert.Equal(0.75f, clock.Alpha, 3);
        clock.Advance(Step / 2);
        Assert.Equal(1, clock.Steps);
        Assert.Equal(0.25f, clock.Alpha, 3);
    }
}
