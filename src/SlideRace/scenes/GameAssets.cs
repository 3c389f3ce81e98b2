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
    public GameAssets()
    {
        Avatars = AvatarCatalogue.Create();
        Slide = new World.SlideAssets();
    }

    public AvatarsList Avatars { get; }
    public World.SlideAssets Slide { get; }
}
