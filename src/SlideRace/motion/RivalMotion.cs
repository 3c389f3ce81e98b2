using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Motion;

/// <summary>What the two rivals' motions share: the path pick, the ramp, the boost and the fall-back.</summary>
public abstract class RivalMotion : Component
{
    public const float CruiseSpeed = SpeedSteps.CruiseSpeed;
    public const float HighBoostPeak = 0.065f;
    public const float LowBoostPeak = 0.055f;
    public const float Step = SpeedSteps.Step;
    public const float RampStep = 0.0001f;

    public SplinePath spline;
    public WrapMode wrapMode = WrapMode.Once;
    public float speed = 1f;
    public float offSet;
    public float passedTime;
    public GameObject[] paths = Array.Empty<GameObject>();
    public int AISpeed;

    internal bool speedstop;
    internal bool nosdec;
    /// <summary>This rival is climbing to its own boost peak.</summary>
    internal bool boosting;

    /// <summary>Tag of the active path object of the level in the race scene.</summary>
    protected abstract string PathTag { get; }

    public override void Start()
    {
        if (Scenes.ActiveSceneName == "PlayScene")
        {
            paths[CrossSceneState.LevelNo - 1].SetActive(true);
            spline = Host.FindWithTag(PathTag).GetComponent<SplinePath>();
        }
        CrossSceneState.Randomspeed = false;
        CrossSceneState.AINOS = false;
    }

    /// <summary>Boost, fall-back or ramp, then the advance along the path.</summary>
    protected void Race()
    {
        if (CrossSceneState.AINOS)
        {
            speedstop = true;
            // A boost taken while falling back climbs afresh; otherwise the boost and the fall-back steps
            // cancel out and the rival stays above cruise speed for the rest of the race.
            if (!boosting) nosdec = false;
            boosting = true;
            NosFunction();
            if (nosdec) boosting = false;
        }
        else if (boosting)
        {
            // The other rival reached its peak first and cleared the shared flag: this one falls back from
            // where it got to, as it would from its own peak, instead of keeping that speed.
            boosting = false;
            nosdec = true;
        }
        if (nosdec)
        {
            speedstop = true;
            NosDecFunction();
        }
        else if (!speedstop)
        {
            SpeedFunction();
        }
        PathFollow.Advance(Transform, spline, ref passedTime, speed, offSet, wrapMode, Time.DeltaTime);
    }

    public void SpeedFunction()
    {
        if (speed >= CruiseSpeed)
        {
            speed = CruiseSpeed;
            speedstop = true;
        }
        else
        {
            speed += RampStep;
        }
    }

    public void NosFunction()
    {
        float peak = AISpeed == 1 ? HighBoostPeak : LowBoostPeak;
        if (SpeedSteps.Boost(ref speed, ref nosdec, peak)) CrossSceneState.AINOS = false;
    }

    public void NosDecFunction()
    {
        SpeedSteps.FallBack(ref speed, ref nosdec);
    }
}
