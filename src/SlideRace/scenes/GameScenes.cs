using SlideRace.Engine;
using SlideRace.Scenes.Menu;
using SlideRace.Scenes.Race;

namespace SlideRace.Scenes;

/// <summary>The game's scenes, registered by name.</summary>
public static class GameScenes
{
    public static void Register(GameHost host, GameOptions options)
    {
        // Taken when the first scene is built, so whatever the game installs before that goes on while they are made.
        var shared = new Lazy<GameAssets>(() => Take(options.Assets) ?? new GameAssets(host.PictureCache));
        host.Scenes.Register(MainScene.Name, h =>
        {
            var assets = shared.Value;
            assets.WaitForWorld();
            MainScene.Build(h, assets, options);
        });
        host.Scenes.Register(PlayScene.Name, h =>
        {
            var assets = shared.Value;
            assets.WaitForWorld();
            PlayScene.Build(h, assets, options);
        });
        host.Scenes.Register(EditProfileScene.Name, h => EditProfileScene.Build(h, shared.Value));
    }

    /// <summary>The assets a program started making early, or null when it did not or they failed.</summary>
    static GameAssets Take(Task<GameAssets> prepared)
    {
        if (prepared == null) return null;
        try
        {
            return prepared.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }
}
