using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Persistence;

/// <summary>The player's wallet and scores: coins, gems, score, high score and failures on the current level.</summary>
public static class PlayerData
{
    // The stored values. Everything outside goes through the properties below, which save as they should;
    // only this record (and tests staging a state) writes the fields themselves.
    internal static double currentScore;
    internal static double highScore;
    internal static int gameOverCount;
    internal static int gems;
    internal static double cash;

    /// <summary>Coins owned; writing does not save (the next save writes it).</summary>
    public static double Cash
    {
        get => cash;
        set => cash = value;
    }

    /// <summary>Score gathered since start-up; never stored.</summary>
    public static double CurrentScore => currentScore;

    public static double HighScore => highScore;

    /// <summary>Failures since the last completed level.</summary>
    public static int GameOverCount
    {
        get => gameOverCount;
        set
        {
            gameOverCount = value;
            SaveState();
        }
    }

    public static int Gems
    {
        get => gems;
        set
        {
            gems = value;
            SaveState();
        }
    }

    public static void AddCash(double amount)
    {
        cash += amount;
        SaveState();
    }

    /// <summary>Takes coins away; the amount may go below zero.</summary>
    public static void DeductCash(double amount)
    {
        cash -= amount;
        SaveState();
    }

    /// <summary>Adds to the score of this run (not saved).</summary>
    public static void AddScore(double score) => currentScore += score;

    public static bool IsHighScoreChanged() => currentScore > highScore;

    /// <summary>Raises the high score to the current score when that is higher (not saved by itself).</summary>
    public static void UpdateHighScore()
    {
        if (currentScore > highScore)
        {
            highScore = currentScore;
        }
    }

    /// <summary>
    /// Reads the record; the score of the run starts at 0. Numbers no player can have (gems or failures
    /// below zero, a negative high score, cash that is not a finite number) read as the defaults.
    /// </summary>
    public static void LoadState()
    {
        currentScore = 0;
        highScore = DatabaseManager.GetDouble(GameConstants.HighScore, 0);
        if (highScore < 0)
        {
            Log.Write($"stored value of \"{GameConstants.HighScore}\" is below zero; using 0 until it is saved again");
            highScore = 0;
        }
        // Cash itself may go below zero.
        cash = DatabaseManager.GetDouble(GameConstants.playerCash, GameConstants.initialPlayerCash);
        gameOverCount = DatabaseManager.GetCount(GameConstants.GameOverCount, 0);
        gems = DatabaseManager.GetCount(GameConstants.Gems, 0);
    }

    public static void SaveState()
    {
        DatabaseManager.SetDouble(GameConstants.playerCash, cash);
        DatabaseManager.SetDouble(GameConstants.HighScore, highScore);
        DatabaseManager.SetInt(GameConstants.GameOverCount, gameOverCount);
        DatabaseManager.SetInt(GameConstants.Gems, gems);
    }

    /// <summary>The cloud user state of the record: "playerCash" and the cash in the store's number form.</summary>
    public static Dictionary<string, string> GetCloudState() =>
        new(StringComparer.Ordinal) { [GameConstants.playerCash] = DatabaseManager.DoubleText(cash) };
}
