using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Profile;

/// <summary>
/// The one rule for the picture that stands for the player, used by the menu's profile picture, both match-making
/// holders and the profile editor: the imported picture while it replaces the avatar, else the avatar.
/// </summary>
internal static class PlayerPicture
{
    /// <summary>Null when the imported picture should show but cannot be read; the holders then keep what they show.</summary>
    public static Picture Choose(Picture avatar, ISettingsStore settings, ILog log) =>
        CrossSceneState.AvavtarUpdate ? StoredPicture.Load(settings, log) : avatar;
}
