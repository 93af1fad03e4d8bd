using System.Diagnostics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Bench.Game.Gameplay;

/// <summary>
/// The bot plays levels 0–99 headless as a player would, from level to level through the ride, the
/// level-end dialog and its continue button, picking up gems and balloons: game time per wall-clock time,
/// and managed bytes allocated per frame while walking and while riding (the frame that builds the next
/// path left out: it makes the new level's patches).
/// </summary>
internal sealed class TransitPlayBenchmark : IBenchmark
{
    public string Name => "transit";

    public void Run(ResultTable table)
    {
        var speedUps = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            speedUps.Add(PlayAll());
        }
        table.Add("levels 0-99 through the ride, game time / wall time", speedUps, "x", "0");

        var walking = new List<double>();
        var riding = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            var (walk, ride) = BytesPerFrame();
            walking.Add(walk);
            riding.Add(ride);
        }
        table.Add("managed bytes per frame, walking with collectibles (levels 20-29)", walking, "B/frame", "0.##");
        table.Add("managed bytes per frame, riding up (path build frame left out)", riding, "B/frame", "0.##");
        EngineLoop.Reset();
    }

    private static double PlayAll()
    {
        var runner = new HeadlessLevelRunner();
        var start = Time.timeAsDouble;
        var watch = Stopwatch.StartNew();
        for (var id = 0; id <= 99; id++)
        {
            var result = runner.Play(id);
            if (result.outcome != LevelOutcome.Passed)
            {
                throw new InvalidOperationException(result.ToString());
            }
        }
        // The ride up from the last level and its dialog count too.
        runner.ContinueFromLevelEnd();
        watch.Stop();
        return (Time.timeAsDouble - start) / watch.Elapsed.TotalSeconds;
    }

    private static (double walking, double riding) BytesPerFrame()
    {
        var runner = new HeadlessLevelRunner();
        var game = GamePlayController.Instance;
        // Warm up on the first levels: pools, caches and the first copies of every template.
        for (var id = 0; id < 20; id++)
        {
            runner.Play(id);
        }
        long walkBytes = 0, rideBytes = 0;
        long walkFrames = 0, rideFrames = 0;
        for (var id = 20; id < 30; id++)
        {
            // The ride and the dialog of the level before, then the walk of this one.
            var levelEndOpen = false;
            void OnOpen(Views view, object? _) => levelEndOpen |= view == Views.LevelEnd;
            EventManager.OnOpenView += OnOpen;
            var path = game.pathController.refs.transform;
            var height = path.position.Y;
            while (!levelEndOpen)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                runner.Host.Step();
                var spent = GC.GetAllocatedBytesForCurrentThread() - before;
                if (path.position.Y != height)
                {
                    // The build frame: the next path is made here.
                    height = path.position.Y;
                    continue;
                }
                rideBytes += spent;
                rideFrames++;
            }
            EventManager.OnOpenView -= OnOpen;
            runner.Host.RunSeconds(HeadlessLevelRunner.ContinueDelay);
            EventManager.DoFireCloseViewEvent();
            // The first frames of a level start the walk (tweens of the framing, the digits); then steady play.
            runner.Host.Step(30);
            while (game.gameState == GameState.Start)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                runner.Host.Step();
                walkBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                walkFrames++;
            }
        }
        return (walkBytes / (double)Math.Max(walkFrames, 1), rideBytes / (double)Math.Max(rideFrames, 1));
    }
}
