using System.Numerics;
using SlideRace.Engine;
using RMesh = Raylib_cs.Mesh;
using Rlgl = Raylib_cs.Rlgl;

namespace SlideRace.Desktop;

/// <summary>
/// One engine mesh on the GPU, cut into spatially compact chunks with their own bounds: chunks fit raylib's 16-bit
/// indices, and a big merged mesh (a row of palms, a long slide) is culled piece by piece, which matters when
/// vertex work runs on the CPU in software GL.
/// </summary>
internal sealed class GpuMesh
{
    public Mesh Source;
    public int Version;
    public RMesh[] Chunks = Array.Empty<RMesh>();
    /// <summary>Each chunk's bounding sphere in the mesh's space.</summary>
    public Vector4[] ChunkBounds = Array.Empty<Vector4>();
    public Vector3 BoundsCenter;
    public float BoundsRadius;
    public long LastUsedFrame;

    public bool IsEmpty => Chunks.Length == 0;

    /// <summary>Vertices of the source mesh at its last upload.</summary>
    public int VertexCount;

    /// <summary>Uploads the mesh's current geometry, freeing what an older version had.</summary>
    /// <param name="prepared">The mesh cut on another thread beforehand, used if it is of the current version.</param>
    public void Upload(Mesh source, PreparedMesh prepared = null)
    {
        Release();
        if (prepared == null || prepared.Version != source.Version)
        {
            prepared = PreparedMesh.Cut(source);
        }
        Source = source;
        Version = prepared.Version;
        VertexCount = prepared.VertexCount;
        BoundsCenter = prepared.BoundsCenter;
        BoundsRadius = prepared.BoundsRadius;
        ChunkBounds = prepared.ChunkBounds;
        var chunks = new RMesh[prepared.Chunks.Length];
        for (int i = 0; i < chunks.Length; i++) chunks[i] = Send(prepared.Chunks[i]);
        Chunks = chunks;
    }

    /// <summary>
    /// The chunk on the GPU: one buffer of packed vertices and one of indices, described by the chunk's own vertex
    /// array, which raylib's mesh drawing binds as it stands. The arrays are handed to the GL here, on the drawing
    /// thread, so no worker thread's allocator keeps the pages once they are freed.
    /// </summary>
    static unsafe RMesh Send(PreparedMesh.Chunk chunk)
    {
        var m = new RMesh(chunk.VertexCount, chunk.Indices.Length / 3);
        m.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m.VaoId);
        uint vertices, elements;
        fixed (byte* data = chunk.Vertices) vertices = Rlgl.LoadVertexBuffer(data, chunk.Vertices.Length, false);
        Describe(chunk.HasColors);
        fixed (ushort* data = chunk.Indices) elements = Rlgl.LoadVertexBufferElement(data, chunk.Indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        // raylib's unloading frees the buffers it finds here, in its own slots, and then the table itself.
        m.VboId = (uint*)Raylib_cs.Raylib.MemAlloc(RaylibBufferSlots * sizeof(uint));
        m.VboId[PositionSlot] = vertices;
        m.VboId[IndexSlot] = elements;
        // raylib draws indexed only while the mesh points at indices, but never reads them: every chunk points at one placeholder.
        m.Indices = IndexedMark;
        return m;
    }

    // raylib's shader attribute places and its mesh's buffer table (MAX_MESH_VERTEX_BUFFERS is 9; room is kept).
    const uint PositionPlace = 0, UvPlace = 1, NormalPlace = 2, ColorPlace = 3;
    const int PositionSlot = 0, IndexSlot = 6, RaylibBufferSlots = 16;
    const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlFloat = 0x1406;

    /// <summary>Describes the bound vertex buffer to the bound vertex array.</summary>
    static unsafe void Describe(bool colors)
    {
        int stride = VertexLayout.Stride(colors);
        Rlgl.SetVertexAttribute(PositionPlace, 3, GlFloat, false, stride, VertexLayout.PositionOffset);
        Rlgl.EnableVertexAttribute(PositionPlace);
        Rlgl.SetVertexAttribute(UvPlace, 2, GlFloat, false, stride, VertexLayout.UvOffset);
        Rlgl.EnableVertexAttribute(UvPlace);
        Rlgl.SetVertexAttribute(NormalPlace, 3, GlByte, true, stride, VertexLayout.NormalOffset);
        Rlgl.EnableVertexAttribute(NormalPlace);
        if (colors)
        {
            Rlgl.SetVertexAttribute(ColorPlace, 4, GlUnsignedByte, true, stride, VertexLayout.ColorOffset);
            Rlgl.EnableVertexAttribute(ColorPlace);
        }
        else
        {
            // As raylib's own upload does: a mesh without colours reads white.
            var white = stackalloc float[] { 1f, 1f, 1f, 1f };
            Rlgl.SetVertexAttributeDefault((int)ColorPlace, white, (int)Raylib_cs.ShaderAttributeDataType.Vec4, 4);
            Rlgl.DisableVertexAttribute(ColorPlace);
        }
    }

    // Never freed: a released chunk lets go of it before raylib frees what the chunk points at.
    static readonly unsafe ushort* IndexedMark = (ushort*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(6);

    public unsafe void Release()
    {
        foreach (var chunk in Chunks)
        {
            var unloaded = chunk;
            if (unloaded.Indices == IndexedMark) unloaded.Indices = null;
            Raylib_cs.Raylib.UnloadMesh(unloaded);
        }
        Chunks = Array.Empty<RMesh>();
        ChunkBounds = Array.Empty<Vector4>();
    }
}
