using System.Numerics;
using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.UI;

/// <summary>
/// The UI font rasterised at a few sizes, so that text of any size is drawn from an atlas at least as
/// large as it appears (sharp, never blown up). Falls back to raylib's built-in font.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = [20, 32, 48, 72, 108, 160];
    private readonly Font[] fonts;
    private readonly bool owned;

    /// <summary>
    /// Starts rasterising the font found at <paramref name="path"/> (null: none) on a worker thread, so that
    /// it runs while the window opens; <see cref="FontSet(Task{PreparedFont[]})"/> finishes on the main thread.
    /// </summary>
    public static Task<PreparedFont[]?> Prepare(Func<string?> path) => Task.Run(() => PrepareAll(path()));

    /// <summary>Uploads the atlases prepared by <see cref="Prepare"/> (waiting for them); the built-in font when they failed.</summary>
    public FontSet(Task<PreparedFont[]?> prepared)
    {
        PreparedFont[]? parts = null;
        try
        {
            parts = prepared.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"font: {e.Message}; using the built-in font");
        }
        if (parts is not null)
        {
            fonts = new Font[parts.Length];
            for (var i = 0; i < parts.Length; i++)
            {
                var part = parts[i];
                var texture = Raylib.LoadTextureFromImage(part.Atlas);
                Raylib.UnloadImage(part.Atlas);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                fonts[i] = new Font
                {
                    BaseSize = part.Size,
                    GlyphCount = part.GlyphCount,
                    GlyphPadding = part.Padding,
                    Texture = texture,
                    Recs = part.Recs,
                    Glyphs = part.Glyphs,
                };
            }
            owned = true;
            return;
        }
        fonts = [Raylib.GetFontDefault()];
    }

    /// <summary>One size of the font rasterised on the CPU: its glyphs and its atlas image (with mipmaps), not yet on the GPU.</summary>
    internal readonly struct PreparedFont(int size, int glyphCount, int padding, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public int Size { get; } = size;
        public int GlyphCount { get; } = glyphCount;
        public int Padding { get; } = padding;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Atlas { get; } = atlas;
    }

    // What raylib's LoadFontEx does, less the upload: stb_truetype and the atlas packing are plain CPU work.
    private static PreparedFont[]? PrepareAll(string? path)
    {
        if (path is null)
        {
            return null;
        }
        var data = File.ReadAllBytes(path);
        var codepoints = Codepoints();
        const int padding = 4;
        var parts = new List<PreparedFont>(Sizes.Length);
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            foreach (var size in Sizes)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    break;
                }
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
                for (var i = 0; i < codepoints.Length; i++)
                {
                    // Glyph images from the atlas, as raylib keeps them for drawing text into images.
                    Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
                }
                // Mipmaps made here: made by the driver they would stall the software rasteriser.
                Raylib.ImageMipmaps(&atlas);
                parts.Add(new PreparedFont(size, codepoints.Length, padding, glyphs, recs, atlas));
            }
        }
        if (parts.Count == Sizes.Length)
        {
            return [.. parts];
        }
        foreach (var part in parts)
        {
            Raylib.UnloadImage(part.Atlas);
            Raylib.UnloadFontData(part.Glyphs, part.GlyphCount);
            Raylib.MemFree(part.Recs);
        }
        Log.Write($"font: {path} could not be loaded; using the built-in font");
        return null;
    }

    /// <summary>The largest atlas, for rasterising text into textures.</summary>
    public Font Largest => fonts[^1];

    /// <summary>True when the TrueType font loaded (not the built-in fallback).</summary>
    public bool IsTrueType => owned;

    /// <summary>Letter spacing for text of <paramref name="fontSize"/> (the built-in font needs a little air).</summary>
    public float Spacing(float fontSize) => owned ? 0f : fontSize / 10f;

    /// <summary>The atlas to draw text with that appears <paramref name="pixelSize"/> pixels tall.</summary>
    public Font Pick(float pixelSize)
    {
        for (var i = 0; i < fonts.Length; i++)
        {
            if (fonts[i].BaseSize >= pixelSize * 0.95f)
            {
                return fonts[i];
            }
        }
        return fonts[^1];
    }

    /// <summary>Width of a run of characters at <paramref name="fontSize"/>, as raylib lays them out.</summary>
    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float fontSize)
    {
        var scale = fontSize / font.BaseSize;
        var spacing = Spacing(fontSize);
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var index = Raylib.GetGlyphIndex(font, text[i]);
            var advance = font.Glyphs[index].AdvanceX;
            width += (advance == 0 ? font.Recs[index].Width : advance) * scale;
            if (i + 1 < text.Length)
            {
                width += spacing;
            }
        }
        return width;
    }

    /// <summary>Draws a run of characters with its top-left corner at <paramref name="position"/>, allocation-free.</summary>
    public void DrawRun(Font font, ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        var scale = fontSize / font.BaseSize;
        var spacing = Spacing(fontSize);
        var x = position.X;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            var index = Raylib.GetGlyphIndex(font, codepoint);
            if (codepoint != ' ')
            {
                Raylib.DrawTextCodepoint(font, codepoint, new Vector2(x, position.Y), fontSize, color);
            }
            var advance = font.Glyphs[index].AdvanceX;
            x += (advance == 0 ? font.Recs[index].Width : advance) * scale + spacing;
        }
    }

    public void Dispose()
    {
        if (!owned)
        {
            return;
        }
        foreach (var font in fonts)
        {
            Raylib.UnloadFont(font);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        list.AddRange([0xA9, 0xB0, 0xD7, 0xE9, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }
}
