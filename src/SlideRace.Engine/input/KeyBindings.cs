namespace SlideRace.Engine;

/// <summary>
/// Keys the player chose for some of the engine's keys, by the window's key names: a chosen key acts as its engine
/// key, beside the keys that always do. The desktop reads them again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class KeyBindings
{
    readonly Dictionary<Key, string> chosen = new();

    /// <summary>Goes up at every change.</summary>
    public int Version { get; private set; }

    /// <summary>The chosen key's name for an engine key, or null.</summary>
    public string? Get(Key key) => chosen.TryGetValue(key, out var name) ? name : null;

    /// <summary>Chooses a key by name for an engine key; null or empty takes the choice away.</summary>
    public void Set(Key key, string? name)
    {
        string? before = Get(key);
        if (string.IsNullOrEmpty(name)) chosen.Remove(key);
        else chosen[key] = name;
        if (before != Get(key)) Version++;
    }

    /// <summary>The engine keys with a chosen key, and the names, in no set order.</summary>
    public IEnumerable<KeyValuePair<Key, string>> All => chosen;
}
