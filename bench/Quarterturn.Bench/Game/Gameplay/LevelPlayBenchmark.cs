/*
 * Run takes three samples each from PlayAll and BytesPerFrame and sixty from BuildTimes, and hands
 * each list to the table, which reduces it to a median and a range. Each helper constructs its own
 * HeadlessLevelRunner before it touches the game's static instances, and those statics are the
 * only link between runner and game here. The engine loop is reset once, after the last row has
 * been added.
 */
using System.Diagnostics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.Bench.Game.Gameplay;

/// <summary>
/// The bot plays levels 0–99 headless: game time per wall-clock time, managed bytes allocated per frame
/// while a level is being played, and the time the longest level takes to build.
/// </summary>
internal sealed class LevelPlayBenchmark : IBenchmark
{
    public string Name => "level";

    public void Run(ResultTable table)
    {
        var speedUps = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            speedUps.Add(PlayAll());
        }
        table.Add("levels 0-99 by the bot, game time / wall time", speedUps, "x", "0");

        var bytes = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            bytes.Add(BytesPerFrame());
        }
        table.Add("managed bytes allocated per frame of play (level 99)", bytes, "B/frame", "0.##");

        table.Add("InitializeLevel of the longest level", BuildTimes(), "ms", "0.###");
        EngineLoop.Reset();
    }

    private static double PlayAll()
    {
        var runner = new HeadlessLevelRunner();
        var gameSeconds = 0.0;
        var watch = Stopwatch.StartNew();
        for (var id = 0; id <= 99; id++)
        {
            var result = runner.Play(id);
            if (result.outcome != LevelOutcome.Passed)
            {
                // A level that is not passed ends the run, so a speed figure covers only a hundred
                // completed levels.
                throw new InvalidOperationException(result.ToString());
            }
            gameSeconds += result.seconds;
        }
        watch.Stop();
        return gameSeconds / watch.Elapsed.TotalSeconds;
    }

    private static double BytesPerFrame()
    {
        var runner = new HeadlessLevelRunner();
        // Warm up: the first play fills caches and pools, the second is the one measured.
        runner.Play(99);
        runner.PrepareLevel(99);
        var game = GamePlayController.Instance;
        GameController.Instance.StartGame();
        // Half a second of frames at 60 Hz goes by before the counter is read, which keeps the
        // allocations of starting the level out of the figure.
        runner.Host.Step(30);
        var frames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The frame cap ends the measurement even if the level never leaves the Start state.
        while (game.gameState == GameState.Start && frames < 3000)
        {
            runner.Host.Step();
            frames++;
        }
        var after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / (double)Math.Max(frames, 1);
    }

    private static List<double> BuildTimes()
    {
        var runner = new HeadlessLevelRunner();
        var game = GamePlayController.Instance;
        var longest = 0;
        foreach (var (id, model) in game.levelController.levelDict)
        {
            // The search begins from level 0, which must be in the table; the strict comparison
            // keeps the first of equally long levels.
            if (model.levelLength > game.levelController.levelDict[longest].levelLength)
            {
                longest = id;
            }
        }
        runner.PrepareLevel(longest);
        var samples = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            samples.Add(LevelRebuild.Run(runner).BuildMilliseconds);
        }
        Log.ClearTail();
        return samples;
    }
}
