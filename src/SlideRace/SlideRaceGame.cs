using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace;

/// <summary>How the game is started.</summary>
public sealed class GameOptions
{
    /// <summary>The autopilot plays the menus and the races.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The scene opened first.</summary>
    public string FirstScene { get; init; } = "MainScene";
    /// <summary>A level of <see cref="Levels"/> to race at once, skipping the menu; 0 opens <see cref="FirstScene"/>.</summary>
    public int StartLevel { get; init; }
    /// <summary>The shared assets, already being made (<see cref="Scenes.GameAssets.Prepare"/>); null makes them at install.</summary>
    public Task<Scenes.GameAssets> Assets { get; init; }
    /// <summary>The levels the scenes are built with: the game's table unless a test hands in another.</summary>
    public IReadOnlyList<Scenes.World.LevelDesign> Levels { get; init; } = Scenes.World.LevelPlanner.Table;
    /// <summary>The folder of the levels' ghosts (the player's best runs, raced again); none keeps no ghosts.</summary>
    public string GhostFolder { get; init; }
}

/// <summary>Registers the game's scenes with a host and opens the first one.</summary>
public static class SlideRaceGame
{
    /// <summary>The line of the card that covers a held window until the player continues.</summary>
    public const string ContinueCardText = "Tap or press a key to continue";

    public static void Install(GameHost host, GameOptions options = null)
    {
        options ??= new GameOptions();
        if (host.Ads.Network is HouseAdNetwork house) house.Cards = Ads.HouseAds.Cards;
        Scenes.GameScenes.Register(host, options);
        host.Add(Scenes.UI.SaveNoticeBuilder.Build());
        Profile.dummy.PlaceAtLaunch(host);
        Scenes.UI.NoticeBoardBuilder.PlaceAtLaunch(host);
        if (options.StartLevel >= 1 && options.StartLevel <= options.Levels.Count)
        {
            CrossSceneState.LevelNo = options.StartLevel;
            host.LoadSceneNow("PlayScene");
            return;
        }
        host.LoadSceneNow(options.FirstScene);
    }
}
