using System.Globalization;
using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.World.Collectibles;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.World.Path;

/// <summary>
/// Bridges far from the runner only note the taps; when the runner comes near they must stand, to the bit,
/// as bridges that turned at every tap: after single taps, after quick double taps (the second carries on
/// from the first's goal), and when they come near while the last tap's turn still runs.
/// </summary>
public sealed class FarBridgeTests : IDisposable
{
    private const int Stride = 11;

    public void Dispose()
    {
        IdleZone.radius = IdleZone.ViewRadius;
        EngineLoop.Reset();
    }

    [Fact]
    public void A_bridge_that_comes_near_stands_to_the_bit_as_one_that_turned_at_every_tap()
    {
        var near = WalkAndTap(IdleZone.ReachRadius);
        var everything = WalkAndTap(IdleZone.ViewRadius);

        Assert.Equal(everything, near);
        Assert.True(near.Count > 40 * 6, $"{near.Count / 6} bridges seen");
    }

    // The runner is put by each bridge in turn, with taps of three kinds between, and the bridge is read
    // once its turn has ended.
    private static List<string> WalkAndTap(float radius)
    {
        EngineLoop.Reset();
        var runner = new HeadlessLevelRunner(skipTaps: true, idleRadius: radius) { setUpEachLevel = true };
        var levels = GamePlayController.Instance.levelController;
        var source = levels.levelDict[99];
        levels.levelDict[50] = new LevelModel { levelId = 50, levelSpeed = source.levelSpeed, levelLength = 60, pathId = MadeUpLevels.Repeat(source.pathId, 60) };
        runner.PrepareLevel(50);
        var host = runner.Host;
        var path = GamePlayController.Instance.pathController;
        var walker = GamePlayController.Instance.playerController.GetPlayerTransform();
        var bridges = new List<Transform>();
        foreach (var patch in path.listPath)
        {
            bridges.AddRange(patch.bridges);
            bridges.AddRange(patch.bridgesSpike);
        }
        // Leaps of eleven bridges, then back to the start for the next round, so that most bridges are far
        // at the taps before the runner reaches them, and some went far again after it left them.
        var order = new List<int>();
        for (var round = 0; round < Stride; round++)
        {
            for (var b = round; b < bridges.Count; b += Stride)
            {
                order.Add(b);
            }
        }
        var seen = new List<string>();
        foreach (var b in order)
        {
            switch (b % 4)
            {
                case 0:
                    // Two quick taps, and the runner arrives while the second turn still runs.
                    path.RotateBridges();
                    host.Step(2);
                    path.RotateBridges();
                    break;
                case 1:
                    path.RotateBridges();
                    host.RunSeconds(0.3f);
                    break;
                case 2:
                    path.RotateBridges();
                    host.Step(3);
                    break;
            }
            walker.position = bridges[b].position + new Vector3(0f, 0.5f, 0f);
            // The zone finds the runner's new cell in this frame; the bridges it wakes are brought up to
            // date at the start of the next (in play they are two cells ahead of the runner by then).
            host.Step();
            // Frame by frame while a turn may still run, then at rest.
            for (var frame = 0; frame < 5; frame++)
            {
                host.Step();
                seen.Add(Read(bridges[b], b, frame));
            }
            host.RunSeconds(0.3f);
            seen.Add(Read(bridges[b], b, 5));
        }
        return seen;
    }

    private static string Read(Transform bridge, int index, int frame)
    {
        var r = bridge.rotation;
        return string.Create(CultureInfo.InvariantCulture, $"bridge {index} frame {frame}: {Bits(r.X)} {Bits(r.Y)} {Bits(r.Z)} {Bits(r.W)}");
    }

    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);
}
