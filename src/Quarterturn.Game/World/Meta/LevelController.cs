using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.World.Meta;

/// <summary>The level table, and the number of the level to play next (stored under "CurrentLevel").</summary>
public sealed class LevelController
{
    public Dictionary<int, LevelModel> levelDict = new();
    public int currentLevel;

    public LevelController()
    {
        Initialize();
    }

    /// <summary>The level to play next; writing stores it at once, kept at most <see cref="GameConstants.MaxLevels"/>.</summary>
    public int CurrentLevel
    {
        get => currentLevel;
        set
        {
            currentLevel = value;
            LevelCompleted();
        }
    }

    /// <summary>The row of the level to play next; throws when the table lacks it.</summary>
    public LevelModel CurrentLevelModel =>
        levelDict.TryGetValue(currentLevel, out var model)
            ? model
            : throw new KeyNotFoundException($"level {currentLevel} is not in the level table");

    /// <summary>Keeps the counter at most the last level id, then stores it.</summary>
    public void LevelCompleted()
    {
        if (currentLevel > GameConstants.MaxLevels)
        {
            currentLevel = GameConstants.MaxLevels;
        }
        SaveData();
    }

    /// <summary>Adds a level row; a level id already in the table is an error.</summary>
    public void AddLevelData(LevelModel model)
    {
        if (!levelDict.TryAdd(model.levelId, model))
        {
            throw new ArgumentException($"level {model.levelId} is in the level table already", nameof(model));
        }
    }

    public void Initialize()
    {
        levelDict = new Dictionary<int, LevelModel>();
        LoadData();
    }

    /// <summary>Reads the stored counter (0 on a fresh installation).</summary>
    public void LoadData()
    {
        var stored = DatabaseManager.GetInt(GameConstants.CurrentLevel, 0);
        // A stored number outside the level range (an edited store, an older build with more levels) would
        // leave the game without a level to build; the nearest level is played instead.
        currentLevel = Math.Clamp(stored, 0, GameConstants.MaxLevels);
    }

    public void SaveData() => DatabaseManager.SetInt(GameConstants.CurrentLevel, currentLevel);
}
