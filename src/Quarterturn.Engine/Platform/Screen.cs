namespace Quarterturn.Engine.Platform;

/// <summary>The size of the window's drawing area in pixels; the host keeps it current.</summary>
public static class Screen
{
    public static int width { get; private set; } = 540;

    public static int height { get; private set; } = 960;

    public static bool fullScreen { get; set; }

    /// <summary>Set by the host when the window changes size.</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
    }
}
