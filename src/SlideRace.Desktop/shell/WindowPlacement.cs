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

    /// <summary>Stores the window's size and position; a full-screen window keeps the place it had before.</summary>
    public static void Save(ISettingsStore settings)
    {
        if (!Raylib.IsWindowReady() || IsFullscreen || Raylib.IsWindowMinimized()) return;
        var position = Raylib.GetWindowPosition();
        settings.SetInt(Width, Raylib.GetScreenWidth());
        settings.SetInt(Height, Raylib.GetScreenHeight());
        settings.SetInt(X, (int)position.X);
        settings.SetInt(Y, (int)position.Y);
    }

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Switches between a window and full screen (borderless, at the monitor's own resolution).</summary>
    public static void ToggleFullscreen(ILog log)
    {
        Raylib.ToggleBorderlessWindowed();
        log.Info(IsFullscreen ? "Full screen" : "Windowed");
    }
}
