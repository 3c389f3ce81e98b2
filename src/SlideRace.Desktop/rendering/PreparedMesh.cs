using System.Numerics;

namespace SlideRace.Desktop;

/// <summary>A mesh cut into chunks with their vertex arrays filled, not yet on the GPU (see <see cref="GpuMesh.Prepare"/>).</summary>
internal sealed class PreparedMesh
{
    /// <summary>One chunk's vertices (at most 65,535) and its 16-bit triangle indices.</summary>
    public sealed class Chunk
    {
        public Vector3[] Positions;
        public Vector3[] Normals;
        public Vector2[] Uvs;
        /// <summary>Four bytes a vertex, or null for white.</summary>
        public byte[] Colors;
        public ushort[] Indices;
    }

    public int Version;
    public Chunk[] Chunks = Array.Empty<Chunk>();
    public Vector4[] ChunkBounds = Array.Empty<Vector4>();
    public Vector3 BoundsCenter;
    public float BoundsRadius;
    public int VertexCount;
}
