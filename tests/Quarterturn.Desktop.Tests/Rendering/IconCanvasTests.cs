using Quarterturn.Desktop.Rendering;
using Quarterturn.Engine.Rendering;
using Quarterturn.Game.Content;
using Raylib_cs;

namespace Quarterturn.Desktop.Tests.Rendering;

/// <summary>Passing over empty blocks of an icon, and painting it a band at a time, paint exactly the picture that painting every pixel of it at once does.</summary>
public sealed class IconCanvasTests
{
    public static TheoryData<string> Icons()
    {
        GameContent.Register();
        var names = new TheoryData<string>();
        foreach (var sprite in SpriteCatalog.PaintAhead)
        {
            // The logo draws text with a loaded font, which needs a window.
            if (sprite.kind == SpriteKind.Icon && sprite.name != "logo")
            {
                names.Add(sprite.name);
            }
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Skipping_empty_blocks_changes_no_pixel(string icon)
    {
        var skipped = Pixels(icon, skipEmptyBlocks: true);
        var full = Pixels(icon, skipEmptyBlocks: false);

        Assert.Equal(full.Length, skipped.Length);
        Assert.True(full.AsSpan().SequenceEqual(skipped), $"\"{icon}\" differs when empty blocks are skipped");
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Painting_in_bands_changes_no_pixel(string icon)
    {
        var whole = Pixels(icon, skipEmptyBlocks: true, bandRows: int.MaxValue);
        // Bands of one block, and bands that leave a short last band.
        foreach (var rows in (int[])[8, 24])
        {
            var banded = Pixels(icon, skipEmptyBlocks: true, bandRows: rows);

            Assert.True(whole.AsSpan().SequenceEqual(banded), $"\"{icon}\" differs when painted {rows} rows at a time");
        }
    }

    private static unsafe byte[] Pixels(string icon, bool skipEmptyBlocks, int bandRows = 32)
    {
        GameContent.Register();
        var before = IconCanvas.SkipEmptyBlocks;
        var rowsBefore = IconCanvas.BandRows;
        IconCanvas.SkipEmptyBlocks = skipEmptyBlocks;
        IconCanvas.BandRows = bandRows;
        try
        {
            var image = IconPainter.Paint(icon, null);
            try
            {
                return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            IconCanvas.SkipEmptyBlocks = before;
            IconCanvas.BandRows = rowsBefore;
        }
    }
}
