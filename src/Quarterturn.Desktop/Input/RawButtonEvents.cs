using System.Runtime.InteropServices;
using Quarterturn.Desktop.Platform;

namespace Quarterturn.Desktop.Input;

/// <summary>
/// The X server's raw button events, read on a connection of our own: every press and release of the primary
/// button, however short. The window library keeps only the button's state from one frame to the next, so a
/// press and release that both arrive between two frames leave no trace there; the raw events keep each one.
/// A press counts only when the pointer is over the game's own window (found by its process id); a release
/// always counts, so a button let go outside the window is let go in the game too.
/// Without an X server, the input extension or the X libraries, <see cref="TryOpen"/> gives null and the
/// window library's state is used as before.
/// </summary>
internal sealed unsafe class RawButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;
    // An XEvent is a union of 24 longs.
    private const int EventSize = 24 * 8;

    private readonly nint display;
    private readonly int opcode;
    private readonly nint root;
    private readonly nint pidAtom;
    private readonly nint cardinalAtom;
    private readonly int pid = Environment.ProcessId;
    private nint ownWindow;

    private RawButtonEvents(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        root = X11.XDefaultRootWindow(display);
        pidAtom = X11.XInternAtom(display, "_NET_WM_PID", 0);
        cardinalAtom = X11.XInternAtom(display, "CARDINAL", 0);
    }

    /// <summary>Opens the connection and asks for raw button events, or gives null where that cannot be had.</summary>
    public static RawButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            var display = X11.XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }
            int major = 2, minor = 2;
            if (X11.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XInput.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                X11.XCloseDisplay(display);
                return null;
            }
            var events = new RawButtonEvents(display, opcode);
            var mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XInput.XISelectEvents(display, events.root, &selection, 1);
            X11.XFlush(display);
            return events;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Hands every primary-button change that arrived since the last call to <paramref name="presses"/>, in order.</summary>
    public void Drain(PointerPresses presses)
    {
        var buffer = stackalloc byte[EventSize];
        bool? overOwnWindow = null;
        while (X11.XPending(display) > 0)
        {
            X11.XNextEvent(display, buffer);
            var cookie = (EventCookie*)buffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode
                || (cookie->EventType != RawButtonPress && cookie->EventType != RawButtonRelease)
                || X11.XGetEventData(display, (nint)cookie) == 0)
            {
                continue;
            }
            var raw = (RawEvent*)cookie->Data;
            var button = raw->Detail;
            var down = cookie->EventType == RawButtonPress;
            X11.XFreeEventData(display, (nint)cookie);
            if (button != PrimaryButton)
            {
                continue;
            }
            if (down && !(overOwnWindow ??= PointerOverOwnWindow()))
            {
                continue;
            }
            presses.Add(down);
        }
    }

    // The deepest window under the pointer is the game's when it carries this process's id (the window
    // library sets it); found once, the window's id is kept.
    private bool PointerOverOwnWindow()
    {
        var window = root;
        while (true)
        {
            if (X11.XQueryPointer(display, window, out _, out var child, out _, out _, out _, out _, out _) == 0)
            {
                return false;
            }
            if (child == 0)
            {
                break;
            }
            window = child;
        }
        if (window == root)
        {
            return false;
        }
        if (ownWindow != 0)
        {
            return window == ownWindow;
        }
        if (X11.WindowProcessId(display, window, pidAtom, cardinalAtom) != pid)
        {
            return false;
        }
        ownWindow = window;
        return true;
    }

    public void Dispose() => X11.XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // XGenericEventCookie.
    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    // The head of XIRawEvent, up to the button.
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    private static class XInput
    {
        private const string Library = "libXi.so.6";

        [DllImport(Library)]
        public static extern int XIQueryVersion(nint display, ref int major, ref int minor);

        [DllImport(Library)]
        public static extern void XISelectEvents(nint display, nint window, EventMask* masks, int count);
    }
}
