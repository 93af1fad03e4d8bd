using System.Numerics;
using Quarterturn.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// A small CPU painter for icon shapes: each shape is measured as a signed distance in a unit square (x
/// right, y down, 0..1 of the height) and blended one over the other with smooth, anti-aliased edges.
/// Every pixel is worked out from its own place alone, so a picture is painted a band of rows at a time
/// (every layer over one band, then the next): the working colours of a band are all it holds, not of the
/// whole picture (the logo's would be 8 MB).
/// </summary>
internal sealed class IconCanvas
{
    private readonly Vector4[] pixels;
    private int top;

    public IconCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        BandHeight = Math.Min(height, Math.Max(BlockSize, BandRows / BlockSize * BlockSize));
        pixels = new Vector4[width * BandHeight];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows painted at a time (the last band may be shorter).</summary>
    public int BandHeight { get; }

    /// <summary>Rows in a band: whole blocks, so a band's blocks are the picture's. Tests paint whole pictures at once to compare.</summary>
    internal static int BandRows = 32;

    /// <summary>
    /// Whether <see cref="Fill"/> passes over whole blocks of pixels whose centre lies far enough outside the
    /// shape. The shapes are distance functions (or under-estimates of one), which change no faster than the
    /// distance moved, so such a block has no pixel to cover; the margin is doubled all the same. Tests turn
    /// it off to compare against painting every pixel.
    /// </summary>
    internal static bool SkipEmptyBlocks = true;

    private int BandEnd => Math.Min(top + BandHeight, Height);

    /// <summary>Starts the band of rows from <paramref name="firstRow"/> (a multiple of <see cref="BandHeight"/>), transparent.</summary>
    public void StartBand(int firstRow)
    {
        top = firstRow;
        // Transparent white, so that filtered edges never darken.
        Array.Fill(pixels, new Vector4(1f, 1f, 1f, 0f));
    }

    /// <summary>Blends <paramref name="color"/> wherever <paramref name="shape"/> is, in the current band.</summary>
    public void Fill(IconShape shape, Vector4 color)
    {
        var skipEmptyBlocks = SkipEmptyBlocks;
        var pixelSize = 1f / Height;
        var edge = pixelSize * 0.6f;
        var reach = 2f * BlockSize * 0.7072f * pixelSize + edge;
        var end = BandEnd;
        for (var by = top; by < end; by += BlockSize)
        {
            for (var bx = 0; bx < Width; bx += BlockSize)
            {
                if (skipEmptyBlocks)
                {
                    var centre = new Vector2((bx + BlockSize * 0.5f) / Height, (by + BlockSize * 0.5f) / Height);
                    if (Distance(shape, centre) > reach)
                    {
                        continue;
                    }
                }
                FillBlock(shape, color, bx, by, pixelSize);
            }
        }
    }

