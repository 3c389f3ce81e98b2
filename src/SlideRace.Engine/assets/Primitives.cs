using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// Builds simple meshes in code: box, sphere, cylinder, cone, torus, capsule, plane and quad, and bakes several into one.
/// Every triangle a, b, c winds clockwise seen from its front, so <c>Vector3.Cross(b - a, c - a)</c> points out of the
/// surface, the way the vertex normals do. UV (0, 0) is the top-left pixel of the picture.
/// </summary>
public static class Primitives
{
    /// <summary>An axis-aligned box centred on the origin; each face carries the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        b.AddFace(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        b.AddFace(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        b.AddFace(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        b.AddFace(new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z);
        b.AddFace(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        b.AddFace(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        return b.ToMesh("box");
    }

    /// <summary>A UV sphere centred on the origin; V runs from the top pole (0) to the bottom pole (1).</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var profile = new ProfilePoint[rings + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float s = r == 0 || r == rings ? 0f : MathF.Sin(phi);
            float c = MathF.Cos(phi);
            profile[r] = new ProfilePoint(s * radius, c * radius, s, c, r / (float)rings);
        }
        var b = new Builder();
        b.AddLathe(profile, segments);
        return b.ToMesh("sphere");
    }

    /// <summary>A cylinder along Y, centred on the origin, with optional flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        var b = new Builder();
        b.AddLathe(new[]
        {
            new ProfilePoint(radius, h, 1, 0, 0),
            new ProfilePoint(radius, -h, 1, 0, 1),
        }, segments);
        if (caps)
        {
            b.AddDisc(h, radius, segments, up: true);
            b.AddDisc(-h, radius, segments, up: false);
        }
        return b.ToMesh("cylinder");
    }

    /// <summary>A cone along Y, centred on the origin: the base at -height/2, the tip at +height/2, with a base cap.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        // The side normal leans up by the slope: perpendicular to the line from tip to rim.
        float len = MathF.Sqrt(height * height + radius * radius);
        float nr = len > 0 ? height / len : 1f;
        float ny = len > 0 ? radius / len : 0f;
        var b = new Builder();
        b.AddLathe(new[]
        {
            new ProfilePoint(0, h, nr, ny, 0),
            new ProfilePoint(radius, -h, nr, ny, 1),
        }, segments);
        b.AddDisc(-h, radius, segments, up: false);
        return b.ToMesh("cone");
    }

    /// <summary>A ring lying in the XZ plane around the origin, like a swim ring; U goes round the ring, V round the tube.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 16)
    {
        majorSegments = Math.Max(3, majorSegments);
        minorSegments = Math.Max(3, minorSegments);
        var b = new Builder();
        int start = b.Count;
        for (int j = 0; j <= minorSegments; j++)
        {
            // Starts at the top of the tube and turns outward, so rows run downward on the outer face.
            float phi = MathF.Tau * j / minorSegments;
            float radial = MathF.Sin(phi);
            float up = MathF.Cos(phi);
            for (int i = 0; i <= majorSegments; i++)
            {
                float theta = MathF.Tau * i / majorSegments;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var n = dir * radial + Vector3.UnitY * up;
                b.Add(dir * majorRadius + n * minorRadius, n, new Vector2(i / (float)majorSegments, j / (float)minorSegments));
            }
        }
        b.AddGrid(start, majorSegments + 1, minorSegments + 1);
        return b.ToMesh("torus");
    }

    /// <summary>A capsule along Y, centred on the origin; height is the whole length, tips included (a sphere when under twice the radius).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<ProfilePoint>();
        for (int k = 0; k <= capRings; k++)
            profile.Add(CapPoint(MathF.PI * 0.5f * k / capRings, half));
        // Without a straight part the two equator rings would coincide and make flat triangles.
        for (int k = half > 0 ? 0 : 1; k <= capRings; k++)
            profile.Add(CapPoint(MathF.PI * 0.5f * (1 + k / (float)capRings), -half));
        var b = new Builder();
        b.AddLathe(profile.ToArray(), segments);
        return b.ToMesh("capsule");

        ProfilePoint CapPoint(float phi, float offset)
        {
            bool pole = phi <= 0f || phi >= MathF.PI - 1e-6f;
            float s = pole ? 0f : MathF.Sin(phi);
            float c = MathF.Cos(phi);
            float y = offset + c * radius;
            // V by height, so the texture keeps its proportions on the straight part.
            float v = half + radius > 0 ? (half + radius - y) / (2 * (half + radius)) : 0f;
            return new ProfilePoint(s * radius, y, s, c, v);
        }
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin; the picture's top lies toward +Z.</summary>
    public static Mesh Plane(Vector2 size, int subdivisionsX = 1, int subdivisionsZ = 1)
    {
        int nx = Math.Max(1, subdivisionsX);
        int nz = Math.Max(1, subdivisionsZ);
        var b = new Builder();
        int start = b.Count;
        // Rows from far (+Z) to near so that, seen from above, columns go right and rows go down.
        for (int j = 0; j <= nz; j++)
        {
            float v = j / (float)nz;
            for (int i = 0; i <= nx; i++)
            {
                float u = i / (float)nx;
                b.Add(new Vector3((u - 0.5f) * size.X, 0, (0.5f - v) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        }
        b.AddGrid(start, nx + 1, nz + 1);
        return b.ToMesh("plane");
    }

    /// <summary>A flat rectangle in the XY plane facing -Z, toward a camera looking along +Z.</summary>
    public static Mesh Quad(Vector2 size)
    {
        var b = new Builder();
        b.AddFace(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, size.X * 0.5f, size.Y * 0.5f);
        return b.ToMesh("quad");
    }

    /// <summary>
    /// Bakes several meshes into one, each moved by its transform and tinted by its colour (times any vertex colours it has).
    /// </summary>
    public static Mesh Merge(params (Mesh? mesh, Matrix4x4 transform, Color color)[]? parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var (mesh, transform, color) in parts ?? Array.Empty<(Mesh?, Matrix4x4, Color)>())
        {
            if (mesh == null) continue;
            Append(mesh, transform, color, vertices, normals, uvs, colors, triangles);
        }
        return new Mesh("merged")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }

    /// <summary>One point of an outline turned around Y: radius, height, the normal's radial and up parts, and V.</summary>
    readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY, float V);

    sealed class Builder
    {
        readonly List<Vector3> vertices = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> triangles = new();

        public int Count => vertices.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            vertices.Add(position);
            normals.Add(Vector3.Normalize(normal));
            uvs.Add(uv);
            return vertices.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        /// <summary>Rectangle seen from the front with "up" up; right follows from the left-handed axes.</summary>
        public void AddFace(Vector3 centre, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
        {
            var right = Vector3.Cross(up, -normal);
            int bl = Add(centre - right * halfWidth - up * halfHeight, normal, new Vector2(0, 1));
            int tl = Add(centre - right * halfWidth + up * halfHeight, normal, new Vector2(0, 0));
            int tr = Add(centre + right * halfWidth + up * halfHeight, normal, new Vector2(1, 0));
            int br = Add(centre + right * halfWidth - up * halfHeight, normal, new Vector2(1, 1));
            Triangle(bl, tl, tr);
            Triangle(bl, tr, br);
        }

        /// <summary>
        /// Quads over a grid laid out row by row, where, seen from the front, the next column lies to the right
        /// and the next row lies below.
        /// </summary>
        public void AddGrid(int start, int columns, int rows, bool[]? poleRows = null)
        {
            for (int r = 0; r + 1 < rows; r++)
            {
                for (int c = 0; c + 1 < columns; c++)
                {
                    int p00 = start + r * columns + c;
                    int p01 = p00 + 1;
                    int p10 = p00 + columns;
                    int p11 = p10 + 1;
                    // At a pole one edge of the quad shrinks to a point: keep only the triangle with area.
                    if (poleRows == null || !poleRows[r]) Triangle(p00, p01, p11);
                    if (poleRows == null || !poleRows[r + 1]) Triangle(p00, p11, p10);
                }
            }
        }

        /// <summary>Turns an outline, listed from top to bottom, around the Y axis.</summary>
        public void AddLathe(ProfilePoint[] profile, int segments)
        {
            int start = Count;
            var poles = new bool[profile.Length];
            for (int r = 0; r < profile.Length; r++)
            {
                var p = profile[r];
                poles[r] = p.Radius <= 0f;
                // A pole vertex serves one triangle per column, so aim it at the middle of that column: the grid
                // takes a top pole from the column's left corner and a bottom pole from its right corner.
                float shift = !poles[r] ? 0f : r == 0 ? 0.5f : -0.5f;
                for (int s = 0; s <= segments; s++)
                {
                    // The one pole vertex no triangle uses would land outside 0..1; keep it in range.
                    float u = Math.Clamp((s + shift) / segments, 0f, 1f);
                    float theta = MathF.Tau * u;
                    var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                    Add(dir * p.Radius + new Vector3(0, p.Y, 0), dir * p.NormalRadial + Vector3.UnitY * p.NormalY, new Vector2(u, p.V));
                }
            }
            AddGrid(start, segments + 1, profile.Length, poles);
        }

        /// <summary>A flat round cap at height y, facing up or down.</summary>
        public void AddDisc(float y, float radius, int segments, bool up)
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            int first = Count;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                float c = MathF.Cos(theta), sn = MathF.Sin(theta);
                Add(new Vector3(c * radius, y, sn * radius), normal, new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * sn * (up ? 1 : -1)));
            }
            // The angle grows anticlockwise seen from above, so the top cap takes the corners in reverse.
            for (int s = 0; s < segments; s++)
            {
                if (up) Triangle(centre, first + s + 1, first + s);
                else Triangle(centre, first + s, first + s + 1);
            }
        }

        public Mesh ToMesh(string name) => new(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }

    /// <summary>Adds a mesh, moved by the transform and tinted, to growing vertex and triangle lists.</summary>
    public static void Append(Mesh mesh, Matrix4x4 transform, Color tint, List<Vector3> vertices, List<Vector3> normals,
        List<Vector2> uvs, List<Color> colors, List<int> triangles)
    {
        int offset = vertices.Count;
        // Normals need the inverse transpose so that non-uniform scale keeps them perpendicular.
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero);
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            colors.Add(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        }
        // A mirroring transform turns clockwise into anticlockwise, so swap two corners to keep the front outside.
        bool mirrored = transform.GetDeterminant() < 0;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            triangles.Add(offset + t[i]);
            triangles.Add(offset + (mirrored ? t[i + 2] : t[i + 1]));
            triangles.Add(offset + (mirrored ? t[i + 1] : t[i + 2]));
        }
    }
}
