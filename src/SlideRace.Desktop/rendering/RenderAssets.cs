namespace SlideRace.Desktop;

/// <summary>Where the shipped assets are: beside the executable, or in the source tree when run from it.</summary>
internal static class RenderAssets
{
    static string root;

    public static string Root => root ??= Find();

    public static string Fonts => Path.Combine(Root, "fonts");

    static string Find()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        // Running from a build folder inside the source tree: look upward for the project's own assets.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "SlideRace.Desktop", "assets");
            if (Directory.Exists(candidate)) return candidate;
            candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return beside;
    }
}
