namespace SlideRace.Engine;

/// <summary>
/// In a landscape window, stacks the active children top to bottom, centred in this element's rectangle with a gap
/// between them, so a column that shows one panel or two stays balanced. It writes only their landscape placements
/// (<see cref="UIRect.Landscape"/>): in a portrait window the children keep their own.
/// </summary>
public sealed class UILandscapeColumn : Component
{
    /// <summary>Gap between two children, in reference units.</summary>
    public float Spacing { get; set; }
}
