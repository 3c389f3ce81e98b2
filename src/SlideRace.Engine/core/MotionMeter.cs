using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// Counts how the scene's objects move, tick by tick, so the window can tell a screen that moves from one that
/// stands still: a placement that moves on by a visible step in a tick is fast, a slow turn or drift (a backdrop
/// turning a few degrees a second) is slow, and a change too small to see (a race paused to a crawl) is nothing. A
/// scroll view's content, which moves without a placement, counts as fast while it moves.
/// </summary>
public sealed class MotionMeter
{
    // Steps of a tick, in scene units (metres in the world, reference pixels on the interface).
    const float StillDistance = 1e-4f;
    const float SlowDistance = 0.02f;
    const float StillScale = 1e-4f;
    const float SlowScale = 2e-3f;
    // Half the angle of a tick's turn, in radians: 0.01 and 0.5 degrees.
    const float StillTurn = 0.01f * MathF.PI / 360f;
    const float SlowTurn = 0.5f * MathF.PI / 360f;

    /// <summary>Writes of a placement that moved it on by a visible step, and objects shown, hidden or re-parented, since start.</summary>
    public long Fast { get; private set; }

    /// <summary>Writes of a placement that moved it slowly since start.</summary>
    public long Slow { get; private set; }

    // A scroll view's content moved on (dragged, coasting or springing back): always a visible step.
    internal void Scrolled() => Fast++;

    // Something was shown, hidden or moved to another parent in this host's scene: a visible change.
    internal void Rearranged() => Fast++;

    internal void Moved(Vector3 from, Vector3 to)
    {
        float d = Vector3.DistanceSquared(from, to);
        if (d <= StillDistance * StillDistance) return;
        if (d <= SlowDistance * SlowDistance) Slow++;
        else Fast++;
    }

    internal void Scaled(Vector3 from, Vector3 to)
    {
        var d = Vector3.Abs(to - from);
        float m = MathF.Max(d.X, MathF.Max(d.Y, d.Z));
        if (m <= StillScale) return;
        if (m <= SlowScale) Slow++;
        else Fast++;
    }

    internal void Turned(Quaternion from, Quaternion to)
    {
        // The turn between the two, whose axis part is the sine of half its angle: exact for small turns, where
        // the cosine part is too close to 1 for a float to tell.
        var turn = Quaternion.Conjugate(from) * to;
        float half = new Vector3(turn.X, turn.Y, turn.Z).Length();
        if (half <= StillTurn) return;
        if (half <= SlowTurn) Slow++;
        else Fast++;
    }
}
