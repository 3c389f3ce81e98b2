using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.Scenes.Content;

namespace SlideRace.Scenes;

/// <summary>
/// Assets made once per run and shared by the scenes: the avatar catalogue and the slide's materials and
/// textures, so a texture the race puts on a slide material stays there for the next race.
/// </summary>
public sealed class GameAssets
{
    readonly Task world;

    public GameAssets(PictureCache cache = null, MeshCache meshes = null)
    {
        cache ??= PictureCache.None;
        // The portraits and the world's textures do not depend on each other: paint (or load) them side by side.
        var avatars = Task.Run(() => AvatarCatalogue.Create(cache));
        // The menu's music takes a while to mix; the menu opens without it and starts it once it is mixed.
        SoundBank.MixMusicAhead();
        Slide = new World.SlideAssets(cache, meshes);
        // Every scene with the park in it shows the same meshes: make them on several threads at once while the
        // portraits load, rather than one after another in the first scene's build.
        world = World.SlideWorldBuilder.Prepare(Slide);
        Avatars = avatars.GetAwaiter().GetResult();
    }

    /// <summary>Starts making the assets on a worker thread, so a program can open its window meanwhile.</summary>
    public static Task<GameAssets> Prepare(PictureCache cache, MeshCache meshes = null) => Task.Run(() => new GameAssets(cache, meshes));

    public AvatarsList Avatars { get; }
    public World.SlideAssets Slide { get; }

    /// <summary>Waits until the world's meshes are made; a piece that failed is made again, or fails, in the build.</summary>
    public void WaitForWorld()
    {
        try
        {
            world.Wait();
        }
        catch (AggregateException)
        {
            // The scene's own build meets the same fault and reports it where it belongs.
        }
    }
}
