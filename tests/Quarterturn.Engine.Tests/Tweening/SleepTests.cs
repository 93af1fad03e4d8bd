/*
 * Puts tweens to sleep, steps frames and checks what they did meanwhile and where they stand after
 * Wake. The main test compares a sleeper with a twin that has the same motion and plays
 * throughout, so no position has to be worked out by hand. The others cover killing sleepers,
 * whose recyclable objects must be usable again, and waking within the same frame. Fresh has to
 * come first in each test, since it resets the engine.
 */
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Tweening;
using static Quarterturn.Engine.Tests.Tweening.TweenStage;

namespace Quarterturn.Engine.Tests.Tweening;

/// <summary>A sleeping tween costs no frame work, and when woken stands where it would have stood had it played.</summary>
public sealed class SleepTests
{
    /// <summary>
    /// A bob leg lasts 12.8 frames and a turn 96, so 37 frames end in the third leg, going up
    /// again, and 3000 frames pass 31 full turns. Zero wakes the tweens before any frame has run.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(37)]
    [InlineData(500)]
    [InlineData(3000)]
    public void A_woken_endless_tween_stands_where_its_twin_that_played_all_along_stands(int framesAsleep)
    {
        var slept = Fresh();
        var twin = new Quarterturn.Engine.Scenes.GameObject("twin").transform;
        // The gem's idle: a yoyo bob and an incremental turn, from the pools.
        var bob = slept.DOLocalMoveY(3f, 0.8f, recyclable: true).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var turn = slept.DOLocalRotate(new System.Numerics.Vector3(0f, 360f, 0f), 6f, RotateMode.FastBeyond360, recyclable: true)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        twin.DOLocalMoveY(3f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        twin.DOLocalRotate(new System.Numerics.Vector3(0f, 360f, 0f), 6f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // Asleep before its first frame, as a collectible far from the runner is.
        bob.Sleep();
        turn.Sleep();
        var before = slept.localPosition;
        Frames(framesAsleep);

        // Sleeping leaves the transform untouched, yet the tween still counts as active and its
        // target as being tweened.
        Assert.Equal(before, slept.localPosition);
        Assert.True(bob.IsSleeping && bob.IsActive());
        Assert.True(Tweens.IsTweening(slept));
        bob.Wake();
        turn.Wake();
        Frames(5);

        Assert.Equal(twin.localPosition.Y, slept.localPosition.Y, 4);
        var angle = EulerAngles.FromQuaternion(slept.localRotation).Y;
        var twinAngle = EulerAngles.FromQuaternion(twin.localRotation).Y;
        Assert.Equal(twinAngle, angle, 2);
        Assert.Equal(0, Tweens.SleepingCount);
    }

    [Fact]
    public void Killing_a_sleeper_by_hand_by_target_or_all_at_once_frees_it_and_its_pool_slot()
    {
        var subject = Fresh();
        var byHand = subject.DOLocalMoveX(1f, 1f, recyclable: true).SetLoops(-1);
        var byTarget = subject.DOLocalMoveY(1f, 1f, recyclable: true).SetLoops(-1);
        var other = new Quarterturn.Engine.Scenes.GameObject("other").transform;
        var all = other.DOLocalMoveZ(1f, 1f, recyclable: true).SetLoops(-1);
        byHand.Sleep();
        byTarget.Sleep();
        all.Sleep();
        // Read before the kill, to show below that the number changes when the tween is freed.
        // Code that keeps a reference to a pooled tween can use it to notice that.
        var generation = byHand.Generation;
        Assert.Equal(3, Tweens.SleepingCount);

        byHand.Kill();
        // Each count is 1 because the tween killed just before is no longer included.
        Assert.Equal(1, Tweens.Kill(subject));
        Assert.Equal(1, Tweens.KillAll());
        Frames(1);

        Assert.Equal(0, Tweens.SleepingCount);
        Assert.NotEqual(generation, byHand.Generation);
        Assert.False(byHand.IsSleeping);
        // Back in the pool: the next request gets one of them, playing.
        var next = subject.DOLocalMoveX(2f, 1f, recyclable: true);
        Assert.True(ReferenceEquals(next, byHand) || ReferenceEquals(next, byTarget) || ReferenceEquals(next, all));
        Frames(1);
        // A reused tween that was still marked asleep would leave x at 0.
        Assert.True(subject.localPosition.X > 0f);
    }

    [Fact]
    public void Waking_in_the_frame_it_was_put_to_sleep_keeps_its_place_and_plays_once_per_frame()
    {
        var subject = Fresh();
        var move = subject.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        Frames(2);
        move.Sleep();
        move.Wake();
        Frames(2);

        // Two frames before the sleep and two after make 4 × 0.0625 = 0.25. Had waking entered the
        // tween twice, the last two frames would count double and give 0.375.
        Assert.Equal(4 * Dt, subject.localPosition.X, 5);
    }
}
