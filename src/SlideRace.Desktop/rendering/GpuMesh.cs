using System.Numerics;
using SlideRace.Engine;
using RMesh = Raylib_cs.Mesh;

namespace SlideRace.Desktop;

/// <summary>One engine mesh on the GPU: split into chunks that fit 16-bit indices, with cached bounds.</summary>
internal sealed class GpuMesh
{
    // raylib's index buffer is 16-bit, so a chunk may hold at most this many vertices.
    const int MaxChunkVertices = 65535;

    public Mesh Source;
    public int Version;
    public RMesh[] Chunks = Array.Empty<RMesh>();
    public Vector3 BoundsCenter;
    public float BoundsRadius;
    public long LastUsedFrame;

    public bool IsEmpty => Chunks.Length == 0;

    /// <summary>Uploads the mesh's current geometry, freeing what an older version had.</summary>
    public void Upload(Mesh source)
    {
        Release();
        Source = source;
        Version = source.Version;
        var verts = source.Vertices ?? Array.Empty<Vector3>();
        var tris = source.Triangles ?? Array.Empty<int>();
        int n = verts.Length;

        var (min, max) = source.Bounds();
        BoundsCenter = (min + max) * 0.5f;
        BoundsRadius = (max - min).Length() * 0.5f;
        if (n == 0 || tris.Length < 3) return;

        var normals = source.Normals != null && source.Normals.Length == n ? source.Normals : ComputeNormals(verts, tris);
        var uvs = source.UVs != null && source.UVs.Length == n ? source.UVs : null;
        var colors = source.Colors != null && source.Colors.Length == n ? source.Colors : null;

        var chunks = new List<RMesh>();
        var remap = new int[n];
        Array.Fill(remap, -1);
        var used = new List<int>(Math.Min(n, MaxChunkVertices));
        var indices = new List<int>(Math.Min(tris.Length, MaxChunkVertices * 3));
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // A bad index in data from disk must not take the game down: skip that triangle.
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            if (used.Count + 3 > MaxChunkVertices)
            {
                chunks.Add(Build(verts, normals, uvs, colors, used, indices));
                foreach (int v in used) remap[v] = -1;
                used.Clear();
                indices.Clear();
            }
            // The engine winds clockwise seen from the front; OpenGL's front faces wind counter-clockwise on screen.
            indices.Add(Map(a, remap, used));
            indices.Add(Map(c, remap, used));
            indices.Add(Map(b, remap, used));
        }
        if (indices.Count > 0) chunks.Add(Build(verts, normals, uvs, colors, used, indices));
        Chunks = chunks.ToArray();
    }

    static int Map(int v, int[] remap, List<int> used)
    {
        if (remap[v] < 0)
        {
            remap[v] = used.Count;
            used.Add(v);
        }
        return remap[v];
    }

    static unsafe RMesh Build(Vector3[] verts, Vector3[] normals, Vector2[] uvs, Engine.Color[] colors, List<int> used, List<int> indices)
    {
        var m = new RMesh(used.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors != null) m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < used.Count; i++)
        {
            int v = used[i];
            pos[i] = verts[v];
            var nv = normals[v];
            nor[i] = float.IsFinite(nv.X + nv.Y + nv.Z) ? nv : Vector3.UnitY;
            uv[i] = uvs != null ? uvs[v] : Vector2.Zero;
        }
        if (colors != null)
        {
            var col = m.ColorsAs<byte>();
            for (int i = 0; i < used.Count; i++)
            {
                var c = colors[used[i]];
                col[i * 4] = ColorBytes.Of(c.R);
                col[i * 4 + 1] = ColorBytes.Of(c.G);
                col[i * 4 + 2] = ColorBytes.Of(c.B);
                col[i * 4 + 3] = ColorBytes.Of(c.A);
            }
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Count; i++) idx[i] = (ushort)indices[i];
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The GPU holds its own copy; keeping the CPU arrays would only double the memory. The indices stay:
        // raylib draws indexed only while the mesh still points at them.
        FreeCpu(ref m.Vertices);
        FreeCpu(ref m.Normals);
        FreeCpu(ref m.TexCoords);
        FreeCpu(ref m.Colors);
        return m;
    }

    static unsafe void FreeCpu<T>(ref T* p) where T : unmanaged
    {
        if (p != null) Raylib_cs.Raylib.MemFree(p);
        p = null;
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

    public void Release()
    {
        foreach (var chunk in Chunks) Raylib_cs.Raylib.UnloadMesh(chunk);
        Chunks = Array.Empty<RMesh>();
    }
}

/// <summary>Float channel to byte.</summary>
internal static class ColorBytes
{
    public static byte Of(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
