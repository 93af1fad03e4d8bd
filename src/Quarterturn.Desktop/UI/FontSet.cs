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

    public FontSet(string? path)
    {
        if (path is not null)
        {
            var codepoints = Codepoints();
            var loaded = new List<Font>(Sizes.Length);
            foreach (var size in Sizes)
            {
                var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
                {
                    break;
                }
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                loaded.Add(font);
            }
            if (loaded.Count == Sizes.Length)
            {
                fonts = [.. loaded];
                owned = true;
                return;
            }
            foreach (var font in loaded)
            {
                Raylib.UnloadFont(font);
            }
            Log.Write($"font: {path} could not be loaded; using the built-in font");
        }
        fonts = [Raylib.GetFontDefault()];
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
