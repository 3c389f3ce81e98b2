using SlideRace.Engine;

namespace SlideRace.Menu;

/// <summary>
/// The settings page, over the menu or the paused race: music, effects volume, less motion, text size, the ghost, the
/// keys for steering and pause, and a reset. Each change is stored at once and takes effect at once. A key is chosen by
/// pressing it after its button; Escape (or the gamepad's B) cancels the choice.
/// </summary>
public sealed class SettingsPage : Component, IFrameStep
{
    public UIText MusicValue;
    public UIText EffectsValue;
    public UIText MotionValue;
    public UIText TextSizeValue;
    public UIText GhostValue;
    /// <summary>The chosen keys' labels, in the order of <see cref="GameSettings.ChosenKeys"/>.</summary>
    public UIText[] KeyValues = new UIText[3];
    /// <summary>A line under the rows: how to choose a key while one is being chosen.</summary>
    public UIText Hint;
    /// <summary>Shown while a key is being chosen; it holds a <see cref="UIOwnKeys"/>, so the focus ring stands aside.</summary>
    public GameObject Capturing;
    /// <summary>Told the music choice after it changed (the menu's mute mark).</summary>
    public Action<bool> MusicChanged;

    /// <summary>Names shown for the keys that always act, when none is chosen.</summary>
    public static readonly string[] DefaultKeyNames = { "Left arrow", "Right arrow", "Escape" };
    public const string ChoosingText = "Press a key";
    public const string ChoosingHint = "Press the new key, or Escape to cancel";

    readonly List<IReducibleMotion> moving = new();
    readonly List<IGhostDisplay> ghosts = new();
    int choosing = -1;
    long choosingSince;

    /// <summary>True while a key is being chosen.</summary>
    public bool IsChoosingKey => choosing >= 0;

    public void Open()
    {
        StopChoosing();
        GameObject.SetActive(true);
        Show();
    }

    public void Close()
    {
        StopChoosing();
        GameObject.SetActive(false);
    }

    public void ToggleMusic()
    {
        StopChoosing();
        Audio.Volume = Audio.Volume == 0f ? 1f : 0f;
        MusicChoice.Store(Settings, Audio);
        MusicChanged?.Invoke(Audio.Volume > 0f);
        Show();
    }

    /// <summary>One step quieter (-1) or louder (+1).</summary>
    public void StepEffects(int direction)
    {
        StopChoosing();
        int percent = Math.Clamp(GameSettings.EffectsPercent(Settings) + Math.Sign(direction) * GameSettings.VolumeStep, 0, 100);
        Settings.SetInt(GameSettings.EffectsVolumeKey, percent);
        Audio.EffectsVolume = percent / 100f;
        Show();
    }

    public void ToggleMotion()
    {
        StopChoosing();
        bool reduce = !GameSettings.ReduceMotion(Settings);
        Settings.SetInt(GameSettings.ReduceMotionKey, reduce ? 1 : 0);
        TellMoving(reduce);
        Show();
    }

    public void ToggleGhost()
    {
        StopChoosing();
        bool show = !GameSettings.ShowGhost(Settings);
        Settings.SetInt(GameSettings.ShowGhostKey, show ? 1 : 0);
        TellGhosts(show);
        Show();
    }

    /// <summary>The next text size, round from the largest to the smallest.</summary>
    public void NextTextSize()
    {
        StopChoosing();
        int i = Array.IndexOf(GameSettings.TextSizes, GameSettings.TextSize(Settings));
        int size = GameSettings.TextSizes[(i + 1) % GameSettings.TextSizes.Length];
        Settings.SetInt(GameSettings.TextSizeKey, size);
        Host.UI.TextScale = size / 100f;
        Show();
    }

    /// <summary>Waits for the key to choose for one of <see cref="GameSettings.ChosenKeys"/>.</summary>
    public void ChooseKey(int which)
    {
        StopChoosing();
        if ((uint)which >= (uint)GameSettings.ChosenKeys.Length) return;
        choosing = which;
        // The press that chose the button is not the key chosen.
        choosingSince = Time.FrameCount;
        if (Capturing != null) Capturing.SetActive(true);
        Show();
    }

    public void ResetAll()
    {
        StopChoosing();
        GameSettings.Reset(Settings, Audio, Host.UI, Input);
        MusicChanged?.Invoke(Audio.Volume > 0f);
        TellMoving(false);
        TellGhosts(true);
        Show();
    }

    public void Update()
    {
        if (choosing < 0 || Time.FrameCount == choosingSince) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.PadB) || Input.GetKeyDown(Key.PadBack))
        {
            StopChoosing();
            Show();
            return;
        }
        string name = GameSettings.KeyNameOrNull(Input.PressedKeyName);
        if (name == null) return;
        var (setting, acts) = GameSettings.ChosenKeys[choosing];
        // One key does one thing: another action that had it gives it up.
        foreach (var (other, otherActs) in GameSettings.ChosenKeys)
        {
            if (other == setting || GameSettings.ChosenKey(Settings, other) != name) continue;
            Settings.SetString(other, "");
            Input.Bindings.Set(otherActs, null);
        }
        Settings.SetString(setting, name);
        Input.Bindings.Set(acts, name);
        StopChoosing();
        Show();
    }

    void StopChoosing()
    {
        choosing = -1;
        if (Capturing != null) Capturing.SetActive(false);
    }

    void TellMoving(bool reduce)
    {
        moving.Clear();
        Host.FindObjectsOfType(moving);
        foreach (var m in moving) m.ReduceMotion = reduce;
    }

    void TellGhosts(bool show)
    {
        ghosts.Clear();
        Host.FindObjectsOfType(ghosts);
        foreach (var g in ghosts) g.ShowGhost = show;
    }

    /// <summary>Writes every row's value as stored now.</summary>
    void Show()
    {
        if (MusicValue != null) MusicValue.Text = Audio.Volume == 0f ? "Off" : "On";
        if (EffectsValue != null) EffectsValue.Text = GameSettings.EffectsPercent(Settings) + " %";
        if (MotionValue != null) MotionValue.Text = GameSettings.ReduceMotion(Settings) ? "On" : "Off";
        if (TextSizeValue != null) TextSizeValue.Text = GameSettings.TextSize(Settings) + " %";
        if (GhostValue != null) GhostValue.Text = GameSettings.ShowGhost(Settings) ? "On" : "Off";
        for (int i = 0; i < KeyValues.Length && i < GameSettings.ChosenKeys.Length; i++)
        {
            if (KeyValues[i] == null) continue;
            KeyValues[i].Text = i == choosing ? ChoosingText : ShownName(GameSettings.ChosenKey(Settings, GameSettings.ChosenKeys[i].Setting)) ?? DefaultKeyNames[i];
        }
        if (Hint != null) Hint.Text = choosing >= 0 ? ChoosingHint : "";
    }

    static readonly string[] DigitNames = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };

    /// <summary>A window key name as a player reads it: "Zero" to "Nine" as digits, "Kp" as the keypad's.</summary>
    public static string ShownName(string name)
    {
        if (name == null) return null;
        int d = Array.IndexOf(DigitNames, name);
        if (d >= 0) return d.ToString();
        if (name.StartsWith("Kp", StringComparison.Ordinal) && name.Length > 2) return "Keypad " + name[2..];
        return name;
    }
}
