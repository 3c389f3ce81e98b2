namespace SlideRace.Engine;

/// <summary>The folder rules of a desktop system.</summary>
public enum FolderConvention
{
    /// <summary>The XDG base-directory rules (Linux and the other free desktops).</summary>
    Xdg,
    /// <summary>%APPDATA% for settings, %LOCALAPPDATA% for the log and the cache.</summary>
    Windows,
    /// <summary>~/Library/Application Support, ~/Library/Logs and ~/Library/Caches.</summary>
    MacOS,
}

/// <summary>
/// Where a program keeps its settings, its log and its rebuildable cache, in the places each desktop system
/// expects: the XDG homes on Linux, AppData on Windows, ~/Library on macOS. The program names its folders and
/// the prefix of the variables that point each one elsewhere.
/// </summary>
public sealed class DataFolders
{
    readonly string dataVariable, stateVariable, cacheVariable;

    /// <param name="appFolderName">The folder under the XDG homes, like "my-game".</param>
    /// <param name="variablePrefix">Prefix of the overriding variables, like "MY_GAME" for MY_GAME_DATA_DIR.</param>
    /// <param name="displayName">The folder under AppData and ~/Library, like "My Game".</param>
    public DataFolders(string appFolderName, string variablePrefix, string displayName)
    {
        AppFolderName = appFolderName;
        DisplayName = displayName;
        dataVariable = variablePrefix + "_DATA_DIR";
        stateVariable = variablePrefix + "_STATE_DIR";
        cacheVariable = variablePrefix + "_CACHE_DIR";
    }

    /// <summary>The folder name used under the XDG data, state and cache homes.</summary>
    public string AppFolderName { get; }

    /// <summary>The folder name used under AppData on Windows and ~/Library on macOS.</summary>
    public string DisplayName { get; }

    /// <summary>The rules of the system this process runs on.</summary>
    public static FolderConvention ThisSystem =>
        OperatingSystem.IsWindows() ? FolderConvention.Windows : OperatingSystem.IsMacOS() ? FolderConvention.MacOS : FolderConvention.Xdg;

    /// <summary>Folder for settings and progress, on this system.</summary>
    public string SettingsFolder() => SettingsFolder(ThisSystem, Environment.GetEnvironmentVariable, Home());

    /// <summary>Folder for the log, on this system.</summary>
    public string LogFolder() => LogFolder(ThisSystem, Environment.GetEnvironmentVariable, Home());

    /// <summary>Folder for rebuildable content, on this system.</summary>
    public string CacheFolder() => CacheFolder(ThisSystem, Environment.GetEnvironmentVariable, Home());

    /// <summary>The settings folder on this system for a given environment and home folder.</summary>
    public string SettingsFolder(Func<string, string?> environment, string home) => SettingsFolder(ThisSystem, environment, home);

    /// <summary>The log folder on this system for a given environment and home folder.</summary>
    public string LogFolder(Func<string, string?> environment, string home) => LogFolder(ThisSystem, environment, home);

    /// <summary>The cache folder on this system for a given environment and home folder.</summary>
    public string CacheFolder(Func<string, string?> environment, string home) => CacheFolder(ThisSystem, environment, home);

    /// <summary>
    /// PREFIX_DATA_DIR, else: $XDG_DATA_HOME/name or ~/.local/share/name; %APPDATA%\Name;
    /// ~/Library/Application Support/Name.
    /// </summary>
    public string SettingsFolder(FolderConvention system, Func<string, string?> environment, string home) => system switch
    {
        FolderConvention.Windows => Own(environment, dataVariable) ?? Path.Combine(WindowsFolder(environment, "APPDATA", home, "Roaming"), DisplayName),
        FolderConvention.MacOS => Own(environment, dataVariable) ?? Path.Combine(HomeOrTemp(home), "Library", "Application Support", DisplayName),
        _ => Own(environment, dataVariable) ?? Xdg(environment, home, "XDG_DATA_HOME", Path.Combine(".local", "share")),
    };

    /// <summary>
    /// PREFIX_STATE_DIR, else: $XDG_STATE_HOME/name or ~/.local/state/name; %LOCALAPPDATA%\Name\Logs;
    /// ~/Library/Logs/Name.
    /// </summary>
    public string LogFolder(FolderConvention system, Func<string, string?> environment, string home) => system switch
    {
        FolderConvention.Windows => Own(environment, stateVariable) ?? Path.Combine(WindowsFolder(environment, "LOCALAPPDATA", home, "Local"), DisplayName, "Logs"),
        FolderConvention.MacOS => Own(environment, stateVariable) ?? Path.Combine(HomeOrTemp(home), "Library", "Logs", DisplayName),
        _ => Own(environment, stateVariable) ?? Xdg(environment, home, "XDG_STATE_HOME", Path.Combine(".local", "state")),
    };

