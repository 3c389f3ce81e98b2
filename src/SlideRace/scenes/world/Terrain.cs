using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// Ground meshes: a grid laid in the pool's frame, fine near the course and coarser toward the horizon, with a hole
/// exactly where the pool's deck sits; heights and tints come from the theme.
/// </summary>
public static class Terrain
{
    /// <summary>How far the ground reaches from the course's middle (inside the sky dome, which must stay within the cameras' far clip).</summary>
    public const float Radius = 1000f;
    const float FineStep = 6f;

    /// <summary>Distance on the ground to the nearest built thing (slide, pool, tower), where the land must stay flat.</summary>
    public static float Clearance(SlideCourse course, float x, float z)
    {
        float d = course.HorizontalDistance(x, z);
        var local = Vector3.Transform(new Vector3(x, 0, z) - course.PoolPosition, Quaternion.Inverse(course.PoolRotation));
        float px = MathF.Max(0, MathF.Abs(local.X) - PoolBuilder.DeckHalfWidth);
        float pz = MathF.Max(0, MathF.Abs(local.Z) - PoolBuilder.DeckHalfLength);
        d = MathF.Min(d, MathF.Sqrt(px * px + pz * pz));
        var tower = TowerBuilder.PlatformTop(course);
        d = MathF.Min(d, MathF.Max(0, Vector2.Distance(new Vector2(x, z), new Vector2(tower.X, tower.Z)) - 9f));
        return d;
    }

    /// <summary>The ground: height(x, z) and tint(x, y, z) in world space; UVs repeat every uvSize units.</summary>
    public static Mesh Make(SlideCourse course, Func<float, float, float> height, Func<float, float, float, Color> tint, float uvSize)
    {
        var inv = Quaternion.Inverse(course.PoolRotation);
        var centre = Vector3.Transform(course.Centre - course.PoolPosition, inv);
        float reach = MathF.Max(course.Extent.X, course.Extent.Y) + 120f;
        var xs = Coordinates(centre.X, reach, PoolBuilder.DeckHalfWidth);
        var zs = Coordinates(centre.Z, reach, PoolBuilder.DeckHalfLength);

        var kit = new MeshKit();
        int start = kit.VertexCount;
        var world = new Vector3[xs.Count * zs.Count];
        for (int j = 0; j < zs.Count; j++)
            for (int i = 0; i < xs.Count; i++)
            {
                var w = course.PoolPosition + Vector3.Transform(new Vector3(xs[i], 0, zs[j]), course.PoolRotation);
                w.Y = height(w.X, w.Z);
                world[j * xs.Count + i] = w;
            }
        for (int j = 0; j < zs.Count; j++)
            for (int i = 0; i < xs.Count; i++)
            {
                var w = world[j * xs.Count + i];
                var dx = world[j * xs.Count + Math.Min(i + 1, xs.Count - 1)] - world[j * xs.Count + Math.Max(i - 1, 0)];
                var dz = world[Math.Min(j + 1, zs.Count - 1) * xs.Count + i] - world[Math.Max(j - 1, 0) * xs.Count + i];
                var n = Vector3.Cross(dz, dx);
                if (n.Y < 0) n = -n;
                kit.Add(w, n, new Vector2(w.X / uvSize, w.Z / uvSize), tint(w.X, w.Y, w.Z));
            }
        for (int j = 0; j + 1 < zs.Count; j++)
            for (int i = 0; i + 1 < xs.Count; i++)
            {
                float cx = (xs[i] + xs[i + 1]) * 0.5f, cz = (zs[j] + zs[j + 1]) * 0.5f;
                if (MathF.Abs(cx) < PoolBuilder.DeckHalfWidth && MathF.Abs(cz) < PoolBuilder.DeckHalfLength) continue;
                int a = start + j * xs.Count + i;
                kit.Quad(a, a + 1, a + 1 + xs.Count, a + xs.Count);
            }
        return kit.ToMesh("terrain");
    }

    /// <summary>Grid lines along one axis: fine within reach of the middle, widening outward, with lines on ±edge.</summary>
    static List<float> Coordinates(float middle, float reach, float edge)
    {
        var set = new SortedSet<float>();
        for (float v = middle - reach; v <= middle + reach; v += FineStep) set.Add(v);
        float step = FineStep;
        for (float v = middle + reach; v < middle + Radius; v += step, step *= 1.3f) set.Add(v);
        step = FineStep;
        for (float v = middle - reach; v > middle - Radius; v -= step, step *= 1.3f) set.Add(v);
        set.Add(middle + Radius);
        set.Add(middle - Radius);
        set.RemoveWhere(v => MathF.Abs(MathF.Abs(v) - edge) < 1.5f);
        set.Add(edge);
        set.Add(-edge);
        return set.ToList();
    }

    /// <summary>Smooth value noise in 0..1 at world (x, z) with the given feature size.</summary>
    public static float Noise(float x, float z, float size, uint seed)
    {
        x /= size;
        z /= size;
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3 - 2 * fx);
        fz = fz * fz * (3 - 2 * fz);
        float a = Lattice(ix, iz, seed), b = Lattice(ix + 1, iz, seed);
        float c = Lattice(ix, iz + 1, seed), d = Lattice(ix + 1, iz + 1, seed);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    /// <summary>Two octaves of noise, 0..1.</summary>
    public static float Hills(float x, float z, float size, uint seed) =>
        (Noise(x, z, size, seed) * 0.7f + Noise(x, z, size * 0.4f, seed + 7) * 0.3f);

    static float Lattice(int x, int z, uint seed) => PropKit.Hash(seed, x * 73856093 ^ z * 19349663);

    public static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
