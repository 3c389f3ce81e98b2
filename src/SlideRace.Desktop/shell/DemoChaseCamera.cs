/*
 * Each late step takes the ball's position, heading and yaw from the ride, works out a spot behind
 * and above it, and cuts or eases the transform there before aiming it. The smoothed heading and
 * velocity carry over between frames.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>Follows the demonstration ball from behind and above, easing after it, turned by the ride's camera yaw.</summary>
public sealed class DemoChaseCamera : Component, ILateFrameStep
{
    const float Back = 16f;
    const float Height = 10f;
    const float SmoothSeconds = 0.35f;

    Vector3 velocity;
    Vector3 smoothedHeading = Vector3.UnitZ;
    bool placed;

    public DemoRide Ride { get; set; }

    public void LateUpdate()
    {
        if (Ride?.Ball == null) return;
        var target = Ride.Ball.Position;
        var heading = new Vector3(Ride.Heading.X, 0, Ride.Heading.Z);
        // A near-vertical heading has no usable flat direction, so the last one stays; at 1/60 s
        // the blend weight is 0.05.
        if (heading.LengthSquared() > 1e-6f)
            smoothedHeading = Vector3.Normalize(Vector3.Lerp(smoothedHeading, Vector3.Normalize(heading), Math.Min(1f, Time.UnscaledDeltaTime * 3f)));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Ride.CameraYawDegrees * Mathx.Deg2Rad);
        var behind = Vector3.Transform(-smoothedHeading, turn);
        // 16 back and 10 up put the camera about 18.9 units from the ball.
        var wanted = target + behind * Back + Vector3.UnitY * Height;

        if (!placed || Vector3.Distance(Transform.Position, wanted) > 40f)
        {
            // The first frame and the jump back to the top cut straight to the new place.
            Transform.Position = wanted;
            // Speed left from before the cut would push the next eased frame off course.
            velocity = Vector3.Zero;
            placed = true;
        }
        else
        {
            Transform.Position = SmoothDamp(Transform.Position, wanted, ref velocity, SmoothSeconds, Time.UnscaledDeltaTime);
        }
        // Aims 4 units ahead along the unflattened heading, so the view tilts with the slope.
        Transform.LookAt(target + Ride.Heading * 4f);
    }

    /// <summary>
    /// Eases each axis on its own; the caller must keep the velocity between calls.
    /// </summary>
    static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothSeconds, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            Mathx.SmoothDamp(current.X, target.X, ref vx, smoothSeconds, dt),
            Mathx.SmoothDamp(current.Y, target.Y, ref vy, smoothSeconds, dt),
            Mathx.SmoothDamp(current.Z, target.Z, ref vz, smoothSeconds, dt));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}
