/*
 * Shapes the ground round the slide course and fills it with scenery, all measured from one lake
 * centre fixed in the constructor. Height carves the basin, Tint colours the ground by its height,
 * and Props lays a water sheet over the basin and gathers the cached meshes from the Make methods.
 * Fixed scatter seeds and hashes of each item's index drive the variation, so changing a seed or
 * the order of items reshapes the scenery.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>Mountain lake: hilly meadows, pine woods, boulders, a lake beyond the slide and snowy peaks round the horizon.</summary>
public sealed class LakeTheme : ThemeBase
{
    const float LakeLevel = -1.2f;
    const float LakeRadius = 125f;
    readonly Vector2 lake;

    public LakeTheme(SlideCourse course) : base(course)
    {
        // The vector's Y holds world z. The centre lies one radius plus 30 beyond the course's
        // extent, so a circle of LakeRadius stays 30 clear of it.
        lake = new Vector2(course.Centre.X + 20f, course.Centre.Z + course.Extent.Y + LakeRadius + 30f);
    }

    public override string Name => "Lake";
    protected override Color HazeTint => Color.FromHex(0xDCEBFA);
    protected override Material GroundMaterial(SlideAssets assets) => assets.GrassGround;

    public override float Height(float x, float z)
    {
        float near = Terrain.Clearance(Course, x, z);
        float hills = Terrain.Hills(x, z, 190f, 31) * 22f * Terrain.SmoothStep(45f, 260f, near);
        float toLake = Vector2.Distance(new Vector2(x, z), lake);
        // Basin is 1 within 95 of the centre and 0 beyond 150. At 122.5 it is one half, giving
        // half the hills' height minus 3; a full basin leaves a flat bed at -6, which is 4.8 below
        // LakeLevel.
        float basin = 1f - Terrain.SmoothStep(LakeRadius - 30f, LakeRadius + 25f, toLake);
        return hills * (1f - basin) - basin * 6f;
    }

    protected override Color Tint(float x, float y, float z)
    {
        float n = Terrain.Noise(x, z, 50f, 33);
        var meadow = Color.Lerp(new Color(0.74f, 0.88f, 0.7f), new Color(0.6f, 0.78f, 0.62f), n);
        // Pebbly shore round the lake, greyer on the high ground.
        float shore = Terrain.SmoothStep(0.3f, -1.0f, y);
        // The edges of shore run downward, so its weight grows from 0 at height 0.3 to 1 at -1,
        // just above the water at -1.2.
        meadow = Color.Lerp(meadow, new Color(0.82f, 0.78f, 0.7f), shore);
        return Color.Lerp(meadow, new Color(0.75f, 0.75f, 0.72f), Terrain.SmoothStep(12f, 20f, y));
    }

    public override GameObject Props(SlideAssets assets)
    {
        var root = new GameObject("Env_LakeProps");
        AddMeshes(root, "Pines", CachedCells("pines", MakePines), assets.Painted, FarPine);
        AddMeshes(root, "Mountains", Cached("mountains", MakeMountains), assets.Painted);
        AddMeshes(root, "Rocks", Cached("rocks", MakeRocks), assets.Painted);
        // Half the sheet's side is 155, more than the basin's 150, so its straight edges fall
        // outside the hollow.
        var water = EnvironmentBuilder.MeshObject("Lake", Cached("lake", () => new[] { WaterSheet(new Vector2(2 * LakeRadius + 60f, 2 * LakeRadius + 60f), 12) })[0], assets.LakeWater);
        water.Transform.Position = new Vector3(lake.X, LakeLevel, lake.Y);
        root.Children.Add(water);
        return root;
    }

    bool Dry(float x, float z) => Vector2.Distance(new Vector2(x, z), lake) > LakeRadius + 12f;

    // From this far off the camera a pine is under a hundred pixels tall and fewer sides read the same.
    const float FarPine = 100f;

    (Mesh Near, Mesh Far)[] MakePines()
    {
        var spots = EnvironmentBuilder.Scatter(Course, 150, 22f, 330f, 9f, 301, Dry);
        return BatchByCell("pines", spots, s => s, (kit, s, i, far) => PropKit.Pine(kit, OnGround(s, 0.2f), 10f + 9f * PropKit.Hash(71, i), (uint)i + 5, far));
    }

    Mesh[] MakeMountains()
    {
        var peaks = new List<(Vector3 Foot, float Radius, float Height)>();
        for (int i = 0; i < 18; i++)
        {
            float a = MathF.Tau * i / 18 + 0.25f * PropKit.Hash(81, i);
            float dist = 560f + 260f * PropKit.Hash(82, i);
            var foot = Course.Centre + new Vector3(MathF.Cos(a) * dist, -4f, MathF.Sin(a) * dist);
            peaks.Add((foot, 150f + 110f * PropKit.Hash(83, i), 140f + 190f * PropKit.Hash(84, i)));
        }
        return Batch("mountains", peaks, (kit, m, i) => Mountain(kit, m.Foot, m.Radius, m.Height, (uint)i + 9, snow: m.Height > 190f));
    }

    Mesh[] MakeRocks()
    {
        // Dry is not passed here, so boulders may also stand in the lake.
        var spots = EnvironmentBuilder.Scatter(Course, 40, 20f, 300f, 10f, 302);
        return Batch("rocks", spots, (kit, s, i) =>
        {
            float size = 1.2f + 3.5f * PropKit.Hash(91, i);
            PropKit.Rock(kit, OnGround(s, size * 0.3f), new Vector3(size * 1.4f, size, size * 1.2f), Color.Lerp(Color.FromHex(0x8A9098), Color.FromHex(0xA8A095), PropKit.Hash(92, i)), (uint)i + 13);
        });
    }
}
