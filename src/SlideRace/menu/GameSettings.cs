using SlideRace.Engine;

namespace SlideRace.Menu;

/// <summary>A piece of the game that moves for show and keeps still when the player asks for less motion.</summary>
public interface IReducibleMotion
{
    /// <summary>True for less motion: the piece stops its own movement.</summary>
    bool ReduceMotion { set; }
}

/// <summary>
/// The player's settings beside the music choice, in the stored settings: the effects volume, less motion, the
/// ghost, the text size and the keys chosen for steering and pause. A value no build wrote reads as the default.
/// </summary>
public static class GameSettings
{
    /// <summary>Stored integer: the effects volume in percent, 0 to 100 in steps of <see cref="VolumeStep"/>; 100 when absent.</summary>
    public const string EffectsVolumeKey = "EffectsVolume";
    /// <summary>Stored integer: 1 for less motion (no widening view, no speed streaks, no wobble); 0 when absent.</summary>
    public const string ReduceMotionKey = "ReduceMotion";
    /// <summary>Stored integer: 0 hides the ghost of the player's best run in a race; 1 (or absent) shows it.</summary>
    public const string ShowGhostKey = "ShowGhost";
    /// <summary>Stored integer: the text size in percent, one of <see cref="TextSizes"/>; 100 when absent.</summary>
    public const string TextSizeKey = "TextSize";
    /// <summary>Stored texts: the window's name of the key chosen for steering left, steering right and pause; empty for none.</summary>
    public const string SteerLeftKey = "KeySteerLeft", SteerRightKey = "KeySteerRight", PauseKey = "KeyPause";

    public const int VolumeStep = 10;
    public static readonly int[] TextSizes = { 100, 125, 150 };

    /// <summary>The stored keys of the chosen keys, and the engine key each one acts as.</summary>
    public static readonly (string Setting, Key Acts)[] ChosenKeys =
    {
        (SteerLeftKey, Key.LeftArrow), (SteerRightKey, Key.RightArrow), (PauseKey, Key.Escape),
    };

    const int LongestKeyName = 24;

    public static int EffectsPercent(ISettingsStore settings)
    {
        int stored = settings.GetInt(EffectsVolumeKey, 100);
        return Math.Clamp(stored / VolumeStep * VolumeStep, 0, 100);
    }

    public static bool ReduceMotion(ISettingsStore settings) => settings.GetInt(ReduceMotionKey, 0) == 1;

    public static bool ShowGhost(ISettingsStore settings) => settings.GetInt(ShowGhostKey, 1) != 0;

    public static int TextSize(ISettingsStore settings)
    {
        int stored = settings.GetInt(TextSizeKey, 100);
        return Array.IndexOf(TextSizes, stored) >= 0 ? stored : 100;
    }

    /// <summary>The chosen key's name, or null: a stored name must look like a key's (a letter, then letters and digits).</summary>
    public static string ChosenKey(ISettingsStore settings, string setting) => KeyNameOrNull(settings.GetString(setting, ""));

    /// <summary>The name if it can name a key, else null.</summary>
    public static string KeyNameOrNull(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > LongestKeyName || !char.IsAsciiLetter(name[0])) return null;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c)) return null;
        return name;
    }

    /// <summary>Applies every stored setting to the engine: the music choice, the effects volume, the text size and the chosen keys.</summary>
    public static void Restore(ISettingsStore settings, AudioSystem audio, UISystem ui, InputState input)
    {
        MusicChoice.Restore(settings, audio);
        audio.EffectsVolume = EffectsPercent(settings) / 100f;
        ui.TextScale = TextSize(settings) / 100f;
        foreach (var (setting, acts) in ChosenKeys) input.Bindings.Set(acts, ChosenKey(settings, setting));
    }

    /// <summary>Forgets every setting (the music plays again) and applies the defaults.</summary>
    public static void Reset(ISettingsStore settings, AudioSystem audio, UISystem ui, InputState input)
    {
        settings.DeleteKey(EffectsVolumeKey);
        settings.DeleteKey(ReduceMotionKey);
        settings.DeleteKey(ShowGhostKey);
        settings.DeleteKey(TextSizeKey);
        foreach (var (setting, _) in ChosenKeys) settings.DeleteKey(setting);
        settings.SetInt(MusicChoice.Key, 1);
        Restore(settings, audio, ui, input);
    }
}
