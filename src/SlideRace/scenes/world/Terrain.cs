using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// Ground meshes: a grid laid in the pool's frame, fine near the course and coarser toward the horizon, with a hole
/// exactly where the pool's deck sits, cut in tiles that take a coarser grid far from the camera; heights and tints
/// come from the theme.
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

    /// <summary>Grid cells along each side of a tile of ground.</summary>
    public const int TileCells = 20;
    /// <summary>
    /// From this far off the camera a tile takes every other grid line: the ground there is seen flat-on at a
    /// distance where the finer grid adds no shape.
    /// </summary>
    public const float FarTile = 120f;
    // A far tile's edges hang this far down, so where a fine neighbour's edge dips between two coarse points no gap shows.
    const float SkirtDepth = 1.5f;

    /// <summary>
    /// The ground in square tiles, each with its full grid and its coarse one: height(x, z) and tint(x, y, z) in world
    /// space; UVs repeat every uvSize units.
    /// </summary>
    public static (Mesh Near, Mesh Far)[] Make(SlideCourse course, Func<float, float, float> height, Func<float, float, float, Color> tint, float uvSize)
    {
        var inv = Quaternion.Inverse(course.PoolRotation);
        var centre = Vector3.Transform(course.Centre - course.PoolPosition, inv);
        float reach = MathF.Max(course.Extent.X, course.Extent.Y) + 120f;
        var xs = Coordinates(centre.X, reach, PoolBuilder.DeckHalfWidth);
        var zs = Coordinates(centre.Z, reach, PoolBuilder.DeckHalfLength);

        var world = new Vector3[xs.Count * zs.Count];
        for (int j = 0; j < zs.Count; j++)
            for (int i = 0; i < xs.Count; i++)
            {
                var w = course.PoolPosition + Vector3.Transform(new Vector3(xs[i], 0, zs[j]), course.PoolRotation);
                w.Y = height(w.X, w.Z);
                world[j * xs.Count + i] = w;
            }
        var normals = new Vector3[world.Length];
        var colors = new Color[world.Length];
        for (int j = 0; j < zs.Count; j++)
            for (int i = 0; i < xs.Count; i++)
            {
                var w = world[j * xs.Count + i];
                var dx = world[j * xs.Count + Math.Min(i + 1, xs.Count - 1)] - world[j * xs.Count + Math.Max(i - 1, 0)];
                var dz = world[Math.Min(j + 1, zs.Count - 1) * xs.Count + i] - world[Math.Max(j - 1, 0) * xs.Count + i];
                var n = Vector3.Cross(dz, dx);
                if (n.Y < 0) n = -n;
                normals[j * xs.Count + i] = n;
                colors[j * xs.Count + i] = tint(w.X, w.Y, w.Z);
            }

        var grid = new Grid(xs, zs, world, normals, colors, uvSize);
        var tiles = new List<(Mesh, Mesh)>();
        for (int j0 = 0; j0 + 1 < zs.Count; j0 += TileCells)
            for (int i0 = 0; i0 + 1 < xs.Count; i0 += TileCells)
            {
                int i1 = Math.Min(i0 + TileCells, xs.Count - 1), j1 = Math.Min(j0 + TileCells, zs.Count - 1);
                var near = grid.Tile(Lines(i0, i1, 1, xs), Lines(j0, j1, 1, zs), skirt: false);
                if (near == null) continue;
                var far = grid.Tile(Lines(i0, i1, 2, xs), Lines(j0, j1, 2, zs), skirt: true);
                // A thin tile at the edge gains nothing from a coarse shape.
                tiles.Add((near, far != null && far.Vertices.Length < near.Vertices.Length ? far : null));
            }
        return tiles.ToArray();
    }

    /// <summary>
    /// Every step-th grid line from first to last where the grid is fine; both ends, the pool's edges and the lines of
    /// the widening grid toward the horizon (already as coarse as the hills allow) always among them.
    /// </summary>
    static List<int> Lines(int first, int last, int step, List<float> coordinates)
    {
        var lines = new List<int>();
        for (int i = first; i <= last; i++)
        {
            float c = coordinates[i];
            bool poolEdge = MathF.Abs(MathF.Abs(c) - PoolBuilder.DeckHalfWidth) < 1e-3f || MathF.Abs(MathF.Abs(c) - PoolBuilder.DeckHalfLength) < 1e-3f;
            bool wide = i > 0 && i + 1 < coordinates.Count && coordinates[i + 1] - coordinates[i - 1] > 2 * FineStep + 0.5f;
            if (i == first || i == last || (i - first) % step == 0 || poolEdge || wide) lines.Add(i);
        }
        return lines;
    }

    /// <summary>The ground's grid points, made into tiles over chosen lines.</summary>
    sealed class Grid
    {
        readonly List<float> xs, zs;
        readonly Vector3[] world, normals;
        readonly Color[] colors;
        readonly float uvSize;

        public Grid(List<float> xs, List<float> zs, Vector3[] world, Vector3[] normals, Color[] colors, float uvSize)
        {
            this.xs = xs;
            this.zs = zs;
            this.world = world;
            this.normals = normals;
            this.colors = colors;
            this.uvSize = uvSize;
        }

        int Add(MeshKit kit, int i, int j, float drop = 0)
        {
            int k = j * xs.Count + i;
            var w = world[k] - new Vector3(0, drop, 0);
            return kit.Add(w, normals[k], new Vector2(world[k].X / uvSize, world[k].Z / uvSize), colors[k]);
        }

        static bool InPool(float x, float z) => MathF.Abs(x) < PoolBuilder.DeckHalfWidth && MathF.Abs(z) < PoolBuilder.DeckHalfLength;

        /// <summary>The tile over the given lines, with a hole where the pool's deck sits; null if the pool covers all of it.</summary>
        public Mesh Tile(List<int> cols, List<int> rows, bool skirt)
        {
            var kit = new MeshKit();
            int start = kit.VertexCount;
            foreach (int j in rows)
                foreach (int i in cols) Add(kit, i, j);
            int quads = 0;
            for (int b = 0; b + 1 < rows.Count; b++)
                for (int a = 0; a + 1 < cols.Count; a++)
                {
                    float cx = (xs[cols[a]] + xs[cols[a + 1]]) * 0.5f, cz = (zs[rows[b]] + zs[rows[b + 1]]) * 0.5f;
                    if (InPool(cx, cz)) continue;
                    int v = start + b * cols.Count + a;
                    kit.Quad(v, v + 1, v + 1 + cols.Count, v + cols.Count);
                    quads++;
                }
            if (quads == 0) return null;
            if (skirt)
            {
                Skirt(kit, cols, rows[0], true);
                Skirt(kit, cols, rows[^1], true);
                Skirt(kit, rows, cols[0], false);
                Skirt(kit, rows, cols[^1], false);
            }
            return kit.ToMesh("terrain");
        }

        /// <summary>A strip hanging down from one edge of a tile, both faces, lit like the ground above it.</summary>
        void Skirt(MeshKit kit, List<int> along, int at, bool alongX)
        {
            for (int s = 0; s + 1 < along.Count; s++)
            {
                int i0 = alongX ? along[s] : at, j0 = alongX ? at : along[s];
                int i1 = alongX ? along[s + 1] : at, j1 = alongX ? at : along[s + 1];
                float cx = (xs[i0] + xs[i1]) * 0.5f, cz = (zs[j0] + zs[j1]) * 0.5f;
                if (InPool(cx, cz)) continue;
                int a = Add(kit, i0, j0), b = Add(kit, i1, j1), c = Add(kit, i1, j1, SkirtDepth), d = Add(kit, i0, j0, SkirtDepth);
                kit.Quad(a, b, c, d);
                kit.Quad(a, d, c, b);
            }
        }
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
