using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// Grows one mesh from sweeps, tubes and baked primitives. Triangles are wound from the normals they are given,
/// so callers only describe shapes and which way they face.
/// </summary>
public sealed class MeshKit
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>A triangle whose front faces the way its vertex normals point.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var n = normals[a] + normals[b] + normals[c];
        triangles.Add(a);
        if (Vector3.Dot(face, n) >= 0)
        {
            triangles.Add(b);
            triangles.Add(c);
        }
        else
        {
            triangles.Add(c);
            triangles.Add(b);
        }
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Joins rows of equal length laid out one after another from index start.</summary>
    public void Grid(int start, int columns, int rows)
    {
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < columns; c++)
            {
                int i = start + r * columns + c;
                Quad(i, i + 1, i + columns + 1, i + columns);
            }
    }

    /// <summary>Bakes a primitive in, moved by the transform and tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color tint) =>
        Primitives.Append(mesh, transform, tint, vertices, normals, uvs, colors, triangles);

    /// <summary>Recolours the vertices from index on by their place and normal (shaded clouds, snow caps).</summary>
    public void Recolor(int from, Func<Vector3, Vector3, Color, Color> shade)
    {
        for (int i = from; i < vertices.Count; i++) colors[i] = shade(vertices[i], normals[i], colors[i]);
    }

    /// <summary>A box of the given size, turned and placed, tinted.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color tint) =>
        Append(Primitives.Box(size), Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), tint);

    /// <summary>A round tube from a to b (a cylinder, with caps unless they would be hidden), tinted.</summary>
    public void Rod(Vector3 a, Vector3 b, float radius, Color tint, int segments = 10, bool caps = true)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var rot = FromTo(Vector3.UnitY, d / len);
        Append(Primitives.Cylinder(radius, len, segments, caps), Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + b) * 0.5f), tint);
    }

    /// <summary>A smooth tube through the points (for rails and hoses), tinted.</summary>
    public void Tube(IReadOnlyList<Vector3> points, float radius, Color tint, int segments = 8)
    {
        if (points.Count < 2) return;
        int start = vertices.Count;
        var prevSide = Vector3.UnitX;
        for (int i = 0; i < points.Count; i++)
        {
            var fwd = Vector3.Normalize(points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)]);
            // Carry the side axis along the tube so the rings don't twist.
            var side = prevSide - fwd * Vector3.Dot(prevSide, fwd);
            if (side.LengthSquared() < 1e-6f) side = Vector3.Cross(fwd, MathF.Abs(fwd.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            side = Vector3.Normalize(side);
            prevSide = side;
            var up = Vector3.Cross(fwd, side);
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var n = side * MathF.Cos(a) + up * MathF.Sin(a);
                Add(points[i] + n * radius, n, new Vector2(s / (float)segments, i), tint);
            }
        }
        Grid(start, segments + 1, points.Count);
    }

    /// <summary>Rotation taking direction a onto direction b.</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + dot));
    }

    public Mesh ToMesh(string name)
    {
        bool anyColor = false;
        foreach (var c in colors)
            if (c != Color.White) { anyColor = true; break; }
        return new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Colors = anyColor ? colors.ToArray() : Array.Empty<Color>(),
            Triangles = triangles.ToArray(),
        };
    }
}
