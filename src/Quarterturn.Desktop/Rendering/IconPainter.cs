using System.Numerics;
using Quarterturn.Desktop.UI;
using Quarterturn.Engine.Platform;
using Raylib_cs;
using static Quarterturn.Desktop.Rendering.IconCanvas;

namespace Quarterturn.Desktop.Rendering;

/// <summary>Paints the game's named pictures ("hand", "logo", "circle", "gem", "coin", "star", "sound", "vibration", ...) into images.</summary>
internal static class IconPainter
{
    private const int Size = 256;

    /// <summary>The names of every picture painted here.</summary>
    public static readonly string[] Names = ["circle", "star", "coin", "gem", "hand", "logo", "gear", "pause", "close", "sound", "vibration", "quicksettings"];

    /// <summary>The picture called <paramref name="name"/>; an unknown name gives a plain marker and one log line.</summary>
    public static Image Paint(string name, FontSet fonts) => name switch
    {
        "circle" => Circle(),
        "star" => Star(),
        "coin" => Coin(),
        "gem" => Gem(),
        "hand" => Hand(),
        "logo" => Logo(fonts),
        "gear" => Gear(),
        "pause" => Pause(),
        "close" => Close(),
        "sound" => Sound(),
        "vibration" => Vibration(),
        "quicksettings" => QuickSettings(),
        _ => Unknown(name),
    };

