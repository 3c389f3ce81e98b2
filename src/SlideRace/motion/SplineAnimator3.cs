using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Motion;

/// <summary>The second rival's motion: as the first, but it draws its boost level 0.05 s after the pick-up.</summary>
public sealed class SplineAnimator3 : RivalMotion, IFrameStep
{
    static readonly WaitForSeconds DrawDelay = new(0.05f);

    protected override string PathTag => "paths1";

    public void Update()
    {
        if (CrossSceneState.Randomspeed)
        {
            RunAfter(DrawDelay, drawSpeed ??= speedRange);
            CrossSceneState.Randomspeed = false;
        }
        Race();
    }

    // Made once: the draw is started on every boost.
    Action drawSpeed;

    void speedRange()
    {
        AISpeed = Random.Range(0, 2);
        Log.Info(AISpeed == 1 ? "AISpeed 1" : "AISpeed 0");
    }
}
