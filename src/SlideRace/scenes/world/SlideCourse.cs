using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// The slide's centre line: a path tagged "MainPath" whose node orientations bank into the turns, with helpers that
/// place things in the path's frame (lateral along its right, height along its up) and the key points of the race.
/// </summary>
public sealed class SlideCourse
{
    /// <summary>Where the tower top sits; the course starts here heading +Z.</summary>
    public static readonly Vector3 DefaultOrigin = new(0, CourseShape.StartHeight, 0);

    /// <summary>How far before the path's end the finish line lies, in units of path.</summary>
    public const float FinishBeforeEnd = 24f;
    /// <summary>How far into the pool (local +Z from its centre) the path ends.</summary>
    public const float EndInPool = 10f;

    readonly float[] horizontalSamples; // x, z pairs of the slide part, for keep-out tests

    public SlideCourse(GameObject holder = null, IReadOnlyList<CourseLeg> legs = null)
    {
        Object = holder ?? new GameObject("MainPath");
        Object.Tag = "MainPath";
        Path = Object.GetComponent<SplinePath>() ?? Object.AddComponent(new SplinePath());
        Path.RotationMode = SplineRotationMode.Node;
        Path.SetNodes(CourseShape.Build(legs ?? CourseShape.Standard, DefaultOrigin, 0f));
        Length = Path.Length;
        FinishP = 1f - FinishBeforeEnd / Length;
        MouthP = FindP(0.8f, 1f, p => Path.PositionAt(p).Y - (CourseShape.WaterLevel + CourseShape.MouthHeight));
        WaterP = FindP(MouthP, 1f, p => Path.PositionAt(p).Y - CourseShape.WaterLevel);

        var end = Path.PositionAt(1f);
        var heading = Path.TangentAt(1f);
        heading = Vector3.Normalize(new Vector3(heading.X, 0, heading.Z));
        PoolRotation = Mathx.LookRotation(heading, Vector3.UnitY);
        PoolPosition = new Vector3(end.X, 0, end.Z) - heading * EndInPool;

        int count = (int)(Length / 2f);
        horizontalSamples = new float[count * 2];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var pt = Path.PositionAt(i / (float)(count - 1) * MouthP);
            horizontalSamples[2 * i] = pt.X;
            horizontalSamples[2 * i + 1] = pt.Z;
            min = Vector2.Min(min, new Vector2(pt.X, pt.Z));
            max = Vector2.Max(max, new Vector2(pt.X, pt.Z));
        }
        Centre = new Vector3((min.X + max.X) * 0.5f, 0, (min.Y + max.Y) * 0.5f);
        Extent = (max - min) * 0.5f;
    }

    /// <summary>Middle of the course's ground plan, at ground height.</summary>
    public Vector3 Centre { get; }
    /// <summary>Half the size of the course's ground plan along X and Z.</summary>
    public Vector2 Extent { get; }

    public GameObject Object { get; }
    public SplinePath Path { get; }
    /// <summary>Length of the path in units.</summary>
    public float Length { get; }
    /// <summary>p of the finish line.</summary>
    public float FinishP { get; }
    /// <summary>p where the trough ends above the pool.</summary>
    public float MouthP { get; }
    /// <summary>p where the path meets the pool's water surface.</summary>
    public float WaterP { get; }
    /// <summary>Where the pool belongs: centre of its water at ground height, +Z along the run-out.</summary>
    public Vector3 PoolPosition { get; }
    public Quaternion PoolRotation { get; }
    public float WaterLevel => CourseShape.WaterLevel;

    /// <summary>A point in the path's frame at p: lateral along its right, height along its up.</summary>
    public Vector3 PointAt(float p, float lateral, float height)
    {
        var rot = Path.OrientationAt(p);
        return Path.PositionAt(p) + Vector3.Transform(new Vector3(lateral, height, 0), rot);
    }

    /// <summary>Unit direction of travel at p.</summary>
    public Vector3 TangentAt(float p) => Path.TangentAt(p);

    /// <summary>The path's banked orientation at p.</summary>
    public Quaternion RotationAt(float p) => Path.OrientationAt(p);

    /// <summary>
    /// Adds to the holder a path through the main nodes shifted sideways by lateral in each node's frame, with the same
    /// orientations. The nodes are in the holder's frame, so the holder belongs at the world origin, unturned.
    /// </summary>
    public SplinePath MakeOffsetPath(GameObject holder, float lateral)
    {
        var path = holder.GetComponent<SplinePath>() ?? holder.AddComponent(new SplinePath());
        path.RotationMode = SplineRotationMode.Node;
        var nodes = new List<SplineNode>(Path.Nodes.Count);
        foreach (var n in Path.Nodes)
            nodes.Add(new SplineNode(n.Position + Vector3.Transform(new Vector3(lateral, 0, 0), n.Rotation), n.Rotation));
        path.SetNodes(nodes);
        return path;
    }

    /// <summary>
    /// As <see cref="MakeOffsetPath(GameObject, float)"/>, but beginning at p <paramref name="fromP"/> of the main path:
    /// a rider on it starts that far down the slide and, covering a shorter path in the same time, goes a little slower.
    /// </summary>
    public SplinePath MakeOffsetPath(GameObject holder, float lateral, float fromP)
    {
        if (fromP <= 0f) return MakeOffsetPath(holder, lateral);
        var path = holder.GetComponent<SplinePath>() ?? holder.AddComponent(new SplinePath());
        path.RotationMode = SplineRotationMode.Node;
        int count = Math.Max(2, (int)MathF.Ceiling((1f - fromP) * Length / 4f) + 1);
        var nodes = new List<SplineNode>(count);
        for (int i = 0; i < count; i++)
        {
            float p = fromP + (1f - fromP) * i / (count - 1);
            nodes.Add(new SplineNode(PointAt(p, lateral, 0), RotationAt(p)));
        }
        path.SetNodes(nodes);
        return path;
    }

    /// <summary>Horizontal distance from (x, z) to the nearest point of the trough's centre line.</summary>
    public float HorizontalDistance(float x, float z)
    {
        float best = float.MaxValue;
        for (int i = 0; i < horizontalSamples.Length; i += 2)
        {
            float dx = horizontalSamples[i] - x, dz = horizontalSamples[i + 1] - z;
            float d = dx * dx + dz * dz;
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    /// <summary>p in [lo, hi] where a falling quantity crosses zero.</summary>
    static float FindP(float lo, float hi, Func<float, float> f)
    {
        // March first: the height is not monotonic on the whole range, only near the crossing.
        const int steps = 400;
        float prev = lo;
        for (int i = 1; i <= steps; i++)
        {
            float p = lo + (hi - lo) * i / steps;
            if (f(p) <= 0)
            {
                float a = prev, b = p;
                for (int k = 0; k < 40; k++)
                {
                    float m = (a + b) * 0.5f;
                    if (f(m) > 0) a = m;
                    else b = m;
                }
                return (a + b) * 0.5f;
            }
            prev = p;
        }
        return hi;
    }
}
