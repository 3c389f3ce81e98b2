using SlideRace.Engine;

namespace SlideRace;

/// <summary>How the game is started.</summary>
public sealed class GameOptions
{
    /// <summary>The autopilot plays the menus and the races.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The scene opened first.</summary>
    public string FirstScene { get; init; } = "MainScene";
}

/// <summary>Registers the game's scenes with a host and opens the first one.</summary>
public static class SlideRaceGame
{
    public static void Install(GameHost host, GameOptions options = null)
    {
        options ??= new GameOptions();
        Scenes.GameScenes.Register(host, options);
        host.LoadSceneNow(options.FirstScene);
    }
}
