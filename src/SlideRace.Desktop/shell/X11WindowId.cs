using System.Runtime.InteropServices;

namespace SlideRace.Desktop;

/// <summary>
/// The X11 id of the game's window, which a file chooser needs to belong to it. The window library hands out
/// its own handle only, so the id is found among the X server's windows by the process id the library sets on
/// its window (_NET_WM_PID).
/// </summary>
internal static unsafe class X11WindowId
{
    const string Xlib = "libX11.so.6";
    const nuint AnyPropertyType = 0;
    // Top level, or inside a window manager's frame or two.
    const int SearchDepth = 3;

    [DllImport(Xlib)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Xlib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Xlib)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(Xlib)] static extern nuint XInternAtom(IntPtr display, byte* name, int onlyIfExists);
    [DllImport(Xlib)] static extern int XFree(void* data);
    [DllImport(Xlib)] static extern int XQueryTree(IntPtr display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    [DllImport(Xlib)]
    static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);

    /// <summary>The id of this process's window on the X display, or 0 when there is none or X cannot be reached.</summary>
    public static ulong Find()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return 0;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return 0;
            try
            {
                nuint pidAtom;
                fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = XInternAtom(display, name, 1);
                if (pidAtom == 0) return 0;
                return Search(display, XDefaultRootWindow(display), pidAtom, (ulong)Environment.ProcessId, SearchDepth);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    static ulong Search(IntPtr display, nuint window, nuint pidAtom, ulong pid, int depth)
    {
        nuint root, parent;
        nuint* children;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0 || children == null) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
                if (PidOf(display, children[i], pidAtom) == pid) return children[i];
            if (depth > 1)
            {
                for (uint i = 0; i < count; i++)
                {
                    ulong found = Search(display, children[i], pidAtom, pid, depth - 1);
                    if (found != 0) return found;
                }
            }
            return 0;
        }
        finally
        {
            XFree(children);
        }
    }

    static ulong PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        nuint type, items, after;
        int format;
        byte* data;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, AnyPropertyType, &type, &format, &items, &after, &data) != 0 || data == null) return 0;
        try
        {
            // A 32-bit property comes back in a C long per item.
            return format == 32 && items == 1 ? (ulong)*(nuint*)data : 0;
        }
        finally
        {
            XFree(data);
        }
    }
}
