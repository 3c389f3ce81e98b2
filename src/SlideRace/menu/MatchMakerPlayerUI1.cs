/*
 * Shows the player's name in one label and one picture on two images, with Init setting both.
 * PlayerPicture.Choose decides the picture first, so an imported one can replace the avatar passed
 * in.
 */
using SlideRace.Engine;
using SlideRace.Profile;

namespace SlideRace.Menu;

/// <summary>The player's picture holder on the race screen: the same picture on two images.</summary>
public sealed class MatchMakerPlayerUI1 : Component
{
    public GameObject avatarImg;
    public GameObject avatarImg1;
    public UIText nameTxt;

    public void SetName(string name) => nameTxt.Text = Formatter.FormatName(name);

    public void SetAvatar(Picture avatar)
    {
        avatar = PlayerPicture.Choose(avatar, Settings, Log);
        // Leaves both images unchanged; a name set by Init still stands.
        if (avatar == null) return;
        avatarImg.GetComponent<UIImage>().Sprite = avatar;
        avatarImg1.GetComponent<UIImage>().Sprite = avatar;
    }

    public void Init(string name, Picture avatar)
    {
        SetName(name);
        SetAvatar(avatar);
    }
}
