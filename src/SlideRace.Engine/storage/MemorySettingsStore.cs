namespace SlideRace.Engine;

/// <summary>Settings kept only in memory: for tests, and the fallback when no settings file can be used.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    // One map for both kinds, so a key holds either an int or a string, never both.
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    readonly object _lock = new();

    /// <summary>Number of keys held.</summary>
    public int Count
    {
        get { lock (_lock) return _values.Count; }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) _values[key] = value;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) _values[key] = value ?? "";
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) _values.Remove(key);
    }

    /// <summary>Nothing to write: the values live only as long as the store.</summary>
    public void Save() { }
}
