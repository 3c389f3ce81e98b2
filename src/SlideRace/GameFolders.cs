using SlideRace.Engine;

namespace SlideRace;

/// <summary>
/// The game's own folders: "slide-race" under the XDG homes on Linux, "Slide Race" under AppData on Windows and
/// ~/Library on macOS; SLIDE_RACE_DATA_DIR, _STATE_DIR and _CACHE_DIR move them elsewhere on every system.
/// </summary>
public static class GameFolders
{
    public static readonly DataFolders Folders = new("slide-race", "SLIDE_RACE", "Slide Race");
}
