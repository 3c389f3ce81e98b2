using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// The scenery: three themes as six objects — grounds Env[0..2] (palm beach, city park, mountain lake) and their props
/// Env[3..5] — with the first pair active; and, always on, the sky dome, the sun and drifting clouds.
/// </summary>
public static class EnvironmentBuilder
{
    public const float SkyRadius = 1100f;
    public static readonly Color Horizon = Color.FromHex(0xCFEFFF);

    public sealed record Parts(GameObject[] Env, GameObject Sky, GameObject Sun);

    /// <summary>One theme: its ground and its props.</summary>
    public interface ITheme
    {
        string Name { get; }
        float Height(float x, float z);
        GameObject Ground(SlideAssets assets);
        GameObject Props(SlideAssets assets);
    }

    public static Parts Build(SlideCourse course, SlideAssets assets)
    {
        var themes = Themes(course, assets);
        var env = new GameObject[6];
        for (int i = 0; i < 3; i++)
        {
            env[i] = themes[i].Ground(assets);
            env[i + 3] = themes[i].Props(assets);
            bool on = i == 0;
            env[i].SetActive(on);
            env[i + 3].SetActive(on);
        }

        var sky = new GameObject("Sky");
        sky.Transform.Position = course.Centre;
        var dome = new GameObject("SkyDome");
        dome.AddComponent(new MeshRenderer { Mesh = assets.Mesh("env.dome", MakeDome), Material = assets.Sky, Backdrop = true });
        sky.Children.Add(dome);
        var clouds = new GameObject("Clouds");
        clouds.AddComponent(new MeshRenderer { Mesh = assets.Mesh("env.clouds", MakeClouds), Material = assets.Clouds, Backdrop = true });
        // A very slow turn lets the clouds drift across the sky.
        clouds.AddComponent(new Spinner { DegreesPerSecond = 0.6f });
        sky.Children.Add(clouds);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathx.LookRotation(new Vector3(0.45f, -0.78f, 0.42f), Vector3.UnitY);
        sun.AddComponent(new DirectionalLight
        {
            Color = new Color(1f, 0.95f, 0.84f),
            Intensity = 1.1f,
            Ambient = new Color(0.56f, 0.64f, 0.78f),
            FogColor = Horizon,
            FogStart = 250f,
            FogEnd = 900f,
        });
        return new Parts(env, sky, sun);
    }

    /// <summary>The three themes, made once per run (their meshes with them, as they are first asked for).</summary>
    public static ITheme[] Themes(SlideCourse course, SlideAssets assets) =>
        assets.Get("env.themes", () => new ITheme[]
        {
            new BeachTheme(course) { DiskCache = assets.MeshCache },
            new ParkTheme(course) { DiskCache = assets.MeshCache },
            new LakeTheme(course) { DiskCache = assets.MeshCache },
        });

