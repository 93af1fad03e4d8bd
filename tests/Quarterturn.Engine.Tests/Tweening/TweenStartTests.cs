/*
 * Pins down when a tween reads its start value and when its time begins to run, both alone and
 * inside a sequence. Each test changes the property, or creates a tween, between making a tween
 * and its first update, then steps exact frames and compares positions that would differ if the
 * start were read too early or a frame were lost.
 */
using System.Numerics;
using Quarterturn.Engine.Tweening;
using static Quarterturn.Engine.Tests.Tweening.TweenStage;

namespace Quarterturn.Engine.Tests.Tweening;

public sealed class TweenStartTests
{
    [Fact]
    public void Start_value_is_read_at_the_first_update_which_already_advances_by_that_frame()
    {
        var subject = Fresh();
        var tween = subject.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        // Moved after the tween is made, so a start read at creation would be 0 and not 4.
        subject.localPosition = new Vector3(4f, 0f, 0f);

        Frames(4);

        Assert.Equal(4f, tween.StartValue);
        // Four frames are 0.25 s, giving 5.5. If the first frame merely read the start, three
        // would count and x would be 5.125.
        Assert.Equal(4f + 6f * 0.25f, subject.localPosition.X, 4);
    }

    [Fact]
    public void Tween_made_in_a_callback_starts_on_the_next_frame()
    {
        var subject = Fresh();
        Tweener<float>? follower = null;
        subject.DOLocalMoveY(1f, 2 * Dt).OnComplete(() => follower = subject.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear));

        Frames(2);
        // The second frame completes the move and creates the follower, which must not use up any
        // of that same frame.
        Assert.NotNull(follower);
        Assert.Equal(0f, subject.localPosition.X);
        Assert.Equal(0f, follower.Elapsed());

        Frames(1);
        Assert.Equal(Dt, subject.localPosition.X, 5);
    }

    [Fact]
    public void Appended_tweens_on_one_property_chain_and_a_skipped_one_starts_and_ends_in_timeline_order()
    {
        var subject = Fresh();
        var events = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(subject.DOLocalMoveX(10f, 0.5f).SetEase(Ease.Linear))
            .Append(subject.DOLocalMoveX(0f, 0.5f).SetEase(Ease.Linear)
                .OnStart(() => events.Add($"second starts at x={subject.localPosition.X}")))
            .Append(subject.DOLocalMoveY(1f, 0.01f).SetDelay(0.005f).OnStart(() => events.Add("tiny starts")).OnComplete(() => events.Add("tiny ends")))
            .Append(subject.DOLocalMoveZ(1f, 0.5f).OnStart(() => events.Add("last starts")));

        Seconds(0.75f);
        // Halfway through the second tween, from 10 back to 0.
        Assert.Equal(5f, subject.localPosition.X, 4);

        // One frame runs from 1.0 past the whole 0.01 s tween and into the last one.
        Seconds(0.3125f);
        // Four of the five frames reach 1.0 s and the fifth covers 1.0 to 1.0625, while the tiny
        // tween with its delay is over by 1.015. The x=10 shows that the first tween was finished
        // before the second one started.
        Assert.Equal(["second starts at x=10", "tiny starts", "tiny ends", "last starts"], events);
        Assert.Equal(1f, subject.localPosition.Y);
        Assert.True(sequence.IsPlaying());
    }

    [Fact]
    public void Nested_tween_reads_its_start_only_when_the_playhead_reaches_it()
    {
        var subject = Fresh();
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(subject.DOScaleX(3f, 0.5f).SetEase(Ease.Linear));
        Frames(2);
        subject.localScale = new Vector3(2f, 1f, 1f);

        Seconds(0.75f);

        // The tween has run 0.375 of its 0.5 s, so from 2 to 3 it stands at 2.75. A start read at
        // creation, 1, would give 2.5.
        Assert.Equal(2.75f, subject.localScale.X, 4);
    }
}
