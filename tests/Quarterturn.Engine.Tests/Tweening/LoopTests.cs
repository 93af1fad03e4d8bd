/*
 * Verifies what repeated playback does to values, durations and callbacks, for single tweens,
 * whole sequences and looping tweens nested in a sequence. Each test configures the loops before
 * time moves, then advances with Seconds and compares the position with one worked out from the
 * elapsed time. Restart begins again at the first start value, Yoyo plays every second loop
 * backwards, and Incremental adds the change of a loop to the next.
 */
using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Tweening;
using static Quarterturn.Engine.Tests.Tweening.TweenStage;

namespace Quarterturn.Engine.Tests.Tweening;

public sealed class LoopTests
{
    /// <summary>
    /// One loop lasts 0.5 s. Yoyo mirrors time before easing: with OutQuad at 0.625 s the way back
    /// is at 0.375 / 0.5 = 0.75 of the tween, and 1 − 0.25² = 0.9375. Easing the way back afresh
    /// would give 0.5625. Incremental at 1.25 s has two whole loops and a half, hence 2.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, Ease.Linear, 0.75f, 0.5f, false)]
    [InlineData(LoopType.Restart, 2, Ease.Linear, 1f, 1f, true)]
    [InlineData(LoopType.Yoyo, 2, Ease.Linear, 0.5f, 1f, false)]
    [InlineData(LoopType.Yoyo, 2, Ease.Linear, 0.75f, 0.5f, false)]
    [InlineData(LoopType.Yoyo, 2, Ease.Linear, 1f, 0f, true)]
    [InlineData(LoopType.Yoyo, 3, Ease.Linear, 1.5f, 1f, true)]
    [InlineData(LoopType.Yoyo, 2, Ease.OutQuad, 0.625f, 0.9375f, false)]
    [InlineData(LoopType.Incremental, 3, Ease.Linear, 1.25f, 2.5f, false)]
    [InlineData(LoopType.Incremental, 3, Ease.Linear, 1.5f, 3f, true)]
    [InlineData(LoopType.Yoyo, -1, Ease.Linear, 2.25f, 0.5f, false)]
    public void Loops_restart_mirror_or_add_up(LoopType type, int loops, Ease ease, float at, float expected, bool complete)
    {
        var subject = Fresh();
        var tween = subject.DOLocalMoveX(1f, 0.5f).SetEase(ease).SetLoops(loops, type);

        Seconds(at);

        Assert.Equal(expected, subject.localPosition.X, 4);
        Assert.Equal(complete, tween.IsComplete());
    }

    /// <summary>
    /// Zero is taken as one loop, and any negative count as endless, not just −1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.5f)]
    [InlineData(-1, float.PositiveInfinity)]
    [InlineData(-7, float.PositiveInfinity)]
    [InlineData(3, 1.5f)]
    public void Loop_counts_normalise(int loops, float expectedDuration)
    {
        var subject = Fresh();
        Assert.Equal(expectedDuration, subject.DOLocalMoveX(1f, 0.5f).SetLoops(loops).Duration());
    }

    [Fact]
    public void Restart_loops_rewind_to_the_first_start_values_without_reading_them_again()
    {
        var subject = Fresh();
        subject.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(2);
        Seconds(0.5f);
        // Moves the object between the loops. The second loop still runs from the stored 0 to 1
        // and is at 0.5 halfway; reading the start again would give 4.
        subject.localPosition = new Vector3(7f, 0f, 0f);

        Seconds(0.25f);

        Assert.Equal(0.5f, subject.localPosition.X, 4);
    }

    [Fact]
    public void Yoyo_sequence_runs_its_callbacks_again_on_the_way_back_and_returns_to_the_start()
    {
        var subject = Fresh();
        var calls = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(subject.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => calls.Add($"middle at x={subject.localPosition.X}"))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => calls.Add("done"));

        Seconds(1f);

        Assert.Equal(["middle at x=0.5", "middle at x=0.5", "done"], calls);
        Assert.Equal(0f, subject.localPosition.X, 4);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void Incremental_turn_keeps_turning_beyond_360()
    {
        var subject = Fresh();
        subject.DOLocalRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);

        // 2.25 turns of 360° are 810°, which is two full turns and 90°. Forward vectors are
        // compared because the same direction can be written as different angles.
        Seconds(2.25f);

        var expected = Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(0f, 90f, 0f));
        var forward = subject.forward;
        Assert.Equal(expected.X, forward.X, 3);
        Assert.Equal(expected.Z, forward.Z, 3);
    }

    [Fact]
    public void Incremental_sequence_adds_the_change_of_its_items_each_loop()
    {
        var subject = Fresh();
        Tweens.Sequence()
            .Append(subject.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3, LoopType.Incremental);

        // Two whole loops of one unit and half of a third: 1.25 / 0.5 = 2.5.
        Seconds(1.25f);

        Assert.Equal(2.5f, subject.localPosition.X, 4);
    }

    [Fact]
    public void Nested_tween_with_its_own_yoyo_loops_takes_both_ways_in_the_timeline()
    {
        var subject = Fresh();
        var ended = false;
        Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(subject.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo))
            .AppendCallback(() => ended = true);

        // The interval ends at 0.25 s, the way out at 0.5 s and the way back at 0.75 s. The
        // callback must wait for the last of these, so the nested loops count in full towards the
        // timeline.
        Seconds(0.5f);
        Assert.Equal(1f, subject.localPosition.X, 4);
        Assert.False(ended);

        Seconds(0.25f);
        Assert.Equal(0f, subject.localPosition.X, 4);
        Assert.True(ended);
    }
}
