/*
 * Tests the reuse of tween and sequence objects that were requested with recyclable: true. A
 * finished or killed object goes back to a pool and the next recyclable request may return the
 * same instance, so the tests compare references and then check that settings, callbacks and
 * handles of the earlier use have no effect. Time has to advance through TweenStage between uses,
 * because the objects come back as the tweens are updated. Two tests watch the cost: bytes
 * allocated once warm, and the log line when a pool grows.
 */
using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Engine.Tests.Tweening;

/// <summary>A recycled tween object must start over as a new tween: none of its last use may leak into the next.</summary>
public sealed class RecyclableTweenTests
{
    [Fact]
    public void A_finished_recyclable_tween_is_handed_out_again_with_fresh_settings_on_its_new_property()
    {
        var subject = TweenStage.Fresh();
        var completions = 0;
        var pulse = subject.DOScaleZ(1.5f, 0.25f, recyclable: true)
            .SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => completions++);
        // Both loops take 0.5 s together; the extra time lets the finished tween return to the
        // pool before the next request.
        TweenStage.Seconds(0.75f);
        Assert.Equal(1, completions);
        Assert.Equal(1f, subject.localScale.Z, 5);

        var other = new Quarterturn.Engine.Scenes.GameObject("other").transform;
        other.localPosition = new Vector3(0f, 2f, 0f);
        var move = other.DOLocalMoveY(4f, 0.5f, recyclable: true);
        // The same object now drives another property of another Transform, so the property, too,
        // has to be replaced on reuse.
        Assert.Same(pulse, move);
        Assert.Same(other, move.target);
        TweenStage.Seconds(0.25f);
        // The library default ease (out-quad) again, one loop, and no callback of the pulse.
        Assert.Equal(2f + 2f * 0.75f, other.localPosition.Y, 4);
        // By now 0.75 s have passed for a 0.5 s move. A leaked second yoyo loop would still be on
        // its way back instead of resting at 4.
        TweenStage.Seconds(0.5f);
        Assert.Equal(4f, other.localPosition.Y, 5);
        Assert.Equal(1, completions);
        Assert.False(move.IsActive());
    }

    [Fact]
    public void Only_recyclable_requests_draw_on_the_pool_and_killed_or_nested_ones_come_back_only_when_free()
    {
        var subject = TweenStage.Fresh();
        var killed = subject.DOMoveX(3f, 1f, recyclable: true);
        killed.Kill();
        TweenStage.Frames(1);
        // The order of these two requests matters: the plain one comes while the killed tween is
        // free and must pass it by, leaving it for the recyclable one.
        Assert.NotSame(killed, subject.DOMoveX(3f, 1f));
        Assert.Same(killed, subject.DOMoveX(3f, 1f, recyclable: true));

        // A recyclable tween inside a sequence belongs to the sequence and is never handed out again.
        var nested = subject.DOScaleX(2f, 0.25f, recyclable: true);
        var sequence = Tweens.Sequence().Append(nested);
        TweenStage.Seconds(0.5f);
        sequence.Kill();
        TweenStage.Frames(2);
        Assert.NotSame(nested, subject.DOScaleX(2f, 0.25f, recyclable: true));
    }

    [Fact]
    public void A_recycled_sequence_and_the_jump_and_tweens_in_it_play_exactly_like_new_ones()
    {
        var subject = TweenStage.Fresh();
        var twin = new Quarterturn.Engine.Scenes.GameObject("twin").transform;
        var calls = 0;
        var first = Tweens.Sequence(recyclable: true)
            .Append(subject.DOLocalJump(new Vector3(4f, 0f, 2f), 3f, 2, 0.5f, recyclable: true))
            .Join(subject.DOScale(2f, 0.5f, recyclable: true).OnComplete(() => calls += 10))
            .AppendCallback(() => calls++)
            .SetEase(Ease.InQuad)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => calls += 100);
        // The two loops last one second; the rest lets the sequence and its items go back. The
        // weights 1, 10 and 100 keep the callbacks apart in the sum: 10 + 1 + 1 + 100 = 112.
        TweenStage.Seconds(1.25f);
        // The scale's completion, the end callback out and back again, the sequence's completion.
        Assert.Equal(112, calls);

        // Taken again from the pool, the sequence is empty and plain; beside it a fresh one of the same shape.
        subject.localPosition = twin.localPosition = new Vector3(1f, 1f, 1f);
        subject.localScale = twin.localScale = Vector3.One;
        var again = Tweens.Sequence(recyclable: true);
        Assert.Same(first, again);
        // A length of zero shows that the old items are gone before new ones are appended.
        Assert.Equal(0f, again.Duration());
        again.Append(subject.DOLocalJump(new Vector3(-2f, 1f, 3f), 1f, 1, 0.4f, recyclable: true))
            .Join(subject.DOScale(0.5f, 0.4f, recyclable: true))
            .Join(subject.DOLocalRotate(new Vector3(0f, 90f, 0f), 0.4f, RotateMode.Fast, recyclable: true));
        Tweens.Sequence()
            .Append(twin.DOLocalJump(new Vector3(-2f, 1f, 3f), 1f, 1, 0.4f))
            .Join(twin.DOScale(0.5f, 0.4f))
            .Join(twin.DOLocalRotate(new Vector3(0f, 90f, 0f), 0.4f));
        // The pooled and the new sequence run side by side and are compared without tolerance on
        // every frame, since the same arithmetic must give the same bits. Leftover ease, loops or
        // start values would part them on some frame.
        for (var i = 0; i < 30; i++)
        {
            TweenStage.Frames(1);
            Assert.Equal(twin.localPosition, subject.localPosition);
            Assert.Equal(twin.localScale, subject.localScale);
            Assert.Equal(twin.localRotation, subject.localRotation);
        }
        // An unchanged count shows that no callback of the first use came along.
        Assert.Equal(112, calls);
        Assert.Equal(new Vector3(-2f, 1f, 3f), subject.localPosition);
    }

    [Fact]
    public void Starting_and_finishing_recyclable_tweens_allocates_nothing_once_the_pool_is_warm()
    {
        var subject = TweenStage.Fresh();
        var landed = 0;
        // The delegate is made once, outside Round. A capturing lambda written inside it would
        // allocate on each round and spoil the measurement.
        Action land = () => landed++;
        void Round()
        {
            subject.DOScaleZ(1.5f, 0.125f, recyclable: true).SetLoops(2, LoopType.Yoyo);
            subject.DOLocalMoveX(1f, 0.125f, recyclable: true);
            Tweens.Sequence(recyclable: true)
                .Append(subject.DOLocalJump(new Vector3(2f, 0f, 1f), 1f, 1, 0.05f, recyclable: true))
                .Join(subject.DOScale(0.6f, 0.05f, recyclable: true).OnComplete(land))
                .AppendCallback(land);
            subject.DOLocalMove(Vector3.One, 0.05f, recyclable: true);
            subject.DOLocalRotate(new Vector3(0f, 0f, 30f), 0.05f, RotateMode.Fast, recyclable: true);
            subject.DOPunchScale(new Vector3(0.1f), 0.05f, 3, 1f, recyclable: true);
            TweenStage.Frames(5);
        }
        // These rounds fill the pools and let their lists grow, so that the 50 measured rounds
        // find everything in place.
        for (var i = 0; i < 20; i++)
        {
            Round();
        }
        // Counts only the current thread, so work on other threads cannot disturb the result. It
        // holds for the updates too, as long as Frames runs them on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Round();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round lands twice, once for the scale and once for the callback: (20 + 50) × 2 =
        // 140. This guards against a pass where nothing was played.
        Assert.Equal(140, landed);
    }

    [Fact]
    public void A_handle_kept_from_an_earlier_use_of_a_recycled_tween_does_nothing_to_the_tween_that_now_uses_it()
    {
        var subject = TweenStage.Fresh();
        var first = subject.DOMoveX(3f, 1f, recyclable: true);
        // The handle stands for this one use of the tween, not for the object, so it goes dead
        // when the use ends although the object lives on.
        var oldHandle = first.Handle;
        Assert.True(oldHandle.IsAlive);
        TweenStage.Seconds(1f);
        Assert.False(oldHandle.IsAlive);

        var again = subject.DOMoveX(-3f, 1f, recyclable: true);
        Assert.Same(first, again);
        oldHandle.Kill();
        oldHandle.Complete();
        oldHandle.Pause();
        Assert.False(oldHandle.IsAlive);
        Assert.True(again.IsPlaying());
        Assert.True(again.Handle.IsPlaying);
        TweenStage.Seconds(1f);
        // Had one of the calls through the old handle got through, the move would have been
        // stopped, paused or ended early instead of playing to −3 in its own second.
        Assert.Equal(-3f, subject.position.X, 5);
    }

    [Fact]
    public void A_pool_that_grows_past_its_warm_size_says_so_once_in_the_log()
    {
        var subject = TweenStage.Fresh();
        // A recycled sequence brings its forty callbacks back at once, more than that pool is warmed for.
        for (var round = 0; round < 2; round++)
        {
            var sequence = Tweens.Sequence(recyclable: true);
            for (var i = 0; i < 40; i++)
            {
                sequence.AppendCallback(() => { });
            }
            subject.DOMoveX(1f, 0.0625f);
            TweenStage.Seconds(0.125f);
        }
        // Other messages may be in the log, so the lines are filtered by their start. The prefix
        // must match the logged text exactly, or the test finds no line.
        var lines = Log.RecentLines().FindAll(line => line.StartsWith("Tween pool of SequenceCallback grew", StringComparison.Ordinal));
        Assert.Single(lines);
    }
}
