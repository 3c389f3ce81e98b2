using SlideRace.Engine;

namespace SlideRace.Scenes;

/// <summary>The game's scenes, registered by name.</summary>
public static class GameScenes
{
    public static void Register(GameHost host, GameOptions options)
    {
        // Filled in as the scenes are assembled.
    }
}
