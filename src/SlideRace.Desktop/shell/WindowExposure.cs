using System.Runtime.InteropServices;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Hears when the X server asks for the game window's picture again (a part of it that was covered, or the whole
/// window mapped back), on a connection of its own: the window library handles those requests without
/// telling anyone, and a held window that draws nothing else must answer them.
/// </summary>
internal sealed unsafe class WindowExposure : IDisposable
{
    const string Xlib = "libX11.so.6";
    const long ExposureMask = 1L << 15;
    const int Expose = 12;
    const nuint Cardinal = 6;
    // Deep enough for a window manager's frame, and its decoration's, around the window.
    const int SearchDepth = 3;

    [DllImport(Xlib)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Xlib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Xlib)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(Xlib)] static extern int XPending(IntPtr display);
    [DllImport(Xlib)] static extern int XNextEvent(IntPtr display, X11.XEvent* ev);
    [DllImport(Xlib)] static extern int XFlush(IntPtr display);
    [DllImport(Xlib)] static extern int XFree(void* data);
    [DllImport(Xlib)] static extern int XSelectInput(IntPtr display, nuint window, nint mask);
    [DllImport(Xlib)] static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(Xlib, CharSet = CharSet.Ansi, BestFitMapping = false)] static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(Xlib)]
    static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    IntPtr display;

    WindowExposure(IntPtr display) => this.display = display;

    /// <summary>A watcher on this process's window, or null where there is no X display or the window is not found.</summary>
    public static WindowExposure TryOpen(ILog log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr dpy = IntPtr.Zero;
        try
        {
            dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            nuint pidAtom = XInternAtom(dpy, "_NET_WM_PID", 1);
            nuint window = pidAtom == 0 ? 0 : FindWindow(dpy, XDefaultRootWindow(dpy), pidAtom, (nuint)Environment.ProcessId, SearchDepth);
            if (window == 0)
            {
                XCloseDisplay(dpy);
                log.Info("A held window is redrawn now and then: its X window was not found");
                return null;
            }
            XSelectInput(dpy, window, (nint)ExposureMask);
            XFlush(dpy);
            return new WindowExposure(dpy);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            if (dpy != IntPtr.Zero) XCloseDisplay(dpy);
            log.Info($"A held window is redrawn now and then: {ex.Message}");
            return null;
        }
    }

    static nuint FindWindow(IntPtr dpy, nuint under, nuint pidAtom, nuint pid, int depth)
    {
        if (depth == 0 || XQueryTree(dpy, under, out _, out _, out nuint* children, out uint count) == 0) return 0;
        nuint found = 0;
        try
        {
            for (uint i = 0; i < count && found == 0; i++)
                if (PidOf(dpy, children[i], pidAtom) == pid) found = children[i];
            for (uint i = 0; i < count && found == 0; i++)
                found = FindWindow(dpy, children[i], pidAtom, pid, depth - 1);
        }
        finally
        {
            if (children != null) XFree(children);
        }
        return found;
    }

    static nuint PidOf(IntPtr dpy, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(dpy, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out byte* data) != 0) return 0;
        try
        {
            // A 32-bit property comes as C longs.
            return format == 32 && items == 1 && data != null ? *(nuint*)data : 0;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    /// <summary>Whether the server asked for the picture since the last call.</summary>
    public bool TakeAsked()
    {
        if (display == IntPtr.Zero) return false;
        bool asked = false;
        X11.XEvent ev;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &ev);
            if (ev.Type == Expose) asked = true;
        }
        return asked;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
