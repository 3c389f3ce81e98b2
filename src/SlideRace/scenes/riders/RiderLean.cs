using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.Riders;

/// <summary>
/// Leans the rider model by its animation flags ("left", "right", back to normal), and a little with its
/// sideways motion so keyboard and drag steering read too.
/// </summary>
public sealed class RiderLean : Component, IFrameStep
{
    public float LeanDegrees = 22f;
    public float MotionLeanDegrees = 10f;
    public float Responsiveness = 10f;
    /// <summary>The steered object whose sideways motion adds to the lean.</summary>
    public Transform Steered;

    Animator animator;
    float lean;
    float lastX;

    public override void Awake() => animator = GetComponent<Animator>();

    public void Update()
    {
        float dt = Time.DeltaTime;
        float goal = 0;
        if (animator != null)
        {
            if (animator.GetBool("left")) goal = LeanDegrees;
            else if (animator.GetBool("right")) goal = -LeanDegrees;
        }
        if (Steered != null && dt > 0)
        {
            float x = Steered.LocalPosition.X;
            float sideways = (x - lastX) / dt;
            lastX = x;
            goal += Mathx.Clamp(-sideways * 2f, -MotionLeanDegrees, MotionLeanDegrees);
        }
        lean = Mathx.Lerp(lean, goal, Responsiveness * dt);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean * Mathx.Deg2Rad);
    }
}
