using System.Reflection;

namespace SlideRace.Desktop;

/// <summary>The version the build was given (the project's, or the release's), and the commit it was built from when known.</summary>
internal static class GameVersion
{
    static readonly string informational =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>Such as "1.0.0": the informational version without its build metadata.</summary>
    public static string Number => informational.Split('+')[0];

    /// <summary>The short commit id the build records after the "+", or empty.</summary>
    public static string Commit
    {
        get
        {
            int plus = informational.IndexOf('+');
            if (plus < 0) return "";
            string commit = informational.Substring(plus + 1);
            return commit.Length > 12 ? commit.Substring(0, 12) : commit;
        }
    }

    /// <summary>Such as "Slide Race 1.0.0 (3f2a9c1d0b4e)": what --version prints and the log starts with.</summary>
    public static string Title => Commit.Length > 0 ? $"Slide Race {Number} ({Commit})" : $"Slide Race {Number}";
}
