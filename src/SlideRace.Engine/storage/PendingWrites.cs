namespace SlideRace.Engine;

/// <summary>
/// Changes the settings file does not hold yet, by key, and the one log line about a run of failed writes.
/// A later change to a key replaces the held one, so a file that comes back gets each key's last value.
/// Not thread-safe: the store calls it under its own lock.
/// </summary>
internal sealed class PendingWrites
{
    readonly Dictionary<string, SettingChange> _held = new(StringComparer.Ordinal);
    readonly ILog _log;
    readonly string _filePath;
    // Copied out of the map before a commit, so the map can take new changes while the file is written.
    readonly List<KeyValuePair<string, SettingChange>> _batch = new();
    bool _failing;
    // Read every frame by the notice without the store's lock.
    volatile int _count;

    public PendingWrites(string filePath, ILog log)
    {
        _filePath = filePath;
        _log = log;
    }

    /// <summary>Number of changes held; safe to read from any thread.</summary>
    public int Count => _count;

    public IEnumerable<string> Keys => _held.Keys;

    public void Add(string key, SettingChange change)
    {
        _held[key] = change;
        _count = _held.Count;
    }

    public void ApplyTo(MemorySettingsStore values)
    {
        foreach (var (key, change) in _held) change.ApplyTo(values, key);
    }

    /// <summary>Marks the held changes as ones the file refused, so their landing is logged.</summary>
    public void MarkFailing() => _failing = true;

    /// <summary>Writes every held change in one transaction; true when none is left. <paramref name="key"/> names the change that started it, if any.</summary>
    public bool WriteTo(ISettingsFile file, string what, string? key)
    {
        if (_held.Count == 0) return true;
        _batch.Clear();
        _batch.AddRange(_held);
        try
        {
            file.Commit(_batch);
        }
        catch (Exception e)
        {
            // The key whose write failed is the one to name; a retry names the first one held.
            Failed(what, key ?? _batch[0].Key, e);
            _batch.Clear();
            return false;
        }
        _batch.Clear();
        int count = _held.Count;
        _held.Clear();
        _count = 0;
        if (_failing)
        {
            _failing = false;
            _log.Info($"settings: saved again; {count} change(s) held in memory are now in {_filePath}");
        }
        return true;
    }

    // One line per run of failures, so a full disk does not flood the log; the player sees one notice.
    void Failed(string what, string key, Exception e)
    {
        if (_failing) return;
        _failing = true;
        _log.Error($"settings: could not {what} '{key}' in {_filePath}: {e.Message}; the change is kept in memory and written as soon as the file takes it");
    }
}
