using System.Numerics;
using Quarterturn.Desktop.UI;
using Quarterturn.Engine.Storage;
using Raylib_cs;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// A small notice along the top of the window while progress cannot be written (a full disk, a directory
/// in the way): the game plays on, keeps the progress in memory and writes it once it can; the notice goes
/// as soon as a write succeeds.
/// </summary>
internal sealed class SaveProblemNotice(FontSet fonts)
{
    private const string Text = "Progress cannot be saved right now";
    private static readonly Color Panel = new(30, 30, 30, 210);
    private static readonly Color Ink = new(255, 236, 170, 255);

    /// <summary>Draws the notice over the frame when the store reports a problem; nothing otherwise.</summary>
    public void Draw()
    {
        if (Preferences.SaveProblem is null)
        {
            return;
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // Small and at the very top, above the HUD's panels.
        var size = Math.Clamp(MathF.Min(width, height) / 40f, 12f, 24f);
        var font = fonts.Pick(size);
        var textWidth = fonts.MeasureWidth(font, Text, size);
        var padding = size * 0.5f;
        var box = new Rectangle((width - textWidth) / 2f - padding, padding * 0.4f, textWidth + 2f * padding, size + padding * 0.6f);
        Raylib.DrawRectangleRounded(box, 0.4f, 6, Panel);
        fonts.DrawRun(font, Text, new Vector2(box.X + padding, box.Y + padding * 0.3f), size, Ink);
    }
}
