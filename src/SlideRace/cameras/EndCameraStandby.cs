using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Cameras;

/// <summary>
/// Keeps the inactive end camera on its follower's goal and looking at its look point, so the frame drawn right
/// after the finish switches it on already shows the rider; from then on the follower moves it.
/// </summary>
public sealed class EndCameraStandby : Component, ILateFrameStep
{
    public CameraControllerNew Follower;

    public void LateUpdate()
    {
        if (Follower == null || Follower.GameObject.ActiveSelf) return;
        var target = Follower._Target;
        if (target == null || target.IsDestroyed) return;
        var at = target.Transform.Position;
        var cam = Follower.Transform;
        cam.Position = at + Follower._PositionOffset;
        cam.Rotation = Mathx.LookRotation(at + Follower._RotationOffset - cam.Position, Vector3.UnitY);
    }
}
