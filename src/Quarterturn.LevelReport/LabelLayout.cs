using System.Numerics;

namespace Quarterturn.LevelReport;

/// <summary>
/// Places text labels beside their points so that no two overlap: each label, in turn, takes the first
/// spot around its point that is free, further out the more crowded it is there (then with a line back to
/// its point). Works in map units, with the labels' size known in pixels.
/// </summary>
internal static class LabelLayout
{
    /// <summary>One placed label: which one, its left middle point, and whether it stands far enough off to want a leader line.</summary>
    public readonly record struct Placed(int Index, Vector2 At, bool Leader);

    // Offsets of the label's left middle from its point, in line heights and pixels: beside it first, then
    // above and below, then to the left, then further out.
    private static readonly (float Right, float Up)[] Spots =
    [
        (1f, 0f), (1f, 1f), (1f, -1f), (-1f, 0f), (-1f, 1f), (-1f, -1f),
        (1f, 2f), (1f, -2f), (-1f, 2f), (-1f, -2f), (1f, 3f), (1f, -3f), (-1f, 3f), (-1f, -3f),
    ];

    /// <summary>Width of a label in pixels, from its length (a little wide rather than narrow).</summary>
    public static float WidthOf(string text, float fontPixels) => text.Length * fontPixels * 0.62f + 8f;

    /// <summary>Height of a label in pixels.</summary>
    public static float HeightOf(float fontPixels) => fontPixels * 1.5f;

    public static List<Placed> Place(IReadOnlyList<(Vector2 At, string Text)> labels, double pixelsPerUnit, float fontPixels)
    {
        var scale = (float)pixelsPerUnit;
        var height = HeightOf(fontPixels);
        var taken = new List<(Vector2 Min, Vector2 Max)>(labels.Count);
        var placed = new List<Placed>(labels.Count);
        for (var i = 0; i < labels.Count; i++)
        {
            var (at, text) = labels[i];
            var point = at * scale;
            var width = WidthOf(text, fontPixels);
            var chosen = Vector2.Zero;
            var far = false;
            var found = false;
            for (var ring = 0; !found && ring < 40; ring++)
            {
                foreach (var (right, up) in Spots)
                {
                    var dx = right > 0 ? 10f + ring * width * 0.5f : -10f - width - ring * width * 0.5f;
                    var dy = up * height + MathF.Sign(up) * ring * height * 2f;
                    var left = point + new Vector2(dx, dy);
                    var box = (left - new Vector2(0f, height / 2f), left + new Vector2(width, height / 2f));
                    if (!Overlaps(box, taken))
                    {
                        chosen = left;
                        far = ring > 0 || MathF.Abs(up) > 1f;
                        taken.Add(box);
                        found = true;
                        break;
                    }
                }
            }
            if (!found)
            {
                // Nowhere near is free: below everything placed so far.
                var lowest = taken.Count == 0 ? point.Y : taken.Min(t => t.Min.Y);
                chosen = new Vector2(point.X + 10f, lowest - height);
                taken.Add((chosen - new Vector2(0f, height / 2f), chosen + new Vector2(width, height / 2f)));
                far = true;
            }
            placed.Add(new Placed(i, chosen / scale, far));
        }
        return placed;
    }

    /// <summary>True when any two of the boxes overlap (for checking a layout).</summary>
    public static bool AnyOverlap(IReadOnlyList<(Vector2 Min, Vector2 Max)> boxes)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                if (Overlap(boxes[i], boxes[j]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool Overlaps((Vector2 Min, Vector2 Max) box, List<(Vector2 Min, Vector2 Max)> taken)
    {
        foreach (var other in taken)
        {
            if (Overlap(box, other))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
