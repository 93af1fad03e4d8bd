using System.Runtime.InteropServices;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// Finds out before the window is made whether there is a display to make it on, and how big its screen
/// is: the window library does not survive a display it cannot open, so the X display named by DISPLAY
/// is tried first.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>True when a window can be opened: an X display that answers, or a Wayland one without X.</summary>
    public static bool HasDisplay()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return !string.IsNullOrEmpty(wayland);
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        // Without Xlib there is nothing to probe with; let the window library try.
        return WithXDisplay(ReadScreenSize) ?? true;
    }

    /// <summary>
    /// The width and height of the X display's default screen (all its monitors together), or null when
    /// there is no X display to ask.
    /// </summary>
    public static (int Width, int Height)? ScreenSize()
    {
        // Asked already while the display was probed, with no second trip to the display server.
        if (!screenAsked && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            WithXDisplay(ReadScreenSize);
        }
        return screenSize;
    }

    private static bool screenAsked;
    private static (int Width, int Height)? screenSize;

    private static bool ReadScreenSize(IntPtr library, IntPtr display)
    {
        screenAsked = true;
        if (NativeLibrary.TryGetExport(library, "XDefaultScreen", out var defaultScreen)
            && NativeLibrary.TryGetExport(library, "XDisplayWidth", out var displayWidth)
            && NativeLibrary.TryGetExport(library, "XDisplayHeight", out var displayHeight))
        {
            var screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(display);
            var width = ((delegate* unmanaged<IntPtr, int, int>)displayWidth)(display, screen);
            var height = ((delegate* unmanaged<IntPtr, int, int>)displayHeight)(display, screen);
            if (width > 0 && height > 0)
            {
                screenSize = (width, height);
            }
        }
        return true;
    }

    // Opens the display named by DISPLAY with Xlib and hands it to the probe; false when it does not open,
    // null when Xlib itself is not there.
    private static bool? WithXDisplay(Func<IntPtr, IntPtr, bool> probe)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return null;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            {
                return null;
            }
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            try
            {
                return probe(library, display);
            }
            finally
            {
                ((delegate* unmanaged<IntPtr, int>)close)(display);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
