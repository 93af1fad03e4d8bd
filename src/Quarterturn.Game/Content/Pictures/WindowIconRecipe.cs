using System.Numerics;
using Quarterturn.Engine.Rendering;
using static Quarterturn.Game.Content.Pictures.GameIcons;

namespace Quarterturn.Game.Content.Pictures;

/// <summary>
/// The window's icon: on a rounded tile of the game's sky, a white path of two planes seen from above with
/// a coral bridge between them, caught in the middle of its quarter turn, and a gold arrow curling round it
/// the way it turns.
/// </summary>
internal static class WindowIconRecipe
{
    /// <summary>The sizes the icon is offered in; the desktop picks the one that fits its panel.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>The icon at <paramref name="size"/> pixels square.</summary>
    public static IconRecipe At(int size)
    {
        // Small icons get bolder shapes: the same picture at 16 px would be a smudge.
        var small = size <= 24;
        var c = new Vector2(0.5f, 0.5f);
        var tile = new IconRoundedBox(c, new(0.47f, 0.47f), 0.16f);
        var planeHalf = small ? new Vector2(0.15f, 0.15f) : new Vector2(0.13f, 0.13f);
        // The bridge, turned an eighth of the way between across and in line.
        var along = Vector2.Normalize(new Vector2(1f, -0.35f));
        var side = new Vector2(-along.Y, along.X);
        var length = small ? 0.2f : 0.19f;
        var width = small ? 0.09f : 0.07f;
        var bridge = Polygon(c - along * length - side * width, c + along * length - side * width, c + along * length + side * width, c - along * length + side * width);
        var layers = new List<IconLayer>
        {
            Fill(tile, Rgb(0x3D8BF2)),
            // The lower part of the tile a shade deeper.
            Fill(new IconIntersection([tile, new IconHalfPlane(new(0f, -1f), -0.55f)]), Rgb(0x2F74D6, 0.6f)),
            Fill(new IconRoundedBox(new(0.24f, 0.76f), planeHalf, 0.03f), White),
            Fill(new IconRoundedBox(new(0.76f, 0.24f), planeHalf, 0.03f), White),
            Fill(bridge with { Offset = new(0f, 0.025f) }, Ink.WithAlpha(0.35f)),
            Fill(bridge, Rgb(0xFF5A5F)),
        };
        if (!small)
        {
            // The arrow turns the way the bridge has yet to go to lie in line: anticlockwise, up the right side.
            const float radius = 0.33f;
            var tip = IconShape.PointOnCircle(c, radius, 105f);
            var forward = Vector2.Normalize(IconShape.PointOnCircle(c, radius, 104f) - tip);
            var outward = Vector2.Normalize(tip - c);
            layers.Add(Fill(new IconRing(c, radius, 0.06f, 105f, 190f), Rgb(0xFFD23F)));
            layers.Add(Fill(Polygon(tip + forward * 0.12f, tip + outward * 0.08f, tip - outward * 0.08f), Rgb(0xFFD23F)));
        }
        return new IconRecipe("window icon", size, size, [.. layers]);
    }
}
