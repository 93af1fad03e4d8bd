using System.Numerics;
using Quarterturn.Desktop.UI;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.UI;
using Raylib_cs;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// The short sign that F12 did something: a dark pill near the bottom of the window with the file name of the
/// screenshot (or that it could not be saved), shown for two seconds, fading out over the last half. It is
/// drawn over the frame after the screenshot was taken, so it never shows in the picture itself.
/// </summary>
internal sealed class ScreenshotSign
{
    /// <summary>How long the sign stays, in seconds.</summary>
    public const float Duration = 2f;

    private const float FadeTime = 0.5f;
    private string text = "";
    private float left;

    /// <summary>True while the sign is up.</summary>
    public bool Showing => left > 0f;

    /// <summary>The text on the sign.</summary>
    public string Text => text;

    /// <summary>Puts the sign up (again) for a screenshot saved to <paramref name="path"/>, or for one that failed.</summary>
    public void Show(string path, bool saved)
    {
        text = saved ? "Screenshot saved: " + Path.GetFileName(path) : "Could not save the screenshot";
        left = Duration;
    }

    /// <summary>The sign's opacity <paramref name="remaining"/> seconds before it goes: full, then fading to nothing.</summary>
    public static float Opacity(float remaining) => Math.Clamp(remaining / FadeTime, 0f, 1f);

    /// <summary>Counts the sign down by the real time of a frame, whatever the game's clock does.</summary>
    public void Advance(float deltaTime) => left = Math.Max(0f, left - deltaTime);

    /// <summary>Draws the sign over the frame in window pixels.</summary>
    public void Draw(FontSet fonts)
    {
        if (!Showing)
        {
            return;
        }
        var alpha = Opacity(left);
        var size = MathF.Round(Math.Clamp(26f * Canvas.ScaleFactor, 12f, 40f));
        var font = fonts.Pick(size);
        var width = fonts.MeasureWidth(font, text, size);
        var padX = size * 0.8f;
        var padY = size * 0.45f;
        var boxHeight = MathF.Round(size + 2f * padY);
        var box = new Rectangle(
            MathF.Round((Screen.width - width) / 2f - padX), MathF.Round(Screen.height * 0.965f - boxHeight), MathF.Round(width + 2f * padX), boxHeight);
        Raylib.DrawRectangleRounded(box, 1f, 16, new Color((byte)30, (byte)28, (byte)58, (byte)(215 * alpha)));
        fonts.DrawRun(font, text, new Vector2(box.X + padX, box.Y + padY), size, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)));
    }
}

/// <summary>Names for F12's screenshots.</summary>
internal static class ScreenshotFiles
{
    /// <summary>
    /// A new file in <paramref name="directory"/> named after the moment, like screenshot-20260101-120000.png;
    /// a second one in the same second gets -2, -3, ... so that no picture is written over.
    /// </summary>
    public static string NewPath(string directory, DateTime now)
    {
        var stem = "screenshot-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(directory, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(directory, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{stem}-{n}.png"));
        }
        return path;
    }
}
