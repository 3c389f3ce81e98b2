namespace SlideRace.Engine;

/// <summary>Marks a panel that reads the keys and the gamepad itself (its own highlight): while it shows, the focus ring stands aside.</summary>
public sealed class UIOwnKeys : Component
{
}
