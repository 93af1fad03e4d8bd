using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quarterturn.Desktop.Rendering;

/// <summary>The dark rim under world text and the logo; the tint of a sprite colours the glyphs and leaves the rim dark.</summary>
internal static unsafe class GlyphRim
{
    /// <summary>
    /// A copy of <paramref name="glyphs"/> over a soft dark rim and a drop shadow, padded to fit them, so that
    /// text on the path reads against the white planes and the bright sky alike.
    /// </summary>
    public static Image Outline(Image glyphs, int radius)
    {
        var pad = radius * 2;
        var width = glyphs.Width + pad * 2;
        var height = glyphs.Height + pad * 2;
        var source = (Color*)glyphs.Data;
        var alpha = new float[width * height];
        for (var y = 0; y < glyphs.Height; y++)
        {
            for (var x = 0; x < glyphs.Width; x++)
            {
                alpha[(y + pad) * width + x + pad] = source[y * glyphs.Width + x].A / 255f;
            }
        }
        var rim = Dilate(alpha, width, height, radius);
        var image = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        var data = (Color*)image.Data;
        var shadowDrop = radius;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = y * width + x;
                var shadowY = y - shadowDrop;
                var shadow = shadowY >= 0 ? rim[shadowY * width + x] * 0.35f : 0f;
                var dark = MathF.Max(rim[i] * 0.7f, shadow);
                var glyph = alpha[i];
                var a = glyph + dark * (1f - glyph);
                if (a <= 0f)
                {
                    continue;
                }
                // Straight alpha: the glyph's own colour over a deep navy rim.
                var mix = glyph / a;
                var colour = glyph > 0f ? source[(y - pad) * glyphs.Width + x - pad] : default;
                data[i] = new Color(
                    (byte)(colour.R * mix + 24f * (1f - mix)),
                    (byte)(colour.G * mix + 36f * (1f - mix)),
                    (byte)(colour.B * mix + 72f * (1f - mix)),
                    (byte)(255f * a));
            }
        }
        return image;
    }

    // The largest alpha within a disc of the radius around each pixel.
    private static float[] Dilate(float[] alpha, int width, int height, int radius)
    {
        var result = new float[alpha.Length];
        var r2 = radius * radius;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var best = 0f;
                for (var dy = -radius; dy <= radius && best < 1f; dy++)
                {
                    var sy = y + dy;
                    if (sy < 0 || sy >= height)
                    {
                        continue;
                    }
                    for (var dx = -radius; dx <= radius; dx++)
                    {
                        var sx = x + dx;
                        if (sx < 0 || sx >= width || dx * dx + dy * dy > r2)
                        {
                            continue;
                        }
                        best = MathF.Max(best, alpha[sy * width + sx]);
                    }
                }
                result[y * width + x] = best;
            }
        }
        return result;
    }
}
