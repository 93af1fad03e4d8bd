using System.Runtime.InteropServices;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// Finds out before the window is made whether there is a display to make it on: the window library
/// does not survive a display it cannot open, so the X display named by DISPLAY is tried first.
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
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            // Without Xlib there is nothing to probe with; let the window library try.
            return true;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            {
                return true;
            }
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
