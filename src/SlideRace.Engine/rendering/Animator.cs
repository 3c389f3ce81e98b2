namespace SlideRace.Engine;

/// <summary>Animation controller: boolean flags by name that select the animation states.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => flags[name] = value;

    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;

    public IReadOnlyDictionary<string, bool> Flags => flags;
}
