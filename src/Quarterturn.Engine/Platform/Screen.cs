namespace Quarterturn.Engine.Platform;

/// <summary>The size of the window's drawing area in pixels; the host keeps it current.</summary>
public static class Screen
{
    /// <summary>Width of the drawing area in pixels.</summary>
    public static int width { get; private set; } = 540;

    /// <summary>Height of the drawing area in pixels.</summary>
    public static int height { get; private set; } = 960;

    /// <summary>Whether the window fills the screen.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>Set by the host when the window changes size.</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
    }
}
