using System.Globalization;
using System.Text;
using Quarterturn.Game.App;

namespace Quarterturn.Game.World.Meta;

public static partial class MetaLoader
{
    /// <summary>Most pieces a level may have: a long level still builds in a blink and plays smoothly.</summary>
    public const int MaxLevelLength = MetaFormat.MaxLevelLength;

    /// <summary>Lowest speed of the runner in a difficulty row (units per second).</summary>
    public const float MinRunnerSpeed = MetaFormat.MinRunnerSpeed;

    /// <summary>Highest speed of the runner, and of a level row's own speed (which may also be 0, unset).</summary>
    public const float MaxRunnerSpeed = MetaFormat.MaxRunnerSpeed;

    /// <summary>Most tries a difficulty row may spread its slow-down over.</summary>
    public const float MaxTries = MetaFormat.MaxTries;

    /// <summary>Highest level id a difficulty row may name.</summary>
    public const int MaxRowLevel = MetaFormat.MaxRowLevel;

    /// <summary>Piece code of a regular turn; codes above it are special turns.</summary>
    public const int TurnCode = MetaFormat.TurnCode;

    /// <summary>
    /// Checks a whole meta file for use by the game: the section parser's rules, then a row for every level
    /// from 0 to <see cref="GameConstants.MaxLevels"/>, a difficulty row covering each of them, and speeds
    /// and tries the runner can use, all within the bounds of <see cref="MetaFormat"/>. Nothing is handed on.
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
        var length = MetaFormat.Level.LevelLength;
        var speed = MetaFormat.Level.LevelSpeed;
        for (var l = 0; l < report.Levels.Count; l++)
        {
            var level = report.Levels[l];
            if (level.levelId >= 0 && level.levelId <= GameConstants.MaxLevels)
            {
                present[level.levelId] = true;
            }
            var line = report.LevelRowLines[l];
            if (!length.Takes(level.levelLength))
            {
                report.Add(line, $"level {level.levelId} has {level.levelLength} pieces; at most {Number(length.Max)} are allowed");
            }
            if (!speed.Takes(level.levelSpeed))
            {
                report.Add(line, $"level {level.levelId} has the speed {Number(level.levelSpeed)}; it must be {speed.Bounds}");
            }
            else if (level.levelSpeed != 0f)
            {
                report.Warn(line, $"level {level.levelId}: its levelSpeed {Number(level.levelSpeed)} changes nothing; "
                    + $"the runner's speed comes from the {DifficultySection} rows (write 0)");
            }
            if (report.LevelRowsPastLength.TryGetValue(line, out var past))
            {
                report.Warn(line, $"level {level.levelId}: {past} piece code{(past == 1 ? "" : "s")} past its levelLength {(past == 1 ? "is" : "are")} not played; "
                    + "raise levelLength or remove the extra cells");
            }
            // One line per level is enough to find the piece; a row of thousands of bad codes stays readable.
            for (var i = 0; i < level.pathId.Length; i++)
            {
                if (!MetaFormat.IsPieceCode(level.pathId[i]))
                {
                    report.Add(line, $"level {level.levelId}: piece code {level.pathId[i]} at position {i} is not a piece; "
                        + $"straight pieces are 0 to {MetaFormat.StraightCount - 1}, a turn is {MetaFormat.TurnCode}, a special turn {MetaFormat.TrapdoorTurnCode} or above");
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
        var levels = MetaFormat.Difficulty.MinLevel;
        var speed = MetaFormat.Difficulty.MinSpeed;
        var tries = MetaFormat.Difficulty.NumberOfTries;
        for (var r = 0; r < report.SpeedRows.Count; r++)
        {
            var row = report.SpeedRows[r];
            var line = report.SpeedRowLines[r];
            if (row.maxLevel < row.minLevel)
            {
                report.Add(line, $"last level {row.maxLevel} is below first level {row.minLevel}");
            }
            if (!levels.Takes(row.minLevel) || !MetaFormat.Difficulty.MaxLevel.Takes(row.maxLevel))
            {
                report.Add(line, $"the levels {row.minLevel}-{row.maxLevel} must lie from {Number(levels.Min)} to {Number(levels.Max)}");
            }
            if (row.minSpeed <= 0f || row.maxSpeed <= 0f || row.minDecreasedSpeed <= 0f)
            {
                report.Add(line, "speeds must be above 0");
            }
            else if (!speed.Takes(row.minSpeed) || !MetaFormat.Difficulty.MaxSpeed.Takes(row.maxSpeed) || !MetaFormat.Difficulty.MinDecreasedSpeed.Takes(row.minDecreasedSpeed))
            {
                report.Add(line, $"speeds must be from {Number(speed.Min)} to {Number(speed.Max)}; found {Number(row.minSpeed)}, {Number(row.maxSpeed)} and {Number(row.minDecreasedSpeed)}");
            }
            if (row.numberOfTries <= 0f)
            {
                report.Add(line, "the number of tries must be above 0");
            }
            else if (!tries.Takes(row.numberOfTries))
            {
                report.Add(line, $"the number of tries must be at most {Number(tries.Max)}; found {Number(row.numberOfTries)}");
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
    public static bool IsPieceCode(int code) => MetaFormat.IsPieceCode(code);

    private static string Number(double value) => value.ToString("G7", CultureInfo.InvariantCulture);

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
