using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// The start tower behind the slide's top: a lattice of bright legs and braces, zigzag stairs up its back, the launch
/// platform with railings, and a striped canopy with a flag.
/// </summary>
public static class TowerBuilder
{
    public const float HalfSize = 5f;
    public const float PlatformHalfDepth = 6f;
    const float FlightRise = 4f;

    static readonly Color Leg = Color.FromHex(0x1E88E5);
    static readonly Color Brace = Color.FromHex(0xFFC107);
    static readonly Color Step = Color.FromHex(0xECEFF1);
    static readonly Color Rail = Color.FromHex(0xFF5252);
    // Warm planks set the start platform apart from the water of the slide beneath the camera.
    static readonly Color Deck = Color.FromHex(0xD8A66A);
    static readonly Color[] Canopy = { Color.FromHex(0xFF3D57), Color.White, Color.FromHex(0xFFC400), Color.White };

    /// <summary>Centre of the platform's top (the riders start just in front of it).</summary>
    public static Vector3 PlatformTop(SlideCourse course)
    {
        var start = course.Path.PositionAt(0);
        var back = -Flat(course.Path.TangentAt(0));
        return start + back * PlatformHalfDepth;
    }

    public static GameObject Build(SlideCourse course, SlideAssets assets)
    {
        var meshes = assets.Meshes("tower.meshes", () => MakeMeshes(course, far: false));
        var farMeshes = assets.Meshes("tower.meshes.far", () => MakeMeshes(course, far: true));
        var root = new GameObject("StartTower");
        root.AddComponent(new MeshRenderer { Mesh = meshes[0], Material = assets.Painted, FarMesh = farMeshes[0], FarDistance = FarTower });
        // The canopy's underside is seen from the shaded platform; unlit keeps its colours bright.
        var under = new GameObject("CanopyUnderside");
        under.AddComponent(new MeshRenderer { Mesh = meshes[1], Material = assets.Glow });
        root.Children.Add(under);
        // Planks on the platform the riders start from: it fills the view behind them during the countdown.
        var planks = new GameObject("Deck");
        planks.AddComponent(new MeshRenderer { Mesh = meshes[2], Material = assets.WoodPlanks });
        root.Children.Add(planks);
        return root;
    }

    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    /// <summary>From this far off the camera the tower's rods and rails are a few pixels thick and take half their sides.</summary>
    public const float FarTower = 60f;

