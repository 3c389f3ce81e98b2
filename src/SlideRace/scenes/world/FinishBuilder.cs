using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>The finish: a trigger tagged "Destination" across the whole trough at the finish p, under a chequered arch.</summary>
public static class FinishBuilder
{
    /// <summary>Size of the finish volume: wider than the trough, tall, thin along the path.</summary>
    public static readonly Vector3 VolumeSize = new(11.5f, 8f, 1.6f);
    /// <summary>Height of the arch's banner top above the trough's floor, and of its bottom edge.</summary>
    public const float ArchHeight = 6.6f;
    public const float BannerBottom = ArchHeight - 1.3f;

    public sealed record Parts(GameObject Root, GameObject Destination);

    public static Parts Build(SlideCourse course, SlideAssets assets)
    {
        var root = new GameObject("Finish");
        root.Transform.Position = course.PointAt(course.FinishP, 0, 0);
        root.Transform.Rotation = course.RotationAt(course.FinishP);

        var destination = new GameObject("Destination") { Tag = "Destination" };
        destination.Transform.LocalPosition = new Vector3(0, VolumeSize.Y * 0.5f - 1.5f, 0);
        destination.AddComponent(new BoxCollider { IsTrigger = true, Size = VolumeSize });
        root.Children.Add(destination);

        var arch = new GameObject("FinishArch");
        arch.AddComponent(new MeshRenderer { Mesh = assets.Mesh("finish.arch", MakeArch), Material = assets.Glossy });
        root.Children.Add(arch);
        return new Parts(root, destination);
    }

    /// <summary>Two striped inflatable posts on the trough's rims, a chequered banner, balloons, and a chequered line on the floor.</summary>
    static Mesh MakeArch()
    {
        var kit = new MeshKit();
        float x = SlideMeshBuilder.HalfWidth + SlideMeshBuilder.Thickness * 0.5f;
        float baseY = SlideMeshBuilder.WallHeight;
        var red = Color.FromHex(0xFF3D57);
        var yellow = Color.FromHex(0xFFD23A);
        foreach (float side in new[] { -1f, 1f })
        {
            // Stacked rings read as an inflatable column.
            int rings = 9;
            for (int i = 0; i < rings; i++)
            {
                float y0 = baseY + (ArchHeight - baseY) * i / rings;
                float y1 = baseY + (ArchHeight - baseY) * (i + 1) / rings;
                kit.Append(Primitives.Capsule(0.5f, (y1 - y0) + 0.5f, 14, 4),
                    Matrix4x4.CreateTranslation(new Vector3(side * x, (y0 + y1) * 0.5f, 0)), i % 2 == 0 ? red : yellow);
            }
            kit.Append(Primitives.Sphere(0.7f, 14, 10), Matrix4x4.CreateTranslation(new Vector3(side * x, ArchHeight + 0.9f, 0)), side < 0 ? Color.FromHex(0x2FB5F0) : Color.FromHex(0x3DD68C));
            kit.Append(Primitives.Sphere(0.55f, 12, 8), Matrix4x4.CreateTranslation(new Vector3(side * (x + 0.7f), ArchHeight + 0.3f, 0.2f)), Color.FromHex(0xFFC93A));
        }
        // The chequered banner between the posts: squares on both faces.
        float left = -x + 0.3f, right = x - 0.3f;
        const int cols = 14, rows = 3;
        float top = ArchHeight + 0.2f, bottom = BannerBottom;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var color = (r + c) % 2 == 0 ? Color.FromHex(0x1A1A1A) : Color.White;
                float x0 = left + (right - left) * c / cols, x1 = left + (right - left) * (c + 1) / cols;
                float y1 = top - (top - bottom) * r / rows, y0 = top - (top - bottom) * (r + 1) / rows;
                foreach (float face in new[] { -1f, 1f })
                {
                    var n = new Vector3(0, 0, face);
                    float z = face * 0.06f;
                    kit.Quad(kit.Add(new Vector3(x0, y0, z), n, Vector2.Zero, color), kit.Add(new Vector3(x1, y0, z), n, Vector2.Zero, color),
                        kit.Add(new Vector3(x1, y1, z), n, Vector2.Zero, color), kit.Add(new Vector3(x0, y1, z), n, Vector2.Zero, color));
                }
            }
        kit.Rod(new Vector3(left - 0.2f, top + 0.12f, 0), new Vector3(right + 0.2f, top + 0.12f, 0), 0.14f, red, 10);
        kit.Rod(new Vector3(left - 0.2f, bottom - 0.12f, 0), new Vector3(right + 0.2f, bottom - 0.12f, 0), 0.14f, red, 10);
        // A chequered line across the trough's floor, just above the running water.
        const int floorCols = 16;
        float half = SlideMeshBuilder.HalfWidth - SlideMeshBuilder.CornerRadius + 0.6f;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < floorCols; c++)
            {
                var color = (r + c) % 2 == 0 ? Color.FromHex(0x1A1A1A) : Color.White;
                float x0 = -half + 2 * half * c / floorCols, x1 = -half + 2 * half * (c + 1) / floorCols;
                float z0 = -0.55f + 0.55f * r, z1 = z0 + 0.55f;
                float y = SlideMeshBuilder.FilmHeight + 0.02f;
                kit.Quad(kit.Add(new Vector3(x0, y, z0), Vector3.UnitY, Vector2.Zero, color), kit.Add(new Vector3(x1, y, z0), Vector3.UnitY, Vector2.Zero, color),
                    kit.Add(new Vector3(x1, y, z1), Vector3.UnitY, Vector2.Zero, color), kit.Add(new Vector3(x0, y, z1), Vector3.UnitY, Vector2.Zero, color));
            }
        return kit.ToMesh("finish_arch");
    }
}
