using SlideRace.Engine;
using SlideRace.Profile;

namespace SlideRace.Scenes.Content;

/// <summary>The avatar catalogue: eight portraits (the first four named as the match-making expects, and free; the others for coins), a default and a bot.</summary>
public static class AvatarCatalogue
{
    static readonly string[] Names = { "Max", "Mia", "Leo", "Ava", "Sky", "Jay", "Rio", "Ben" };
    // In coins from the races: the first four riders are free (the match-making shows them); a win pays 27 or more.
    static readonly float[] Prices = { 0, 0, 0, 0, 100, 200, 350, 500 };

    public static AvatarsList Create(PictureCache cache = null)
    {
        // The catalogue, then the default and the bot portraits, painted once and kept together.
        var all = (cache ?? PictureCache.None).Get("avatars", () => Painting.SideBySide(AvatarPortraits.Looks
            .Select(look => (Func<Picture>)(() => AvatarPortraits.Make(look)))
            .Append(() => AvatarPortraits.MakeDefault())
            .Append(() => AvatarPortraits.MakeBot())
            .ToArray()));
        // Painted once a run and never changed: the renderer's copy is enough once they are on the GPU.
        foreach (var picture in all) picture.ReleaseAfterUpload = true;
        var pictures = all[..^2];
        var list = new AvatarsList { collectionName = "Riders" };
        for (int i = 0; i < pictures.Length; i++)
        {
            list.avatars.Add(new PlayerAvatar
            {
                avatarId = "avatar_" + (i + 1),
                avatarName = i < Names.Length ? Names[i] : pictures[i].Name,
                avatarSprite = pictures[i],
                price = i < Prices.Length ? Prices[i] : Prices[^1],
            });
        }
        list.defaultAvatar = new PlayerAvatar { avatarId = "default", avatarName = "Rider", avatarSprite = all[^2] };
        list.botAvatar = new PlayerAvatar { avatarId = "bot", avatarName = "Bot", avatarSprite = all[^1] };
        return list;
    }
}
