using SlideRace.Engine;

namespace SlideRace.Profile;

/// <summary>Holds the flag that the imported picture replaces the avatar; its start step lowers it.</summary>
public sealed class dummy : Component
{
    /// <summary>The stored picture replaces the avatar wherever the player's picture is shown.</summary>
    public static bool AvavtarUpdate;

    public override void Start() => AvavtarUpdate = false;
}
