namespace SlideRace.Desktop;

/// <summary>
/// Hears every press and release of the left mouse button through XInput2 raw events on a connection of its own.
/// The window library only keeps the button's latest state, so a click that goes down and up between two frames
/// would vanish; this keeps each one.
/// </summary>
internal sealed unsafe class RawButtonWatcher : IDisposable
{
    const int LeftButton = 1;

    IntPtr display;
    readonly int opcode;

    RawButtonWatcher(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A watcher on the X display, or null where there is none or it lacks XInput 2.</summary>
    public static RawButtonWatcher TryOpen(Engine.ILog log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr dpy = IntPtr.Zero;
        try
        {
            dpy = X11.XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            if (X11.XQueryExtension(dpy, "XInputExtension", out int op, out _, out _) == 0) return Give(dpy, log, "the X server lacks XInput");
            int major = 2, minor = 2;
            // 0 is Success; raw events need XInput 2.0, and from 2.1 they arrive whoever grabs the pointer.
            if (X11.XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2) return Give(dpy, log, "the X server lacks XInput 2");

            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            bits[X11.XIRawButtonPress >> 3] |= (byte)(1 << (X11.XIRawButtonPress & 7));
            bits[X11.XIRawButtonRelease >> 3] |= (byte)(1 << (X11.XIRawButtonRelease & 7));
            var mask = new X11.XIEventMask { DeviceId = X11.XIAllMasterDevices, MaskLength = 4, Mask = bits };
            // Raw events are only offered on the root window.
            X11.XISelectEvents(dpy, X11.XDefaultRootWindow(dpy), &mask, 1);
            X11.XFlush(dpy);
            return new RawButtonWatcher(dpy, op);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Give(dpy, log, ex.Message);
        }
    }

    static RawButtonWatcher Give(IntPtr dpy, Engine.ILog log, string why)
    {
        log.Info($"Quick clicks within one frame may be missed: {why}");
        if (dpy != IntPtr.Zero) X11.XCloseDisplay(dpy);
        return null;
    }

    /// <summary>Writes the left button's presses (true) and releases (false) since the last call, oldest first; returns how many.</summary>
    public int Drain(bool[] transitions)
    {
        int count = 0;
        if (display == IntPtr.Zero) return 0;
        X11.XEvent ev;
        while (X11.XPending(display) > 0)
        {
            X11.XNextEvent(display, &ev);
            if (ev.Type != X11.GenericEvent) continue;
            var cookie = (X11.XGenericEventCookie*)&ev;
            if (cookie->Extension != opcode || X11.XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType is not (X11.XIRawButtonPress or X11.XIRawButtonRelease)) continue;
                var raw = (X11.XIRawEventHead*)cookie->Data;
                if (raw->Detail != LeftButton) continue;
                // A full buffer keeps overwriting its last entry, so the final state is never lost.
                if (count == transitions.Length) count--;
                transitions[count++] = cookie->EvType == X11.XIRawButtonPress;
            }
            finally
            {
                X11.XFreeEventData(display, cookie);
            }
        }
        return count;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        X11.XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
