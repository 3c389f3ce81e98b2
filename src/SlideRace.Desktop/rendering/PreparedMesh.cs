using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>A mesh cut into chunks with their vertex arrays filled, not yet on the GPU (see <see cref="Cut"/>).</summary>
internal sealed class PreparedMesh
{
    /// <summary>One chunk's vertices (at most 65,535), packed as <see cref="VertexLayout"/> lays them, and its 16-bit triangle indices.</summary>
    public sealed class Chunk
    {
        public byte[] Vertices;
        public int VertexCount;
        /// <summary>Whether each vertex carries a colour; without one it is white.</summary>
        public bool HasColors;
        public ushort[] Indices;
    }

    public int Version;
    public Chunk[] Chunks = Array.Empty<Chunk>();
    public Vector4[] ChunkBounds = Array.Empty<Vector4>();
    public Vector3 BoundsCenter;
    public float BoundsRadius;
    public int VertexCount;

    // raylib's index buffer is 16-bit, so a chunk may hold at most this many vertices.
    const int MaxChunkVertices = 65535;
    // Meshes above this many triangles are cut into pieces of about this size for culling.
    const int ClusterTriangles = 3000;

    /// <summary>
    /// Cuts the mesh's current geometry into chunks filled with their vertices, everything but the GL's part, so it
    /// may run on any thread while nothing changes the mesh.
    /// </summary>
    public static PreparedMesh Cut(Mesh source)
    {
        var prepared = new PreparedMesh { Version = source.Version };
        var verts = source.Vertices ?? Array.Empty<Vector3>();
        var tris = source.Triangles ?? Array.Empty<int>();
        int n = verts.Length;
        prepared.VertexCount = n;

        var (min, max) = source.Bounds();
        prepared.BoundsCenter = (min + max) * 0.5f;
        prepared.BoundsRadius = (max - min).Length() * 0.5f;
        if (n == 0 || tris.Length < 3) return prepared;

        // A bad index in data from disk must not take the game down: such triangles are left out.
        var order = new List<int>(tris.Length / 3);
        for (int t = 0; t + 2 < tris.Length; t += 3)
            if ((uint)tris[t] < (uint)n && (uint)tris[t + 1] < (uint)n && (uint)tris[t + 2] < (uint)n) order.Add(t);
        if (order.Count == 0) return prepared;

        var normals = source.Normals != null && source.Normals.Length == n ? source.Normals : ComputeNormals(verts, tris);
        var uvs = source.UVs != null && source.UVs.Length == n ? source.UVs : null;
        var colors = source.Colors != null && source.Colors.Length == n ? source.Colors : null;

        var triangles = order.ToArray();
        var ranges = new List<(int Start, int Count)>();
        if (triangles.Length <= ClusterTriangles) ranges.Add((0, triangles.Length));
        else Cluster(verts, tris, triangles, 0, triangles.Length, new long[triangles.Length], ranges);

        var chunks = new List<Chunk>();
        var bounds = new List<Vector4>();
        var remap = new int[n];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var indices = new List<int>();
        foreach (var (start, count) in ranges)
        {
            for (int k = start; k < start + count; k++)
            {
                int t = triangles[k];
                if (used.Count + 3 > MaxChunkVertices) Flush(verts, normals, uvs, colors, used, indices, remap, chunks, bounds);
                // The engine winds clockwise seen from the front; OpenGL's front faces wind counter-clockwise on screen.
                indices.Add(Map(tris[t], remap, used));
                indices.Add(Map(tris[t + 2], remap, used));
                indices.Add(Map(tris[t + 1], remap, used));
            }
            Flush(verts, normals, uvs, colors, used, indices, remap, chunks, bounds);
        }
        prepared.Chunks = chunks.ToArray();
        prepared.ChunkBounds = bounds.ToArray();
        return prepared;
    }

    static void Flush(Vector3[] verts, Vector3[] normals, Vector2[] uvs, Engine.Color[] colors, List<int> used, List<int> indices,
        int[] remap, List<Chunk> chunks, List<Vector4> bounds)
    {
        if (indices.Count == 0) return;
        var min = verts[used[0]];
        var max = min;
        foreach (int v in used)
        {
            min = Vector3.Min(min, verts[v]);
            max = Vector3.Max(max, verts[v]);
        }
        var centre = (min + max) * 0.5f;
        bounds.Add(new Vector4(centre, (max - min).Length() * 0.5f));
        chunks.Add(Fill(verts, normals, uvs, colors, used, indices));
        foreach (int v in used) remap[v] = -1;
        used.Clear();
        indices.Clear();
    }