    /// <summary>An inside-out dome: the texture's top at the zenith, its bottom row at the horizon and below it.</summary>
    static Mesh MakeDome()
    {
        var kit = new MeshKit();
        const int seg = 48, rings = 20;
        int start = kit.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float elev = 90f - 110f * r / rings;
            float e = elev * Mathx.Deg2Rad;
            float v = elev >= 0 ? 1f - elev / 90f : 1f;
            v = MathF.Min(v, 0.995f);
            for (int s = 0; s <= seg; s++)
            {
                float a = MathF.Tau * s / seg;
                var dir = new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a));
                kit.Add(dir * SkyRadius, -dir, new Vector2(s / (float)seg * 2f, v), Color.White);
            }
        }
        kit.Grid(start, seg + 1, rings + 1);
        return kit.ToMesh("sky_dome");
    }

    /// <summary>Puffy clouds of flattened balls, bright on top and a soft blue-grey underneath, far out round the park.</summary>
    static Mesh MakeClouds()
    {
        var kit = new MeshKit();
        const uint seed = 77;
        for (int c = 0; c < 16; c++)
        {
            float a = MathF.Tau * c / 16 + PropKit.Hash(seed, c) * 0.3f;
            float dist = 520f + 330f * PropKit.Hash(seed, c + 40);
            var centre = new Vector3(MathF.Cos(a) * dist, 150f + 120f * PropKit.Hash(seed, c + 80), MathF.Sin(a) * dist);
            int puffs = 5 + (int)(PropKit.Hash(seed, c + 120) * 4);
            float size = 26f + 22f * PropKit.Hash(seed, c + 160);
            var along = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            int from = kit.VertexCount;
            for (int p = 0; p < puffs; p++)
            {
                float t = puffs == 1 ? 0 : p / (float)(puffs - 1) - 0.5f;
                float r = size * (0.55f + 0.45f * MathF.Cos(t * MathF.PI)) * (0.8f + 0.4f * PropKit.Hash(seed, c * 10 + p));
                var pos = centre + along * (t * size * 3.2f) + new Vector3(0, r * 0.25f, 0) + Vector3.Cross(along, Vector3.UnitY) * (PropKit.Hash(seed, c * 10 + p + 5) - 0.5f) * size;
                kit.Append(Primitives.Sphere(1f, 14, 9), Matrix4x4.CreateScale(r, r * 0.62f, r) * Matrix4x4.CreateTranslation(pos), Color.White);
            }
            float baseY = centre.Y;
            kit.Recolor(from, (pos, n, col) =>
            {
                float k = Terrain.SmoothStep(-0.6f, 0.8f, n.Y) * 0.6f + Terrain.SmoothStep(baseY - 5f, baseY + 25f, pos.Y) * 0.4f;
                return Color.Lerp(Color.FromHex(0xC9D8EC), Color.White, k);
            });
        }
        return kit.ToMesh("clouds");
    }

    /// <summary>A see-through band round the horizon in the theme's tint, thickest at the ground.</summary>
    public static Mesh MakeHaze(Color tint)
    {
        var kit = new MeshKit();
        const int seg = 48;
        const float radius = 1020f;
        int start = kit.VertexCount;
        float[] heights = { -40f, 10f, 60f, 160f };
        float[] alphas = { 0.75f, 0.55f, 0.25f, 0f };
        for (int r = 0; r < heights.Length; r++)
            for (int s = 0; s <= seg; s++)
            {
                float a = MathF.Tau * s / seg;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                kit.Add(dir * radius + new Vector3(0, heights[r], 0), -dir, Vector2.Zero, tint.WithAlpha(alphas[r]));
            }
        kit.Grid(start, seg + 1, heights.Length);
        return kit.ToMesh("haze");
    }

    /// <summary>Spots on the ground between minRadius and maxRadius from the course's middle, clear of the slide, pool and tower.</summary>
    public static List<Vector2> Scatter(SlideCourse course, int count, float minRadius, float maxRadius, float clearance, uint seed, Func<float, float, bool> accept = null)
    {
        var spots = new List<Vector2>(count);
        for (int i = 0; i < count * 12 && spots.Count < count; i++)
        {
            float a = MathF.Tau * PropKit.Hash(seed, 2 * i);
            float r = MathF.Sqrt(Mathx.Lerp(minRadius * minRadius, maxRadius * maxRadius, PropKit.Hash(seed, 2 * i + 1)));
            float x = course.Centre.X + MathF.Cos(a) * r, z = course.Centre.Z + MathF.Sin(a) * r;
            if (Terrain.Clearance(course, x, z) < clearance) continue;
            if (accept != null && !accept(x, z)) continue;
            bool crowded = false;
            foreach (var s in spots)
                if (Vector2.DistanceSquared(s, new Vector2(x, z)) < 16f) { crowded = true; break; }
            if (!crowded) spots.Add(new Vector2(x, z));
        }
        return spots;
    }

    /// <summary>A renderer object for a mesh, split into several objects when it grows past the vertex budget.</summary>
    public static GameObject MeshObject(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return go;
    }
}
