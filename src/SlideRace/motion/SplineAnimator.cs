using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Motion;

/// <summary>
/// Carries the player's path follower down the slide: ramps to cruise speed, boosts on a pick-up and brakes
/// after a hurdle, by fixed steps per frame; only the advance uses the frame time.
/// </summary>
public sealed class SplineAnimator : Component, IFrameStep
{
    public const float CruiseSpeed = SpeedSteps.CruiseSpeed;
    public const float BoostPeak = 0.065f;
    public const float BrakeSpeed = 0.007f;
    public const float Step = SpeedSteps.Step;
    public const float SlowStep = 0.0001f;

    static readonly WaitForSeconds BrakeWait = new(0.05f);

    public SplinePath spline;
    public WrapMode wrapMode = WrapMode.Once;
    public float speed = 1f;
    public float offSet;
    public float passedTime;

    internal bool speedstop;
    internal bool speedincrease;
    internal bool nosdec;

    public override void Start()
    {
        spline = Host.FindWithTag("MainPath").GetComponent<SplinePath>();
        releaseBrake = speedbrake;
    }

    public void Update()
    {
        Log.Info(speedstop ? "speedstop True" : "speedstop False");
        if (CrossSceneState.SpeedNOS)
        {
            speedstop = true;
            // A boost taken while falling back climbs afresh; otherwise its step and the fall-back's cancel out
            // and the flag, never cleared, holds the rider above cruise speed for the rest of the race.
            nosdec = false;
            NosFunction();
            RunAfter(BrakeWait, releaseBrake ??= speedbrake);
        }
        if (nosdec)
        {
            speedstop = true;
            NosDecFunction();
        }
        if (CrossSceneState.speedbrake)
        {
            speed = BrakeSpeed;
            speedstop = false;
            speedincrease = true;
            RunAfter(BrakeWait, releaseBrake ??= speedbrake);
        }
        if (!speedstop) SpeedFunction();
        PathFollow.Advance(Transform, spline, ref passedTime, speed, offSet, wrapMode, Time.DeltaTime);
    }

    /// <summary>One boost step: climb toward the peak, then hand over to the fall-back.</summary>
    public void NosFunction()
    {
        if (SpeedSteps.Boost(ref speed, ref nosdec, BoostPeak)) CrossSceneState.SpeedNOS = false;
    }

    /// <summary>One fall-back step toward cruise speed.</summary>
    public void NosDecFunction()
    {
        SpeedSteps.FallBack(ref speed, ref nosdec);
    }

    /// <summary>One ramp step toward cruise speed: fast after a brake, slow otherwise.</summary>
    public void SpeedFunction()
    {
        if (speed >= CruiseSpeed)
        {
            speed = CruiseSpeed;
            speedstop = true;
            speedincrease = false;
        }
        else
        {
            speed += speedincrease ? Step : SlowStep;
        }
    }

    // Made once: a boost starts the release on every tick it climbs.
    Action releaseBrake;

    /// <summary>The brake sequence's end, 0.05 s after it starts: the hurdle's brake flag drops.</summary>
    void speedbrake() => CrossSceneState.speedbrake = false;
}
