using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.Gameplay;

/// <summary>The loaded game scene on a fixed 60 fps host, with a way to build a level made up for a test.</summary>
public sealed class LevelStage : IDisposable
{
    /// <summary>The level id whose row the made-up levels take over.</summary>
    public const int TestLevel = 5;

    private readonly GameTestEnvironment environment = new();

    public LevelStage(bool skipTaps = true)
    {
        Runner = new HeadlessLevelRunner(skipTaps);
    }

    public HeadlessLevelRunner Runner { get; }

    public HeadlessHost Host => Runner.Host;

    public GamePlayController Game => GamePlayController.Instance;

    public Vector3 RunnerPosition => Game.playerController.GetPlayerTransform().position;

    /// <summary>Puts a made-up level under <see cref="TestLevel"/> and builds it as a first try.</summary>
    public void BuildLevel(params int[] codes)
    {
        Game.levelController.levelDict[TestLevel] = new LevelModel { levelId = TestLevel, levelLength = codes.Length, pathId = codes };
        Runner.PrepareLevel(TestLevel);
    }

    public void Dispose()
    {
        EventManager.UnAssignAllEvents();
        environment.Dispose();
    }
}
