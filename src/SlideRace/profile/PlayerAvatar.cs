using SlideRace.Engine;

namespace SlideRace.Profile;

/// <summary>One avatar of the catalogue: an authored record that never changes while the game runs.</summary>
public sealed class PlayerAvatar
{
    public string avatarId = "";
    public string avatarName = "";
    public Picture avatarSprite;
    public float price;

    public string AvatarId => avatarId;
    public string AvatarName => avatarName;
    public Picture AvatarSprite => avatarSprite;
    public float Price => price;
}