    static Mesh[] MakeMeshes(SlideCourse course, bool far)
    {
        int Sides(int n) => far ? Math.Max(4, n / 2) : n;
        var kit = new MeshKit();
        var under = new MeshKit();
        var deck = new MeshKit();
        var top = PlatformTop(course);
        var fwd = Flat(course.Path.TangentAt(0));
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        var turn = Mathx.LookRotation(fwd, Vector3.UnitY);
        Vector3 At(float x, float y, float z) => new Vector3(top.X, 0, top.Z) + right * x + Vector3.UnitY * y + fwd * z;
        float height = top.Y - 0.35f;

        // Legs and the lattice between them.
        var corners = new[] { (-HalfSize, -HalfSize), (HalfSize, -HalfSize), (HalfSize, HalfSize), (-HalfSize, HalfSize) };
        foreach (var (x, z) in corners) kit.Rod(At(x, -0.5f, z), At(x, height, z), 0.42f, Leg, Sides(12));
        for (float y = 0; y < height - 1f; y += 8f)
        {
            float y2 = MathF.Min(y + 8f, height);
            for (int i = 0; i < 4; i++)
            {
                var (x0, z0) = corners[i];
                var (x1, z1) = corners[(i + 1) % 4];
                kit.Rod(At(x0, y2, z0), At(x1, y2, z1), 0.2f, Leg, Sides(8));
                kit.Rod(At(x0, y, z0), At(x1, y2, z1), 0.12f, Brace, Sides(6));
                kit.Rod(At(x1, y, z1), At(x0, y2, z0), 0.12f, Brace, Sides(6));
            }
        }
        kit.Box(At(0, 0.15f, 0), new Vector3(11.5f, 0.4f, 11.5f), turn, Color.FromHex(0xB0BEC5));

        // Zigzag stairs up the back: each flight climbs across the face, landings at the ends.
        float backZ = -HalfSize - 1.4f;
        int flights = (int)MathF.Ceiling((height - 0.3f) / FlightRise);
        float rise = (height - 0.3f) / flights;
        const int steps = 16;
        for (int f = 0; f < flights; f++)
        {
            float dir = f % 2 == 0 ? 1 : -1;
            float y0 = 0.3f + f * rise;
            var railPts = new List<Vector3>();
            for (int s = 0; s < steps; s++)
            {
                float t = (s + 0.5f) / steps;
                float x = dir * (-HalfSize + 1.2f + t * (2 * HalfSize - 2.4f));
                float y = y0 + rise * (s + 1) / steps;
                kit.Box(At(x, y - 0.06f, backZ), new Vector3(0.62f, 0.12f, 2.2f), turn, Step);
            }
            float xs = dir * (-HalfSize + 1.2f), xe = dir * (HalfSize - 1.2f);
            kit.Rod(At(xs, y0, backZ - 1.1f), At(xe, y0 + rise, backZ - 1.1f), 0.1f, Leg, Sides(6));
            kit.Rod(At(xs, y0 + 1.0f, backZ - 1.1f), At(xe, y0 + rise + 1.0f, backZ - 1.1f), 0.07f, Rail, Sides(6));
            kit.Box(At(xe + dir * 0.6f, y0 + rise - 0.06f, backZ), new Vector3(1.3f, 0.14f, 2.3f), turn, Deck);
            kit.Rod(At(xe + dir * 1.2f, y0 + rise, backZ - 1.1f), At(xe + dir * 1.2f, y0 + rise + 1.0f, backZ - 1.1f), 0.06f, Rail, Sides(6));
        }

        // The platform: a deck over the tower reaching to the slide's start, with railings on three sides.
        float py = top.Y - 0.2f;
        deck.Box(At(0, py, 0.5f), new Vector3(2 * HalfSize + 2.4f, 0.4f, 2 * PlatformHalfDepth + 1f), turn, Color.White);
        float rx = HalfSize + 1.1f;
        float zBack = -PlatformHalfDepth + 0.2f, zFront = PlatformHalfDepth - 0.4f;
        foreach (float side in new[] { -1f, 1f })
        {
            kit.Tube(new[] { At(side * rx, top.Y + 1.1f, zBack), At(side * rx, top.Y + 1.1f, zFront) }, 0.08f, Rail, Sides(8));
            kit.Tube(new[] { At(side * rx, top.Y + 0.55f, zBack), At(side * rx, top.Y + 0.55f, zFront) }, 0.05f, Rail, Sides(8));
            for (float z = zBack; z <= zFront + 0.01f; z += 1.5f)
                kit.Rod(At(side * rx, top.Y, z), At(side * rx, top.Y + 1.1f, z), 0.06f, Rail, Sides(6));
        }
        kit.Tube(new[] { At(-rx, top.Y + 1.1f, zBack), At(rx, top.Y + 1.1f, zBack) }, 0.08f, Rail, Sides(8));
        for (float x = -rx; x <= rx + 0.01f; x += 1.5f)
            kit.Rod(At(x, top.Y, zBack), At(x, top.Y + 1.1f, zBack), 0.06f, Rail, Sides(6));

        // The canopy: four poles and a striped tent roof with a flag.
        float poleTop = top.Y + 4.6f;
        foreach (var (x, z) in corners) kit.Rod(At(x * 1.1f, top.Y, z * 1.1f + 0.5f), At(x * 1.1f, poleTop, z * 1.1f + 0.5f), 0.14f, Color.White, Sides(8));
        AddTent(kit, under, At(0, poleTop, 0.5f), 9.2f, 3.6f, 16);
        kit.Rod(At(0, poleTop + 3.4f, 0.5f), At(0, poleTop + 6f, 0.5f), 0.06f, Color.White, Sides(6));
        kit.Box(At(0.9f, poleTop + 5.4f, 0.5f), new Vector3(1.6f, 0.9f, 0.05f), turn, Color.FromHex(0x00E676));
        // A start banner across the slide's top.
        var gate = course.Path.PositionAt(0.004f);
        var gateFrame = course.RotationAt(0.004f);
        var gr = Vector3.Transform(Vector3.UnitX, gateFrame);
        var gu = Vector3.Transform(Vector3.UnitY, gateFrame);
        kit.Rod(gate - gr * 5.1f + gu * 1.6f, gate - gr * 5.1f + gu * 5.4f, 0.16f, Leg, Sides(10));
        kit.Rod(gate + gr * 5.1f + gu * 1.6f, gate + gr * 5.1f + gu * 5.4f, 0.16f, Leg, Sides(10));
        kit.Box(gate + gu * 5.2f, new Vector3(10.6f, 0.9f, 0.2f), gateFrame, Color.FromHex(0xFF3D57));
        return new[] { kit.ToMesh(far ? "tower_far" : "tower"), under.ToMesh("tower_canopy_under"), deck.ToMesh("tower_deck") };
    }

    /// <summary>A cone roof of alternating coloured panels, its rim at the centre's height, its tip above.</summary>
    static void AddTent(MeshKit kit, MeshKit under, Vector3 centre, float radius, float height, int panels)
    {
        var tip = centre + new Vector3(0, height, 0);
        for (int i = 0; i < panels; i++)
        {
            float a0 = MathF.Tau * i / panels, a1 = MathF.Tau * (i + 1) / panels;
            var r0 = centre + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var r1 = centre + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            var n = Vector3.Normalize(Vector3.Cross(r1 - r0, tip - r0));
            if (n.Y < 0) n = -n;
            var c = Canopy[i % Canopy.Length];
            int a = kit.Add(r0, n, Vector2.Zero, c), b = kit.Add(r1, n, Vector2.Zero, c), t = kit.Add(tip, n, Vector2.Zero, c);
            kit.Triangle(a, b, t);
            // Underside, so the roof reads from the platform too.
            var shade = Color.Lerp(c, Color.Black, 0.12f);
            int a2 = under.Add(r0, -n, Vector2.Zero, shade), b2 = under.Add(r1, -n, Vector2.Zero, shade), t2 = under.Add(tip, -n, Vector2.Zero, shade);
            under.Triangle(a2, b2, t2);
            // A scalloped valance hanging from the rim.
            var mid = (r0 + r1) * 0.5f - new Vector3(0, 0.7f, 0);
            var vn = Vector3.Normalize(new Vector3(mid.X - centre.X, 0, mid.Z - centre.Z));
            int v0 = kit.Add(r0, vn, Vector2.Zero, c), v1 = kit.Add(r1, vn, Vector2.Zero, c), v2 = kit.Add(mid, vn, Vector2.Zero, c);
            kit.Triangle(v0, v1, v2);
            int w0 = under.Add(r0, -vn, Vector2.Zero, shade), w1 = under.Add(r1, -vn, Vector2.Zero, shade), w2 = under.Add(mid, -vn, Vector2.Zero, shade);
            under.Triangle(w0, w1, w2);
        }
    }
}
