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
        // Coverage is kept as the bytes it comes in (a quarter of the memory of floats; the rims of the
        // long texts and the logo are painted two at a time at start-up) and read as k / 255 where used,
        // the same values the floats held.
        var alpha = new byte[width * height];
        for (var y = 0; y < glyphs.Height; y++)
        {
            for (var x = 0; x < glyphs.Width; x++)
            {
                alpha[(y + pad) * width + x + pad] = source[y * glyphs.Width + x].A;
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
                var shadow = shadowY >= 0 ? rim[shadowY * width + x] / 255f * 0.35f : 0f;
                var dark = MathF.Max(rim[i] / 255f * 0.7f, shadow);
                var glyph = alpha[i] / 255f;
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

    // The largest alpha within a disc of the radius around each pixel. The disc is a stack of rows, each
    // row a horizontal span; the running maximum over spans of growing half-width is kept in one array,
    // and each row of the disc takes its span once the half-width reaches it: about 3r steps a pixel instead of r².
    internal static byte[] Dilate(byte[] alpha, int width, int height, int radius)
    {
        var result = new byte[alpha.Length];
        var span = (byte[])alpha.Clone();
        var r2 = radius * radius;
        for (var halfWidth = 0; halfWidth <= radius; halfWidth++)
        {
            if (halfWidth > 0)
            {
                WidenSpans(span, alpha, width, height, halfWidth);
            }
            for (var dy = -radius; dy <= radius; dy++)
            {
                if (HalfWidth(r2, dy) != halfWidth)
                {
                    continue;
                }
                for (var y = Math.Max(0, -dy); y < height && y + dy < height; y++)
                {
                    var row = y * width;
                    var from = (y + dy) * width;
                    for (var x = 0; x < width; x++)
                    {
                        result[row + x] = Math.Max(result[row + x], span[from + x]);
                    }
                }
            }
        }
        return result;
    }

    // The widest dx with dx² + dy² within r², counted exactly in integers.
    private static int HalfWidth(int r2, int dy)
    {
        var w = 0;
        while ((w + 1) * (w + 1) + dy * dy <= r2)
        {
            w++;
        }
        return w;
    }

    // Grows every row's spans from half-width w - 1 to w.
    private static void WidenSpans(byte[] span, byte[] alpha, int width, int height, int w)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                var best = span[row + x];
                if (x - w >= 0)
                {
                    best = Math.Max(best, alpha[row + x - w]);
                }
                if (x + w < width)
                {
                    best = Math.Max(best, alpha[row + x + w]);
                }
                span[row + x] = best;
            }
        }
    }
}
