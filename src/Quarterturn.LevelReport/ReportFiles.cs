/*
 * Builds the CSV text in memory, in the order given (Run sorts by level id first), and writes it
 * in one go, replacing an earlier report.
 */
using System.Globalization;
using System.Text;

namespace Quarterturn.LevelReport;

/// <summary>The report's table: one row per level.</summary>
internal static class ReportFiles
{
    public const string CsvHeader = "level,speed,length,bridges,spike_bridges,taps,narrowest_window_s,median_window_s,bot_time_s";

    public static void WriteCsv(string path, IReadOnlyList<LevelMeasure> levels)
    {
        var text = new StringBuilder();
        text.Append(CsvHeader).Append('\n');
        foreach (var level in levels)
        {
            // Cells must keep the order of CsvHeader, and the invariant culture stops a decimal
            // comma from splitting one. The taps cell counts measured windows, not botTaps: a
            // level the bot fails after 7 taps shows 0.
            text.Append(CultureInfo.InvariantCulture,
                $"{level.levelId},{level.speed:F2},{level.length},{level.bridges},{level.spikeBridges},{level.windows.Count},{Seconds(level.Narrowest)},{Seconds(level.Median)},{(level.botOutcome == Quarterturn.Game.Gameplay.Autoplay.LevelOutcome.Passed ? level.botSeconds.ToString("F2", CultureInfo.InvariantCulture) : "")}")
                .Append('\n');
        }
        File.WriteAllText(path, text.ToString());
    }

    // An empty cell where there is no window to measure.
    private static string Seconds(float value) => float.IsNaN(value) ? "" : value.ToString("F3", CultureInfo.InvariantCulture);
}
