/*
 * Binds libX11 entry points and adds a search that finds the window belonging to a process.
 * FindWindowOf walks the window tree depth first from a given window, and at each one
 * WindowProcessId reads the process id property to compare. A caller opens a display, interns the
 * two atoms on it, passes them with that display, and closes it at the end. Memory that Xlib hands
 * back for a property or a child list is released here with XFree.
 */
using System.Runtime.InteropServices;

namespace Quarterturn.Desktop.Platform;

/// <summary>The few calls of the X library the game makes on connections of its own (raw clicks, the window's background).</summary>
internal static unsafe class X11
{
    private const string Library = "libX11.so.6";

    [DllImport(Library)]
    public static extern nint XOpenDisplay(nint name);

    [DllImport(Library)]
    public static extern void XCloseDisplay(nint display);

    [DllImport(Library)]
    public static extern nint XDefaultRootWindow(nint display);

    [DllImport(Library)]
    public static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(Library)]
    public static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport(Library)]
    public static extern void XFlush(nint display);

    [DllImport(Library)]
    public static extern int XPending(nint display);

    [DllImport(Library)]
    public static extern void XNextEvent(nint display, byte* @event);

    /// <summary>
    /// Nonzero means the event's extra data was fetched; it is then released with XFreeEventData.
    /// </summary>
    [DllImport(Library)]
    public static extern int XGetEventData(nint display, nint cookie);

    [DllImport(Library)]
    public static extern void XFreeEventData(nint display, nint cookie);

    [DllImport(Library)]
    public static extern int XQueryPointer(nint display, nint window, out nint rootReturn, out nint childReturn,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    /// <summary>
    /// Offset and length count 32-bit units, not bytes; a zero return is success.
    /// </summary>
    [DllImport(Library)]
    public static extern int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete,
        nint type, out nint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out nint data);

    [DllImport(Library)]
    public static extern void XFree(nint data);

    [DllImport(Library)]
    public static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [DllImport(Library)]
    public static extern void XChangeWindowAttributes(nint display, nint window, nuint valueMask, byte* attributes);

    /// <summary>The process id a window carries (_NET_WM_PID), or -1.</summary>
    public static long WindowProcessId(nint display, nint window, nint pidAtom, nint cardinalAtom)
    {
        // Asks for one 32-bit unit from the start and leaves the property in place (delete is 0).
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinalAtom, out _, out var format, out var count, out _, out var data) != 0 || data == 0)
        {
            return -1;
        }
        try
        {
            // 32-bit properties come back as longs.
            return format == 32 && count == 1 ? *(long*)data : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>The first window under <paramref name="top"/> (itself included) that carries <paramref name="pid"/>, searched depth first; 0 when none.</summary>
    public static nint FindWindowOf(nint display, nint top, long pid, nint pidAtom, nint cardinalAtom, int depth = 0)
    {
        if (WindowProcessId(display, top, pidAtom, cardinalAtom) == pid)
        {
            return top;
        }
        // The window itself was tested above, so this limits only the descent: with top at depth
        // 0, windows at depth 5 are still compared but their children are not listed. A null child
        // list has nothing to free.
        if (depth > 4 || XQueryTree(display, top, out _, out _, out var children, out var count) == 0 || children == 0)
        {
            return 0;
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                var found = FindWindowOf(display, ((nint*)children)[i], pid, pidAtom, cardinalAtom, depth + 1);
                if (found != 0)
                {
                    return found;
                }
            }
            return 0;
        }
        finally
        {
            // Runs on a match too; the found id was copied out of the list, so freeing it is
            // harmless.
            XFree(children);
        }
    }
}
