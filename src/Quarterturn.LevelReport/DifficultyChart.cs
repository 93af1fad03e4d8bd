using System.Globalization;
using ScottPlot;

namespace Quarterturn.LevelReport;

/// <summary>
/// The curve of a level table: narrowest and median tap window and the runner's speed per level, the
/// difficulty rows as bands (explained in the legend), and every flagged level marked.
/// </summary>
internal static class DifficultyChart
{
    public const int Width = 1400;
    public const int Height = 700;

    private static readonly Color RowBand = Colors.SteelBlue.WithAlpha(0.10);
    private static readonly Color OtherRowBand = Colors.Orange.WithAlpha(0.10);
    private static readonly Color BreatherBand = Colors.SeaGreen.WithAlpha(0.22);

    /// <summary>The chart as a PNG image.</summary>
    public static byte[] Picture(IReadOnlyList<LevelMeasure> levels, LevelTable table, Dictionary<int, List<string>> flags)
    {
        var plot = new Plot();
        plot.Title("Tap windows and speed by level");
        plot.XLabel("level");
        plot.YLabel("tap window (s)");

        // The difficulty rows as bands, one colour after the other; a row for a single level (a breather, say)
        // stands out in a colour of its own.
        var band = 0;
        foreach (var row in table.SpeedRows)
        {
            var span = plot.Add.HorizontalSpan(row.minLevel - 0.5, row.maxLevel + 0.5);
            span.FillStyle.Color = row.maxLevel == row.minLevel
                ? BreatherBand
                : (band++ % 2 == 0 ? RowBand : OtherRowBand);
            span.LineStyle.Width = 0;
        }

        var ids = levels.Select(l => (double)l.levelId).ToArray();
        var narrowest = plot.Add.ScatterLine(ids, levels.Select(l => (double)l.Narrowest).ToArray());
        narrowest.LegendText = "narrowest window";
        narrowest.Color = Colors.Crimson;
        narrowest.LineWidth = 2;
        narrowest.MarkerSize = 4;
        narrowest.MarkerShape = MarkerShape.FilledCircle;

        var median = plot.Add.ScatterLine(ids, levels.Select(l => (double)l.Median).ToArray());
        median.LegendText = "median window";
        median.Color = Colors.SeaGreen;
        median.LineWidth = 2;

        var floor = plot.Add.HorizontalLine(LevelFlags.NarrowWindow);
        floor.Color = Colors.Gray;
        floor.LinePattern = LinePattern.Dashed;
        floor.LegendText = string.Create(CultureInfo.InvariantCulture, $"flag below {LevelFlags.NarrowWindow:F2} s");

        var speed = plot.Add.ScatterLine(ids, levels.Select(l => (double)l.speed).ToArray());
        speed.LegendText = "speed (units/s, right)";
        speed.Color = Colors.SlateBlue;
        speed.LinePattern = LinePattern.Dotted;
        speed.LineWidth = 2;
        speed.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "speed (units/s)";

        var top = levels.Where(l => !float.IsNaN(l.Median)).Select(l => (double)l.Median).DefaultIfEmpty(1).Max();
        var ceiling = Math.Max(1.0, top * 1.1);

        // Flagged levels: a mark at their narrowest window, or along the top where nothing was measured.
        var flaggedX = new List<double>();
        var flaggedY = new List<double>();
        foreach (var level in levels)
        {
            if (flags.TryGetValue(level.levelId, out var list) && list.Count > 0)
            {
                flaggedX.Add(level.levelId);
                flaggedY.Add(float.IsNaN(level.Narrowest) ? ceiling * 0.97 : level.Narrowest);
            }
        }
        if (flaggedX.Count > 0)
        {
            var marks = plot.Add.Markers(flaggedX.ToArray(), flaggedY.ToArray(), MarkerShape.OpenCircle, 16, Colors.Red);
            marks.MarkerStyle.LineWidth = 3;
            marks.LegendText = string.Create(CultureInfo.InvariantCulture, $"flagged level ({flaggedX.Count}; see index.html)");
        }

        plot.Axes.SetLimitsY(0, ceiling, plot.Axes.Left);
        var fastest = levels.Select(l => (double)l.speed).DefaultIfEmpty(1).Max();
        plot.Axes.SetLimitsY(0, Math.Max(1.0, fastest * 1.1), plot.Axes.Right);
        plot.Axes.SetLimitsX(ids.DefaultIfEmpty(0).Min() - 1, ids.DefaultIfEmpty(1).Max() + 1);
        // The bands in words: what a designer would otherwise have to guess.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "difficulty row (one band per row, colours alternate)", FillColor = Colors.SteelBlue.WithAlpha(0.35), LineColor = Colors.SteelBlue, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "one-level difficulty row (a breather)", FillColor = Colors.SeaGreen.WithAlpha(0.5), LineColor = Colors.SeaGreen, LineWidth = 1 });
        plot.Legend.Alignment = Alignment.LowerLeft;
        plot.ShowLegend();
        return plot.GetImageBytes(Width, Height, ImageFormat.Png);
    }
}
