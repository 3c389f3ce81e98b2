/*
 * Advances one phase while the Animator on the same object is enabled, and takes from it both a
 * vertical bob and the opposite swings of two arms.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.Riders;

/// <summary>Bobs the swimming form on the water and paddles its arms once its animation controller is enabled.</summary>
public sealed class SwimMotion : Component, IFrameStep
{
    public Transform LeftArm;
    public Transform RightArm;
    public float BobHeight = 0.12f;

    Animator animator;
    Vector3 basePosition;
    float phase;

    public override void Awake()
    {
        animator = GetComponent<Animator>();
        // Read once, so the object must be placed before Awake; a later change to its local
        // position is overwritten by the bob.
        basePosition = Transform.LocalPosition;
    }

    public void Update()
    {
        if (animator != null && !animator.Enabled) return;
        phase += Time.DeltaTime * 3.2f;
        Transform.LocalPosition = basePosition + new Vector3(0, MathF.Sin(phase) * BobHeight, 0);
        float swing = MathF.Sin(phase * 1.5f) * 40f;
        if (LeftArm != null) LeftArm.LocalRotation = Mathx.Euler(swing, 0, 60);
        if (RightArm != null) RightArm.LocalRotation = Mathx.Euler(-swing, 0, -60);
    }
}
