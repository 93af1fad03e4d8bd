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
    private string folder = "";
    private float left;

    /// <summary>True while the sign is up.</summary>
    public bool Showing => left > 0f;

    /// <summary>The text on the sign.</summary>
    public string Text => text;

    /// <summary>The sign's second line: the folder the screenshot went to ("in ~/.local/share/quarterturn"), or empty.</summary>
    public string Folder => folder;

    /// <summary>Puts the sign up (again) for a screenshot saved to <paramref name="path"/>, or for one that failed.</summary>
    public void Show(string path, bool saved)
    {
        text = saved ? "Screenshot saved: " + Path.GetFileName(path) : "Could not save the screenshot";
        folder = "in " + ShortFolder(path, Environment.GetEnvironmentVariable("HOME"));
        left = Duration;
    }

    /// <summary>The folder of <paramref name="path"/>, with the home folder written as ~.</summary>
    public static string ShortFolder(string path, string? home)
    {
        var directory = Path.GetDirectoryName(path) ?? "";
        if (!string.IsNullOrEmpty(home) && home != "/")
        {
            var trimmed = home.TrimEnd('/');
            if (directory == trimmed)
            {
                return "~";
            }
            if (directory.StartsWith(trimmed + "/", StringComparison.Ordinal))
            {
                return "~" + directory[trimmed.Length..];
            }
        }
        return directory;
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
        var small = MathF.Round(size * 0.72f);
        var smallFont = fonts.Pick(small);
        var width = fonts.MeasureWidth(font, text, size);
        var folderWidth = folder.Length == 0 ? 0f : fonts.MeasureWidth(smallFont, folder, small);
        // A long folder is cut at the front, so that the end of it (where the file is) still shows.
        var shown = folder;
        var room = Screen.width * 0.9f;
        while (shown.Length > 4 && folderWidth > room)
        {
            shown = "..." + shown[Math.Min(shown.Length, 8)..];
            folderWidth = fonts.MeasureWidth(smallFont, shown, small);
        }
        var padX = size * 0.8f;
        var padY = size * 0.45f;
        var lineGap = shown.Length == 0 ? 0f : small + size * 0.25f;
        var boxWidth = Math.Max(width, folderWidth);
        var boxHeight = MathF.Round(size + lineGap + 2f * padY);
        var box = new Rectangle(
            MathF.Round((Screen.width - boxWidth) / 2f - padX), MathF.Round(Screen.height * 0.965f - boxHeight), MathF.Round(boxWidth + 2f * padX), boxHeight);
        Raylib.DrawRectangleRounded(box, 0.6f, 16, new Color((byte)30, (byte)28, (byte)58, (byte)(215 * alpha)));
        var white = new Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha));
        fonts.DrawRun(font, text, new Vector2(MathF.Round((Screen.width - width) / 2f), box.Y + padY), size, white);
        if (shown.Length > 0)
        {
            var soft = new Color((byte)200, (byte)205, (byte)230, (byte)(255 * alpha));
            fonts.DrawRun(smallFont, shown, new Vector2(MathF.Round((Screen.width - folderWidth) / 2f), box.Y + padY + size + size * 0.25f), small, soft);
        }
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
