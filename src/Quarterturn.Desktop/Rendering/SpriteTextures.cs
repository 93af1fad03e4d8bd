using System.Collections.Concurrent;
using Quarterturn.Desktop.UI;
using Quarterturn.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// Textures of sprites, made once and kept: text sprites are rasterised from the largest UI font,
/// pictures are painted by <see cref="IconPainter"/>. Text is white with a dark rim; the tint colours the
/// white. Painting is CPU work of tens of milliseconds a sprite, so the sprites the game is known to show
/// are painted on worker threads from start-up on; only the upload to the driver happens on the game's
/// thread, the first time a sprite is drawn or, earlier, one finished sprite between two frames. Two
/// workers paint them in turn: all of them at once would hold every sprite's working buffers at the same
/// time (tens of MB at the peak) to finish little sooner. A sprite wanted before a worker took it is
/// painted by whoever wants it.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private const int Painters = 2;
    // Only the game's thread adds, uploads and forgets paintings (the workers see the queue and the jobs),
    // so a plain table serves, and walking it each frame costs no garbage.
    private readonly Dictionary<string, Task<Image>> painting = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<PaintJob> queued = new();
    private readonly FontSet fonts;

    public SpriteTextures(FontSet fonts)
    {
        this.fonts = fonts;
    }

    /// <summary>Starts painting <paramref name="sprites"/> on worker threads; the textures are made when drawn or by <see cref="UploadOneReady"/>.</summary>
    public void PaintAhead(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            if (!textures.ContainsKey(sprite.name) && !painting.ContainsKey(sprite.name))
            {
                var job = new PaintJob(sprite);
                painting[sprite.name] = job.Done.Task;
                queued.Enqueue(job);
            }
        }
        for (var i = 0; i < Painters; i++)
        {
            Task.Run(PaintQueued);
        }
    }

    private void PaintQueued()
    {
        while (queued.TryDequeue(out var job))
        {
            job.RunOnce(this);
        }
    }

    /// <summary>Uploads at most one sprite that has finished painting; called between frames so that first use costs nothing.</summary>
    public void UploadOneReady()
    {
        foreach (var pair in painting)
        {
            if (pair.Value.IsCompleted)
            {
                Upload(pair.Key, pair.Value);
                return;
            }
        }
    }

    /// <summary>True once every sprite painted ahead has been painted and uploaded (no worker is painting).</summary>
    public bool PaintedAheadUploaded => queued.IsEmpty && painting.Count == 0;

    public Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.name, out var texture))
        {
            return texture;
        }
        if (!painting.TryGetValue(sprite.name, out var pending))
        {
            return Upload(sprite.name, Task.FromResult(Paint(sprite)));
        }
        foreach (var job in queued)
        {
            if (job.Sprite.name == sprite.name)
            {
                // Not taken by a worker yet: painted here rather than waited for.
                job.RunOnce(this);
                break;
            }
        }
        return Upload(sprite.name, pending);
    }

    public void Dispose()
    {
        foreach (var pending in painting.Values)
        {
            // A painting still running finishes on its own; only finished images are given back.
            if (pending.IsCompletedSuccessfully)
            {
                Raylib.UnloadImage(pending.Result);
            }
        }
        painting.Clear();
        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        textures.Clear();
    }

    // One sprite to paint ahead, painted by whichever thread takes it first.
    private sealed class PaintJob(Sprite sprite)
    {
        private int taken;

        public Sprite Sprite { get; } = sprite;

        public TaskCompletionSource<Image> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void RunOnce(SpriteTextures owner)
        {
            if (Interlocked.Exchange(ref taken, 1) == 1)
            {
                return;
            }
            try
            {
                Done.SetResult(owner.Paint(Sprite));
            }
            catch (Exception e)
            {
                // Kept for the game's thread, which rethrows it where the sprite is drawn.
                Done.SetException(e);
            }
        }
    }

    private Texture2D Upload(string name, Task<Image> painted)
    {
        // Result rethrows a painting's failure here, on the game's thread, as drawing it directly would have.
        var image = painted.GetAwaiter().GetResult();
        painting.Remove(name);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[name] = texture;
        return texture;
    }

    // CPU work only (no driver calls), so it may run on any thread.
    private Image Paint(Sprite sprite)
    {
        var image = sprite.kind == SpriteKind.Text ? RasteriseText(sprite.text) : IconPainter.Paint(sprite.name, fonts);
        // The mipmaps are made here rather than by the driver: a software rasteriser makes them by drawing
        // into the texture, and a texture made that way in the middle of a frame held up every later frame
        // that drew with it until everything drawn before it was rasterised.
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    private Image RasteriseText(string text)
    {
        var font = fonts.LargestWithGlyphImages();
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
