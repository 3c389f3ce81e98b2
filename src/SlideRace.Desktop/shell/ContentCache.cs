using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>Where the desktop keeps generated content between runs: $XDG_CACHE_HOME/slide-race (or ~/.cache/slide-race).</summary>
internal static class ContentCache
{
    /// <summary>
    /// The painted-picture cache, keyed by the game's build: any change to the game's code gives it a new identity,
    /// so pictures painted by an older build are never shown by a newer one.
    /// </summary>
    public static PictureCache Pictures(ILog log)
    {
        string folder = GameFolders.Folders.CacheFolder();
        if (Environment.GetEnvironmentVariable("SLIDE_RACE_NO_CACHE") == "1") return PictureCache.None;
        string version = typeof(SlideRaceGame).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        return new PictureCache(Path.Combine(folder, "pictures"), version, log);
    }
}
