/*
 * Checks where items land on a sequence's timeline and in which order they run. The layout test
 * builds the sequence in different ways around one linear probe tween and derives its start time
 * from the position it has reached. The others cover callbacks at equal times, an ease laid over
 * the whole sequence, and an attempt to extend one that is already running. Building must be
 * finished before the first frame, since a started sequence is closed to changes.
 */
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using static Quarterturn.Engine.Tests.Tweening.TweenStage;

namespace Quarterturn.Engine.Tests.Tweening;

public sealed class SequenceTimelineTests
{
    /// <summary>
    /// Join uses the start of the item added last, whether that is a tween, an interval or a
    /// callback. After a 0.5 s filler and an interval up to 0.75 s, the probe therefore starts at
    /// 0.5. Prepending pushes what is already there back by the length added.
    /// </summary>
    [Theory]
    [InlineData("join after append", 0f)]
    [InlineData("join after interval", 0.5f)]
    [InlineData("join after callback", 0.5f)]
    [InlineData("join after insert", 0.125f)]
    [InlineData("delay on a nested tween", 0.75f)]
    [InlineData("insert", 0.375f)]
    [InlineData("prepend interval", 0.25f)]
    [InlineData("prepend", 0.25f)]
    public void Probe_tween_starts_where_the_timeline_puts_it(string layout, float expectedStart)
    {
        var subject = Fresh();
        var other = new GameObject("other").transform;
        var sequence = Tweens.Sequence();
        // Moves one unit in one second at constant speed, so x after one second is 1 minus the
        // start time: a start at 0.375 gives 0.625.
        var probe = subject.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        Tween Filler(float duration) => other.DOLocalMoveY(1f, duration);
        switch (layout)
        {
            case "join after append":
                sequence.Append(Filler(0.5f)).Join(probe);
                break;
            case "join after interval":
                sequence.Append(Filler(0.5f)).AppendInterval(0.25f).Join(probe);
                break;
            case "join after callback":
                sequence.Append(Filler(0.5f)).AppendCallback(() => { }).Join(probe);
                break;
            case "join after insert":
                sequence.Append(Filler(0.5f)).Insert(0.125f, Filler(0.25f)).Join(probe);
                break;
            case "delay on a nested tween":
                sequence.Append(Filler(0.5f)).Append(probe.SetDelay(0.25f));
                break;
            case "insert":
                sequence.Append(Filler(0.5f)).Insert(0.375f, probe);
                break;
            case "prepend interval":
                sequence.Append(probe).PrependInterval(0.25f);
                break;
            case "prepend":
                sequence.Append(probe).Prepend(Filler(0.25f));
                break;
        }

        Seconds(1f);

        Assert.Equal(1f - expectedStart, subject.localPosition.X, 4);
    }

    [Fact]
    public void Items_at_one_time_run_in_the_order_they_were_added()
    {
        Fresh();
        var order = new List<int>();
        // The callback for 0.125 is added second but runs first, so time decides before the order
        // of adding. The appended one lands at the end, also 0.25, and follows the two already
        // there.
        Tweens.Sequence()
            .InsertCallback(0.25f, () => order.Add(2))
            .InsertCallback(0.125f, () => order.Add(1))
            .InsertCallback(0.25f, () => order.Add(3))
            .AppendCallback(() => order.Add(4));

        Seconds(0.5f);

        Assert.Equal([1, 2, 3, 4], order);
    }

    /// <summary>
    /// The two linear halves make x equal to the eased sequence time, so at 0.5 s OutQuad gives
    /// 0.75 and InQuad 0.25. InBack dips below zero early on; the timeline cannot go before its
    /// start, so x stays 0.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InBack, 0.125f, 0f)]
    public void Sequence_ease_warps_the_whole_timeline(Ease ease, float at, float expected)
    {
        var subject = Fresh();
        Tweens.Sequence()
            .Append(subject.DOLocalMoveX(0.5f, 0.5f).SetEase(Ease.Linear))
            .Append(subject.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .SetEase(ease);

        Seconds(at);

        Assert.Equal(expected, subject.localPosition.X, 4);
    }

    [Fact]
    public void A_started_sequence_refuses_changes()
    {
        var subject = Fresh();
        var sequence = Tweens.Sequence().Append(subject.DOLocalMoveX(1f, 1f));
        Frames(1);

        // The late Append is ignored without an exception, and the length stays 1 instead of
        // growing to 2.
        sequence.Append(subject.DOLocalMoveY(1f, 1f));

        Assert.Equal(1f, sequence.Duration());
    }
}
