using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.Scenes.UI;

namespace SlideRace.Scenes.Menu;

/// <summary>"EditProfile": for now a small page that says the editor is on its way and returns to the menu.</summary>
public static class EditProfileScene
{
    public const string Name = "EditProfile";

    public static void Build(GameHost host, GameAssets assets)
    {
        var profile = new GameObject("PlayerInfo");
        profile.AddComponent(new PlayerInfo { avatarsList = assets.Avatars });
        host.Add(profile);
        host.Add(MusicPlayer.Create());
        var cam = new GameObject("ProfileCamera") { Tag = "MainCamera" };
        cam.AddComponent(new Camera { BackgroundColor = Color.FromHex(0x4FC3F7) });
        host.Add(cam);

        var canvas = UiKit.ScreenCanvas("ProfileCanvas");
        var card = UiKit.Card("ProfileCard", UiKit.At(0, 0, 900, 800));
        card.With(
            UiKit.Label("ProfileTitle", "Your profile", UiKit.Top(-120, 820, 130), Theme.HeadingSize, Theme.Ink),
            UiKit.Label("ProfileText", "The profile editor opens here soon:\nyour name and your rider.", UiKit.At(0, 40, 820, 220), 46, Theme.InkSoft),
            UiKit.PrimaryButton("Back", "Back", UiKit.Bottom(120, 420, 150), () => host.Scenes.LoadScene("MainScene")));
        canvas.With(UiKit.Dim("Dim", new Color(0, 0.1f, 0.3f, 0.2f)), card);
        host.Add(canvas);
    }
}
