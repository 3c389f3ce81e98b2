using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>Pillars with crossheads and braces under the trough, every ~25 units, down to the ground (or the pool floor).</summary>
public static class SupportBuilder
{
    public const float Spacing = 25f;
    public const float PillarRadius = 0.48f;
    /// <summary>Pillars reach this far below the ground, so they meet the pool's floor as well.</summary>
    public const float FootY = -2.4f;
    // A few pillars a mesh, so the ones far from the camera can take their coarse shape.
    const int PillarsPerMesh = 4;
    /// <summary>From this far off the camera a pillar is a few pixels wide and takes its coarse shape.</summary>
    public const float FarPillar = 80f;

    static readonly Color White = Color.FromHex(0xF4F6FA);
    static readonly Color[] Bands = { Color.FromHex(0xFF7A1A), Color.FromHex(0x2FB5F0), Color.FromHex(0xFFD23A), Color.FromHex(0xF0437C) };
    static readonly Color Beam = Color.FromHex(0xFFB020);
    static readonly Color Concrete = Color.FromHex(0xC9CDD3);

    /// <summary>Where the pillars stand: (p, top point, frame), skipping any that would pass through a lower run of the slide.</summary>
    public static List<(float P, Vector3 Top, Quaternion Frame)> Spots(SlideCourse course)
    {
        var spots = new List<(float, Vector3, Quaternion)>();
        float end = course.Length * course.MouthP - 2f;
        int samples = (int)(course.Length / 1.5f);
        var pts = new Vector3[samples];
        for (int i = 0; i < samples; i++) pts[i] = course.Path.PositionAt(i / (float)(samples - 1) * course.MouthP);
        for (float d = 16f; d <= end; d += Spacing)
        {
            float p = d / course.Length;
            var frame = course.RotationAt(p);
            var top = course.PointAt(p, 0, -SlideMeshBuilder.Thickness - 0.45f);
            if (top.Y < 0.4f && !PoolBuilder.Contains(course, top, 0f)) continue;
            bool blocked = false;
            for (int i = 0; i < samples && !blocked; i++)
            {
                float pi = i / (float)(samples - 1) * course.MouthP;
                if (MathF.Abs(pi - p) * course.Length < 14f) continue;
                var q = pts[i];
                float dx = q.X - top.X, dz = q.Z - top.Z;
                if (dx * dx + dz * dz < 7f * 7f && q.Y < top.Y) blocked = true;
            }
            if (!blocked) spots.Add((p, top, frame));
        }
        return spots;
    }

    public static GameObject Build(SlideCourse course, SlideAssets assets)
    {
        var meshes = assets.Meshes("slide.supports", () => MakeMeshes(course, far: false));
        var farMeshes = assets.Meshes("slide.supports.far", () => MakeMeshes(course, far: true));
        var root = new GameObject("Supports");
        for (int i = 0; i < meshes.Length; i++)
        {
            var go = new GameObject("Pillars" + i);
            meshes[i].ReleaseAfterUpload = true;
            farMeshes[i].ReleaseAfterUpload = true;
            go.AddComponent(new MeshRenderer { Mesh = meshes[i], Material = assets.Painted, FarMesh = farMeshes[i], FarDistance = FarPillar });
            root.Children.Add(go);
        }
        return root;
    }

    static Mesh[] MakeMeshes(SlideCourse course, bool far)
    {
        var spots = Spots(course);
        var result = new List<Mesh>();
        MeshKit kit = null;
        for (int k = 0; k < spots.Count; k++)
        {
            if (k % PillarsPerMesh == 0)
            {
                if (kit != null) result.Add(kit.ToMesh(far ? "pillars_far" : "pillars"));
                kit = new MeshKit();
            }
            var (_, top, frame) = spots[k];
            AddPillar(kit, top, frame, Bands[k % Bands.Length], PoolBuilder.Contains(course, top, 1f), far);
        }
        if (kit != null) result.Add(kit.ToMesh(far ? "pillars_far" : "pillars"));
        return result.ToArray();
    }

    static void AddPillar(MeshKit kit, Vector3 top, Quaternion frame, Color band, bool inPool, bool far)
    {
        int sides = far ? 7 : 14;
        var right = Vector3.Transform(Vector3.UnitX, frame);
        var up = Vector3.Transform(Vector3.UnitY, frame);
        var fwd = Vector3.Transform(Vector3.UnitZ, frame);
        // The crosshead follows the trough's bank; the pillar stands straight under its middle.
        var level = Mathx.LookRotation(new Vector3(fwd.X, 0, fwd.Z), Vector3.UnitY);
        kit.Box(top + up * 0.25f, new Vector3(7.4f, 0.5f, 0.9f), frame, Beam);
        var foot = new Vector3(top.X, FootY, top.Z);
        // Taller pillars are stouter, so the high runs look carried.
        float radius = PillarRadius + MathF.Max(0, top.Y) * 0.007f;
        // Its foot is under the ground and its top under the collar: the pillar's own caps are never seen.
        kit.Rod(foot, top, radius, White, sides, caps: false);
        for (float y = 6f; y < top.Y - 2f; y += 12f)
            kit.Rod(new Vector3(top.X, y - 0.25f, top.Z), new Vector3(top.X, y + 0.25f, top.Z), radius + 0.08f, band, sides);
        kit.Rod(top - up * 0.35f, top + up * 0.05f, radius + 0.15f, band, sides);
        // Braces from below the crosshead out to its ends.
        float braceDrop = MathF.Min(3.2f, top.Y - (inPool ? PoolBuilder.FloorY + 0.5f : 0.5f));
        var low = new Vector3(top.X, top.Y - braceDrop, top.Z);
        kit.Rod(low, top + right * 3.4f, 0.16f, Beam, far ? 4 : 8, caps: !far);
        kit.Rod(low, top - right * 3.4f, 0.16f, Beam, far ? 4 : 8, caps: !far);
        if (!inPool && top.Y > 1.2f) kit.Box(new Vector3(top.X, 0.2f, top.Z), new Vector3(1.8f, 0.5f, 1.8f), level, Concrete);
        else kit.Box(new Vector3(top.X, PoolBuilder.FloorY + 0.2f, top.Z), new Vector3(1.4f, 0.4f, 1.4f), level, Concrete);
    }
}
