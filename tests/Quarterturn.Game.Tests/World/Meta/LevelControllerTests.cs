/*
 * Checks that the current level stays between 0 and 99 whether it is written or read back from the
 * store, and that the level table takes each id once. The test framework makes a new instance for
 * each case, so each one sets up and disposes its own GameTestEnvironment.
 */
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.World.Meta;

public sealed class LevelControllerTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    [Theory]
    [InlineData(5, 5)]
    [InlineData(99, 99)]
    [InlineData(100, 99)]
    public void Writing_the_current_level_stores_it_kept_at_the_last_level(int written, int stored)
    {
        var levels = new LevelController();
        levels.CurrentLevel = written;
        Assert.Equal(stored, levels.CurrentLevel);
        // The default of -1 is no valid level, so a value that never reached the store would show.
        Assert.Equal(stored, DatabaseManager.GetInt(GameConstants.CurrentLevel, -1));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(42, 42)]
    [InlineData(150, 99)]
    [InlineData(-3, 0)]
    public void The_counter_is_read_from_the_store_within_the_level_range(int? stored, int expected)
    {
        // Null leaves the key unset, which tests the starting value. The store is filled before
        // the controller is created, since that is when the case expects it to count.
        if (stored is int value)
        {
            DatabaseManager.SetInt(GameConstants.CurrentLevel, value);
        }
        Assert.Equal(expected, new LevelController().CurrentLevel);
    }

    [Fact]
    public void The_table_holds_each_level_once_and_names_a_missing_one()
    {
        var levels = new LevelController();
        var model = new LevelModel { levelId = 0, levelLength = 1, pathId = [0] };
        levels.AddLevelData(model);
        Assert.Same(model, levels.CurrentLevelModel);
        Assert.Throws<ArgumentException>(() => levels.AddLevelData(new LevelModel { levelId = 0 }));
        // Setting a level that has no row is accepted; the error comes only when its model is
        // asked for.
        levels.CurrentLevel = 3;
        var error = Assert.Throws<KeyNotFoundException>(() => levels.CurrentLevelModel);
        Assert.Equal("level 3 is not in the level table", error.Message);
    }
}
