using System.Numerics;
using SlideRace.Cameras;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// Keeps the chase camera inside the slide's trough: between its walls (pulled in along its line to the rider),
/// above its floor (raised), and clear of the finish banner (raised over it). Past the slide's mouth it lets the
/// camera be.
/// </summary>
public sealed class SlideClearance : IChaseClearance
{
    /// <summary>Farthest the camera goes from the centre line: inside the walls and the finish posts.</summary>
    public const float MaxLateral = SlideMeshBuilder.HalfWidth - 0.6f;
    /// <summary>Least height above the trough's surface.</summary>
    public const float MinHeight = 1.2f;
    /// <summary>Least distance to the rider after pulling in; nearer, the camera rises instead.</summary>
    public const float MinDistance = 4.5f;
    /// <summary>The finish banner's span of heights above the floor, with a margin, and its half depth along the slide.</summary>
    public const float BannerLow = FinishBuilder.BannerBottom - 0.6f;
    public const float BannerHigh = FinishBuilder.ArchHeight + 0.8f;
    public const float BannerHalfDepth = 1.5f;

    // How far behind the rider, in p, the camera is looked for.
    const float SearchBack = 0.06f;
    const int CoarseSamples = 24;

    readonly SlideCourse course;
    readonly Func<float> riderP;
    readonly float finishAhead;
    readonly Vector3[] coarse = new Vector3[CoarseSamples + 1];

    /// <param name="riderP">The rider's progress along the main path, 0 to 1.</param>
    public SlideClearance(SlideCourse course, Func<float> riderP)
    {
        this.course = course;
        this.riderP = riderP;
        finishAhead = BannerHalfDepth / course.Length;
    }

    public Vector3 Clear(Vector3 target, Vector3 wanted)
    {
        float pr = riderP();
        if (pr >= course.MouthP) return wanted;
        // The passes search the same stretch of the centre line: its coarse samples are taken once.
        float from = MathF.Max(0f, pr - SearchBack), to = pr + 0.005f;
        float step = (to - from) / CoarseSamples;
        for (int i = 0; i <= CoarseSamples; i++) coarse[i] = course.Path.PositionAt(from + step * i);
        // Moving the camera in a bend changes where the slide passes nearest it: settle it in that place's frame too.
        for (int pass = 0; pass < 3; pass++) wanted = ClearOnce(target, wanted, pr, from, to);
        return wanted;
    }

    Vector3 ClearOnce(Vector3 target, Vector3 wanted, float pr, float from, float to)
    {
        float pc = Nearest(wanted, from, to);
        var origin = course.Path.PositionAt(pc);
        var rotation = course.Path.OrientationAt(pc);
        var inverse = Quaternion.Inverse(rotation);
        var cam = Vector3.Transform(wanted - origin, inverse);
        var rider = Vector3.Transform(target - origin, inverse);

        if (MathF.Abs(cam.X) > MaxLateral && MathF.Abs(cam.X - rider.X) > 1e-4f)
        {
            float t = (MathF.CopySign(MaxLateral, cam.X) - rider.X) / (cam.X - rider.X);
            cam = rider + (cam - rider) * Mathx.Clamp01(t);
        }
        // In a bend the rider itself can lie beyond the walls as seen from here: then the camera moves sideways.
        cam.X = Mathx.Clamp(cam.X, -MaxLateral, MaxLateral);
        float floor = SlideMeshBuilder.SurfaceHeight(cam.X) + MinHeight;
        if (cam.Y < floor) cam.Y = floor;
        var flat = new Vector2(cam.X - rider.X, cam.Z - rider.Z);
        float near = MinDistance * MinDistance - flat.LengthSquared();
        if (near > 0 && cam.Y < rider.Y + MathF.Sqrt(near)) cam.Y = rider.Y + MathF.Sqrt(near);
        if (MathF.Abs(pc - course.FinishP) < finishAhead && cam.Y > BannerLow && cam.Y < BannerHigh) cam.Y = BannerHigh;
        return origin + Vector3.Transform(cam, rotation);
    }

    /// <summary>p in the range (whose coarse samples are taken) whose point of the centre line is nearest the given point.</summary>
    float Nearest(Vector3 point, float from, float to)
    {
        float best = from, bestDistance = float.MaxValue;
        float step = (to - from) / CoarseSamples;
        for (int i = 0; i <= CoarseSamples; i++)
        {
            float p = from + step * i;
            float d = Vector3.DistanceSquared(coarse[i], point);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        // Halve the bracket round the best sample a few times.
        Span<float> either = stackalloc float[2];
        for (int k = 0; k < 6; k++)
        {
            step *= 0.5f;
            either[0] = best - step;
            either[1] = best + step;
            foreach (float p in either)
            {
                if (p < 0f) continue;
                float d = Vector3.DistanceSquared(course.Path.PositionAt(p), point);
                if (d < bestDistance) { bestDistance = d; best = p; }
            }
        }
        return best;
    }
}
