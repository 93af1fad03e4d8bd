using System.Diagnostics;
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Bench.Engine.Tweening;

/// <summary>
/// Update time per running tween, by the kinds the game keeps running in play: the gem's bob and turn,
/// the held balloon's pulse, the path balloon's idle sequence and the gem flight. Each kind alone, 100 at
/// once on separate transforms, so the figure is the cost of one tween (or sequence) per frame.
/// </summary>
internal sealed class TweenKindBenchmark : IBenchmark
{
    private const int Count = 100;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 1200;
    private const int Runs = 5;
    private const float FrameTime = 1f / 60f;

    private static readonly (string Label, Action<Transform> Start)[] Kinds =
    [
        ("gem bob (endless yoyo, one axis)", t => t.DOLocalMoveY(3f, 0.8f, recyclable: true).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)),
        ("gem turn (endless incremental rotation)", t => t.DOLocalRotate(new Vector3(0f, 360f, 0f), 6f, RotateMode.FastBeyond360, recyclable: true).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental)),
        ("held balloon pulse (endless yoyo scale)", t => t.DOScale(1.03f, 0.25f, recyclable: true).SetLoops(-1, LoopType.Yoyo)),
        ("path balloon idle (endless yoyo sequence of two)", t => Tweens.Sequence(recyclable: true)
            .Append(t.DOLocalMoveY(1f, 1f, recyclable: true))
            .Join(t.DOLocalRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360, recyclable: true))
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(t)),
        ("gem flight (jump and scale, restarted)", t => Tweens.Sequence(recyclable: true)
            .Append(t.DOLocalJump(new Vector3(100f, 200f, 0f), 100f, 1, 0.3f, recyclable: true))
            .Join(t.DOScale(0.6f, 0.3f, recyclable: true))
            .SetLoops(-1, LoopType.Restart)),
    ];

    public string Name => "tween-kinds";

    public void Run(ResultTable table)
    {
        // Unmeasured rounds first, long enough for the tiered JIT to settle on optimised code.
        for (var round = 0; round < 6; round++)
        {
            foreach (var (_, start) in Kinds)
            {
                Measure(start);
            }
        }
        foreach (var (label, start) in Kinds)
        {
            var samples = new List<double>();
            for (var run = 0; run < Runs; run++)
            {
                samples.Add(Measure(start));
            }
            table.Add($"tween update, {label}", samples, "ns/tween", "0");
        }
        EngineLoop.Reset();
    }

    private static double Measure(Action<Transform> start)
    {
        EngineLoop.Reset();
        var parent = new GameObject("tweened").transform;
        for (var i = 0; i < Count; i++)
        {
            var t = new GameObject("item").transform;
            t.SetParent(parent, false);
            t.localPosition = new Vector3(i, 0f, 0f);
            start(t);
        }
        var input = new InputFrame();
        for (var i = 0; i < WarmUpFrames; i++)
        {
            EngineLoop.Step(FrameTime, input);
        }
        var begin = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            EngineLoop.Step(FrameTime, input);
        }
        var elapsed = Stopwatch.GetElapsedTime(begin);
        if (Tweens.TotalPlayingTweens() != Count)
        {
            throw new InvalidOperationException("the tweens stopped");
        }
        return elapsed.TotalNanoseconds / MeasuredFrames / Count;
    }
}
