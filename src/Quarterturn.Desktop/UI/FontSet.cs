using System.Numerics;
using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.UI;

/// <summary>
/// The UI font. Text is drawn from atlases rasterised at the pixel sizes it is actually shown at in the
/// current window, so that it lands 1:1 on the screen's pixels and stays sharp at any window size: a size
/// that stays on screen for a few frames is rasterised on a worker thread and used from then on; until it
/// is ready, and for sizes in motion (a popping button), the nearest larger atlas is scaled down. A few
/// drawn sizes are kept, the least recently used giving way; sizes no longer drawn are let go after a while.
/// One large atlas stays for text rasterised into sprites and as the fallback. Falls back to raylib's
/// built-in font when no TrueType font is found.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Size of the atlas kept for sprites and as the fallback.</summary>
    public const int LargestSize = 160;

    /// <summary>At most this many drawn sizes are kept besides the large atlas.</summary>
    public const int MaxDrawnSizes = 5;

    // A size must be asked for in this many frames running before it gets its own atlas: long enough that a
    // button held down (drawn a little smaller) does not get one.
    private const int SteadyFrames = 15;
    // A drawn size not used for this many frames is let go.
    private const int IdleFrames = 600;
    private const int Padding = 4;
    private const int SmallestSize = 6;

    private readonly Font largest;
    private readonly bool owned;
    private readonly byte[]? fontFile;
    private readonly int[] codepoints = Codepoints();
    private readonly DrawnSize[] drawn = new DrawnSize[MaxDrawnSizes];
    private readonly Request[] requests = new Request[16];
    private Task<PreparedFont?>? rasterising;
    private int rasterisingSize;
    // The large atlas's glyph images are read only to draw text into images (sprites, icons); once every
    // sprite painted ahead is painted they are let go, and brought back if a later sprite needs them.
    private readonly Lock glyphImagesLock = new();
    private bool glyphImagesGone;
    private int frame = 2;

    /// <summary>
    /// Starts rasterising the large atlas of the font found at <paramref name="path"/> (null: none) on a
    /// worker thread, so that it runs while the window opens; <see cref="FontSet(Task{PreparedFonts?})"/> finishes on the main thread.
    /// </summary>
    public static Task<PreparedFonts?> Prepare(Func<string?> path) => Task.Run(() =>
    {
        var file = path();
        if (file is null)
        {
            return null;
        }
        var data = File.ReadAllBytes(file);
        var large = Rasterise(data, Codepoints(), LargestSize, keepGlyphImages: true);
        if (large is null)
        {
            Log.Warn($"font: {file} could not be loaded; using the built-in font");
            return null;
        }
        return new PreparedFonts(data, large.Value);
    });

    /// <summary>Uploads the atlas prepared by <see cref="Prepare"/> (waiting for it); the built-in font when it failed.</summary>
    public FontSet(Task<PreparedFonts?> prepared)
    {
        PreparedFonts? parts = null;
        try
        {
            parts = prepared.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"font: {e.Message}; using the built-in font");
        }
        if (parts is { } ready)
        {
            fontFile = ready.File;
            largest = Upload(ready.Largest);
            owned = true;
            return;
        }
        largest = Raylib.GetFontDefault();
    }

    /// <summary>The font file's bytes and its large atlas rasterised on the CPU.</summary>
    internal sealed record PreparedFonts(byte[] File, PreparedFont Largest);

    /// <summary>One size of the font rasterised on the CPU: its glyphs and its atlas image (with mipmaps), not yet on the GPU.</summary>
    internal readonly struct PreparedFont(int size, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public int Size { get; } = size;
        public int GlyphCount { get; } = glyphCount;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Atlas { get; } = atlas;
    }

    /// <summary>The large atlas, the fallback to draw text with.</summary>
    public Font Largest => largest;

    /// <summary>
    /// The large atlas with the glyph images that drawing text into an image reads (raylib's image text
    /// calls): brought back first if they were let go. Safe on the painters' threads.
    /// </summary>
    public Font LargestWithGlyphImages()
    {
        lock (glyphImagesLock)
        {
            if (glyphImagesGone && fontFile is not null && Rasterise(fontFile, codepoints, LargestSize, keepGlyphImages: true) is { } again)
            {
                // The same file, glyphs and size give the same atlas, so these are the images let go.
                for (var i = 0; i < again.GlyphCount; i++)
                {
                    largest.Glyphs[i].Image = again.Glyphs[i].Image;
                    again.Glyphs[i].Image = default;
                }
                Release(again);
                glyphImagesGone = false;
                Log.Write("font: the large atlas's glyph images rasterised again for a sprite");
            }
            return largest;
        }
    }

    /// <summary>
    /// Lets go of the large atlas's glyph images (about 1.5 MB of small blocks), once no painter is working:
    /// text is drawn from the atlas's texture, and only a sprite painted later needs them again.
    /// </summary>
    public void LetGoOfGlyphImages()
    {
        lock (glyphImagesLock)
        {
            if (!owned || glyphImagesGone)
            {
                return;
            }
            for (var i = 0; i < largest.GlyphCount; i++)
            {
                Raylib.UnloadImage(largest.Glyphs[i].Image);
                largest.Glyphs[i].Image = default;
            }
            glyphImagesGone = true;
        }
    }

    /// <summary>True when the TrueType font loaded (not the built-in fallback).</summary>
    public bool IsTrueType => owned;

    /// <summary>Letter spacing for text of <paramref name="fontSize"/> (the built-in font needs a little air).</summary>
    public float Spacing(float fontSize) => owned ? 0f : fontSize / 10f;

    /// <summary>Once a frame before drawing: takes in an atlas that finished rasterising and lets go of sizes long unused.</summary>
    public void BeginFrame()
    {
        frame++;
        if (rasterising is { IsCompleted: true } done)
        {
            rasterising = null;
            if (done.IsCompletedSuccessfully && done.Result is { } part)
            {
                Keep(part);
            }
            else
            {
                Log.Write($"font: size {rasterisingSize} could not be rasterised; drawing it from a larger size");
            }
        }
        for (var i = 0; i < drawn.Length; i++)
        {
            if (drawn[i].InUse && frame - drawn[i].LastUsed > IdleFrames)
            {
                Raylib.UnloadFont(drawn[i].Font);
                drawn[i] = default;
            }
        }
    }

    /// <summary>
    /// The atlas to draw text with that appears <paramref name="pixelSize"/> pixels tall: the one of exactly
    /// that (rounded) size once it is made, else the nearest larger one.
    /// </summary>
    public Font Pick(float pixelSize)
    {
        if (!owned)
        {
            return largest;
        }
        var size = (int)MathF.Round(pixelSize);
        var best = -1;
        for (var i = 0; i < drawn.Length; i++)
        {
            if (!drawn[i].InUse)
            {
                continue;
            }
            var atlasSize = drawn[i].Font.BaseSize;
            if (atlasSize == size)
            {
                drawn[i].LastUsed = frame;
                return drawn[i].Font;
            }
            if (atlasSize >= pixelSize && (best < 0 || atlasSize < drawn[best].Font.BaseSize))
            {
                best = i;
            }
        }
        if (size >= SmallestSize && size < LargestSize * 0.95f)
        {
            Ask(size);
        }
        if (best < 0)
        {
            return largest;
        }
        drawn[best].LastUsed = frame;
        return drawn[best].Font;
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
        if (rasterising is { } pending)
        {
            // Its memory goes with the process; waiting here would only hold up the exit.
            pending.ContinueWith(static done =>
            {
                if (done.IsCompletedSuccessfully && done.Result is { } part)
                {
                    Release(part);
                }
            }, TaskScheduler.Default);
        }
        for (var i = 0; i < drawn.Length; i++)
        {
            if (drawn[i].InUse)
            {
                Raylib.UnloadFont(drawn[i].Font);
                drawn[i] = default;
            }
        }
        Raylib.UnloadFont(largest);
    }

    // Notes that a size was asked for in this frame; once it has been asked for steadily, rasterises it.
    private void Ask(int size)
    {
        var slot = -1;
        var oldest = 0;
        for (var i = 0; i < requests.Length; i++)
        {
            if (requests[i].Size == size)
            {
                slot = i;
                break;
            }
            if (requests[i].LastFrame < requests[oldest].LastFrame)
            {
                oldest = i;
            }
        }
        if (slot < 0)
        {
            slot = oldest;
            requests[slot] = new Request { Size = size, FirstFrame = frame, LastFrame = frame };
        }
        ref var request = ref requests[slot];
        if (request.LastFrame < frame - 1)
        {
            request.FirstFrame = frame;
        }
        request.LastFrame = frame;
        if (frame - request.FirstFrame < SteadyFrames || rasterising is not null || FreeSlot() < 0)
        {
            return;
        }
        StartRasterising(size);
    }

    // Apart from Ask, which runs for every text drawn: the closure is made only when a size is started.
    private void StartRasterising(int size)
    {
        var data = fontFile!;
        var points = codepoints;
        rasterisingSize = size;
        rasterising = Task.Run(() => Rasterise(data, points, size, keepGlyphImages: false));
    }

    // An empty slot, or the one least recently used that was not drawn in this frame or the one before.
    private int FreeSlot()
    {
        var free = -1;
        for (var i = 0; i < drawn.Length; i++)
        {
            if (!drawn[i].InUse)
            {
                return i;
            }
            if (drawn[i].LastUsed < frame - 1 && (free < 0 || drawn[i].LastUsed < drawn[free].LastUsed))
            {
                free = i;
            }
        }
        return free;
    }

    private void Keep(PreparedFont part)
    {
        var slot = FreeSlot();
        if (slot < 0)
        {
            Release(part);
            return;
        }
        if (drawn[slot].InUse)
        {
            Raylib.UnloadFont(drawn[slot].Font);
        }
        drawn[slot] = new DrawnSize { Font = Upload(part), LastUsed = frame, InUse = true };
    }

    private static Font Upload(PreparedFont part)
    {
        var texture = Raylib.LoadTextureFromImage(part.Atlas);
        if (part.Atlas.Format == PixelFormat.UncompressedGrayscale)
        {
            CoverageAtlas.ShowAsAlpha(texture);
        }
        Raylib.UnloadImage(part.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = part.Size,
            GlyphCount = part.GlyphCount,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = part.Recs,
            Glyphs = part.Glyphs,
        };
    }

    private static void Release(PreparedFont part)
    {
        Raylib.UnloadImage(part.Atlas);
        Raylib.UnloadFontData(part.Glyphs, part.GlyphCount);
        Raylib.MemFree(part.Recs);
    }

    // What raylib's LoadFontEx does, less the upload: stb_truetype and the atlas packing are plain CPU work,
    // safe on a worker thread. Glyph images are kept only where text is drawn into images (the large atlas).
    private static PreparedFont? Rasterise(byte[] data, int[] codepoints, int size, bool keepGlyphImages)
    {
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                // Glyph images from the atlas, as raylib keeps them for drawing text into images.
                glyphs[i].Image = keepGlyphImages ? Raylib.ImageFromImage(atlas, recs[i]) : default;
            }
            // Mipmaps made here: made by the driver they would stall the software rasteriser.
            Raylib.ImageMipmaps(&atlas);
            if (CoverageAtlas.Available)
            {
                atlas = CoverageAtlas.FromWhiteGrayAlpha(atlas);
            }
            return new PreparedFont(size, codepoints.Length, glyphs, recs, atlas);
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

    private struct DrawnSize
    {
        public Font Font;
        public int LastUsed;
        public bool InUse;
    }

    private struct Request
    {
        public int Size;
        public int FirstFrame;
        public int LastFrame;
    }
}
