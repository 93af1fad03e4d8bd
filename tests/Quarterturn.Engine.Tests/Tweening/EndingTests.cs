/*
 * Pins down how tweens and sequences end: by Complete, by Kill with or without completing, by
 * target, at zero length, and when their object is destroyed. The tests get a subject from Fresh,
 * start tweens on it, and mostly move time on with Seconds or Frames, since tweens advance only
 * then. Complete and Kill act at once, so some results are read without a further frame. Counters
 * and lists filled by callbacks show which ones ran, how often and in what order.
 */
using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using static Quarterturn.Engine.Tests.Tweening.TweenStage;

namespace Quarterturn.Engine.Tests.Tweening;

public sealed class EndingTests
{
    /// <summary>
    /// A linear move over one second stands at 0.25 when the action comes. Complete and Kill(true)
    /// both jump to 1 and run the callback; a plain Kill leaves 0.25 and runs none.
    /// </summary>
    [Theory]
    [InlineData("complete", 1, 1f)]
    [InlineData("kill", 0, 0.25f)]
    [InlineData("kill and complete", 1, 1f)]
    public void Complete_runs_the_callback_and_kill_stops_where_it_stands(string action, int completions, float x)
    {
        var subject = Fresh();
        var completed = 0;
        var tween = subject.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Seconds(0.25f);

        switch (action)
        {
            case "complete":
                tween.Complete();
                break;
            case "kill":
                tween.Kill();
                break;
            default:
                tween.Kill(true);
                break;
        }
        // Time and a late Complete on the ended tween must change neither the position nor the
        // count.
        Seconds(1f);
        tween.Complete();

        Assert.Equal(completions, completed);
        Assert.Equal(x, subject.localPosition.X, 4);
        Assert.False(tween.IsPlaying());
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Completing_a_sequence_ends_its_items_in_timeline_order_then_its_own_callback()
    {
        var subject = Fresh();
        var order = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(subject.DOLocalMoveX(1f, 0.5f).OnComplete(() => order.Add("x")))
            .AppendCallback(() => order.Add("callback"))
            .Append(subject.DOLocalMoveY(2f, 0.5f).OnComplete(() => order.Add("y")))
            .OnComplete(() => order.Add("sequence"));

        // Called before any frame has passed, so the sequence must start and finish its items
        // within this one call. The second move still starts from where the first one ended,
        // giving (1,2,0).
        sequence.Complete();

        Assert.Equal(["x", "callback", "y", "sequence"], order);
        Assert.Equal(new Vector3(1f, 2f, 0f), subject.localPosition);
        Frames(3);
        Assert.Equal(4, order.Count);
    }

    [Fact]
    public void Endless_tween_ignores_complete_and_kill_with_complete_just_stops_it()
    {
        var subject = Fresh();
        var completed = 0;
        var tween = subject.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed++);
        Seconds(0.25f);

        // An endless tween has no last loop to jump to, so Complete leaves it playing. Kill(true)
        // stops it at x = 0.25 / 0.5 = 0.5 without the callback.
        tween.Complete();
        Assert.True(tween.IsPlaying());

        tween.Kill(true);
        Frames(2);
        Assert.Equal(0, completed);
        Assert.Equal(0.5f, subject.localPosition.X, 4);
    }

    [Fact]
    public void Finish_then_restart_completes_the_playing_sequence_once_before_the_next_one_plays()
    {
        var knob = Fresh();
        var finished = new List<float>();
        Sequence slot = Tweens.Sequence();

        void Toggle(float to)
        {
            // The old sequence must be completed before the new move is built, so that the knob is
            // at its old goal when the next one starts. Kill after Complete must not run the
            // callbacks a second time.
            if (slot.IsPlaying())
            {
                slot.Complete();
                slot.Kill();
            }
            slot = Tweens.Sequence()
                .Append(knob.DOLocalMoveX(to, 0.25f).SetEase(Ease.Linear))
                .AppendCallback(() => finished.Add(to))
                .OnComplete(() => finished.Add(-to));
        }

        Toggle(10f);
        Frames(1);
        Toggle(20f);
        Assert.Equal(10f, knob.localPosition.X);
        Assert.Equal([10f, -10f], finished);

        Seconds(1f);
        Assert.Equal(20f, knob.localPosition.X);
        Assert.Equal([10f, -10f, 20f, -20f], finished);
    }

