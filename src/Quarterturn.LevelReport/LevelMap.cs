using System.Globalization;
using System.Numerics;
using ScottPlot;

namespace Quarterturn.LevelReport;

/// <summary>
/// A level seen from above: planes, bridges as they lie before the first tap (in line or across), spike
/// bridges (shut or open), gems and balloons, and along the path, for each tap, the stretch in which the
/// runner may be when the tap comes. A long level is folded: its path cut into parts of equal walking
/// length laid side by side, so that a plane stays a few dozen pixels across; the tap labels keep one
/// size and are moved aside until none overlaps another.
/// </summary>
internal static class LevelMap
{
    private const double Plane = 4.0;
    private const double Deck = 1.6;

    /// <summary>A level whose path spans more than this (units, along x or z) is folded.</summary>
    public const double FoldAbove = 180.0;

    /// <summary>The longest span of one part of a folded level.</summary>
    private const double PartSpan = 140.0;

    /// <summary>Space between two parts of a folded level.</summary>
    private const double PartGap = 16.0;

    /// <summary>Size of the tap labels, in pixels.</summary>
    public const float LabelPixels = 13f;

    private static readonly Color OpenSpike = Colors.LightSkyBlue;
    private static readonly Color ShutSpike = Colors.DarkSlateGray.WithAlpha(0.5);

    /// <summary>The map as a PNG image.</summary>
    public static byte[] Picture(LevelMeasure level, LevelShape shape)
    {
        var fold = Fold.Of(shape);
        var plot = new Plot();
        plot.Title(Title(level, fold));
        plot.HideGrid();
        if (fold.Parts > 1)
        {
            // Folded, the coordinates mean nothing to a reader.
            plot.Axes.Bottom.TickLabelStyle.IsVisible = false;
            plot.Axes.Left.TickLabelStyle.IsVisible = false;
        }
        else
        {
            plot.Axes.Bottom.Label.Text = "x";
            plot.Axes.Left.Label.Text = "z";
        }

        foreach (var plane in shape.planes)
        {
            var at = fold.Place(plane);
            Box(plot, at.X, at.Y, Plane, Plane, Colors.LightGray, Colors.Gray);
        }
        var end = fold.Place(shape.end);
        Box(plot, end.X, end.Y, Plane, Plane, Colors.Gold.WithAlpha(0.6), Colors.DarkGoldenRod);

        foreach (var (centre, along, inLine) in shape.bridges)
        {
            var at = fold.Place(centre);
            var alongX = MathF.Abs(along.X) > 0.5f;
            var (w, h) = alongX ? (Plane, Deck) : (Deck, Plane);
            Box(plot, at.X, at.Y, w, h, inLine ? Colors.Peru : Colors.IndianRed, Colors.SaddleBrown);
        }
        foreach (var (centre, _, shut) in shape.spikes)
        {
            var at = fold.Place(centre);
            Box(plot, at.X, at.Y, Plane - 0.4, Plane - 0.4, shut ? ShutSpike : OpenSpike, Colors.Black);
            var spikes = plot.Add.Marker(at.X, at.Y, MarkerShape.FilledTriangleUp, 12, shut ? Colors.DimGray : Colors.Black);
            spikes.LegendText = "";
        }

        var palette = new ScottPlot.Palettes.Category10();
        var anchors = new List<(Vector2 At, string Text, Color Colour)>();
        foreach (var window in level.windows)
        {
            var colour = palette.GetColor(window.index);
            // The runner's way from the earliest to the latest moment the tap may come, cut where the map is folded.
            var way = Way(level, window);
            var middle = way[way.Count / 2];
            foreach (var piece in fold.Pieces(way))
            {
                var stretch = plot.Add.ScatterLine(piece.Select(p => (double)p.X).ToArray(), piece.Select(p => (double)p.Y).ToArray());
                stretch.LineWidth = 7;
                stretch.Color = colour.WithAlpha(0.85);
                stretch.MarkerSize = 0;
            }
            var a = fold.Place(way[0]);
            var b = fold.Place(way[^1]);
            var ends = plot.Add.Markers(new[] { (double)a.X, b.X }, new[] { (double)a.Y, b.Y }, MarkerShape.FilledSquare, 9, colour.Darken(0.3));
            ends.LegendText = "";
            anchors.Add((fold.Place(middle), string.Create(CultureInfo.InvariantCulture, $"{window.index + 1}: {window.Seconds:F2} s"), colour.Darken(0.4)));
        }

        // Gems and balloons on top, where the runner picks them up.
        if (shape.gems.Count > 0)
        {
            var gems = shape.gems.Select(fold.Place).ToArray();
            var marks = plot.Add.Markers(gems.Select(g => (double)g.X).ToArray(), gems.Select(g => (double)g.Y).ToArray(), MarkerShape.FilledDiamond, 10, Colors.DarkTurquoise);
            marks.LegendText = "";
        }
        if (shape.balloons.Count > 0)
        {
            var balloons = shape.balloons.Select(fold.Place).ToArray();
            var marks = plot.Add.Markers(balloons.Select(b => (double)b.X).ToArray(), balloons.Select(b => (double)b.Y).ToArray(), MarkerShape.FilledCircle, 10, Colors.HotPink);
            marks.LegendText = "";
        }
        foreach (var (at, text) in fold.CutMarks())
        {
            anchors.Add((at, text, Colors.Black));
        }

        Legend(plot);
        plot.Axes.SquareUnits();
        var (min, max) = fold.Extent(shape);
        plot.Axes.SetLimits(min.X - 6, max.X + 6, min.Y - 6, max.Y + 6);
        var (wide, tall) = Size(max - min);

        // Laid out once without the labels, to learn how many pixels a unit is, then the labels placed apart.
        plot.RenderInMemory(wide, tall);
        var origin = plot.GetPixel(new Coordinates(0, 0));
        var unit = plot.GetPixel(new Coordinates(1, 0));
        var pixelsPerUnit = Math.Max(0.5, unit.X - origin.X);
        var limits = plot.Axes.GetLimits();
        plot.Axes.SetLimits(limits);
        foreach (var label in LabelLayout.Place(anchors.Select(a => (a.At, a.Text)).ToList(), pixelsPerUnit, LabelPixels))
        {
            var (text, colour) = (anchors[label.Index].Text, anchors[label.Index].Colour);
            var mark = plot.Add.Text(text, label.At.X, label.At.Y);
            mark.LabelFontSize = LabelPixels;
            mark.LabelFontColor = colour;
            mark.LabelBackgroundColor = Colors.White.WithAlpha(0.8);
            mark.LabelAlignment = Alignment.MiddleLeft;
            if (label.Leader)
            {
                var leader = plot.Add.Line(anchors[label.Index].At.X, anchors[label.Index].At.Y, label.At.X, label.At.Y);
                leader.LineColor = colour.WithAlpha(0.6);
                leader.LineWidth = 1;
                leader.LegendText = "";
            }
        }
        return plot.GetImageBytes(wide, tall, ImageFormat.Png);
    }

