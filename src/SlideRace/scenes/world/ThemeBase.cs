using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>What the three scenery themes share: lazily made, cached meshes and batching of many props into few meshes.</summary>
public abstract class ThemeBase : EnvironmentBuilder.ITheme
{
    /// <summary>Vertices per batched prop mesh, well under the renderer's limit.</summary>
    public const int BatchVertices = 50000;

    readonly Dictionary<string, Lazy<Mesh[]>> made = new();
    readonly Dictionary<string, Lazy<(Mesh Near, Mesh Far)[]>> madeCells = new();
    readonly object gate = new();

    protected ThemeBase(SlideCourse course) => Course = course;

    protected SlideCourse Course { get; }
    /// <summary>Where the theme's meshes are kept between runs.</summary>
    public MeshCache DiskCache { get; init; } = MeshCache.None;
    public abstract string Name { get; }
    public abstract float Height(float x, float z);

    /// <summary>The ground's tint at a point.</summary>
    protected abstract Color Tint(float x, float y, float z);
    protected abstract Material GroundMaterial(SlideAssets assets);
    protected abstract Color HazeTint { get; }
    protected virtual float GroundUv => 9f;

    public GameObject Ground(SlideAssets assets)
    {
        var root = new GameObject("Env_" + Name);
        var ground = new GameObject("Ground");
        AddMeshes(ground, "Tile", CachedCells("ground", () => Terrain.Make(Course, Height, Tint, GroundUv)), GroundMaterial(assets), Terrain.FarTile);
        root.Children.Add(ground);
        root.Children.Add(EnvironmentBuilder.MeshObject("Haze", Cached("haze", () => new[] { EnvironmentBuilder.MakeHaze(HazeTint) })[0], assets.Haze));
        return root;
    }

    public abstract GameObject Props(SlideAssets assets);

    /// <summary>
    /// Made once per theme, or read from the disk cache, then reused by every build; different keys may be made on
    /// different threads at once.
    /// </summary>
    protected Mesh[] Cached(string key, Func<Mesh[]> factory) => Once(made, key, () => DiskCache.Get(DiskKey(key), () => factory()));

    /// <summary>Cells of near and far meshes, made once per theme (like <see cref="Cached"/>).</summary>
    protected (Mesh Near, Mesh Far)[] CachedCells(string key, Func<(Mesh Near, Mesh Far)[]> factory) =>
        Once(madeCells, key, () => Unpair(DiskCache.Get(DiskKey(key) + ".cells", () => Pair(factory()))));

    string DiskKey(string key) => "theme." + Name + "." + key;

    // Near and far meshes in turn; a cell without a far shape leaves its place empty.
    static Mesh[] Pair((Mesh Near, Mesh Far)[] cells) => cells.SelectMany(c => new[] { c.Near, c.Far }).ToArray();

    static (Mesh Near, Mesh Far)[] Unpair(Mesh[] meshes)
    {
        var cells = new (Mesh, Mesh)[meshes.Length / 2];
        for (int i = 0; i < cells.Length; i++) cells[i] = (meshes[2 * i], meshes[2 * i + 1]);
        return cells;
    }

    // Lazy<T> asks the trimmer to keep a parameterless constructor for its other constructors; this one never needs it.
    T Once<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(Dictionary<string, Lazy<T>> cache, string key, Func<T> factory)
    {
        Lazy<T> entry;
        lock (gate)
        {
            if (!cache.TryGetValue(key, out entry))
            {
                entry = new Lazy<T>(factory, LazyThreadSafetyMode.ExecutionAndPublication);
                cache[key] = entry;
            }
        }
        return entry.Value;
    }

    /// <summary>Runs the painter for each item, starting a new mesh whenever one grows past the batch size.</summary>
    protected static Mesh[] Batch<T>(string name, IReadOnlyList<T> items, Action<MeshKit, T, int> paint)
    {
        var meshes = new List<Mesh>();
        var kit = new MeshKit();
        for (int i = 0; i < items.Count; i++)
        {
            paint(kit, items[i], i);
            if (kit.VertexCount > BatchVertices)
            {
                meshes.Add(kit.ToMesh(name));
                kit = new MeshKit();
            }
        }
        if (kit.VertexCount > 0) meshes.Add(kit.ToMesh(name));
        return meshes.ToArray();
    }

    /// <summary>Side of the square cells that scenery with a far shape is grouped in.</summary>
    public const float CellSize = 80f;

