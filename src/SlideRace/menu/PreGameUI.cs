using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Menu;

/// <summary>Starts the match-making: the player's panel, then the rivals' searches.</summary>
public sealed class PreGameUI : Component
{
    public MatchMakerPlayerUI thisPlayerUI;
    public MatchMakerPlayerUI otherPlayerUI;
    public MatchMakerPlayerUI otherPlayerUI1;

    public override void Start()
    {
        var info = PlayerInfo.Instance;
        thisPlayerUI.SetName(info.PlayerName);
        // With no avatar chosen yet the catalogue's default stands in.
        var avatar = info.SelectedAvatar ?? info.DefaultAvatar;
        thisPlayerUI.SetAvatar(avatar?.avatarSprite);
        otherPlayerUI.StartFindAnim();
        otherPlayerUI.StopAnim();
        if (CrossSceneState.LevelNo >= 11)
        {
            otherPlayerUI1.StartFindAnim1();
            otherPlayerUI1.StopAnim1();
        }
    }
}
