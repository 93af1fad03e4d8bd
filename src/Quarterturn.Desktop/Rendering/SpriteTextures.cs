using Quarterturn.Desktop.UI;
using Quarterturn.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// Textures of sprites, made the first time a sprite is drawn and kept: text sprites are rasterised from
/// the largest UI font, pictures are painted by <see cref="IconPainter"/>. Text is white with a dark rim; the tint colours the white.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly FontSet fonts;

    public SpriteTextures(FontSet fonts)
    {
        this.fonts = fonts;
    }

    public Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.name, out var texture))
        {
            return texture;
        }
        var image = sprite.kind == SpriteKind.Text ? RasteriseText(sprite.text) : IconPainter.Paint(sprite.name, fonts);
        // The mipmaps are made here rather than by the driver: a software rasteriser makes them by drawing
        // into the texture, and a texture made that way in the middle of a frame held up every later frame
        // that drew with it until everything drawn before it was rasterised.
        Raylib.ImageMipmaps(ref image);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[sprite.name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        textures.Clear();
    }

    private Image RasteriseText(string text)
    {
        var font = fonts.Largest;
        var size = font.BaseSize;
        var line = text.Length == 0 ? " " : text;
        var glyphs = Raylib.ImageTextEx(font, line, size, fonts.Spacing(size), new Color(255, 255, 255, 255));
        Raylib.ImageFormat(ref glyphs, PixelFormat.UncompressedR8G8B8A8);
        // Glyph edges keep white colour with partial alpha, so filtering never rims them in black.
        var data = (Color*)glyphs.Data;
        var count = glyphs.Width * glyphs.Height;
        for (var i = 0; i < count; i++)
        {
            data[i].R = 255;
            data[i].G = 255;
            data[i].B = 255;
        }
        var outlined = GlyphRim.Outline(glyphs, Math.Max(2, size / 16));
        Raylib.UnloadImage(glyphs);
        return outlined;
    }
}
