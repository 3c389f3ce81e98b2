using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Motion;

/// <summary>The first rival's motion: its level's path, a slow ramp to cruise speed, and a boost answering the player's.</summary>
public sealed class SplineAnimator1 : RivalMotion, IFrameStep
{
    protected override string PathTag => "paths";

    public void Update()
    {
        Log.Info(speedstop ? "AIspeedstop True" : "AIspeedstop False");
        if (CrossSceneState.Randomspeed)
        {
            AISpeed = Random.Range(0, 2);
            CrossSceneState.Randomspeed = false;
        }
        Race();
    }
}
