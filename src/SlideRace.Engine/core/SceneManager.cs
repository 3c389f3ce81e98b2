using System.Diagnostics.CodeAnalysis;

namespace SlideRace.Engine;

/// <summary>Scenes registered by name with a builder; a load takes effect after the current frame.</summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<GameHost>> builders = new(StringComparer.Ordinal);
    readonly GameHost host;

    internal SceneManager(GameHost host) => this.host = host;

    /// <summary>Name of the scene that is loaded now (empty before the first load).</summary>
    public string ActiveSceneName { get; internal set; } = "";

    /// <summary>The scene asked for in this frame, loaded when the frame ends; none when nothing was asked.</summary>
    public string? PendingLoad { get; private set; }

    /// <summary>How many scene loads have taken effect.</summary>
    public int LoadCount { get; internal set; }

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Registers a scene; the builder adds the scene's root objects to the host.</summary>
    public void Register(string name, Action<GameHost> builder) => builders[name] = builder;

    /// <summary>Asks for the scene to be loaded after the current frame; the last request in a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            host.Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return;
        }
        PendingLoad = name;
    }

    internal bool TakePending([NotNullWhen(true)] out string? name, [NotNullWhen(true)] out Action<GameHost>? builder)
    {
        name = PendingLoad;
        PendingLoad = null;
        builder = name == null ? null : builders[name];
        return builder != null;
    }
}
