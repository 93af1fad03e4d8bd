/*
 * Checks that a level's region decides the platform colour. The test puts a level controller with
 * a chosen level on the shared GamePlayController, calls ChangeRegionColor and lets the headless
 * host run before it reads the materials held by the fixture's icons.
 */
using Quarterturn.Engine.Hosting;
using Quarterturn.Game.Content;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Tests.World.Path;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.Gameplay;

public sealed class RegionColorTests : IDisposable
{
    private readonly PathFixture fixture = new();
    private readonly HeadlessHost host = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(7, 1)]
    [InlineData(0, 0)]
    [InlineData(11, 5)]
    public void The_platform_takes_the_plane_colour_of_the_levels_region(int level, int region)
    {
        Assert.Equal(6, fixture.Icons.bridgeColor.Length);
        Assert.Equal(fixture.Icons.bridgeColor.Length, fixture.Icons.planeColor.Length);
        var gamePlay = GamePlayController.Instance;
        gamePlay.levelController = new LevelController { currentLevel = level };
        var top = fixture.Icons.bgMaterial.GetColor("_Color0");
        gamePlay.ChangeRegionColor();
        // The colours are compared only after 1.05 s of frames have run, not straight after the
        // call.
        host.RunSeconds(1.05f);
        Assert.Equal(Colors.PlaneColors[region], fixture.Icons.flyingPlatformMaterial.color);
        Assert.Equal(top, fixture.Icons.tempBgTopMaterial.color);
    }
}
