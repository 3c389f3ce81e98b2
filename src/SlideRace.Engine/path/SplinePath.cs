using System.Numerics;

namespace SlideRace.Engine;

/// <summary>How a progress value is brought into 0..1.</summary>
public enum WrapMode { Default = 0, Once = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

/// <summary>Which orientation a path hands out.</summary>
public enum SplineRotationMode { None, Node, Tangent }

/// <summary>One node of a path: a position and a rotation in the path object's frame.</summary>
public readonly record struct SplineNode(Vector3 Position, Quaternion Rotation)
{
    public SplineNode(Vector3 position) : this(position, Quaternion.Identity) { }
}

/// <summary>A sampled frame along a path, in world space.</summary>
public readonly record struct SplineFrame(float P, float Distance, Vector3 Position, Quaternion Rotation, Vector3 Tangent);

/// <summary>
/// A smooth path through ordered nodes (centripetal Catmull-Rom), with a table of its cumulative length so
/// that equal steps of the parameter p cover equal lengths of path.
/// </summary>
public sealed class SplinePath : Component
{
    const int SamplesPerSegment = 48;

    readonly List<SplineNode> nodes = new();
    float[] lengths = Array.Empty<float>();   // cumulative length at each sample
    float[] parameters = Array.Empty<float>(); // curve parameter (segment + t) at each sample
    Vector3[] samples = Array.Empty<Vector3>(); // local position at each sample
    Segment[] segments = Array.Empty<Segment>();
    bool dirty = true;
    // The last progress looked up and its curve parameter: a follower asks for its place and its turn at one p.
    float lastP = float.NaN, lastU;
    int lastSample;

    /// <summary>A segment's control points and centripetal knots, worked out once per change of the nodes.</summary>
    struct Segment
    {
        public Vector3 P0, P1, P2, P3;
        public float T1, T2, T3;
    }

    public SplineRotationMode RotationMode { get; set; } = SplineRotationMode.Tangent;
    /// <summary>Up vector of the tangent rotation mode, in world space.</summary>
    public Vector3 UpVector { get; set; } = Vector3.UnitY;

    public IReadOnlyList<SplineNode> Nodes => nodes;

    /// <summary>Total length in the path object's units (before its scale).</summary>
    public float Length
    {
        get
        {
            Rebuild();
            return lengths.Length == 0 ? 0 : lengths[^1];
        }
    }

    public void AddNode(Vector3 position) => AddNode(new SplineNode(position));

    public void AddNode(SplineNode node)
    {
        nodes.Add(node);
        dirty = true;
    }

    public void SetNodes(IEnumerable<SplineNode> newNodes)
    {
        nodes.Clear();
        nodes.AddRange(newNodes);
        dirty = true;
    }

    /// <summary>Brings v into 0..1 by the wrap mode: clamp (once, clamp forever), repeat (loop, default) or ping-pong.</summary>
    public static float WrapParameter(float v, WrapMode mode)
    {
        switch (mode)
        {
            case WrapMode.Once:
            case WrapMode.ClampForever:
                return Mathx.Clamp01(v);
            case WrapMode.Loop:
            case WrapMode.Default:
                return Mathx.Clamp01(v - MathF.Floor(v));
            case WrapMode.PingPong:
                float r = Mathx.Clamp(v - 2f * MathF.Floor(v / 2f), 0f, 2f);
                return 1f - MathF.Abs(r - 1f);
            default:
                return v;
        }
    }

    /// <summary>World position at p: the start for p ≤ 0, the end for p > 1, the origin without nodes.</summary>
    public Vector3 PositionAt(float p)
    {
        if (nodes.Count == 0) return Vector3.Zero;
        return Transform.TransformPoint(LocalPositionAt(p));
    }

    /// <summary>World orientation at p by the rotation mode; identity without nodes.</summary>
    public Quaternion OrientationAt(float p)
    {
        if (nodes.Count == 0) return Quaternion.Identity;
        switch (RotationMode)
        {
            case SplineRotationMode.Node:
                {
                    float u = CurveParameter(p, out _);
                    int seg = Math.Min((int)u, Math.Max(0, nodes.Count - 2));
                    float t = nodes.Count < 2 ? 0 : Mathx.Clamp01(u - seg);
                    var a = nodes[seg].Rotation;
                    var b = nodes[Math.Min(seg + 1, nodes.Count - 1)].Rotation;
                    // Smoothstep so the turn eases in and out at each node.
                    float s = t * t * (3f - 2f * t);
                    return Quaternion.Normalize(Transform.Rotation * Quaternion.Slerp(a, b, s));
                }
            case SplineRotationMode.Tangent:
                {
                    var dir = Transform.TransformDirection(LocalTangentAt(p));
                    if (dir.LengthSquared() < 1e-12f || UpVector.LengthSquared() < 1e-12f) return Quaternion.Identity;
                    return Mathx.LookRotation(dir, UpVector);
                }
            default:
                return Quaternion.Identity;
        }
    }

