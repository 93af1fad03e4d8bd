using System.Globalization;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Persistence;

/// <summary>The best share of each level's path a failed run has reached (0–99), kept in the store.</summary>
public static class BestRuns
{
    private static readonly string?[] Keys = new string?[GameConstants.MaxLevels + 1];

    /// <summary>The best share stored for <paramref name="levelId"/>; 0 when none is (or a stored one is out of range).</summary>
    public static int Get(int levelId)
    {
        var best = DatabaseManager.GetInt(Key(levelId), 0);
        return best is >= 0 and <= 99 ? best : 0;
    }

    /// <summary>Keeps <paramref name="percent"/> when it beats the stored best; returns the best after it.</summary>
    public static int Offer(int levelId, int percent)
    {
        var best = Get(levelId);
        if (percent > best && percent <= 99)
        {
            DatabaseManager.SetInt(Key(levelId), percent);
            return percent;
        }
        return best;
    }

    /// <summary>The store key of a level's best ("BestRun7"), made once per level.</summary>
    public static string Key(int levelId)
    {
        if ((uint)levelId >= (uint)Keys.Length)
        {
            return "BestRun" + levelId.ToString(CultureInfo.InvariantCulture);
        }
        return Keys[levelId] ??= "BestRun" + levelId.ToString(CultureInfo.InvariantCulture);
    }
}