    [Fact]
    public void Kill_from_inside_a_callback_stops_the_rest_of_the_sequence()
    {
        var subject = Fresh();
        var calls = new List<int>();
        Sequence? sequence = null;
        // The second callback uses the variable assigned by this very statement. That works
        // because callbacks run when time advances, not while the sequence is being built.
        sequence = Tweens.Sequence()
            .AppendCallback(() => calls.Add(1))
            .AppendCallback(() => sequence!.Kill())
            .AppendCallback(() => calls.Add(3))
            .Append(subject.DOLocalMoveX(1f, 0.5f))
            .OnComplete(() => calls.Add(99));

        Seconds(1f);

        // The three callbacks share time zero. The kill in the second one must hold within the
        // same update, so neither the third, the move, nor the completion runs.
        Assert.Equal([1], calls);
        Assert.Equal(0f, subject.localPosition.X);
        Assert.Equal(0, Tweens.TotalPlayingTweens());
    }

    [Fact]
    public void Kill_and_complete_by_target_reach_only_top_level_tweens_of_that_target()
    {
        var a = Fresh("a");
        var b = new GameObject("b").transform;
        a.DOLocalMoveX(1f, 1f);
        a.DOScale(2f, 1f);
        var bOwn = b.DOLocalMoveX(1f, 1f);
        var sequence = Tweens.Sequence().Append(b.DOLocalMoveY(1f, 1f));
        var jump = a.DOLocalJump(new Vector3(0f, 0f, 5f), 1f, 1, 1f);
        Frames(1);

        // The move, the scale and the jump on a count as one each, however the jump is built
        // inside.
        Assert.Equal(3, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.False(jump.IsActive());

        // Of the two moves on b only bOwn stands alone. The Y move belongs to the sequence, which
        // keeps playing untouched.
        Assert.Equal(1, Tweens.Complete(b));
        Assert.Equal(1f, b.localPosition.X);
        Assert.False(bOwn.IsActive());
        Assert.True(sequence.IsPlaying());
    }

    [Fact]
    public void Zero_length_tween_applies_its_end_at_its_first_update_and_completes_there()
    {
        var subject = Fresh();
        var completed = 0;
        var tween = subject.DOScale(0f, 0f).OnComplete(() => completed++);
        // Creating the tween changes nothing yet, even with a duration of zero; the end value
        // arrives with the first update.
        Assert.Equal(Vector3.One, subject.localScale);
        Assert.True(tween.IsPlaying());

        Frames(1);

        Assert.Equal(Vector3.Zero, subject.localScale);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Zero_length_step_before_a_sequence_is_what_the_sequence_starts_from()
    {
        var subject = Fresh();
        subject.DOScale(0f, 0f);
        // The nested tween reads its start value when it begins to play, after the earlier
        // zero-length tween has set the scale to 0. Halfway from 0 to 1 is 0.5; a start read on
        // creation would be 1 and the scale would stay at 1.
        Tweens.Sequence().Append(subject.DOScale(1f, 0.5f).SetEase(Ease.Linear));

        Seconds(0.25f);

        Assert.Equal(0.5f, subject.localScale.X, 4);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_is_killed_quietly()
    {
        var subject = Fresh();
        var tween = subject.DOLocalMoveX(1f, 1f);
        var sequence = Tweens.Sequence().Append(subject.DOScale(2f, 1f)).AppendCallback(() => { });
        Frames(1);

        // The sequence has no tween of its own on the object, only a nested one, and must be
        // killed with it. The frame after Destroy gives the removal time to take effect.
        EngineObject.Destroy(subject.gameObject);
        Frames(1);
        var exception = Record.Exception(() => Seconds(1f));

        Assert.Null(exception);
        Assert.False(tween.IsActive());
        Assert.False(sequence.IsActive());
    }
}
