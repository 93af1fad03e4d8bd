/*
 * Turns the measures of a level table into one PNG, in a single pass through Save. What is added
 * later is drawn over what came before, so the bands go in first and the curves follow. Seconds
 * are read on the left axis and speed on the right, each with limits of its own.
 */
using System.Globalization;
using ScottPlot;

namespace Quarterturn.LevelReport;

/// <summary>The curve of a level table: narrowest and median tap window and the runner's speed per level, the difficulty rows as bands.</summary>
internal static class DifficultyChart
{
    public static void Save(string path, IReadOnlyList<LevelMeasure> levels, LevelTable table)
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
            // Half a level on either side lets neighbouring rows meet: levels 3 to 5 cover 2.5 to
            // 5.5, and a lone level 6 covers 5.5 to 6.5.
            var span = plot.Add.HorizontalSpan(row.minLevel - 0.5, row.maxLevel + 0.5);
            // The counter moves only for rows of several levels, so a single-level row does not
            // upset the alternation of blue and orange.
            span.FillStyle.Color = row.maxLevel == row.minLevel
                ? Colors.SeaGreen.WithAlpha(0.22)
                : (band++ % 2 == 0 ? Colors.SteelBlue : Colors.Orange).WithAlpha(0.10);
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

        // The median is never below the narrowest window, so it bounds both curves. Levels without
        // windows have a NaN median; if all were NaN the limit would be too, hence the filter and
        // the default.
        var top = levels.Where(l => !float.IsNaN(l.Median)).Select(l => (double)l.Median).DefaultIfEmpty(1).Max();
        plot.Axes.SetLimitsY(0, Math.Max(1.0, top * 1.1), plot.Axes.Left);
        var fastest = levels.Select(l => (double)l.speed).DefaultIfEmpty(1).Max();
        plot.Axes.SetLimitsY(0, Math.Max(1.0, fastest * 1.1), plot.Axes.Right);
        // With no levels the range is -1 to 2.
        plot.Axes.SetLimitsX(ids.DefaultIfEmpty(0).Min() - 1, ids.DefaultIfEmpty(1).Max() + 1);
        plot.Legend.Alignment = Alignment.LowerLeft;
        plot.ShowLegend();
        plot.SavePng(path, 1400, 700);
    }
}
