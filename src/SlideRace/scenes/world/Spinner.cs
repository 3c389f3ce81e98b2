using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>Turns its object steadily about its own up axis (coins, drifting clouds).</summary>
public sealed class Spinner : Component
{
    /// <summary>Turn rate in degrees per second of game time.</summary>
    public float DegreesPerSecond = 90f;

    public override void Update()
    {
        float angle = DegreesPerSecond * Time.DeltaTime * Mathx.Deg2Rad;
        if (angle == 0) return;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
    }
}
