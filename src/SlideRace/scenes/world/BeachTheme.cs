using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>Palm beach: sand and low dunes running down to the sea on one side, palms, beach huts, parasols and a pier.</summary>
public sealed class BeachTheme : ThemeBase
{
    const float SeaLevel = -0.9f;
    readonly float seaX;

    public BeachTheme(SlideCourse course) : base(course)
    {
        // The shore runs north-south beyond the course's east side.
        seaX = course.Centre.X + course.Extent.X + 95f;
    }

    public override string Name => "Beach";
    protected override Color HazeTint => Color.FromHex(0xE6FAFF);
    protected override Material GroundMaterial(SlideAssets assets) => assets.SandGround;

    public override float Height(float x, float z)
    {
        float near = Terrain.Clearance(Course, x, z);
        float dunes = Terrain.Hills(x, z, 70f, 11) * 7f * Terrain.SmoothStep(30f, 140f, near);
        float sea = Terrain.SmoothStep(seaX - 45f, seaX + 25f, x);
        return dunes * (1f - sea) - sea * 7f;
    }

    protected override Color Tint(float x, float y, float z)
    {
        var c = Color.White;
        // Wet sand by the waterline, a little beach grass on the dune tops.
        c = Color.Lerp(c, new Color(0.8f, 0.74f, 0.62f), Terrain.SmoothStep(0.4f, -0.8f, y) * Terrain.SmoothStep(seaX - 60f, seaX - 20f, x));
        float grass = Terrain.SmoothStep(3.5f, 5.5f, y) * Terrain.Noise(x, z, 12f, 5);
        return Color.Lerp(c, new Color(0.72f, 0.86f, 0.5f), grass * 0.7f);
    }

    public override GameObject Props(SlideAssets assets)
    {
        var root = new GameObject("Env_BeachProps");
        AddMeshes(root, "Palms", CachedCells("palms", MakePalms), assets.Painted, FarPalm);
        AddMeshes(root, "BeachThings", Cached("things", MakeBeachThings), assets.Painted);
        var sea = EnvironmentBuilder.MeshObject("Sea", Cached("sea", () => new[] { WaterSheet(new Vector2(1400f, 2600f), 24) })[0], assets.OpenWater);
        sea.Transform.Position = new Vector3(seaX - 60f + 700f, SeaLevel, Course.Centre.Z);
        root.Children.Add(sea);
        return root;
    }

    // Palms this far from the slide are never seen closer: they get the low-detail shape.
    const float DistantPalm = 80f;
    // From this far off the camera a palm is under a hundred pixels tall, and the low-detail shape reads the same.
    const float FarPalm = 90f;

    (Mesh Near, Mesh Far)[] MakePalms()
    {
        var spots = EnvironmentBuilder.Scatter(Course, 130, 22f, 280f, 9f, 101, (x, z) => x < seaX - 25f);
        // A few clusters close to the pool, where the riders look.
        var pool = Course.PoolPosition;
        var right = Vector3.Transform(Vector3.UnitX, Course.PoolRotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, Course.PoolRotation);
        foreach (var (a, b) in new[] { (-22f, -18f), (-23f, -4f), (-21f, 12f), (22f, -14f), (23f, 2f), (21f, 18f), (-8f, 30f), (9f, 31f), (0f, 33f) })
        {
            var p = pool + right * a + fwd * b;
            spots.Add(new Vector2(p.X, p.Z));
        }
        return BatchByCell("palms", spots, s => s, (kit, s, i, far) =>
            PropKit.Palm(kit, OnGround(s, 0.3f), 9f + 5f * PropKit.Hash(7, i), 1.5f + 2f * PropKit.Hash(8, i), 360f * PropKit.Hash(9, i), (uint)i + 1,
                distant: far || Course.HorizontalDistance(s.X, s.Y) > DistantPalm));
    }

    Mesh[] MakeBeachThings()
    {
        var kit = new MeshKit();
        Color[][] stripes =
        {
            new[] { Color.FromHex(0xFF4F6D), Color.White }, new[] { Color.FromHex(0x2FB5F0), Color.FromHex(0xFFF176) },
            new[] { Color.FromHex(0x3DD68C), Color.White }, new[] { Color.FromHex(0xFF9800), Color.FromHex(0xFFEB3B) },
        };
        // Parasols and towels along the shore.
        for (int i = 0; i < 18; i++)
        {
            float z = Course.Centre.Z - 200f + i * 24f + 8f * PropKit.Hash(21, i);
            float x = seaX - 32f + 8f * PropKit.Hash(22, i);
            var foot = new Vector3(x, Height(x, z) - 0.1f, z);
            PropKit.Parasol(kit, foot, 2.4f, 1.8f, stripes[i % stripes.Length]);
            var towel = stripes[(i + 1) % stripes.Length][0];
            kit.Box(foot + new Vector3(1.6f, 0.12f, 0.4f), new Vector3(1.0f, 0.04f, 2f), Mathx.Euler(0, 15f * i, 0), towel);
        }
        // Beach huts in a row behind the sand.
        Color[] huts = { Color.FromHex(0xFF6F91), Color.FromHex(0x4FC3F7), Color.FromHex(0xFFD54F), Color.FromHex(0x81C784), Color.FromHex(0xBA68C8), Color.FromHex(0xFF8A65) };
        for (int i = 0; i < 6; i++)
        {
            float z = Course.Centre.Z - 60f + i * 9f;
            float x = seaX - 62f;
            var foot = new Vector3(x, Height(x, z), z);
            var q = Mathx.Euler(0, -90f, 0);
            kit.Box(foot + new Vector3(0, 1.6f, 0), new Vector3(3.2f, 3.2f, 3f), q, huts[i]);
            kit.Box(foot + new Vector3(0.05f, 1.3f, 0), new Vector3(1.2f, 2.2f, 3.05f), q, Color.White);
            var roof = Mathx.Euler(0, -90f, 0);
            kit.Box(foot + new Vector3(0, 3.35f, 0), new Vector3(3.8f, 0.3f, 3.6f), roof, Color.White);
        }
        // A wooden pier into the sea with posts.
        float pierZ = Course.Centre.Z + 40f;
        var wood = Color.FromHex(0xB07A48);
        for (float x = seaX - 30f; x < seaX + 60f; x += 3f)
        {
            kit.Box(new Vector3(x, 0.45f, pierZ), new Vector3(2.9f, 0.2f, 4f), Quaternion.Identity, wood);
            kit.Rod(new Vector3(x, -3f, pierZ - 1.9f), new Vector3(x, 0.5f, pierZ - 1.9f), 0.18f, Color.FromHex(0x8A5A30), 6);
            kit.Rod(new Vector3(x, -3f, pierZ + 1.9f), new Vector3(x, 0.5f, pierZ + 1.9f), 0.18f, Color.FromHex(0x8A5A30), 6);
        }
        // Rocks along the shore.
        for (int i = 0; i < 14; i++)
        {
            float z = Course.Centre.Z - 250f + i * 38f + 10f * PropKit.Hash(31, i);
            float x = seaX + 2f + 12f * PropKit.Hash(32, i);
            float s = 1.5f + 3f * PropKit.Hash(33, i);
            PropKit.Rock(kit, new Vector3(x, Height(x, z), z), new Vector3(s * 1.3f, s * 0.8f, s), Color.FromHex(0x9E9486), (uint)i);
        }
        return new[] { kit.ToMesh("beach_things") };
    }
}
