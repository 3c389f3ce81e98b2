/*
 * Declares the native functions and memory layouts with which RawButtonWatcher opens a display,
 * selects raw button events and reads them. An event is fetched into an XEvent, viewed as a
 * cookie, and its data loaded, read and freed. The structs mirror C layouts, so field order and
 * widths must stay as they are; nuint stands for C's unsigned long.
 */
using System.Runtime.InteropServices;

namespace SlideRace.Desktop;

/// <summary>The few Xlib, XInput2 and GLX calls the shell makes on its own connection to the X server.</summary>
internal static unsafe class X11
{
    const string Xlib = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const string Gl = "libGL.so.1";

    /// <summary>Type of XInput2's events, which carry their data in a cookie.</summary>
    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    /// <summary>
    /// Event types are also bit numbers in the selection mask: 15 is bit 7 of byte 1, 16 is bit 0
    /// of byte 2.
    /// </summary>
    public const int XIRawButtonPress = 15;
    public const int XIRawButtonRelease = 16;

    /// <summary>
    /// A null name makes Xlib use the DISPLAY variable.
    /// </summary>
    [DllImport(Xlib)] public static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Xlib)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(Xlib)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Xlib)] public static extern int XPending(IntPtr display);
    /// <summary>
    /// Blocks while the queue is empty, so XPending is checked first.
    /// </summary>
    [DllImport(Xlib)] public static extern int XNextEvent(IntPtr display, XEvent* ev);
    [DllImport(Xlib)] public static extern int XFlush(IntPtr display);
    /// <summary>
    /// Nonzero means Data was filled and must be released with XFreeEventData.
    /// </summary>
    [DllImport(Xlib)] public static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xlib)] public static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    /// <summary>
    /// Returns 0 when the extension is absent; the opcode is later compared with a cookie's
    /// Extension.
    /// </summary>
    [DllImport(Xlib, CharSet = CharSet.Ansi, BestFitMapping = false)]
    public static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>
    /// The version passed in is the one wanted; the server's answer overwrites it.
    /// </summary>
    [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    [DllImport(Gl)] public static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    /// <summary>Room for any X event (Xlib's union is 24 longs).</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    public struct XEvent
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        /// <summary>
        /// Valid only between XGetEventData and XFreeEventData.
        /// </summary>
        public IntPtr Data;
    }

    /// <summary>The leading fields of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        /// <summary>
        /// The button number for raw button events, 1 being the left.
        /// </summary>
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        /// <summary>
        /// Length of Mask in bytes, not bits.
        /// </summary>
        public int MaskLength;
        public byte* Mask;
    }
}
