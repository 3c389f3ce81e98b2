using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Motion;

namespace SlideRace.Scenes.Race;

/// <summary>
/// The feel of a boost on a chase camera: its field of view widens with the rider's speed above cruise, and the
/// rider's speed streaks show while the boost lasts. With less motion asked for, neither.
/// </summary>
public sealed class BoostRush : Component, ILateFrameStep, IReducibleMotion
{
    public SplineAnimator Motion;
    public GameObject SpeedLines;
    /// <summary>Extra degrees of view at the boost's peak.</summary>
    public float KickDegrees = 14f;

    Camera cam;
    float baseFov;
    float rush;

    public bool ReduceMotion { private get; set; }

    public override void Start()
    {
        cam = GetComponent<Camera>();
        if (cam != null) baseFov = cam.FieldOfView;
        ReduceMotion = GameSettings.ReduceMotion(Settings);
    }

    public void LateUpdate()
    {
        if (cam == null || Motion == null) return;
        float over = (Motion.speed - SplineAnimator.CruiseSpeed) / (SplineAnimator.BoostPeak - SplineAnimator.CruiseSpeed);
        float goal = Motion.Enabled && !ReduceMotion ? Mathx.Clamp01(over) : 0f;
        if (ReduceMotion) rush = 0f;
        // Quick to open, slower to settle.
        rush = Mathx.Lerp(rush, goal, (goal > rush ? 9f : 3f) * Time.UnscaledDeltaTime);
        cam.FieldOfView = baseFov + KickDegrees * rush;
        bool streaks = rush > 0.2f;
        if (SpeedLines != null && SpeedLines.ActiveSelf != streaks) SpeedLines.SetActive(streaks);
    }
}
