using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>Shapes for the scenery, baked into a <see cref="MeshKit"/> with vertex colours: parasols, rings, balls, chairs, trees, rocks.</summary>
public static class PropKit
{
    /// <summary>A cone of alternating coloured panels, rim at the base's height; both faces, so it reads from below.</summary>
    public static void StripedCone(MeshKit kit, Vector3 baseCentre, float radius, float height, int panels, Color[] colors, float valance = 0f)
    {
        var tip = baseCentre + new Vector3(0, height, 0);
        for (int i = 0; i < panels; i++)
        {
            float a0 = MathF.Tau * i / panels, a1 = MathF.Tau * (i + 1) / panels;
            var r0 = baseCentre + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var r1 = baseCentre + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            var c = colors[i % colors.Length];
            var n = Vector3.Normalize(Vector3.Cross(r1 - r0, tip - r0));
            if (n.Y < 0) n = -n;
            TwoSided(kit, r0, r1, tip, n, c);
            if (valance > 0)
            {
                var mid = (r0 + r1) * 0.5f - new Vector3(0, valance, 0);
                var vn = Vector3.Normalize(new Vector3(mid.X - baseCentre.X, 0, mid.Z - baseCentre.Z));
                TwoSided(kit, r0, r1, mid, vn, c);
            }
        }
    }

    static void TwoSided(MeshKit kit, Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color color)
    {
        kit.Triangle(kit.Add(a, n, Vector2.Zero, color), kit.Add(b, n, Vector2.Zero, color), kit.Add(c, n, Vector2.Zero, color));
        kit.Triangle(kit.Add(a, -n, Vector2.Zero, color), kit.Add(b, -n, Vector2.Zero, color), kit.Add(c, -n, Vector2.Zero, color));
    }

    /// <summary>A beach parasol: pole and striped canopy.</summary>
    public static void Parasol(MeshKit kit, Vector3 foot, float height, float radius, Color[] colors)
    {
        kit.Rod(foot, foot + new Vector3(0, height + 0.6f, 0), 0.06f, Color.White, 6);
        StripedCone(kit, foot + new Vector3(0, height, 0), radius, radius * 0.35f, 12, colors, 0.18f);
    }

    /// <summary>A swim ring lying flat, with coloured stripes round it.</summary>
    public static void SwimRing(MeshKit kit, Vector3 centre, float major, float minor, Color a, Color b, Quaternion tilt)
    {
        const int ms = 24, ns = 10;
        int start = kit.VertexCount;
        for (int j = 0; j <= ns; j++)
        {
            float phi = MathF.Tau * j / ns;
            for (int i = 0; i <= ms; i++)
            {
                float th = MathF.Tau * i / ms;
                var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                var n = dir * MathF.Sin(phi) + Vector3.UnitY * MathF.Cos(phi);
                var c = (i * 4 / ms) % 2 == 0 ? a : b;
                kit.Add(centre + Vector3.Transform(dir * major + n * minor, tilt), Vector3.Transform(n, tilt), Vector2.Zero, c);
            }
        }
        kit.Grid(start, ms + 1, ns + 1);
    }

