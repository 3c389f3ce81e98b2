using SlideRace.Engine;

namespace SlideRace.Motion;

/// <summary>A plain path follower at a fixed speed, for things that move in the scenery.</summary>
public sealed class SplineAnimator2 : Component, IFrameStep
{
    public SplinePath spline;
    public WrapMode wrapMode = WrapMode.Once;
    public float speed = 1f;
    public float offSet;
    public float passedTime;

    public void Update()
    {
        PathFollow.Advance(Transform, spline, ref passedTime, speed, offSet, wrapMode, Time.DeltaTime);
    }
}
