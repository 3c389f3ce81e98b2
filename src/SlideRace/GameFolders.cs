using SlideRace.Engine;

namespace SlideRace;

/// <summary>The game's own folders: "slide-race" under the XDG homes, moved elsewhere by SLIDE_RACE_DATA_DIR, _STATE_DIR, _CACHE_DIR.</summary>
public static class GameFolders
{
    public static readonly DataFolders Folders = new("slide-race", "SLIDE_RACE");
}
