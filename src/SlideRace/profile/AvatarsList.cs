namespace SlideRace.Profile;

/// <summary>The avatar catalogue.</summary>
public sealed class AvatarsList
{
    public string collectionName = "";
    public List<PlayerAvatar> avatars = new();
    public PlayerAvatar defaultAvatar;
    public PlayerAvatar botAvatar;

    public string CollectionName => collectionName;
    /// <summary>The catalogue's own list, not a copy.</summary>
    public List<PlayerAvatar> Avatars => avatars;
    public PlayerAvatar DefaultAvatar => defaultAvatar;
    public PlayerAvatar BotAvatar => botAvatar;

    /// <summary>Index of the first avatar whose id matches exactly (ordinal), or -1.</summary>
    public int GetAvatarIndex(string id)
    {
        for (int i = 0; i < avatars.Count; i++)
            if (string.Equals(avatars[i].avatarId, id, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The first avatar whose id matches exactly, or none.</summary>
    public PlayerAvatar GetAvatar(string id)
    {
        int i = GetAvatarIndex(id);
        return i < 0 ? null : avatars[i];
    }
}