    private static List<Vector2> Way(LevelMeasure level, TapWindow window)
    {
        if (level.way is not { Count: > 0 } way)
        {
            return [window.EarliestAt, window.LatestAt];
        }
        var from = Math.Clamp(window.earliest, 0, way.Count - 1);
        var to = Math.Clamp(window.latest, from, way.Count - 1);
        var points = new List<Vector2>(to - from + 1);
        for (var i = from; i <= to; i++)
        {
            points.Add(new Vector2(way[i].X, way[i].Z));
        }
        return points;
    }

    private static void Legend(Plot plot)
    {
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "plane", FillColor = Colors.LightGray, LineColor = Colors.Gray, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "bridge in line", FillColor = Colors.Peru, LineColor = Colors.SaddleBrown, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "bridge across", FillColor = Colors.IndianRed, LineColor = Colors.SaddleBrown, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "spike bridge, shut (walkable)", FillColor = ShutSpike, LineColor = Colors.Black, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "spike bridge, open (a hole)", FillColor = OpenSpike, LineColor = Colors.Black, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "gem", MarkerShape = MarkerShape.FilledDiamond, MarkerFillColor = Colors.DarkTurquoise, MarkerSize = 10 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "balloon", MarkerShape = MarkerShape.FilledCircle, MarkerFillColor = Colors.HotPink, MarkerSize = 10 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "end", FillColor = Colors.Gold.WithAlpha(0.6), LineColor = Colors.DarkGoldenRod, LineWidth = 1 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "where the runner may be at a tap", LineColor = Colors.SteelBlue, LineWidth = 6 });
        plot.ShowLegend(Edge.Right);
    }

    private static string Title(LevelMeasure level, Fold fold)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"Level {level.levelId}: speed {level.speed:F1}, {level.windows.Count} taps");
        if (level.windows.Count > 0)
        {
            text += string.Create(CultureInfo.InvariantCulture, $", narrowest window {level.Narrowest:F2} s");
        }
        if (fold.Parts > 1)
        {
            text += string.Create(CultureInfo.InvariantCulture, $" (folded into {fold.Parts} parts, left to right)");
        }
        return text;
    }

    // Big enough that a plane is a few dozen pixels across, with room for the legend at the right.
    private static (int Width, int Height) Size(Vector2 span)
    {
        var width = span.X + 12;
        var height = span.Y + 12;
        var scale = Math.Clamp(1400 / Math.Max(width, height), 7, 24);
        return ((int)Math.Clamp(width * scale + 160, 600, 4000) + 300, (int)Math.Clamp(height * scale + 160, 450, 4000));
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

    /// <summary>
    /// Where the parts of a folded level go: the path's walking length cut into equal parts, each part moved
    /// so that the parts stand side by side (along x for a level that runs mostly along z, else one under
    /// the other), in walking order.
    /// </summary>
    internal sealed class Fold
    {
        private readonly List<Vector2> line;
        private readonly float[] lengthAt;
        private readonly float partLength;
        private readonly Vector2[] offsets;
        private readonly List<(Vector2 At, string Text)> cuts = [];

        private Fold(List<Vector2> line, float[] lengthAt, int parts, float partLength, Vector2[] offsets)
        {
            this.line = line;
            this.lengthAt = lengthAt;
            Parts = parts;
            this.partLength = partLength;
            this.offsets = offsets;
        }

        public int Parts { get; }

        public static Fold Of(LevelShape shape)
        {
            var line = shape.planes.Count > 0 ? new List<Vector2>(shape.planes) : [Vector2.Zero];
            line.Add(shape.end);
            var lengthAt = new float[line.Count];
            for (var i = 1; i < line.Count; i++)
            {
                lengthAt[i] = lengthAt[i - 1] + Vector2.Distance(line[i - 1], line[i]);
            }
            var (min, max) = Bounds(line);
            var span = Math.Max(max.X - min.X, max.Y - min.Y);
            var parts = span <= FoldAbove ? 1 : (int)Math.Ceiling(span / PartSpan);
            var total = Math.Max(lengthAt[^1], 1f);
            var fold = new Fold(line, lengthAt, parts, total / parts, new Vector2[parts]);
            fold.LayOut(max.Y - min.Y > max.X - min.X);
            return fold;
        }

        /// <summary>Where a point of the level goes on the map.</summary>
        public Vector2 Place(Vector2 point) => Parts == 1 ? point : point + offsets[PartOf(point)];

        /// <summary>A run of points cut where it crosses from one part to the next, each piece placed.</summary>
        public IEnumerable<List<Vector2>> Pieces(List<Vector2> points)
        {
            var piece = new List<Vector2>();
            var part = -1;
            foreach (var point in points)
            {
                var here = Parts == 1 ? 0 : PartOf(point);
                if (here != part && piece.Count > 0)
                {
                    yield return piece;
                    piece = [];
                }
                part = here;
                piece.Add(Place(point));
            }
            if (piece.Count > 0)
            {
                yield return piece;
            }
        }

        /// <summary>The words at each cut: where a part ends and where the next one goes on.</summary>
        public IReadOnlyList<(Vector2 At, string Text)> CutMarks() => cuts;

        /// <summary>The corners of everything placed.</summary>
        public (Vector2 Min, Vector2 Max) Extent(LevelShape shape)
        {
            var placed = new List<Vector2>(shape.planes.Count + 1);
            foreach (var plane in shape.planes)
            {
                placed.Add(Place(plane));
            }
            placed.Add(Place(shape.end));
            var (min, max) = Bounds(placed);
            return (min - new Vector2((float)Plane), max + new Vector2((float)Plane));
        }

        private void LayOut(bool tall)
        {
            if (Parts == 1)
            {
                return;
            }
            var cursor = 0f;
            for (var part = 0; part < Parts; part++)
            {
                var members = line.Where((p, i) => Part(lengthAt[i]) == part).ToList();
                if (members.Count == 0)
                {
                    members.Add(PointAt((part + 0.5f) * partLength));
                }
                var (min, max) = Bounds(members);
                offsets[part] = tall
                    ? new Vector2(cursor - min.X, -min.Y)
                    : new Vector2(-min.X, -cursor - max.Y);
                cursor += (tall ? max.X - min.X : max.Y - min.Y) + (float)(Plane + PartGap);
            }
            for (var part = 0; part + 1 < Parts; part++)
            {
                var at = PointAt((part + 1) * partLength);
                cuts.Add((at + offsets[part], string.Create(CultureInfo.InvariantCulture, $"on in part {part + 2} >")));
                cuts.Add((at + offsets[part + 1], string.Create(CultureInfo.InvariantCulture, $"> from part {part + 1}")));
            }
        }

        private int Part(float length) => Math.Clamp((int)(length / partLength), 0, Parts - 1);

        private int PartOf(Vector2 point) => Part(LengthOf(point));

        // The walking length at the point of the path nearest to this one.
        private float LengthOf(Vector2 point)
        {
            var best = float.MaxValue;
            var length = 0f;
            for (var i = 0; i + 1 < line.Count; i++)
            {
                var a = line[i];
                var ab = line[i + 1] - a;
                var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
                var distance = Vector2.DistanceSquared(point, a + t * ab);
                if (distance < best)
                {
                    best = distance;
                    length = lengthAt[i] + t * (lengthAt[i + 1] - lengthAt[i]);
                }
            }
            return length;
        }

        private Vector2 PointAt(float length)
        {
            for (var i = 0; i + 1 < line.Count; i++)
            {
                if (length <= lengthAt[i + 1])
                {
                    var step = lengthAt[i + 1] - lengthAt[i];
                    return step < 1e-6f ? line[i] : Vector2.Lerp(line[i], line[i + 1], (length - lengthAt[i]) / step);
                }
            }
            return line[^1];
        }

        private static (Vector2 Min, Vector2 Max) Bounds(IReadOnlyList<Vector2> points)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return (min, max);
        }
    }
}
