using System.Diagnostics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Bench.Game.Gameplay;

/// <summary>
/// The cost of a level as it grows: made-up levels of 4, 30 and 1000 pieces (the shipped levels' pieces
/// one after another, as the window's --bench-pieces makes them, set up without the meta file) are built
/// and then played by the bot headless for their first 400 frames (6.7 s of walking, all of it on the
/// path at every length). Figures: the build, game time per wall-clock time of the walk, and the managed
/// bytes each frame of it allocated.
/// </summary>
internal sealed class MadeUpLevelBenchmark : IBenchmark
{
    private const int MadeUpLevel = 5;
    // The 4-piece level is walked in about 7.5 s; every length is measured over the same walk.
    private const int PlayFrames = 400;

    public string Name => "made-up-level";

    public void Run(ResultTable table)
    {
        foreach (var pieces in (int[])[4, 30, 1000])
        {
            var builds = new List<double>();
            var speeds = new List<double>();
            var bytes = new List<double>();
            for (var run = 0; run < 3; run++)
            {
                var runner = new HeadlessLevelRunner();
                var game = GamePlayController.Instance;
                var levels = game.levelController.levelDict;
                levels[MadeUpLevel] = MadeUp(levels, pieces);
                runner.PrepareLevel(MadeUpLevel);
                for (var i = 0; i < 5; i++)
                {
                    builds.Add(LevelRebuild.Run(runner).BuildMilliseconds);
                }
                runner.PrepareLevel(MadeUpLevel);
                GameController.Instance.StartGame();
                runner.Host.Step(30);
                var watch = Stopwatch.StartNew();
                var before = GC.GetAllocatedBytesForCurrentThread();
                runner.Host.Step(PlayFrames);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                watch.Stop();
                speeds.Add(PlayFrames / 60.0 / watch.Elapsed.TotalSeconds);
                bytes.Add(allocated / (double)PlayFrames);
                Log.ClearTail();
            }
            table.Add($"made-up level of {pieces} pieces: InitializeLevel", builds, "ms", "0.###");
            table.Add($"made-up level of {pieces} pieces: 6.7 s of play, game time / wall time", speeds, "x", "0");
            table.Add($"made-up level of {pieces} pieces: managed bytes per frame of that play", bytes, "B/frame", "0.##");
        }
        EngineLoop.Reset();
    }

    // The shipped levels' pieces in order of level id, round again as often as needed.
    private static LevelModel MadeUp(Dictionary<int, LevelModel> levels, int pieces)
    {
        var codes = MadeUpLevels.Repeat(MadeUpLevels.AllPiecesInOrder(levels), pieces);
        return new LevelModel { levelId = MadeUpLevel, levelSpeed = levels[MadeUpLevel].levelSpeed, levelLength = pieces, pathId = codes };
    }
}
