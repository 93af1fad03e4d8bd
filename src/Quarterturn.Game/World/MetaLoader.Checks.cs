/*
 * Adds whole-file rules to what the parser reports, so that a meta text is judged in full before a
 * row of it is used. Check parses the text, then passes the same report to the level check and the
 * difficulty check, which append their problems to it instead of throwing, so one run can list
 * many faults. Both mark a flag per level id and let Ranges turn the unmarked ids into a short
 * list for the message.
 */
using System.Globalization;
using System.Text;
using Quarterturn.Game.App;

namespace Quarterturn.Game.World;

public static partial class MetaLoader
{
    /// <summary>
    /// Checks a whole meta file for use by the game: the section parser's rules, then a row for every level
    /// from 0 to <see cref="GameConstants.MaxLevels"/>, a difficulty row covering each of them, and speeds
    /// and tries the runner can use. Nothing is handed on.
    /// </summary>
    public static MetaFileReport Check(string data)
    {
        var report = Parse(data);
        // A section line above 0 lets a section without rows still be checked, which lists every
        // level as missing; with neither rows nor a section line this check adds nothing.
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
            // An id outside the flag array is skipped here, as indexing with it would throw.
            if (level.levelId >= 0 && level.levelId <= GameConstants.MaxLevels)
            {
                present[level.levelId] = true;
            }
            for (var i = 0; i < level.pathId.Length; i++)
            {
                if (level.pathId[i] < 0)
                {
                    // LevelRowLines runs parallel to Levels, so the same index gives the row's
                    // line.
                    report.Add(report.LevelRowLines[l], $"level {level.levelId}: piece code {level.pathId[i]} at position {i} is below 0");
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
            if (row.minSpeed <= 0f || row.maxSpeed <= 0f || row.minDecreasedSpeed <= 0f)
            {
                report.Add(line, "speeds must be above 0");
            }
            if (row.numberOfTries <= 0f)
            {
                report.Add(line, "the number of tries must be above 0");
            }
            // Clamping both ends keeps the index inside the array. A reversed row such as 9 to 5
            // runs no pass, so its levels are also listed as uncovered unless another row covers
            // them. Overlapping rows just set a flag again.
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
            // With unset flags at 3, 7, 8 and 9, the first run ends where it starts and gives "3";
            // the second moves i from 7 to 9 and gives "7-9".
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
