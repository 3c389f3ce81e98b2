/*
 * Checks generated meshes by their geometry instead of by stored vertex lists. A table names the
 * generators, and the theories run over its keys, or over the closed shapes only where an open rim
 * would fail. Shared helpers check that the arrays fit together and that the winding agrees with
 * the normals; Merge is held to the same helpers, because it rewrites positions, normals and
 * indices. A new generator needs only a table entry to be covered by the general checks.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class PrimitivesTests
{
    /// <summary>
    /// Serves the shapes that are convex and centred on the origin: seen from there, their whole
    /// surface faces away.
    /// </summary>
    static readonly Func<Vector3, Vector3> FromOrigin = _ => Vector3.Zero;

    /// <summary>Each generator, whether its surface is closed, and a point behind the surface for any vertex, to judge "outward".</summary>
    static readonly Dictionary<string, (Func<Mesh> Make, bool Closed, Func<Vector3, Vector3> Inside)> Generators = new()
    {
        ["box"] = (() => Primitives.Box(new Vector3(2, 1, 3)), true, FromOrigin),
        ["sphere"] = (() => Primitives.Sphere(1.5f), true, FromOrigin),
        ["sphere-coarse"] = (() => Primitives.Sphere(1f, 3, 2), true, FromOrigin),
        ["cylinder"] = (() => Primitives.Cylinder(0.5f, 2f), true, FromOrigin),
        ["cylinder-open"] = (() => Primitives.Cylinder(0.5f, 2f, 12, caps: false), false, v => new Vector3(0, v.Y, 0)),
        ["cone"] = (() => Primitives.Cone(1f, 2f, 16), true, FromOrigin),
        ["torus"] = (() => Primitives.Torus(2f, 0.5f), true, v => Vector3.Normalize(new Vector3(v.X, 0, v.Z)) * 2f),
        ["capsule"] = (() => Primitives.Capsule(0.5f, 3f, 16), true, FromOrigin),
        ["capsule-no-straight-part"] = (() => Primitives.Capsule(0.5f, 0.6f, 16), true, FromOrigin),
        ["plane"] = (() => Primitives.Plane(new Vector2(4, 2), 3, 2), false, v => v - Vector3.UnitY),
        ["quad"] = (() => Primitives.Quad(new Vector2(2, 1)), false, v => v + Vector3.UnitZ),
    };

    public static TheoryData<string> GeneratorNames => new(Generators.Keys);

    /// <summary>
    /// The plane, the quad and the cylinder without caps are left out, because the edges on their
    /// rims belong to one triangle only.
    /// </summary>
    public static TheoryData<string> ClosedGeneratorNames => new(Generators.Where(g => g.Value.Closed).Select(g => g.Key));

    [Theory]
    [MemberData(nameof(GeneratorNames))]
    public void GeneratorMakesWellFormedMeshWithOutwardUnitNormals(string name)
    {
        // The inside point depends on the vertex where the origin will not do. The torus has the
        // origin in its hole, so the nearest point on its ring of radius 2 is used; the open
        // cylinder uses its axis at the same height, and the flat shapes a point one unit behind
        // the face.
        var (make, _, inside) = Generators[name];
        var mesh = make();

        AssertWellFormed(mesh);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = mesh.Normals[i];
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            // Only the side is judged here: any angle below 90 degrees from the outward direction
            // passes.
            Assert.True(Vector3.Dot(n, mesh.Vertices[i] - inside(mesh.Vertices[i])) > 0, $"{name}: normal {i} {n} at {mesh.Vertices[i]} points inward");
            Assert.InRange(mesh.UVs[i].X, 0f, 1f);
            Assert.InRange(mesh.UVs[i].Y, 0f, 1f);
        }
        AssertWindingFollowsNormals(mesh);
    }

    [Theory]
    [MemberData(nameof(ClosedGeneratorNames))]
    public void ClosedGeneratorIsWatertightAndConsistentlyWound(string name)
    {
        // Welding by position, a closed surface uses every edge once in each direction; a hole or a flipped triangle breaks that.
        var mesh = Generators[name].Make();
        // Counts how many triangles walk from one corner to another, in that direction. Neighbours
        // with the same winding walk their shared edge in opposite ways, so both (a, b) and (b, a)
        // must appear, once each.
        var directed = new Dictionary<(Vector3, Vector3), int>();
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // The corner after k wraps round, giving the edges 0-1, 1-2 and 2-0. Positions are
                // used instead of indices, because vertices at the same place may be separate to
                // carry different normals or UVs, as at a box corner, and would look like open
                // edges.
                var edge = (Weld(mesh.Vertices[t[i + k]]), Weld(mesh.Vertices[t[i + (k + 1) % 3]]));
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (var ((a, b), count) in directed)
        {
            Assert.Equal(1, count);
            Assert.True(directed.ContainsKey((b, a)), $"{name}: edge {a}->{b} has no twin");
        }
    }

    [Fact]
    public void SphereClockwiseFromOutsideMeansCrossOfSecondAndThirdEdgePointsOut()
    {
        // The convention stated on Primitives: for a triangle a, b, c, Cross(b - a, c - a) points outward.
        var mesh = Primitives.Sphere(1f, 8, 6);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            // On a sphere around the origin the middle of a triangle is itself an outward
            // direction. Swapping two corners turns the cross product round, which the second
            // check confirms.
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centre) > 0);
            Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), centre) < 0);
        }
    }

    [Theory]
    [InlineData("box", -1f, -0.5f, -1.5f, 1f, 0.5f, 1.5f)]
    [InlineData("sphere", -1.5f, -1.5f, -1.5f, 1.5f, 1.5f, 1.5f)]
    [InlineData("cylinder", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("cone", -1f, -1f, -1f, 1f, 1f, 1f)]
    [InlineData("torus", -2.5f, -0.5f, -2.5f, 2.5f, 0.5f, 2.5f)]
    [InlineData("capsule", -0.5f, -1.5f, -0.5f, 0.5f, 1.5f, 0.5f)]
    [InlineData("capsule-no-straight-part", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("plane", -2f, 0f, -1f, 2f, 0f, 1f)]
    [InlineData("quad", -1f, -0.5f, 0f, 1f, 0.5f, 0f)]
    public void GeneratorFillsItsSizeCentredOnTheOrigin(string name, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        // The limits are half the size to either side: the box of 2 × 1 × 3 ends at 1, 0.5 and
        // 1.5, and the torus reaches 2 + 0.5 = 2.5. The capsule of height 0.6 is shorter than its
        // two caps of radius 0.5, so it comes out as a sphere 1 high.
        var (min, max) = Generators[name].Make().Bounds();
        AssertNear(new Vector3(x0, y0, z0), min);
        AssertNear(new Vector3(x1, y1, z1), max);
    }

    [Fact]
    public void ConeHasItsTipUpAndItsBaseDown()
    {
        var mesh = Primitives.Cone(1f, 2f, 12);
        // Height 2 around the origin puts the tip at Y = 1 and the base at -1. Several vertices
        // may share the tip, so they are counted and then all checked to lie on the axis.
        int tips = mesh.Vertices.Count(v => v.Y > 0.999f);
        Assert.True(tips > 0);
        Assert.All(mesh.Vertices.Where(v => v.Y > 0.999f), v => Assert.True(new Vector2(v.X, v.Z).Length() < 1e-4f));
        // The side normal leans up by the slope: radius 1 over height 2.
        var rim = Enumerable.Range(0, mesh.Vertices.Length).First(i => mesh.Vertices[i].Y < -0.999f && mesh.Normals[i].Y > 0);
        // The side normal is (2, 1) / √5 in outward and upward parts, so its Y is about 0.447.
        // Asking for Y > 0 above picks a side vertex and not one of the downward base at the same
        // spot.
        Assert.Equal(1f / MathF.Sqrt(5f), mesh.Normals[rim].Y, 3);
    }

    [Fact]
    public void PlaneSubdividesAndPutsThePictureTopTowardFarZ()
    {
        var mesh = Primitives.Plane(new Vector2(4, 2), 4, 3);
        // 4 × 3 cells share their corners, giving 5 × 4 = 20 vertices, and two triangles per cell
        // make 72 indices.
        Assert.Equal(5 * 4, mesh.Vertices.Length);
        Assert.Equal(4 * 3 * 2 * 3, mesh.Triangles.Length);
        int far = Array.FindIndex(mesh.Vertices, v => v.X < -1.99f && v.Z > 0.99f);
        int near = Array.FindIndex(mesh.Vertices, v => v.X > 1.99f && v.Z < -0.99f);
        // UV (0, 0) is the top left of the picture and belongs at far Z and low X; (1, 1) is the
        // opposite corner. Had a corner not been found, the index would be -1 and the lookup would
        // throw.
        Assert.Equal(Vector2.Zero, mesh.UVs[far]);
        Assert.Equal(Vector2.One, mesh.UVs[near]);
    }

    [Fact]
    public void QuadFacesTheCameraWithThePictureUpright()
    {
        var mesh = Primitives.Quad(new Vector2(2, 1));
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        int topLeft = Array.FindIndex(mesh.Vertices, v => v.X < 0 && v.Y > 0);
        int bottomRight = Array.FindIndex(mesh.Vertices, v => v.X > 0 && v.Y < 0);
        Assert.Equal(Vector2.Zero, mesh.UVs[topLeft]);
        Assert.Equal(Vector2.One, mesh.UVs[bottomRight]);
    }

    [Fact]
    public void MergeMovesTintsAndOffsetsEachPart()
    {
        var box = Primitives.Box(Vector3.One);
        var tinted = Primitives.Box(Vector3.One);
        tinted.Colors = Enumerable.Repeat(new Color(0.5f, 1f, 1f), tinted.Vertices.Length).ToArray();
        var red = new Color(1f, 0f, 0f);
        var green = new Color(0f, 1f, 0f, 0.5f);

        var merged = Primitives.Merge(
            (box, Matrix4x4.CreateTranslation(10, 0, 0), red),
            (tinted, Matrix4x4.CreateTranslation(0, 5, 0), green));

        // The parts are joined in argument order, so vertices 0 to n - 1 come from the box and
        // index n is the first of the tinted one.
        int n = box.Vertices.Length;
        AssertWellFormed(merged);
        Assert.Equal(2 * n, merged.Vertices.Length);
        Assert.Equal(2 * box.Triangles.Length, merged.Triangles.Length);
        // The second part's indices are raised by n, or its triangles would point at the first
        // part's vertices.
        Assert.Equal(box.Triangles.Select(i => i + n), merged.Triangles.Skip(box.Triangles.Length));
        AssertNear(box.Vertices[0] + new Vector3(10, 0, 0), merged.Vertices[0]);
        AssertNear(tinted.Vertices[0] + new Vector3(0, 5, 0), merged.Vertices[n]);
        Assert.Equal(red, merged.Colors[0]);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), merged.Colors[n]);
        Assert.Equal(box.UVs, merged.UVs.Take(n));
    }

    [Theory]
    [InlineData(2f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, 0.3f, -2f)]
    public void MergeKeepsNormalsOutwardAndWindingUnderScaleAndMirror(float sx, float sy, float sz)
    {
        // System.Numerics applies the factors from left to right: scale, turn, then move, so the
        // sphere's centre ends exactly at (1, 2, 3). The scales multiply to 2, -1 and -0.6; a
        // negative product mirrors the shape and reverses its winding, so Merge has to reorder the
        // corners in the last two cases.
        var transform = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var merged = Primitives.Merge((Primitives.Sphere(1f, 12, 8), transform, Color.White));
        var centre = new Vector3(1, 2, 3);

        for (int i = 0; i < merged.Vertices.Length; i++)
        {
            // Scaling changes the length of normals, so they must be brought back to 1 after the
            // transform.
            Assert.InRange(merged.Normals[i].Length(), 0.999f, 1.001f);
            Assert.True(Vector3.Dot(merged.Normals[i], merged.Vertices[i] - centre) > 0);
        }
        AssertWindingFollowsNormals(merged);
    }

    [Fact]
    public void MergeOfNothingIsAnEmptyMesh()
    {
        var merged = Primitives.Merge();
        // Assert.Empty also fails on null, so the arrays themselves must exist.
        Assert.Empty(merged.Vertices);
        Assert.Empty(merged.Triangles);
    }

    static void AssertWellFormed(Mesh mesh)
    {
        Assert.NotEmpty(mesh.Vertices);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UVs.Length);
        // Vertex colours are optional, but if there are any, each vertex needs one.
        Assert.True(mesh.Colors.Length == 0 || mesh.Colors.Length == mesh.Vertices.Length);
        Assert.NotEmpty(mesh.Triangles);
        Assert.Equal(0, mesh.Triangles.Length % 3);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
    }

    /// <summary>No flat triangles, and each one's clockwise face agrees with the normals at its corners.</summary>
    static void AssertWindingFollowsNormals(Mesh mesh)
    {
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            // The length of the cross product is twice the triangle's area, so a triangle with two
            // corners at the same place, as could arise at a sphere's pole, gives zero and is
            // caught.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"triangle {i / 3} is flat");
            // The sum stands for the average direction, since on a smooth surface the corner
            // normals lean away from the face. Only the sign is used, so it needs no normalising.
            var corners = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, corners) > 0, $"triangle {i / 3} winds against its normals");
        }
    }

    // Adding zero turns -0 into 0 so both weld to the same key.
    static Vector3 Weld(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);

    /// <summary>
    /// Allows for float rounding by the distance between the points, not per axis, so a deviation
    /// on several axes adds up.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
