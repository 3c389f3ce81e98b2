using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>Turns its object steadily about its own up axis (coins, drifting clouds).</summary>
public sealed class Spinner : Component, IFrameStep
{
    /// <summary>Turn rate in degrees per second of game time.</summary>
    public float DegreesPerSecond = 90f;

    // The turn of the last tick: ticks are all alike, so the sine and cosine are worked out once.
    float lastAngle;
    Quaternion lastTurn = Quaternion.Identity;

    public void Update()
    {
        float angle = DegreesPerSecond * Time.DeltaTime * Mathx.Deg2Rad;
        if (angle == 0) return;
        if (angle != lastAngle)
        {
            lastAngle = angle;
            lastTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }
        var t = Transform;
        t.LocalRotation = t.LocalRotation * lastTurn;
    }
}
