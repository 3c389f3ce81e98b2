using SlideRace.Profile;

namespace SlideRace.Scenes.Content;

/// <summary>The avatar catalogue: eight portraits (the first four named as the match-making expects), a default and a bot.</summary>
public static class AvatarCatalogue
{
    static readonly string[] Names = { "Max", "Mia", "Leo", "Ava", "Sky", "Jay", "Rio", "Ben" };

    public static AvatarsList Create()
    {
        var pictures = AvatarPortraits.MakeCatalogue();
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
        list.defaultAvatar = new PlayerAvatar { avatarId = "default", avatarName = "Rider", avatarSprite = AvatarPortraits.MakeDefault() };
        list.botAvatar = new PlayerAvatar { avatarId = "bot", avatarName = "Bot", avatarSprite = AvatarPortraits.MakeBot() };
        return list;
    }
}