    private static Image Circle()
    {
        var canvas = new IconCanvas(Size, Size);
        canvas.Fill(p => IconCanvas.Circle(p, new(0.5f, 0.5f), 0.47f), Rgba(0xFFFFFF));
        return canvas.ToImage();
    }

    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            points[i] = Point(centre, i % 2 == 0 ? outer : inner, i * 36f);
        }
        return points;
    }

    private static Image Star()
    {
        var canvas = new IconCanvas(Size, Size);
        var centre = new Vector2(0.5f, 0.53f);
        var outer = StarPoints(centre, 0.47f, 0.2f);
        var inner = StarPoints(centre + new Vector2(0f, -0.015f), 0.36f, 0.15f);
        canvas.Fill(p => Polygon(p, outer) - 0.01f, Rgba(0xE08A00));
        canvas.Fill(p => Polygon(p, inner), Rgba(0xFFD23F));
        canvas.Fill(p => MathF.Max(Polygon(p, inner), p.X - 0.5f), Rgba(0xFFE680));
        return canvas.ToImage();
    }

    private static Image Coin()
    {
        var canvas = new IconCanvas(Size, Size);
        var c = new Vector2(0.5f, 0.5f);
        canvas.Fill(p => IconCanvas.Circle(p, c + new Vector2(0f, 0.02f), 0.46f), Rgba(0xC77700));
        canvas.Fill(p => IconCanvas.Circle(p, c, 0.45f), Rgba(0xFFC531));
        canvas.Fill(p => IconCanvas.Circle(p, c, 0.33f), Rgba(0xF0A500));
        canvas.Fill(p => IconCanvas.Circle(p, c + new Vector2(0f, 0.015f), 0.31f), Rgba(0xFFD75A));
        var star = StarPoints(c, 0.2f, 0.085f);
        canvas.Fill(p => Polygon(p, star), Rgba(0xF0A500));
        canvas.Fill(p => IconCanvas.Arc(p, c, 0.39f, 0.035f, 290f, 340f), Rgba(0xFFF3C4, 0.9f));
        return canvas.ToImage();
    }

    private static Image Gem()
    {
        var canvas = new IconCanvas(Size, Size);
        Vector2[] outline = [new(0.27f, 0.2f), new(0.73f, 0.2f), new(0.94f, 0.42f), new(0.5f, 0.9f), new(0.06f, 0.42f)];
        Vector2[] crown = [new(0.27f, 0.2f), new(0.73f, 0.2f), new(0.94f, 0.42f), new(0.06f, 0.42f)];
        Vector2[] table = [new(0.36f, 0.2f), new(0.64f, 0.2f), new(0.7f, 0.42f), new(0.3f, 0.42f)];
        Vector2[] leftFacet = [new(0.06f, 0.42f), new(0.3f, 0.42f), new(0.5f, 0.9f)];
        Vector2[] rightFacet = [new(0.7f, 0.42f), new(0.94f, 0.42f), new(0.5f, 0.9f)];
        canvas.Fill(p => Polygon(p, outline) - 0.015f, Rgba(0x8A1C6B));
        canvas.Fill(p => Polygon(p, outline), Rgba(0xE0399B));
        canvas.Fill(p => Polygon(p, crown), Rgba(0xFF6FC0));
        canvas.Fill(p => Polygon(p, table), Rgba(0xFFA6DA));
        canvas.Fill(p => Polygon(p, leftFacet), Rgba(0xC42A85));
        canvas.Fill(p => Polygon(p, rightFacet), Rgba(0xF04FAE));
        canvas.Fill(p => IconCanvas.Capsule(p, new(0.4f, 0.27f), new(0.46f, 0.27f), 0.025f), Rgba(0xFFFFFF, 0.9f));
        return canvas.ToImage();
    }

    private static float HandShape(Vector2 p)
    {
        var finger = Capsule(p, new(0.42f, 0.14f), new(0.42f, 0.52f), 0.085f);
        var palm = RoundedBox(p, new(0.52f, 0.68f), new(0.19f, 0.17f), 0.09f);
        var knuckles = MathF.Min(
            Capsule(p, new(0.555f, 0.5f), new(0.555f, 0.56f), 0.07f),
            MathF.Min(Capsule(p, new(0.655f, 0.53f), new(0.655f, 0.58f), 0.065f), Capsule(p, new(0.74f, 0.57f), new(0.74f, 0.62f), 0.055f)));
        var thumb = Capsule(p, new(0.35f, 0.72f), new(0.24f, 0.56f), 0.07f);
        return MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
    }

    private static Image Hand()
    {
        var canvas = new IconCanvas(Size, Size);
        canvas.Fill(p => HandShape(p - new Vector2(0.015f, 0.02f)) - 0.03f, Rgba(0x000000, 0.25f));
        canvas.Fill(p => HandShape(p) - 0.03f, Rgba(0x2B2F4A));
        canvas.Fill(HandShape, Rgba(0xFFFFFF));
        canvas.Fill(p => RoundedBox(p, new(0.53f, 0.9f), new(0.17f, 0.06f), 0.03f), Rgba(0x2B2F4A));
        canvas.Fill(p => RoundedBox(p, new(0.53f, 0.9f), new(0.14f, 0.035f), 0.02f), Rgba(0x5AC8FA));
        canvas.Fill(p => IconCanvas.Circle(p, new(0.42f, 0.16f), 0.035f), Rgba(0xE6E9F5));
        return canvas.ToImage();
    }

    // A speaker with two sound waves.
    private static Image Sound()
    {
        var canvas = new IconCanvas(Size, Size);
        Vector2[] speaker = [new(0.14f, 0.38f), new(0.3f, 0.38f), new(0.5f, 0.2f), new(0.5f, 0.8f), new(0.3f, 0.62f), new(0.14f, 0.62f)];
        canvas.Fill(p => Polygon(p, speaker) - 0.02f, Rgba(0xFFFFFF));
        var c = new Vector2(0.52f, 0.5f);
        canvas.Fill(p => IconCanvas.Arc(p, c, 0.16f, 0.07f, 45f, 135f), Rgba(0xFFFFFF));
        canvas.Fill(p => IconCanvas.Arc(p, c, 0.31f, 0.07f, 40f, 140f), Rgba(0xFFFFFF));
        return canvas.ToImage();
    }

    // A phone with buzz marks on both sides.
    private static Image Vibration()
    {
        var canvas = new IconCanvas(Size, Size);
        var c = new Vector2(0.5f, 0.5f);
        canvas.Fill(p => MathF.Abs(RoundedBox(p, c, new(0.15f, 0.3f), 0.06f)) - 0.035f, Rgba(0xFFFFFF));
        canvas.Fill(p => Capsule(p, new(0.45f, 0.71f), new(0.55f, 0.71f), 0.025f), Rgba(0xFFFFFF));
        foreach (var side in new[] { -1f, 1f })
        {
            var x = 0.5f + side * 0.27f;
            var xo = 0.5f + side * 0.36f;
            canvas.Fill(p => MathF.Min(
                MathF.Min(Capsule(p, new(x, 0.3f), new(xo, 0.4f), 0.03f), Capsule(p, new(xo, 0.4f), new(x, 0.5f), 0.03f)),
                MathF.Min(Capsule(p, new(x, 0.5f), new(xo, 0.6f), 0.03f), Capsule(p, new(xo, 0.6f), new(x, 0.7f), 0.03f))), Rgba(0xFFFFFF));
        }
        return canvas.ToImage();
    }

    // The HUD's quick-settings tab: a small speaker with one sound wave beside a small buzzing phone.
    private static Image QuickSettings()
    {
        var canvas = new IconCanvas(Size, Size);
        Vector2[] speaker = [new(0.04f, 0.41f), new(0.15f, 0.41f), new(0.3f, 0.28f), new(0.3f, 0.72f), new(0.15f, 0.59f), new(0.04f, 0.59f)];
        canvas.Fill(p => Polygon(p, speaker) - 0.015f, Rgba(0xFFFFFF));
        canvas.Fill(p => IconCanvas.Arc(p, new(0.31f, 0.5f), 0.13f, 0.055f, 40f, 140f), Rgba(0xFFFFFF));
        var phone = new Vector2(0.72f, 0.5f);
        canvas.Fill(p => MathF.Abs(RoundedBox(p, phone, new(0.1f, 0.21f), 0.045f)) - 0.03f, Rgba(0xFFFFFF));
        canvas.Fill(p => Capsule(p, new(0.69f, 0.65f), new(0.75f, 0.65f), 0.02f), Rgba(0xFFFFFF));
        canvas.Fill(p => MathF.Min(Capsule(p, new(0.88f, 0.36f), new(0.95f, 0.43f), 0.025f), Capsule(p, new(0.95f, 0.43f), new(0.88f, 0.5f), 0.025f)), Rgba(0xFFFFFF));
        canvas.Fill(p => MathF.Min(Capsule(p, new(0.88f, 0.5f), new(0.95f, 0.57f), 0.025f), Capsule(p, new(0.95f, 0.57f), new(0.88f, 0.64f), 0.025f)), Rgba(0xFFFFFF));
        return canvas.ToImage();
    }

    private static Image Gear()
    {
        var canvas = new IconCanvas(Size, Size);
        var c = new Vector2(0.5f, 0.5f);
        canvas.Fill(p =>
        {
            var d = p - c;
            var angle = MathF.Atan2(d.Y, d.X);
            var teeth = MathF.Max(MathF.Cos(angle * 8f), 0f);
            return d.Length() - (0.33f + 0.1f * MathF.Min(1f, teeth * 2.2f));
        }, Rgba(0xFFFFFF));
        return CutHole(canvas, c, 0.14f);
    }

    // Clears a round hole (the canvas only blends over, so the hole is punched in the image).
    private static unsafe Image CutHole(IconCanvas canvas, Vector2 centre, float radius)
    {
        var image = canvas.ToImage();
        var data = (Color*)image.Data;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = new Vector2((x + 0.5f) / image.Height, (y + 0.5f) / image.Height);
                var d = Vector2.Distance(p, centre) - radius;
                var keep = Math.Clamp(0.5f + d * image.Height / 1.2f, 0f, 1f);
                ref var px = ref data[y * image.Width + x];
                px.A = (byte)(px.A * keep);
            }
        }
        return image;
    }

    private static Image Pause()
    {
        var canvas = new IconCanvas(Size, Size);
        canvas.Fill(p => RoundedBox(p, new(0.35f, 0.5f), new(0.09f, 0.32f), 0.05f), Rgba(0xFFFFFF));
        canvas.Fill(p => RoundedBox(p, new(0.65f, 0.5f), new(0.09f, 0.32f), 0.05f), Rgba(0xFFFFFF));
        return canvas.ToImage();
    }

    private static Image Close()
    {
        var canvas = new IconCanvas(Size, Size);
        canvas.Fill(p => MathF.Min(Capsule(p, new(0.2f, 0.2f), new(0.8f, 0.8f), 0.08f), Capsule(p, new(0.8f, 0.2f), new(0.2f, 0.8f), 0.08f)), Rgba(0xFFFFFF));
        return canvas.ToImage();
    }

    private static Image Unknown(string name)
    {
        Log.Write($"sprite: no picture called \"{name}\"; drawing a marker");
        var canvas = new IconCanvas(Size, Size);
        canvas.Fill(p => RoundedBox(p, new(0.5f, 0.5f), new(0.4f, 0.4f), 0.1f), Rgba(0xFF00FF, 0.8f));
        return canvas.ToImage();
    }

    // The game's name in two stacked words, the second in gold with a quarter-turn arrow beside it.
    private static Image Logo(FontSet fonts)
    {
        const int width = 1024, height = 480;
        var image = Raylib.GenImageColor(width, height, new Color(255, 255, 255, 0));
        var font = fonts.Largest;
        // "TURN" is drawn at the atlas size, so that neither word is blown up.
        const float size = 128f;
        DrawCentred(ref image, font, fonts, "QUARTER", size, width, 0f, 125f, new Color(255, 255, 255, 255));
        var turnWidth = fonts.MeasureWidth(font, "TURN", size * 1.25f);
        DrawCentred(ref image, font, fonts, "TURN", size * 1.25f, width, 70f, 320f, new Color(255, 210, 63, 255));

        var arrow = new IconCanvas(200, 200);
        var c = new Vector2(0.5f, 0.55f);
        arrow.Fill(p => IconCanvas.Arc(p - new Vector2(0f, 0.03f), c, 0.3f, 0.12f, 270f, 360f), Rgba(0x28205A, 0.55f));
        arrow.Fill(p => IconCanvas.Arc(p, c, 0.3f, 0.12f, 270f, 360f), Rgba(0xFFFFFF));
        var tip = Point(c, 0.3f, 360f);
        Vector2[] head = [tip + new Vector2(0f, -0.17f), tip + new Vector2(0.2f, 0f), tip + new Vector2(0f, 0.17f)];
        arrow.Fill(p => Polygon(p - new Vector2(0f, 0.03f), head), Rgba(0x28205A, 0.55f));
        arrow.Fill(p => Polygon(p, head), Rgba(0xFFFFFF));
        var arrowImage = arrow.ToImage();
        var left = (width - turnWidth) / 2f + 70f - 200f;
        Raylib.ImageDraw(ref image, arrowImage, new Rectangle(0, 0, 200, 200), new Rectangle(left, 215f, 200, 200), new Color(255, 255, 255, 255));
        Raylib.UnloadImage(arrowImage);
        var rimmed = GlyphRim.Outline(image, 8);
        Raylib.UnloadImage(image);
        return rimmed;
    }

    private static void DrawCentred(ref Image image, Font font, FontSet fonts, string text, float fontSize, int width, float shiftX, float centreY, Color color)
    {
        var textWidth = fonts.MeasureWidth(font, text, fontSize);
        var position = new Vector2((width - textWidth) / 2f + shiftX, centreY - fontSize / 2f);
        var spacing = fonts.Spacing(fontSize);
        Raylib.ImageDrawTextEx(ref image, font, text, position + new Vector2(0f, fontSize * 0.07f), (int)fontSize, spacing, new Color(40, 32, 90, 140));
        Raylib.ImageDrawTextEx(ref image, font, text, position, (int)fontSize, spacing, color);
    }
}
