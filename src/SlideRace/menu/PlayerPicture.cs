using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Menu;

/// <summary>The picture the player's holders show: the imported one while it replaces the avatar, else the avatar.</summary>
internal static class PlayerPicture
{
    /// <summary>Null when the imported picture should show but cannot be read; the holders then keep what they show.</summary>
    public static Picture Choose(Picture avatar, ISettingsStore settings, ILog log) =>
        CrossSceneState.AvavtarUpdate ? StoredPicture.Load(settings, log) : avatar;
}
