using SlideRace.Engine;

namespace SlideRace.Motion;

/// <summary>The advance shared by the path followers: progress from speed and frame time, wrapped, then placed on the path.</summary>
internal static class PathFollow
{
    public static void Advance(Transform transform, SplinePath spline, ref float passedTime, float speed, float offSet, WrapMode wrapMode, float deltaTime)
    {
        passedTime += deltaTime * speed;
        float p = SplinePath.WrapParameter(passedTime + offSet, wrapMode);
        if (spline == null) return;
        transform.Position = spline.PositionAt(p);
        transform.Rotation = spline.OrientationAt(p);
    }
}
