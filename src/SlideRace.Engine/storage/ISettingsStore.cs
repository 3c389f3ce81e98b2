namespace SlideRace.Engine;

/// <summary>
/// Stored settings: integer and text values by key, kept across runs.
/// Reading a key that holds the other type gives the default.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Writes everything to storage now, including changes an earlier write could not store.</summary>
    void Save();
    /// <summary>True while some change is held in memory only because storage would not take it; it is tried again at the next write and at <see cref="Save"/>.</summary>
    bool HasUnsavedChanges => false;
}
