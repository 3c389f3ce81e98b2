/*
 * Checks that the bytes PreparedMesh.Cut packs for a mesh lie where VertexLayout says. Grid builds
 * a mesh in which no two vertices share a position; the test cuts it, decodes each packed vertex
 * at the given offsets, finds its source by position and compares the other fields with that
 * source. The conversion of one normal component to a signed byte is tested by itself.
 */
using System.Buffers.Binary;
using System.Numerics;
using SlideRace.Desktop;
using SlideRace.Engine;

namespace SlideRace.Tests.Desktop;

// The GL reads the world meshes' packed vertices at fixed offsets: a field written one place and described another
// draws a scrambled or black world, with nothing in the log.
public class VertexLayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APreparedChunkHoldsEachVertexWhereTheLayoutSays(bool colours)
    {
        // 36 vertices and 50 triangles, which must stay together: Assert.Single below fails if the
        // mesh is cut into more than one chunk.
        var mesh = Grid(6);
        if (colours) mesh.Colors = mesh.Vertices.Select((_, i) => new SlideRace.Engine.Color(i % 2, 0.5f, 1f, 1f)).ToArray();
        var chunk = Assert.Single(PreparedMesh.Cut(mesh).Chunks);
        int stride = VertexLayout.Stride(colours);
        Assert.Equal(colours, chunk.HasColors);
        Assert.Equal(chunk.VertexCount * stride, chunk.Vertices.Length);

        // Every index names a vertex, and each vertex reads back as the mesh's own.
        Assert.All(chunk.Indices, i => Assert.InRange(i, 0, chunk.VertexCount - 1));
        for (int k = 0; k < chunk.VertexCount; k++)
        {
            var at = chunk.Vertices.AsSpan(k * stride, stride);
            var position = new Vector3(Float(at, 0), Float(at, 4), Float(at, 8));
            // The match goes by position and not by k, so the chunk may order its vertices
            // differently from the mesh. The comparison is exact, so positions must be packed as
            // unchanged floats.
            int source = Array.IndexOf(mesh.Vertices, position);
            Assert.True(source >= 0, $"vertex {k} reads {position}, no vertex of the mesh");
            Assert.Equal(mesh.UVs[source], new Vector2(Float(at, VertexLayout.UvOffset), Float(at, VertexLayout.UvOffset + 4)));
            // The cast restores the sign: a byte of 129 reads as -127, which is -1 after the
            // division. Rounding to a step of 1/127 shifts each axis by at most about 0.004, or
            // 0.007 over three, well within the 0.02 allowed.
            var normal = new Vector3((sbyte)at[VertexLayout.NormalOffset], (sbyte)at[VertexLayout.NormalOffset + 1], (sbyte)at[VertexLayout.NormalOffset + 2]) / 127f;
            Assert.True(Vector3.Distance(normal, mesh.Normals[source]) < 0.02f, $"vertex {k}'s normal reads {normal}, not {mesh.Normals[source]}");
            // Red was set to 0 for even source vertices and 1 for odd ones, so source 7 must read
            // 255 and source 8 must read 0.
            if (colours) Assert.Equal(source % 2 * 255, at[VertexLayout.ColorOffset]);
        }
    }

    /// <summary>
    /// 0.5 × 127 is 63.5 and must give 64, so the value is rounded. Components beyond ±1 stop at
    /// ±127 and do not wrap round.
    /// </summary>
    [Theory]
    [InlineData(1f, 127)]
    [InlineData(-1f, -127)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 64)]
    [InlineData(3f, 127)]
    [InlineData(-3f, -127)]
    public void ANormalComponentBecomesANormalisedSignedByte(float component, int expected) =>
        Assert.Equal(expected, (sbyte)VertexLayout.Snorm(component));

    /// <summary>A bumpy grid whose every vertex has a place, texture coordinate and normal of its own.</summary>
    static Mesh Grid(int n)
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // The x and z steps alone keep all positions apart, which the search by position
                // relies on.
                vertices.Add(new Vector3(x * 1.5f, MathF.Sin(x + z) * 0.3f, z * -2.25f));
                uvs.Add(new Vector2(x * 0.37f, z * 1.9f + 0.01f));
                normals.Add(Vector3.Normalize(new Vector3(MathF.Cos(x), 1f, MathF.Sin(z) - 0.4f)));
                // Vertex (x, z) has index z * n + x. The last column and row start no cell, as
                // they have no neighbour beyond them. With n = 6 the first cell gives triangles 0,
                // 1, 6 and 1, 7, 6.
                if (x + 1 < n && z + 1 < n) triangles.AddRange(new[] { z * n + x, z * n + x + 1, (z + 1) * n + x, z * n + x + 1, (z + 1) * n + x + 1, (z + 1) * n + x });
            }
        return new Mesh("grid") { Vertices = vertices.ToArray(), UVs = uvs.ToArray(), Normals = normals.ToArray(), Triangles = triangles.ToArray() };
    }

    /// <summary>
    /// Reads little-endian whatever the machine's own byte order.
    /// </summary>
    static float Float(ReadOnlySpan<byte> at, int offset) => BinaryPrimitives.ReadSingleLittleEndian(at[offset..]);
}
