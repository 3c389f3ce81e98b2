using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Cameras;

/// <summary>Puts its object back to the identity orientation every frame.</summary>
public sealed class freezrotation : Component, IFrameStep
{
    public void Update() => Transform.Rotation = Quaternion.Identity;
}
