/*
 * Makes a white gray-alpha image with a varied alpha, lets raylib add its mipmaps, and checks that
 * the one-byte-per-pixel image made from it holds the alpha bytes of all levels in the same order.
 */
using Quarterturn.Desktop.UI;
using Raylib_cs;

namespace Quarterturn.Desktop.Tests.UI;

/// <summary>A one-channel atlas holds exactly the coverage of the white atlas it was made from, on every mipmap level.</summary>
public sealed unsafe class CoverageAtlasTests
{
    [Theory]
    [InlineData(64, 32)]
    [InlineData(37, 5)]
    [InlineData(1, 9)]
    [InlineData(1, 1)]
    public void Keeps_the_coverage_of_every_level(int width, int height)
    {
        var atlas = Raylib.GenImageColor(width, height, new Color(255, 255, 255, 0));
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var texels = (byte*)atlas.Data;
        for (var i = 0; i < width * height; i++)
        {
            // A texel is two bytes, gray then alpha, so only the odd bytes are written and gray
            // stays white. The factor 37 is odd, so all 256 values come up before one repeats.
            texels[2 * i + 1] = (byte)(i * 37 % 256);
        }
        Raylib.ImageMipmaps(ref atlas);
        var levels = atlas.Mipmaps;
        var expected = new List<byte>();
        var total = 0;
        // Each side halves, rounding down, but stays at least 1: 37 x 5 gives 185 + 36 + 9 + 4 + 2
        // + 1 = 237 texels.
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h;
        }
        for (var i = 0; i < total; i++)
        {
            expected.Add(((byte*)atlas.Data)[2 * i + 1]);
        }

        var coverage = CoverageAtlas.FromWhiteGrayAlpha(atlas);
        try
        {
            Assert.Equal((width, height, levels, PixelFormat.UncompressedGrayscale), (coverage.Width, coverage.Height, coverage.Mipmaps, coverage.Format));
            Assert.Equal(expected, new ReadOnlySpan<byte>(coverage.Data, total).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(coverage);
        }
    }
}