    /// <summary>Unit direction of travel at p in world space.</summary>
    public Vector3 TangentAt(float p)
    {
        var d = Transform.TransformDirection(LocalTangentAt(p));
        return d.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(d);
    }

    /// <summary>Frames at equal steps of p, for building meshes along the path.</summary>
    public SplineFrame[] Sample(int count)
    {
        count = Math.Max(2, count);
        var frames = new SplineFrame[count];
        float total = Length;
        for (int i = 0; i < count; i++)
        {
            float p = i / (float)(count - 1);
            frames[i] = new SplineFrame(p, p * total, PositionAt(p), OrientationAt(p), TangentAt(p));
        }
        return frames;
    }

    /// <summary>Nearest p to a world point, searched over the sample table (for level layout and the autopilot).</summary>
    public float ClosestParameter(Vector3 world)
    {
        Rebuild();
        if (nodes.Count < 2) return 0;
        var local = Transform.InverseTransformPoint(world);
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < samples.Length; i++)
        {
            float d = Vector3.DistanceSquared(samples[i], local);
            if (d < bestD) { bestD = d; best = i; }
        }
        // Refine on the chords either side of the nearest sample, which are what p is measured along.
        float bestLength = lengths[best];
        for (int side = -1; side <= 1; side += 2)
        {
            int a = Math.Min(best, best + side), b = Math.Max(best, best + side);
            if (a < 0 || b >= samples.Length) continue;
            var chord = samples[b] - samples[a];
            float lenSq = chord.LengthSquared();
            if (lenSq <= 0) continue;
            float f = Mathx.Clamp01(Vector3.Dot(local - samples[a], chord) / lenSq);
            float d = Vector3.DistanceSquared(samples[a] + chord * f, local);
            if (d < bestD) { bestD = d; bestLength = lengths[a] + (lengths[b] - lengths[a]) * f; }
        }
        return lengths[^1] <= 0 ? 0 : bestLength / lengths[^1];
    }

    // ---- Curve -----------------------------------------------------------------------------------------

    Vector3 LocalPositionAt(float p)
    {
        if (nodes.Count == 1) return nodes[0].Position;
        // Written so a NaN progress gives the start, not a NaN position that spreads to whatever follows the path.
        if (!(p > 0)) return nodes[0].Position;
        if (p > 1) return nodes[^1].Position;
        return Evaluate(CurveParameter(p, out _));
    }

    Vector3 LocalTangentAt(float p)
    {
        if (nodes.Count < 2) return Vector3.Zero;
        float u = CurveParameter(Mathx.Clamp01(p), out _);
        return Derivative(u);
    }

    /// <summary>Curve parameter (segment index + fraction) at arc-length fraction p.</summary>
    float CurveParameter(float p, out int sample)
    {
        Rebuild();
        sample = 0;
        if (nodes.Count < 2) return 0;
        // Bit for bit the same p, so the same answer (a NaN never equals, and is looked up as before).
        if (BitConverter.SingleToInt32Bits(p) == BitConverter.SingleToInt32Bits(lastP) && !float.IsNaN(p))
        {
            sample = lastSample;
            return lastU;
        }
        float total = lengths[^1];
        float target = (float.IsNaN(p) ? 0 : Mathx.Clamp01(p)) * total;
        int hi = FirstReaching(target, lastSample + 1), lo = hi - 1;
        sample = lo;
        float span = lengths[hi] - lengths[lo];
        float f = span <= 0 ? 0 : (target - lengths[lo]) / span;
        float u = parameters[lo] + (parameters[hi] - parameters[lo]) * f;
        lastP = p;
        lastU = u;
        lastSample = lo;
        return u;
    }

