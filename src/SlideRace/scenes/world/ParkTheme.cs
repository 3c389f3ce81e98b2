/*
 * Shapes and tints the park's ground and builds the scenery that stands on it. Props is the entry
 * point for the scenery: it passes each Make method to a caching helper and hangs the resulting
 * meshes under one root object. Trees and small things come as near and far mesh pairs with a
 * switching distance, while the town has a single version. Each Make method scatters spots round
 * the course, then fills a MeshKit spot by spot. Varied sizes and angles are hashed from the
 * spot's index rather than drawn in sequence, so near and far versions line up.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>City park: rolling lawns, leafy trees, flower beds, benches and lamps, and a ring of low town buildings beyond.</summary>
public sealed class ParkTheme : ThemeBase
{
    public ParkTheme(SlideCourse course) : base(course) { }

    public override string Name => "Park";
    protected override Color HazeTint => Color.FromHex(0xF2F7FF);
    protected override Material GroundMaterial(SlideAssets assets) => assets.GrassGround;

    public override float Height(float x, float z)
    {
        float near = Terrain.Clearance(Course, x, z);
        // The smooth step holds the hills at zero up to a clearance of 40, which keeps the ground
        // level beside the course, and gives them full strength from 200. At a clearance of 120 it
        // yields 0.5, so the hill value is scaled by 4.5 instead of 9.
        return Terrain.Hills(x, z, 150f, 21) * 9f * Terrain.SmoothStep(40f, 200f, near);
    }

    protected override Color Tint(float x, float y, float z)
    {
        // The blend depends on x and z alone, not on height: noise near 0 gives the paler green,
        // near 1 the deeper one.
        float n = Terrain.Noise(x, z, 40f, 23);
        return Color.Lerp(new Color(0.92f, 1f, 0.88f), new Color(0.78f, 0.92f, 0.7f), n);
    }

    public override GameObject Props(SlideAssets assets)
    {
        var root = new GameObject("Env_ParkProps");
        AddMeshes(root, "Trees", CachedCells("trees", MakeTrees), assets.Painted, FarTree);
        AddMeshes(root, "Town", Cached("town", MakeTown), assets.Painted);
        AddMeshes(root, "ParkThings", CachedCells("things", MakeThings), assets.Painted, FarThings);
        return root;
    }

    // Beyond these distances from the camera a tree is under a hundred pixels tall and a flower a few: coarser shapes read the same.
    const float FarTree = 100f;
    const float FarThings = 60f;

    (Mesh Near, Mesh Far)[] MakeTrees()
    {
        var spots = EnvironmentBuilder.Scatter(Course, 110, 25f, 240f, 10f, 201);
        // Size and shape seed use only the index i, not the far flag, so a coarse tree replaces
        // its detailed twin at the same place and height.
        return BatchByCell("trees", spots, s => s, (kit, s, i, far) => PropKit.LeafyTree(kit, OnGround(s, 0.2f), 8f + 6f * PropKit.Hash(41, i), (uint)i + 3, far));
    }

    Mesh[] MakeTown()
    {
        Color[] walls = { Color.FromHex(0xFFE0B2), Color.FromHex(0xB3E5FC), Color.FromHex(0xF8BBD0), Color.FromHex(0xDCEDC8), Color.FromHex(0xFFF9C4), Color.FromHex(0xD1C4E9) };
        Color[] roofs = { Color.FromHex(0xE57373), Color.FromHex(0x4DB6AC), Color.FromHex(0x7986CB), Color.FromHex(0xFFB74D) };
        var spots = EnvironmentBuilder.Scatter(Course, 34, 250f, 420f, 40f, 202);
        return Batch("town", spots, (kit, s, i) =>
        {
            // A different hash key for each dimension keeps them independent, so a wide house need
            // not be a tall one.
            float w = 18f + 16f * PropKit.Hash(51, i), d = 14f + 12f * PropKit.Hash(52, i), h = 10f + 26f * PropKit.Hash(53, i);
            var toCentre = new Vector2(Course.Centre.X, Course.Centre.Z) - s;
            // Turns the house's local +Z face toward the course centre. X comes first in Atan2
            // because yaw is measured from +Z: a centre straight along +X gives 90 degrees, along
            // +Z gives 0.
            float yaw = MathF.Atan2(toCentre.X, toCentre.Y) * Mathx.Rad2Deg;
            var q = Mathx.Euler(0, yaw, 0);
            var foot = OnGround(s, 1f);
            var wall = walls[i % walls.Length];
            kit.Box(foot + new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), q, wall);
            // The slab is 1.2 thick and centred 0.6 above the wall top, so its underside meets the
            // wall exactly; it overhangs by 0.5 on each side.
            kit.Box(foot + new Vector3(0, h + 0.6f, 0), new Vector3(w + 1f, 1.2f, d + 1f), q, roofs[i % roofs.Length]);
            // Rows of windows on the face toward the park: a pane a hand's width off the wall, as the town is only
            // seen from hundreds of metres away, where a pane's edges would be far under a pixel.
            var glass = Color.FromHex(0x5C8DB8);
            var pane = Primitives.Plane(new Vector2(1.6f, 1.9f), 1, 1);
            // The left matrix applies first: the flat pane is stood up to face +Z, then turned
            // with the house.
            var upright = Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateFromQuaternion(q);
            // Here x is a pane's left edge, hence the 0.8 added below for its centre. A wall 18
            // wide and 10 high gets five columns, from -7 to 5.8, and two rows, at 3 and 6.6.
            for (float y = 3f; y < h - 2f; y += 3.6f)
                for (float x = -w * 0.5f + 2f; x < w * 0.5f - 1.5f; x += 3.2f)
                {
                    var local = new Vector3(x + 0.8f, y, d * 0.5f + 0.12f);
                    kit.Append(pane, upright * Matrix4x4.CreateTranslation(foot + Vector3.Transform(local, q)), glass);
                }
        });
    }

    (Mesh Near, Mesh Far)[] MakeThings()
    {
        // Benches and lamps near the slide, where the riders pass, and flower beds; indices past the benches are beds.
        var near = EnvironmentBuilder.Scatter(Course, 34, 20f, 160f, 10f, 203, (x, z) => Terrain.Clearance(Course, x, z) < 24f);
        var beds = EnvironmentBuilder.Scatter(Course, 22, 30f, 200f, 12f, 204);
        // The order matters: the callback tells the kinds apart by index alone. With 30 entries in
        // near, k = 32 becomes beds[2].
        var all = near.Concat(beds).ToList();
        return BatchByCell("park_things", all, s => s, (kit, s, k, far) =>
        {
            if (k < near.Count) BenchOrLamp(kit, k, far);
            else FlowerBed(kit, k - near.Count, far);
        });

        void BenchOrLamp(MeshKit kit, int i, bool far)
        {
            var foot = OnGround(near[i], 0.05f);
            float yaw = 360f * PropKit.Hash(61, i);
            var q = Mathx.Euler(0, yaw, 0);
            if (i % 2 == 0)
            {
                var wood = Color.FromHex(0xC68B59);
                // Box turns a shape only about its own centre, so each offset from the foot must
                // be turned by q as well or the bench would come apart.
                kit.Box(foot + Vector3.Transform(new Vector3(0, 0.5f, 0), q), new Vector3(2f, 0.1f, 0.6f), q, wood);
                kit.Box(foot + Vector3.Transform(new Vector3(0, 0.9f, 0.3f), q), new Vector3(2f, 0.5f, 0.08f), q, wood);
                foreach (float s in new[] { -0.85f, 0.85f })
                    kit.Box(foot + Vector3.Transform(new Vector3(s, 0.25f, 0), q), new Vector3(0.1f, 0.5f, 0.6f), q, Color.FromHex(0x37474F));
            }
            else
            {
                kit.Rod(foot, foot + new Vector3(0, 4f, 0), 0.08f, Color.FromHex(0x37474F), 6);
                kit.Append(far ? Primitives.Sphere(0.35f, 6, 4) : Primitives.Sphere(0.35f, 10, 6), Matrix4x4.CreateTranslation(foot + new Vector3(0, 4.2f, 0)), Color.FromHex(0xFFF8E1));
            }
        }

        // A round bed of flowers in bright colours.
        void FlowerBed(MeshKit kit, int i, bool far)
        {
            Color[] flowers = { Color.FromHex(0xFF5252), Color.FromHex(0xFFEB3B), Color.FromHex(0xE040FB), Color.FromHex(0xFF9100), Color.White };
            var centre = OnGround(beds[i], 0.1f);
            kit.Append(Primitives.Cylinder(3.2f, 0.4f, far ? 12 : 20), Matrix4x4.CreateTranslation(centre + new Vector3(0, 0.2f, 0)), Color.FromHex(0x8D6E63));
            var flower = far ? Primitives.Sphere(0.32f, 4, 3) : Primitives.Sphere(0.32f, 6, 4);
            for (int f = 0; f < 26; f++)
            {
                // The square root spreads flowers evenly over the area; without it they would
                // crowd the middle. A hash of 0.25 gives radius 1.4, half the limit, and that
                // inner circle holds a quarter of the area.
                float a = MathF.Tau * PropKit.Hash((uint)i + 70, f), r = 2.8f * MathF.Sqrt(PropKit.Hash((uint)i + 90, f));
                var c = flowers[(i + f) % flowers.Length];
                // The bed's top is at 0.4 and a flower's radius is 0.32, so a centre at 0.55
                // leaves each flower partly sunk in the soil.
                kit.Append(flower, Matrix4x4.CreateTranslation(centre + new Vector3(MathF.Cos(a) * r, 0.55f, MathF.Sin(a) * r)), c);
            }
        }
    }
}
