namespace SlideRace.Desktop;

/// <summary>
/// Finds out whether a window can be opened at all. The window library ends the whole process when it cannot
/// reach a display, so the shell asks first and says so in one line instead.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not (for "none was found (...)").</summary>
    public static string FindProblem()
    {
        // Windows and macOS always have their desktop; only X needs finding.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;

        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The bundled window library speaks X only; a Wayland desktop offers X through XWayland, which sets DISPLAY.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set, and the window needs X; start XWayland or an X server";
        }

        IntPtr connection;
        try
        {
            connection = X11.XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "libX11.so.6 could not be loaded; install libx11-6";
        }
        if (connection == IntPtr.Zero) return $"the X display '{display}' could not be opened";

        try
        {
            return X11.glXQueryExtension(connection, out _, out _) != 0
                ? null
                : $"the X display '{display}' has no OpenGL (GLX)";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "libGL.so.1 could not be loaded; install libgl1";
        }
        finally
        {
            X11.XCloseDisplay(connection);
        }
    }
}
