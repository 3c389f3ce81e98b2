using System.Runtime.InteropServices;

namespace SlideRace.Tests.Desktop;

/// <summary>
/// Moves the pointer, clicks and taps keys on an X display through the XTEST extension, the way a person's mouse
/// and keyboard reach the server; each call is flushed at once.
/// </summary>
public sealed class FakeInput : IDisposable
{
    const string Xlib = "libX11.so.6";
    const string Xtst = "libXtst.so.6";
    const uint SpaceKeysym = 0x20;

    [DllImport(Xlib, CharSet = CharSet.Ansi, BestFitMapping = false)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(Xlib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Xlib)] static extern int XSync(IntPtr display, int discard);
    [DllImport(Xlib)] static extern int XDefaultScreen(IntPtr display);
    [DllImport(Xlib)] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(Xlib)] static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport(Xlib)] static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport(Xlib)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(Xlib)] static extern int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);
    [DllImport(Xlib)] static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(Xlib)] static extern int XFree(IntPtr data);
    [DllImport(Xlib)] static extern int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport(Xlib)] static extern int XMoveWindow(IntPtr display, nuint window, int x, int y);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    IntPtr display;

    public FakeInput(string displayName)
    {
        display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"Could not open the X display {displayName}");
    }

    /// <summary>The screen's size in pixels: a private Xvfb's, or the session display's.</summary>
    public (int Width, int Height) ScreenSize
    {
        get
        {
            int screen = XDefaultScreen(display);
            return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        }
    }

    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, 0);
    }

    /// <summary>Presses and releases the left button with no time between, so both reach the window in one frame.</summary>
    public void QuickClick()
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Presses and releases Space with no time between.</summary>
    public void QuickSpace()
    {
        uint code = XKeysymToKeycode(display, SpaceKeysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Presses a key (an X keysym, such as 0xff0d for Return), holds it, and lets it go.</summary>
    public void HoldKey(uint keysym, int milliseconds)
    {
        uint code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XSync(display, 0);
        Thread.Sleep(milliseconds);
        XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Gives the keyboard focus to the screen's root window, away from every program's window.</summary>
    public void FocusAway()
    {
        XSetInputFocus(display, XDefaultRootWindow(display), 0, 0);
        XSync(display, 0);
    }

    /// <summary>Lets the focus follow the pointer again, so the window under it has it.</summary>
    public void FocusUnderPointer()
    {
        // PointerRoot, reverting to PointerRoot.
        XSetInputFocus(display, 1, 1, 0);
        XSync(display, 0);
    }

    /// <summary>
    /// The top-level windows as the server places them (x, y, width, height), in stacking order: on a private display
    /// with no window manager, the program's window and nothing around it.
    /// </summary>
    public List<(nuint Window, int X, int Y, int Width, int Height)> TopWindows()
    {
        var found = new List<(nuint, int, int, int, int)>();
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out uint count) == 0) return found;
        for (int i = 0; i < count; i++)
        {
            var window = (nuint)(ulong)Marshal.ReadIntPtr(children, i * IntPtr.Size);
            if (XGetGeometry(display, window, out _, out int x, out int y, out uint w, out uint h, out _, out _) != 0 && w > 1 && h > 1)
                found.Add((window, x, y, (int)w, (int)h));
        }
        if (children != IntPtr.Zero) XFree(children);
        return found;
    }

    /// <summary>Moves a top-level window, as a person dragging its title bar would.</summary>
    public void MoveWindow(nuint window, int x, int y)
    {
        XMoveWindow(display, window, x, y);
        XSync(display, 0);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
