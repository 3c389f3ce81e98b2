using System.Globalization;
using System.Reflection;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Where the desktop keeps generated content between runs: $XDG_CACHE_HOME/slide-race (or ~/.cache/slide-race);
/// SLIDE_RACE_NO_CACHE=1 keeps nothing. Everything in it is keyed by the build that made it: any change to the code
/// gives it a new identity, so content made by an older build is never shown by a newer one.
/// </summary>
internal static class ContentCache
{
    static bool Disabled => Environment.GetEnvironmentVariable("SLIDE_RACE_NO_CACHE") == "1";

    /// <summary>The painted-picture cache, keyed by the game's build.</summary>
    public static PictureCache Pictures(ILog log)
    {
        if (Disabled) return PictureCache.None;
        return new PictureCache(Path.Combine(GameFolders.Folders.CacheFolder(), "pictures"), BuildOf(typeof(SlideRaceGame).Assembly), log);
    }

    /// <summary>
    /// The generated-mesh cache, keyed by the builds of the game and the engine (the generators and the shapes they
    /// use), so a changed generator never reads an older file.
    /// </summary>
    public static MeshCache Meshes(ILog log)
    {
        if (Disabled) return MeshCache.None;
        string version = BuildOf(typeof(SlideRaceGame).Assembly) + "|" + BuildOf(typeof(Mesh).Assembly);
        return new MeshCache(Path.Combine(GameFolders.Folders.CacheFolder(), "meshes"), version, log);
    }

    /// <summary>
    /// The glyph atlas's file and content version: this program's build, the size and the faces it is made from
    /// (each by its name, length and time of writing); no path when nothing is kept.
    /// </summary>
    public static (string Path, string Version) GlyphAtlas(IReadOnlyList<string> fontFiles, int baseSize)
    {
        if (Disabled) return (null, null);
        var version = new List<string> { BuildOf(typeof(ContentCache).Assembly), baseSize.ToString(CultureInfo.InvariantCulture) };
        foreach (string file in fontFiles)
        {
            var info = new FileInfo(file);
            version.Add(info.Exists ? $"{info.Name}:{info.Length}:{info.LastWriteTimeUtc.Ticks}" : info.Name + ":none");
        }
        return (Path.Combine(GameFolders.Folders.CacheFolder(), "glyph-atlas.bin"), string.Join("|", version));
    }

    static string BuildOf(Assembly assembly) => assembly.ManifestModule.ModuleVersionId.ToString("N");
}
