using System.Diagnostics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Bench.Game.Gameplay;

/// <summary>
/// Levels far longer than the shipped ones, put straight into the level table (the pieces of level 99 over
/// and over): game time per wall time while the bot plays one, and the time and managed bytes of its
/// <c>InitializeLevel</c> once the game has built it a few times (with the time of the teardown before it,
/// which puts the patches back on the path's shelf).
/// </summary>
internal sealed class LongLevelBenchmark : IBenchmark
{
    private static readonly int[] Lengths = LengthsFromEnvironment();

    // The synthetic level takes the place of this one in the table.
    private const int LevelId = 50;

    public string Name => "long-level";

    // QUARTERTURN_BENCH_LENGTHS=1000 measures only the lengths named.
    private static int[] LengthsFromEnvironment()
    {
        var named = Environment.GetEnvironmentVariable("QUARTERTURN_BENCH_LENGTHS");
        return string.IsNullOrWhiteSpace(named)
            ? [30, 100, 300, 1000]
            : Array.ConvertAll(named.Split(','), int.Parse);
    }

    public void Run(ResultTable table)
    {
        try
        {
            foreach (var length in Lengths)
            {
                var speedUps = new List<double>();
                var builds = new List<double>();
                var bytes = new List<double>();
                var teardowns = new List<double>();
                for (var run = 0; run < 3; run++)
                {
                    speedUps.Add(Play(length));
                }
                Build(length, builds, bytes, teardowns);
                table.Add($"{length}-piece level by the bot, game s per wall s", speedUps, "x", "0");
                table.Add($"{length}-piece level, InitializeLevel (warm)", builds, "ms", "0.###");
                table.Add($"{length}-piece level, InitializeLevel (warm), allocated", bytes, "B", "0");
                table.Add($"{length}-piece level, GameOver teardown before it (warm)", teardowns, "ms", "0.###");
                if (length == Lengths[^1])
                {
                    Phases(length, table);
                }
            }
        }
        finally
        {
            EngineLoop.Reset();
        }
    }

    /// <summary>A level of <paramref name="length"/> pieces, the pieces of level 99 repeated.</summary>
    public static LevelModel Synthetic(LevelController levels, int length)
    {
        var source = levels.levelDict[99];
        var pieces = MadeUpLevels.Repeat(source.pathId, length);
        return new LevelModel
        {
            levelId = LevelId,
            levelSpeed = source.levelSpeed,
            collectablesFrequency = source.collectablesFrequency,
            levelLength = length,
            pathId = pieces,
        };
    }

    private static HeadlessLevelRunner Runner(int length)
    {
        var runner = new HeadlessLevelRunner { setUpEachLevel = true };
        var levels = GamePlayController.Instance.levelController;
        levels.levelDict[LevelId] = Synthetic(levels, length);
        return runner;
    }

    private static double Play(int length)
    {
        var runner = Runner(length);
        // One level of the same kind first, so that the measured one runs on settled code and full pools.
        runner.Play(LevelId);
        runner.PrepareLevel(LevelId);
        var start = Time.timeAsDouble;
        var watch = Stopwatch.StartNew();
        var result = runner.Play(LevelId);
        watch.Stop();
        if (result.outcome != LevelOutcome.Passed)
        {
            throw new InvalidOperationException($"the {length}-piece level: {result}");
        }
        return (Time.timeAsDouble - start) / watch.Elapsed.TotalSeconds;
    }

    // One more play with the frame loop timing its phases: where a frame of the longest level goes.
    private static void Phases(int length, ResultTable table)
    {
        var runner = Runner(length);
        runner.Play(LevelId);
        runner.PrepareLevel(LevelId);
        FrameProfile.Clear();
        FrameProfile.Enabled = true;
        try
        {
            runner.Play(LevelId);
        }
        finally
        {
            FrameProfile.Enabled = false;
        }
        for (var i = 0; i < FrameProfile.PhaseNames.Length; i++)
        {
            table.Add($"{length}-piece level, frame phase: {FrameProfile.PhaseNames[i]}", [FrameProfile.MicrosPerFrame(i)], "µs/frame", "0.00");
        }
    }

    private static void Build(int length, List<double> times, List<double> bytes, List<double> teardowns)
    {
        var runner = Runner(length);
        runner.PrepareLevel(LevelId);
        for (var i = 0; i < 40; i++)
        {
            var build = LevelRebuild.Run(runner);
            // The first builds fill the pools and settle the code.
            if (i >= 10)
            {
                times.Add(build.BuildMilliseconds);
                bytes.Add(build.BuildBytes);
                teardowns.Add(build.TeardownMilliseconds);
            }
        }
        Log.ClearTail();
    }
}
