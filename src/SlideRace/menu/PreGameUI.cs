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
    /// <summary>Per level, how many rivals race it (the level table's column).</summary>
    public int[] RivalsOfLevel = Array.Empty<int>();

    public override void Start()
    {
        var info = PlayerInfo.Instance;
        thisPlayerUI.SetName(info.PlayerName);
        // With no avatar chosen yet the catalogue's default stands in.
        var avatar = info.SelectedAvatar ?? info.DefaultAvatar;
        thisPlayerUI.SetAvatar(avatar?.avatarSprite);
        otherPlayerUI.StartFindAnim();
        otherPlayerUI.StopAnim();
        if (LevelFacts.RivalsIn(RivalsOfLevel, CrossSceneState.LevelNo) >= 2)
        {
            otherPlayerUI1.StartFindAnim1();
            otherPlayerUI1.StopAnim1();
        }
    }
}