    /// <summary>Splits the triangles at the median of their centres along the widest axis until the pieces are small.</summary>
    static void Cluster(Vector3[] verts, int[] tris, int[] triangles, int start, int count, long[] keys, List<(int, int)> ranges)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = start; k < start + count; k++)
        {
            var c = Centre(verts, tris, triangles[k]);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        var size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        // The centre's coordinate in the high half, as an integer that orders as the float does, the triangle in the
        // low half: every key differs, so the halves are exactly those of a sort.
        for (int k = start; k < start + count; k++)
        {
            var c = Centre(verts, tris, triangles[k]);
            int bits = BitConverter.SingleToInt32Bits(axis == 0 ? c.X : axis == 1 ? c.Y : c.Z);
            bits ^= (bits >> 31) & int.MaxValue;
            keys[k] = ((long)bits << 32) | (uint)triangles[k];
        }
        int half = count / 2;
        SelectNth(keys, start, start + count - 1, start + half);
        Split(verts, tris, triangles, start, half, keys, ranges);
        Split(verts, tris, triangles, start + half, count - half, keys, ranges);
    }

    static void Split(Vector3[] verts, int[] tris, int[] triangles, int start, int count, long[] keys, List<(int, int)> ranges)
    {
        if (count > ClusterTriangles)
        {
            for (int k = start; k < start + count; k++) triangles[k] = (int)keys[k];
            Cluster(verts, tris, triangles, start, count, keys, ranges);
            return;
        }
        // A final piece keeps its triangles in the order along the last split's axis, as a whole sort leaves them.
        Array.Sort(keys, start, count);
        for (int k = start; k < start + count; k++) triangles[k] = (int)keys[k];
        ranges.Add((start, count));
    }

    /// <summary>Reorders the range so the n-th key is in its sorted place, smaller ones before it and larger after (Hoare's selection).</summary>
    static void SelectNth(long[] keys, int lo, int hi, int n)
    {
        while (hi > lo)
        {
            long a = keys[lo], b = keys[lo + (hi - lo) / 2], c = keys[hi];
            long pivot = Math.Max(Math.Min(a, b), Math.Min(Math.Max(a, b), c));
            int i = lo, j = hi;
            while (i <= j)
            {
                while (keys[i] < pivot) i++;
                while (keys[j] > pivot) j--;
                if (i <= j)
                {
                    (keys[i], keys[j]) = (keys[j], keys[i]);
                    i++;
                    j--;
                }
            }
            if (n <= j) hi = j;
            else if (n >= i) lo = i;
            else return;
        }
    }

    static Vector3 Centre(Vector3[] verts, int[] tris, int t) => (verts[tris[t]] + verts[tris[t + 1]] + verts[tris[t + 2]]) * (1f / 3f);

    static int Map(int v, int[] remap, List<int> used)
    {
        if (remap[v] < 0)
        {
            remap[v] = used.Count;
            used.Add(v);
        }
        return remap[v];
    }

    static Chunk Fill(Vector3[] verts, Vector3[] normals, Vector2[] uvs, Engine.Color[] colors, List<int> used, List<int> indices)
    {
        int count = used.Count;
        int stride = VertexLayout.Stride(colors != null);
        var chunk = new Chunk
        {
            Vertices = new byte[count * stride],
            VertexCount = count,
            HasColors = colors != null,
            Indices = new ushort[indices.Count],
        };
        var bytes = chunk.Vertices.AsSpan();
        for (int i = 0; i < count; i++)
        {
            int v = used[i];
            var at = bytes.Slice(i * stride, stride);
            var nv = normals[v];
            VertexLayout.Write(at, verts[v], uvs != null ? uvs[v] : Vector2.Zero, float.IsFinite(nv.X + nv.Y + nv.Z) ? nv : Vector3.UnitY);
            if (colors != null)
            {
                var c = colors[v];
                at[VertexLayout.ColorOffset] = ColorBytes.Of(c.R);
                at[VertexLayout.ColorOffset + 1] = ColorBytes.Of(c.G);
                at[VertexLayout.ColorOffset + 2] = ColorBytes.Of(c.B);
                at[VertexLayout.ColorOffset + 3] = ColorBytes.Of(c.A);
            }
        }
        for (int i = 0; i < indices.Count; i++) chunk.Indices[i] = (ushort)indices[i];
        return chunk;
    }

    /// <summary>Smooth normals from the faces, for meshes that come without any.</summary>
    static Vector3[] ComputeNormals(Vector3[] verts, int[] tris)
    {
        var normals = new Vector3[verts.Length];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            // Clockwise winding in a left-handed frame: this cross product points out of the front.
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        return normals;
    }
}

/// <summary>Float channel to byte.</summary>
internal static class ColorBytes
{
    public static byte Of(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