    /// <summary>A beach ball with six coloured segments.</summary>
    public static void BeachBall(MeshKit kit, Vector3 centre, float radius)
    {
        Color[] segs = { Color.FromHex(0xFF3B30), Color.White, Color.FromHex(0x007AFF), Color.White, Color.FromHex(0xFFCC00), Color.White };
        const int seg = 24, rings = 12;
        int start = kit.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= seg; s++)
            {
                float th = MathF.Tau * s / seg;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var c = r <= 1 || r >= rings - 1 ? Color.White : segs[Math.Min(5, s * 6 / seg)];
                kit.Add(centre + n * radius, n, Vector2.Zero, c);
            }
        }
        kit.Grid(start, seg + 1, rings + 1);
    }

    /// <summary>A deck chair facing along the yaw: frame, slanted back and seat.</summary>
    public static void DeckChair(MeshKit kit, Vector3 foot, float yawDegrees, Color cloth)
    {
        var q = Mathx.Euler(0, yawDegrees, 0);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), q);
        var frame = Color.White;
        foreach (float x in new[] { -0.35f, 0.35f })
        {
            kit.Rod(At(x, 0, -0.9f), At(x, 0.35f, -0.9f), 0.04f, frame, 5);
            kit.Rod(At(x, 0, 0.9f), At(x, 0.35f, 0.9f), 0.04f, frame, 5);
            kit.Rod(At(x, 0.35f, -0.9f), At(x, 0.35f, 0.9f), 0.04f, frame, 5);
            kit.Rod(At(x, 0.35f, 0.9f), At(x, 1.1f, 1.3f), 0.04f, frame, 5);
        }
        kit.Box(At(0, 0.4f, 0), new Vector3(0.7f, 0.06f, 1.8f), q, cloth);
        var back = q * Mathx.Euler(-62f, 0, 0);
        kit.Box(At(0, 0.75f, 1.1f), new Vector3(0.7f, 0.06f, 0.85f), back, cloth);
    }

    /// <summary>
    /// A palm: a curved, ringed trunk and a crown of drooping fronds. A distant one (seen from the slide only far off,
    /// a few dozen pixels tall) has half the rings, coarser rods and fronds: about a third of the vertices.
    /// </summary>
    public static void Palm(MeshKit kit, Vector3 foot, float height, float lean, float yawDegrees, uint seed, bool distant = false)
    {
        var dir = Vector3.Transform(Vector3.UnitX, Mathx.Euler(0, yawDegrees, 0));
        var trunk = new List<Vector3>();
        int rings = distant ? 4 : 8;
        for (int i = 0; i <= rings; i++)
        {
            float t = i / (float)rings;
            trunk.Add(foot + new Vector3(0, t * height, 0) + dir * (lean * t * t));
        }
        for (int i = 0; i < rings; i++)
        {
            var c = i % 2 == 0 ? Color.FromHex(0x9C6B3C) : Color.FromHex(0x7E522B);
            // The rings overlap, the foot stands in the sand and the crown hides the top: no caps are ever seen.
            kit.Rod(trunk[i], trunk[i + 1] + (trunk[i + 1] - trunk[i]) * 0.05f, 0.32f - 0.015f * i * 8f / rings, c, distant ? 5 : 8, caps: false);
        }
        var top = trunk[^1];
        int fronds = 7;
        for (int f = 0; f < fronds; f++)
        {
            float a = MathF.Tau * f / fronds + Hash(seed, f) * 0.5f;
            var out1 = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float len = height * 0.38f * (0.85f + 0.3f * Hash(seed, f + 11));
            var green = Color.Lerp(Color.FromHex(0x2E9E3A), Color.FromHex(0x5CCB3F), Hash(seed, f + 23));
            Frond(kit, top, out1, len, green, distant ? 3 : 6);
        }
        kit.Append(distant ? Primitives.Sphere(0.35f, 5, 3) : Primitives.Sphere(0.35f, 8, 6), Matrix4x4.CreateTranslation(top - new Vector3(0, 0.2f, 0)), Color.FromHex(0x6B4A2A));
    }

    /// <summary>A drooping leaf: a strip that arcs out and down, folded along its spine; both faces.</summary>
    static void Frond(MeshKit kit, Vector3 root, Vector3 outward, float length, Color color, int n = 6)
    {
        var side = Vector3.Cross(Vector3.UnitY, outward);
        var pts = new Vector3[(n + 1) * 3];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            var spine = root + outward * (length * t) + new Vector3(0, 0.9f * t - 1.6f * t * t, 0) * length * 0.45f;
            float w = length * 0.22f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.1f + 0.05f));
            pts[i * 3] = spine - side * w - Vector3.UnitY * w * 0.25f;
            pts[i * 3 + 1] = spine + Vector3.UnitY * 0.02f;
            pts[i * 3 + 2] = spine + side * w - Vector3.UnitY * w * 0.25f;
        }
        foreach (float face in new[] { 1f, -1f })
        {
            int start = kit.VertexCount;
            foreach (var p in pts) kit.Add(p, Vector3.UnitY * face, Vector2.Zero, face > 0 ? color : Color.Lerp(color, Color.Black, 0.15f));
            kit.Grid(start, 3, n + 1);
        }
    }

    /// <summary>A conifer: brown trunk and three stacked cones; a far one has fewer sides.</summary>
    public static void Pine(MeshKit kit, Vector3 foot, float height, uint seed, bool far = false)
    {
        // The foot stands in the ground and the top in the lowest cone: the trunk's caps are never seen.
        kit.Rod(foot, foot + new Vector3(0, height * 0.3f, 0), height * 0.04f, Color.FromHex(0x6D4C33), far ? 4 : 6, caps: false);
        var green = Color.Lerp(Color.FromHex(0x1F6B3A), Color.FromHex(0x2F8A45), Hash(seed, 1));
        for (int i = 0; i < 3; i++)
        {
            float y = height * (0.2f + i * 0.22f);
            float r = height * (0.3f - i * 0.07f);
            float h = height * (0.42f - i * 0.06f);
            kit.Append(Primitives.Cone(r, h, far ? 7 : 10), Matrix4x4.CreateTranslation(foot + new Vector3(0, y + h * 0.5f, 0)), Color.Lerp(green, Color.White, i * 0.06f));
        }
    }

    /// <summary>A round leafy tree: trunk and a few overlapping blobs; a far one has coarser blobs.</summary>
    public static void LeafyTree(MeshKit kit, Vector3 foot, float height, uint seed, bool far = false)
    {
        // The foot stands in the ground and the top in the crown: the trunk's caps are never seen.
        kit.Rod(foot, foot + new Vector3(0, height * 0.55f, 0), height * 0.05f, Color.FromHex(0x7A5230), far ? 5 : 7, caps: false);
        var green = Color.Lerp(Color.FromHex(0x3FA34D), Color.FromHex(0x7BC043), Hash(seed, 2));
        for (int i = 0; i < 4; i++)
        {
            float a = i * 2.1f + Hash(seed, i) * 1.5f;
            float r = height * (0.26f + 0.08f * Hash(seed, i + 7));
            var off = i == 0 ? Vector3.Zero : new Vector3(MathF.Cos(a), 0.1f * i - 0.1f, MathF.Sin(a)) * height * 0.18f;
            kit.Append(far ? Primitives.Sphere(r, 7, 5) : Primitives.Sphere(r, 10, 7), Matrix4x4.CreateTranslation(foot + new Vector3(0, height * 0.68f, 0) + off), Color.Lerp(green, Color.White, 0.04f * i));
        }
    }

    /// <summary>A lumpy rock: a squashed sphere with its vertices pushed in and out.</summary>
    public static void Rock(MeshKit kit, Vector3 centre, Vector3 size, Color color, uint seed)
    {
        var sphere = Primitives.Sphere(1f, 9, 6);
        var verts = sphere.Vertices;
        var moved = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            // Lumps by position, so the seam vertices move together and the surface stays closed.
            float k = 0.8f + 0.35f * Hash(seed, (int)(v.X * 7 + 31) * 131 + (int)(v.Y * 7 + 31) * 17 + (int)(v.Z * 7 + 31));
            moved[i] = v * k;
        }
        var rock = new Mesh("rock") { Vertices = moved, Normals = sphere.Normals, UVs = sphere.UVs, Triangles = sphere.Triangles };
        kit.Append(rock, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color);
    }

    /// <summary>A pseudo-random value in 0..1 for a seed and index.</summary>
    public static float Hash(uint seed, int i)
    {
        uint h = seed * 747796405u + (uint)i * 2891336453u + 12345u;
        h ^= h >> 16;
        h *= 2246822519u;
        h ^= h >> 13;
        h *= 3266489917u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
