#nullable disable
namespace SlideRace.Engine;

/// <summary>
/// Where a program keeps its settings, its log and its rebuildable cache, following the XDG base-directory rules.
/// The program names its folder and the prefix of the variables that point each one elsewhere.
/// </summary>
public sealed class DataFolders
{
    readonly string dataVariable, stateVariable, cacheVariable;

    /// <param name="appFolderName">The folder under the XDG homes, like "my-game".</param>
    /// <param name="variablePrefix">Prefix of the overriding variables, like "MY_GAME" for MY_GAME_DATA_DIR.</param>
    public DataFolders(string appFolderName, string variablePrefix)
    {
        AppFolderName = appFolderName;
        dataVariable = variablePrefix + "_DATA_DIR";
        stateVariable = variablePrefix + "_STATE_DIR";
        cacheVariable = variablePrefix + "_CACHE_DIR";
    }

    /// <summary>The folder name used under the XDG data, state and cache homes.</summary>
    public string AppFolderName { get; }

    /// <summary>Folder for settings: PREFIX_DATA_DIR, else $XDG_DATA_HOME/name, else ~/.local/share/name.</summary>
    public string SettingsFolder() => SettingsFolder(Environment.GetEnvironmentVariable, Home());

    /// <summary>Folder for the log: PREFIX_STATE_DIR, else $XDG_STATE_HOME/name, else ~/.local/state/name.</summary>
    public string LogFolder() => LogFolder(Environment.GetEnvironmentVariable, Home());

    /// <summary>Folder for rebuildable content: PREFIX_CACHE_DIR, else $XDG_CACHE_HOME/name, else ~/.cache/name.</summary>
    public string CacheFolder() => CacheFolder(Environment.GetEnvironmentVariable, Home());

    /// <summary>The cache folder for a given environment and home folder.</summary>
    public string CacheFolder(Func<string, string> environment, string home) =>
        Resolve(environment, home, cacheVariable, "XDG_CACHE_HOME", ".cache");

    /// <summary>The settings folder for a given environment and home folder.</summary>
    public string SettingsFolder(Func<string, string> environment, string home) =>
        Resolve(environment, home, dataVariable, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>The log folder for a given environment and home folder.</summary>
    public string LogFolder(Func<string, string> environment, string home) =>
        Resolve(environment, home, stateVariable, "XDG_STATE_HOME", Path.Combine(".local", "state"));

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

    string Resolve(Func<string, string> environment, string home, string ownVariable, string xdgVariable, string homeRelative)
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