    /// <summary>
    /// Scenery whose shape can simplify with the distance from the camera: the items are grouped by square cells of
    /// the ground, and each cell gets its full mesh and its far mesh (the painter's last argument says which), none if it is no simpler.
    /// </summary>
    protected static (Mesh Near, Mesh Far)[] BatchByCell<T>(string name, IReadOnlyList<T> items, Func<T, Vector2> place, Action<MeshKit, T, int, bool> paint)
    {
        var cells = new SortedDictionary<(int, int), List<int>>();
        for (int i = 0; i < items.Count; i++)
        {
            var cell = CellOf(place(items[i]));
            if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<int>();
            list.Add(i);
        }
        var result = new List<(Mesh, Mesh)>();
        foreach (var list in cells.Values)
        {
            var near = new MeshKit();
            var far = new MeshKit();
            foreach (int i in list)
            {
                paint(near, items[i], i, false);
                paint(far, items[i], i, true);
            }
            // A cell of props that are simple already (never seen from close by) needs no second shape.
            result.Add((near.ToMesh(name), far.VertexCount < near.VertexCount ? far.ToMesh(name + "_far") : null));
        }
        return result.ToArray();
    }

    /// <summary>The cell of the ground a point lies in.</summary>
    public static (int X, int Z) CellOf(Vector2 xz) => ((int)MathF.Floor(xz.X / CellSize), (int)MathF.Floor(xz.Y / CellSize));

    /// <summary>Adds one renderer child per cell, drawing the far shape once the camera is farther than the distance.</summary>
    protected static void AddMeshes(GameObject parent, string name, (Mesh Near, Mesh Far)[] cells, Material material, float farDistance)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            var (near, far) = cells[i];
            near.ReleaseAfterUpload = true;
            var go = EnvironmentBuilder.MeshObject(name + i, near, material);
            if (far != null)
            {
                far.ReleaseAfterUpload = true;
                var renderer = go.GetComponent<MeshRenderer>();
                renderer.FarMesh = far;
                renderer.FarDistance = farDistance;
            }
            parent.Children.Add(go);
        }
    }

    /// <summary>Adds one renderer child per mesh.</summary>
    protected static void AddMeshes(GameObject parent, string name, Mesh[] meshes, Material material)
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            // Batched scenery is built once and never read again: the renderer's copy is enough.
            meshes[i].ReleaseAfterUpload = true;
            parent.Children.Add(EnvironmentBuilder.MeshObject(meshes.Length == 1 ? name : name + i, meshes[i], material));
        }
    }

    /// <summary>A point on this theme's ground.</summary>
    protected Vector3 OnGround(Vector2 xz, float sink = 0.1f) => new(xz.X, Height(xz.X, xz.Y) - sink, xz.Y);

    /// <summary>Flat water over an area, drawn with the open-water material.</summary>
    protected static Mesh WaterSheet(Vector2 size, int cells) => Primitives.Plane(size, cells, cells);

    /// <summary>A craggy mountain: a lathe whose radius wobbles with the angle, grey rock below and snow above.</summary>
    protected static void Mountain(MeshKit kit, Vector3 foot, float radius, float height, uint seed, bool snow)
    {
        const int seg = 28, rings = 10;
        var pos = new Vector3[(rings + 1) * (seg + 1)];
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            for (int s = 0; s <= seg; s++)
            {
                float a = MathF.Tau * (s % seg) / seg;
                float wobble = 1f + 0.22f * (PropKit.Hash(seed, (s % seg) * 31 + r) - 0.5f) + 0.18f * MathF.Sin(a * 3 + seed);
                float rr = radius * MathF.Pow(1f - t, 1.15f) * wobble;
                float y = height * t * (1f + 0.08f * (PropKit.Hash(seed, s % seg + 500) - 0.5f) * (1 - t));
                pos[r * (seg + 1) + s] = foot + new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
            }
        }
        int start = kit.VertexCount;
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s <= seg; s++)
            {
                var p = pos[r * (seg + 1) + s];
                var along = pos[r * (seg + 1) + (s + 1) % (seg + 1)] - pos[r * (seg + 1) + (s + seg) % (seg + 1)];
                var upward = pos[Math.Min(r + 1, rings) * (seg + 1) + s] - pos[Math.Max(r - 1, 0) * (seg + 1) + s];
                var n = Vector3.Cross(upward, along);
                var outward = new Vector3(p.X - foot.X, 0, p.Z - foot.Z);
                if (Vector3.Dot(n, outward) + n.Y * 0.01f < 0) n = -n;
                if (r == rings) n = Vector3.UnitY;
                float t = r / (float)rings;
                var rock = Color.Lerp(Color.FromHex(0x6F7F8F), Color.FromHex(0x8C97A3), PropKit.Hash(seed, r * 7 + s));
                var grassy = Color.Lerp(Color.FromHex(0x4E8A4E), rock, Terrain.SmoothStep(0.05f, 0.35f, t));
                var c = snow && t > 0.62f + 0.08f * PropKit.Hash(seed, s + 900) ? Color.FromHex(0xF4F8FF) : grassy;
                kit.Add(p, n, Vector2.Zero, c);
            }
        kit.Grid(start, seg + 1, rings + 1);
    }
}
