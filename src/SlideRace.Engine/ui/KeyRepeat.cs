namespace SlideRace.Engine;

/// <summary>
/// When a held key repeats, as desktop lists expect: once <see cref="DelaySeconds"/> after it went down, then every
/// <see cref="IntervalSeconds"/> of real time until it is let go.
/// </summary>
public sealed class KeyRepeat
{
    /// <summary>Real time a key is held before it repeats.</summary>
    public const float DelaySeconds = 0.4f;
    /// <summary>Real time between repeats while the key stays down.</summary>
    public const float IntervalSeconds = 0.1f;

    Key key;
    float heldSeconds;
    float nextSeconds;

    /// <summary>Starts timing a key that has just gone down.</summary>
    public void Start(Key pressed)
    {
        key = pressed;
        heldSeconds = 0;
        nextSeconds = DelaySeconds;
    }

    /// <summary>Forgets the key: it repeats no more, even while still held.</summary>
    public void Stop() => key = Key.None;

    /// <summary>Called once a tick: true when the key started last is still held and repeats in this tick.</summary>
    public bool Repeats(InputState input, float realSeconds)
    {
        if (key == Key.None) return false;
        if (!input.GetKey(key))
        {
            key = Key.None;
            return false;
        }
        heldSeconds += realSeconds;
        if (heldSeconds < nextSeconds) return false;
        nextSeconds += IntervalSeconds;
        // One repeat per tick at most: a long tick does not fire a burst.
        if (heldSeconds >= nextSeconds) nextSeconds = heldSeconds + IntervalSeconds;
        return true;
    }
}
