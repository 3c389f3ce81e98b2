using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// The rivals' paths: per level one path for the first rival (tagged "paths") and one for the second (tagged
/// "paths1"), each from its head start down to the pool, all inactive; the rival's motion switches on its level's
/// entry and finds it by tag. A rival keeps its side of the slide on the straights and picks its line through the
/// bends: the outside (a longer way) early, the inside (a shorter way) in the middle of the race, the outside again
/// toward the end. Its speed is a share of its own path, so the line it takes shifts where it is, not when it
/// finishes: it drops back early, comes back at the player in the middle, and fades at the end.
/// </summary>
public static class RacePaths
{
    public sealed record Parts(GameObject Root, GameObject[] Paths, GameObject[] Paths1);

    /// <summary>How far from the middle a rival rides the inside or the outside of a bend.</summary>
    public const float BendLine = 3.3f;
    /// <summary>Turn rate, in radians a metre, at which a rival is fully on its chosen line (a bend of 50 m radius).</summary>
    const float FullTurn = 0.02f;
    /// <summary>The stretch of the main path (p) in which the first rival takes the inside of the bends; the second's is a little later.</summary>
    public const float InsideFrom = 0.35f, InsideTo = 0.8f, SecondLater = 0.05f;
    /// <summary>Half the stretch over which the turn is averaged, in metres, so the line changes smoothly.</summary>
    const float SmoothMetres = 20f;

    public static Parts Build(SlideCourse course, IReadOnlyList<LevelDesign> designs)
    {
        var root = new GameObject("RacePaths");
        var first = new GameObject[designs.Count];
        var second = new GameObject[designs.Count];
        var turns = Turns(course);
        for (int i = 0; i < designs.Count; i++)
        {
            var d = designs[i];
            first[i] = Make(course, turns, "paths" + (i + 1), "paths", d.Rival1Offset, d.Rival1Lead, InsideFrom, InsideTo);
            second[i] = Make(course, turns, "paths1_" + (i + 1), "paths1", d.Rival2Offset, d.Rival2Lead, InsideFrom + SecondLater, InsideTo + SecondLater);
            root.Children.Add(first[i]);
            root.Children.Add(second[i]);
        }
        return new Parts(root, first, second);
    }

    /// <summary>The main path's turn rate toward its right at equal steps of p, averaged over a short stretch.</summary>
    static float[] Turns(SlideCourse course)
    {
        int n = Math.Max(16, (int)(course.Length / 2f));
        var raw = new float[n + 1];
        float step = 1f / n;
        for (int i = 0; i <= n; i++)
        {
            float p = i * step;
            var before = course.TangentAt(MathF.Max(0, p - step));
            var after = course.TangentAt(MathF.Min(1, p + step));
            var right = Vector3.Transform(Vector3.UnitX, course.RotationAt(p));
            float metres = MathF.Max(0.01f, (MathF.Min(1, p + step) - MathF.Max(0, p - step)) * course.Length);
            raw[i] = Vector3.Dot(after - before, right) / metres;
        }
        int half = Math.Max(1, (int)(SmoothMetres / (course.Length * step)));
        var smooth = new float[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float sum = 0;
            int count = 0;
            for (int k = Math.Max(0, i - half); k <= Math.Min(n, i + half); k++)
            {
                sum += raw[k];
                count++;
            }
            smooth[i] = sum / count;
        }
        return smooth;
    }

    /// <summary>Where across the slide the rival rides at p: its side on the straights, its chosen line in the bends.</summary>
    public static float LaneAt(float[] turns, float p, float side, float insideFrom, float insideTo)
    {
        float turn = turns[Math.Clamp((int)MathF.Round(p * (turns.Length - 1)), 0, turns.Length - 1)];
        float w = Math.Clamp(MathF.Abs(turn) / FullTurn, 0f, 1f);
        bool inside = p >= insideFrom && p < insideTo;
        // A right-hand bend has its inside on the right (positive lateral).
        float line = MathF.Sign(turn) * (inside ? BendLine : -BendLine);
        return side * (1f - w) + line * w;
    }

    static GameObject Make(SlideCourse course, float[] turns, string name, string tag, float side, float lead, float insideFrom, float insideTo)
    {
        var go = new GameObject(name) { Tag = tag };
        var path = go.AddComponent(new SplinePath { RotationMode = SplineRotationMode.Node });
        int count = Math.Max(2, (int)MathF.Ceiling((1f - lead) * course.Length / 4f) + 1);
        var nodes = new List<SplineNode>(count);
        for (int i = 0; i < count; i++)
        {
            float p = lead + (1f - lead) * i / (count - 1);
            nodes.Add(new SplineNode(course.PointAt(p, LaneAt(turns, p, side, insideFrom, insideTo), 0), course.RotationAt(p)));
        }
        path.SetNodes(nodes);
        go.SetActive(false);
        return go;
    }
}
