using SlideRace.Engine;

namespace SlideRace.Motion;

/// <summary>A plain path follower at a fixed speed, for things that move in the scenery.</summary>
public sealed class SplineAnimator2 : Component
{
    public SplinePath spline;
    public WrapMode wrapMode = WrapMode.Once;
    public float speed = 1f;
    public float offSet;
    public float passedTime;

    public override void Update()
    {
        PathFollow.Advance(Transform, spline, ref passedTime, speed, offSet, wrapMode, Time.DeltaTime);
    }
}
