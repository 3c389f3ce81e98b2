using System.Numerics;

namespace SlideRace.Engine;

/// <summary>A coloured line for one frame, drawn only in a debugging view, never on the player's screen.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>Lines asked for during the current frame; cleared when the next frame begins.</summary>
public sealed class DebugLines
{
    readonly List<DebugLine> lines = new();

    public IReadOnlyList<DebugLine> Lines => lines;

    public void DrawLine(Vector3 from, Vector3 to, Color color)
    {
        // Bounded, so a component that draws every frame cannot grow the list without end.
        if (lines.Count < 4096) lines.Add(new DebugLine(from, to, color));
    }

    public void DrawRay(Vector3 from, Vector3 direction, Color color) => DrawLine(from, from + direction, color);

    internal void Clear() => lines.Clear();
}
