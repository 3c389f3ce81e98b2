using SlideRace.Engine;
using SlideRace.Scenes.Menu;
using SlideRace.Scenes.Race;

namespace SlideRace.Scenes;

/// <summary>The game's scenes, registered by name.</summary>
public static class GameScenes
{
    public static void Register(GameHost host, GameOptions options)
    {
        var assets = new GameAssets(host.PictureCache);
        host.Scenes.Register(MainScene.Name, h => MainScene.Build(h, assets, options));
        host.Scenes.Register(PlayScene.Name, h => PlayScene.Build(h, assets, options));
        host.Scenes.Register(EditProfileScene.Name, h => EditProfileScene.Build(h, assets));
    }
}
