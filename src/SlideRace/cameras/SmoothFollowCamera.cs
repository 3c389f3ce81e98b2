using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Cameras;

/// <summary>The chase camera: trails its target at a smoothed height and heading, farther back the faster the target goes.</summary>
public sealed class SmoothFollowCamera : VirtualCamera, ILateFrameStep
{
    public GameObject target;
    public Vector3 offset;
    public float heightDamping = 2f;
    public Rigidbody targetRigidbody;
    public float rotationSnapTime = 0.3f;
    public float distanceSnapTime;
    public float distanceMultiplier;
    /// <summary>Keeps the camera clear of the scenery between it and the target; none lets it go anywhere.</summary>
    public IChaseClearance clearance;

    internal float usedDistance;
    internal float wantedRotationAngle;
    internal float wantedHeight;
    internal float currentRotationAngle;
    internal float currentHeight;
    internal Vector3 wantedPosition;
    internal Vector3 velocity;

    public void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.DeltaTime;
        var targetPos = target.Transform.Position;
        wantedHeight = targetPos.Y + offset.Y;
        currentHeight = Transform.Position.Y;
        wantedRotationAngle = target.Transform.EulerAngles.Y;
        currentRotationAngle = Transform.EulerAngles.Y;
        currentRotationAngle = Mathx.SmoothDampAngle(currentRotationAngle, wantedRotationAngle, ref velocity.Y, rotationSnapTime, dt);
        currentHeight = Mathx.Lerp(currentHeight, wantedHeight, heightDamping * dt);
        wantedPosition = new Vector3(targetPos.X, currentHeight, targetPos.Z);
        if (targetRigidbody == null) return;
        float goal = offset.Z + distanceMultiplier * targetRigidbody.Velocity.Length();
        // The distance is smoothed with the angle smoothing, as the camera has always done.
        usedDistance = Mathx.SmoothDampAngle(usedDistance, goal, ref velocity.Z, distanceSnapTime, dt);
        wantedPosition += Vector3.Transform(new Vector3(0, 0, -usedDistance), Mathx.Euler(0, currentRotationAngle, 0));
        if (clearance != null) wantedPosition = clearance.Clear(targetPos, wantedPosition);
        Transform.Position = wantedPosition;
        Transform.LookAt(targetPos);
    }
}
