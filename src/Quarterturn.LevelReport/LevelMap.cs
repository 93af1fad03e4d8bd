/*
 * Draws one level to a PNG as a plan, with world x across and world z upwards. Save layers the
 * level's parts, then the tap windows, then the pickups, so later items cover earlier ones.
 * Positions in the shape keep world z in their Y, while the runner's way is three-dimensional and
 * gives its Z. Way supplies the stretch for each tap, Box turns centres into rectangles, and
 * Legend and Size complete the picture before it is saved.
 */
using System.Globalization;
using ScottPlot;

namespace Quarterturn.LevelReport;

/// <summary>
/// A level seen from above: planes, bridges as they lie before the first tap (in line or across), spike
/// bridges (shut or open), gems and balloons, and along the path, for each tap, the stretch in which the
/// runner may be when the tap comes.
/// </summary>
internal static class LevelMap
{
    private const double Plane = 4.0;
    private const double Deck = 1.6;

    public static void Save(string path, LevelMeasure level, LevelShape shape)
    {
        var plot = new Plot();
        plot.Title(Title(level));
        plot.HideGrid();
        plot.Axes.Bottom.Label.Text = "x";
        plot.Axes.Left.Label.Text = "z";

        foreach (var plane in shape.planes)
        {
            Box(plot, plane.X, plane.Y, Plane, Plane, Colors.LightGray, Colors.Gray);
        }
        var end = shape.end;
        Box(plot, end.X, end.Y, Plane, Plane, Colors.Gold.WithAlpha(0.6), Colors.DarkGoldenRod);

        foreach (var (centre, along, inLine) in shape.bridges)
        {
            // The long side follows the direction's main axis, whatever its sign: (1, 0) gives a
            // box 4 wide and 1.6 high, (0, 1) one 1.6 wide and 4 high. Whether the bridge is in
            // line changes only the colour.
            var alongX = MathF.Abs(along.X) > 0.5f;
            var (w, h) = alongX ? (Plane, Deck) : (Deck, Plane);
            Box(plot, centre.X, centre.Y, w, h, inLine ? Colors.Peru : Colors.IndianRed, Colors.SaddleBrown);
        }
        foreach (var (centre, along, shut) in shape.spikes)
        {
            Box(plot, centre.X, centre.Y, Plane - 0.4, Plane - 0.4, shut ? Colors.DarkSlateGray.WithAlpha(0.5) : Colors.White, Colors.Black);
            var spikes = plot.Add.Marker(centre.X, centre.Y, MarkerShape.FilledTriangleUp, 12, shut ? Colors.DimGray : Colors.Black);
            _ = along;
            spikes.LegendText = "";
        }

        var palette = new ScottPlot.Palettes.Category10();
        foreach (var window in level.windows)
        {
            // The palette has ten colours and then starts over, so taps 1 and 11 look alike; the
            // number in the label tells them apart.
            var colour = palette.GetColor(window.index);
            var a = window.EarliestAt;
            var b = window.LatestAt;
            // The runner's way from the earliest to the latest moment the tap may come.
            var (xs, zs) = Way(level, window);
            var stretch = plot.Add.ScatterLine(xs, zs);
            stretch.LineWidth = 7;
            stretch.Color = colour.WithAlpha(0.85);
            stretch.MarkerSize = 0;
            var ends = plot.Add.Markers(new[] { (double)a.X, b.X }, new[] { (double)a.Y, b.Y }, MarkerShape.FilledSquare, 9, colour.Darken(0.3));
            ends.LegendText = "";
            // Way returns at least one point, so this index is valid: of 31 points it picks number
            // 15 counted from 0, and of the two fallback points the latest.
            var middle = xs.Length / 2;
            var label = plot.Add.Text(string.Create(CultureInfo.InvariantCulture, $"{window.index + 1}: {window.Seconds:F2} s"), xs[middle], zs[middle]);
            label.LabelFontSize = 11;
            label.LabelFontColor = colour.Darken(0.4);
            label.LabelBackgroundColor = Colors.White.WithAlpha(0.7);
            label.OffsetY = -12;
        }

        // Gems and balloons on top, where the runner picks them up.
        if (shape.gems.Count > 0)
        {
            var gems = plot.Add.Markers(shape.gems.Select(g => (double)g.X).ToArray(), shape.gems.Select(g => (double)g.Y).ToArray(),
                MarkerShape.FilledDiamond, 10, Colors.DarkTurquoise);
            gems.LegendText = "";
        }
        if (shape.balloons.Count > 0)
        {
            var balloons = plot.Add.Markers(shape.balloons.Select(b => (double)b.X).ToArray(), shape.balloons.Select(b => (double)b.Y).ToArray(),
                MarkerShape.FilledCircle, 10, Colors.HotPink);
            balloons.LegendText = "";
        }

        Legend(plot);
        // One unit must measure the same on both axes, or the square planes would come out as
        // oblongs.
        plot.Axes.SquareUnits();
        var (wide, tall) = Size(shape);
        plot.SavePng(path, wide, tall);
    }

