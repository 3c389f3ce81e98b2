/*
 * Tries each source in turn and returns the first folder that exists on disk, so a stale setting
 * falls through to the next. Find reads the environment and calls FromUserDirs for the desktop's
 * settings file; no state is kept, so each call looks afresh.
 */
namespace SlideRace.Engine;

/// <summary>Where the player keeps pictures: the desktop's Pictures folder, else ~/Pictures, else the home folder.</summary>
public static class PicturesFolder
{
    /// <summary>The folder to open a picture browser in, for the given environment (the process's when null).</summary>
    public static string Find(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? home = environment("HOME");
        // May still be empty when the system knows no profile folder, so the steps below check
        // home again.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        string? given = environment("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(given) && Directory.Exists(given)) return given;

        string? fromFile = FromUserDirs(home, environment("XDG_CONFIG_HOME"));
        if (fromFile != null && Directory.Exists(fromFile)) return fromFile;

        string? pictures = string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Pictures");
        if (pictures != null && Directory.Exists(pictures)) return pictures;
        // Home is returned without an existence check; with no home at all, the current
        // directory's root stands in.
        return string.IsNullOrEmpty(home) ? Path.GetPathRoot(Environment.CurrentDirectory) ?? "/" : home;
    }

    /// <summary>XDG_PICTURES_DIR as user-dirs.dirs sets it ("$HOME/…" or an absolute path), or null.</summary>
    static string? FromUserDirs(string? home, string? configHome)
    {
        if (string.IsNullOrEmpty(configHome) && string.IsNullOrEmpty(home)) return null;
        string folder = string.IsNullOrEmpty(configHome) ? Path.Combine(home!, ".config") : configHome;
        string file = Path.Combine(folder, "user-dirs.dirs");
        // An unreadable file counts as no setting, and Find moves on to the Pictures folder under
        // home.
        if (!RegularFile.TryReadAll(file, 64 * 1024, RegularFile.DefaultStallTimeout, out byte[]? data, out _)) return null;
        foreach (string raw in System.Text.Encoding.UTF8.GetString(data).Split('\n'))
        {
            string line = raw.Trim();
            // The prefix must open the trimmed line, so a line commented out with # is skipped.
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            string value = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            value = value.Replace("\\\"", "\"");
            // With home /home/u, "$HOME/Bilder" becomes /home/u/Bilder.
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                if (string.IsNullOrEmpty(home)) return null;
                value = home + value["$HOME".Length..];
            }
            // The first matching line decides; a relative path there gives null and later lines
            // are not read.
            return Path.IsPathRooted(value) ? value : null;
        }
        return null;
    }
}
