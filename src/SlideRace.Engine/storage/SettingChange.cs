namespace SlideRace.Engine;

/// <summary>What a change does to a key: sets it to an integer or a text, or deletes it.</summary>
internal readonly record struct SettingChange(SettingChange.Kinds Kind, int Int, string? Text)
{
    public enum Kinds { Deleted = 0, Int = 1, Text = 2 }

    public static SettingChange Of(int value) => new(Kinds.Int, value, null);
    public static SettingChange Of(string value) => new(Kinds.Text, 0, value);
    public static readonly SettingChange Delete = new(Kinds.Deleted, 0, null);

    public void ApplyTo(MemorySettingsStore values, string key)
    {
        if (Kind == Kinds.Int) values.SetInt(key, Int);
        else if (Kind == Kinds.Text) values.SetString(key, Text ?? "");
        else values.DeleteKey(key);
    }
}
