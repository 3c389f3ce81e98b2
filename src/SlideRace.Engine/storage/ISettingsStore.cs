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
    /// <summary>Writes everything to storage now.</summary>
    void Save();
}
