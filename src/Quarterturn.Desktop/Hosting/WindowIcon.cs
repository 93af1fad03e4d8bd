using System.Numerics;
using Quarterturn.Desktop.Rendering;
using Raylib_cs;
using static Quarterturn.Desktop.Rendering.IconCanvas;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// The window's icon, painted in code: on a rounded tile of the game's sky, a white path of two planes seen
/// from above with a coral bridge between them, caught in the middle of its quarter turn, and a gold arrow
/// curling round it the way it turns.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The sizes the icon is offered in; the desktop picks the one that fits its panel.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>Paints the icon at <paramref name="size"/> pixels square (the caller unloads it).</summary>
    public static Image Paint(int size)
    {
        var canvas = new IconCanvas(size, size);
        // Small icons get bolder shapes: the same picture at 16 px would be a smudge.
        var small = size <= 24;
        var c = new Vector2(0.5f, 0.5f);
        canvas.Fill(p => RoundedBox(p, c, new(0.47f, 0.47f), 0.16f), Rgba(0x3D8BF2));
        canvas.Fill(p => MathF.Max(RoundedBox(p, c, new(0.47f, 0.47f), 0.16f), -(p.Y - 0.55f)), Rgba(0x2F74D6, 0.6f));
        var planeHalf = small ? new Vector2(0.15f, 0.15f) : new Vector2(0.13f, 0.13f);
        canvas.Fill(p => RoundedBox(p, new(0.24f, 0.76f), planeHalf, 0.03f), Rgba(0xFFFFFF));
        canvas.Fill(p => RoundedBox(p, new(0.76f, 0.24f), planeHalf, 0.03f), Rgba(0xFFFFFF));
        // The bridge, turned an eighth of the way between across and in line.
        var along = Vector2.Normalize(new Vector2(1f, -0.35f));
        var side = new Vector2(-along.Y, along.X);
        var length = small ? 0.2f : 0.19f;
        var width = small ? 0.09f : 0.07f;
        Vector2[] bridge = [c - along * length - side * width, c + along * length - side * width, c + along * length + side * width, c - along * length + side * width];
        canvas.Fill(p => Polygon(p - new Vector2(0f, 0.025f), bridge), Rgba(0x28205A, 0.35f));
        canvas.Fill(p => Polygon(p, bridge), Rgba(0xFF5A5F));
        if (!small)
        {
            // The arrow turns the way the bridge has yet to go to lie in line: anticlockwise, up the right side.
            const float radius = 0.33f;
            canvas.Fill(p => Arc(p, c, radius, 0.06f, 105f, 190f), Rgba(0xFFD23F));
            var tip = Point(c, radius, 105f);
            var forward = Vector2.Normalize(Point(c, radius, 104f) - tip);
            var outward = Vector2.Normalize(tip - c);
            Vector2[] head = [tip + forward * 0.12f, tip + outward * 0.08f, tip - outward * 0.08f];
            canvas.Fill(p => Polygon(p, head), Rgba(0xFFD23F));
        }
        return canvas.ToImage();
    }

    /// <summary>Starts painting the icon in every size on a worker thread, so that it runs while the window opens.</summary>
    public static Task<Image[]> PaintAhead() => Task.Run(() => Array.ConvertAll(Sizes, Paint));

    /// <summary>Gives the window the icon painted by <see cref="PaintAhead"/> (waiting for it).</summary>
    public static unsafe void Apply(Task<Image[]> painted)
    {
        var images = painted.GetAwaiter().GetResult();
        try
        {
            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var image in images)
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
