using SlideRace.Engine;

namespace SlideRace.Profile;

/// <summary>Holds the flag that the imported picture replaces the avatar; its start step lowers it.</summary>
public sealed class dummy : Component
{
    /// <summary>The stored picture replaces the avatar wherever the player's picture is shown.</summary>
    public static bool AvavtarUpdate;

    public override void Start() => AvavtarUpdate = false;

    /// <summary>
    /// Adds the one <see cref="dummy"/> of a run, kept across scene loads, so the flag is lowered once at launch
    /// and an imported picture then stays in place of the avatar for the rest of the run.
    /// </summary>
    public static void PlaceAtLaunch(GameHost host)
    {
        var holder = new GameObject("dummy") { Components = { new dummy() } };
        host.Add(holder);
        host.DontDestroyOnLoad(holder);
    }
}
