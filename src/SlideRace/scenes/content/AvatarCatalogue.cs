using SlideRace.Engine;
using SlideRace.Profile;

namespace SlideRace.Scenes.Content;

/// <summary>The avatar catalogue: eight portraits (the first four named as the match-making expects), a default and a bot.</summary>
public static class AvatarCatalogue
{
    static readonly string[] Names = { "Max", "Mia", "Leo", "Ava", "Sky", "Jay", "Rio", "Ben" };

    public static AvatarsList Create(PictureCache cache = null)
    {
        // The catalogue, then the default and the bot portraits, painted once and kept together.
        var all = (cache ?? PictureCache.None).Get("avatars", () => AvatarPortraits.MakeCatalogue().Append(AvatarPortraits.MakeDefault()).Append(AvatarPortraits.MakeBot()).ToArray());
        var pictures = all[..^2];
        var list = new AvatarsList { collectionName = "Riders" };
        for (int i = 0; i < pictures.Length; i++)
        {
            list.avatars.Add(new PlayerAvatar
            {
                avatarId = "avatar_" + (i + 1),
                avatarName = i < Names.Length ? Names[i] : pictures[i].Name,
                avatarSprite = pictures[i],
            });
        }
        list.defaultAvatar = new PlayerAvatar { avatarId = "default", avatarName = "Rider", avatarSprite = all[^2] };
        list.botAvatar = new PlayerAvatar { avatarId = "bot", avatarName = "Bot", avatarSprite = all[^1] };
        return list;
    }
}