    private static (double[] Xs, double[] Zs) Way(LevelMeasure level, TapWindow window)
    {
        // The way is left out of the JSON, so a measure read back from it has none; the stretch is
        // then a straight line between the two recorded positions.
        if (level.way is not { Count: > 0 } way)
        {
            return ([window.earliestX, window.latestX], [window.earliestZ, window.latestZ]);
        }
        // Frame numbers index the way directly. The second clamp starts at the first result, so
        // the range never turns negative: with 140 positions, a window of 120 to 150 gives frames
        // 120 to 139, 20 points, and one lying wholly past the end gives just the last position.
        var from = Math.Clamp(window.earliest, 0, way.Count - 1);
        var to = Math.Clamp(window.latest, from, way.Count - 1);
        var xs = new double[to - from + 1];
        var zs = new double[to - from + 1];
        for (var i = from; i <= to; i++)
        {
            xs[i - from] = way[i].X;
            zs[i - from] = way[i].Z;
        }
        return (xs, zs);
    }

    /// <summary>
    /// The entries are written by hand, so a colour or marker changed in Save must be changed here
    /// too. The steel blue stretch is only a sample, as each tap takes its colour from the palette.
    /// </summary>
    private static void Legend(Plot plot)
    {
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "plane", FillColor = Colors.LightGray, LineColor = Colors.Gray, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "bridge in line", FillColor = Colors.Peru, LineColor = Colors.SaddleBrown, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "bridge across", FillColor = Colors.IndianRed, LineColor = Colors.SaddleBrown, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "spike bridge, shut", FillColor = Colors.DarkSlateGray.WithAlpha(0.5), LineColor = Colors.Black, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "spike bridge, open", FillColor = Colors.White, LineColor = Colors.Black, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "gem", MarkerShape = MarkerShape.FilledDiamond, MarkerFillColor = Colors.DarkTurquoise, MarkerSize = 10 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "balloon", MarkerShape = MarkerShape.FilledCircle, MarkerFillColor = Colors.HotPink, MarkerSize = 10 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "end", FillColor = Colors.Gold.WithAlpha(0.6), LineColor = Colors.DarkGoldenRod, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "where the runner may be at a tap", LineColor = Colors.SteelBlue, LineWidth = 6 });
        plot.ShowLegend(Edge.Right);
    }

    private static string Title(LevelMeasure level)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"Level {level.levelId}: speed {level.speed:F1}, {level.windows.Count} taps");
        // Without windows the narrowest is NaN, which must not reach the title.
        if (level.windows.Count > 0)
        {
            text += string.Create(CultureInfo.InvariantCulture, $", narrowest window {level.Narrowest:F2} s");
        }
        return text;
    }

    // Big enough that a plane is a few dozen pixels across.
    private static (int Width, int Height) Size(LevelShape shape)
    {
        var xs = shape.planes.Select(p => p.X).DefaultIfEmpty(0);
        var zs = shape.planes.Select(p => p.Y).DefaultIfEmpty(0);
        // The extremes are plane centres, so the margin has to take in the outer halves of the
        // planes; it also keeps the divisor below above zero when there are no planes.
        var width = xs.Max() - xs.Min() + 8;
        var height = zs.Max() - zs.Min() + 8;
        // An extent of 100 by 50 gives a scale of 14 and an image of 1820 by 860. The 260 is added
        // after the clamp, so the width runs from 860 to 2660.
        var scale = Math.Clamp(1400 / Math.Max(width, height), 6, 24);
        return ((int)Math.Clamp(width * scale + 160, 600, 2400) + 260, (int)Math.Clamp(height * scale + 160, 450, 2400));
    }

    private static void Box(Plot plot, double x, double z, double width, double height, Color fill, Color edge)
    {
        // Callers pass the centre, so half the size goes to each side: a plane at (8, 4) covers x
        // 6 to 10 and z 2 to 6.
        var box = plot.Add.Rectangle(x - width / 2, x + width / 2, z - height / 2, z + height / 2);
        box.FillStyle.Color = fill;
        box.LineStyle.Color = edge;
        box.LineStyle.Width = 1;
    }
}
