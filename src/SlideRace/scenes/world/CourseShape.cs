using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>One stretch of the course: its length, how far it turns (degrees, + to the right) and how steeply it falls (degrees).</summary>
public readonly record struct CourseLeg(float Length, float TurnDegrees, float GradeDegrees);

/// <summary>
/// Lays the slide's centre line out from a list of legs: heading and grade are eased between legs, the fall is
/// scaled so the slide's mouth lands just above the pool, and a short tail arcs from the mouth down into the water.
/// </summary>
public static class CourseShape
{
    /// <summary>Height of the slide's top.</summary>
    public const float StartHeight = 104f;
    /// <summary>World height of the pool's water surface (the ground is at 0).</summary>
    public const float WaterLevel = -0.25f;
    /// <summary>How high above the water the slide's mouth sits.</summary>
    public const float MouthHeight = 1.25f;
    /// <summary>Horizontal run of the tail from the mouth to the path's end.</summary>
    public const float TailRun = 17f;
    /// <summary>Horizontal run from the mouth to where the tail meets the water.</summary>
    public const float TailToWater = 5f;
    /// <summary>Deepest point of the tail under the water surface.</summary>
    public const float TailDepth = 1.1f;
    /// <summary>Bank in degrees per unit of turn rate (radians per unit length), capped at <see cref="MaxBank"/>.</summary>
    public const float BankPerCurvature = 640f;
    public const float MaxBank = 32f;

    const float Step = 0.5f;
    const float NodeSpacing = 4f;

    /// <summary>The course the game ships with: launch, drop, S-bend, drop, helix, drop, banked turns, run-out.</summary>
    public static readonly CourseLeg[] Standard =
    {
        new(22, 0, 6),      // launch straight off the tower
        new(40, 0, 24),     // first drop
        new(55, 75, 9),     // S-bend, right
        new(55, -85, 9),    // S-bend, left
        new(36, 0, 21),     // second drop
        new(124, 320, 9),   // the big helix, right
        new(32, 0, 18),     // third drop
        new(64, -105, 8),   // banked left
        new(42, 55, 7),     // right
        new(34, -55, 7),    // left
        new(62, 0, 5),      // last straight, out over the pool
    };

    /// <summary>Nodes (positions and banked orientations) from the start to the end of the tail, starting at origin heading +Z.</summary>
    public static List<SplineNode> Build(IReadOnlyList<CourseLeg> legs, Vector3 origin, float startYaw)
    {
        int n = 0;
        foreach (var leg in legs) n += Math.Max(1, (int)MathF.Round(leg.Length / Step));
        var yawRate = new float[n];
        var grade = new float[n];
        int k = 0;
        foreach (var leg in legs)
        {
            int m = Math.Max(1, (int)MathF.Round(leg.Length / Step));
            for (int i = 0; i < m; i++, k++)
            {
                yawRate[k] = leg.TurnDegrees * Mathx.Deg2Rad / (m * Step);
                grade[k] = leg.GradeDegrees * Mathx.Deg2Rad;
            }
        }
        // Easing both over ~16 units keeps the curvature and the pitch free of kinks where legs meet.
        int w = (int)(8f / Step);
        yawRate = Smooth(Smooth(yawRate, w), w);
        grade = Smooth(Smooth(grade, w), w);

        // Scale the fall so the mouth ends up at its height above the water.
        float fall = 0;
        for (int i = 0; i < n; i++) fall += MathF.Sin(grade[i]) * Step;
        float target = origin.Y - (WaterLevel + MouthHeight);
        float scale = fall > 0 ? target / fall : 1f;

        var points = new List<Vector3>(n + 1);
        var curvature = new List<float>(n + 1);
        var pos = origin;
        float yaw = startYaw;
        points.Add(pos);
        curvature.Add(yawRate[0]);
        for (int i = 0; i < n; i++)
        {
            float g = MathF.Asin(Math.Clamp(MathF.Sin(grade[i]) * scale, -0.95f, 0.95f));
            yaw += yawRate[i] * Step;
            pos += new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * (MathF.Cos(g) * Step) + new Vector3(0, -MathF.Sin(g) * Step, 0);
            points.Add(pos);
            curvature.Add(yawRate[i]);
        }

        // The tail: a curve from the mouth's grade down into the water, then easing out under the surface.
        var heading = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        float s0 = MathF.Tan(MathF.Asin(MathF.Sin(grade[^1]) * scale));
        var mouth = pos;
        float drop = mouth.Y - WaterLevel;
        float a = (drop - s0 * TailToWater) / (TailToWater * TailToWater);
        float entrySlope = s0 + 2 * a * TailToWater;
        float easeRun = 2f * (TailDepth / MathF.Max(entrySlope, 0.05f));
        for (float d = Step; d <= TailRun + 1e-3f; d += Step)
        {
            float y;
            if (d <= TailToWater) y = mouth.Y - s0 * d - a * d * d;
            else
            {
                float e = MathF.Min(d - TailToWater, easeRun);
                y = WaterLevel - entrySlope * e + entrySlope / (2 * easeRun) * e * e;
            }
            points.Add(new Vector3(mouth.X, y, mouth.Z) + heading * d);
            curvature.Add(0);
        }

        // Nodes every few units; orientation from the travel direction, rolled into the turn.
        var nodes = new List<SplineNode>();
        float acc = 0;
        float nextNode = 0;
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0) acc += Vector3.Distance(points[i - 1], points[i]);
            bool last = i == points.Count - 1;
            if (acc + 1e-4f < nextNode && !last) continue;
            if (last && acc - nextNode < NodeSpacing * 0.5f && nodes.Count > 1) nodes.RemoveAt(nodes.Count - 1);
            nextNode = acc + NodeSpacing;
            var dir = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            float bank = Math.Clamp(curvature[i] * BankPerCurvature, -MaxBank, MaxBank);
            nodes.Add(new SplineNode(points[i], Frame(dir, bank)));
        }
        return nodes;
    }

    /// <summary>Orientation along the direction, rolled so that a right turn (bank > 0) lowers the right side.</summary>
    public static Quaternion Frame(Vector3 direction, float bankDegrees) =>
        Quaternion.Normalize(Mathx.LookRotation(direction, Vector3.UnitY) * Mathx.AngleAxis(-bankDegrees, Vector3.UnitZ));

    static float[] Smooth(float[] values, int half)
    {
        var result = new float[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            float sum = 0;
            int count = 0;
            for (int j = i - half; j <= i + half; j++)
            {
                sum += values[Math.Clamp(j, 0, values.Length - 1)];
                count++;
            }
            result[i] = sum / count;
        }
        return result;
    }
}