    /// <summary>
    /// PREFIX_CACHE_DIR, else: $XDG_CACHE_HOME/name or ~/.cache/name; %LOCALAPPDATA%\Name\Cache;
    /// ~/Library/Caches/Name.
    /// </summary>
    public string CacheFolder(FolderConvention system, Func<string, string?> environment, string home) => system switch
    {
        FolderConvention.Windows => Own(environment, cacheVariable) ?? Path.Combine(WindowsFolder(environment, "LOCALAPPDATA", home, "Local"), DisplayName, "Cache"),
        FolderConvention.MacOS => Own(environment, cacheVariable) ?? Path.Combine(HomeOrTemp(home), "Library", "Caches", DisplayName),
        _ => Own(environment, cacheVariable) ?? Xdg(environment, home, "XDG_CACHE_HOME", ".cache"),
    };

    /// <summary>
    /// Where earlier versions kept the settings on this system when it is not where they go now: the XDG place,
    /// which they used everywhere. Null on the XDG desktops, and when the settings folder is set by its variable.
    /// </summary>
    public string? FormerSettingsFolder(FolderConvention system, Func<string, string?> environment, string home)
    {
        if (system == FolderConvention.Xdg || Own(environment, dataVariable) != null) return null;
        return Xdg(environment, home, "XDG_DATA_HOME", Path.Combine(".local", "share"));
    }

    /// <summary>Moves the settings of an earlier version on this system to their place now; see the other overload.</summary>
    public FolderMove MoveFormerSettings() => MoveFormerSettings(ThisSystem, Environment.GetEnvironmentVariable, Home());

    /// <summary>
    /// Moves the settings folder of an earlier version (<see cref="FormerSettingsFolder"/>) to the settings folder,
    /// once: only while the new folder is missing or empty, so progress made since is never overwritten. Every file
    /// is copied before any is removed; when the copy fails the former folder stays as it was and the partial copy
    /// goes. Never throws.
    /// </summary>
    public FolderMove MoveFormerSettings(FolderConvention system, Func<string, string?> environment, string home)
    {
        string? from = FormerSettingsFolder(system, environment, home);
        string to = SettingsFolder(system, environment, home);
        if (from == null || !Directory.Exists(from) || SamePlace(from, to)) return FolderMove.Nothing;
        try
        {
            if (!IsEmptyOrMissing(from) && IsEmptyOrMissing(to)) return Move(from, to);
            return FolderMove.Nothing;
        }
        catch (Exception ex)
        {
            return new FolderMove(false, from, to, ex.Message);
        }
    }

    static FolderMove Move(string from, string to)
    {
        string? parent = Path.GetDirectoryName(to);
        if (parent != null) Directory.CreateDirectory(parent);
        if (Directory.Exists(to)) Directory.Delete(to);
        try
        {
            // One rename when both are on one volume: nothing is copied, nothing can be half done.
            Directory.Move(from, to);
            return new FolderMove(true, from, to, null);
        }
        catch (IOException)
        {
            // Another volume: copied below.
        }

        try
        {
            CopyTree(from, to);
        }
        catch (Exception ex)
        {
            TryDelete(to);
            return new FolderMove(false, from, to, ex.Message);
        }
        // The copy is whole; a former file that cannot be removed only costs its space.
        TryDelete(from);
        return new FolderMove(true, from, to, null);
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: false);
        foreach (string folder in Directory.EnumerateDirectories(from))
            CopyTree(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception)
        {
        }
    }

    static bool IsEmptyOrMissing(string folder) => !Directory.Exists(folder) || !Directory.EnumerateFileSystemEntries(folder).Any();

    static bool SamePlace(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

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

    static string? Own(Func<string, string?> environment, string variable)
    {
        string? own = environment(variable);
        return string.IsNullOrEmpty(own) ? null : Path.GetFullPath(own);
    }

    string Xdg(Func<string, string?> environment, string home, string xdgVariable, string homeRelative)
    {
        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = environment(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        return Path.Combine(HomeOrTemp(home), homeRelative, AppFolderName);
    }

    /// <summary>%APPDATA% or %LOCALAPPDATA%, else its usual place in the profile.</summary>
    static string WindowsFolder(Func<string, string?> environment, string variable, string home, string underAppData)
    {
        string? set = environment(variable);
        return !string.IsNullOrEmpty(set) ? set : Path.Combine(HomeOrTemp(home), "AppData", underAppData);
    }

    static string HomeOrTemp(string home) => string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;

    static string Home() => HomeFolder(ThisSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The home folder the folders are found under: HOME, else the user's profile. On Windows only a HOME that is a
    /// Windows path counts: under Wine HOME is the Unix home, whose .local/share belongs to the Linux build.
    /// </summary>
    public static string HomeFolder(FolderConvention system, Func<string, string?> environment, string userProfile)
    {
        string? home = environment("HOME");
        if (system == FolderConvention.Windows && !IsWindowsPath(home)) home = null;
        return string.IsNullOrEmpty(home) ? userProfile : home;
    }

    static bool IsWindowsPath(string? path) =>
        path != null && ((path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal));
}

/// <summary>What <see cref="DataFolders.MoveFormerSettings()"/> did: moved a folder, failed (with why), or had nothing to move.</summary>
public readonly record struct FolderMove(bool Moved, string? From, string? To, string? Problem)
{
    /// <summary>No former folder, or nothing to move from it.</summary>
    public static readonly FolderMove Nothing = new(false, null, null, null);
}
