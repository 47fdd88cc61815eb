using System.Runtime.InteropServices;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>
/// Asks a process's windows to close the way a window manager's close button does (a WM_DELETE_WINDOW
/// client message), reads the icons they give the desktop (_NET_WM_ICON), and clicks into them the way
/// a touchpad tap does (the X server's test extension: press and release sent together, so they reach
/// the window in one batch). Windows are found by the _NET_WM_PID property their toolkit sets, so a
/// test deals with its own game and never another one on the same display.
/// </summary>
internal static class X11Windows
{
    private const string LibX11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const nuint XaCardinal = 6;

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(8)] public nuint serial;
        [FieldOffset(16)] public int sendEvent;
        [FieldOffset(24)] public IntPtr display;
        [FieldOffset(32)] public nuint window;
        [FieldOffset(40)] public nuint messageType;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public nint data0;
        [FieldOffset(64)] public nint data1;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(LibX11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(LibX11)] private static extern int XFree(IntPtr data);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, nint eventMask, ref XClientMessageEvent ev);

    [DllImport(LibX11)]
    private static extern int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport(LibX11)]
    private static extern bool XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    private const string LibXtst = "libXtst.so.6";

    [DllImport(LibXtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport(LibXtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, nuint delay);

    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, bool delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr value);

    /// <summary>Sends the close request to every window of the process on $DISPLAY; how many got it.</summary>
    public static int RequestClose(int pid)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open $DISPLAY");
        try
        {
            nuint pidAtom = XInternAtom(display, "_NET_WM_PID", false);
            nuint protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            nuint delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            var windows = new List<nuint>();
            Collect(display, XDefaultRootWindow(display), pidAtom, pid, windows);
            foreach (var w in windows)
            {
                var ev = new XClientMessageEvent
                {
                    type = ClientMessage,
                    display = display,
                    window = w,
                    messageType = protocols,
                    format = 32,
                    data0 = (nint)delete,
                    data1 = 0,
                };
                XSendEvent(display, w, false, 0, ref ev);
            }
            XFlush(display);
            return windows.Count;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Puts the pointer at a point of the process's window (fractions of its width and height,
    /// from its top left), waits for it to get there, and clicks the left button with no time between
    /// the press and the release. False when the process has no window.</summary>
    public static bool QuickClick(int pid, float fx, float fy)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open $DISPLAY");
        try
        {
            var windows = new List<nuint>();
            nuint root = XDefaultRootWindow(display);
            Collect(display, root, XInternAtom(display, "_NET_WM_PID", false), pid, windows);
            if (windows.Count == 0) return false;
            var w = windows[0];
            XGetGeometry(display, w, out _, out _, out _, out uint width, out uint height, out _, out _);
            XTranslateCoordinates(display, w, root, (int)(width * fx), (int)(height * fy), out int x, out int y, out _);
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XFlush(display);
            Thread.Sleep(200);
            XTestFakeButtonEvent(display, 1, true, 0);
            XTestFakeButtonEvent(display, 1, false, 0);
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>One picture of a window's icon: its size and its pixels as 0xAARRGGBB, rows from the top.</summary>
    public sealed record Icon(int Width, int Height, uint[] Pixels);

    /// <summary>The pictures of the icon of the process's first window on $DISPLAY (none without one).</summary>
    public static List<Icon> Icons(int pid)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open $DISPLAY");
        try
        {
            var windows = new List<nuint>();
            Collect(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", false), pid, windows);
            var icons = new List<Icon>();
            if (windows.Count == 0) return icons;
            nuint iconAtom = XInternAtom(display, "_NET_WM_ICON", false);
            // Width, height, then the pixels, picture after picture; a million values is plenty.
            if (XGetWindowProperty(display, windows[0], iconAtom, 0, 1 << 20, false, XaCardinal, out _, out int format, out nuint items, out _, out IntPtr value) != 0
                || value == IntPtr.Zero) return icons;
            try
            {
                if (format != 32) return icons;
                // Format 32 properties come back as C longs, one value each.
                long Read(long i) => Marshal.ReadInt64(value, (int)(i * 8));
                long at = 0, count = (long)items;
                while (at + 2 <= count)
                {
                    int w = (int)Read(at), h = (int)Read(at + 1);
                    at += 2;
                    if (w <= 0 || h <= 0 || at + ((long)w * h) > count) break;
                    var pixels = new uint[w * h];
                    for (int i = 0; i < pixels.Length; i++) pixels[i] = (uint)Read(at + i);
                    at += pixels.Length;
                    icons.Add(new Icon(w, h, pixels));
                }
                return icons;
            }
            finally
            {
                XFree(value);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static void Collect(IntPtr display, nuint window, nuint pidAtom, int pid, List<nuint> found)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, XaCardinal, out _, out int format, out nuint items, out _, out IntPtr value) == 0 && value != IntPtr.Zero)
        {
            // Format 32 properties come back as C longs.
            if (format == 32 && items == 1 && Marshal.ReadInt64(value) == pid) found.Add(window);
            XFree(value);
        }
        if (XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0) return;
        if (children == IntPtr.Zero) return;
        try
        {
            for (int i = 0; i < count; i++) Collect(display, (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size), pidAtom, pid, found);
        }
        finally
        {
            XFree(children);
        }
    }
}
