using System.Globalization;
using System.Text;
using Quarterturn.Game.App;
using Quarterturn.Game.Content.World;

namespace Quarterturn.Game.World.Meta;

public static partial class MetaLoader
{
    /// <summary>Most pieces a level may have: a long level still builds in a blink and plays smoothly.</summary>
    public const int MaxLevelLength = 1000;

    /// <summary>Lowest speed of the runner in a difficulty row (planes per second).</summary>
    public const float MinRunnerSpeed = 1f;

    /// <summary>Highest speed of the runner, and of a level row's own speed (which may also be 0, unset).</summary>
    public const float MaxRunnerSpeed = 60f;

    /// <summary>Most tries a difficulty row may spread its slow-down over.</summary>
    public const float MaxTries = 1000f;

    /// <summary>Highest level id a difficulty row may name.</summary>
    public const int MaxRowLevel = 1_000_000;

    /// <summary>Piece code of a regular turn; codes above it are special turns.</summary>
    public const int TurnCode = 101;

    /// <summary>
    /// Checks a whole meta file for use by the game: the section parser's rules, then a row for every level
    /// from 0 to <see cref="GameConstants.MaxLevels"/>, a difficulty row covering each of them, and speeds
    /// and tries the runner can use. Nothing is handed on.
    /// </summary>
    public static MetaFileReport Check(string data)
    {
        var report = Parse(data);
        if (report.Levels.Count > 0 || report.LevelSectionLine > 0)
        {
            CheckLevels(report);
        }
        if (report.SpeedRows.Count > 0 || report.DifficultySectionLine > 0)
        {
            CheckDifficulty(report);
        }
        return report;
    }

    private static void CheckLevels(MetaFileReport report)
    {
        var present = new bool[GameConstants.MaxLevels + 1];
        for (var l = 0; l < report.Levels.Count; l++)
        {
            var level = report.Levels[l];
            if (level.levelId >= 0 && level.levelId <= GameConstants.MaxLevels)
            {
                present[level.levelId] = true;
            }
            var line = report.LevelRowLines[l];
            if (level.levelLength > MaxLevelLength)
            {
                report.Add(line, $"level {level.levelId} has {level.levelLength} pieces; at most {MaxLevelLength} are allowed");
            }
            if (!(level.levelSpeed == 0f || (level.levelSpeed >= MinRunnerSpeed && level.levelSpeed <= MaxRunnerSpeed)))
            {
                report.Add(line, $"level {level.levelId} has the speed {Number(level.levelSpeed)}; it must be 0 or from {Number(MinRunnerSpeed)} to {Number(MaxRunnerSpeed)}");
            }
            // One line per level is enough to find the piece; a row of thousands of bad codes stays readable.
            for (var i = 0; i < level.pathId.Length; i++)
            {
                if (!IsPieceCode(level.pathId[i]))
                {
                    report.Add(line, $"level {level.levelId}: piece code {level.pathId[i]} at position {i} is not a piece; "
                        + $"straight pieces are 0 to {PatchTemplates.StraightCount - 1}, a turn is {TurnCode}, a special turn {TurnCode + 1} or above");
                    break;
                }
            }
        }
        var missing = Ranges(present, false);
        if (missing.Length > 0)
        {
            report.Add(report.LevelSectionLine, $"levels missing from {LevelSection}: {missing}; every level from 0 to {GameConstants.MaxLevels} needs a row");
        }
    }

    private static void CheckDifficulty(MetaFileReport report)
    {
        var covered = new bool[GameConstants.MaxLevels + 1];
        for (var r = 0; r < report.SpeedRows.Count; r++)
        {
            var row = report.SpeedRows[r];
            var line = report.SpeedRowLines[r];
            if (row.maxLevel < row.minLevel)
            {
                report.Add(line, $"last level {row.maxLevel} is below first level {row.minLevel}");
            }
            if (row.minLevel < 0 || row.maxLevel > MaxRowLevel)
            {
                report.Add(line, $"the levels {row.minLevel}-{row.maxLevel} must lie from 0 to {MaxRowLevel}");
            }
            if (row.minSpeed <= 0f || row.maxSpeed <= 0f || row.minDecreasedSpeed <= 0f)
            {
                report.Add(line, "speeds must be above 0");
            }
            else if (!IsRunnerSpeed(row.minSpeed) || !IsRunnerSpeed(row.maxSpeed) || !IsRunnerSpeed(row.minDecreasedSpeed))
            {
                report.Add(line, $"speeds must be from {Number(MinRunnerSpeed)} to {Number(MaxRunnerSpeed)}; found {Number(row.minSpeed)}, {Number(row.maxSpeed)} and {Number(row.minDecreasedSpeed)}");
            }
            if (row.numberOfTries <= 0f)
            {
                report.Add(line, "the number of tries must be above 0");
            }
            else if (!(row.numberOfTries <= MaxTries))
            {
                report.Add(line, $"the number of tries must be at most {Number(MaxTries)}; found {Number(row.numberOfTries)}");
            }
            for (var level = Math.Max(0, row.minLevel); level <= Math.Min(GameConstants.MaxLevels, row.maxLevel); level++)
            {
                covered[level] = true;
            }
        }
        var uncovered = Ranges(covered, false);
        if (uncovered.Length > 0)
        {
            report.Add(report.DifficultySectionLine, $"levels without a {DifficultySection} row: {uncovered}");
        }
    }

    /// <summary>True for a code the path builder has a template for.</summary>
    public static bool IsPieceCode(int code) => (code >= 0 && code < PatchTemplates.StraightCount) || code >= TurnCode;

    // NaN fails every comparison, so it is refused too.
    private static bool IsRunnerSpeed(float speed) => speed >= MinRunnerSpeed && speed <= MaxRunnerSpeed;

    private static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The indexes whose flag equals <paramref name="wanted"/>, as "3, 7-9".</summary>
    private static string Ranges(bool[] flags, bool wanted)
    {
        var text = new StringBuilder();
        var i = 0;
        while (i < flags.Length)
        {
            if (flags[i] != wanted)
            {
                i++;
                continue;
            }
            var start = i;
            while (i + 1 < flags.Length && flags[i + 1] == wanted)
            {
                i++;
            }
            if (text.Length > 0)
            {
                text.Append(", ");
            }
            text.Append(start.ToString(CultureInfo.InvariantCulture));
            if (i > start)
            {
                text.Append('-').Append(i.ToString(CultureInfo.InvariantCulture));
            }
            i++;
        }
        return text.ToString();
    }
}
