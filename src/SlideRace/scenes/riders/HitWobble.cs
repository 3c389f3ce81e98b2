/*
 * Watches a splash object each frame and, when it turns from inactive to active, restarts a timer
 * that drives a fading roll and bob of this object's transform.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;

namespace SlideRace.Scenes.Riders;

/// <summary>Shakes the rider from side to side, dying away, each time its hurdle splash shows; not with less motion asked for.</summary>
public sealed class HitWobble : Component, IFrameStep, IReducibleMotion
{
    public GameObject Splash;
    public float Seconds = 0.7f;
    public float Degrees = 16f;

    bool shown;
    /// <summary>
    /// Starts beyond Seconds, so nothing shakes before the first splash.
    /// </summary>
    float age = float.MaxValue;

    public bool ReduceMotion { private get; set; }

    public override void Start() => ReduceMotion = GameSettings.ReduceMotion(Settings);

    public void Update()
    {
        bool now = Splash != null && Splash.ActiveSelf;
        if (now && !shown && !ReduceMotion) age = 0;
        shown = now;
        if (age > Seconds) return;
        age += Time.DeltaTime;
        // The frame that crosses the end restores the rest pose once; later frames leave at the
        // check above.
        if (age > Seconds)
        {
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalPosition = Vector3.Zero;
            return;
        }
        // With Seconds at 0.7, an age of 0.35 gives 0.5, so the roll is held within 8 degrees.
        float fade = Mathx.Clamp01(1 - age / Seconds);
        float roll = MathF.Sin(age * 34f) * Degrees * fade;
        float bob = MathF.Abs(MathF.Sin(age * 17f)) * 0.25f * fade;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathx.Deg2Rad);
        Transform.LocalPosition = new Vector3(0, bob, 0);
    }
}
