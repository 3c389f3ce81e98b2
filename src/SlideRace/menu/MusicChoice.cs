using SlideRace.Engine;

namespace SlideRace.Menu;

/// <summary>The player's music on/off choice, kept in the stored settings so the next launch starts as the last one ended.</summary>
public static class MusicChoice
{
    /// <summary>Stored integer: 1 music on, 0 music off; absent on a first run, which plays music.</summary>
    public const string Key = "Music";

    /// <summary>Sets the global volume from the stored choice.</summary>
    public static void Restore(ISettingsStore settings, AudioSystem audio) =>
        audio.Volume = settings.GetInt(Key, 1) == 0 ? 0f : 1f;

    /// <summary>Stores the choice the global volume now shows: off at 0, on otherwise.</summary>
    public static void Store(ISettingsStore settings, AudioSystem audio) =>
        settings.SetInt(Key, audio.Volume == 0f ? 0 : 1);
}
