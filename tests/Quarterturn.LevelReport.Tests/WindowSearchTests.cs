using Quarterturn.Engine.Hosting;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.LevelReport.Tests;

/// <summary>
/// Tap windows on levels small enough to work out by hand, at speed 6: the runner walks 0.1 units a frame along
/// x from x = 0 and has walked n tenths by the start of frame n. The chain starts at x = 8: a straight with a
/// bridge across (code 2) has planes at 8 and 16 and the bridge at 12; a straight with a bridge in line
/// (code 1) follows with planes at 20 and 28 and its bridge at 24. Pieces are 4 long, their colliders reach
/// 0.02 further, a turned bridge is 1.6 wide, and the runner keeps its footing while the point 0.2 behind it is
/// on a piece. It falls in the first frame that point finds nothing with the bridges at rest; while they turn,
/// the turn is hurried to its end and the runner tries again.
/// </summary>
public sealed class WindowSearchTests : IDisposable
{
    private readonly MetaFiles files = new();

    public void Dispose()
    {
        EngineLoop.Reset();
        EventManager.UnAssignAllEvents();
        files.Dispose();
    }

    [Fact]
    public void Windows_come_out_in_exact_frames_on_hand_made_levels()
    {
        var table = LevelTable.FromFile(files.Write(6f, [2], [2, 1]), out var error);
        Assert.Null(error);
        var stage = new ReplayStage(table!, LevelReportCommand.Seed);

        var one = WindowSearch.Measure(stage, table!, 0);
        var two = WindowSearch.Measure(stage, table!, 1);

        Assert.All(new[] { one, two }, m =>
        {
            Assert.Null(m.problem);
            Assert.Equal(LevelOutcome.Passed, m.botOutcome);
            Assert.False(m.finishedWithoutTaps);
        });
        // Tap 1 may come from the first frame on. At the start of frame 103 the point behind the runner is at
        // 10.1, past the plane at 8 (which ends at 10.02), over the gap before the bridge lying across: a tap
        // in frame 102 still has the bridges turning then, so it is the last that passes.
        Assert.Equal([(0, 102)], one.windows.Select(w => (w.earliest, w.latest)));
        // Tap 2 turns the crossed bridge away again (and the one at 24 back in line). In frame 141 the runner
        // stands at 14.1: the next frame it still stands on the bridge, turned 15 degrees, and the frame after,
        // at 14.2, its point at 14.0 is on the plane at 16 (from 13.98). One frame earlier that point would be
        // at 13.9 when the bridge has turned 30 degrees: off both, and the bridge comes to rest across.
        // Entering the plane at 16 the runner is centred at half speed for two frames (it comes off the
        // turned-back bridge a hair off the centre line), so from there on it is one frame behind: its point
        // leaves the plane at 20 (at 22.02) in frame 224, and a tap in frame 223 is the last to pass.
        Assert.Equal([(0, 102), (141, 223)], two.windows.Select(w => (w.earliest, w.latest)));
        Assert.Equal(103 / 60f, one.windows[0].Seconds, 4);
    }
}
