using System.Numerics;
using Quarterturn.Desktop.UI;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quarterturn.Desktop.Rendering;

/// <summary>Paints the pictures the game registers in <see cref="SpriteCatalog"/>: shapes on an <see cref="IconCanvas"/>, text with the largest font.</summary>
internal static class IconPainter
{
    // Drawn for a name the game has no recipe for, so that the gap shows instead of a missing picture.
    private static readonly IconRecipe Marker = new("marker", 256, 256,
        [new IconFill(new IconRoundedBox(new(0.5f, 0.5f), new(0.4f, 0.4f), 0.1f), new(1f, 0f, 1f, 0.8f))]);

    /// <summary>The picture called <paramref name="name"/>; a name with no recipe gives a plain marker and one log line.</summary>
    public static Image Paint(string name, FontSet? fonts)
    {
        if (SpriteCatalog.TryGetIcon(name, out var recipe))
        {
            return Paint(recipe, fonts);
        }
        Log.Write($"sprite: no picture called \"{name}\"; drawing a marker");
        return Paint(Marker, fonts);
    }

    /// <summary>
    /// Paints <paramref name="recipe"/> (the caller unloads the image). The shapes from the bottom up to the
    /// first text are the picture itself; shapes after a text are painted apart and laid over it.
    /// <paramref name="fonts"/> is only read by text layers, and may be null for a recipe without any.
    /// </summary>
    public static Image Paint(IconRecipe recipe, FontSet? fonts)
    {
        var layers = recipe.Layers.AsSpan();
        var first = ShapeRun(layers);
        var image = first > 0 ? PaintShapes(recipe, layers[..first]) : Raylib.GenImageColor(recipe.Width, recipe.Height, new Color(255, 255, 255, 0));
        for (var i = first; i < layers.Length;)
        {
            if (layers[i] is IconText text)
            {
                DrawText(ref image, recipe.Width, text, fonts);
                i++;
                continue;
            }
            var run = ShapeRun(layers[i..]);
            var over = PaintShapes(recipe, layers.Slice(i, run));
            var whole = new Rectangle(0, 0, recipe.Width, recipe.Height);
            Raylib.ImageDraw(ref image, over, whole, whole, new Color(255, 255, 255, 255));
            Raylib.UnloadImage(over);
            i += run;
        }
        if (recipe.Rim <= 0)
        {
            return image;
        }
        var rimmed = GlyphRim.Outline(image, recipe.Rim);
        Raylib.UnloadImage(image);
        return rimmed;
    }

    // How many layers from the start are shapes (fills and cuts).
    private static int ShapeRun(ReadOnlySpan<IconLayer> layers)
    {
        var count = 0;
        while (count < layers.Length && layers[count] is not IconText)
        {
            count++;
        }
        return count;
    }

    private static Image PaintShapes(IconRecipe recipe, ReadOnlySpan<IconLayer> layers)
    {
        var canvas = new IconCanvas(recipe.Width, recipe.Height);
        var image = Raylib.GenImageColor(recipe.Width, recipe.Height, new Color(255, 255, 255, 0));
        for (var top = 0; top < recipe.Height; top += canvas.BandHeight)
        {
            canvas.StartBand(top);
            foreach (var layer in layers)
            {
                switch (layer)
                {
                    case IconFill fill:
                        canvas.Fill(fill.Shape, new Vector4(fill.Color.r, fill.Color.g, fill.Color.b, fill.Color.a));
                        break;
                    case IconCut cut:
                        canvas.Cut(cut.Shape);
                        break;
                    default:
                        throw new ArgumentException($"no way to paint a {layer.GetType().Name} as a shape", nameof(layers));
                }
            }
            canvas.CopyBandTo(image);
        }
        return image;
    }

    private static void DrawText(ref Image image, int width, IconText text, FontSet? fonts)
    {
        if (fonts is null)
        {
            throw new InvalidOperationException($"\"{text.Text}\" in an icon needs the fonts, and none were given");
        }
        var font = fonts.LargestWithGlyphImages();
        var textWidth = fonts.MeasureWidth(font, text.Text, text.Size);
        var position = new Vector2((width - textWidth) / 2f + text.ShiftX, text.CentreY - text.Size / 2f);
        var spacing = fonts.Spacing(text.Size);
        Raylib.ImageDrawTextEx(ref image, font, text.Text, position + new Vector2(0f, text.Size * text.ShadowDrop), (int)text.Size, spacing, RenderColors.ToRaylib(text.ShadowColor));
        Raylib.ImageDrawTextEx(ref image, font, text.Text, position, (int)text.Size, spacing, RenderColors.ToRaylib(text.Color));
        if (text.Leading is { } leading)
        {
            var picture = Paint(leading, fonts);
            var left = position.X - leading.Width;
            Raylib.ImageDraw(ref image, picture, new Rectangle(0, 0, leading.Width, leading.Height),
                new Rectangle(left, text.LeadingTop, leading.Width, leading.Height), new Color(255, 255, 255, 255));
            Raylib.UnloadImage(picture);
        }
    }
}
