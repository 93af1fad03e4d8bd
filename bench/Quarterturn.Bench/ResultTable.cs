/*
 * Collects benchmark figures as strings already formatted and prints them as one aligned table.
 * Add reduces the samples of a figure to a row and echoes it at once, so progress shows during a
 * long run; Print needs all rows first, because column widths depend on the longest cell.
 */
using System.Globalization;

namespace Quarterturn.Bench;

/// <summary>The printed table: one row per figure with its median and the range over repeated runs.</summary>
internal sealed class ResultTable
{
    private readonly List<(string Figure, string Median, string Range, string Unit)> rows = new();

    /// <summary>Adds a row from repeated samples of one figure.</summary>
    public void Add(string figure, IReadOnlyList<double> samples, string unit, string format = "0.###")
    {
        var sorted = samples.OrderBy(s => s).ToArray();
        // With an even count this is the upper of the two middle samples: 1, 2, 3, 4 gives 3. No
        // samples give NaN and an empty range.
        var median = sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
        var range = sorted.Length == 0 ? "" : $"{sorted[0].ToString(format, CultureInfo.InvariantCulture)}–{sorted[^1].ToString(format, CultureInfo.InvariantCulture)}";
        rows.Add((figure, median.ToString(format, CultureInfo.InvariantCulture), range, unit));
        Console.WriteLine($"  {figure}: {median.ToString(format, CultureInfo.InvariantCulture)} {unit} ({range})");
    }

    public void Print(TextWriter writer)
    {
        // Max throws on an empty sequence, hence the count check; the minimum keeps the heading
        // from overflowing its column.
        var w0 = Math.Max(6, rows.Count == 0 ? 6 : rows.Max(r => r.Figure.Length));
        var w1 = Math.Max(6, rows.Count == 0 ? 6 : rows.Max(r => r.Median.Length));
        var w2 = Math.Max(9, rows.Count == 0 ? 9 : rows.Max(r => r.Range.Length));
        writer.WriteLine($"| {"figure".PadRight(w0)} | {"median".PadLeft(w1)} | {"min–max".PadLeft(w2)} | unit");
        writer.WriteLine($"|{new string('-', w0 + 2)}|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|-----");
        foreach (var (figure, median, range, unit) in rows)
        {
            writer.WriteLine($"| {figure.PadRight(w0)} | {median.PadLeft(w1)} | {range.PadLeft(w2)} | {unit}");
        }
    }
}
