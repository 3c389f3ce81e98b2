using SlideRace.Engine;
using static SlideRace.State.CrossSceneState;

namespace SlideRace.Profile;

/// <summary>Lowers the flag that the imported picture replaces the avatar, once per run at launch.</summary>
public sealed class dummy : Component
{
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