    /// <summary>
    /// The first sample from 1 on whose length is not below the target (the last one if none is): galloped from a
    /// guess and then halved, since lookups come in runs along the path; the answer is the guess's whatever it is.
    /// </summary>
    int FirstReaching(float target, int guess)
    {
        int last = lengths.Length - 1;
        int g = Math.Clamp(guess, 1, last);
        // Between below (below the target, or 0, which is never looked at) and above (reaching it, or the last).
        int below, above;
        if (!(lengths[g] < target))
        {
            above = g;
            below = 0;
            for (int step = 1; above - step >= 1; step <<= 1)
            {
                if (lengths[above - step] < target) { below = above - step; break; }
                above -= step;
            }
        }
        else
        {
            below = g;
            above = last;
            for (int step = 1; below + step < last; step <<= 1)
            {
                if (!(lengths[below + step] < target)) { above = below + step; break; }
                below += step;
            }
        }
        while (above - below > 1)
        {
            int mid = (below + above) >> 1;
            if (lengths[mid] < target) below = mid;
            else above = mid;
        }
        return above;
    }

    void Rebuild()
    {
        if (!dirty) return;
        dirty = false;
        lastP = float.NaN;
        int segmentCount = Math.Max(0, nodes.Count - 1);
        segments = new Segment[segmentCount];
        for (int i = 0; i < segmentCount; i++)
        {
            ref var g = ref segments[i];
            GetControlPoints(i, out g.P0, out g.P1, out g.P2, out g.P3);
            // Centripetal knots keep the curve from looping or overshooting where nodes are unevenly spaced.
            g.T1 = 0f + Knot(g.P0, g.P1);
            g.T2 = g.T1 + Knot(g.P1, g.P2);
            g.T3 = g.T2 + Knot(g.P2, g.P3);
        }
        int count = segmentCount * SamplesPerSegment + 1;
        if (segmentCount == 0)
        {
            lengths = new float[] { 0 };
            parameters = new float[] { 0 };
            samples = new[] { nodes.Count == 0 ? Vector3.Zero : nodes[0].Position };
            return;
        }
        lengths = new float[count];
        parameters = new float[count];
        samples = new Vector3[count];
        var prev = nodes[0].Position;
        float acc = 0;
        for (int i = 0; i < count; i++)
        {
            float u = i / (float)SamplesPerSegment;
            var pos = Evaluate(u);
            if (i > 0) acc += Vector3.Distance(prev, pos);
            lengths[i] = acc;
            parameters[i] = u;
            samples[i] = pos;
            prev = pos;
        }
    }

    Vector3 Evaluate(float u)
    {
        int last = nodes.Count - 1;
        int seg = Math.Clamp((int)MathF.Floor(u), 0, last - 1);
        float t = Mathx.Clamp01(u - seg);
        return CatmullRom(in segments[seg], t);
    }

    Vector3 Derivative(float u)
    {
        const float h = 1e-3f;
        int last = nodes.Count - 1;
        float a = MathF.Max(0, u - h);
        float b = MathF.Min(last, u + h);
        return (Evaluate(b) - Evaluate(a)) / MathF.Max(1e-6f, b - a);
    }

    void GetControlPoints(int seg, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p1 = nodes[seg].Position;
        p2 = nodes[seg + 1].Position;
        // Beyond the ends the curve continues straight, so it starts and ends along its first and last legs.
        p0 = seg > 0 ? nodes[seg - 1].Position : p1 + (p1 - p2);
        p3 = seg + 2 < nodes.Count ? nodes[seg + 2].Position : p2 + (p2 - p1);
    }

    static Vector3 CatmullRom(in Segment g, float t)
    {
        const float t0 = 0f;
        float t1 = g.T1, t2 = g.T2, t3 = g.T3;
        float tt = t1 + (t2 - t1) * t;
        var a1 = Blend(g.P0, g.P1, t0, t1, tt);
        var a2 = Blend(g.P1, g.P2, t1, t2, tt);
        var a3 = Blend(g.P2, g.P3, t2, t3, tt);
        var b1 = Blend(a1, a2, t0, t2, tt);
        var b2 = Blend(a2, a3, t1, t3, tt);
        return Blend(b1, b2, t1, t2, tt);
    }

    static float Knot(Vector3 a, Vector3 b) => MathF.Max(1e-4f, MathF.Sqrt(Vector3.Distance(a, b)));

    static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float t)
    {
        float span = tb - ta;
        if (span <= 1e-6f) return a;
        return a * ((tb - t) / span) + b * ((t - ta) / span);
    }
}
