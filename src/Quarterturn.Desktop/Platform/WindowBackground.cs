namespace Quarterturn.Desktop.Platform;

/// <summary>
/// Keeps a resize from flashing. When the window changes size, the X server repaints it with its background
/// before the game has drawn a frame of the new size: the whole window (its contents are forgotten by default)
/// in white. Here the window keeps its contents where they stand (north-west gravity) and only the new strip
/// is filled, in the sky's colour.
/// </summary>
internal static unsafe class WindowBackground
{
    private const int AttributesSize = 112;
    private const nuint BackPixelMask = 1 << 1;
    private const nuint BitGravityMask = 1 << 4;
    private const int NorthWestGravity = 1;

    /// <summary>The sky's colour half way up, as 0xRRGGBB.</summary>
    public const uint SkyColour = 0x82BDF7;

    /// <summary>Sets the background of this process's window; false where there is no X server or no such window yet.</summary>
    public static bool TryPaint(uint rgb = SkyColour)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }
        try
        {
            var display = X11.XOpenDisplay(0);
            if (display == 0)
            {
                return false;
            }
            try
            {
                var pidAtom = X11.XInternAtom(display, "_NET_WM_PID", 0);
                var cardinalAtom = X11.XInternAtom(display, "CARDINAL", 0);
                var window = X11.FindWindowOf(display, X11.XDefaultRootWindow(display), Environment.ProcessId, pidAtom, cardinalAtom);
                if (window == 0)
                {
                    return false;
                }
                // XSetWindowAttributes: background_pixel at byte 8, bit_gravity at byte 32 (64-bit layout). On a
                // 24-bit true-colour visual (what a desktop has) the pixel is the colour itself.
                var attributes = stackalloc byte[AttributesSize];
                new Span<byte>(attributes, AttributesSize).Clear();
                *(nuint*)(attributes + 8) = rgb;
                *(int*)(attributes + 32) = NorthWestGravity;
                X11.XChangeWindowAttributes(display, window, BackPixelMask | BitGravityMask, attributes);
                X11.XFlush(display);
                return true;
            }
            finally
            {
                X11.XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
