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
    public GameAssets(PictureCache cache = null)
    {
        cache ??= PictureCache.None;
        // The portraits and the world's textures do not depend on each other: paint (or load) them side by side.
        var avatars = Task.Run(() => AvatarCatalogue.Create(cache));
        // The menu's music takes a while to mix; it is wanted only once the menu opens.
        Task.Run(() => SoundBank.Music);
        Slide = new World.SlideAssets(cache);
        Avatars = avatars.GetAwaiter().GetResult();
    }

    public AvatarsList Avatars { get; }
    public World.SlideAssets Slide { get; }
}
