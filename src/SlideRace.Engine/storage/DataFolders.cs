namespace SlideRace.Engine;

/// <summary>Where the game keeps its settings and its log, following the XDG base-directory rules.</summary>
public static class DataFolders
{
    /// <summary>The folder name used under the XDG data and state homes.</summary>
    public const string AppFolderName = "slide-race";

    /// <summary>Folder for settings: SLIDE_RACE_DATA_DIR, else $XDG_DATA_HOME/slide-race, else ~/.local/share/slide-race.</summary>
    public static string SettingsFolder() => SettingsFolder(Environment.GetEnvironmentVariable, Home());

    /// <summary>Folder for the log: SLIDE_RACE_STATE_DIR, else $XDG_STATE_HOME/slide-race, else ~/.local/state/slide-race.</summary>
    public static string LogFolder() => LogFolder(Environment.GetEnvironmentVariable, Home());

    /// <summary>Folder for rebuildable content: SLIDE_RACE_CACHE_DIR, else $XDG_CACHE_HOME/slide-race, else ~/.cache/slide-race.</summary>
    public static string CacheFolder() => CacheFolder(Environment.GetEnvironmentVariable, Home());

    /// <summary>The cache folder for a given environment and home folder.</summary>
    public static string CacheFolder(Func<string, string> environment, string home) =>
        Resolve(environment, home, "SLIDE_RACE_CACHE_DIR", "XDG_CACHE_HOME", ".cache");

    /// <summary>The settings folder for a given environment and home folder.</summary>
    public static string SettingsFolder(Func<string, string> environment, string home) =>
        Resolve(environment, home, "SLIDE_RACE_DATA_DIR", "XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>The log folder for a given environment and home folder.</summary>
    public static string LogFolder(Func<string, string> environment, string home) =>
        Resolve(environment, home, "SLIDE_RACE_STATE_DIR", "XDG_STATE_HOME", Path.Combine(".local", "state"));

    /// <summary>Creates the folder if it is missing; returns false (never throws) when it cannot be made.</summary>
    public static bool EnsureExists(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return false;
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    static string Resolve(Func<string, string> environment, string home, string ownVariable, string xdgVariable, string homeRelative)
    {
        string own = environment(ownVariable);
        if (!string.IsNullOrEmpty(own)) return Path.GetFullPath(own);

        // The XDG rules say a relative value is invalid and must be ignored.
        string xdg = environment(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, homeRelative, AppFolderName);
    }

    static string Home()
    {
        string home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
