/*
 * Fills the race screen once, in Start: the player's picture comes from the profile, the four
 * others from two catalogue indices carried in CrossSceneState.
 */
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Menu;

/// <summary>The race screen's pictures: the player's and the rivals' as the match-making left them.</summary>
public sealed class PlayerUI : Component
{
    public MatchMakerPlayerUI1 thisPlayerUI;
    public GameObject profileImg1;
    public GameObject profileImg2;
    public GameObject profileImg3;
    public GameObject profileImg4;
    public AvatarsList avatarsList;

    internal List<PlayerAvatar> availableAvatars;

    public override void Start()
    {
        // Must precede the Show calls, which index into this list.
        availableAvatars = avatarsList.Avatars;
        var info = PlayerInfo.Instance;
        var avatar = info.SelectedAvatar ?? info.DefaultAvatar;
        thisPlayerUI.SetAvatar(avatar?.avatarSprite);
        // Images 1 and 2 share one index, 3 and 4 the other.
        Show(profileImg1, CrossSceneState.newindex1);
        Show(profileImg2, CrossSceneState.newindex1);
        Show(profileImg3, CrossSceneState.newindex2);
        Show(profileImg4, CrossSceneState.newindex2);
    }

    /// <summary>
    /// The index is zero-based and must be below the list's count; otherwise this throws and the
    /// later images stay unset.
    /// </summary>
    void Show(GameObject target, int index) => target.GetComponent<UIImage>().Sprite = availableAvatars[index].avatarSprite;
}
