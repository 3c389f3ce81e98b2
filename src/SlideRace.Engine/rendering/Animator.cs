namespace SlideRace.Engine;

/// <summary>Animation controller: boolean flags by name that select the animation states.</summary>
public sealed class Animator : Component
{
    // Room for the flags a rig uses from the start, so the first SetBool in a racing tick does not grow it.
    readonly Dictionary<string, bool> flags = new(16, StringComparer.Ordinal);

    public void SetBool(string name, bool value) => flags[name] = value;

    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;

    public IReadOnlyDictionary<string, bool> Flags => flags;
}
