using Quarterturn.Desktop.Rendering;

namespace Quarterturn.Desktop.Tests.Rendering;

/// <summary>The rim under world text: the widening-span dilation gives exactly the disc maximum.</summary>
public sealed class GlyphRimTests
{
    [Theory]
    [InlineData(1, 7, 5)]
    [InlineData(2, 13, 9)]
    [InlineData(5, 23, 17)]
    [InlineData(10, 41, 12)]
    public void Dilation_takes_the_largest_alpha_within_the_disc(int radius, int width, int height)
    {
        var random = new Random(radius * 977 + width);
        var alpha = new byte[width * height];
        for (var i = 0; i < alpha.Length; i++)
        {
            // Mostly empty with a few glyph pixels, as text is; the rim's edges are where a wrong disc shows.
            alpha[i] = random.NextDouble() < 0.08 ? (byte)random.Next(1, 256) : (byte)0;
        }

        var dilated = GlyphRim.Dilate(alpha, width, height, radius);

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                Assert.Equal(DiscMaximum(alpha, width, height, x, y, radius), dilated[y * width + x]);
            }
        }
    }

    private static byte DiscMaximum(byte[] alpha, int width, int height, int x, int y, int radius)
    {
        byte best = 0;
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var sx = x + dx;
                var sy = y + dy;
                if (sx >= 0 && sx < width && sy >= 0 && sy < height && dx * dx + dy * dy <= radius * radius)
                {
                    best = Math.Max(best, alpha[sy * width + sx]);
                }
            }
        }
        return best;
    }
}