    /// <summary>Makes the picture see-through wherever <paramref name="shape"/> is in the current band, leaving colours as they are.</summary>
    public void Cut(IconShape shape)
    {
        var end = BandEnd;
        for (var y = top; y < end; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f) / Height, (y + 0.5f) / Height);
                var keep = Math.Clamp(0.5f + Distance(shape, p) * Height / 1.2f, 0f, 1f);
                ref var px = ref pixels[(y - top) * Width + x];
                // What is left is kept in the 8-bit steps the finished picture stores, so a cut is the same
                // whether it is made here or on the image.
                px.W = MathF.Floor(RenderColors.ToByte(px.W) * keep) / 255f;
            }
        }
    }

    private const int BlockSize = 8;

    private void FillBlock(IconShape shape, Vector4 color, int bx, int by, float pixelSize)
    {
        var yEnd = Math.Min(by + BlockSize, Height);
        var xEnd = Math.Min(bx + BlockSize, Width);
        for (var y = by; y < yEnd; y++)
        {
            for (var x = bx; x < xEnd; x++)
            {
                // Unit square in height; x runs further in wide canvases.
                var p = new Vector2((x + 0.5f) / Height, (y + 0.5f) / Height);
                var d = Distance(shape, p);
                var coverage = Math.Clamp(0.5f - d / (pixelSize * 1.2f), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }
                var alpha = color.W * coverage;
                ref var dst = ref pixels[(y - top) * Width + x];
                var outAlpha = alpha + dst.W * (1f - alpha);
                var rgb = outAlpha <= 0f ? new Vector3(color.X, color.Y, color.Z)
                    : (new Vector3(color.X, color.Y, color.Z) * alpha + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - alpha)) / outAlpha;
                dst = new Vector4(rgb, outAlpha);
            }
        }
    }

    /// <summary>Writes the current band into its rows of <paramref name="image"/> (RGBA, the canvas's size).</summary>
    public unsafe void CopyBandTo(Image image)
    {
        var data = (Color*)image.Data + top * Width;
        var count = (BandEnd - top) * Width;
        for (var i = 0; i < count; i++)
        {
            var p = pixels[i];
            data[i] = new Color(RenderColors.ToByte(p.X), RenderColors.ToByte(p.Y), RenderColors.ToByte(p.Z), RenderColors.ToByte(p.W));
        }
    }

    /// <summary>The signed distance from <paramref name="p"/> to <paramref name="shape"/>'s edge: negative inside.</summary>
    private static float Distance(IconShape shape, Vector2 p)
    {
        if (shape.Offset != Vector2.Zero)
        {
            p -= shape.Offset;
        }
        var d = shape switch
        {
            IconCircle c => Circle(p, c.Centre, c.Radius),
            IconStroke s => Capsule(p, s.From, s.To, s.Radius),
            IconRoundedBox b => RoundedBox(p, b.Centre, b.HalfSize, b.Corner),
            IconPolygon polygon => Polygon(p, polygon.Corners.AsSpan()),
            IconRing r => Arc(p, r.Centre, r.Radius, r.Thickness, r.FromDegrees, r.ToDegrees),
            IconCog cog => Cog(p, cog),
            IconHalfPlane h => Vector2.Dot(p, h.Normal) - h.Distance,
            IconUnion u => Union(p, u.Parts.AsSpan()),
            IconIntersection i => Intersection(p, i.Parts.AsSpan()),
            _ => throw new ArgumentException($"no way to paint a {shape.GetType().Name}", nameof(shape)),
        };
        if (shape.Outline > 0f)
        {
            d = MathF.Abs(d) - shape.Outline;
        }
        return shape.Grow != 0f ? d - shape.Grow : d;
    }

    private static float Union(Vector2 p, ReadOnlySpan<IconShape> parts)
    {
        var d = float.PositiveInfinity;
        foreach (var part in parts)
        {
            d = MathF.Min(d, Distance(part, p));
        }
        return d;
    }

    private static float Intersection(Vector2 p, ReadOnlySpan<IconShape> parts)
    {
        var d = float.NegativeInfinity;
        foreach (var part in parts)
        {
            d = MathF.Max(d, Distance(part, p));
        }
        return d;
    }

    // A disc whose radius swells by the tooth height round each of the teeth; the flatness clips the
    // cosine's crest into a flat top.
    private static float Cog(Vector2 p, IconCog cog)
    {
        var d = p - cog.Centre;
        var angle = MathF.Atan2(d.Y, d.X);
        var teeth = MathF.Max(MathF.Cos(angle * cog.Teeth), 0f);
        return d.Length() - (cog.Radius + cog.ToothHeight * MathF.Min(1f, teeth * cog.Flatness));
    }

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // Distance to a closed polygon (negative inside).
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        return s * MathF.Sqrt(d);
    }

    // A ring (annulus) segment between two angles, angles in degrees clockwise from up.
    private static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        var d = p - centre;
        var angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        if (angle < 0f)
        {
            angle += 360f;
        }
        var ring = MathF.Abs(d.Length() - radius) - thickness / 2f;
        if (angle >= fromDegrees && angle <= toDegrees)
        {
            return ring;
        }
        var a = IconShape.PointOnCircle(centre, radius, fromDegrees);
        var b = IconShape.PointOnCircle(centre, radius, toDegrees);
        return MathF.Max(ring, MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - thickness / 2f);
    }
}
