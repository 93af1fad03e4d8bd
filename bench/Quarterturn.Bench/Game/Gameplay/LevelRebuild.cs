using System.Diagnostics;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.Bench.Game.Gameplay;

/// <summary>
/// One timed rebuild of the level in play, as after a failed try: the path torn down, a frame stepped (the
/// engine destroys what was handed to it), then the path built again.
/// </summary>
internal static class LevelRebuild
{
    /// <summary>How long the build took, what it allocated on this thread, and how long the teardown before it took.</summary>
    public readonly record struct Timing(double BuildMilliseconds, long BuildBytes, double TeardownMilliseconds);

    public static Timing Run(HeadlessLevelRunner runner)
    {
        var path = GamePlayController.Instance.pathController;
        var torn = Stopwatch.GetTimestamp();
        path.GameOver();
        var teardown = Stopwatch.GetElapsedTime(torn).TotalMilliseconds;
        runner.Host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        path.InitializeLevel();
        var build = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return new Timing(build, GC.GetAllocatedBytesForCurrentThread() - before, teardown);
    }
}
