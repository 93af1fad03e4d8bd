/*
 * Builds a synthetic scene from the chosen parts, steps the engine loop through it and reports
 * managed bytes and microseconds per frame. Run drives Measure for the whole scene and then for
 * each part alone. Measure resets the engine, constructs a Scene, steps the warm-up frames, then
 * counts and times a fixed number of further frames. Scene holds the Walker, the Ticker and the
 * tweened transforms, and its Check throws after the timing if one of the parts stood still. The
 * engine state is static, so each measurement has to start with a reset and two of them cannot
 * overlap.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Bench.Engine.Hosting;

/// <summary>
/// Managed bytes allocated and update time per frame in steady play: 300 box colliders (a few triggers, one
/// kinematic rigidbody walking through them), 50 endless tweens and sequences, and frame routines waiting on
/// reusable waits. Also measured with only one of the three parts in the scene, to tell where bytes come from.
/// </summary>
internal sealed class EngineUpdateAllocationBenchmark : IBenchmark
{
    /// <summary>
    /// At 1/60 s a frame, 120 frames are 2 s of game time, longer than the 0.5 s wait of the
    /// slowest routine, and the 600 measured frames are 10 s.
    /// </summary>
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;
    private const int Runs = 5;
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// One bit for each part, so a scene can hold a combination: All is 1 | 2 | 4 = 7, and HasFlag
    /// picks the parts out again. A new part needs the next free bit and a place in All.
    /// </summary>
    [Flags]
    private enum Parts
    {
        Physics = 1,
        Tweens = 2,
        Routines = 4,
        All = Physics | Tweens | Routines,
    }

    public string Name => "engine-update";

    public void Run(ResultTable table)
    {
        // Unmeasured rounds first, long enough for the tiered JIT to settle on optimised code; until then
        // the frame times are several times too high.
        for (var round = 0; round < 8; round++)
        {
            // The result is dropped. Eight rounds of 720 frames with all the parts run the code
            // that the single-part scenes use later as well.
            Measure(Parts.All);
        }
        foreach (var (parts, label) in new[] { (Parts.All, "whole scene"), (Parts.Physics, "colliders only"), (Parts.Tweens, "tweens only"), (Parts.Routines, "routines only") })
        {
            var bytes = new List<double>();
            var micros = new List<double>();
            for (var run = 0; run < Runs; run++)
            {
                // The sample lists grow after Measure has returned, so their own allocations stay
                // out of the figures.
                var (bytesPerFrame, microsPerFrame) = Measure(parts);
                bytes.Add(bytesPerFrame);
                micros.Add(microsPerFrame);
            }
            table.Add($"engine frame, {label}: allocated", bytes, "bytes/frame", "0.##");
            table.Add($"engine frame, {label}: update time", micros, "µs/frame", "0.#");
        }
        // Clears away the last scene, which would otherwise still be there for whatever runs next.
        EngineLoop.Reset();
    }

    /// <summary>
    /// Returns averages over the measured frames; building the scene and the warm-up are left out
    /// of both. Throws by way of Check instead of returning a figure for a scene that did not run.
    /// </summary>
    private static (double BytesPerFrame, double MicrosPerFrame) Measure(Parts parts)
    {
        EngineLoop.Reset();
        var scene = new Scene(parts);
        // One input frame serves every step, so the benchmark adds no allocation of its own inside
        // the loop.
        var input = new InputFrame();
        for (var i = 0; i < WarmUpFrames; i++)
        {
            EngineLoop.Step(FrameTime, input);
        }
        // Garbage from building and warming up is collected here, so that a collection during the
        // timed frames is not caused by what came before them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // This counter covers the calling thread alone: work that a step hands to another thread
        // would not show up in the bytes. It is read outside the stopwatch interval on both sides,
        // so reading it is not timed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            EngineLoop.Step(FrameTime, input);
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Comes after both readings, since the checks would otherwise count towards the frames.
        scene.Check(parts);
        // The cast keeps fractions: 300 bytes over 600 frames give 0.5, where integer division
        // would give 0.
        return ((double)allocated / MeasuredFrames, elapsed.TotalMicroseconds / MeasuredFrames);
    }

    /// <summary>The measured scene; it also checks afterwards that everything in it really ran.</summary>
    private sealed class Scene
    {
        /// <summary>
        /// Null when the scene was built without physics, as ticker is without routines; Check uses
        /// that to skip the part.
        /// </summary>
        private readonly Walker? walker;
        private readonly Ticker? ticker;
        private readonly Transform[] tweened = new Transform[50];
        private readonly Vector3[] startPositions = new Vector3[50];
        private int sequenceCallbacks;

        public Scene(Parts parts)
        {
            if (parts.HasFlag(Parts.Physics))
            {
                walker = BuildColliders();
            }
            if (parts.HasFlag(Parts.Tweens))
            {
                BuildTweens();
            }
            if (parts.HasFlag(Parts.Routines))
            {
                ticker = new GameObject("routines").AddComponent<Ticker>();
                ticker.Begin();
            }
        }

        /// <summary>
        /// The counters run from the building of the scene, warm-up included. A failure ends the
        /// benchmark with an exception, so a stalled scene cannot pass for a cheap one.
        /// </summary>
        public void Check(Parts parts)
        {
            if (walker is not null && walker.contacts == 0)
            {
                throw new InvalidOperationException("the walker met no trigger");
            }
            if (ticker is not null && ticker.ticks == 0)
            {
                throw new InvalidOperationException("no routine resumed");
            }
            if (parts.HasFlag(Parts.Tweens))
            {
                // Each of the 50 slots must start exactly one endless top-level tween or sequence;
                // the tweens nested in a sequence are not counted apart. A case added to
                // BuildTweens that starts two, or one that ends, breaks this equality.
                if (Tweens.TotalPlayingTweens() != tweened.Length || sequenceCallbacks == 0)
                {
                    throw new InvalidOperationException("the tweens stopped");
                }
                var moved = 0;
                for (var i = 0; i < tweened.Length; i++)
                {
                    if (tweened[i].localPosition != startPositions[i] || tweened[i].localScale != Vector3.One || tweened[i].localRotation != Quaternion.Identity)
                    {
                        moved++;
                    }
                }
                if (moved == 0)
                {
                    throw new InvalidOperationException("nothing was tweened");
                }
            }
        }

        private static Walker BuildColliders()
        {
            // A path of 290 solid planes with 9 triggers along it, and a kinematic walker going up and down it.
            for (var i = 0; i < 290; i++)
            {
                var plane = new GameObject($"plane {i}");
                // A spacing of 1.1 for planes 1 wide leaves gaps of 0.1, and z repeats every seven
                // planes: plane 8 lies at x 8.8, z 0.3.
                plane.transform.position = new Vector3(i * 1.1f, 0f, (i % 7) * 0.3f);
                plane.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 1f);
            }
            for (var i = 0; i < 9; i++)
            {
                var trigger = new GameObject($"gem {i}");
                // The triggers stand at x 2, 5, and so on up to 26, inside the 0 to 30 stretch
                // that Walker covers; moved beyond it they would not be met.
                trigger.transform.position = new Vector3(2f + i * 3f, 0.6f, 0f);
                var box = trigger.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(0.5f, 0.5f, 0.5f);
                trigger.AddComponent<ContactCounter>();
            }
            var runner = new GameObject("runner");
            // At this height the box reaches from 0.2 to 1.0: clear of the planes, whose tops are
            // at 0.1, but level with the triggers, which span 0.35 to 0.85.
            runner.transform.position = new Vector3(0f, 0.6f, 0f);
            runner.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.8f, 0.4f);
            runner.AddComponent<Rigidbody>().isKinematic = true;
            return runner.AddComponent<Walker>();
        }

        private void BuildTweens()
        {
            // Shared by the five slots that take the default case, so their colour tweens run on
            // the same material.
            var material = new Material("platform");
            for (var i = 0; i < tweened.Length; i++)
            {
                var t = new GameObject($"tweened {i}").transform;
                t.localPosition = new Vector3(i, 0f, 0f);
                tweened[i] = t;
                // Kept before a tween starts, as the position Check compares with later.
                startPositions[i] = t.localPosition;
                // Fifty slots over ten cases give five of each kind.
                switch (i % 10)
                {
                    case 0:
                        t.DOLocalMoveY(0.85f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                        break;
                    case 1:
                        // Incremental loops carry on from where the last one ended, so the turn
                        // stays even: 360 degrees in 6 s is 1 degree a frame.
                        t.DOLocalRotate(new Vector3(0f, 360f, 0f), 6f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
                        break;
                    case 2:
                        t.DOScale(1.03f, 0.25f).SetLoops(-1, LoopType.Yoyo);
                        break;
                    case 3:
                        // The patrol slide: snap home, wait, slide, and back again through the wait.
                        Tweens.Sequence()
                            .Append(t.DOLocalMove(t.localPosition, 0.0001f))
                            .AppendInterval(0.3f)
                            .Append(t.DOLocalMove(t.localPosition + Vector3.UnitZ * 2f, 1f).SetEase(Ease.InOutSine))
                            .SetLoops(-1, LoopType.Yoyo);
                        break;
                    case 4:
                        // The breathing pulse with a held top, and a callback on the way.
                        Tweens.Sequence()
                            .Append(t.DOScale(1.05f, 0.3f).SetEase(Ease.Linear))
                            .AppendCallback(CountCallback)
                            .AppendInterval(0.03f)
                            .SetLoops(-1, LoopType.Yoyo);
                        break;
                    case 5:
                        Tweens.Sequence()
                            .Append(t.DOScale(1f, 0.1f))
                            .Append(t.DOPunchScale(new Vector3(0.1f), 0.4f, 3, 2f))
                            .AppendInterval(0.5f)
                            .SetLoops(-1, LoopType.Yoyo);
                        break;
                    case 6:
                        Tweens.Sequence()
                            .Append(t.DOLocalJump(t.localPosition + Vector3.UnitX, 0.5f, 2, 0.6f))
                            .Join(t.DOPunchRotation(new Vector3(0f, 0f, 10f), 0.6f, 6, 1f))
                            .SetLoops(-1, LoopType.Restart);
                        break;
                    case 7:
                        // Rise and turn share the first 0.3 s, then the drop takes 0.15 s, so the
                        // loop restarts every 0.45 s.
                        Tweens.Sequence()
                            .Append(t.DOLocalMoveY(0.8f, 0.3f))
                            .Join(t.DOLocalRotate(new Vector3(0f, 360f, 0f), 0.3f, RotateMode.FastBeyond360))
                            .Append(t.DOLocalMoveY(0f, 0.15f).SetEase(Ease.OutBack))
                            .SetLoops(-1, LoopType.Restart);
                        break;
                    case 8:
                        t.DOLocalMoveX(t.localPosition.X + 0.5f, 0.5f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);
                        break;
                    default:
                        material.DOColor(Color.red, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                        t.localScale = new Vector3(1.01f);
                        break;
                }
            }
        }

        /// <summary>
        /// Handed over as a delegate once per sequence while the scene is built, so calling it
        /// creates nothing new.
        /// </summary>
        private void CountCallback() => sequenceCallbacks++;
    }

    /// <summary>Walks the kinematic runner back and forth over the first part of the path.</summary>
    private sealed class Walker : Behaviour
    {
        public int contacts;
        private float direction = 1f;

        protected override void Update()
        {
            var p = transform.position;
            // Turning and stepping back happen in the same Update: from 30.05 a step of 0.1 leads
            // to 29.95. This relies on even frame times, as a shorter step back could leave the
            // walker outside and turn it again.
            if (p.X > 30f || p.X < 0f)
            {
                direction = -direction;
            }
            transform.position = p + new Vector3(direction * 6f * Time.deltaTime, 0f, 0f);
        }

        /// <summary>
        /// Counts entries, not distinct triggers, so the way back adds to it too.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => contacts++;
    }

    private sealed class ContactCounter : Behaviour
    {
        public int exits;

        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    /// <summary>A few routines: some wait on a shared wait object, one waits a frame at a time.</summary>
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Made once and yielded again and again; a new wait for each turn of the loop would show
        /// up in the bytes per frame.
        /// </summary>
        private readonly WaitForSeconds shortWait = new(0.2f);
        private readonly WaitForSeconds longWait = new(0.5f);
        public int ticks;

        /// <summary>
        /// Starts four routines that all add to ticks; two of them share the same short wait.
        /// </summary>
        public void Begin()
        {
            StartCoroutine(Loop(shortWait));
            StartCoroutine(Loop(shortWait));
            StartCoroutine(Loop(longWait));
            StartCoroutine(EveryFrame());
        }

        /// <summary>
        /// Has no end of its own and lives until the engine is reset.
        /// </summary>
        private IEnumerator Loop(WaitForSeconds wait)
        {
            while (true)
            {
                yield return wait;
                ticks++;
            }
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Yielding null needs no wait object, so this routine shows the bare cost of
                // resuming every frame.
                yield return null;
                ticks++;
            }
        }
    }
}
