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

        if (shape.gems.Count > 0)
        {
            var gems = plot.Add.Markers(shape.gems.Select(g => (double)g.X).ToArray(), shape.gems.Select(g => (double)g.Y).ToArray(),
                MarkerShape.FilledDiamond, 10, Colors.DarkTurquoise);
            gems.LegendText = "gem";
        }
        if (shape.balloons.Count > 0)
        {
            var balloons = plot.Add.Markers(shape.balloons.Select(b => (double)b.X).ToArray(), shape.balloons.Select(b => (double)b.Y).ToArray(),
                MarkerShape.FilledCircle, 10, Colors.HotPink);
            balloons.LegendText = "balloon";
        }

        var palette = new ScottPlot.Palettes.Category10();
        foreach (var window in level.windows)
        {
            var colour = palette.GetColor(window.index);
            var a = window.EarliestAt;
            var b = window.LatestAt;
            // The runner's way from the earliest to the latest moment, drawn beside its line so it stays visible.
            var stretch = plot.Add.Line(a.X, a.Y, b.X, b.Y);
            stretch.LineWidth = 7;
            stretch.Color = colour.WithAlpha(0.85);
            stretch.MarkerShape = MarkerShape.VerticalBar;
            stretch.MarkerSize = 12;
            var label = plot.Add.Text(string.Create(CultureInfo.InvariantCulture, $"{window.index + 1}: {window.Seconds:F2} s"), (a.X + b.X) / 2, (a.Y + b.Y) / 2);
            label.LabelFontSize = 11;
            label.LabelFontColor = colour.Darken(0.4);
            label.LabelBackgroundColor = Colors.White.WithAlpha(0.7);
            label.OffsetY = -12;
        }

        plot.Axes.SquareUnits();
        var (wide, tall) = Size(shape);
        plot.SavePng(path, wide, tall);
    }

    private static string Title(LevelMeasure level)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"Level {level.levelId}: speed {level.speed:F1}, {level.windows.Count} taps");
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
        var width = xs.Max() - xs.Min() + 8;
        var height = zs.Max() - zs.Min() + 8;
        var scale = Math.Clamp(1400 / Math.Max(width, height), 6, 24);
        return ((int)Math.Clamp(width * scale + 160, 600, 2400), (int)Math.Clamp(height * scale + 160, 450, 2400));
    }

    private static void Box(Plot plot, double x, double z, double width, double height, Color fill, Color edge)
    {
        var box = plot.Add.Rectangle(x - width / 2, x + width / 2, z - height / 2, z + height / 2);
        box.FillStyle.Color = fill;
        box.LineStyle.Color = edge;
        box.LineStyle.Width = 1;
    }
}
