using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Cameras;

/// <summary>Turns its object about its own vertical axis at a constant rate of game time.</summary>
public sealed class camerarotator : Component, IFrameStep
{
    /// <summary>Degrees per second of game time.</summary>
    public float speed;

    public void Update() => Transform.Rotate(new Vector3(0, -speed * Time.DeltaTime, 0));
}
