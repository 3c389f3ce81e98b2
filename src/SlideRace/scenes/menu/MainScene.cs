/*
 * Assembles the main menu scene: profile, advertising, music, backdrop, then the menu controller
 * and its screen. The controller is created first because the screen's buttons bind to it, is then
 * given the finished pages, and enters the host only when wired.
 */
using System.Numerics;
using SlideRace.Ads;
using SlideRace.Cameras;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Profile;

namespace SlideRace.Scenes.Menu;

/// <summary>"MainScene": the profile facade, the advertising start-up, the menu and a turning view of the water park.</summary>
public static class MainScene
{
    public const string Name = "MainScene";

    public static void Build(GameHost host, GameAssets assets, GameOptions options)
    {
        var profile = new GameObject("PlayerInfo");
        profile.AddComponent(new PlayerInfo { avatarsList = assets.Avatars });
        host.Add(profile);
        host.Add(new GameObject("AdsManager") { Components = { new InitializeAdsManager() } });
        host.Add(MusicPlayer.Create());

        Backdrop.Build(host, assets);

        var controllerObject = new GameObject("MainSceneController");
        var controller = new MainSceneController { avatarsList = assets.Avatars };
        // One entry per level in list order, so level 1 is at index 0. The pre-game page and the
        // controller share this one array, which keeps their rival counts the same.
        var rivalsOfLevel = options.Levels.Select(level => level.Rivals).ToArray();
        var screen = MenuScreen.Build(controller, assets.Avatars, options.Levels);
        screen.PreGame.RivalsOfLevel = rivalsOfLevel;
        // Each page or widget the controller switches must be copied across here; a new one added
        // to MenuScreen stays unknown to it until it is.
        controller.MM = screen.MM;
        controller.Exit = screen.Exit;
        controller.Levels = screen.Levels;
        controller.Loading = screen.Loading;
        controller.sound = screen.Sound;
        controller.mute = screen.Mute;
        controller.adpanel = screen.AdPanel;
        controller.AI2 = screen.AI2;
        controller.levellocks = screen.LevelLocks;
        controller.RivalsOfLevel = rivalsOfLevel;
        controller.profileImg = screen.ProfileImg;
        controller.privacy = screen.Privacy;
        controller.privacyText = screen.PrivacyText;
        controllerObject.AddComponent(controller);
        host.Add(controllerObject);
        host.Add(screen.Canvas);

        // Added last, when the menu it is to operate is already in the host.
        if (options.Autoplay) host.Add(new GameObject("Autopilot") { Components = { new SlideRace.Autopilot.MenuAutopilot() } });
    }
}
