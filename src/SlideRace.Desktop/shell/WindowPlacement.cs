using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// The window's size and position, kept in the settings store between runs, and its full-screen switch. A stored
/// place that no longer fits a monitor (one was unplugged, the resolution dropped) is pulled back onto the screen.
/// </summary>
internal static class WindowPlacement
{
    const string X = "WindowX", Y = "WindowY", Width = "WindowWidth", Height = "WindowHeight";
    const int MinWidth = 180, MinHeight = 320;

    /// <summary>Puts the window where it was last time; false when nothing usable is stored.</summary>
    public static bool Restore(ISettingsStore settings, ILog log)
    {
        if (!settings.HasKey(Width) || !settings.HasKey(Height)) return false;
        int w = settings.GetInt(Width), h = settings.GetInt(Height);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (w < MinWidth || h < MinHeight || mw <= 0 || mh <= 0) return false;
        w = Math.Min(w, mw);
        h = Math.Min(h, mh);
        Raylib.SetWindowSize(w, h);
        if (settings.HasKey(X) && settings.HasKey(Y))
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            int x = Math.Clamp(settings.GetInt(X), (int)origin.X, (int)origin.X + mw - Math.Min(w, mw));
            int y = Math.Clamp(settings.GetInt(Y), (int)origin.Y, (int)origin.Y + mh - Math.Min(h, mh));
            Raylib.SetWindowPosition(x, y);
        }
        log.Info($"Window placed as last time: {w}x{h}");
        return true;
    }

    /// <summary>A window's place on the screen: its position and its size.</summary>
    public readonly record struct Place(int X, int Y, int Width, int Height);

    /// <summary>The window's place now; none while it is full screen or minimised, whose place is not the one to keep.</summary>
    public static Place? Read()
    {
        if (!Raylib.IsWindowReady() || IsFullscreen || Raylib.IsWindowMinimized()) return null;
        var position = Raylib.GetWindowPosition();
        return new Place((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Stores a window's place for the next run.</summary>
    public static void Store(ISettingsStore settings, Place place)
    {
        settings.SetInt(Width, place.Width);
        settings.SetInt(Height, place.Height);
        settings.SetInt(X, place.X);
        settings.SetInt(Y, place.Y);
    }

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Switches between a window and full screen (borderless, at the monitor's own resolution).</summary>
    public static void ToggleFullscreen(ILog log)
    {
        Raylib.ToggleBorderlessWindowed();
        log.Info(IsFullscreen ? "Full screen" : "Windowed");
    }
}
