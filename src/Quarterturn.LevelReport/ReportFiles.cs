using System.Globalization;
using System.Text;
using Quarterturn.Engine.Storage;

namespace Quarterturn.LevelReport;

/// <summary>
/// The report's files: the table of levels, and how every file of the report is written: as a regular file
/// made afresh and renamed over the old one, so a link planted in the directory is replaced, never written
/// through, and a full disk leaves the last whole file, never half of one.
/// </summary>
internal static class ReportFiles
{
    public const string CsvHeader = "level,speed,length,bridges,spike_bridges,taps,narrowest_window_s,median_window_s,bot_time_s";

    /// <summary>The page a designer opens first.</summary>
    public const string IndexName = "index.html";

    /// <summary>Writes <paramref name="bytes"/> at <paramref name="path"/> in one step; throws <see cref="IOException"/> (the old file stays).</summary>
    public static void Write(string path, byte[] bytes) => SafeFile.WriteAtomically(path, bytes);

    public static byte[] Csv(IReadOnlyList<LevelMeasure> levels)
    {
        var text = new StringBuilder();
        text.Append(CsvHeader).Append('\n');
        foreach (var level in levels)
        {
            text.Append(CultureInfo.InvariantCulture,
                $"{level.levelId},{level.speed:F2},{level.length},{level.bridges},{level.spikeBridges},{level.windows.Count},{Seconds(level.Narrowest)},{Seconds(level.Median)},{(level.botOutcome == Quarterturn.Game.Gameplay.Autoplay.LevelOutcome.Passed ? level.botSeconds.ToString("F2", CultureInfo.InvariantCulture) : "")}")
                .Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>What index.html says while the levels are still being measured.</summary>
    public static byte[] Placeholder() => Encoding.UTF8.GetBytes(
        "<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Level report</title></head>"
        + "<body><p>The levels are being measured; this page is replaced when the report is done.</p></body></html>\n");

    // An empty cell where there is no window to measure.
    private static string Seconds(float value) => float.IsNaN(value) ? "" : value.ToString("F3", CultureInfo.InvariantCulture);
}
